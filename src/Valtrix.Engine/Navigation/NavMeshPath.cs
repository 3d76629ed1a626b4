using System.Numerics;

namespace Valtrix.Engine.Navigation;

public enum NavMeshPathStatus { PathComplete, PathPartial, PathInvalid }

/// <summary>
/// A string-pulled path as corner points. The corner buffer is kept and only grows, so
/// re-pathing every frame allocates nothing once it is large enough.
/// </summary>
public sealed class NavMeshPath
{
    private Vector3[] _corners;

    public NavMeshPath() : this(16) { }

    internal NavMeshPath(int capacity) => _corners = new Vector3[Math.Max(2, capacity)];

    public NavMeshPathStatus Status { get; internal set; } = NavMeshPathStatus.PathInvalid;
    public int CornerCount { get; private set; }

    /// <summary>A fresh array of the corners; prefer <see cref="GetCornersNonAlloc"/> in per-frame code.</summary>
    public Vector3[] Corners => _corners.AsSpan(0, CornerCount).ToArray();

    public ReadOnlySpan<Vector3> CornerSpan => _corners.AsSpan(0, CornerCount);

    public Vector3 GetCorner(int index) => (uint)index < (uint)CornerCount ? _corners[index] : throw new ArgumentOutOfRangeException(nameof(index));

    public int GetCornersNonAlloc(Vector3[] results)
    {
        int n = Math.Min(results.Length, CornerCount);
        Array.Copy(_corners, results, n);
        return n;
    }

    /// <summary>Length along the corners.</summary>
    public float Length
    {
        get
        {
            float sum = 0f;
            for (int i = 1; i < CornerCount; i++) sum += Vector3.Distance(_corners[i - 1], _corners[i]);
            return sum;
        }
    }

    public void ClearCorners()
    {
        CornerCount = 0;
        Status = NavMeshPathStatus.PathInvalid;
    }

    internal void Add(Vector3 p)
    {
        if (CornerCount > 0 && Vector3.DistanceSquared(_corners[CornerCount - 1], p) < 1e-8f) return;
        if (CornerCount == _corners.Length) Array.Resize(ref _corners, _corners.Length * 2);
        _corners[CornerCount++] = p;
    }

    internal Vector3[] Buffer => _corners;

    internal void Truncate(int count) => CornerCount = Math.Min(CornerCount, count);

    internal void CopyFrom(NavMeshPath other)
    {
        if (_corners.Length < other.CornerCount) _corners = new Vector3[other._corners.Length];
        Array.Copy(other._corners, _corners, other.CornerCount);
        CornerCount = other.CornerCount;
        Status = other.Status;
    }
}
