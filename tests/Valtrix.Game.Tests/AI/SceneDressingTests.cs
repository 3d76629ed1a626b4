/*
 * Builds still extras, strollers and dressed people with StreetExtras inside a PopulationFixture
 * world, steps that world and reads the state their components leave. The still ones are checked
 * for pose, for noticing the player through a trigger zone and for how the head turns. A stroller
 * is followed from point to point round a loop, and clothes are compared between copies of one
 * template. Most checks need at least one step after a change, because the components act on it
 * while the world runs; dressing is the exception and happens during the call itself.
 */
using System.Numerics;
using Valtrix.Content.Characters;
using Valtrix.Engine.Animation;
using Valtrix.Engine.Core;
using Valtrix.Engine.Mathematics;
using Valtrix.Engine.Physics;
using Valtrix.Engine.Rendering;
using Valtrix.Game.AI.Pedestrians;
using Valtrix.Game.Core;
using Xunit;

namespace Valtrix.Game.Tests.AI;

/// <summary>The people who dress the scene: still ones who look round, strollers, and their clothes.</summary>
public sealed class SceneDressingTests : IDisposable
{
    private readonly PopulationFixture _f = new();

    /// <summary>
    /// Health is static and outlives a test, so each test starts by setting it to the same value.
    /// </summary>
    public SceneDressingTests() => GameManager.Health = 100f;

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// The extra stands at the origin with no turn and faces +Z, so a player at positive Z is in
    /// front of it.
    /// </summary>
    private NPCcontrolller Still(NPCcontrolller.OPTIONS behaviour, float lookSpeed = 6f)
    {
        var npc = StreetExtras.BuildStill(_f.T.World, _f.T.Create("Extras").Transform, 4, Vector3.Zero, 0f, behaviour);
        npc.lookSpeed = lookSpeed;
        return npc;
    }

    /// <summary>Degrees between where the head faces on the level and the way to the player.</summary>
    private float HeadOff(NPCcontrolller npc) => VectorX.Angle(npc.head!.Forward.Flat(), (_f.Player.Transform.Position - npc.head.Position).Flat());

    [Theory]
    [InlineData(NPCcontrolller.OPTIONS.Sitting, true, false, true)]
    [InlineData(NPCcontrolller.OPTIONS.Standing, false, false, true)]
    [InlineData(NPCcontrolller.OPTIONS.Walking, false, false, false)]
    [InlineData(NPCcontrolller.OPTIONS.Barman, false, true, true)]
    public void Each_behaviour_sets_its_pose_and_a_walker_needs_no_look_zone(NPCcontrolller.OPTIONS behaviour, bool sitting, bool bar, bool zone)
    {
        var npc = Still(behaviour);
        _f.T.Step(30);
        Assert.Equal(sitting, npc.animator!.GetBool("Sitting"));
        Assert.Equal(bar, npc.animator.GetBool("Bar"));
        Assert.Equal(zone, npc.lookTrigger!.Enabled);
        // Sitting and tending the bar both show the sitting state's pose.
        Assert.Equal(sitting || bar, npc.animator.GetCurrentStateInfo(0).IsName("Sitting"));
    }

    [Fact]
    public void The_player_walking_into_the_zone_is_noticed_and_leaving_it_is_forgotten()
    {
        var npc = Still(NPCcontrolller.OPTIONS.Standing);
        // The fixture's player gets a collider and a body so that the zone's trigger can detect
        // it. Without gravity and with everything frozen, it moves only when the test places it.
        _f.Player.AddComponent(new CapsuleCollider { Radius = 0.3f, Height = 1.8f, Center = new Vector3(0f, 0.9f, 0f) });
        _f.Player.AddComponent(new Rigidbody { UseGravity = false, Constraints = RigidbodyConstraints.FreezeAll });
        // Starting 20 m away shows that being in the world is not enough to be noticed; 3 m is
        // inside the zone.
        _f.Player.Transform.Position = new Vector3(0f, 0f, 20f);
        _f.T.Step(3);
        Assert.Null(npc.player);
        _f.Player.Transform.Position = new Vector3(0f, 0f, 3f);
        _f.T.Step(3);
        Assert.Same(_f.Player.Transform, npc.player);
        _f.Player.Transform.Position = new Vector3(0f, 0f, 20f);
        _f.T.Step(3);
        Assert.Null(npc.player);
    }

