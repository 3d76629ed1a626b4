namespace Valtrix.Engine.Input.Recording;

/// <summary>
/// Passes the real devices through and writes every change, with its frame, to a recording.
/// The game reads the captured copy, so a replay gives it the same values bit for bit.
/// </summary>
public sealed class RecordingInputBackend : CapturedInputBackend, IDisposable
{
    // Flushed at this interval so a run that dies still leaves a replayable file.
    private const int FlushEveryFrames = 60;

    private readonly IInputBackend _devices;
    private readonly TextWriter _writer;
    private readonly InputRecording _header;
    private InputFrameState _was = new();
    private bool _closed;

    public RecordingInputBackend(IInputBackend devices, TextWriter writer, InputRecording header)
    {
        _devices = devices;
        _writer = writer;
        _header = header;
        header.WriteHeader(writer);
        writer.Flush();
    }

    /// <summary>Frames polled so far; the frame number the next change is written with.</summary>
    public int Frame { get; private set; }

    public override void Poll()
    {
        _devices.Poll();
        var now = _was;
        _was = State;
        State = now;
        now.CaptureFrom(_devices);
        InputRecording.WriteChanges(_writer, Frame, _was, now);
        Frame++;
        if (Frame % FlushEveryFrames == 0) _writer.Flush();
    }

    /// <summary>Writes the frame count and closes the file.</summary>
    public void Dispose()
    {
        if (_closed) return;
        _closed = true;
        _header.Frames = Frame;
        _writer.WriteLine("frames " + Frame.ToString(System.Globalization.CultureInfo.InvariantCulture));
        _writer.Dispose();
    }
}
