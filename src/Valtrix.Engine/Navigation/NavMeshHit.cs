using System.Numerics;

namespace Valtrix.Engine.Navigation;

/// <summary>Result of sampling the mesh: the nearest point, how far it was and its area.</summary>
public struct NavMeshHit
{
    public Vector3 Position;
    public float Distance;
    public int Area;
    public bool Hit;

    public readonly int Mask => Hit ? 1 << Area : 0;
}
