using System.Numerics;
using Valtrix.Engine.Core;
using Valtrix.Engine.Loop;
using Valtrix.Engine.Mathematics;
using Valtrix.Engine.Physics;

namespace Valtrix.Engine.Navigation;

/// <summary>Turns the scene's box colliders into bake input: ground tops to walk on, the rest as obstacles.</summary>
public static class NavColliderSources
{
    /// <summary>Every active, solid box collider on the layers of <paramref name="layerMask"/>, as an obstacle.</summary>
    public static List<NavObstacleBox> Obstacles(World world, int layerMask = Layers.AllLayers)
    {
        var result = new List<NavObstacleBox>();
        foreach (var o in world.AllObjects)
        {
            if (!o.ActiveInHierarchy || o.IsDestroyed || (layerMask & (1 << o.Layer)) == 0) continue;
            foreach (var c in o.Components)
                if (c is BoxCollider box && box.Enabled && !box.IsTrigger) result.Add(ToObstacle(box));
        }
        return result;
    }

    public static NavObstacleBox ToObstacle(BoxCollider box)
    {
        var t = box.Transform;
        var s = t.LossyScale;
        var half = new Vector3(MathF.Abs(box.Size.X * s.X), MathF.Abs(box.Size.Y * s.Y), MathF.Abs(box.Size.Z * s.Z)) * 0.5f;
        return new NavObstacleBox(t.TransformPoint(box.Center), half, QuaternionX.ToEuler(t.Rotation).Y);
    }

    /// <summary>
    /// The top of a ground box as a walkable area. The grid is axis-aligned, so a turned box
    /// gives the axis-aligned rectangle around its top.
    /// </summary>
    public static NavWalkableArea TopOf(BoxCollider box, int area = NavAreas.Walkable)
    {
        var o = ToObstacle(box);
        var half = o.FootprintHalfSize(0f);
        return new NavWalkableArea(new Vector2(o.Center.X - half.X, o.Center.Z - half.Y), new Vector2(o.Center.X + half.X, o.Center.Z + half.Y), o.Center.Y + o.HalfExtents.Y, area);
    }
}
