/*
 * Checks two pieces of combat content: the weapon pictures and the props and pickups placed near
 * the player's spawn. The pictures are judged from their raw pixels, by number of colours and by
 * how much of the frame is covered. The placements are made in a freshly built city and judged by
 * their distance from the spawn, their kind and their number of renderers.
 */
using System.Numerics;
using Valtrix.Content.City;
using Valtrix.Content.Weapons;
using Valtrix.Engine.Rendering;
using Valtrix.Game.Combat.Destructibles;
using Valtrix.Game.Combat.Pickups;
using Valtrix.Game.Combat.Weapons;
using Valtrix.TestKit;
using Xunit;

namespace Valtrix.Content.Tests.Weapons;

public sealed class CombatContentTests
{
    [Fact]
    public void Every_weapon_picture_is_drawn_from_its_model_not_a_block_of_one_colour()
    {
        foreach (var sprite in PlayerWeapons.Pictures())
        {
            var t = sprite.Texture;
            var colours = new HashSet<uint>();
            // Pixels with any opacity, held below to between a twentieth and nine tenths of the
            // picture: for 128 by 64, between 409 and 7372 of 8192.
            int covered = 0;
            // Each pixel takes four bytes with alpha last, so i steps from pixel to pixel.
            for (int i = 0; i < t.Pixels.Length; i += 4)
            {
                if (t.Pixels[i + 3] == 0) continue;
                covered++;
                // Packs all four bytes into one key, so the same colour at two alpha values counts
                // as two.
                colours.Add(BitConverter.ToUInt32(t.Pixels, i));
            }
            Assert.True(colours.Count >= 4, $"{sprite.Name}: {colours.Count} colours");
            // A silhouette with empty space round it, not a filled rectangle.
            Assert.InRange(covered, t.Width * t.Height / 20, t.Width * t.Height * 9 / 10);
        }
    }

    [Fact]
    public void A_new_player_finds_ammunition_a_hydrant_crates_and_every_weapon_a_short_walk_up_the_sidewalk()
    {
        using var w = new TestWorld();
        var layout = CityGenerator.Generate(2026);
        var city = CitySceneBuilder.Build(w.World, layout);
        var root = CombatPlacements.Place(w.World, city);
        var spawn = layout.PlayerSpawn.Position;

        var picks = root.GetComponentsInChildren<WeaponPick>();
        // Distinct keeps two picks for the same slot from hiding a slot that has none; the
        // expected number is one short of the slot count.
        Assert.Equal(WeaponSlots.Count - 1, picks.Select(p => p.addInSlot).Distinct().Count());
        // The lower bound matters too: a pick closer than 2 to the spawn fails.
        Assert.All(picks, p => Assert.InRange(Vector3.Distance(p.Transform.Position, spawn), 2f, 60f));
        Assert.Contains(picks, p => p.addInSlot == WeaponSlots.Pistol && Vector3.Distance(p.Transform.Position, spawn) < 8f);
        Assert.Contains(root.GetComponentsInChildren<DynamicObject>(), d => d.isHydrant && Vector3.Distance(d.Transform.Position, spawn) < 20f);
        Assert.True(root.GetComponentsInChildren<DestructibleObject>().Count(d => Vector3.Distance(d.Transform.Position, spawn) < 20f) >= 2);
        Assert.Contains(root.GetComponentsInChildren<ItemPick>(), i => i.m_itemType == ItemPick.ItemType.Health);

        // Each prop is a draw of its own: the placements stay a small share of the budget.
        Assert.InRange(root.GetComponentsInChildren<MeshRenderer>().Length, 10, 90);
        // Nothing stands in the sea or off the ground.
        Assert.All(root.GetComponentsInChildren<DynamicObject>(), d => Assert.True(d.Transform.Position.Z > layout.Water.Max.Z && d.Transform.Position.Y >= 0f));
    }
}
