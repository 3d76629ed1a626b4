using System.Numerics;
using Valtrix.Engine.Core;
using Valtrix.Engine.Loop;
using Valtrix.Engine.Mathematics;
using Valtrix.Engine.Timing;

namespace Valtrix.Engine.Navigation;

/// <summary>
/// A box that keeps agents out. With <see cref="Carving"/> it cuts its footprint out of the mesh,
/// by default only once it has stood still for <see cref="StationaryTime"/>: rebuilding tiles
/// every frame for something that moves would cost more than it saves.
/// </summary>
public sealed class NavObstacle : Behaviour
{
    /// <summary>Box centre in the object's local space.</summary>
    public Vector3 Center { get; set; }
    public Vector3 Size { get; set; } = Vector3.One;
    public bool Carving { get; set; } = true;
    public bool CarveOnlyStationary { get; set; } = true;
    public float MoveThreshold { get; set; } = 0.1f;
    public float StationaryTime { get; set; } = 0.5f;

    [NonSerialized] internal int Slot = -1;
    [NonSerialized] private NavigationWorld? _nav;
    [NonSerialized] private bool _carved;
    [NonSerialized] private NavObstacleBox _carvedBox;
    [NonSerialized] private Vector3 _lastCenter;
    [NonSerialized] private float _lastYaw;
    [NonSerialized] private float _still;
    [NonSerialized] private bool _seen;

    public bool IsCarving => _carved;

    protected internal override void OnEnable()
    {
        _nav = NavigationWorld.For(Object.World);
        _nav.Register(this);
        _seen = false;
    }

    protected internal override void OnDisable()
    {
        Uncarve(_nav?.Mesh);
        _nav?.Unregister(this);
    }

    protected internal override void OnDestroy() => Uncarve(_nav?.Mesh);

    internal void ForgetCarve() => _carved = false;

    /// <summary>The box in world space as it is now.</summary>
    public NavObstacleBox WorldBox()
    {
        var t = Transform;
        var scale = t.LossyScale;
        var half = new Vector3(MathF.Abs(Size.X * scale.X), MathF.Abs(Size.Y * scale.Y), MathF.Abs(Size.Z * scale.Z)) * 0.5f;
        return new NavObstacleBox(t.TransformPoint(Center), half, QuaternionX.ToEuler(t.Rotation).Y);
    }

    internal void UpdateCarve(NavMesh mesh)
    {
        if (!Carving) { Uncarve(mesh); return; }
        var box = WorldBox();
        float dt = World.HasCurrent ? World.Current.Time.DeltaTime : 0f;
        bool moved = !_seen || Vector3.Distance(box.Center, _lastCenter) > MoveThreshold
                     || MathF.Abs(MathX.DeltaAngle(box.Yaw, _lastYaw)) > 5f;
        if (moved)
        {
            _seen = true;
            _lastCenter = box.Center;
            _lastYaw = box.Yaw;
            _still = 0f;
            if (_carved && (CarveOnlyStationary || !SameBox(box, _carvedBox))) Uncarve(mesh);
        }
        else _still += dt;

        if (!_carved && (!CarveOnlyStationary || _still >= StationaryTime))
        {
            mesh.Carve(box, add: true);
            _carvedBox = box;
            _carved = true;
        }
    }

    private static bool SameBox(NavObstacleBox a, NavObstacleBox b) => a == b;

    private void Uncarve(NavMesh? mesh)
    {
        if (!_carved) return;
        _carved = false;
        mesh?.Carve(_carvedBox, add: false);
    }
}
