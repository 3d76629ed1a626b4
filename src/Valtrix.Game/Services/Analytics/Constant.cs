/*
 * Turns gameplay and ad moments into analytics events and keeps the related counters in
 * Preferences. The public methods fix the event and parameter names; private helpers, one for each
 * recurring event shape, send the event, write a debug echo line and in several cases finish with
 * UpdateUserProperties. The class has no fields: its state is the stored keys, and some are
 * shared. The key game_start in particular is advanced by mission events and LogGameStart and set
 * to zero by dialog events. PlatformServices.Current must be set before anything is sent.
 */
using System.Globalization;
using Valtrix.Engine.Storage;
using Valtrix.Platform;
using Valtrix.Platform.Analytics;

namespace Valtrix.Game.Services.Analytics;

/// <summary>
/// The analytics catalogue: every gameplay and ad event goes through one of these. Event names,
/// parameter names and orders, counter keys and user-property names are shared with the
/// analytics back end and must not change.
/// </summary>
public static class Constant
{
    /// <summary>
    /// Looked up on each use rather than kept, so an event goes to the services that are current at
    /// that moment.
    /// </summary>
    private static IAnalytics Analytics => PlatformServices.Current.Analytics;

    /// <summary>
    /// The invariant culture keeps the device's language from altering the text sent.
    /// </summary>
    private static string Text(int value) => value.ToString(CultureInfo.InvariantCulture);

    private static void Send(string name) => Analytics.LogEvent(name);

    private static void Send(string name, ReadOnlySpan<AnalyticsParameter> parameters) => Analytics.LogEvent(name, parameters);

    /// <summary>
    /// A null value becomes empty text, so the parameter is still sent and the event keeps its full
    /// set.
    /// </summary>
    private static AnalyticsParameter P(string name, string? value) => new(name, value ?? "");

    // Shared primitives.

    /// <summary>First call for a key stores <paramref name="value"/> and returns it; later calls add one.</summary>
    public static int IncrementData(string key, int value)
    {
        // The test is for the key, not its value, so a stored 0 counts as present. LogGameQuit,
        // which passes 0, therefore sends 0, then 1, then 2.
        if (Preferences.HasKey(key))
        {
            int next = Preferences.GetInt(key, 0) + 1;
            Preferences.SetInt(key, next);
            Preferences.SaveInBackground();
            return next;
        }
        Preferences.SetInt(key, value);
        return value;
    }

    /// <summary>
    /// Resends five properties from what Preferences holds now, so a caller must store a new value
    /// before calling this for it to be included.
    /// </summary>
    public static void UpdateUserProperties()
    {
        string bestMission = Preferences.GetString("best_mission", "0");
        // The fallback of 1 equals what the first IncrementGameId stores (0 + 1), so the property
        // reads 1 both before and after that call.
        int bestGame = Preferences.GetInt("game_id", 1);
        int banner = Preferences.GetInt("banner_count", 0);
        int inter = Preferences.GetInt("inter_count", 0);
        int reward = Preferences.GetInt("reward_count", 0);
        var a = Analytics;
        a.SetUserProperty("best_mission", bestMission);
        a.SetUserProperty("best_game", Text(bestGame));
        a.SetUserProperty("banner_count", Text(banner));
        a.SetUserProperty("inter_count", Text(inter));
        a.SetUserProperty("reward_count", Text(reward));
        DebugHelper.Log(string.Format(CultureInfo.InvariantCulture,
            "User Properties Updated: best_mission={0}, best_game={1}, banner_count={2}, inter_count={3}, reward_count={4}",
            bestMission, bestGame, banner, inter, reward));
    }

    /// <summary>
    /// The new id replaces the stored one without any comparison, so the property follows the
    /// latest call. A null id is stored as empty text.
    /// </summary>
    public static void SetBestMission(string missionId)
    {
        missionId ??= "";
        Preferences.SetString("best_mission", missionId);
        Preferences.SaveInBackground();
        Analytics.SetUserProperty("best_mission", missionId);
        DebugHelper.Log("Updated best_mission: " + missionId);
    }

