using System.Numerics;
using Valtrix.Engine.Core;
using Valtrix.Engine.Loop;
using Valtrix.Engine.Mathematics;

namespace Valtrix.Engine.Navigation;

/// <summary>
/// Walks its object over the world's nav mesh towards a destination: paths are computed in the
/// navigation step after a destination is set (<see cref="PathPending"/> until then), then the
/// agent accelerates along the corners, brakes to stop within <see cref="StoppingDistance"/>, and
/// turns to face where it goes. In <see cref="PathOnly"/> mode it only plans and steers: another
/// component moves the body by <see cref="DesiredVelocity"/>.
/// </summary>
public sealed class NavAgent : Behaviour
{
    public float Speed { get; set; } = 3.5f;
    public float Acceleration { get; set; } = 8f;

    /// <summary>Degrees per second.</summary>
    public float AngularSpeed { get; set; } = 120f;
    public float StoppingDistance { get; set; }

    /// <summary>Slow down before the last corner instead of overshooting it.</summary>
    public bool AutoBraking { get; set; } = true;

    /// <summary>Height of the object's pivot above the mesh (a flying helicopter uses a large one).</summary>
    public float BaseOffset { get; set; }
    public int AreaMask { get; set; } = NavAreas.AllAreas;
    public bool UpdatePosition { get; set; } = true;
    public bool UpdateRotation { get; set; } = true;

    /// <summary>Plan and steer only; the agent follows wherever its object is moved.</summary>
    public bool PathOnly { get; set; }

    /// <summary>Stopped agents keep their path but brake to a standstill.</summary>
    public bool IsStopped { get; set; }

    /// <summary>
    /// A destination at most this far from where the last search ended only moves the
    /// path's last corner (when the new last leg is walkable) instead of searching again: a chaser
    /// re-aiming every frame then costs almost nothing. 0 always searches.
    /// </summary>
    public float PathReuseDistance { get; set; } = 0.5f;

    /// <summary>How far from the mesh the agent may be placed when enabled or warped.</summary>
    public float PlacementDistance { get; set; } = 5f;

    [NonSerialized] internal int Slot = -1;
    [NonSerialized] private int _poly = -1;
    [NonSerialized] private Vector3 _position;
    [NonSerialized] private Vector3 _velocity;
    [NonSerialized] private Vector3 _desired;
    [NonSerialized] private Vector3 _destination;
    [NonSerialized] private bool _hasDestination;
    [NonSerialized] private bool _pathPending;
    [NonSerialized] private bool _hasPath;
    [NonSerialized] private int _cornerIndex;
    [NonSerialized] private float _remaining;
    [NonSerialized] private int _meshVersion;
    [NonSerialized] private int _pathVersion;
    [NonSerialized] private int _pathMask;
    [NonSerialized] private Vector3 _searchedEnd;
    // Cross-city paths on the game's mesh reach 30-60 corners; starting there (768 B an agent)
    // keeps a crowd from growing buffers mid-game when an agent first meets such a path.
    [NonSerialized] private NavMeshPath _path = new(64);
    [NonSerialized] private NavigationWorld? _nav;

    public Vector3 Destination
    {
        get => _hasDestination ? _destination : Transform.Position;
        set => SetDestination(value);
    }

    public bool PathPending => _pathPending;
    public bool HasPath => _hasPath;
    public NavMeshPathStatus PathStatus => _hasPath ? _path.Status : NavMeshPathStatus.PathInvalid;

    /// <summary>The current path; read it, do not keep it (it is refilled on every re-path).</summary>
    public NavMeshPath Path => _path;

    /// <summary>Distance left along the path; infinity while a path is pending, 0 with no path.</summary>
    public float RemainingDistance => _pathPending ? float.PositiveInfinity : _hasPath ? _remaining : 0f;

    public Vector3 DesiredVelocity => _desired;
    public Vector3 Velocity => _velocity;

    /// <summary>The agent's own position on the mesh (the object's when it moves it).</summary>
    public Vector3 NextPosition => _position;

    public bool IsOnNavMesh => _poly >= 0 && _nav?.Mesh != null;

