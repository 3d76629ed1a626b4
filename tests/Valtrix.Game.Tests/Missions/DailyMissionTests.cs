/*
 * Checks the daily mission manager: the draw of the day, counting, claims, what is stored and read
 * back, and the row that shows a mission. Start acts as a launch of the game: it replaces the
 * world but keeps the preference store, so with fresh definitions anything that survives must have
 * come from the stored texts. The day comes from _day through the static Today, which a test moves
 * on by changing the field. Progress is kept in the definition objects themselves, so restart
 * tests pass new ones.
 */
using Valtrix.Content.Missions;
using Valtrix.Engine.Core;
using Valtrix.Engine.Storage;
using Valtrix.Game.Core;
using Valtrix.Game.Missions.Daily;
using Valtrix.Game.Missions.Daily.UI;
using Valtrix.TestKit;
using Xunit;

namespace Valtrix.Game.Tests.Missions;

public sealed class DailyMissionTests : IDisposable
{
    private readonly PreferenceStore _prefs = PreferenceStore.InMemory();
    /// <summary>
    /// Replaced by Start, so a manager from an earlier launch belongs to a world already disposed.
    /// </summary>
    private TestWorld _t;
    private DateTime _day = new(2026, 12, 24, 9, 0, 0);

    public DailyMissionTests()
    {
        _t = new TestWorld(preferences: _prefs);
        // The lambda reads _day when it is called, so moving the field on is enough to change the
        // day.
        DailyMissionManager.Today = () => _day;
        // Money is static and would otherwise carry over from another test into the sums checked
        // here.
        GameManager.money = 0;
    }

    public void Dispose()
    {
        DailyMissionManager.Today = () => DateTime.Now;
        _t.Dispose();
    }

    /// <summary>
    /// Unless told otherwise, the mission counts kills of no special kind, up to 10. The id doubles
    /// as the name, and the money reward is the one the tests add up.
    /// </summary>
    private static MissionSO Def(string id, MissionType type = MissionType.KillEnemies, MissionSubType sub = MissionSubType.None, int goal = 10, int money = 100) => new()
    {
        id = id, type = type, subType = sub, goal = goal, missionName = id,
        rewardItems = { new RewardItem(RewardType.Money, money), new RewardItem(RewardType.Exp, 50) },
    };

    /// <summary>A game start: a fresh world on the same preference store, the manager with these definitions.</summary>
    private DailyMissionManager Start(List<MissionSO>? definitions = null)
    {
        // The old world goes first, while the store is still in use, so anything its manager saves
        // on the way out is there for the next one.
        _t.Dispose();
        _t = new TestWorld(preferences: _prefs);
        var defs = definitions ?? DailyMissionCatalog.Daily();
        // The definitions are handed over while the component is being added, so they are in place
        // when it loads or draws.
        return _t.Create("Missions").AddComponent<DailyMissionManager>(m => m.availableMissions = defs);
    }

    private static string[] Ids(DailyMissionManager m) => m.activeMissions.Select(x => x.id).ToArray();

    [Fact]
    public void The_draw_holds_for_the_day_and_a_new_day_draws_again()
    {
        var first = Ids(Start());
        Assert.Equal(3, first.Distinct().Count());
        // Five more launches on the same day must read the list back, order included, and not draw
        // a new one.
        for (int i = 0; i < 5; i++) Assert.Equal(first, Ids(Start()));
        var draws = new HashSet<string>();
        for (int d = 1; d <= 6; d++)
        {
            _day = _day.AddDays(1);
            var ids = Ids(Start());
            Assert.Equal(3, ids.Distinct().Count());
            Assert.Equal(ids, Ids(Start()));
            draws.Add(string.Join(",", ids));
        }
        // Chance may repeat a list on some days, so only one difference among the six is asked
        // for.
        Assert.True(draws.Count > 1, "six new days drew the same list every time");
        // Six days on from the 24th is the 30th, so the stored date has followed the last draw.
        Assert.Equal("20261230", _prefs.GetString(DailyMissionManager.LastMissionDateKey));
    }

