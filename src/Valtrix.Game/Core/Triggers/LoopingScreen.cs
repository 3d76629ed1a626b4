using Valtrix.Engine.Core;
using Valtrix.Engine.Rendering;
using Valtrix.Engine.Timing;

namespace Valtrix.Game.Core.Triggers;

/// <summary>
/// A screen that plays a generated loop: it cycles its material's glow through a list of frames.
/// Stopped and released, the screen goes dark.
/// </summary>
public sealed class LoopingScreen : Behaviour
{
    public MeshRenderer? screen;
    public Color[] frames = { new(0.9f, 0.2f, 0.3f), new(0.2f, 0.6f, 0.9f), new(0.95f, 0.8f, 0.2f), new(0.3f, 0.9f, 0.4f) };
    public float framesPerSecond = 2f;

    [NonSerialized] private bool _playing;
    [NonSerialized] private float _clock;
    [NonSerialized] private int _frame = -1;

    public bool IsPlaying => _playing;
    public int CurrentFrame => _frame;

    public void Play()
    {
        _playing = true;
        _clock = 0f;
        ShowFrame(0);
    }

    public void Stop() => _playing = false;

    /// <summary>Lets go of what the screen shows.</summary>
    public void ReleaseTarget()
    {
        _frame = -1;
        if (screen?.Material != null) screen.Material.Emission = Color.Black;
    }

    protected override void OnUpdate()
    {
        if (!_playing || frames.Length == 0) return;
        _clock += Time.DeltaTime;
        int f = (int)(_clock * framesPerSecond) % frames.Length;
        if (f != _frame) ShowFrame(f);
    }

    private void ShowFrame(int f)
    {
        _frame = f;
        if (screen?.Material != null && frames.Length > 0) screen.Material.Emission = frames[f];
    }
}