    /// <summary>
    /// The number is stored under game_id but published as best_game; UpdateUserProperties uses the
    /// same pair of names.
    /// </summary>
    public static void IncrementGameId()
    {
        int value = Preferences.GetInt("game_id", 0) + 1;
        Preferences.SetInt("game_id", value);
        Preferences.SaveInBackground();
        Analytics.SetUserProperty("best_game", Text(value));
        DebugHelper.Log("Updated best_game: " + Text(value));
    }

    /// <summary>
    /// InterShow, RewardShow and BannerShow send events without touching these counters, so a
    /// caller that wants a show counted must call here as well.
    /// </summary>
    public static void IncrementInterCount() => IncrementCounter("inter_count");
    public static void IncrementRewardCount() => IncrementCounter("reward_count");
    public static void IncrementBannerCount() => IncrementCounter("banner_count");

    /// <summary>
    /// The key doubles as the user-property name, so it has to match the names in
    /// UpdateUserProperties. A missing key counts as 0 and becomes 1.
    /// </summary>
    private static void IncrementCounter(string key)
    {
        int value = Preferences.GetInt(key, 0) + 1;
        Preferences.SetInt(key, value);
        Preferences.SaveInBackground();
        Analytics.SetUserProperty(key, Text(value));
        DebugHelper.Log("Updated " + key + ": " + Text(value));
    }

    /// <summary>
    /// A missing key reads as 0 and gives false; SetRate stores the 1 that makes this true.
    /// </summary>
    public static bool IsRate() => Preferences.GetInt("rate", 0) > 0;

    public static void SetRate() => Preferences.SetInt("rate", 1);

    // The event catalogue.

    public static void LogFirebaseEvent(string eventName)
    {
        Send(eventName ?? "");
        DebugHelper.LogFirebaseEvent(eventName ?? "");
    }

    /// <summary>One text parameter per pair, in list order; no echo line.</summary>
    public static void LogFirebaseEvent(string eventName, IReadOnlyList<KeyValuePair<string, string>> params1)
    {
        // A null list gives an empty array, so the loop does not run and the event goes out
        // without parameters. That is what permits the null-forgiving params1 below.
        var ps = new AnalyticsParameter[params1?.Count ?? 0];
        for (int i = 0; i < ps.Length; i++) ps[i] = P(params1![i].Key, params1[i].Value);
        Send(eventName ?? "", ps);
    }

    /// <summary>
    /// Unlike IncrementData, a missing key yields 1 here, not 0. The number is also 1 right after a
    /// dialog event has set the counter to zero.
    /// </summary>
    private static int NextMissionGameId()
    {
        int id = Preferences.GetInt("game_start", 0) + 1;
        Preferences.SetInt("game_start", id);
        Preferences.SaveInBackground();
        return id;
    }

    public static void LogMissionStart(string missionId) => MissionEvent("mission_start", missionId, null);

    public static void LogMissionDecline(string missionId) => MissionEvent("mission_decline", missionId, null);

    /// <summary>
    /// Null is how MissionEvent recognises an event without a duration, so a missing duration is
    /// turned into empty text to keep the parameter.
    /// </summary>
    public static void LogMissionEnd(string missionId, string duration) => MissionEvent("mission_end", missionId, duration ?? "");

    /// <summary>
    /// The counter is advanced before sending: with 4 stored, the event carries 5 and 5 stays
    /// stored. A non-null duration selects the mission-end form, which also records the mission.
    /// </summary>
    private static void MissionEvent(string name, string missionId, string? duration)
    {
        string gameId = Text(NextMissionGameId());
        if (duration == null)
        {
            Send(name, [P("game_id", gameId), P("mission_id", missionId)]);
            DebugHelper.LogFirebaseEvent(name);
        }
        else
        {
            Send(name, [P("game_id", gameId), P("mission_id", missionId), P("duration", duration)]);
            // Must come before UpdateUserProperties below, which reads best_mission back from
            // Preferences and would otherwise publish the previous mission.
            SetBestMission(missionId);
            DebugHelper.LogFirebaseEvent(name + "|" + duration);
        }
        UpdateUserProperties();
    }

