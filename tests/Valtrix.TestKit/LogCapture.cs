using Valtrix.Engine.Diagnostics;

namespace Valtrix.TestKit;

/// <summary>
/// Collects the debug log's lines for one test. The log is switched on while the capture lives
/// (release builds start with it off, and a test that reads lines must not pass by reading none)
/// and kept off the console; both switches go back to what they were when it is disposed.
/// </summary>
public sealed class LogCapture : IDisposable
{
    private readonly bool _enabledWas = DebugLog.Enabled;
    private readonly bool _consoleWas = DebugLog.WriteToConsole;
    private readonly List<(LogKind Kind, string Line)> _entries = new();
    private readonly object _gate = new();

    public LogCapture()
    {
        DebugLog.Enabled = true;
        DebugLog.WriteToConsole = false;
        DebugLog.LineLogged += Listen;
    }

    private void Listen(LogKind kind, string line)
    {
        lock (_gate) _entries.Add((kind, line));
    }

    /// <summary>Every line so far, in order.</summary>
    public IReadOnlyList<string> Lines
    {
        get { lock (_gate) return _entries.Select(e => e.Line).ToArray(); }
    }

    /// <summary>The lines of one kind so far, in order.</summary>
    public IReadOnlyList<string> Of(LogKind kind)
    {
        lock (_gate) return _entries.Where(e => e.Kind == kind).Select(e => e.Line).ToArray();
    }

    public IReadOnlyList<string> Errors => Of(LogKind.Error);
    public IReadOnlyList<string> Warnings => Of(LogKind.Warning);

    public void Clear()
    {
        lock (_gate) _entries.Clear();
    }

    public void Dispose()
    {
        DebugLog.LineLogged -= Listen;
        DebugLog.Enabled = _enabledWas;
        DebugLog.WriteToConsole = _consoleWas;
    }
}