    [Theory]
    [InlineData(30f, true)]   // in front, within the cone
    [InlineData(70f, false)]  // off to the side
    [InlineData(180f, false)] // behind
    public void Only_a_player_in_front_turns_the_head(float bearing, bool looks)
    {
        // At 60 degrees for each second of looking, three seconds allow far more than the 30
        // needed, so speed does not decide the outcome.
        var npc = Still(NPCcontrolller.OPTIONS.Standing, lookSpeed: 60f);
        var dir = Vector3.Transform(Vector3.UnitZ, QuaternionX.Euler(0f, bearing, 0f));
        _f.Player.Transform.Position = dir * 4f;
        // Assigned directly, so the trigger zone plays no part and only the bearing matters.
        npc.player = _f.Player.Transform;
        _f.T.RunFor(3f);
        Assert.Equal(looks, npc.Looking);
        // A head that looks must end within 2 degrees of the player. One that does not must stay
        // near its rest pose: above 60 degrees off for a bearing of 70, above 170 for 180.
        if (looks) Assert.InRange(HeadOff(npc), 0f, 2f);
        else Assert.True(HeadOff(npc) > bearing - 10f, $"head turned {bearing - HeadOff(npc)} degrees");
    }

    [Fact]
    public void A_look_that_begins_late_in_the_game_comes_round_gradually_instead_of_snapping()
    {
        var npc = Still(NPCcontrolller.OPTIONS.Standing);
        // If the cap counted from the start of the game, 120 s at 6 degrees a second would allow
        // 720 degrees and the head would snap round at once.
        _f.T.RunFor(120f); // long after the start
        var bearing = 50f;
        _f.Player.Transform.Position = Vector3.Transform(Vector3.UnitZ, QuaternionX.Euler(0f, bearing, 0f)) * 4f;
        npc.player = _f.Player.Transform;
        _f.T.Step();
        // One frame in, the turn is capped by the look's own age: a fraction of a degree, not all 50.
        Assert.True(npc.Looking);
        Assert.True(HeadOff(npc) > bearing - 1f, $"snapped to {HeadOff(npc)} off");
        _f.T.RunFor(10f); // the cap grows by 6 degrees each second of looking: past 50 well before this
        Assert.InRange(HeadOff(npc), 0f, 2f);
        // Turned away and back: the look starts over.
        npc.player = null;
        // The step with no player is needed for the loss to be seen; setting null and the player
        // again between two steps would look like one unbroken look.
        _f.T.Step();
        npc.player = _f.Player.Transform;
        _f.T.Step();
        // Had the earlier look's age carried over, the cap would still exceed 50 and the head
        // would already face the player.
        Assert.True(HeadOff(npc) > bearing - 1f);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(-1)]
    public void A_stroller_walks_its_loop_point_after_point_and_wraps_round(int direction)
    {
        var loop = _f.AddLoop(new Vector3(10f, 0f, 0f), 12f, perSide: 1);
        var walker = StreetExtras.BuildStroller(_f.T.World, _f.T.Create("Extras").Transform, 5, loop.Transform.GetChild(0));
        walker.direction = direction;
        // The builder has already picked a target, so this call replaces it with one that follows
        // the chosen direction.
        walker.NextTarget(); // from here on in the direction the test chose
        var visited = new List<int> { walker.currentIndex };
        // Six entries mean five moves on a loop of four points, so the walk must pass the wrap.
        // The frame limit ends the test if the walker gets stuck.
        for (int frame = 0; frame < 60 * 60 && visited.Count < 6; frame++)
        {
            _f.T.Step();
            if (walker.currentIndex != visited[^1]) visited.Add(walker.currentIndex);
        }
        Assert.True(visited.Count >= 6, $"stuck after {string.Join(",", visited)} at {walker.Transform.Position}");
        // Going forward, 3 is followed by Wrap(4, 4) = 0; going backward, 0 is followed by
        // Wrap(-1, 4) = 3.
        for (int k = 1; k < visited.Count; k++) Assert.Equal(PathLoop.Wrap(visited[k - 1] + direction, 4), visited[k]);
        Assert.True(Vector3.Distance(walker.Transform.Position, walker.targetPoint!.Position) < 12f * 1.5f);
    }

