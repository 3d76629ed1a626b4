/*
 * Holds a light's settings and, on activation, puts it in the Lights list of its world's render
 * scene, taking it out again on deactivation.
 */
using Valtrix.Engine.Core;
using Valtrix.Engine.Loop;

namespace Valtrix.Engine.Rendering;

public enum LightType
{
    Directional,
    Point,
}

/// <summary>A sun (shines along its forward) or a point light with a range.</summary>
public sealed class Light : Component, IActivationAware
{
    public LightType Type { get; set; } = LightType.Directional;
    public Color Color { get; set; } = Color.White;
    public float Intensity { get; set; } = 1f;
    public float Range { get; set; } = 10f;
    /// <summary>
    /// Setting this leaves the scene's list untouched, so a disabled light stays in it.
    /// </summary>
    public bool Enabled { get; set; } = true;

    void IActivationAware.OnActivated() => RenderScene.AddOnce(RenderScene.Of(Object.World).Lights, this);
    void IActivationAware.OnDeactivated() => RenderScene.Of(Object.World).Lights.Remove(this);
}