    public static void LogWeaponEmpty(string weapon_name) => OneParameter("weapon_empty", "weapon_name", weapon_name);
    public static void LogWeaponEquip(string weapon_name) => OneParameter("weapon_equip", "weapon_name", weapon_name);
    public static void LogWeaponEnd(string weapon_name) => OneParameter("weapon_end", "weapon_name", weapon_name);
    public static void LogBtnVehicleClick(string vehicle_name) => OneParameter("btn_vehicle_click", "vehicle_name", vehicle_name);
    public static void LogBtnVehicleShow(string vehicle_name) => OneParameter("btn_vehicle_show", "vehicle_name", vehicle_name);

    /// <summary>
    /// Has the shape of OneParameter, but the echo line also carries the vehicle name, for example
    /// vehicle_start_tank.
    /// </summary>
    public static void LogVehicleStart(string vehicle_name)
    {
        Send("vehicle_start", [P("vehicle_name", vehicle_name)]);
        DebugHelper.LogFirebaseEvent("vehicle_start_" + vehicle_name);
        UpdateUserProperties();
    }

    public static void LogVehicleEnd(string vehicle_name, string duration)
    {
        int kills = Preferences.GetInt("npc_kill_number", 0);
        // The kill count is sent as a number, while parameters built with P are text.
        Send("vehicle_end", [P("vehicle_name", vehicle_name), P("duration", duration), new AnalyticsParameter("npc_kill_number", (long)kills)]);
        DebugHelper.LogFirebaseEvent("vehicle_end_|" + vehicle_name + "|" + duration + "|" + Text(kills));
        UpdateUserProperties();
        // Reset only after the count has been read and sent, so the next vehicle_end reports kills
        // stored since this one.
        Preferences.SetInt("npc_kill_number", 0);
        Preferences.SaveInBackground();
    }

    /// <summary>
    /// The echo line holds only the event name; the value is found in the event itself.
    /// </summary>
    private static void OneParameter(string name, string parameter, string? value)
    {
        Send(name, [P(parameter, value)]);
        DebugHelper.LogFirebaseEvent(name);
        UpdateUserProperties();
    }

    /// <summary>
    /// Sends the event alone; npc_kill_number, which LogVehicleEnd reports, is not changed here.
    /// </summary>
    public static void LogKillNPC()
    {
        Send("kill_npc");
        DebugHelper.LogFirebaseEvent("kill_npc");
    }

    public static void LogGameStart()
    {
        // The very first start sends 0. The counter is shared with the mission events, so a start
        // that follows a mission event numbered 3 sends 4.
        string id = Text(IncrementData("game_start", 0));
        Send("game_start", [P("game_id", id)]);
        DebugHelper.LogFirebaseEvent("game_start" + id);
        UpdateUserProperties();
    }

    public static void LogGameReStart() => CounterEvent("game_restart", "game_restart");

    public static void LogGameFail() => CounterEvent("game_fail", "game_fail");

    /// <summary>
    /// The id counts from 0: the first restart sends 0 and the second sends 1. Event name and
    /// storage key are separate arguments, so one can differ from the other.
    /// </summary>
    private static void CounterEvent(string name, string key)
    {
        string id = Text(IncrementData(key, 0));
        Send(name, [P("game_id", id)]);
        DebugHelper.LogFirebaseEvent(name);
        UpdateUserProperties();
    }

    public static void LogGameQuit(string duration)
    {
        string id = Text(IncrementData("game_quit", 0));
        Send("game_quit", [P("game_id", id), P("duration", duration)]);
        DebugHelper.LogFirebaseEvent("game_quit");
        UpdateUserProperties();
    }

    public static void LogBreakTimeShow(string duration)
    {
        string id = Text(IncrementData("start_break_time", 0));
        Send("break_time_show", [P("break_time_id", id), P("duration", duration)]);
        DebugHelper.LogFirebaseEvent("break_time_show|" + id + "|" + duration);
    }

    public static void LogBreakTimeClose()
    {
        string id = Text(IncrementData("start_break_time", 0));
        Send("break_time_close", [P("break_time_id", id)]);
        DebugHelper.LogFirebaseEvent("break_time_close");
    }