    [Fact]
    public void Three_definitions_make_a_permutation_and_fewer_distinct_ones_make_none_without_hanging()
    {
        var three = new List<MissionSO> { Def("a"), Def("b"), Def("c") };
        // Sorted before comparing, because three out of three fixes which missions are drawn but
        // not their order.
        Assert.Equal(new[] { "a", "b", "c" }, Ids(Start(three)).OrderBy(x => x));
        // A new day is needed, or the list stored by the first half would be loaded in place of a
        // draw.
        _day = _day.AddDays(1);
        var a = Def("a");
        // The same object stands in the list twice, so only two different missions exist. Three
        // can never be found, and the draw must give up with an empty list where a retry loop
        // would run for ever.
        var manager = Start(new List<MissionSO> { a, a, Def("b") });
        Assert.Empty(manager.activeMissions);
    }

    [Fact]
    public void Progress_counts_only_its_type_and_sub_type_and_stops_at_the_goal()
    {
        var plain = Def("plain", goal: 10);
        var shotgun = Def("shotgun", sub: MissionSubType.WithShotgun, goal: 10);
        var run = Def("run", MissionType.RunDistance, goal: 10);
        var m = Start(new List<MissionSO> { plain, shotgun, run });
        m.UpdateMission(MissionType.KillEnemies, MissionSubType.WithShotgun, 5);
        // The 5 shotgun kills go to the shotgun mission alone; the plain one does not take them as
        // kills in general.
        Assert.Equal((0, 5, 0), (plain.progress, shotgun.progress, run.progress));
        m.UpdateMission(MissionType.KillEnemies, MissionSubType.None, 8);
        // 8 and 5 make 13, but progress stops at the goal of 10.
        m.UpdateMission(MissionType.KillEnemies, MissionSubType.None, 5);
        Assert.Equal(10, plain.progress);
        Assert.True(plain.isCompleted);
        Assert.Equal(0, GameManager.money); // paid at the claim, not before
    }

    [Fact]
    public void A_claim_pays_the_money_once_and_only_for_a_completed_mission()
    {
        var def = Def("one", goal: 2, money: 750);
        var m = Start(new List<MissionSO> { def, Def("two"), Def("three") });
        Assert.False(m.Claim(def));
        // This also brings the other two to 2 of 10, but only the first has a goal of 2 and can be
        // claimed.
        m.UpdateMission(MissionType.KillEnemies, MissionSubType.None, 2);
        Assert.True(m.Claim(def));
        Assert.False(m.Claim(def));
        Assert.False(m.Claim(def));
        // Of the four claims only the one after completion paid: 750, not 1500.
        Assert.Equal(750, GameManager.money);
    }

    [Fact]
    public void Progress_and_claims_survive_a_restart_on_the_same_day()
    {
        var defs = new List<MissionSO> { Def("one", goal: 4), Def("two", goal: 4), Def("three", goal: 4) };
        var m = Start(defs);
        m.UpdateMission(MissionType.KillEnemies, MissionSubType.None, 3);
        _prefs.WaitForBackgroundSave();
        var fresh = new List<MissionSO> { Def("one", goal: 4), Def("two", goal: 4), Def("three", goal: 4) };
        // The new definitions start at 0, so the 3 found below must come from the store.
        m = Start(fresh);
        Assert.All(m.activeMissions, x => Assert.Equal(3, x.progress));
        // 3 and 1 reach the goal of 4 in all three missions, but only one is claimed, so the next
        // launch must find exactly one claimed.
        m.UpdateMission(MissionType.KillEnemies, MissionSubType.None, 1);
        Assert.True(m.Claim(m.activeMissions[0]));
        m = Start(new List<MissionSO> { Def("one", goal: 4), Def("two", goal: 4), Def("three", goal: 4) });
        var claimed = m.activeMissions.Single(x => x.isClaimed);
        Assert.False(m.Claim(claimed));
        // The refused second claim after the restart must not pay, so the money stays at 100.
        Assert.Equal(100, GameManager.money);
    }

