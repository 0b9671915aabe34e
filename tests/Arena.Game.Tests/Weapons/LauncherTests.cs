/*
 * Tests the launcher (Bazooka) and its Rocket, from the pull of the trigger to the blast.
 * LauncherInHand gives the player the weapon through the pistol's B method, as a crate would, and
 * waits until the player stands on the floor, because the launcher refuses to fire in the air.
 * Tests of the trigger go through Fire, while tests of the rocket spawn one directly, high up or
 * away from the player, to choose exactly what it meets. Entities destroyed during a call stay in
 * the scene's list until the step ends, so many checks read IsDestroyPending.
 */
using System.Numerics;
using Arena.Engine;
using Arena.Engine.Input;
using Arena.Engine.Physics;
using Arena.Game.Match;
using Arena.Game.Player;
using Arena.Game.Weapons;
using Arena.TestKit;

namespace Arena.Game.Tests.Weapons;

public class LauncherTests
{
    /// <summary>The launcher taken from a crate by a player standing on the floor.</summary>
    private static (CombatScene Arena, Bazooka Launcher) LauncherInHand(GameHarness game, Action<CombatScene>? extra = null)
    {
        var arena = CombatScene.Load(game, a =>
        {
            CombatScene.Floor(a);
            // Runs while the scene is being built, which lets a test add templates of its own
            // beside the floor.
            extra?.Invoke(a);
        });
        // Time for the player to come to rest on the floor. Without it the first pull would be
        // refused as a shot in mid-air.
        game.Step(20);
        arena.Rig.Gun.B();
        game.Step();
        game.ClearLog();
        return (arena, arena.Rig.Launcher);
    }

    /// <summary>
    /// Leaves out rockets already marked for destruction, which would otherwise still be counted
    /// until the end of the step.
    /// </summary>
    private static List<Entity> Rockets(CombatScene arena) =>
        arena.Scene.Entities.Where(e => e.GetComponent<Rocket>() is not null && !e.IsDestroyPending).ToList();

    private static int Explosions(CombatScene arena) => arena.Scene.Entities.Count(e => e.Name == "Explosion" && !e.IsDestroyPending);

    [Fact]
    public void The_first_pull_fires_at_once_a_rocket_at_30_along_the_aim_turned_to_lie_along_it_then_the_loading_label_shows()
    {
        using var game = new GameHarness();
        var (arena, launcher) = LauncherInHand(game);
        Assert.True(arena.Rig.Player.GetComponent<CharacterMover>()!.IsGrounded);

        launcher.Fire();

        var rocket = Assert.Single(Rockets(arena));
        var velocity = rocket.GetComponent<RigidBody>()!.Velocity;
        var aim = launcher.shootPoint!.Position + launcher.shootPoint.Forward * launcher.range;
        // The rocket starts at place but the aim runs from shootPoint, so its direction is from
        // place to the point at full range on the aim line, not simply shootPoint's forward.
        var expected = Vector3.Normalize(aim - launcher.place!.Position);
        Assert.True(Vector3.Distance(expected * 30f, velocity) < 1e-3f, $"{velocity}");
        // The model's long axis is its local X, so Right, not Forward, has to match the direction
        // of flight.
        Assert.True(Vector3.Distance(expected, rocket.Transform.Right) < 1e-3f, "the rocket's model lies along its flight");
        Assert.Equal((1, launcher.MaxAmmo - 1, launcher.cooldownTime), (launcher.Shoots, launcher.ammo, launcher.countingCooldown));
        Assert.Empty(game.Log);
        // Fire only starts the cooldown; the label appears when the launcher next updates, and
        // goes once the cooldown has run out.
        game.Step();
        Assert.True(launcher.loadingText!.ActiveSelf);
        game.StepSeconds(launcher.cooldownTime);
        Assert.False(launcher.loadingText.ActiveSelf);
    }

    [Fact]
    public void A_pull_in_mid_air_is_refused_in_dim_red()
    {
        using var game = new GameHarness();
        var (arena, launcher) = LauncherInHand(game);

        game.Input.SetButton(InputNames.Jump, true);
        game.Step(4);
        // Guards the premise: were the player still on the floor, the refusal below would prove
        // nothing.
        Assert.False(arena.Rig.Player.GetComponent<CharacterMover>()!.IsGrounded);
        launcher.Fire();

        Assert.Equal(["Poczekaj"], game.Log);
        Assert.Empty(Rockets(arena));
        Assert.Equal(FireButtonColors.NotReady, launcher.shoot!.Color);
        Assert.Equal(launcher.MaxAmmo, launcher.ammo);
    }

    [Fact]
    public void The_last_rocket_leaves_no_cooldown_and_the_next_frame_gives_the_pistol_back()
    {
        using var game = new GameHarness();
        var (arena, launcher) = LauncherInHand(game);
        launcher.ammo = 1;

        launcher.Fire();
        // A normal shot leaves countingCooldown at cooldownTime. With the magazine empty it is 0,
        // so the loading label has nothing to show.
        Assert.Equal((0, 0f), (launcher.ammo, launcher.countingCooldown));
        game.Step();

        Assert.False(launcher.loadingText!.ActiveSelf);
        // The switch back takes a step and covers three things: the stored weapon index, the
        // enabled components and the active entities.
        Assert.Equal(WeaponIndex.Pistol, game.Prefs.GetInt(PrefKey.Weapon));
        Assert.Equal((true, false, false), (arena.Rig.Gun.Enabled, launcher.Enabled, launcher.Entity.ActiveSelf));
        Assert.True(arena.Rig.Gun.Entity.ActiveSelf);
    }

