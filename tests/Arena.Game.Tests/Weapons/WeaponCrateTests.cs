/*
 * Checks how weapon crates are taken, refused, drawn and replaced, and which weapon buttons are
 * shown, in the full arena scene built by ArenaRound. Round starts the arena and DropOnPlayer puts
 * a crate with a chosen weapon on the player. The link between the two halves is the stored
 * PrefKey.Weapon: taking a crate or running out of ammo changes it, and WeaponBtnChecker shows
 * buttons to match it. Each test disposes the harness that Round hands back, so the scene lives as
 * long as the test.
 */
using System.Numerics;
using Arena.Engine;
using Arena.Game.Match;
using Arena.Game.Weapons;
using Arena.TestKit;

namespace Arena.Game.Tests.Weapons;

/// <summary>Weapon crates and the weapon buttons in the real arena.</summary>
public class WeaponCrateTests
{
    /// <summary>
    /// The scale goes into the settings file before the arena loads, since the scene is built from
    /// it. The caller owns the returned harness and must dispose it.
    /// </summary>
    private static (GameHarness Game, ArenaRound Arena) Round(int scale = 0)
    {
        var game = new GameHarness();
        var arena = ArenaRound.Start(game, ArenaRound.SettingsWithScale(scale));
        game.Step(2);
        return (game, arena);
    }

    /// <summary>A weapon crate holding <paramref name="weapon"/>, dropped onto the player so its trigger meets the player on the next step.</summary>
    private static Entity DropOnPlayer(GameHarness game, ArenaRound arena, int weapon)
    {
        var crate = game.Scene.Spawn(arena.Spawner.weaponCrate!, arena.Player.Player.Transform.Position, Quaternion.Identity);
        // A crate draws its own weapon when it spawns, so Hold has to come afterwards to replace
        // that draw.
        crate.GetComponent<PickUpWeapon>()!.Hold(weapon);
        // Callers check IsDestroyed straight away, so both the touch and the crate's removal must
        // fit in these two frames.
        game.Step(2);
        return crate;
    }

    [Theory]
    [InlineData(WeaponIndex.Rifle)]
    [InlineData(WeaponIndex.Launcher)]
    public void A_crate_hands_over_its_weapon_with_a_full_magazine_every_time(int weapon)
    {
        var (game, arena) = Round();
        using var _ = game;
        var rifle = arena.Player.Rifle;
        var launcher = arena.Player.Launcher;
        // The second take starts from a magazine emptied by the first, which shows that the crate
        // refills it.
        for (int take = 0; take < 2; take++)
        {
            var crate = DropOnPlayer(game, arena, weapon);

            Assert.True(crate.IsDestroyed);
            Assert.Equal(weapon, game.Prefs.GetInt(PrefKey.Weapon));
            Assert.Equal(weapon == WeaponIndex.Rifle ? rifle.MaxAmmo : launcher.MaxAmmo, weapon == WeaponIndex.Rifle ? rifle.ammo : launcher.ammo);
            Assert.Contains(game.Scene.Entities, e => e.Name == "Pickup");
            // Empty it: the next frame puts it away and the pistol is back for the next crate.
            (rifle.ammo, launcher.ammo) = (0, 0);
            game.Step(2);
            Assert.Equal(WeaponIndex.Pistol, game.Prefs.GetInt(PrefKey.Weapon));
        }
    }

    [Fact]
    public void A_player_who_already_holds_a_weapon_cannot_take_another_until_back_on_the_pistol()
    {
        var (game, arena) = Round();
        using var _ = game;
        // Takes the rifle directly, so the crate below is the first one the player touches.
        arena.Player.Gun.AK();
        game.Step();

        var crate = DropOnPlayer(game, arena, WeaponIndex.Launcher);
        Assert.False(crate.IsDestroyed);
        Assert.Contains("Juz masz", game.Log);
        Assert.Equal(WeaponIndex.Rifle, game.Prefs.GetInt(PrefKey.Weapon));

        arena.Player.Rifle.ammo = 0;
        crate.Transform.Position += new Vector3(0, 0, 8);             // out of reach and back: a new touch
        // These frames also let the emptied rifle fall back to the pistol before the crate
        // returns.
        game.Step(2);
        crate.Transform.Position = arena.Player.Player.Transform.Position;
        game.Step(2);

        // The refused crate is still usable and still holds the launcher.
        Assert.True(crate.IsDestroyed);
        Assert.Equal(WeaponIndex.Launcher, game.Prefs.GetInt(PrefKey.Weapon));
    }

