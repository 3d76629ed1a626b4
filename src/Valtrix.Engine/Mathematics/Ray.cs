using System.Numerics;

namespace Valtrix.Engine.Mathematics;

/// <summary>A half-line from an origin along a unit direction.</summary>
public readonly struct Ray
{
    public Ray(Vector3 origin, Vector3 direction)
    {
        Origin = origin;
        Direction = direction.LengthSquared() > 0f ? Vector3.Normalize(direction) : Vector3.UnitZ;
    }

    public Vector3 Origin { get; }
    public Vector3 Direction { get; }

    public Vector3 GetPoint(float distance) => Origin + Direction * distance;

    /// <summary>
    /// The ray from a camera through a point of its view: (0, 0) is the bottom left, (1, 1) the top
    /// right. <paramref name="verticalFovDegrees"/> is the camera's vertical field of view and
    /// <paramref name="aspect"/> its width over height; the camera looks along its +Z.
    /// </summary>
    public static Ray ThroughViewport(Vector3 cameraPosition, Quaternion cameraRotation, float verticalFovDegrees, float aspect, Vector2 viewportPoint)
    {
        float tan = MathF.Tan(verticalFovDegrees * (MathF.PI / 180f) * 0.5f);
        var local = new Vector3((viewportPoint.X * 2f - 1f) * tan * aspect, (viewportPoint.Y * 2f - 1f) * tan, 1f);
        return new Ray(cameraPosition, Vector3.Transform(local, cameraRotation));
    }
}
