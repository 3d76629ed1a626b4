using System.Numerics;
using Valtrix.Engine.Input;
using Valtrix.Engine.Loop;
using Valtrix.Engine.UI;
using Valtrix.TestKit;

namespace Valtrix.Engine.Tests.Input;

/// <summary>A headless world with a scriptable device set and a 1280x720 canvas.</summary>
public sealed class InputFixture : IDisposable
{
    public InputFixture()
    {
        Input = InputSystem.Of(TW.World);
        Input.Backend = Devices;
        Ui = UISystem.Of(TW.World);
    }

    public TestWorld TW { get; } = new();
    public TestInputBackend Devices { get; } = new();
    public InputSystem Input { get; }
    public UISystem Ui { get; }

    public Canvas Canvas => _canvas ??= UIFactory.CreateCanvas(TW.World);
    private Canvas? _canvas;

    public void Step(int frames = 1) => TW.Step(frames);

    /// <summary>Press at a point, one frame, release, one frame.</summary>
    public void Click(Vector2 at)
    {
        Devices.MoveMouse(at);
        Devices.SetMouseButton(MouseButton.Left, true);
        Step();
        Devices.SetMouseButton(MouseButton.Left, false);
        Step();
    }

    public void Dispose() => TW.Dispose();
}
