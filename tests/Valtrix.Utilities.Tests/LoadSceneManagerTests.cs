/*
 * Drives LoadSceneManager and the persistent DDOL object through a TestWorld, stepping frames by
 * hand so that each stage of a load can be checked. The constructor registers two scenes, enters
 * Start and attaches handlers that append to one list, so a test can compare both which notices
 * came and their order. Those notices are static events and ResourceLibrary is static too, so
 * Dispose has to undo both or one test would leak into the next. Direct loads end at the done
 * notice, while loads with a transition go on until the ready notice.
 */
using Valtrix.Engine.Core;
using Valtrix.Engine.Hosting;
using Valtrix.Engine.Loop;
using Valtrix.Engine.Scenes;
using Valtrix.TestKit;
using Valtrix.Utilities.Resources;
using Valtrix.Utilities.Scenes;
using Xunit;

namespace Valtrix.Utilities.Tests;

public sealed class LoadSceneManagerTests : IDisposable
{
    private readonly TestWorld _w = new();
    // The load reports its faults through the debug log.
    private readonly LogCapture _log = new();
    private readonly List<string> _events = new();
    /// <summary>
    /// Kept in fields because Dispose must remove the very delegates that were added; a fresh
    /// lambda would not match and the old handler would stay attached.
    /// </summary>
    private readonly Action<string> _done, _ready;
    private readonly Action _exit, _loading;

    public LoadSceneManagerTests()
    {
        // Drops settings registered elsewhere, which could otherwise supply a different default
        // transition.
        ResourceLibrary.Clear();
        _w.World.Scenes.Register("Start", _ => { });
        _w.World.Scenes.Register("City", w => new SceneObject("CityRoot", w));
        // Start is entered before the handlers are attached, so every test begins with an empty
        // event list and a known scene to leave.
        _w.World.Scenes.LoadNow("Start");
        _done = s => _events.Add("done:" + s);
        _ready = s => _events.Add("ready:" + s);
        _exit = () => _events.Add("exit");
        _loading = () => _events.Add("loading");
        LoadSceneManager.OnLoadSceneDone += _done;
        LoadSceneManager.OnSceneReady += _ready;
        LoadSceneManager.BeforeExitScene += _exit;
        LoadSceneManager.OnLoadingScene += _loading;
    }

    public void Dispose()
    {
        LoadSceneManager.OnLoadSceneDone -= _done;
        LoadSceneManager.OnSceneReady -= _ready;
        LoadSceneManager.BeforeExitScene -= _exit;
        LoadSceneManager.OnLoadingScene -= _loading;
        ResourceLibrary.Clear();
        _w.Dispose();
        _log.Dispose();
    }

    [Fact]
    public void Transition_load_raises_exit_once_loading_at_most_once_then_done_and_ready_after_the_transition()
    {
        var manager = LoadSceneManager.Instance;
        var anim = manager.LoadScene("City", loadType: LoadType.LoadSceneAnim);
        Assert.IsType<AnimLoadSceneDemo>(anim);
        Assert.True(LoadSceneManager.IsLoading);

        // The done notice marks the scene as loaded while the transition still covers it, so this
        // is the moment to look at the state between the two.
        Assert.True(_w.StepUntil(() => _events.Contains("done:City"), 60));
        Assert.True(LoadSceneManager.IsLoading); // waits for the transition, not the scene
        Assert.Equal("Start", manager.LastScene);
        Assert.Equal("City", LoadSceneManager.CurrentScene);

        // Hold plus fade is the rest of the transition; the extra 0.1 seconds keeps the check off
        // the exact boundary.
        _w.RunFor(AnimLoadSceneDemo.HoldSeconds + AnimLoadSceneDemo.FadeSeconds + 0.1f);
        Assert.False(LoadSceneManager.IsLoading);
        Assert.Equal(new[] { "exit", "loading", "done:City", "ready:City" }, _events);
        // The finished transition is switched off rather than destroyed, which lets a later load
        // use it again.
        Assert.False(anim!.Object.ActiveSelf);
        Assert.NotNull(SceneObject.Find("CityRoot"));
    }

    [Theory]
    [InlineData(LoadType.Default)]
    [InlineData(LoadType.LoadSceneAnim)]
    public void An_unknown_scene_is_refused_without_leaving_the_manager_loading(LoadType type)
    {
        var manager = LoadSceneManager.Instance;
        Assert.Null(manager.LoadScene("Nowhere", loadType: type));
        // Long enough for a wrongly started load or transition to show itself in the events.
        _w.RunFor(3f);
        Assert.False(LoadSceneManager.IsLoading);
        // Even the exit notice must be missing: the name is checked before anything is told that
        // the current scene is ending.
        Assert.Empty(_events);
        Assert.False(manager.animDefault!.Object.ActiveSelf); // no transition left covering the game

        // A later good load still works.
        manager.LoadScene("City");
        _w.Step();
        // The exact list also proves that the refused attempt left no late notice behind. A direct
        // load raises neither loading nor ready.
        Assert.Equal(new[] { "exit", "done:City" }, _events);
    }

