using System.Numerics;
using Valtrix.Engine.Core;
using Valtrix.Engine.Navigation;
using Valtrix.Engine.Rendering;
using Valtrix.Game.Core;

namespace Valtrix.Game.Missions;

/// <summary>
/// The way to the current job: a glowing line along the walkable path from the player to the
/// destination, redrawn every half second; nothing while there is no destination.
/// </summary>
public sealed class MissionTarget : Behaviour
{
    public const float RedrawEvery = 0.5f;
    public const float LineHeight = 0.35f;

    public Transform? destination;
    public LineRenderer? line;

    private readonly NavMeshPath _path = new();
    private float _timer;

    protected override void OnUpdate()
    {
        if (line == null) return;
        var player = GameManager.instance?.player;
        if (destination == null || destination.Object.IsDestroyed || player == null)
        {
            if (line.PositionCount != 0) line.PositionCount = 0;
            return;
        }
        _timer -= Engine.Timing.Time.UnscaledDeltaTime;
        if (_timer > 0f) return;
        _timer = RedrawEvery;
        if (!Navigation.CalculatePath(player.Position, destination.Position, NavAreas.AllAreas, _path) || _path.CornerCount < 2)
        {
            line.PositionCount = 2;
            line.SetPosition(0, player.Position + Vector3.UnitY * LineHeight);
            line.SetPosition(1, destination.Position + Vector3.UnitY * LineHeight);
            return;
        }
        line.PositionCount = _path.CornerCount;
        for (int i = 0; i < _path.CornerCount; i++) line.SetPosition(i, _path.GetCorner(i) + Vector3.UnitY * LineHeight);
    }
}
