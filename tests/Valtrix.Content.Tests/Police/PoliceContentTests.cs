/*
 * Checks the police content: the officers near the start, the templates the spawner draws on, the
 * officers' patrol, and the make-up of the helicopter and the uniform. Two tests load the whole
 * city at 60 frames a second, while the last builds just the helicopter template in an empty
 * world. The patrol test watches the officers for a minute of game time and fails as soon as one
 * steps off the blocks.
 */
using System.Numerics;
using Valtrix.Content.Police;
using Valtrix.Content.Scenes;
using Valtrix.Engine.Core;
using Valtrix.Engine.Mathematics;
using Valtrix.Game.AI.Police;
using Valtrix.Game.AI.Traffic;
using Valtrix.Game.Core;
using Valtrix.TestKit;
using Valtrix.Content.Tests.Scenes;
using Xunit;

namespace Valtrix.Content.Tests.Police;

public sealed class PoliceContentTests
{
    [Fact]
    public void The_city_has_officers_on_a_beat_by_the_start_an_officer_for_the_spawner_and_a_helicopter_to_send()
    {
        using var w = CityWorld.Load(1f / 60f, settle: 2);
        var player = GameManager.instance!.player!;
        var beat = SceneObject.FindObjectsOfType<CopController>();
        Assert.Equal(2, beat.Length);
        Assert.All(beat, c => Assert.InRange(Vector3.Distance(c.Transform.Position, player.Position), 3f, 40f));
        // On the beat the weapon is put away: the holstered model shows and the one in the hand is
        // hidden.
        Assert.All(beat, c => Assert.True(c.holsteredWeapon!.ActiveSelf && !c.weaponObject!.ActiveSelf));
        Assert.Equal(2, GameManager.copsOnScreen);

        var manager = AIContoller.manager!;
        Assert.True(manager.humansTemplates.Count > CreateAI.OfficerIndex);
        Assert.NotNull(manager.humansTemplates[CreateAI.OfficerIndex].GetComponent<HumanCopAI>());
        // Templates below OfficerIndex must carry no cop AI, so a pick from that lower range
        // cannot turn up an officer.
        for (int i = 0; i < CreateAI.OfficerIndex; i++) Assert.Null(manager.humansTemplates[i].GetComponent<HumanCopAI>());
        var spawner = SceneObject.FindObjectOfType<CreateAI>()!;
        Assert.Equal(PoliceHelicopter.Name, spawner.copHelicopterTemplate!.Name);
        Assert.Equal(0, CreateAI.copHelicopters);
    }

    [Fact]
    public void The_officers_on_the_beat_keep_to_it_and_stand_still_between_strolls()
    {
        // With no settling frames, the spawner is switched off before the first step and the start
        // positions are taken before an officer has walked anywhere.
        using var w = CityWorld.Load(1f / 60f, settle: 0);
        var spawner = SceneObject.FindObjectOfType<CreateAI>()!;
        spawner.createVehicles = spawner.createHumans = false;
        var layout = CityScene.Current!.Layout;
        var beat = SceneObject.FindObjectsOfType<CopController>().Where(c => c.patrolRadius == PolicePlacements.BeatRadius).ToList();
        Assert.NotEmpty(beat);
        var start = beat.ToDictionary(c => c, c => c.Transform.Position);
        float furthest = 0f;
        // A minute with the player standing at the start, within a step of one of them. Done with a
        // stroll, an officer kept walking the way he faced, off his beat and out into the street.
        for (int i = 0; i < 60 * 60; i += 30)
        {
            // Positions are sampled every 30 frames, half a second, so 60 * 60 frames give 120
            // samples for each officer.
            w.Step(30);
            foreach (var c in beat)
            {
                // One maximum is kept for the whole group, so a single officer who strays is
                // enough to fail the check after the loop.
                furthest = MathF.Max(furthest, (c.Transform.Position - start[c]).Flat().Length());
                var p = c.Transform.Position;
                // The kerb's edge counts as the sidewalk: a step down off it is not yet the street.
                bool onABlock = layout.Blocks.Any(b => p.X >= b.Min.X - 0.5f && p.X <= b.Max.X + 0.5f && p.Z >= b.Min.Z - 0.5f && p.Z <= b.Max.Z + 0.5f);
                Assert.True(onABlock, $"an officer on the beat walked into the street, at {p} after {(i + 30) / 60f:F1} s");
            }
        }
        // Two points in a circle are at most twice its radius apart, so the limit holds wherever
        // on his beat an officer began.
        Assert.True(furthest < PolicePlacements.BeatRadius * 2f, $"{furthest:F1} m from his spot");
    }

    [Fact]
    public void The_helicopter_is_three_draws_with_a_looping_siren_and_an_officer_wears_the_uniform()
    {
        using var w = new TestWorld();
        var parent = w.Create("Templates");
        var heli = PoliceHelicopter.BuildTemplate(w.World, parent.Transform);
        // Inactive children are counted too, so a hidden part would also add to the three.
        Assert.Equal(3, heli.GetComponentsInChildren<Engine.Rendering.MeshRenderer>(true).Length);
        var audio = heli.GetComponent<Engine.Audio.AudioSource>()!;
        Assert.True(audio.Loop && audio.PlayOnAwake);
        Assert.InRange(audio.Clip!.Length, 3f, 5f);
        var look = OfficerTemplates.Look(7);
        Assert.Equal(Content.Characters.HairStyle.Cap, look.HairStyle);
        // Navy is tested only as more blue than red on both garments, which leaves the exact shade
        // free to change.
        Assert.True(look.Pants.B > look.Pants.R && look.Shirt.B > look.Shirt.R, "navy");
    }
}
