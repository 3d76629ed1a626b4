using Valtrix.Content.Missions;
using Valtrix.Engine.Core;
using Valtrix.Engine.UI;
using Valtrix.Game.Core;
using Valtrix.Game.Missions.Daily;
using Valtrix.Game.Tests.Core;
using Xunit;

namespace Valtrix.Game.Tests.Missions;

/// <summary>The daily list's window over the city: what opens it, what closes it, and the player held still meanwhile.</summary>
public sealed class DailyMissionListTests : IDisposable
{
    private readonly CoreFixture _f = new();
    private readonly SceneObject _canvas;
    private readonly SceneObject _list;

    public DailyMissionListTests()
    {
        DailyMissionManager.Today = () => new DateTime(2026, 12, 24, 9, 0, 0);
        _canvas = _f.Panel("GameCanvas", active: true);
        DailyMissionScreen.Build(_f.Test.World, _canvas, _f.Player!);
        _list = _canvas.Transform.Find(DailyMissionScreen.PanelName)!.Object;
        _f.Step();
    }

    public void Dispose()
    {
        DailyMissionManager.Today = () => DateTime.Now;
        GameManager.lockControls = false;
        _f.Dispose();
    }

    private void Press(string name)
    {
        _canvas.Transform.Find(name)!.Object.GetComponent<Button>()!.OnSubmit();
        _f.Step();
    }

    private void Open()
    {
        Press(DailyMissionScreen.ButtonName);
        Assert.True(_list.ActiveSelf);
        Assert.True(GameManager.lockControls);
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
        Assert.False(GameManager.paused);
    }
}