    [Fact]
    public void A_crate_draws_the_rifle_or_the_launcher_when_it_appears_and_says_which()
    {
        var (game, arena) = Round();
        using var _ = game;
        // No frame runs here, so number and label must be set by the spawn itself. Distinct works
        // on the pair: a label that disagreed with its number even once would add a third entry.
        // The harness's fixed seed makes the 40 draws repeatable.
        var drawn = Enumerable.Range(0, 40)
            .Select(i => game.Scene.Spawn(arena.Spawner.weaponCrate!, new Vector3(i, 40, 0), Quaternion.Identity).GetComponent<PickUpWeapon>()!)
            .Select(crate => (crate.random, crate.Weapon!.Text))
            .Distinct()
            .OrderBy(pair => pair.random)
            .ToList();

        Assert.Equal([(1, "AK-47"), (2, "Bazook")], drawn);
    }

    [Fact]
    public void A_weapon_crate_that_falls_into_the_deadly_zone_goes_and_frees_its_spawn_channel()
    {
        var (game, arena) = Round(scale: 0);                          // the small arena holds one weapon crate at a time
        using var _ = game;
        var spawner = arena.Spawner;
        Assert.Equal(1, spawner.maxWeaponBoxes);
        (arena.Player.Health.maxHealth, arena.Player.Health.health) = (1e6f, 1e6f); // the enemies must not end the round meanwhile
        var fallen = game.Scene.Spawn(spawner.weaponCrate!, new Vector3(200, 0, 200), Quaternion.Identity);
        // The fallen crate has to be gone by half the spawn time, before the wait for its
        // replacement begins.
        game.StepSeconds(spawner.weaponTime / 2f);
        Assert.True(fallen.IsDestroyed);

        game.StepSeconds(spawner.weaponTime);

        // With a limit of one, a crate can appear here only if the fallen one no longer counts.
        // The X range tells it from the one dropped at 200.
        var next = Assert.Single(game.Scene.Entities, e => e.Tag == Tag.WeaponCrate);
        Assert.InRange(MathF.Abs(next.Transform.Position.X), 0f, 15f);
    }

    // weapon, left hand → the seven entities of that hand's layout: rifle button, rifle label,
    // launcher button, launcher label, pistol button, pistol label, sprint button.
    [Theory]
    [InlineData(0, false, "0000111")]
    [InlineData(1, false, "1100001")]
    [InlineData(2, false, "0011000")]
    [InlineData(0, true, "0000111")]
    [InlineData(1, true, "1100001")]
    [InlineData(2, true, "0011000")]
    public void The_buttons_shown_are_those_of_the_weapon_in_hand_in_the_chosen_layout(int weapon, bool left, string shown)
    {
        var (game, arena) = Round();
        using var _ = game;
        var buttons = arena.Player.Player.GetComponent<WeaponBtnChecker>()!;
        // The three labels are shared by both hands; only the buttons differ, which is why the
        // other layout below lists four entities and not seven.
        var layout = left
            ? new[] { buttons.AK47LeftBtn, buttons.AK47Txt, buttons.BazookLeftBtn, buttons.BazookTxt, buttons.GunLeftBtn, buttons.GunTxt, buttons.SprintLeftBtn }
            : new[] { buttons.AK47Btn, buttons.AK47Txt, buttons.BazookBtn, buttons.BazookTxt, buttons.GunBtn, buttons.GunTxt, buttons.SprintBtn };
        var other = left
            ? new[] { buttons.AK47Btn, buttons.BazookBtn, buttons.GunBtn, buttons.SprintBtn }
            : new[] { buttons.AK47LeftBtn, buttons.BazookLeftBtn, buttons.GunLeftBtn, buttons.SprintLeftBtn };
        arena.Options.Left = left;
        // Switched on beforehand, so that a checker that wrongly hid the other hand's buttons
        // would be noticed.
        foreach (var untouched in other)
        {
            untouched!.SetActive(true);
        }
        // Only the stored value changes and no weapon is switched, so the buttons must follow the
        // preference alone.
        game.Prefs.SetInt(PrefKey.Weapon, weapon);

        game.Step();

        // One digit per entity, in layout order: "1100001" is the rifle's button and label plus
        // sprint, and the launcher's "0011000" has no sprint.
        Assert.Equal(shown, string.Concat(layout.Select(e => e!.ActiveSelf ? '1' : '0')));
        Assert.All(other, e => Assert.True(e!.ActiveSelf));
    }

    [Fact]
    public void A_weapon_outside_the_three_changes_no_button()
    {
        var (game, arena) = Round();
        using var _ = game;
        var buttons = arena.Player.Player.GetComponent<WeaponBtnChecker>()!;
        // Lets the checker apply the starting weapon first, so the state recorded next is a
        // settled one.
        game.Step();
        bool before = buttons.GunBtn!.ActiveSelf;

        game.Prefs.SetInt(PrefKey.Weapon, 3);
        game.Step();

        Assert.Equal(before, buttons.GunBtn.ActiveSelf);
        Assert.False(buttons.AK47Btn!.ActiveSelf);
    }
}