    public static void LogAdUnlock(string item_type, string item_name) => ItemEvent("ad_unlock_item", item_type, item_name);
    public static void LogBtnAdUnlockClick(string item_type, string item_name) => ItemEvent("btn_ad_unlock_click", item_type, item_name);
    public static void LogBtnAdUnlock(string item_type, string item_name) => ItemEvent("btn_ad_unlock", item_type, item_name);

    /// <summary>
    /// Both parameters are sent even when null, as empty text, in the order type then name.
    /// </summary>
    private static void ItemEvent(string name, string? itemType, string? itemName)
    {
        Send(name, [P("item_type", itemType), P("item_name", itemName)]);
        DebugHelper.LogFirebaseEvent(name);
        UpdateUserProperties();
    }

    public static void LogBtnDialogShow(string missionId) => DialogEvent("btn_dialog_show", missionId);
    public static void LogBtnDialogClick(string missionId) => DialogEvent("btn_dialog_click", missionId);
    public static void LogDialogShow(string missionId) => DialogEvent("dialog_show", missionId);

    private static void DialogEvent(string name, string? missionId)
    {
        // Restarts the mission numbering, so the next mission event sends 1. The literal "0" sent
        // below matches the value stored here, and the two must change together.
        Preferences.SetInt("game_start", 0);
        Send(name, [P("game_id", "0"), P("mission_id", missionId)]);
        // The parts are joined without a separator: dialog_show for mission 12 is echoed as
        // dialog_show012.
        DebugHelper.LogFirebaseEvent(name + "0" + missionId);
    }

    // Interstitial and rewarded funnels.

    public static void InterShowReady(string location) => InterEvent("zumek_inter_show_ready", location);
    public static void InterShow(string location) => InterEvent("zumek_inter_show", location);
    public static void InterClick(string location) => InterEvent("zumek_inter_click", location);
    public static void InterFinish(string location) => InterEvent("zumek_inter_finish", location);
    public static void InterFailed(string location) => InterEvent("zumek_inter_failed", location);

    /// <summary>
    /// The echo line puts a bar before the location, for example zumek_inter_show|shop; a null
    /// location leaves the bar at the end.
    /// </summary>
    private static void InterEvent(string name, string? location)
    {
        Send(name, [P("location", location)]);
        DebugHelper.LogFirebaseEvent(name + "|" + location);
    }

    public static void RewardShowReady(string location, string? button = null) => RewardEvent("zumek_rw_show_ready", location, button);
    public static void RewardShow(string location, string? button = null) => RewardEvent("zumek_rw_show", location, button);
    public static void RewardClick(string location, string? button = null) => RewardEvent("zumek_rw_click", location, button);
    public static void RewardFinish(string location, string? button = null) => RewardEvent("zumek_rw_finish", location, button);
    public static void RewardFailed(string location, string? button = null) => RewardEvent("zumek_rw_failed", location, button);

    /// <summary>
    /// The parameter button_name is sent even without a button. RewardCompare passes only a
    /// location, so its events carry empty text there.
    /// </summary>
    private static void RewardEvent(string name, string? location, string? button)
    {
        Send(name, [P("location", location), P("button_name", button)]);
        DebugHelper.LogFirebaseEvent(name + "|" + location + "|" + button);
    }

    // Banner and app-open.

    public static void BannerShowReady() => Plain("ad_banner_show_ready");
    public static void BannerShowNotReady() => Plain("ad_banner_show_notready");
    public static void BannerShow() => Plain("ad_banner_show");
    public static void BannerClick() => Plain("ad_banner_click");
    public static void OpenAppShowReady() => Plain("ad_oaa_show_ready");
    public static void OpenAppShowNotReady() => Plain("ad_oaa_show_notready");
    public static void OpenAppShow() => Plain("ad_oaa_show");
    public static void OpenAppClick() => Plain("ad_oaa_click");

    /// <summary>
    /// Serves events without parameters. It stores nothing and leaves the user properties as last
    /// published.
    /// </summary>
    private static void Plain(string name)
    {
        Send(name);
        DebugHelper.LogFirebaseEvent(name);
    }
}
