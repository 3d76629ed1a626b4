using System.Numerics;
using Valtrix.Engine.Audio;
using Valtrix.Engine.Core;
using Valtrix.Engine.Mathematics;
using Valtrix.Engine.Physics;
using Valtrix.Engine.Rendering;
using Valtrix.Engine.Timing;
using Valtrix.Game.Core;
using Valtrix.Game.Missions.Dialogs;
using Valtrix.Game.Player;
using Valtrix.Game.Services.Analytics;
using Valtrix.Game.Vehicles;

namespace Valtrix.Game.Missions.Quests;

/// <summary>
/// The fire truck's job and its water cannon. Getting in offers a random fire that still burns;
/// while the player drives and holds the water button the cannon sprays, turning to the fire once
/// the truck is close. The water is a reach from the nozzle while it runs, not a volume standing
/// on the truck: nobody swims in it, and a truck parked beside a fire puts out nothing.
/// </summary>
public sealed class QuestFireTrucks : Behaviour
{
    public const string OfferTitle = "Mission";
    public const string OfferText = "There is a fire nearby. Please put it out, and you will receive money.";
    public const string OfferReward = "$1000";
    /// <summary>How close the truck must be for the cannon to turn to the fire, and how far the water carries.</summary>
    public const float AimRange = 25f;

    public SceneObject? waterJet;
    public SceneObject? waterFx;
    public ParticleSystem? water;
    public FireObject? obj;
    public AIVehicle? aiVehicle;
    /// <summary>Every fire of the city; shared by all trucks.</summary>
    public List<FireObject> fireObjs = new();
    public MissionTarget? pathDraw;
    public AudioSource? waterSound, siren;

    /// <summary>Layers the water can meet a fire on.</summary>
    public int fireMask = 1 << Layers.IgnoreRaycast;

    [NonSerialized] private readonly List<FireObject> _candidates = new();
    [NonSerialized] private readonly List<RaycastHit> _hits = new(8);
    [NonSerialized] private bool _spraying;

    public bool IsSpraying => _spraying;

    protected override void OnCreate() => aiVehicle ??= Object.GetComponent<AIVehicle>();

    /// <summary>The player has just sat down in this truck.</summary>
    public void OnPlayerEnterCar()
    {
        var running = RunningFire();
        if (running != null)
        {
            // One fire at a time: the one burning is the job, and the way there is shown again.
            obj = running;
            if (pathDraw != null) pathDraw.destination = running.pathPoint;
            return;
        }
        _candidates.Clear();
        foreach (var f in fireObjs)
            if (f != null && !f.isCompleted) _candidates.Add(f);
        if (_candidates.Count == 0) return;
        var offer = MissionController.instance;
        if (offer == null || offer.IsOpen) return;
        obj = _candidates[GameRandom.Range(0, _candidates.Count)];
        offer.Init(OfferTitle, OfferText, OfferReward, null, OnAccept, FireObject.MissionId, false);
    }

    private FireObject? RunningFire()
    {
        foreach (var f in fireObjs)
            if (f != null && f.IsBurning) return f;
        return null;
    }

    private void OnAccept()
    {
        var fire = obj;
        if (fire == null || fire.isCompleted) return;
        fire.Object.SetActive(true);
        Constant.LogMissionStart(FireObject.MissionId);
        if (pathDraw != null) pathDraw.destination = fire.pathPoint;
    }

    protected override void OnUpdate()
    {
        bool driven = aiVehicle != null && aiVehicle.vehicleStatus == AIVehicle.VehicleStatus.Player;
        var input = MyPlayerInput.instance;
        bool hold = driven && input != null && input.isWater;
        if (hold)
        {
            if (water != null && !water.IsPlaying) water.Play();
            if (waterSound != null && !waterSound.IsPlaying) waterSound.Play();
            if (obj != null && waterJet != null && obj.IsBurning
                && Vector3.DistanceSquared(Transform.Position, obj.Transform.Position) <= AimRange * AimRange)
                waterJet.Transform.LookAt(obj.Transform.Position, VectorX.Up);
        }
        else if (water != null && water.IsPlaying)
        {
            // Also when the driver got out with the button down: the cannon never runs unattended.
            water.Stop();
            waterSound?.Stop();
        }
        _spraying = hold;

        bool call = driven && obj != null && obj.IsBurning;
        if (siren != null && call != siren.IsPlaying)
        {
            if (call) siren.Play();
            else siren.Stop();
        }
    }

    protected override void OnFixedUpdate()
    {
        if (!_spraying || waterJet == null) return;
        var nozzle = waterJet.Transform;
        Physics.RaycastAll(nozzle.Position, nozzle.Forward, _hits, AimRange, fireMask, QueryTriggerInteraction.Collide);
        for (int i = 0; i < _hits.Count; i++)
        {
            var fire = _hits[i].Collider?.Object.GetComponent<FireObject>();
            if (fire == null || !fire.IsBurning) continue;
            fire.Douse(Time.DeltaTime);
            break;
        }
    }
}
