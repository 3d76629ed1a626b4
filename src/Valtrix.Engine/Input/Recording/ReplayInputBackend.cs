namespace Valtrix.Engine.Input.Recording;

/// <summary>Feeds a recording's input changes to the game at the frames they were recorded in.</summary>
public sealed class ReplayInputBackend : CapturedInputBackend
{
    private readonly InputRecording _recording;
    private int _next;

    public ReplayInputBackend(InputRecording recording) => _recording = recording;

    public int Frame { get; private set; }

    public override void Poll()
    {
        var changes = _recording.Changes;
        while (_next < changes.Count && changes[_next].Frame == Frame)
            InputRecording.Apply(State, changes[_next++].Change);
        Frame++;
    }
}
