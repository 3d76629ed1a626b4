/*
 * Checks the static analytics methods of Constant by calling them and reading what reached the
 * recording analytics of a ServicesFixture: event names, parameter order, value kinds, counters,
 * user properties and coloured log lines. Each test builds its own fixture before its first
 * Constant call, since those calls take no target of their own. The kill count and the best
 * mission are kept in the fixture's Prefs, so the order of calls inside a test decides the numbers
 * it expects.
 */
using Valtrix.Game.Services.Analytics;
using Valtrix.TestKit;
using Xunit;

namespace Valtrix.Game.Tests.Services.Analytics;

public class ConstantTests
{
    /// <summary>
    /// The calls are stored as delegates because the rows are built before the test body creates
    /// its fixture; run here, they would have nothing to record them.
    /// </summary>
    public static TheoryData<Action, string, string[]> Catalogue => new()
    {
        { () => Constant.LogMissionStart("fire_quest"), "mission_start", new[] { "game_id", "mission_id" } },
        { () => Constant.LogMissionEnd("fire_quest", "42"), "mission_end", new[] { "game_id", "mission_id", "duration" } },
        { () => Constant.LogVehicleEnd("Car(Clone)", "12"), "vehicle_end", new[] { "vehicle_name", "duration", "npc_kill_number" } },
        { () => Constant.LogGameQuit("30"), "game_quit", new[] { "game_id", "duration" } },
        { () => Constant.LogBreakTimeShow("125"), "break_time_show", new[] { "break_time_id", "duration" } },
        { () => Constant.LogBtnAdUnlock("car", "Lambo"), "btn_ad_unlock", new[] { "item_type", "item_name" } },
        { () => Constant.LogDialogShow("kill_joker"), "dialog_show", new[] { "game_id", "mission_id" } },
        { () => Constant.InterShow("gameover"), "zumek_inter_show", new[] { "location" } },
        { () => Constant.RewardFinish("x2"), "zumek_rw_finish", new[] { "location", "button_name" } },
        { () => Constant.LogWeaponEquip("3"), "weapon_equip", new[] { "weapon_name" } },
        { () => Constant.LogKillNPC(), "kill_npc", Array.Empty<string>() },
        { () => Constant.OpenAppShow(), "ad_oaa_show", Array.Empty<string>() },
    };

    [Theory]
    [MemberData(nameof(Catalogue))]
    public void Events_carry_their_parameters_in_order(Action send, string name, string[] parameters)
    {
        using var f = new ServicesFixture();
        send();
        // Filtering by name lets a call send other events as well, while Single still fails if the
        // named event is missing or sent twice.
        var e = Assert.Single(f.Analytics.Events, x => x.Name == name);
        Assert.Equal(parameters, e.Parameters.Select(p => p.Name));
    }

    [Fact]
    public void Counters_start_at_zero_and_dialog_events_reset_the_game_counter()
    {
        using var f = new ServicesFixture();
        Constant.LogGameStart();
        Constant.LogGameStart();
        Constant.LogGameFail();
        Constant.LogBreakTimeShow("60");
        Constant.LogBreakTimeClose();
        Assert.Equal(new[] { "0", "1" }, f.Events("game_start").Select(e => ServicesFixture.Param(e, "game_id")));
        // Two starts have already used ids 0 and 1, yet game_fail reports 0: it does not carry on
        // from the starts.
        Assert.Equal("0", ServicesFixture.Param(f.Last("game_fail"), "game_id"));
        Assert.Equal("0", ServicesFixture.Param(f.Last("break_time_show"), "break_time_id"));
        // The show was sent with id 0 and the close with 1, so the two events of one break do not
        // share an id.
        Assert.Equal("1", ServicesFixture.Param(f.Last("break_time_close"), "break_time_id"));

        Constant.LogBtnDialogShow("kill_joker");
        Assert.Equal("0", ServicesFixture.Param(f.Last("btn_dialog_show"), "game_id"));
        Constant.LogMissionStart("kill_joker");
        Assert.Equal("1", ServicesFixture.Param(f.Last("mission_start"), "game_id"));
    }

    [Fact]
    public void Vehicle_end_sends_the_kill_count_as_a_number_then_clears_it()
    {
        using var f = new ServicesFixture();
        f.Prefs.SetInt("npc_kill_number", 3);
        Constant.LogVehicleEnd("Car", "10");
        Constant.LogVehicleEnd("Car", "5");
        var ends = f.Events("vehicle_end");
        // Index 2 is npc_kill_number, after vehicle_name and duration, so this relies on the order
        // checked in the catalogue.
        var first = ends[0].Parameters[2];
        Assert.Equal(Platform.Analytics.AnalyticsValueKind.Integer, first.Kind);
        Assert.Equal(3, first.Integer);
        Assert.Equal(0, ends[1].Parameters[2].Integer);
    }

    [Fact]
    public void Mission_end_records_the_best_mission_and_user_properties_follow()
    {
        using var f = new ServicesFixture();
        Constant.UpdateUserProperties();
        Assert.Equal("1", f.Analytics.UserProperties["best_game"]);
        Constant.LogMissionEnd("fire_quest", "33");
        Assert.Equal("fire_quest", f.Prefs.GetString("best_mission"));
        Assert.Equal("fire_quest", f.Analytics.UserProperties["best_mission"]);
        Constant.IncrementGameId();
        Constant.IncrementInterCount();
        // The fresh store already published 1, so one increment of the game id leaves this value
        // where it was.
        Assert.Equal("1", f.Analytics.UserProperties["best_game"]);
        Assert.Equal("1", f.Analytics.UserProperties["inter_count"]);
    }

    [Fact]
    public void Echo_lines_use_the_event_colour_and_their_own_forms()
    {
        using var f = new ServicesFixture();
        using var log = new LogCapture();
        Constant.RewardShow("x2");
        Constant.LogVehicleStart("Bike");
        Assert.Contains("<color=#66ffaa>zumek_rw_show|x2|</color>", log.Lines);
        Assert.Contains("<color=#66ffaa>vehicle_start_Bike</color>", log.Lines);
    }
}
