/*
 * Loads the whole city and checks who stands or strolls near the start, which officer template is
 * ready, and that idling there brings no wanted level. xUnit builds a new instance for each test,
 * so each gets its own world from the constructor. Dispose then clears the static state, which
 * would otherwise outlive that world and reach the next test.
 */
using Valtrix.Content.Characters;
using Valtrix.Content.Scenes;
using Valtrix.Engine.Core;
using Valtrix.Game.AI.Pedestrians;
using Valtrix.Game.AI.Police;
using Valtrix.Game.Core;
using Valtrix.Game.Tests.Player;
using Valtrix.Game.Vehicles.Damage;
using Valtrix.TestKit;
using Xunit;

namespace Valtrix.Game.Tests.AI;

/// <summary>The city's wiring of the scene's extras and of the officers police cars seat.</summary>
public sealed class CityExtrasTests : IDisposable
{
    private readonly TestWorld _t;

    public CityExtrasTests()
    {
        _t = PlayerFixture.LoadCity();
    }

    public void Dispose()
    {
        _t.Dispose();
        NpcDriverTemplates.Current = null;
        PlayerFixture.ResetStatics();
    }

    [Fact]
    public void The_city_places_dressed_extras_near_the_start_and_seats_officers_in_police_cars()
    {
        var spawn = SceneObject.FindWithTag(SceneContract.GameTags.Player)!.Transform.Position;
        // Characters with a wandering component are left out here and counted separately below.
        var still = SceneObject.FindObjectsOfType<NPCcontrolller>().Where(n => n.GetComponent<MyNPCwandering>() == null).ToList();
        // Both sides are sorted because the search order does not matter; the match demands
        // exactly one of each behaviour.
        Assert.Equal(new[] { NPCcontrolller.OPTIONS.Sitting, NPCcontrolller.OPTIONS.Standing, NPCcontrolller.OPTIONS.Barman }.OrderBy(o => o),
            still.Select(n => n.behavior).OrderBy(o => o));
        Assert.Contains(still, n => n.behavior == NPCcontrolller.OPTIONS.Standing && System.Numerics.Vector3.Distance(n.Transform.Position, spawn) < StreetExtras.WaitingManBehind + 2f);
        Assert.All(still, n => Assert.NotNull(n.head));
        var strollers = SceneObject.FindObjectsOfType<MyNPCwandering>();
        Assert.Equal(StreetExtras.Strollers, strollers.Length);
        Assert.All(strollers, s => Assert.True(System.Numerics.Vector3.Distance(s.Transform.Position, spawn) < StreetExtras.StrollTo + 15f));
        Assert.All(SceneObject.FindObjectsOfType<ClothesRandomizer>(), r => Assert.Contains(r.topsRend!.Material!.MainTexture!, ClothesPictures.Tops));

        var cop = NpcDriverTemplates.Current?.cop;
        Assert.NotNull(cop);
        Assert.NotNull(cop!.GetComponent<CopController>());
        // The template has to stay inactive, or it would itself be an officer present in the
        // scene.
        Assert.False(cop.ActiveInHierarchy);
    }

    [Fact]
    public void A_player_standing_at_the_start_stays_unwanted()
    {
        _t.RunFor(60f);
        Assert.Equal(0f, GameManager.wanted);
        // The difference is zero when the counter agrees with the active officers who are not
        // driving.
        Assert.Equal(0, GameManager.copsOnScreen - SceneObject.FindObjectsOfType<CopController>().Count(c => !c.driving && c.Object.ActiveInHierarchy));
    }
}
