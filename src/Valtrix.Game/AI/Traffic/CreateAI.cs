using System.Numerics;
using Valtrix.Engine.Core;
using Valtrix.Engine.Mathematics;
using Valtrix.Engine.Navigation;
using Valtrix.Engine.Timing;
using Valtrix.Game.AI.Humans;
using Valtrix.Game.Core;

namespace Valtrix.Game.AI.Traffic;

/// <summary>
/// The spawner carried along with the player: every few seconds it adds a walker on a
/// sidewalk path point in a ring 60 to 100 m away, civilians or, while the player is wanted,
/// police officers, and traffic cars on road nodes 100 to 150 m away that the camera cannot see.
/// </summary>
public sealed partial class CreateAI : Behaviour
{
    public const float HumanRingMin = 60f;
    public const float HumanRingMax = 100f;
    public const int CivilianIndex = 0;
    public const int OfficerIndex = 3;
    public const int OfficersWarmed = 4;
    public const float FirstVehicleDelay = 0.25f;

    public int nodeMask = -1;
    public float InstantiateTime = 2f;
    public float vehicleTimer;
    public float humanTimer;
    public bool createVehicles = true;
    public bool createHumans = true;
    public AIContoller? AICScript;
    public float offsetDistance = 25f;
    public int randomWay;
    public static int copHelicopters;

    /// <summary>From this many stars a police helicopter comes, one at a time.</summary>
    public const float HelicopterWanted = 3f;
    /// <summary>How far ahead of the player the helicopter comes in: heard and seen before it is overhead.</summary>
    public const float HelicopterEntryDistance = 90f;
    public SceneObject? copHelicopterTemplate;

    /// <summary>Spare walkers, so spawning reuses people instead of copying them.</summary>
    public readonly HumanPool Pool = new();

    protected override void OnCreate() => AICScript ??= AIContoller.manager;

    protected override void OnStart()
    {
        AICScript ??= AIContoller.manager;
        // The first cars wait a few frames: until then the camera is not yet behind the player,
        // and "out of its view" would mean nothing.
        vehicleTimer = FirstVehicleDelay;
        if (AICScript != null && createVehicles) WarmVehicles(AICScript);
        if (AICScript == null || !createHumans || AICScript.humansTemplates.Count == 0) return;
        Pool.pathCapacity = AICScript.LongestPathLoop();
        Pool.Warm(AICScript.humansTemplates[CivilianIndex], AICScript.maxHumans);
        // A few officers ready too, so the first star does not copy a whole officer mid-chase.
        if (AICScript.humansTemplates.Count > OfficerIndex) Pool.Warm(AICScript.humansTemplates[OfficerIndex], OfficersWarmed);
    }

    protected override void OnUpdate()
    {
        SendHelicopter();
        AICScript ??= AIContoller.manager;
        var manager = AICScript;
        if (manager == null) return;
        if (createVehicles) UpdateVehicles(manager);
        if (!createHumans || manager.humansTemplates.Count == 0) return;
        if (humanTimer > 0f)
        {
            humanTimer -= Time.DeltaTime;
            return;
        }
        var template = manager.humansTemplates[HumanTemplateIndex(GameManager.wanted, GameManager.copsOnScreen, manager.humansTemplates.Count)];
        CeateAIHuman1(template);
        humanTimer = InstantiateTime;
    }

    /// <summary>A police helicopter while the player is wanted enough and none is up yet.</summary>
    public SceneObject? SendHelicopter()
    {
        if (copHelicopterTemplate == null || GameManager.wanted < HelicopterWanted || copHelicopters > 0) return null;
        // Coming in from where the player faces, over the nearest walkable ground there.
        var at = Transform.Position + Transform.Forward * HelicopterEntryDistance;
        if (Navigation.SamplePosition(at, out var hit, HelicopterEntryDistance, NavAreas.AllAreas)) at = hit.Position;
        var heli = SceneObject.Instantiate(copHelicopterTemplate, at, Transform.Rotation);
        heli.SetActive(true);
        return heli;
    }

    /// <summary>
    /// An officer while the player is wanted and the police are few enough on screen, a civilian
    /// otherwise; a city with no officer template sends civilians.
    /// </summary>
    public static int HumanTemplateIndex(float wanted, int copsOnScreen, int templateCount)
    {
        bool officer = (wanted > 0f && wanted < 3f && copsOnScreen < 4) || (wanted >= 3f && copsOnScreen <= 7);
        return officer && templateCount > OfficerIndex ? OfficerIndex : CivilianIndex;
    }

    /// <summary>Creates <paramref name="template"/> at a path point in the ring around the player, under the limit.</summary>
    public SceneObject? CeateAIHuman1(SceneObject template)
    {
        var manager = AICScript;
        if (manager?.player == null) return null;
        var ring = manager.PathsWithin(manager.player.Position, HumanRingMin, HumanRingMax);
        if (ring.Count == 0 || manager.currentHumans >= manager.maxHumans) return null;
        var point = ring[GameRandom.Range(0, ring.Count)];
        var human = Pool.Take(template, point.Position);
        human?.Init(point);
        return human?.Object;
    }
}