    [Fact]
    public void A_rocket_that_touches_nothing_explodes_where_it_is_two_and_a_half_seconds_after_launch()
    {
        using var game = new GameHarness();
        var (arena, launcher) = LauncherInHand(game);
        var rocket = arena.Scene.Spawn(launcher.rocket!, new Vector3(0, 30, 0), Quaternion.Identity);
        rocket.GetComponent<RigidBody>()!.Velocity = new Vector3(0, 0, 30);

        // The rocket flies at 30 for 2.5 seconds, so it should burst near Z = 75. Checks at 2.45
        // and 2.55 seconds enclose the moment, and the range of 73 to 76 allows for whole steps.
        game.StepSeconds(2.45f);
        Assert.Equal(0, Explosions(arena));
        game.StepSeconds(0.1f);

        var blast = arena.Scene.Entities.Single(e => e.Name == "Explosion");
        Assert.InRange(blast.Transform.Position.Z, 73f, 76f);
        Assert.True(rocket.IsDestroyed);
    }

    // Tags a rocket explodes on; anything else it flies through.
    [Theory]
    [InlineData(Tag.Enemy, true)]
    [InlineData(Tag.BigEnemy, true)]
    [InlineData(Tag.SpeedEnemy, true)]
    [InlineData(Tag.Box, true)]
    [InlineData(Tag.HealthBox, true)]
    [InlineData(Tag.AmmoBox, true)]
    [InlineData(Tag.Plane, true)]
    [InlineData(Tag.Gun, true)]
    [InlineData(Tag.WeaponCrate, false)]
    [InlineData(Tag.Player, false)]
    [InlineData(Tag.Bullet, false)]
    [InlineData("Untagged", false)]
    public void A_rocket_explodes_on_enemies_crates_the_floor_and_guns(string tag, bool explodes)
    {
        using var game = new GameHarness();
        var (arena, launcher) = LauncherInHand(game);
        // High above the floor, so that the contact reported below is the one thing it touches.
        var rocket = arena.Scene.Spawn(launcher.rocket!, new Vector3(0, 30, 0), Quaternion.Identity);
        game.Step();

        Contact.Trigger(rocket, Contact.Tagged(arena.Scene, tag));

        // Read without a step, so the explosion must come from the contact call itself.
        Assert.Equal(explodes, rocket.IsDestroyPending);
        Assert.Equal(explodes ? 1 : 0, Explosions(arena));
    }

    // Health before → after, and whether the round ended.
    [Theory]
    [InlineData(100f, 40f, false)]
    [InlineData(60f, 0f, true)]
    public void A_rocket_fired_at_ones_own_feet_hurts_knocks_back_and_can_end_the_round(float before, float after, bool dead)
    {
        using var game = new GameHarness();
        var (arena, launcher) = LauncherInHand(game);
        var health = arena.Rig.Health;
        // The blast costs 60 at this distance. From 100 that leaves 40; from 60 it leaves exactly
        // 0, which already ends the round.
        health.health = before;
        arena.Rig.Player.GetComponent<TouchPad2Manager>()!.rotX = 40f;   // looking down at the floor a step ahead
        // Lets the new angle reach the aim before the shot, and gives a resting position to
        // measure the knockback from.
        game.Step();
        var start = arena.Rig.Player.Transform.Position;

        launcher.Fire();
        game.StepSeconds(0.5f);

        Assert.Equal(1, Explosions(arena));
        Assert.Equal(after, health.health);
        Assert.Equal(dead, health.dead);
        Assert.Equal(dead, game.Log.Contains("DIED"));
        var moved = arena.Rig.Player.Transform.Position - start;
        // The rocket bursts on the floor ahead, on the positive Z side, so being thrown back means
        // a negative Z movement.
        Assert.True(moved.Z < -0.3f, $"the blast in front threw the player back: moved {moved}");
    }

    [Fact]
    public void A_blast_kills_enemies_with_its_damage_sets_off_crates_once_each_and_sweeps_bullets_away()
    {
        using var game = new GameHarness();
        // The crate template has to be built inside the scene, so the callback hands it out
        // through this variable.
        Entity? ammoTemplate = null;
        var (arena, launcher) = LauncherInHand(game, a => ammoTemplate = Content.CrateTemplates.Build(a.Scene).AmmoBox);
        var at = new Vector3(20, 6, 20);                              // in the air, clear of the floor
        var enemy = arena.SpawnEnemy(arena.Enemies.Enemy[0], at + new Vector3(1.5f, 0, 0));
        var first = arena.Scene.Spawn(ammoTemplate!, at + new Vector3(-1.5f, 0, 0), Quaternion.Identity);
        // This crate is 3 from the first and about 3.35 from the rocket, so the blasts overlap and
        // a crate can be reached more than once.
        var second = arena.Scene.Spawn(ammoTemplate!, at + new Vector3(-1.5f, 0, 3), Quaternion.Identity);
        var bullet = arena.Scene.Spawn(arena.Rig.Gun.bullet!, at + new Vector3(0, 0, -2), Quaternion.Identity);
        var rocket = arena.Scene.Spawn(launcher.rocket!, at, Quaternion.Identity);
        game.Step();
        // Set after the step, so that it is the value the blast meets.
        enemy.health = 100f;
        int before = arena.Controller.points;

        // Called directly, without contact or flight. The checks below follow with no step, so the
        // whole chain of crates has to finish within this one call.
        rocket.GetComponent<Rocket>()!.Explode();

        Assert.True(enemy.Entity.IsDestroyPending);
        Assert.Equal(before + enemy.points, arena.Controller.points);
        Assert.Equal((true, true, true), (first.IsDestroyPending, second.IsDestroyPending, bullet.IsDestroyPending));
        // The rocket's and one for each crate: a crate the chain already set off does not go off again.
        Assert.Equal(3, arena.Scene.Entities.Count(e => e.Name == "Explosion"));
    }
}
