using System.Numerics;
using Valtrix.Engine.Core;
using Valtrix.Engine.Loop;
using Valtrix.Engine.Mathematics;
using Valtrix.Engine.UI;

namespace Valtrix.Engine.Rendering;

/// <summary>
/// A view into the world: looks along its object's forward (+Z) with +X to the right of the
/// picture. Its matrices are the ones the GPU uses: the view matrix carries the one mirror
/// (z negated) from the engine's left-handed world into the right-handed clip space, so every
/// conversion here matches what is drawn. Screen points are pixels from the top-left, y down,
/// with z the distance in front of the camera; viewport points are the same in 0..1.
/// </summary>
public sealed class Camera : Component, IActivationAware
{
    public float FieldOfView { get; set; } = 60f;
    public float NearClipPlane { get; set; } = 0.3f;
    public float FarClipPlane { get; set; } = 1000f;

    /// <summary>Cameras draw in increasing depth order.</summary>
    public int Depth { get; set; }
    public bool Enabled { get; set; } = true;

    /// <summary>Part of the screen it draws into, in 0..1 (top-left origin).</summary>
    public Rect ViewportRect { get; set; } = new(0, 0, 1, 1);

    /// <summary>Draws the sky first; false keeps what earlier cameras drew (overlays).</summary>
    public bool ClearWithSky { get; set; } = true;

    /// <summary>Layers it draws (bit per layer).</summary>
    public int CullingMask { get; set; } = -1;

    /// <summary>Set by tests and the host; headless worlds use the screen settings.</summary>
    public Vector2? ScreenSizeOverride { get; set; }

    public Vector2 ScreenSize
    {
        get
        {
            if (ScreenSizeOverride is Vector2 s) return s;
            var sc = ScreenSettings.Of(Object.World);
            return new Vector2(sc.Width, sc.Height);
        }
    }

    public Rect PixelRect
    {
        get
        {
            var s = ScreenSize;
            return new Rect(ViewportRect.X * s.X, ViewportRect.Y * s.Y, ViewportRect.Width * s.X, ViewportRect.Height * s.Y);
        }
    }

    public float Aspect
    {
        get
        {
            var r = PixelRect;
            return r.Height > 0 ? r.Width / r.Height : 16f / 9f;
        }
    }

    /// <summary>The first enabled camera tagged "MainCamera", or null.</summary>
    public static Camera? Main => World.HasCurrent ? MainOf(World.Current) : null;

    public static Camera? MainOf(World world)
    {
        var cams = RenderScene.Of(world).Cameras;
        for (int i = 0; i < cams.Count; i++)
            if (cams[i].Enabled && cams[i].Object.CompareTag(Tags.MainCamera)) return cams[i];
        return null;
    }

    private static readonly Matrix4x4 MirrorZ = Matrix4x4.CreateScale(1, 1, -1);

    /// <summary>World to eye space (row vectors: p * View). Scale of the object is ignored.</summary>
    public Matrix4x4 ViewMatrix
    {
        get
        {
            var t = Transform;
            var world = Matrix4x4.CreateFromQuaternion(t.Rotation) * Matrix4x4.CreateTranslation(t.Position);
            Matrix4x4.Invert(world, out var inv);
            return inv * MirrorZ;
        }
    }

    /// <summary>Eye to clip space with depth in -1..1, as OpenGL wants it.</summary>
    public Matrix4x4 ProjectionMatrix => Perspective(FieldOfView, Aspect, NearClipPlane, FarClipPlane);

    public Matrix4x4 ViewProjection => ViewMatrix * ProjectionMatrix;

    public static Matrix4x4 Perspective(float fovDegrees, float aspect, float near, float far)
    {
        float f = 1f / MathF.Tan(fovDegrees * MathF.PI / 360f);
        return new Matrix4x4(
            f / aspect, 0, 0, 0,
            0, f, 0, 0,
            0, 0, (far + near) / (near - far), -1,
            0, 0, 2 * far * near / (near - far), 0);
    }

    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var clip = Vector4.Transform(new Vector4(world, 1), ViewProjection);
        float w = clip.W;
        float iw = MathF.Abs(w) < 1e-6f ? 1e6f : 1f / w;
        return new Vector3(clip.X * iw * 0.5f + 0.5f, 0.5f - clip.Y * iw * 0.5f, w);
    }

    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var v = WorldToViewportPoint(world);
        var r = PixelRect;
        return new Vector3(r.X + v.X * r.Width, r.Y + v.Y * r.Height, v.Z);
    }

    public Vector3 ViewportToWorldPoint(Vector3 viewport)
    {
        var ray = ViewportPointToRay(new Vector2(viewport.X, viewport.Y));
        // z is the distance along the forward axis, not along the ray.
        float along = Vector3.Dot(ray.Direction, Transform.Forward);
        return Transform.Position + ray.Direction * (along > 1e-6f ? viewport.Z / along : viewport.Z);
    }

    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        var r = PixelRect;
        return ViewportToWorldPoint(new Vector3((screen.X - r.X) / r.Width, (screen.Y - r.Y) / r.Height, screen.Z));
    }

    public Ray ViewportPointToRay(Vector2 viewport)
    {
        float tan = MathF.Tan(FieldOfView * MathF.PI / 360f);
        float x = (viewport.X * 2f - 1f) * tan * Aspect;
        float y = (1f - viewport.Y * 2f) * tan;
        var t = Transform;
        var dir = Vector3.Normalize(t.Forward + t.Right * x + t.Up * y);
        return new Ray(t.Position + dir * (NearClipPlane / Vector3.Dot(dir, t.Forward)), dir);
    }

    public Ray ScreenPointToRay(Vector2 screen)
    {
        var r = PixelRect;
        return ViewportPointToRay(new Vector2((screen.X - r.X) / r.Width, (screen.Y - r.Y) / r.Height));
    }

    public Frustum CalculateFrustum() => Frustum.FromMatrix(ViewProjection);

    void IActivationAware.OnActivated() => RenderScene.AddOnce(RenderScene.Of(Object.World).Cameras, this);
    void IActivationAware.OnDeactivated() => RenderScene.Of(Object.World).Cameras.Remove(this);
}
