/*
 * Holds a node's local pose as the source of truth and derives the world pose from it on demand.
 * Setters of world values convert through the parent into local ones, and a change of local pose
 * ends in MarkDirty, which flags the subtree. Reads of world values go through Refresh, which
 * brings the ancestors up to date first and then caches the result. SetParent keeps parent links
 * and child lists in step and informs the owning object, so code that writes the private fields
 * directly must do the same and call MarkDirty.
 */
using System.Numerics;
using Valtrix.Engine.Mathematics;

namespace Valtrix.Engine.Core;

/// <summary>
/// Position, rotation and scale of a scene object relative to its parent.
/// World values are cached and recomputed only after something above them changed.
/// </summary>
public sealed class Transform
{
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;
    private Transform? _parent;
    private readonly List<Transform> _children = new();

    private bool _worldDirty = true;
    private Vector3 _worldPosition;
    private Quaternion _worldRotation = Quaternion.Identity;
    private Vector3 _lossyScale = Vector3.One;
    private Matrix4x4 _localToWorld = Matrix4x4.Identity;

    internal Transform(SceneObject owner) => Object = owner;

    public SceneObject Object { get; }

    public Transform? Parent => _parent;
    public int ChildCount => _children.Count;
    public Transform GetChild(int index) => _children[index];
    public IReadOnlyList<Transform> Children => _children;

    public Transform Root
    {
        get
        {
            var t = this;
            while (t._parent != null) t = t._parent;
            return t;
        }
    }

