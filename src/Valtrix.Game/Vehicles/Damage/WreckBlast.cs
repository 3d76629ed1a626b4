using System.Numerics;
using Valtrix.Engine.Core;
using Valtrix.Engine.Physics;

namespace Valtrix.Game.Vehicles.Damage;

/// <summary>
/// The shove a car's explosion gives the heavy bodies around it (other cars, the wreck's neighbours).
/// The pooled blast itself hurts what it catches and throws the light things; it leaves heavy
/// bodies where they are, which looked wrong beside an exploding car.
/// </summary>
[Serializable]
public sealed class WreckBlast
{
    public const string DamageMessage = "TakeDamage";

    /// <summary>The pooled blast already throws what is lighter than this.</summary>
    public const float HeavyFrom = 5f;

    /// <summary>A car this close to dying is on fire.</summary>
    public const float BurnBelow = 120f;

    public float radius = 8f;
    public float force = 9000f;
    public float upwards = 1.5f;

    [NonSerialized] private readonly List<Collider> _hits = new();
    [NonSerialized] private readonly HashSet<SceneObject> _done = new();

    public void Explode(SceneObject source, Vector3 centre, SceneObject? spared = null)
    {
        _hits.Clear();
        _done.Clear();
        _done.Add(source);
        if (spared != null) _done.Add(spared);
        Physics.OverlapSphere(centre, radius, _hits, Layers.AllLayers, QueryTriggerInteraction.Ignore);
        foreach (var c in _hits)
        {
            var root = c.AttachedRigidbody?.Object ?? c.Object;
            if (!_done.Add(root) || root.IsDestroyed) continue;
            var rb = c.AttachedRigidbody;
            if (rb != null && !rb.IsKinematic && rb.Mass >= HeavyFrom) rb.AddExplosionForce(force, centre, radius, upwards, ForceMode.Impulse);
        }
        _hits.Clear();
        _done.Clear();
    }
}