    /// <summary>
    /// The ways a run can end or go on without a mission being completed; in none of them may
    /// metres be lost.
    /// </summary>
    public enum Leaving { Restart, Quit, Background, Waiting }

    [Theory]
    [InlineData(Leaving.Restart)]
    [InlineData(Leaving.Quit)]
    [InlineData(Leaving.Background)]
    [InlineData(Leaving.Waiting)]
    public void Running_metres_are_stored_in_batches_and_none_is_lost(Leaving leaving)
    {
        var defs = new List<MissionSO> { Def("run", MissionType.RunDistance, goal: 1000), Def("two"), Def("three") };
        var m = Start(defs);
        // Lets the manager settle before the stored text is noted as the one to compare with.
        _t.Step();
        string stored = _prefs.GetString(DailyMissionManager.ProgressKey);
        // 20 reports of 10 make 200 metres, far from the goal of 1000, so no completion forces a
        // store.
        for (int i = 0; i < 20; i++)
        {
            m.UpdateMission(MissionType.RunDistance, MissionSubType.None, 10);
            _t.Step();
        }
        Assert.Equal(200, defs[0].progress);
        // Ten metres at a time is not written each time.
        Assert.Equal(stored, _prefs.GetString(DailyMissionManager.ProgressKey));
        // Restart has no case here: nothing happens until Start disposes the world, and that alone
        // must store the metres. For the same reason the check after the switch leaves it out.
        switch (leaving)
        {
            case Leaving.Quit: _t.World.NotifyQuitting(); break;
            case Leaving.Background: _t.World.SendApplicationPause(true); break;
            case Leaving.Waiting: _t.RunFor(DailyMissionManager.StoreEverySeconds + 1f); break;
        }
        if (leaving != Leaving.Restart) Assert.NotEqual(stored, _prefs.GetString(DailyMissionManager.ProgressKey));
        m = Start(new List<MissionSO> { Def("run", MissionType.RunDistance, goal: 1000), Def("two"), Def("three") });
        Assert.Equal(200, m.activeMissions.Single(x => x.id == "run").progress);
    }

    [Fact]
    public void Completing_a_mission_stores_it_at_once()
    {
        var defs = new List<MissionSO> { Def("run", MissionType.RunDistance, goal: 20), Def("two"), Def("three") };
        var m = Start(defs);
        string stored = _prefs.GetString(DailyMissionManager.ProgressKey);
        m.UpdateMission(MissionType.RunDistance, MissionSubType.None, 10);
        // Halfway to the goal of 20 the text is unchanged. The next 10 complete the mission, and
        // it must be stored with no step in between.
        Assert.Equal(stored, _prefs.GetString(DailyMissionManager.ProgressKey));
        m.UpdateMission(MissionType.RunDistance, MissionSubType.None, 10);
        Assert.Contains("\"completed\":true", _prefs.GetString(DailyMissionManager.ProgressKey));
    }

    [Theory]
    [InlineData("one", "two", "three")]
    [InlineData("run_500", "kill-5", "Race1")]
    [InlineData("a \"quoted\" one", "caf\u00e9", "back\\slash")]
    public void The_stored_texts_are_the_serializers_own_and_read_back_after_a_restart(string a, string b, string c)
    {
        // The goals differ so that one report of 2 completes c, stopping at 1, and leaves a and b
        // at 2 of 4. Being a function, it gives new objects for the second launch.
        List<MissionSO> Defs() => new() { Def(a, goal: 4), Def(b, goal: 4), Def(c, goal: 1) };
        var m = Start(Defs());
        m.UpdateMission(MissionType.KillEnemies, MissionSubType.None, 2);
        var done = m.activeMissions.Single(x => x.id == c);
        Assert.True(m.Claim(done));

        // The names and order of these properties make up the expected JSON, which is compared
        // character by character. The third row of ids has quotes, an accented letter and a
        // backslash, all of which the serializer escapes.
        var list = new { missions = m.activeMissions.Select(x => new { id = x.id }).ToArray() };
        var progress = new
        {
            missions = m.activeMissions.Select(x => new { id = x.id, progress = x.progress, completed = x.isCompleted, claimed = x.isClaimed }).ToArray(),
        };
        Assert.Equal(System.Text.Json.JsonSerializer.Serialize(list), _prefs.GetString(DailyMissionManager.DailyMissionsKey));
        Assert.Equal(System.Text.Json.JsonSerializer.Serialize(progress), _prefs.GetString(DailyMissionManager.ProgressKey));

        var order = Ids(m);
        m = Start(Defs());
        Assert.Equal(order, Ids(m));
        Assert.Equal(2, m.activeMissions.Single(x => x.id == a).progress);
        Assert.True(m.activeMissions.Single(x => x.id == c).isClaimed);
    }

