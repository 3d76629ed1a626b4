/*
 * EnterCheat opens the box and holds time, and UseCheat compares the typed text with the codes.
 * Status codes change health, money, wanted level or the clock directly, or raise the ammo hook.
 * Vehicle codes pass VehicleCheatsAllowed first and then SpawnCheatVehicle, which checks for free
 * space, creates the copy and hands it to the traffic manager if there is one.
 */
using System.Numerics;
using Valtrix.Engine.Core;
using Valtrix.Engine.Diagnostics;
using Valtrix.Engine.Timing;

namespace Valtrix.Game.Core;

// The cheat box and the vehicles it spawns.
public sealed partial class GameManager
{
    public const float CheatSpawnDistance = 6f;
    public const float CheatSpawnHeight = 2f;
    public const float CheatSpawnClearance = 4f;
    public const string CantSpawnMessage = "Can't spawn right now";
    public const string CodeAcceptedText = "Code accepted";
    public const string UnknownCodeText = "Unknown code";

    /// <summary>The codes, in the order they are tested; the six vehicle codes end the list.</summary>
    public static class CheatCodes
    {
        public const string Health = "VITALSPARKRENEW";
        public const string Money = "GOLDENPOCKET";
        public const string ClearWanted = "QUIETSTREETS";
        public const string MaxWanted = "SIRENSEVERYWAY";
        public const string Ammo = "PACKTHEARSENAL";
        public const string Sunrise = "SUNRISENOW";

        /// <summary>
        /// A code's position here is the index into cheatVehicles, so the two must keep the same
        /// order.
        /// </summary>
        public static readonly string[] Vehicles =
        {
            "HAILTAXIS", "MUSCLECARWITHBLOWER", "QUICKSHADOWS", "ROUGHTERRAINRIDER", "ROTORSINTHESKY", "HEAVYTRACKEDBEAST",
        };
    }

    public void EnterCheat()
    {
        if (Health <= 0f) return;
        HoldTimeForPause();
        menuCheats?.SetActive(true);
        UiFocus.ShowCursor(true);
        UiFocus.Select(inputCheats);
    }

    /// <summary>Bound to the cheat box's input field. Leaves the box open and time stopped; false for an unknown code.</summary>
    public bool UseCheat(string? text)
    {
        // Matching is exact, including case and spaces.
        if (string.IsNullOrEmpty(text)) return false;
        if (text == CheatCodes.Health) Health = 100f;
        // Only ever raises the balance: 999999 becomes 1000000, while a larger sum is left alone.
        if (text == CheatCodes.Money && money <= 999999) Money = 1000000;
        if (text == CheatCodes.ClearWanted) Wanted = 0f;
        if (text == CheatCodes.MaxWanted) Wanted = 5f;
        if (text == CheatCodes.Ammo) GameServicesHooks.RaiseAmmoCheat();
        // Only the time is set here. The lamps follow at the clock's next UpdateCycle, since 0.4
        // lies past DawnStart.
        if (text == CheatCodes.Sunrise && dayNightCtrl != null) dayNightCtrl.currentTimeOfDay = 0.4f;

        int vehicle = Array.IndexOf(CheatCodes.Vehicles, text);
        if (vehicle >= 0 && VehicleCheatsAllowed()) SpawnCheatVehicle(vehicle);
        // True means the code is known, not that it had an effect: a vehicle code refused for
        // being indoors still returns true.
        return vehicle >= 0 || IsStatusCode(text);
    }

    private static bool IsStatusCode(string text) => text is CheatCodes.Health or CheatCodes.Money or CheatCodes.ClearWanted
        or CheatCodes.MaxWanted or CheatCodes.Ammo or CheatCodes.Sunrise;

    /// <summary>
    /// Cheats may exceed the traffic limit by four: with a maximum of 20, a spawn is allowed up to
    /// 23 counted vehicles and refused at 24.
    /// </summary>
    private static bool VehicleCheatsAllowed()
    {
        if (inCar || inHouse) return false;
        var traffic = GameServicesHooks.Traffic;
        // Without a traffic manager there is no population limit to respect.
        return traffic == null || traffic.CurrentVehicles < traffic.MaxVehicles + 4;
    }

    /// <summary>
    /// Checks the player, template and space itself, but not the rules in VehicleCheatsAllowed; a
    /// direct caller must apply those.
    /// </summary>
    public void SpawnCheatVehicle(int index)
    {
        if (player == null || player.Object.IsDestroyed)
        {
            DebugLog.LogWarning("SpawnCheatVehicle: no player to spawn beside.");
            return;
        }
        if (index < 0 || index >= cheatVehicles.Length || cheatVehicles[index] == null)
        {
            DebugLog.LogWarning($"SpawnCheatVehicle: no vehicle template at {index}.");
            return;
        }
        Vector3 spawn = player.Position + player.Forward * CheatSpawnDistance + Vector3.UnitY * CheatSpawnHeight;
        // Facing level, the centre is about 6.3 from the player's position (6 ahead, 2 up), which
        // leaves that point some 2.3 outside the tested sphere.
        if (Engine.Physics.Physics.CheckSphere(spawn, CheatSpawnClearance, SceneContract.GameLayers.SpawnSpaceMask))
        {
            ShowBrief(CantSpawnMessage);
            return;
        }
        var vehicle = SceneObject.Instantiate(cheatVehicles[index]!, spawn, Quaternion.Identity);
        AiVehicleCreated = vehicle;
        var traffic = GameServicesHooks.Traffic;
        // Counted only after the space test has passed, so a refused spawn leaves the population
        // unchanged.
        traffic?.CountVehicleIn(vehicle);
        vehicle.Name = SceneContract.Names.AIVehicle;
        // A template kept inactive in the scene gives an inactive copy; a spawned car must be there.
        vehicle.SetActive(true);
        traffic?.ParkSpawnedVehicle(vehicle);
    }
}
