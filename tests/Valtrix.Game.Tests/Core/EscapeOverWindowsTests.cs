/*
 * Sends real key codes through the engine's input table and checks which layer of the interface
 * answers. Open builds one window by name and returns a test for whether it is still up; Tap then
 * presses and releases a key, one frame each. The same scenario runs for four windows, and a last
 * test covers the pause key and a question on top of a shop menu. Results are read from the
 * manager's static pause and lock flags, the time scale and the panels.
 */
using System.Numerics;
using Valtrix.Content.Missions;
using Valtrix.Content.Shops;
using Valtrix.Engine.Core;
using Valtrix.Engine.Input;
using Valtrix.Engine.Timing;
using Valtrix.Engine.UI;
using Valtrix.Game.Core;
using Valtrix.Game.Missions.Daily;
using Valtrix.TestKit.StandIns;
using Xunit;

namespace Valtrix.Game.Tests.Core;

/// <summary>
/// Esc over a window the city opens (a shop's menu, the buy dialog, a mission offer, the daily
/// list) closes that window and does nothing more; the next Esc, with nothing open, pauses.
/// Keys go through the real input table, where Esc is both Cancel and Pause.
/// </summary>
public sealed class EscapeOverWindowsTests : IDisposable
{
    private readonly CoreFixture _f = new();
    private readonly TestInputBackend _keys = new();
    private readonly SceneObject _canvas;

    public EscapeOverWindowsTests()
    {
        InputSystem.Of(_f.Test.World).Backend = _keys;
        // The fixture has just pointed core input at its script, so it must be set back to the
        // engine's input after the fixture is built, or the key codes would not arrive.
        CoreInput.Current = EngineCoreInput.Instance;
        _canvas = _f.Panel("GameCanvas", active: true);
        _f.Step();
    }

    public void Dispose()
    {
        // The date source and the control lock are static and not restored by the fixture, so they
        // are put back here.
        DailyMissionManager.Today = () => DateTime.Now;
        GameManager.lockControls = false;
        _f.Dispose();
    }

    /// <summary>
    /// The release gets a frame of its own, so the next Tap counts as a new press and not as a key
    /// still held.
    /// </summary>
    private void Tap(KeyCode key)
    {
        _keys.Press(key);
        _f.Step();
        _keys.Release(key);
        _f.Step();
    }

    /// <summary>Opens the window the way the game does and says how to tell it is still open.</summary>
    private Func<bool> Open(string window)
    {
        switch (window)
        {
            case "store menu":
            {
                var menu = StoreMenus.Panel(_canvas, "GunStore", "GUN STORE", "Ammunition by the box");
                var counter = StoreMenus.Counter(_f.Test.World, _f.Test.Create("Shop").Transform, Vector3.Zero, Quaternion.Identity, Vector3.One, menu);
                // Sends the trigger message directly with a player-tagged collider, so no walking
                // or physics is needed to open the menu.
                counter.SendMessage("OnTriggerEnter", _f.PlayerCollider());
                Assert.True(GameManager.lockControls);
                return () => menu.Root.ActiveSelf;
            }
            case "buy dialog":
            {
                var dialog = BuyDialog.Build(_f.Test.World, _canvas);
                dialog.Init("SPORTS CAR", "Yours to keep", 5000);
                dialog.Show();
                // The dialog slows time to 0.01, which gives the later check for a scale of 1
                // something to prove.
                Assert.Equal(0.01f, Time.TimeScale);
                return () => dialog.IsShown;
            }
            case "mission offer":
            {
                var offer = MissionScreens.Build(_canvas).Offer;
                // Init alone opens the offer; there is no separate show call as with the buy
                // dialog.
                offer.Init("Mission", "Find and eliminate Joker", "$2,000", null, null, "kill_joker", false);
                return () => offer.IsOpen;
            }
            default:
            {
                // A fixed date keeps the daily list from depending on the day the test runs. Any
                // window name not matched above also ends up in this branch.
                DailyMissionManager.Today = () => new DateTime(2026, 12, 24, 9, 0, 0);
                DailyMissionScreen.Build(_f.Test.World, _canvas, _f.Player!);
                _f.Step();
                _canvas.Transform.Find(DailyMissionScreen.ButtonName)!.Object.GetComponent<Button>()!.OnSubmit();
                var list = _canvas.Transform.Find(DailyMissionScreen.PanelName)!.Object;
                return () => list.ActiveSelf;
            }
        }
    }

    [Theory]
    [InlineData("store menu")]
    [InlineData("buy dialog")]
    [InlineData("mission offer")]
    [InlineData("daily list")]
    public void One_escape_closes_the_open_window_and_only_the_next_one_pauses(string window)
    {
        var isOpen = Open(window);
        _f.Step();
        Assert.True(isOpen());

        Tap(KeyCode.Escape);
        // Esc is Cancel and Pause at once, so these checks show that one press did not also reach
        // the pause menu after closing the window.
        Assert.False(isOpen());
        Assert.False(GameManager.paused);
        Assert.False(_f.Manager.pauseMenu!.ActiveSelf);
        Assert.False(GameManager.lockControls);
        Assert.Equal(1f, Time.TimeScale);

        Tap(KeyCode.Escape);
        Assert.True(GameManager.paused);
        Assert.True(_f.Manager.pauseMenu.ActiveSelf);
        // A third Esc resumes play, and the window closed by the first must not come back.
        Tap(KeyCode.Escape);
        Assert.False(GameManager.paused);
        Assert.False(isOpen());
    }

    [Fact]
    public void The_pause_key_alone_waits_for_the_window_and_a_question_over_it_keeps_both()
    {
        var isOpen = Open("store menu");
        _f.Step();
        // P pauses but does not cancel, so with the menu open it neither closes the window nor
        // pauses.
        Tap(KeyCode.P);
        Assert.True(isOpen());
        Assert.False(GameManager.paused);

        // The gun store's yes/no question over its menu: answered by its own buttons, not by Esc.
        _f.Manager.ShowQuestion("CONFIRM PURCHASE", "Pistol");
        // Esc has three possible targets here, the question, the menu and the pause screen, and
        // must act on none of them.
        Tap(KeyCode.Escape);
        Assert.True(isOpen());
        Assert.True(_f.Manager.questionPanel!.ActiveSelf);
        Assert.False(GameManager.paused);
    }
}
