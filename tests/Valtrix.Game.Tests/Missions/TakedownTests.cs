/*
 * Checks how reported takedowns are credited to daily kill missions. The test switches the
 * selected weapon and the in-car flag between calls to Takedowns.Report, then reads each mission's
 * progress. The report takes no arguments, so the weapon and flag must be set before it.
 */
using Valtrix.Game.Combat.Weapons;
using Valtrix.Game.Core;
using Valtrix.Game.Missions.Daily;
using Valtrix.Game.Tests.Combat;
using Xunit;

namespace Valtrix.Game.Tests.Missions;

public sealed class TakedownTests : IDisposable
{
    private readonly CombatFixture _f = new();

    public void Dispose() => _f.Dispose();

    [Fact]
    public void A_takedown_counts_for_any_weapon_and_for_the_shotgun_or_sniper_only_when_that_is_in_hand_on_foot()
    {
        // The goal of 9 is above the five takedowns reported, so no mission completes midway.
        static MissionSO Kills(string id, MissionSubType sub) => new() { id = id, type = MissionType.KillEnemies, subType = sub, goal = 9, missionName = id };
        // Three definitions: the day's draw takes all three.
        var missions = _f.Test.Create("Missions").AddComponent<DailyMissionManager>(m => m.availableMissions = new()
        {
            Kills("any", MissionSubType.None), Kills("shotgun", MissionSubType.WithShotgun), Kills("sniper", MissionSubType.WithSniper),
        });
        _f.Test.Step();
        int Progress(string id) => missions.activeMissions.Single(m => m.id == id).progress;

        _f.Weapons.selectedWeapon = WeaponSlots.Shotgun;
        Takedowns.Report();
        Takedowns.Report();
        _f.Weapons.selectedWeapon = WeaponSlots.Sniper;
        Takedowns.Report();
        _f.Weapons.selectedWeapon = WeaponSlots.Pistol;
        Takedowns.Report();
        _f.Weapons.selectedWeapon = WeaponSlots.Shotgun;
        GameManager.inCar = true; // run over from a car with the shotgun still selected
        Takedowns.Report();
        // The flag is static, so it is cleared before the checks, where a failure would skip the
        // reset.
        GameManager.inCar = false;

        // Five reports: two with the shotgun, one sniper, one pistol and one from the car, which
        // counts only for "any".
        Assert.Equal(5, Progress("any"));
        Assert.Equal(2, Progress("shotgun"));
        Assert.Equal(1, Progress("sniper"));
    }
}
