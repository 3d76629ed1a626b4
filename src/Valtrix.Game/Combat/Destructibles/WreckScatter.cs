using System.Numerics;
using Valtrix.Engine.Core;
using Valtrix.Engine.Mathematics;
using Valtrix.Engine.Physics;

namespace Valtrix.Game.Combat.Destructibles;

/// <summary>
/// The broken version of a prop: its pieces fly apart from the middle when it appears, and the
/// wreck is cleared away a while later.
/// </summary>
public sealed class WreckScatter : Behaviour
{
    public float speed = 4f;
    public float lift = 3f;
    public float clearAfter = 10f;

    protected override void OnStart()
    {
        var centre = Transform.Position;
        foreach (var body in GetComponentsInChildren<Rigidbody>())
        {
            var away = body.Transform.Position - centre;
            away.Y = 0f;
            var dir = away.LengthSquared() > 1e-6f ? Vector3.Normalize(away) : VectorX.Forward;
            body.Velocity = dir * speed * GameRandom.Range(0.6f, 1.2f) + VectorX.Up * lift * GameRandom.Range(0.5f, 1f);
            body.AngularVelocity = GameRandom.InsideUnitSphere * 8f;
        }
        SceneObject.Destroy(Object, clearAfter);
    }
}
