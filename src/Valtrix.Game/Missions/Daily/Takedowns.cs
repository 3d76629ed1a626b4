using Valtrix.Engine.Core;
using Valtrix.Game.Combat.Weapons;
using Valtrix.Game.Core;

namespace Valtrix.Game.Missions.Daily;

/// <summary>
/// A takedown for the daily missions: every one counts, and one made on foot with the shotgun or the
/// sniper rifle in hand also counts for the missions that ask for that weapon.
/// </summary>
public static class Takedowns
{
    public static void Report()
    {
        var missions = DailyMissionManager.Instance;
        if (missions == null) return;
        missions.UpdateMission(MissionType.KillEnemies, MissionSubType.None, 1);
        if (GameManager.inCar) return;
        var weapon = SceneObject.FindWithTag(SceneContract.GameTags.Player)?.GetComponent<WeaponsHandler>()?.selectedWeapon ?? 0;
        var sub = weapon switch
        {
            WeaponSlots.Shotgun => MissionSubType.WithShotgun,
            WeaponSlots.Sniper => MissionSubType.WithSniper,
            _ => MissionSubType.None,
        };
        if (sub != MissionSubType.None) missions.UpdateMission(MissionType.KillEnemies, sub, 1);
    }
}
