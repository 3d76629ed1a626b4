using System.Numerics;
using Valtrix.Engine.Core;
using Valtrix.Engine.Physics;
using Valtrix.Game.Core;

namespace Valtrix.Game.Vehicles.Damage;

/// <summary>
/// What a car's explosion does around it: pushes bodies away and sends "TakeDamage" that falls off
/// with distance, so a wreck can set off the car parked next to it.
/// </summary>
[Serializable]
public sealed class WreckBlast
{
    public const string DamageMessage = "TakeDamage";

    /// <summary>A car this close to dying is on fire.</summary>
    public const float BurnBelow = 120f;

    public float radius = 8f;
    public float force = 9000f;
    public float upwards = 1.5f;
    public int damage = 600;

    [NonSerialized] private readonly List<Collider> _hits = new();
    [NonSerialized] private readonly HashSet<SceneObject> _done = new();

    public void Explode(SceneObject source, Vector3 centre)
    {
        _hits.Clear();
        _done.Clear();
        _done.Add(source);
        Physics.OverlapSphere(centre, radius, _hits, Layers.AllLayers, QueryTriggerInteraction.Ignore);
        foreach (var c in _hits)
        {
            var root = c.AttachedRigidbody?.Object ?? c.Object;
            if (!_done.Add(root) || root.IsDestroyed) continue;
            var rb = c.AttachedRigidbody;
            if (rb != null && !rb.IsKinematic) rb.AddExplosionForce(force, centre, radius, upwards, ForceMode.Impulse);
            float falloff = 1f - Math.Clamp(Vector3.Distance(centre, c.Bounds.Center) / radius, 0f, 1f);
            int hurt = (int)(damage * falloff);
            if (hurt > 0) root.SendMessage(DamageMessage, hurt);
        }
        _hits.Clear();
        _done.Clear();
    }
}
