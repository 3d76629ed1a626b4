/*
 * Builds the daily missions screen on a HUD canvas and works it as a player would, through its
 * buttons, the Cancel input, a pause and death, checking the window, the control lock, the
 * messages and the mark on the button. Start can be called again inside a test: it throws the old
 * fixture away and builds a new one on the same preference store, which acts as a restart of the
 * game. The clock, the lock and the health are static, so Dispose puts them back for later tests.
 */
using Valtrix.Content.Missions;
using Valtrix.Engine.Core;
using Valtrix.Engine.Storage;
using Valtrix.Engine.UI;
using Valtrix.Game.Core;
using Valtrix.Game.Missions.Daily;
using Valtrix.Game.Missions.Daily.UI;
using Valtrix.Game.Tests.Core;
using Xunit;

namespace Valtrix.Game.Tests.Missions;

/// <summary>The daily list over the city: its window, the word when a mission is done, the mark on its button.</summary>
public sealed class DailyMissionListTests : IDisposable
{
    private readonly PreferenceStore _prefs = PreferenceStore.InMemory();
    private CoreFixture _f = null!;
    private SceneObject _canvas = null!;
    private SceneObject _list = null!;
    private DailyMissionManager _missions = null!;

    public DailyMissionListTests()
    {
        // Fixed before Start, because the manager built there draws its missions for the day this
        // returns.
        DailyMissionManager.Today = () => new DateTime(2026, 12, 24, 9, 0, 0);
        Start();
    }

    /// <summary>A game start on the same store, the city's HUD canvas and the missions screen built on it.</summary>
    private void Start()
    {
        // There is no fixture yet on the call from the constructor, hence the null check; on a
        // restart the old one goes before the new one is made.
        _f?.Dispose();
        _f = new CoreFixture(_prefs);
        _canvas = _f.Panel("GameCanvas", active: true);
        _missions = DailyMissionScreen.Build(_f.Test.World, _canvas, _f.Player!);
        _list = _canvas.Transform.Find(DailyMissionScreen.PanelName)!.Object;
        _f.Step();
    }

    public void Dispose()
    {
        DailyMissionManager.Today = () => DateTime.Now;
        GameManager.lockControls = false;
        GameManager.Health = 100f;
        _f.Dispose();
    }

    /// <summary>
    /// Calls OnSubmit directly and then steps once, so whatever reacts in the next frame has
    /// happened on return. A wrong name fails with a null reference.
    /// </summary>
    private void Press(string name)
    {
        _canvas.Transform.Find(name)!.Object.GetComponent<Button>()!.OnSubmit();
        _f.Step();
    }

    private void Open()
    {
        Press(DailyMissionScreen.ButtonName);
        // Checked here so that a later "list is shut" cannot pass on a list that never opened.
        Assert.True(_list.ActiveSelf);
        Assert.True(GameManager.lockControls);
    }

    private bool Marked => _canvas.Transform.Find(DailyMissionScreen.ButtonName + "/Unclaimed")!.Object.ActiveSelf;

    private MissionSO Shotgun() => _missions.activeMissions.Single(m => m.id == "kill_shotgun_3");

    /// <summary>Today's list made the shotgun mission and two of other kinds, whatever the draw was.</summary>
    private void TodayHasTheShotgun()
    {
        var all = DailyMissionCatalog.Daily();
        // Assigned over the draw with fresh definitions of three kinds, so shotgun takedowns move
        // only one of them and its progress starts from nothing.
        _missions.activeMissions = all.Where(m => m.id is "kill_shotgun_3" or "fire_1" or "race_1").ToList();
    }

    [Fact]
    public void A_pause_over_the_open_list_shuts_it_so_the_resumed_player_walks_with_a_clear_view()
    {
        Open();
        _f.Manager.Pause();
        _f.Step();
        Assert.False(_list.ActiveSelf);
        _f.Manager.Resume();
        _f.Step(3);
        Assert.False(_list.ActiveSelf);
        Assert.False(GameManager.lockControls);
        // Opened a second time to show that the forced shutting left the list usable and that its
        // own Close button frees the controls too.
        Open();
        _list.Transform.Find("Close")!.Object.GetComponent<Button>()!.OnSubmit();
        _f.Step();
        Assert.False(_list.ActiveSelf);
        Assert.False(GameManager.lockControls);
    }

    [Theory]
    [InlineData("Cancel")]
    [InlineData(DailyMissionScreen.ButtonName)]
    public void Cancel_or_the_missions_button_again_closes_the_list_and_frees_the_player(string how)
    {
        Open();
        if (how == "Cancel")
        {
            _f.Input.Press(CoreInputNames.Cancel);
            _f.Step();
        }
        else Press(how);
        Assert.False(_list.ActiveSelf);
        Assert.False(GameManager.lockControls);
        // The Cancel that shuts the list must not open the pause menu as well.
        Assert.False(GameManager.paused);
    }

    [Fact]
    public void Death_shuts_the_list_so_the_game_over_buttons_are_not_hidden_and_it_will_not_open_again()
    {
        Open();
        GameManager.Health = 0f;
        _f.Step();
        Assert.False(_list.ActiveSelf);
        // Press and not Open, since Open would insist that the list appears.
        Press(DailyMissionScreen.ButtonName);
        Assert.False(_list.ActiveSelf);
    }

    [Fact]
    public void A_mission_done_is_announced_once_and_its_button_marked_until_the_claim()
    {
        TodayHasTheShotgun();
        // Two of the three takedowns: not done yet, so neither a word nor a mark.
        _missions.UpdateMission(MissionType.KillEnemies, MissionSubType.WithShotgun, 2);
        _f.Step();
        Assert.Empty(_f.Messages());
        Assert.False(Marked);

        _missions.UpdateMission(MissionType.KillEnemies, MissionSubType.WithShotgun, 1);
        _f.Step();
        Assert.Equal(new[] { "Daily mission done: 3 takedowns with the shotgun. Claim $1,000 under Missions." }, _f.Messages());
        Assert.True(Marked);

        // More takedowns after the goal say nothing new.
        _missions.UpdateMission(MissionType.KillEnemies, MissionSubType.WithShotgun, 1);
        _f.Step();
        // The first announcement is still showing, so exactly one message means no second was
        // added.
        Assert.Single(_f.Messages());

        Assert.True(_missions.Claim(Shotgun()));
        _f.Step();
        Assert.False(Marked);
    }

    [Fact]
    public void A_restart_with_a_done_mission_still_unclaimed_marks_the_button_without_announcing_it_again()
    {
        TodayHasTheShotgun();
        _missions.UpdateMission(MissionType.KillEnemies, MissionSubType.WithShotgun, 3);
        // Restarts without a step or a wait, so the finished mission must already be in the store.
        // Shotgun and Marked then look at the new manager and canvas.
        Start();
        Assert.True(Shotgun().isCompleted);
        Assert.Empty(_f.Messages());
        Assert.True(Marked);
    }
}