    /// <summary>The corner the agent is heading for.</summary>
    public Vector3 SteeringTarget => _hasPath && _cornerIndex < _path.CornerCount ? _path.GetCorner(_cornerIndex) : _position;

    protected internal override void OnEnable()
    {
        _nav = NavigationWorld.For(Object.World);
        _nav.Register(this);
        _poly = -1;
        // An enabled agent stands on the mesh at its base offset.
        if (TryPlace(Transform.Position) && UpdatePosition && !PathOnly)
            Transform.Position = _position + new Vector3(0f, BaseOffset, 0f);
    }

    protected internal override void OnDisable()
    {
        _nav?.Unregister(this);
        _velocity = _desired = Vector3.Zero;
    }

    /// <summary>
    /// Asks for a path to the point nearest <paramref name="target"/> on the mesh (an off-mesh
    /// target snaps onto it). False when the agent is not on a mesh or nothing is reachable.
    /// </summary>
    public bool SetDestination(Vector3 target)
    {
        if (!float.IsFinite(target.X) || !float.IsFinite(target.Y) || !float.IsFinite(target.Z)) return false;
        var mesh = _nav?.Mesh;
        if (mesh == null || (_poly < 0 && !TryPlace(Transform.Position))) return false;
        if (mesh.FindNearestPoly(target, float.PositiveInfinity, AreaMask, out var snapped, out _) < 0) return false;
        _destination = snapped;
        _hasDestination = true;
        _pathPending = true;
        return true;
    }

    /// <summary>Drops the path and destination; the agent brakes to a stop.</summary>
    public void ResetPath()
    {
        _hasPath = false;
        _pathPending = false;
        _hasDestination = false;
        _path.ClearCorners();
        _remaining = 0f;
    }

    /// <summary>Moves the agent (and its object) to a point on the mesh at once, dropping its path.</summary>
    public bool Warp(Vector3 position)
    {
        ResetPath();
        _velocity = _desired = Vector3.Zero;
        _poly = -1;
        if (!TryPlace(position)) return false;
        Transform.Position = _position + new Vector3(0f, BaseOffset, 0f);
        return true;
    }

    /// <summary>Computes a path now without following it.</summary>
    public bool CalculatePath(Vector3 target, NavMeshPath path)
    {
        path.ClearCorners();
        var mesh = _nav?.Mesh;
        if (mesh == null || (_poly < 0 && !TryPlace(Transform.Position))) return false;
        int end = mesh.FindNearestPoly(target, float.PositiveInfinity, AreaMask, out var snapped, out _);
        if (end < 0) return false;
        mesh.FindPathBetween(_poly, _position, end, snapped, AreaMask, path);
        return path.Status != NavMeshPathStatus.PathInvalid;
    }

    internal void OnMeshChanged()
    {
        _poly = -1;
        if (_hasDestination) _pathPending = true;
    }

    private bool TryPlace(Vector3 worldPosition)
    {
        var mesh = _nav?.Mesh;
        if (mesh == null) return false;
        var p = worldPosition - new Vector3(0f, BaseOffset, 0f);
        int poly = mesh.FindNearestPoly(p, PlacementDistance, AreaMask, out var point, out _);
        if (poly < 0) return false;
        _poly = poly;
        _position = point;
        _meshVersion = mesh.Version;
        return true;
    }

