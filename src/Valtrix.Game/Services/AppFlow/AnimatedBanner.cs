using System.Collections;
using System.Numerics;
using Valtrix.Engine.Core;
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
    // One wait per whole number of seconds, made once.
    private static readonly WaitForSeconds[] Waits = Enumerable.Range(MinSeconds, MaxSeconds - MinSeconds + 1).Select(s => new WaitForSeconds(s)).ToArray();

    public bool IsCycling => _cycle != null && _cycle.IsRunning;

    /// <summary>The texture offset of one atlas cell.</summary>
    public static Vector2 OffsetOf(int cellX, int cellY) => new(cellX * CellAcross, cellY * CellDown);

    protected override void OnStart()
    {
        rend ??= Object.GetComponent<MeshRenderer>();
        material = rend?.Material;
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
        if (rend == null || !rend.Enabled) return false;
        var cam = Camera.Main;
        if (cam == null) return false;
        rend.GetWorldBounds(out var min, out var max);
        var centre = (min + max) * 0.5f;
        if (Vector3.DistanceSquared(centre, cam.Transform.Position) > cam.FarClipPlane * cam.FarClipPlane) return false;
        return cam.CalculateFrustum().Intersects(min, max);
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
