/*
 * Checks scene changes and quitting. WorldWithTwoScenes registers two scenes whose builders note
 * their name and create one object each. LoadNow swaps scenes within the call, SceneLoader.Load
 * takes effect at the end of the frame and LoadAsync needs several frames, so tests step the world
 * after the last two. The small behaviours watch a change from their callbacks or interfere with
 * it.
 */
using Valtrix.Engine.Core;
using Valtrix.Engine.Hosting;
using Valtrix.Engine.Loop;
using Valtrix.Engine.Scenes;
using Valtrix.Engine.Timing;
using Valtrix.TestKit;
using Xunit;

namespace Valtrix.Engine.Tests.Core;

public class SceneTests
{
    private sealed class Marker : Behaviour
    {
        public bool Destroyed;
        protected internal override void OnDestroy() => Destroyed = true;
    }

    /// <summary>
    /// The caller has to dispose the returned world. Registration order sets the build index, so
    /// Splash is 0 and City is 1, and the list records the builders in the order they ran.
    /// </summary>
    private static (TestWorld, List<string>) WorldWithTwoScenes()
    {
        var t = new TestWorld();
        var built = new List<string>();
        t.World.Scenes.Register("Splash", w => { built.Add("Splash"); new SceneObject("logo", w); });
        t.World.Scenes.Register("City", w => { built.Add("City"); new SceneObject("street", w); });
        return (t, built);
    }

    [Fact]
    public void Loading_replaces_the_scene_but_keeps_persistent_objects()
    {
        var (t, built) = WorldWithTwoScenes();
        using var _ = t;
        t.World.Scenes.LoadNow("Splash");
        // Kept in a variable because Find cannot return it once the scene is gone.
        var logo = SceneObject.Find("logo")!;
        var manager = t.Create("AdManager");
        var m = manager.AddComponent<Marker>();
        SceneObject.DontDestroyOnLoad(manager);

        SceneLoader.Load(1);
        Assert.Equal("Splash", SceneLoader.ActiveName); // applied at the end of the frame
        t.Step();
        Assert.Equal("City", SceneLoader.ActiveName);
        Assert.Equal(1, SceneLoader.ActiveBuildIndex);
        Assert.True(logo.IsDestroyed);
        Assert.NotNull(SceneObject.Find("street"));
        Assert.False(m.Destroyed);
        Assert.Same(manager, SceneObject.Find("AdManager"));
        Assert.Equal(new[] { "Splash", "City" }, built);
        // The load happens at the end of the step, so this clock has just restarted.
        Assert.True(t.World.Time.TimeSinceSceneLoad < 0.001);
    }

    [Fact]
    public void An_asynchronous_load_reports_progress_and_waits_for_activation()
    {
        var (t, _) = WorldWithTwoScenes();
        using var __ = t;
        t.World.Scenes.LoadNow(0);
        var op = SceneLoader.LoadAsync("City");
        // Holds back the switch, so progress stops at 0.9 and the old scene stays active however
        // many frames pass.
        op.AllowSceneActivation = false;
        var seen = new List<float>();
        for (int i = 0; i < 6; i++) { t.Step(); seen.Add(op.Progress); }
        Assert.Equal("Splash", SceneLoader.ActiveName);
        Assert.Equal(0.9f, seen[^1], 3);
        // Equal to its own sorted copy means progress never fell; repeated values are allowed.
        Assert.True(seen.SequenceEqual(seen.OrderBy(x => x)));
        op.AllowSceneActivation = true;
        t.Step();
        Assert.True(op.IsDone);
        Assert.Equal(1f, op.Progress);
        Assert.Equal("City", SceneLoader.ActiveName);
    }

    [Fact]
    public void Unknown_scenes_are_refused_clearly()
    {
        var (t, _) = WorldWithTwoScenes();
        using var _ = t;
        // The exception comes from the call itself, without waiting for the end of the frame.
        Assert.Throws<ArgumentException>(() => SceneLoader.Load("Nowhere"));
        Assert.Throws<ArgumentOutOfRangeException>(() => SceneLoader.Load(7));
    }

    [Fact]
    public void Quit_stops_the_host()
    {
        using var t = new TestWorld();
        int frames = 0;
        t.Create("quitter").AddComponent<Quitter>(q => q.OnFrame = () => { if (++frames == 3) Application.Quit(); });
        // Run returns the number of frames it ran. The third update asks to quit and its frame is
        // counted, so the result is 3 and not the limit of 100.
        Assert.Equal(3, t.Host.Run(100));
    }

    private sealed class Quitter : Behaviour
    {
        /// <summary>
        /// Starts as an empty action so that an update before it is set does nothing.
        /// </summary>
        public Action OnFrame = () => { };
        protected internal override void OnUpdate() => OnFrame();
    }

    private sealed class DropsPassengerOnDestroy : Behaviour
    {
        public Transform? Passenger;
        protected internal override void OnDestroy() => Passenger!.SetParent(null);
    }

    [Fact]
    public void An_object_moved_out_of_the_old_scene_while_it_unloads_goes_with_it()
    {
        var (t, _) = WorldWithTwoScenes();
        using var __ = t;
        t.World.Scenes.LoadNow("Splash");
        var car = t.Create("car");
        var passenger = t.Create("passenger");
        var engine = t.Create("engine");
        passenger.Transform.SetParent(car.Transform);
        engine.Transform.SetParent(car.Transform);
        engine.AddComponent<DropsPassengerOnDestroy>().Passenger = passenger.Transform;

        t.World.Scenes.LoadNow("City");

        // Destroying only the car would spare a passenger moved out like this. Unloading must also
        // catch objects that become roots while it is under way, or they would leak into the next
        // scene.
        Assert.True(passenger.IsDestroyed);
        Assert.Null(SceneObject.Find("passenger"));
        Assert.NotNull(SceneObject.Find("street"));
    }
}