    /// <summary>Plans (when pending and <paramref name="mayPlan"/>) and moves one step; true when it searched a path.</summary>
    internal bool Step(NavMesh mesh, float dt, bool mayPlan)
    {
        if (PathOnly || _poly < 0)
        {
            // Follow the body wherever others moved it.
            if (!TryPlace(Transform.Position)) { _desired = _velocity = Vector3.Zero; return false; }
        }
        else if (mesh.Version != _meshVersion)
        {
            // Carving replaced polygons: find ours again and plan anew.
            _meshVersion = mesh.Version;
            int poly = mesh.FindNearestPoly(_position, PlacementDistance, AreaMask, out var point, out _);
            if (poly < 0) { _poly = -1; return false; }
            _poly = poly;
            _position = point;
            if (_hasDestination) _pathPending = true;
        }

        bool planned = false;
        if (_pathPending && TryReusePath(mesh)) _pathPending = false;
        else if (_pathPending && mayPlan)
        {
            planned = true;
            _pathPending = false;
            int end = mesh.FindNearestPoly(_destination, float.PositiveInfinity, AreaMask, out var snapped, out _);
            if (end >= 0)
            {
                _destination = snapped;
                mesh.FindPathBetween(_poly, _position, end, snapped, AreaMask, _path);
                _hasPath = _path.Status != NavMeshPathStatus.PathInvalid;
                _cornerIndex = 1;
                _pathVersion = mesh.Version;
                _pathMask = AreaMask;
                _searchedEnd = snapped;
            }
            else _hasPath = false;
        }

        UpdateRemaining();
        _desired = Vector3.Zero;
        if (_hasPath && !IsStopped && _remaining > StoppingDistance && _cornerIndex < _path.CornerCount)
        {
            var corner = _path.GetCorner(_cornerIndex);
            var dir = new Vector3(corner.X - _position.X, 0f, corner.Z - _position.Z).Normalized();
            float speed = Speed;
            if (AutoBraking)
                speed = MathF.Min(speed, MathF.Sqrt(2f * MathF.Max(0.01f, Acceleration) * (_remaining - StoppingDistance)));
            _desired = dir * speed;
        }

        if (PathOnly)
        {
            _velocity = _desired;
            return planned;
        }

        _velocity = VectorX.MoveTowards(_velocity, _desired, MathF.Max(0f, Acceleration) * dt);
        if (_velocity.LengthSquared() > 0f && dt > 0f)
        {
            var next = mesh.Constrain(_poly, _position + _velocity * dt, AreaMask, out _poly);
            _position = next;
            UpdateRemaining();
        }

        if (UpdatePosition) Transform.Position = _position + new Vector3(0f, BaseOffset, 0f);
        if (UpdateRotation && dt > 0f)
        {
            var flat = new Vector3(_velocity.X, 0f, _velocity.Z);
            if (flat.LengthSquared() > 0.01f)
            {
                var want = QuaternionX.LookRotation(flat, VectorX.Up);
                Transform.Rotation = QuaternionX.RotateTowards(Transform.Rotation, want, AngularSpeed * dt);
            }
        }
        return planned;
    }

    /// <summary>
    /// Moves the last corner of a complete path to a destination close to it, when the path was
    /// planned on this mesh with this mask and the new last leg can be walked straight.
    /// </summary>
    private bool TryReusePath(NavMesh mesh)
    {
        int n = _path.CornerCount;
        if (!_hasPath || n < 2 || _path.Status != NavMeshPathStatus.PathComplete || _pathVersion != mesh.Version
            || _pathMask != AreaMask || !(PathReuseDistance > 0f)) return false;
        // Measured from the searched end, not the moved one, so a slowly drifting target cannot
        // drag the path ever further from the best one.
        if (FlatDistance(_searchedEnd, _destination) > PathReuseDistance) return false;
        // The last leg starts at the agent once it is walking it.
        var legStart = _cornerIndex >= n - 1 ? _position : _path.GetCorner(n - 2);
        if (!mesh.SegmentWalkable(legStart, _destination, AreaMask)) return false;
        _path.Buffer[n - 1] = _destination;
        return true;
    }

    /// <summary>Skips corners already reached and sums the distance left.</summary>
    private void UpdateRemaining()
    {
        if (!_hasPath) { _remaining = 0f; return; }
        int n = _path.CornerCount;
        while (_cornerIndex < n - 1 && FlatDistance(_position, _path.GetCorner(_cornerIndex)) < 0.05f) _cornerIndex++;
        if (_cornerIndex >= n) { _remaining = 0f; return; }
        float sum = FlatDistance(_position, _path.GetCorner(_cornerIndex));
        for (int i = _cornerIndex + 1; i < n; i++) sum += FlatDistance(_path.GetCorner(i - 1), _path.GetCorner(i));
        _remaining = sum;
    }

    private static float FlatDistance(Vector3 a, Vector3 b)
    {
        float dx = a.X - b.X, dz = a.Z - b.Z;
        return MathF.Sqrt(dx * dx + dz * dz);
    }
}
