using System.Collections;
using System.Numerics;
using Valtrix.Engine.Core;
using Valtrix.Engine.Loop;
using Valtrix.Engine.Mathematics;
using Valtrix.Engine.Rendering;
using Valtrix.Engine.Routines;

namespace Valtrix.Game.Services.AppFlow;

/// <summary>
/// A billboard whose material holds a 3 x 3 atlas of advertising pictures: while a camera sees it,
/// it shows a random picture every five to nine seconds.
/// </summary>
public sealed class AnimatedBanner : Behaviour
{
    public const float CellAcross = 0.333f;
    public const float CellDown = 0.33f;
    public const int MinSeconds = 5;
    public const int MaxSeconds = 9;

    public MeshRenderer? rend;
    public Material? material;
    public int x;
    public int y;

    /// <summary>Pictures shown since the cycle started (tests and the show script read it).</summary>
    [NonSerialized] public int changes;

    [NonSerialized] private RoutineHandle? _cycle;
    [NonSerialized] private bool _visible;
    [NonSerialized] private MainView? _view;
    // Billboards stand still: their bounds are taken once instead of every frame.
    [NonSerialized] private Vector3 _min, _max, _centre;
    // One wait per whole number of seconds, made once.
    private static readonly WaitForSeconds[] Waits = Enumerable.Range(MinSeconds, MaxSeconds - MinSeconds + 1).Select(s => new WaitForSeconds(s)).ToArray();

    public bool IsCycling => _cycle != null && _cycle.IsRunning;

    /// <summary>The texture offset of one atlas cell.</summary>
    public static Vector2 OffsetOf(int cellX, int cellY) => new(cellX * CellAcross, cellY * CellDown);

    /// <summary>The main camera's view, worked out once a frame for every billboard of the world.</summary>
    private sealed class MainView
    {
        private int _frame = -1;
        public Camera? Camera;
        public Frustum Frustum;
        public Vector3 Position;
        public float FarSquared;

        public void Refresh(World world)
        {
            int frame = world.Time.FrameCount;
            if (frame == _frame) return;
            _frame = frame;
            Camera = Camera.MainOf(world);
            if (Camera == null) return;
            Frustum = Camera.CalculateFrustum();
            Position = Camera.Transform.Position;
            FarSquared = Camera.FarClipPlane * Camera.FarClipPlane;
        }
    }

    protected override void OnStart()
    {
        rend ??= Object.GetComponent<MeshRenderer>();
        material = rend?.Material;
        _view = Object.World.Feature<MainView>();
        if (rend != null)
        {
            rend.GetWorldBounds(out _min, out _max);
            _centre = (_min + _max) * 0.5f;
        }
    }

    protected override void OnUpdate()
    {
        bool visible = IsVisible();
        if (visible == _visible) return;
        _visible = visible;
        if (visible) _cycle = StartRoutine(Cycle());
        else
        {
            StopRoutine(_cycle);
            _cycle = null;
        }
    }

    private bool IsVisible()
    {
        if (rend == null || !rend.Enabled || _view == null) return false;
        _view.Refresh(Object.World);
        if (_view.Camera == null) return false;
        if (Vector3.DistanceSquared(_centre, _view.Position) > _view.FarSquared) return false;
        return _view.Frustum.Intersects(_min, _max);
    }

    private IEnumerator Cycle()
    {
        while (true)
        {
            if (_visible && material != null)
            {
                x = GameRandom.Range(0, 3);
                y = GameRandom.Range(0, 3);
                material.MainTextureOffset = OffsetOf(x, y);
                changes++;
            }
            yield return Waits[GameRandom.Range(0, Waits.Length)];
        }
    }
}
