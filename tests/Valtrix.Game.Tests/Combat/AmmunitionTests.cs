/*
 * Checks how ammunition counts are stored, read back and raised by the cheat. Each CombatFixture
 * acts as one start of the game, and a PreferenceStore passed to it acts as the saved data, so two
 * fixtures on one store make a restart. Weapons.slotsAmmo holds the live counts, which may differ
 * from the stored ones.
 */
using Valtrix.Engine.Storage;
using Valtrix.Game.Combat.Weapons;
using Valtrix.Game.Core;
using Xunit;

namespace Valtrix.Game.Tests.Combat;

public sealed class AmmunitionTests
{
    [Fact]
    public void First_start_stores_every_default_and_a_second_start_reads_the_stored_values()
    {
        var store = PreferenceStore.InMemory();
        using (var f = new CombatFixture(preferences: store))
        {
            for (int slot = 1; slot < WeaponSlots.Count; slot++)
            {
                Assert.Equal(WeaponSlots.DefaultAmmo[slot].ToString(), store.GetString(WeaponSlots.Names[slot]));
                Assert.Equal(WeaponSlots.DefaultAmmo[slot], f.Weapons.slotsAmmo[slot]);
            }
            f.Weapons.SetGun("Shotgun", 7);
        }
        using (var again = new CombatFixture(preferences: store))
        {
            // The changed count survives the restart, while the pistol, never touched, still has
            // its default.
            Assert.Equal(7, again.Weapons.slotsAmmo[WeaponSlots.Shotgun]);
            Assert.Equal(60, again.Weapons.slotsAmmo[WeaponSlots.Pistol]);
        }
    }

    /// <summary>
    /// The cases are a word, a fraction, a negative number, no text, and a number beyond the 32-bit
    /// range.
    /// </summary>
    [Theory]
    [InlineData("lots")]
    [InlineData("12.5")]
    [InlineData("-4")]
    [InlineData("")]
    [InlineData("99999999999999")]
    public void A_stored_text_that_is_not_a_count_gives_the_default_and_one_log_line(string stored)
    {
        var store = PreferenceStore.InMemory();
        store.SetString("Uzi", stored);
        using var f = new CombatFixture(preferences: store);
        Assert.Equal(200, f.Weapons.slotsAmmo[WeaponSlots.Uzi]);
        Assert.Single(f.Lines, l => l.Contains("\"Uzi\""));
        // The default is also written back over the bad text, so the next start reads a good
        // value.
        Assert.Equal("200", store.GetString("Uzi"));
    }

    [Fact]
    public void The_ammunition_cheat_fills_the_guns_and_the_launchers_without_storing()
    {
        using var f = new CombatFixture();
        f.Test.World.Preferences.SetString("Pistol", "60");
        GameManager.instance = null;
        new GameManagerCheatProbe().Raise();
        // Slot 0 holds no ammunition, slots 1 to 5 get 999 and the last two 99. The stored pistol
        // count stays at 60.
        Assert.Equal(new[] { 0, 999, 999, 999, 999, 999, 99, 99 }, f.Weapons.slotsAmmo);
        Assert.Equal("60", f.Test.World.Preferences.GetString("Pistol"));
    }

    [Fact]
    public void The_hud_counter_reads_clip_slash_reserve_and_a_space_for_melee()
    {
        Assert.Equal("6/18", WeaponsHandler.FormatAmmo(6, 18, false));
        Assert.Equal(" ", WeaponsHandler.FormatAmmo(6, 18, true));
    }

    /// <summary>The cheat box's code goes through the game manager as a player would type it.</summary>
    private sealed class GameManagerCheatProbe
    {
        public void Raise()
        {
            var o = new Engine.Core.SceneObject("GM");
            var gm = o.AddComponent<GameManager>();
            gm.UseCheat(GameManager.CheatCodes.Ammo);
        }
    }
}
