using Valtrix.Engine.Hosting;
using Valtrix.Engine.Input;

namespace Valtrix.Engine.Raylib;

public sealed record WindowOptions
{
    public int Width { get; init; } = 1280;
    public int Height { get; init; } = 720;
    public string Title { get; init; } = Application.ProductName;

    /// <summary>Quit after this many frames (tests, benchmarks).</summary>
    public int? Frames { get; init; }

    /// <summary>Capture the last frame to this PNG.</summary>
    public string? ScreenshotPath { get; init; }

    /// <summary>Ignore the frame-rate target (benchmarks measure the real cost).</summary>
    public bool Unthrottled { get; init; }

    /// <summary>4x multisampling; smooth edges on a real GPU, expensive on a software one.</summary>
    public bool Antialiasing { get; init; }

    /// <summary>Try the sound device; off, or when none starts, sound is silent.</summary>
    public bool Audio { get; init; } = true;

    /// <summary>Write a per-phase timing of every frame to this CSV (see <see cref="FrameProfile"/>).</summary>
    public string? ProfilePath { get; init; } = Environment.GetEnvironmentVariable("VALTRIX_FRAME_PROFILE");

    /// <summary>Wraps the window's devices (a recording passes them through, a replay replaces them).</summary>
    public Func<IInputBackend, IInputBackend>? WrapInput { get; init; }

    /// <summary>Runs before every frame; a recorded run advances its fixed-step clock here.</summary>
    public Action? BeforeFrame { get; init; }
}