    [Fact]
    public void Direct_load_clears_loading_on_the_scene_loaded_notice()
    {
        var manager = LoadSceneManager.Instance;
        // A direct load has no transition to return, so null here does not mean refusal; IsLoading
        // on the next line tells the two apart.
        Assert.Null(manager.LoadScene("City"));
        Assert.True(LoadSceneManager.IsLoading);
        _w.Step();
        Assert.False(LoadSceneManager.IsLoading);
        Assert.Equal(new[] { "exit", "done:City" }, _events);
    }

    [Fact]
    public void Loading_stays_set_until_the_last_of_two_loads_running_at_once_finishes()
    {
        var manager = LoadSceneManager.Instance;
        manager.LoadScene("City", loadType: LoadType.LoadSceneAnim);
        Assert.True(_w.StepUntil(() => _events.Contains("done:City"), 60));
        // The transition is still fading out when a direct load comes and finishes first.
        manager.LoadScene("Start");
        // Start finishes in this one step while City's transition is still running. If the first
        // load to finish simply cleared the flag, IsLoading would be false here, although
        // ready:City has not been raised yet.
        _w.Step();
        Assert.Contains("done:Start", _events);
        Assert.True(LoadSceneManager.IsLoading);
        _w.RunFor(AnimLoadSceneDemo.HoldSeconds + AnimLoadSceneDemo.FadeSeconds + 0.1f);
        Assert.Contains("ready:City", _events);
        Assert.False(LoadSceneManager.IsLoading);
    }

    [Fact]
    public void Transitions_of_the_same_type_are_created_once_and_reused()
    {
        var template = new SceneObject("Fade template", _w.World);
        var templateAnim = template.AddComponent<AnimLoadSceneDemo>();
        // The template stays inactive, so it does not run as a transition itself.
        template.SetActive(false);

        var manager = LoadSceneManager.Instance;
        var first = manager.LoadScene("City", templateAnim, loadType: LoadType.LoadSceneAnim);
        // Lets the first transition finish, so the second load asks for one that is idle again.
        _w.RunFor(3f);
        var second = manager.LoadScene("Start", templateAnim, loadType: LoadType.LoadSceneAnim);
        _w.RunFor(3f);
        Assert.Same(first, second);
        // One entry after two loads shows that the second added nothing; the last check shows that
        // a given template gets its own transition instead of animDefault.
        Assert.Single(manager.listAnim);
        Assert.NotSame(manager.animDefault, first);
    }

    [Fact]
    public void The_manager_survives_scene_loads_under_the_persistent_object()
    {
        var manager = LoadSceneManager.Instance;
        manager.LoadScene("City");
        _w.Step();
        Assert.Same(manager, LoadSceneManager.Instance);
        Assert.False(manager.IsDestroyed);
        // Being a child of the DDOL object is what carries the manager across the change from
        // Start to City.
        Assert.Same(DDOL.Instance.Object, manager.Transform.Parent!.Object);
    }

    [Fact]
    public void A_template_without_a_transition_is_reported_and_the_load_still_completes()
    {
        var broken = new SceneObject("Broken", _w.World);
        broken.SetActive(false);
        // Must be registered before Instance is first used in this test, because the default
        // transition is spawned then: the log line is expected before any load is asked for.
        ResourceLibrary.Register(LoadSceneSettings.AssetName, new LoadSceneSettings { loadSceneAnimDefault = broken });
        var manager = LoadSceneManager.Instance;
        Assert.Contains("Cannot spawn anim Broken", _log.Lines);
        manager.LoadScene("City", loadType: LoadType.LoadSceneAnim);
        Assert.True(_w.StepUntil(() => !LoadSceneManager.IsLoading, 60));
        // The ready notice belongs to transition loads, so the load must still run to that end
        // with the broken template.
        Assert.Contains("ready:City", _events);
    }

    [Fact]
    public void Persistent_object_says_back_to_the_game_before_any_pause_and_resume_after_one()
    {
        var ddol = DDOL.Instance;
        var seen = new List<string>();
        ddol.OnBackToTheGame += () => seen.Add("back");
        ddol.OnAppPause += () => seen.Add("pause");
        ddol.OnAppResume += () => seen.Add("resume");
        ddol.OnPauseChanged += p => seen.Add("changed:" + p);
        _w.Step();
        _w.World.SendApplicationPause(false);
        _w.World.SendApplicationPause(true);
        _w.World.SendApplicationPause(false);
        _w.World.SendApplicationPause(false);
        // The calls send false, true, false, false, and each adds a changed entry, so repeats are
        // not filtered out. The first false comes before any pause and gives no resume; the last
        // two both do, because a pause has been seen by then.
        Assert.Equal(new[] { "back", "changed:False", "pause", "changed:True", "resume", "changed:False", "resume", "changed:False" }, seen);
        Assert.Equal(DDOL.AppState.ResumeApp, ddol.state);
    }

    [Fact]
    public void Persistent_object_forwards_frames_and_the_quit_request_once()
    {
        var ddol = DDOL.Instance;
        int frames = 0, quits = 0;
        ddol.OnUpdateE += () => frames++;
        ddol.OnApplicationQuitE += () => quits++;
        _w.Step(3);
        Application.Quit();
        _w.World.RunFrame();
        _w.World.RunFrame();
        // Three steps plus two single frames: updates are still forwarded after the quit request,
        // while the quit notice is raised once and not again on the second frame.
        Assert.Equal(5, frames);
        Assert.Equal(1, quits);
        Assert.Same(ddol, DDOL.Instance);
    }
}
