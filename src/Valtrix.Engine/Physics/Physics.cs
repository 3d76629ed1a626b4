using System.Numerics;
using Valtrix.Engine.Core;
using Valtrix.Engine.Loop;
using Valtrix.Engine.Mathematics;

namespace Valtrix.Engine.Physics;

/// <summary>
/// Scene queries on the current world. Masks are layer bits (<see cref="Layers.GetMask"/>); trigger
/// colliders are ignored unless asked for; a body given as <c>ignore</c> is never hit, so a ray may
/// start inside its caster.
/// </summary>
public static class Physics
{
    private static PhysicsScene? Scene => World.HasCurrent ? PhysicsScene.Find(World.Current) : null;

    /// <summary>Makes the native parts of every body and collider under <paramref name="root"/> now, while loading; see <see cref="PhysicsScene.Prepare"/>.</summary>
    public static void Prepare(SceneObject root) => PhysicsScene.Of(root.World).Prepare(root);

    public static Vector3 Gravity
    {
        get => Scene?.Gravity ?? new Vector3(0f, -9.81f, 0f);
        set => PhysicsScene.Of(World.Current).Gravity = value;
    }

    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = Layers.DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal, Rigidbody? ignore = null) =>
        Raycast(origin, direction, out _, maxDistance, layerMask, triggers, ignore);

    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = Layers.DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal, Rigidbody? ignore = null)
    {
        hit = default;
        var s = Scene;
        return s != null && s.Raycast(origin, direction, maxDistance, layerMask, triggers, ignore, null, out hit);
    }

    public static bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = Layers.DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal, Rigidbody? ignore = null) =>
        Raycast(ray.Origin, ray.Direction, out hit, maxDistance, layerMask, triggers, ignore);

    /// <summary>Every hit along a ray, nearest first. Allocates its array; per-frame callers use the list overload.</summary>
    public static RaycastHit[] RaycastAll(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = Layers.DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal, Rigidbody? ignore = null)
    {
        var list = new List<RaycastHit>();
        RaycastAll(origin, direction, list, maxDistance, layerMask, triggers, ignore);
        return list.ToArray();
    }

    public static int RaycastAll(Vector3 origin, Vector3 direction, List<RaycastHit> results, float maxDistance = float.PositiveInfinity,
        int layerMask = Layers.DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal, Rigidbody? ignore = null)
    {
        var s = Scene;
        if (s == null) { results.Clear(); return 0; }
        return s.RaycastAll(origin, direction, maxDistance, layerMask, triggers, ignore, results);
    }

    /// <summary>Sweeps a sphere along a ray; colliders the sphere starts inside are not reported.</summary>
    public static bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = Layers.DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal, Rigidbody? ignore = null)
    {
        hit = default;
        var s = Scene;
        return s != null && s.SphereCast(origin, radius, direction, maxDistance, layerMask, triggers, ignore, null, out hit);
    }

    /// <summary>Colliders touching a sphere. Allocates its array; per-frame callers use the list overload.</summary>
    public static Collider[] OverlapSphere(Vector3 centre, float radius, int layerMask = Layers.AllLayers,
        QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal, Rigidbody? ignore = null)
    {
        var list = new List<Collider>();
        OverlapSphere(centre, radius, list, layerMask, triggers, ignore);
        return list.ToArray();
    }

    public static int OverlapSphere(Vector3 centre, float radius, List<Collider> results, int layerMask = Layers.AllLayers,
        QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal, Rigidbody? ignore = null)
    {
        var s = Scene;
        if (s == null) { results.Clear(); return 0; }
        return s.OverlapSphere(centre, radius, layerMask, triggers, ignore, results, stopAtFirst: false);
    }

    public static bool CheckSphere(Vector3 centre, float radius, int layerMask = Layers.AllLayers,
        QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal, Rigidbody? ignore = null)
    {
        var s = Scene;
        return s != null && s.OverlapSphere(centre, radius, layerMask, triggers, ignore, null, stopAtFirst: true) > 0;
    }

    public static void IgnoreLayerCollision(int a, int b, bool ignore = true) => Layers.IgnoreLayerCollision(a, b, ignore);
}
