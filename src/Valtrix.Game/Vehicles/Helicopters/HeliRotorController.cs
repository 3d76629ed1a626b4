/*
 * Rebuilds the rotor's local Euler angles each frame from the pose captured at start and one
 * running angle, which advances at the last speed set.
 */
using System.Numerics;
using Valtrix.Engine.Core;
using Valtrix.Engine.Timing;

namespace Valtrix.Game.Vehicles.Helicopters;

/// <summary>Spins a rotor mesh about one of its local axes at <see cref="RotarSpeed"/> degrees a second.</summary>
public sealed class HeliRotorController : Behaviour
{
    public enum Axis { X, Y, Z }

    public const float MaxSpeed = 3000f;

    public Axis RotateAxis = Axis.Y;
    public float rotateDegree;
    public Vector3 OriginalRotate;

    private float _rotarSpeed;

    public float RotarSpeed
    {
        get => _rotarSpeed;
        set => _rotarSpeed = Math.Clamp(value, 0f, MaxSpeed);
    }

    protected override void OnStart() => OriginalRotate = Transform.LocalEulerAngles;

    protected override void OnUpdate()
    {
        // Wrapped so the float keeps its precision: 355 degrees plus 500 a second for 0.02 s is
        // 365, stored as 5.
        rotateDegree = (rotateDegree + RotarSpeed * Time.DeltaTime) % 360f;
        // Two axes keep their start angles; the spinning one's is replaced, not added to.
        var e = OriginalRotate;
        switch (RotateAxis)
        {
            case Axis.X: e.X = rotateDegree; break;
            case Axis.Y: e.Y = rotateDegree; break;
            default: e.Z = rotateDegree; break;
        }
        Transform.LocalEulerAngles = e;
    }
}
