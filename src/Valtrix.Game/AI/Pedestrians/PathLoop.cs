using System.Numerics;
using Valtrix.Engine.Core;
using Valtrix.Engine.Mathematics;

namespace Valtrix.Game.AI.Pedestrians;

/// <summary>
/// A walker's loop of path points: the children of one parent, walked in either direction and
/// wrapping at both ends.
/// </summary>
public static class PathLoop
{
    /// <summary><paramref name="index"/> wrapped into 0..count-1 from either side.</summary>
    public static int Wrap(int index, int count) => count == 0 ? 0 : ((index % count) + count) % count;

    /// <summary>Fills <paramref name="into"/> with the loop <paramref name="pathPoint"/> belongs to and returns its index there.</summary>
    public static int Collect(Transform pathPoint, List<Transform> into)
    {
        into.Clear();
        var loop = pathPoint.Parent;
        if (loop == null) into.Add(pathPoint);
        else for (int i = 0; i < loop.ChildCount; i++) into.Add(loop.GetChild(i));
        return Math.Max(0, into.IndexOf(pathPoint));
    }

    /// <summary>+1 or -1 with equal chance.</summary>
    public static int RandomDirection() => GameRandom.Value < 0.5f ? 1 : -1;

    /// <summary>A start somewhere between a point and the next: each of x and z a random part of the way.</summary>
    public static Vector3 StartBetween(Vector3 here, Vector3 next)
        => here + new Vector3(GameRandom.Range(0f, 1f) * (next.X - here.X), 0f, GameRandom.Range(0f, 1f) * (next.Z - here.Z));
}