    [Fact]
    public void Clothes_come_from_their_own_sets_each_copy_has_its_own_and_a_person_switched_on_again_is_dressed_anew()
    {
        var templates = _f.T.Create("Templates");
        // The parent is switched off before the template is hung under it, so the template is
        // inactive in the scene and only the copies switched on below take part.
        templates.SetActive(false);
        var template = StreetExtras.Dressed(_f.T.World, "Extra", 7);
        template.Transform.SetParent(templates.Transform);
        var a = SceneObject.Instantiate(template);
        var b = SceneObject.Instantiate(template);
        a.SetActive(true);
        b.SetActive(true);
        _f.T.Step();
        var ra = a.GetComponent<ClothesRandomizer>()!;
        var rb = b.GetComponent<ClothesRandomizer>()!;
        Assert.Contains(ra.topsRend!.Material!.MainTexture!, ClothesPictures.Tops);
        Assert.Contains(ra.pantsRend!.Material!.MainTexture!, ClothesPictures.Pants);
        Assert.Contains(ra.shoesRend!.Material!.MainTexture!, ClothesPictures.Shoes);
        Assert.Contains(ra.skinRend!.Material!.MainTexture!, ClothesPictures.Skins);
        // Separate materials matter because a picture set on a shared one would change the other
        // person, or the other garment, as well.
        Assert.NotSame(ra.topsRend.Material, rb.topsRend!.Material);
        Assert.NotSame(ra.topsRend.Material, ra.pantsRend.Material);

        var before = rb.topsRend.Material!.MainTexture;
        var tops = new HashSet<Texture>();
        for (int k = 0; k < 20; k++)
        {
            // No step runs between switching on and reading the picture, so dressing has to happen
            // within SetActive(true). A draw may repeat, hence twenty tries and a set that counts
            // distinct tops.
            a.SetActive(false);
            a.SetActive(true);
            tops.Add(ra.topsRend.Material.MainTexture!);
        }
        Assert.True(tops.Count > 1, "never changed clothes");
        Assert.Same(before, rb.topsRend.Material.MainTexture); // the other copy kept his
    }

    [Fact]
    public void A_part_without_a_renderer_or_without_pictures_is_left_as_it_is()
    {
        var person = StreetExtras.Dressed(_f.T.World, "Extra", 8);
        var r = person.GetComponent<ClothesRandomizer>()!;
        var pants = r.pantsRend!.Material!.MainTexture;
        // The renderer is kept here because the field is cleared next, and its picture still has
        // to be checked afterwards.
        var top = r.topsRend!;
        r.topsRend = null;
        r.pantsMat = Array.Empty<Texture>();
        // Dress picks at random, so one call might happen to choose the same picture; ten calls
        // make an unwanted change likely to show. None may throw on the null renderer or the empty
        // array.
        for (int k = 0; k < 10; k++) r.Dress();
        Assert.Same(pants, r.pantsRend.Material!.MainTexture);
        Assert.Contains(top.Material!.MainTexture!, ClothesPictures.Tops); // dressed before, untouched since
        Assert.NotNull(r.shoesRend!.Material!.MainTexture);
    }
}
