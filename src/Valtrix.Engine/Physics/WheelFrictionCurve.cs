namespace Valtrix.Engine.Physics;

/// <summary>
/// How much grip a tyre gives for a slip speed (m/s): rising from nothing to the extremum, then
/// easing to the asymptote, flat beyond it. The value is a friction coefficient times
/// <see cref="Stiffness"/>; the tyre multiplies it by the load it carries.
/// </summary>
public struct WheelFrictionCurve
{
    public float ExtremumSlip;
    public float ExtremumValue;
    public float AsymptoteSlip;
    public float AsymptoteValue;
    public float Stiffness;

    public static WheelFrictionCurve DefaultForward => new() { ExtremumSlip = 0.4f, ExtremumValue = 1f, AsymptoteSlip = 0.8f, AsymptoteValue = 0.5f, Stiffness = 1f };
    public static WheelFrictionCurve DefaultSideways => new() { ExtremumSlip = 0.2f, ExtremumValue = 1f, AsymptoteSlip = 0.5f, AsymptoteValue = 0.75f, Stiffness = 1f };

    /// <summary>The grip coefficient at a slip speed (sign ignored), stiffness included.</summary>
    public readonly float Evaluate(float slip)
    {
        float s = Math.Abs(slip);
        float ex = Math.Max(ExtremumSlip, 1e-4f);
        float value;
        if (s <= ex)
        {
            // Steep and straight near zero so small slips already grip; flat at the extremum.
            float t = s / ex;
            value = ExtremumValue * (1.5f * t - 0.5f * t * t * t);
        }
        else if (s < AsymptoteSlip)
        {
            float u = (s - ex) / Math.Max(AsymptoteSlip - ex, 1e-4f);
            value = ExtremumValue + (AsymptoteValue - ExtremumValue) * (u * u * (3f - 2f * u));
        }
        else value = AsymptoteSlip > ex ? AsymptoteValue : ExtremumValue;
        return Math.Max(0f, value * Math.Max(0f, Stiffness));
    }

    /// <summary>The highest grip the curve reaches.</summary>
    internal readonly float Peak => Math.Max(0f, Math.Max(ExtremumValue, AsymptoteValue) * Math.Max(0f, Stiffness));
}

/// <summary>Suspension spring: stiffness (N/m), damper (N·s/m) and rest point (0 = fully out, 1 = fully in).</summary>
public struct JointSpring
{
    public float Spring;
    public float Damper;
    public float TargetPosition;
}

/// <summary>Where a wheel touches the ground and how it slips there.</summary>
public struct WheelHit
{
    public System.Numerics.Vector3 Point;
    public System.Numerics.Vector3 Normal;
    public System.Numerics.Vector3 ForwardDir;
    public System.Numerics.Vector3 SidewaysDir;
    /// <summary>Suspension force pushing the body up, in newtons.</summary>
    public float Force;
    /// <summary>Tyre surface speed minus ground speed along the wheel (m/s); positive when spinning.</summary>
    public float ForwardSlip;
    /// <summary>Sideways sliding speed (m/s); positive to the right.</summary>
    public float SidewaysSlip;
    public Collider Collider;
}
