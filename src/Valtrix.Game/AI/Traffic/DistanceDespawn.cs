using Valtrix.Engine.Core;
using Valtrix.Game.AI.Humans;
using Valtrix.Game.Core;

namespace Valtrix.Game.AI.Traffic;

/// <summary>Removes a spawned car or person once the player is far away (but not while he is indoors), and a car stranded at a dead end.</summary>
public sealed class DistanceDespawn : Behaviour
{
    public float clearDistance = 150f;
    public bool human;
    public bool vehicle;

    private Vehicles.AIVehicle? _driver;
    /// <summary>The spares this car goes back to for reuse, and the template it was copied from.</summary>
    [NonSerialized] public SpareVehicles? returnTo;
    [NonSerialized] public SceneObject? template;

    protected override void OnCreate() => _driver = GetComponent<Vehicles.AIVehicle>();

    protected override void OnLateUpdate()
    {
        var manager = AIContoller.manager;
        if (manager?.player == null) return;
        // A car at a crossing with no way out at all leaves at once, wherever the player is.
        bool stranded = vehicle && _driver is { deadEnd: true };
        if (!stranded)
        {
            if (GameManager.instance?.player == null || GameManager.inHouse) return;
            if ((Transform.Position - manager.player.Position).LengthSquared() <= clearDistance * clearDistance) return;
        }
        if (human && GetComponent<HumnaAI>() is { } walker)
        {
            walker.Remove(); // counts itself out and goes back to its pool
            return;
        }
        if (human) manager.CountHumanOut(Object);
        if (vehicle) manager.CountVehicleOut(Object);
        // A spawned car goes back to its spawner's spares, so the next one costs no copy.
        if (vehicle && returnTo != null && template != null)
        {
            returnTo.Return(Object, template);
            return;
        }
        SceneObject.Destroy(Object);
    }
}
