using System.Numerics;
using Valtrix.Engine.Core;
using Valtrix.Game.Core;

namespace Valtrix.Game.Missions.Daily;

/// <summary>Reports the distance the player covers on foot to the daily missions, a few metres at a time.</summary>
public sealed class RunDistanceTracker : Behaviour
{
    /// <summary>Metres a report: the list is stored on every report, so not every frame.</summary>
    public const int ReportEvery = 10;
    /// <summary>Faster than a sprint is a teleport or a fall, not running.</summary>
    public const float MaxStepMetres = 2f;

    private Vector3 _last;
    private bool _hasLast;
    private float _metres;

    protected override void OnUpdate()
    {
        var here = Transform.Position;
        if (!_hasLast || GameManager.inCar || GameManager.lockControls)
        {
            _last = here;
            _hasLast = true;
            return;
        }
        var step = new Vector2(here.X - _last.X, here.Z - _last.Z).Length();
        _last = here;
        if (step > MaxStepMetres) return;
        _metres += step;
        if (_metres < ReportEvery) return;
        int whole = (int)(_metres / ReportEvery) * ReportEvery;
        _metres -= whole;
        DailyMissionManager.Instance?.UpdateMission(MissionType.RunDistance, MissionSubType.None, whole);
    }
}
