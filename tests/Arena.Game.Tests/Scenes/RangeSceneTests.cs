/*
 * Plays the practice range in a test harness and checks its fixed layout, crate refills, chain
 * explosion, hitscan button and the end of a practice. Range() loads the scene and steps past the
 * fade-in, so each test starts with input working. Tests then act through axes and touches or call
 * a component directly, and read the result from entity counts, stored preferences and the log.
 * Crates come back after a delay, so the tests look once before and once after 3.5 seconds.
 */
using System.Numerics;
using Arena.Engine;
using Arena.Engine.Input;
using Arena.Game.Match;
using Arena.Game.Player;
using Arena.Game.Scenes;
using Arena.Game.Scores;
using Arena.Game.Weapons;
using Arena.TestKit;

namespace Arena.Game.Tests.Scenes;

/// <summary>The practice range, loaded by name as the command line does.</summary>
public class RangeSceneTests
{
    /// <summary>
    /// The caller owns the harness and must dispose of it. The scene index is looked up by name, so
    /// the order of registration does not matter.
    /// </summary>
    private static GameHarness Range()
    {
        var game = new GameHarness();
        GameScenes.Register(game.Host.Scenes);
        game.Host.Start(game.Host.Scenes.IndexOf(SceneNames.Range));
        game.StepSeconds(2f);                                         // past the fade-in, which takes the touches while it shows
        return game;
    }

    /// <summary>
    /// Entities already marked for destruction can still be in the scene's list, so they are left
    /// out; otherwise a crate just taken would be counted.
    /// </summary>
    private static int Count(Scene scene, string tag) => scene.Entities.Count(e => e.Tag == tag && !e.IsDestroyPending);

    [Fact]
    public void The_range_holds_its_fixed_layout_and_nothing_drops_in()
    {
        using var game = Range();
        var scene = game.Scene;
        Assert.Equal(SceneNames.Range, scene.Name);
        // Half a minute gives a spawner ample time to drop something, which the exact counts below
        // would show.
        game.StepSeconds(30f);

        Assert.Equal(5, Count(scene, Tag.Enemy));                    // one in the line of targets, four in the group
        Assert.Equal(1, Count(scene, Tag.BigEnemy));
        Assert.Equal(1, Count(scene, Tag.SpeedEnemy));
        Assert.Equal(2, Count(scene, Tag.WeaponCrate));
        // The crates of the chain plus the one on the rack.
        Assert.Equal(RangeScene.Chain.Length + 1, Count(scene, Tag.AmmoBox));
        Assert.Equal(1, Count(scene, Tag.HealthBox));
        Assert.Equal(0, Count(scene, Tag.Box));
        // The targets neither walk nor shoot.
        Assert.All(scene.Entities.Where(e => Tag.IsEnemy(e.Tag)), e => Assert.Null(e.GetComponent<Enemy>()!.bullet));
        Assert.Equal(100f, scene.FindWithTag(Tag.Player)!.GetComponent<PlayerHealth>()!.health);
    }

    [Fact]
    public void A_step_to_the_left_takes_the_launcher_and_the_rack_fills_its_place_again()
    {
        using var game = Range();
        game.Input.SetAxis(InputNames.Horizontal, -1f);
        game.StepSeconds(0.6f);
        // The axis is released so that the player stops at the launcher and does not walk on into
        // other crates.
        game.Input.SetAxis(InputNames.Horizontal, 0f);
        game.Step();

        Assert.Equal(WeaponIndex.Launcher, game.Prefs.GetInt(PrefKey.Weapon));
        Assert.Equal(1, Count(game.Scene, Tag.WeaponCrate));
        // Longer than the rack takes to refill.
        game.StepSeconds(3.5f);
        // Sorting makes the check independent of entity order, since the refilled crate may come
        // anywhere in the list.
        var crates = game.Scene.Entities.Where(e => e.Tag == Tag.WeaponCrate).Select(e => e.GetComponent<PickUpWeapon>()!.random).Order();
        Assert.Equal([WeaponIndex.Rifle, WeaponIndex.Launcher], crates);
    }

    [Fact]
    public void Shooting_the_first_crate_of_the_chain_sets_off_the_whole_line_in_one_frame_and_it_comes_back()
    {
        using var game = Range();
        // Finds the crate at each chain position, with half a unit of tolerance for settling.
        // Single fails if a position is empty or has two candidates.
        var chain = RangeScene.Chain.Select(at => game.Scene.Entities.Single(e => e.Tag == Tag.AmmoBox && Vector3.Distance(e.Transform.Position, at) < 0.5f)).ToList();
        var rack = game.Scene.Entities.Where(e => e.Tag is Tag.WeaponCrate or Tag.HealthBox || (e.Tag == Tag.AmmoBox && !chain.Contains(e))).ToList();
        var health = game.Scene.FindWithTag(Tag.Player)!.GetComponent<PlayerHealth>()!;

        // No frame is stepped before the assertions, so the whole chain has to go off within this
        // one call.
        chain[0].GetComponent<BoxExplosion>()!.Explode();

        Assert.All(chain, c => Assert.True(c.IsDestroyPending));
        // The rack and the player must stand outside the blasts, or practising on the chain would
        // cost crates and health.
        Assert.All(rack, c => Assert.False(c.IsDestroyPending));
        Assert.Equal(health.maxHealth, health.health);
        game.StepSeconds(3.5f);
        Assert.Equal(RangeScene.Chain.Length + 1, Count(game.Scene, Tag.AmmoBox));
    }

    [Fact]
    public void The_ray_button_fires_the_hitscan_gun_at_what_the_camera_looks_at()
    {
        using var game = Range();
        var scene = game.Scene;
        var gun = scene.Entities.Select(e => e.GetComponent<Gun>()).Single(g => g is not null)!;
        var big = scene.FindWithTag(Tag.BigEnemy)!.GetComponent<Enemy>()!;
        float before = big.health;
        var button = scene.Ui.Elements.Single(e => e.Entity.Name == "Ray Button");

        // The button's rectangle is in UI units and touches are in screen units, hence the scale.
        // Press and release go into separate frames to form one complete tap.
        game.Input.SetTouches([new Touch(0, button.Rect.Center * scene.Ui.Scale, TouchPhase.Began)]);
        game.Step();
        game.Input.SetTouches([new Touch(0, button.Rect.Center * scene.Ui.Scale, TouchPhase.Ended)]);
        game.Step();

        // Exactly one round is gone, so a tap neither fires twice nor goes on firing.
        Assert.Equal(gun.maxAmmo - 1, gun.ammo);
        Assert.Equal(before - gun.damage, big.health);
        Assert.Equal($"{gun.maxAmmo - 1}/{gun.maxAmmo}", gun.Ammo!.Text);
        Assert.Contains(big.Entity.Name, game.Log);
    }

    [Fact]
    public void A_death_on_the_range_ends_the_practice_but_enters_no_best_scores_table()
    {
        using var game = Range();
        var scene = game.Scene;
        // Gives the round a score, so that the empty tables below cannot be put down to having no
        // points.
        scene.FindWithTag(Tag.GameController)!.GetComponent<GameController>()!.points = 120;

        scene.FindWithTag(Tag.Player)!.GetComponent<PlayerHealth>()!.TakeDamage(1000f);
        game.Step();

        // Proves that the death was handled, without which the zero counts would say nothing.
        Assert.Contains("DIED", game.Log);
        Assert.All(new[] { ScoreTable.Small, ScoreTable.Medium, ScoreTable.Large, ScoreTable.Single },
            table => Assert.Equal(0, game.Prefs.GetInt(table.CountKey)));
    }
}
