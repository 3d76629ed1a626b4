using System.Numerics;
using Valtrix.Engine.Core;
using Valtrix.Engine.Loop;
using Valtrix.Engine.Rendering;

namespace Valtrix.Engine.UI;

/// <summary>
/// Keeps a widget over a point in the world (quest markers, name tags): after the frame it is
/// placed where the main camera sees the target, and hidden while the target is behind it.
/// The widget should sit directly under its canvas with top-left anchors.
/// </summary>
public sealed class WorldMarker : Behaviour
{
    public Transform? Target { get; set; }
    public Vector3 WorldPosition { get; set; }
    public Vector3 Offset { get; set; }

    /// <summary>Keeps the marker on screen at the edge when the target is off to the side.</summary>
    public bool ClampToScreen { get; set; }

    public bool IsVisible { get; private set; }

    protected internal override void OnLateUpdate()
    {
        var cam = Camera.MainOf(Object.World);
        var rt = Object.GetComponent<RectTransform>();
        var canvas = Object.GetComponentInParent<Canvas>();
        if (cam == null || rt == null || canvas == null) return;
        var world = (Target != null ? Target.Position : WorldPosition) + Offset;
        var sp = cam.WorldToScreenPoint(world);
        bool inFront = sp.Z > cam.NearClipPlane;
        var screen = cam.ScreenSize;
        var p = new Vector2(sp.X, sp.Y);
        if (ClampToScreen)
        {
            if (!inFront) p = new Vector2(screen.X - p.X, screen.Y - 1);
            p = Vector2.Clamp(p, Vector2.Zero, screen);
            inFront = true;
        }
        IsVisible = inFront;
        float scale = canvas.ComputeScale(screen.X, screen.Y);
        rt.AnchorMin = rt.AnchorMax = Vector2.Zero;
        rt.AnchoredPosition = p / MathF.Max(scale, 1e-3f);
        var comps = Object.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Graphic g) g.Enabled = inFront;
    }
}