    /// <summary>
    /// A linear search of the parent's list; a root reports 0, whatever other roots exist.
    /// </summary>
    public int SiblingIndex => _parent == null ? 0 : _parent._children.IndexOf(this);

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set { _localPosition = value; MarkDirty(); }
    }

    public Quaternion LocalRotation
    {
        get => _localRotation;
        // Kept at unit length because the matrix built in Refresh expects it, and repeated
        // products would otherwise drift.
        set { _localRotation = Quaternion.Normalize(value); MarkDirty(); }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set { _localScale = value; MarkDirty(); }
    }

    /// <summary>Local rotation as Euler degrees, each in [0, 360).</summary>
    public Vector3 LocalEulerAngles
    {
        get => QuaternionX.ToEuler(_localRotation);
        set => LocalRotation = QuaternionX.Euler(value);
    }

    public Vector3 Position
    {
        get { Refresh(); return _worldPosition; }
        set => LocalPosition = _parent == null ? value : _parent.InverseTransformPoint(value);
    }

    public Quaternion Rotation
    {
        get { Refresh(); return _worldRotation; }
        // Refresh computes world as parent times local, so local is the parent's inverse times
        // world, in that order.
        set => LocalRotation = _parent == null ? value : Quaternion.Inverse(_parent.Rotation) * value;
    }

    /// <summary>World rotation as Euler degrees, each in [0, 360).</summary>
    public Vector3 EulerAngles
    {
        get => QuaternionX.ToEuler(Rotation);
        set => Rotation = QuaternionX.Euler(value);
    }

    /// <summary>Approximate world scale (exact without skewed parents).</summary>
    public Vector3 LossyScale
    {
        get { Refresh(); return _lossyScale; }
    }

    public Matrix4x4 LocalToWorld
    {
        get { Refresh(); return _localToWorld; }
    }

    public Matrix4x4 WorldToLocal
    {
        // Inverted anew on each read, unlike the cached LocalToWorld; keep the result when
        // converting many points.
        get
        {
            Matrix4x4.Invert(LocalToWorld, out var inv);
            return inv;
        }
    }

    public Vector3 Forward
    {
        get => Vector3.Transform(VectorX.Forward, Rotation);
        set => Rotation = QuaternionX.LookRotation(value, VectorX.Up);
    }

    public Vector3 Right
    {
        get => Vector3.Transform(VectorX.Right, Rotation);
        // Replaces the whole rotation: the turn is measured from the fixed world axis, not from
        // the present Right, so earlier roll is not kept. Up works the same way.
        set => Rotation = QuaternionX.FromToRotation(VectorX.Right, value);
    }

    public Vector3 Up
    {
        get => Vector3.Transform(VectorX.Up, Rotation);
        set => Rotation = QuaternionX.FromToRotation(VectorX.Up, value);
    }

    /// <summary>
    /// Writes both fields before a single MarkDirty, so Version rises by one rather than two.
    /// </summary>
    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        if (_parent == null)
        {
            _localPosition = position;
            _localRotation = Quaternion.Normalize(rotation);
        }
        else
        {
            _localPosition = _parent.InverseTransformPoint(position);
            _localRotation = Quaternion.Normalize(Quaternion.Inverse(_parent.Rotation) * rotation);
        }
        MarkDirty();
    }

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, LocalToWorld);

    /// <summary>
    /// Undoes translation, rotation and scale, the reverse of the order in Refresh. With this
    /// transform at (10, 0, 0), unrotated and scaled by 2, world (14, 0, 0) gives (4, 0, 0) and
    /// then local (2, 0, 0). An axis with zero scale gives 0 instead of dividing by it.
    /// </summary>
    public Vector3 InverseTransformPoint(Vector3 world)
    {
        Refresh();
        var rel = Vector3.Transform(world - _worldPosition, Quaternion.Inverse(_worldRotation));
        return new Vector3(
            _lossyScale.X != 0 ? rel.X / _lossyScale.X : 0,
            _lossyScale.Y != 0 ? rel.Y / _lossyScale.Y : 0,
            _lossyScale.Z != 0 ? rel.Z / _lossyScale.Z : 0);
    }

    /// <summary>Rotates a direction from local to world space; scale does not apply.</summary>
    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);

    public Vector3 InverseTransformDirection(Vector3 world) => Vector3.Transform(world, Quaternion.Inverse(Rotation));

    /// <summary>Transforms a vector with rotation and scale but no translation.</summary>
    public Vector3 TransformVector(Vector3 local) => Vector3.TransformNormal(local, LocalToWorld);

    /// <summary>
    /// TransformDirection ignores scale, so delta is a distance in world units even under a scaled
    /// parent.
    /// </summary>
    public void Translate(Vector3 delta, bool relativeToSelf = true)
        => Position += relativeToSelf ? TransformDirection(delta) : delta;

    public void Rotate(Vector3 eulerDegrees, bool relativeToSelf = true)
    {
        var q = QuaternionX.Euler(eulerDegrees);
        // Multiplying on the right turns about the object's own axes; on the left, about the
        // world's.
        if (relativeToSelf) LocalRotation = _localRotation * q;
        else Rotation = q * Rotation;
    }

    public void RotateAround(Vector3 point, Vector3 axis, float degrees)
    {
        var q = QuaternionX.AngleAxis(degrees, axis);
        // Swings the offset from the point, then turns the object by the same amount. From (3, 0,
        // 0) around (1, 0, 0), 180 degrees about Y turns offset (2, 0, 0) into (-2, 0, 0) and ends
        // at (-1, 0, 0).
        Position = point + Vector3.Transform(Position - point, q);
        Rotation = q * Rotation;
    }

    public void LookAt(Vector3 worldTarget) => LookAt(worldTarget, VectorX.Up);

    public void LookAt(Vector3 worldTarget, Vector3 up)
    {
        var dir = worldTarget - Position;
        // Closer than a millionth of a unit there is no usable direction, so the rotation stays.
        if (dir.LengthSquared() < 1e-12f) return;
        Rotation = QuaternionX.LookRotation(dir, up);
    }

    public void LookAt(Transform target) => LookAt(target.Position);

    /// <summary>Moves this transform under a new parent, keeping its world pose unless asked not to.</summary>
    public void SetParent(Transform? parent, bool worldPositionStays = true)
    {
        if (parent == _parent) return;
        // Climbs from the new parent; meeting this transform means a cycle, in which Root and
        // other parent walks would never end. Throws before anything is changed.
        for (var p = parent; p != null; p = p._parent)
            if (p == this) throw new InvalidOperationException($"'{Object.Name}' cannot be parented under its own child.");

        // Must be read before the links change, since afterwards a refresh would go through the
        // new parent.
        Vector3 pos = Position;
        Quaternion rot = Rotation;
        Vector3 scale = LossyScale;

        _parent?._children.Remove(this);
        bool wasRoot = _parent == null;
        _parent = parent;
        parent?._children.Add(this);
        // Both links are switched by now, but the local pose is not yet converted, so code reached
        // from here must not rely on the pose.
        Object.OnParentChanged(wasRoot);

        if (worldPositionStays)
        {
            if (parent == null)
            {
                _localPosition = pos; _localRotation = rot; _localScale = scale;
            }
            else
            {
                _localPosition = parent.InverseTransformPoint(pos);
                _localRotation = Quaternion.Normalize(Quaternion.Inverse(parent.Rotation) * rot);
                var ps = parent.LossyScale;
                // World scale 6 under a parent scale of 2 becomes local 3. Where the parent's axis
                // is zero, the world value is kept to avoid the division.
                _localScale = new Vector3(
                    ps.X != 0 ? scale.X / ps.X : scale.X,
                    ps.Y != 0 ? scale.Y / ps.Y : scale.Y,
                    ps.Z != 0 ? scale.Z / ps.Z : scale.Z);
            }
        }
        MarkDirty();
        // Comes last, so objects that this switches on or off already have their final pose.
        Object.RefreshActiveInHierarchy();
    }

    public void SetSiblingIndex(int index)
    {
        if (_parent == null) return;
        _parent._children.Remove(this);
        // Clamped after the removal, so the count covers only the siblings: with three children,
        // index 9 becomes 2, the last place.
        _parent._children.Insert(Math.Clamp(index, 0, _parent._children.Count), this);
    }

    /// <summary>Finds a descendant by name, or by a slash-separated path of names.</summary>
    public Transform? Find(string nameOrPath)
    {
        if (nameOrPath.Contains('/'))
        {
            var t = this;
            // Each part follows the first direct child of that name without backtracking: if two
            // children are called Arm, the second is not tried when the first lacks the next part.
            foreach (var part in nameOrPath.Split('/'))
            {
                t = t.FindChild(part);
                if (t == null) return null;
            }
            return t;
        }
        // A plain name is matched against direct children only; FindDeep goes further down.
        return FindChild(nameOrPath);
    }

    private Transform? FindChild(string name)
    {
        foreach (var c in _children)
            if (c.Object.Name == name) return c;
        return null;
    }

    /// <summary>Depth-first search of the whole subtree by name.</summary>
    public Transform? FindDeep(string name)
    {
        // Each child's subtree is searched before the next child, so a deep match under the first
        // child wins over the second child itself.
        foreach (var c in _children)
        {
            if (c.Object.Name == name) return c;
            var found = c.FindDeep(name);
            if (found != null) return found;
        }
        return null;
    }

    /// <summary>
    /// Starts at this transform, so it is true for the transform itself as well.
    /// </summary>
    public bool IsChildOf(Transform other)
    {
        for (var t = this; t != null; t = t._parent)
            if (t == other) return true;
        return false;
    }

    /// <summary>
    /// Cuts the links only: the owner is not told, the active state is not refreshed and the cached
    /// world pose is not marked dirty.
    /// </summary>
    internal void DetachFromParentSilently()
    {
        _parent?._children.Remove(this);
        _parent = null;
    }

    // A dirty transform always has dirty descendants (a refresh cleans ancestors first),
    // so a second move before the next read stops here instead of walking the subtree.
    /// <summary>Changes whenever this transform's world pose may have changed; lets per-step sync skip what stood still.</summary>
    internal int Version { get; private set; }

    /// <summary>
    /// Descendants of a dirty transform do not get a new Version when it moves again. Code that
    /// compares Version must therefore also read the world pose, which cleans the chain and lets
    /// the next move count.
    /// </summary>
    private void MarkDirty()
    {
        Version++; // before the early out: a dirty transform moved again is still a change
        if (_worldDirty) return;
        _worldDirty = true;
        for (int i = 0; i < _children.Count; i++) _children[i].MarkDirty();
    }

    private void Refresh()
    {
        if (!_worldDirty) return;
        if (_parent == null)
        {
            _worldPosition = _localPosition;
            _worldRotation = _localRotation;
            _lossyScale = _localScale;
        }
        else
        {
            // The lines below read the parent's cached fields directly, so they must be current
            // first.
            _parent.Refresh();
            _worldRotation = Quaternion.Normalize(_parent._worldRotation * _localRotation);
            _lossyScale = _parent._lossyScale * _localScale;
            _worldPosition = Vector3.Transform(_localPosition, _parent._localToWorld);
        }
        // Row vectors apply this left to right: scale, rotate, translate. It is built from the
        // three cached values rather than by multiplying matrices, so skew from parents is dropped
        // and InverseTransformPoint can undo it with the same values.
        _localToWorld = Matrix4x4.CreateScale(_lossyScale) * Matrix4x4.CreateFromQuaternion(_worldRotation) * Matrix4x4.CreateTranslation(_worldPosition);
        _worldDirty = false;
    }
}
