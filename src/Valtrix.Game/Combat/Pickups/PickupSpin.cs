using Valtrix.Engine.Core;
using Valtrix.Engine.Mathematics;
using Valtrix.Engine.Timing;

namespace Valtrix.Game.Combat.Pickups;

/// <summary>Turns a pickup's model slowly and bobs it, so it reads as something to take.</summary>
public sealed class PickupSpin : Behaviour
{
    public float degreesPerSecond = 90f;
    public float bob = 0.12f;
    [NonSerialized] private float _baseY = float.NaN;

    protected override void OnUpdate()
    {
        if (float.IsNaN(_baseY)) _baseY = Transform.LocalPosition.Y;
        var p = Transform.LocalPosition;
        p.Y = _baseY + bob * MathF.Sin(Time.Now * 2.5f);
        Transform.LocalPosition = p;
        Transform.LocalRotation = QuaternionX.Euler(0f, Time.Now * degreesPerSecond, 0f);
    }
}