    [Fact]
    [Trait(Measurement.Trait, Measurement.Category)]
    public void A_progress_report_writes_its_texts_without_the_serializers_garbage()
    {
        // A run reports every few metres and the reports are stored in batches; each store wrote
        // 1.9 KB when both texts went through the serializer, about 0.6 KB now (the progress text itself).
        var m = Start(DailyMissionCatalog.Daily());
        m.activeMissions = DailyMissionCatalog.Daily().Where(x => x.id is "run_1500" or "fire_1" or "race_1").ToList();
        void Report()
        {
            m.UpdateMission(MissionType.RunDistance, MissionSubType.None, 10);
            // Stores after every report, past the batching, so the figure below is the cost of one
            // store.
            m.StoreIfChanged();
        }
        // A few reports beforehand keep one-time allocations out of the measurement.
        for (int i = 0; i < 5; i++) Report();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 20; i++) Report();
        long perReport = (GC.GetAllocatedBytesForCurrentThread() - before) / 20;
        // The limit lies between the two sizes given above, so going back to the serializer would
        // fail.
        Assert.True(perReport < 900, $"{perReport} bytes a report");
    }

    [Theory]
    [InlineData("not json at all")]
    [InlineData("{\"missions\":[{\"id\":\"u\\uD800\"}]}")]
    [InlineData("{\"missions\":42}")]
    [InlineData("{\"missions\":[{\"id\":\"gone_from_the_game\"}]}")]
    public void A_damaged_or_outdated_stored_list_loads_what_it_can_and_never_throws(string stored)
    {
        // Today's date makes the manager take the stored list for today's and load it; with
        // another date it would draw anew and never read the text.
        _prefs.SetString(DailyMissionManager.LastMissionDateKey, DailyMissionManager.DateText(_day));
        _prefs.SetString(DailyMissionManager.DailyMissionsKey, stored);
        _prefs.SetString(DailyMissionManager.ProgressKey, stored);
        var m = Start(new List<MissionSO> { Def("a"), Def("b"), Def("c") });
        // None of the four texts names a mission that exists here. The list stays empty and is not
        // drawn again.
        Assert.Empty(m.activeMissions);
    }

    [Fact]
    public void A_row_shows_the_claim_button_only_for_a_completed_unclaimed_mission()
    {
        var m = Start(new List<MissionSO> { Def("a", goal: 1), Def("b"), Def("c") });
        var row = _t.Create("Row");
        var button = _t.Create("Claim").AddComponent<Engine.UI.Button>();
        button.Transform.SetParent(row.Transform);
        var item = row.AddComponent<DailyMissionItemUI>(i => i.claimButton = button);
        var a = m.activeMissions.Single(x => x.id == "a");
        item.Setup(a, () => { });
        Assert.False(button.Object.ActiveSelf);
        m.UpdateMission(MissionType.KillEnemies, MissionSubType.None, 1);
        // Setup is called again after each change, because it is what brings the button up to date
        // with the mission.
        item.Setup(a, () => { });
        Assert.True(button.Object.ActiveSelf && button.Interactable);
        item.OnClaim();
        // A double click must pay once: 100 in the end, not 200.
        item.OnClaim();
        item.Setup(a, () => { });
        Assert.False(button.Interactable);
        Assert.Equal(100, GameManager.money);
    }
}
