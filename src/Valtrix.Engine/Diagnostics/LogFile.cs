using System.Globalization;
using System.Text;

namespace Valtrix.Engine.Diagnostics;

/// <summary>
/// The log that exists in every build: warnings, errors and unhandled exceptions (with their
/// stack) go to a file in the data folder, masked, rotated when it reaches a modest size.
/// Writing it never throws: a full disk silences it instead of crashing the game.
/// </summary>
public static class LogFile
{
    public const string DefaultName = "valtrix.log";
    public const long DefaultMaxBytes = 1 << 20;
    public const int DefaultKeep = 3;

    private static readonly object Gate = new();
    private static StreamWriter? _writer;
    private static string? _path;
    private static long _maxBytes = DefaultMaxBytes;
    private static int _keep = DefaultKeep;
    private static bool _hooked;

    public static string? Path => _path;

    /// <summary>Starts writing to the file (appending); <paramref name="keep"/> older files are kept beside it.</summary>
    public static void Open(string path, long maxBytes = DefaultMaxBytes, int keep = DefaultKeep)
    {
        lock (Gate)
        {
            CloseLocked();
            _path = path;
            _maxBytes = Math.Max(1024, maxBytes);
            _keep = Math.Max(1, keep);
            try
            {
                var dir = System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(path));
                if (dir != null) Directory.CreateDirectory(dir);
                OpenWriterLocked();
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Console.Error.WriteLine($"The log file {path} cannot be written: {e.Message}");
                _writer = null;
            }
        }
    }

    /// <summary>Logs exceptions nothing caught, with their stack, before the process ends.</summary>
    public static void CatchUnhandled()
    {
        lock (Gate)
        {
            if (_hooked) return;
            _hooked = true;
        }
        AppDomain.CurrentDomain.UnhandledException += static (_, e) => WriteUnhandled(e.ExceptionObject);
        TaskScheduler.UnobservedTaskException += static (_, e) => WriteUnhandled(e.Exception);
    }

    /// <summary>The line an exception nothing caught leaves: its type, message and stack.</summary>
    public static void WriteUnhandled(object exception) => Write(LogKind.Error, "Unhandled exception: " + exception);

    public static void Close()
    {
        lock (Gate) CloseLocked();
    }

    public static void Write(LogKind kind, string message)
    {
        if (_writer == null) return;
        string line = string.Create(CultureInfo.InvariantCulture,
            $"{DateTime.UtcNow:yyyy-MM-ddTHH:mm:ss.fffZ} [{(kind == LogKind.Error ? "error" : kind == LogKind.Warning ? "warn" : "info")}] {LogMask.Mask(DebugLog.StripTags(message))}");
        lock (Gate)
        {
            if (_writer == null) return;
            try
            {
                if (_writer.BaseStream.Length + Encoding.UTF8.GetMaxByteCount(line.Length) > _maxBytes && _writer.BaseStream.Length > 0)
                    RotateLocked();
                _writer.WriteLine(line);
                _writer.Flush();
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException)
            {
                CloseLocked();
            }
        }
    }

    private static void OpenWriterLocked()
    {
        var stream = new FileStream(_path!, FileMode.Append, FileAccess.Write, FileShare.Read);
        _writer = new StreamWriter(stream, new UTF8Encoding(false));
    }

    private static void RotateLocked()
    {
        _writer!.Dispose();
        _writer = null;
        for (int i = _keep - 1; i >= 1; i--)
        {
            string from = $"{_path}.{i}", to = $"{_path}.{i + 1}";
            if (File.Exists(from)) File.Move(from, to, overwrite: true);
        }
        File.Move(_path!, _path + ".1", overwrite: true);
        OpenWriterLocked();
    }

    private static void CloseLocked()
    {
        try { _writer?.Dispose(); }
        catch (IOException) { }
        _writer = null;
    }
}
