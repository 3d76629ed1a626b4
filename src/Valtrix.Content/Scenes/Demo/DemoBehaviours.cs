using System.Numerics;
using Valtrix.Engine.Core;
using Valtrix.Engine.Input;
using Valtrix.Engine.Mathematics;
using Valtrix.Engine.Scenes;
using Valtrix.Engine.Timing;
using Valtrix.Engine.UI;

namespace Valtrix.Content.Scenes.Demo;

/// <summary>Circles the middle of the demo, looking at it; keys and the touch stick nudge it.</summary>
public sealed class DemoOrbitCamera : Behaviour
{
    public float DegreesPerSecond { get; set; } = 12f;
    public bool Paused { get; set; }
    public float Radius { get; set; } = 24f;
    public float Height { get; set; } = 9f;
    private float _angle = -20f;

    protected override void OnLateUpdate()
    {
        float dt = Time.DeltaTime;
        if (!Paused) _angle += DegreesPerSecond * dt;
        _angle += GameInput.GetAxis("Horizontal") * 60f * dt;
        // Look only while dragging: the bare mouse is for the HUD here.
        if (GameInput.GetMouseButton(MouseButton.Left) || GameInput.GetMouseButton(MouseButton.Right)) _angle += GameInput.GetAxisRaw("Mouse X") * 2f;
        Radius = Math.Clamp(Radius - GameInput.GetAxis("Vertical") * 12f * dt, 8f, 60f);
        float a = _angle * MathX.Deg2Rad;
        // Yaw convention: the camera sits behind the centre along its own view direction.
        var offset = new Vector3(-MathF.Sin(a), 0, -MathF.Cos(a)) * Radius + new Vector3(0, Height, 0);
        Transform.Position = offset;
        Transform.LookAt(new Vector3(0, 1.5f, 0));
    }
}

public sealed class DemoSpin : Behaviour
{
    protected override void OnUpdate() => Transform.Rotate(new Vector3(20f, 45f, 0) * Time.DeltaTime);
}

public sealed class DemoCircler : Behaviour
{
    protected override void OnUpdate()
    {
        float t = Time.Now;
        Transform.Position = new Vector3(MathF.Cos(t * 1.3f) * 7f, 0.6f + MathF.Abs(MathF.Sin(t * 2.6f)) * 1.5f, MathF.Sin(t * 1.3f) * 7f);
    }
}

/// <summary>Shows the frame rate and which named inputs are held, a few times a second.</summary>
public sealed class DemoHudReadout : Behaviour
{
    public Text? Info { get; set; }
    private float _next;
    private int _frames;
    private float _since;

    protected override void OnUpdate()
    {
        _frames++;
        if (Time.UnscaledNow < _next || Info == null) return;
        float span = Time.UnscaledNow - _since;
        int fps = span > 0 ? (int)MathF.Round(_frames / span) : 0;
        string held = GameInput.GetButton("Jump") ? " Jump" : "";
        if (GameInput.GetButton("EnterCar")) held += " EnterCar";
        if (GameInput.GetButton("Sprint")) held += " Sprint";
        // Text changes a few times a second only, so the markup is parsed that often, not per frame.
        Info.Content = $"{fps} fps  WASD / stick / drag to look{held}";
        _frames = 0;
        _since = Time.UnscaledNow;
        _next = Time.UnscaledNow + 0.5f;
    }
}
