using Valtrix.Engine.Animation;
using Valtrix.Engine.Core;
using Valtrix.Engine.Physics;

namespace Valtrix.Game.Player;

/// <summary>Raises the glider on a vehicle (its animation bool "Rise") while the vehicle is fast.</summary>
public sealed class Paraglider : Behaviour
{
    public const string RiseParameter = "Rise";
    public const float RiseSpeed = 5f;

    public Animator? anim;
    public Rigidbody? vehicleBody;

    protected override void OnStart()
    {
        anim ??= GetComponentInChildren<Animator>();
        vehicleBody ??= GetComponentInParent<Rigidbody>();
    }

    protected override void OnUpdate()
    {
        if (anim == null || vehicleBody == null) return;
        anim.SetBool(RiseParameter, vehicleBody.Velocity.Length() > RiseSpeed);
    }
}
