/*
 * Plays short combat scenes and checks the feedback they give: hit marker, red screen edge, white
 * flash, remains, weapon pose, camera shake and sounds. Each test makes its own GameHarness and
 * loads a floor, a player rig and enemy templates through the Arena helper. It then triggers one
 * event and steps the game to moments before and after the effect should end. Since the effects
 * depend on time, the order of steps and checks is part of what is tested.
 */
using System.Numerics;
using Arena.Engine;
using Arena.Engine.Physics;
using Arena.Engine.Rendering;
using Arena.Engine.UI;
using Arena.Game.Content;
using Arena.Game.Match;
using Arena.Game.Player;
using Arena.Game.Weapons;
using Arena.TestKit;

namespace Arena.Game.Tests.Feedback;

/// <summary>What the player sees and hears of hits, hurts, blasts and deaths.</summary>
public class FeedbackTests
{
    /// <summary>
    /// The extra callback runs during the load, after the floor is built, which lets a test create
    /// templates in the same scene. Ten frames then pass, so tests start from a running scene and
    /// not from its first frame.
    /// </summary>
    private static CombatScene Arena(GameHarness game, Action<CombatScene>? extra = null)
    {
        var arena = CombatScene.Load(game, a =>
        {
            CombatScene.Floor(a);
            extra?.Invoke(a);
        });
        game.Step(10);
        return arena;
    }

    /// <summary>
    /// World height of the camera, used to place a crate level with the player's view.
    /// </summary>
    private static float Eye(CombatScene arena) => arena.Rig.Camera.Transform.Position.Y;

    [Fact]
    public void A_player_bullet_that_hurts_an_enemy_shows_the_hit_marker_for_a_moment_and_a_miss_does_not()
    {
        using var game = new GameHarness();
        var arena = Arena(game);
        var marker = arena.Rig.Player.GetComponent<HitMarker>()!;
        var enemy = arena.SpawnEnemy(arena.Enemies.Big[0], new Vector3(0, 3, 10));
        // Clears the cooldown so that the shot does not depend on how much of it is left.
        arena.Rig.Gun.countingCooldown = 0f;

        arena.Rig.Gun.Fire();
        game.StepSeconds(0.5f);
        Assert.True(marker.marker!.ActiveSelf);
        Assert.Equal(1, marker.Hits);
        // The marker is seen at 0.5 seconds and gone by 0.85, which bounds how long it may stay
        // after the bullet lands.
        game.StepSeconds(0.35f);
        Assert.False(marker.marker.ActiveSelf);

        // With the enemy inactive the same shot has nothing to hurt, so Hits must stay at 1 from
        // the first shot.
        enemy.Entity.SetActive(false);
        arena.Rig.Gun.countingCooldown = 0f;
        arena.Rig.Gun.Fire();
        game.StepSeconds(1f);
        Assert.Equal(1, marker.Hits);
    }

    [Fact]
    public void An_enemy_bullet_hurting_another_enemy_shows_no_hit_marker()
    {
        using var game = new GameHarness();
        var arena = Arena(game);
        var enemy = arena.SpawnEnemy(arena.Enemies.Enemy[0], new Vector3(30, 3, 30));
        game.Step();
        float before = enemy.health;

        // Spawned inside the enemy: it strikes on the next step.
        var shot = arena.Scene.Spawn(enemy.bullet!, enemy.Transform.Position, Quaternion.Identity);
        shot.GetComponent<EnemyBullet>()!.Damage = 5f;
        game.Step(2);

        // The exact loss of 5 proves that the bullet struck. Without it, zero hits on the marker
        // could just mean a miss.
        Assert.Equal(before - 5f, enemy.health);
        Assert.Equal(0, arena.Rig.Player.GetComponent<HitMarker>()!.Hits);
    }

    [Fact]
    public void Losing_health_flashes_the_screen_edge_red_and_the_flash_fades()
    {
        using var game = new GameHarness();
        var arena = Arena(game);
        var flash = arena.Rig.Player.GetComponent<DamageFlash>()!;
        Assert.False(flash.edge!.Entity.ActiveSelf);

        arena.Rig.Health.TakeDamage(10f);
        game.Step();
        Assert.True(flash.edge.Entity.ActiveSelf);
        Assert.True(flash.edge.Color.A > 150);
        game.StepSeconds(0.3f);
        // A middle range, not just a lower value, shows a gradual fade: above 150 at first, 40 to
        // 120 after 0.3 seconds, and switched off by about 0.8.
        Assert.InRange(flash.edge.Color.A, 40, 120);
        game.StepSeconds(0.5f);

        Assert.False(flash.edge.Entity.ActiveSelf);
        Assert.Equal(Sprite.Vignette, flash.edge.Sprite);
    }

    [Fact]
    public void A_hit_flashes_the_enemy_white_and_its_colours_come_back()
    {
        using var game = new GameHarness();
        var arena = Arena(game);
        var enemy = arena.SpawnEnemy(arena.Enemies.Enemy[0], new Vector3(20, 3, 20));
        game.Step();
        var body = enemy.Entity.Transform.Children.Select(c => c.Entity).First(e => e.Name == "Body").GetComponent<MeshRenderer>()!;
        // Read before the damage, because the flash overwrites the renderer's colour and this is
        // the value it must return to.
        var colour = body.Color;

        enemy.TakeDamage(1f);
        game.Step();
        Assert.Equal(new Color(255, 255, 255), body.Color);
        game.StepSeconds(0.15f);

        Assert.Equal(colour, body.Color);
    }

    /// <summary>
    /// The two times are seconds after death: the remains must still exist at the first and be gone
    /// by the second. An ordinary enemy lies there past 1.5 seconds and is gone by 2.8, while a
    /// scout bursts and is gone by 0.3.
    /// </summary>
    [Theory]
    [InlineData(false, 1.5f, 2.8f)]
    [InlineData(true, 0.05f, 0.3f)]
    public void A_dead_enemy_leaves_remains_that_fall_over_or_burst_and_then_go_in_a_puff_and_reused_remains_do_it_again(bool scout, float stillThere, float gone)
    {
        using var game = new GameHarness();
        var arena = Arena(game);
        var variants = scout ? arena.Enemies.Speed : arena.Enemies.Enemy;
        Entity? first = null;
        // The second death, of another variant, is played by the first one's remains made over
        // (while the first body still waits in them for its enemy to come back): it must not tell.
        foreach (var (template, at) in new[] { (variants[0], new Vector3(20, 3, 20)), (variants[1], new Vector3(-20, 3, 10)) })
        {
            var enemy = arena.SpawnEnemy(template, at);
            game.Step(30);
            // Copied before the death, since the body parts move from the enemy to the remains.
            var parts = enemy.Entity.Transform.Children.ToList();
            // The enemy's position is the middle of its capsule, so half the height is taken off.
            // With a height of 2, for example, an enemy at Y 3 has its feet at Y 2.
            var feet = enemy.Transform.Position - Vector3.UnitY * (enemy.Entity.GetComponent<CapsuleCollider>()!.Height / 2f);
            var body = enemy.Entity.Transform.Children.Single(c => c.Entity.Name == "Body").Entity.GetComponent<MeshRenderer>()!;
            var colour = body.Color;

            enemy.TakeDamage(enemy.health);
            game.Step();

            Assert.True(enemy.Entity.IsDestroyed);
            var remains = arena.Scene.Entities.Single(e => e.GetComponent<Remains>() is not null);
            // In the first pass this compares the remains with themselves. In the second, first is
            // already set, so the same entity must have come back into use after being destroyed.
            Assert.Same(first ?? remains, remains);
            first = remains;
            Assert.Contains(remains.Transform.Children, c => c.Entity == body.Entity);
            // No part left from the previous death may show among the children, only those of the
            // enemy that just died.
            Assert.All(remains.Transform.Children, part => Assert.Contains(part, parts));
            Assert.Equal(feet.X, remains.Transform.Position.X, 2);
            Assert.Equal(feet.Y, remains.Transform.Position.Y, 2);
            // The killing hit flashes too, and the flash has to carry on after the body has
            // changed parent.
            Assert.Equal(new Color(255, 255, 255), body.Color);
            game.StepSeconds(stillThere);
            Assert.False(remains.IsDestroyed);
            if (!scout)
            {
                Assert.Equal(colour, body.Color); // the flash is over
                // The dot product is 1 when upright and 0 when flat, so below 0.1 means tipped by
                // at least about 84 degrees.
                Assert.True(Vector3.Dot(remains.Transform.Up, Vector3.UnitY) < 0.1f, "lying on its back");
            }
            game.StepSeconds(gone - stillThere);

            Assert.True(remains.IsDestroyed);
            Assert.Contains(arena.Scene.Entities, e => e.Name == "Remains Puff");
        }
    }

    [Fact]
    public void Something_right_in_front_of_the_camera_draws_the_weapon_back_and_it_comes_forward_again()
    {
        using var game = new GameHarness();
        var arena = Arena(game);
        var pose = arena.Rig.Gun.Entity.GetComponent<ViewModelPose>()!;
        game.StepSeconds(0.5f);                                       // raised since the round began
        // Taken after the weapon has finished rising. Taken earlier, it would be a passing
        // position that the model never returns to.
        var rest = pose.model!.LocalPosition;
        var wall = arena.Scene.CreateEntity("Wall");
        wall.Transform.Position = arena.Rig.Camera.Transform.Position + new Vector3(0, 0, 1.1f);
        wall.AddComponent(new BoxCollider { Size = new Vector3(4, 4, 1) });   // its face 0.6 ahead

        game.StepSeconds(0.5f);
        // With a face 0.6 ahead, the pull should settle near 0.5, and the model must move back
        // along Z by more than 0.4.
        Assert.InRange(pose.Pull, 0.45f, 0.55f);
        Assert.True(pose.model.LocalPosition.Z < rest.Z - 0.4f);

        wall.SetActive(false);
        game.StepSeconds(0.5f);
        Assert.Equal(0f, pose.Pull);
        // Exact equality demands a full return, with no small offset left over that could build up
        // each time a wall is approached.
        Assert.Equal(rest, pose.model.LocalPosition);
    }

    [Fact]
    public void Taking_a_weapon_out_brings_its_model_up_from_below()
    {
        using var game = new GameHarness();
        var arena = Arena(game);
        arena.Rig.Gun.AK();
        var model = arena.Rig.Rifle.Entity.GetComponent<ViewModelPose>()!.model!;
        // One frame only, to catch the model while it is still low. After another half second it
        // must be more than 0.1 higher.
        game.Step();
        var rising = model.LocalPosition;
        game.StepSeconds(0.5f);

        Assert.True(rising.Y < model.LocalPosition.Y - 0.1f, $"{rising} then {model.LocalPosition}");
    }

    [Fact]
    public void A_blast_nearby_shakes_the_camera_and_the_camera_settles_where_it_was()
    {
        using var game = new GameHarness();
        Entity? ammo = null;
        // The template is built inside the load callback and captured in ammo, which is why ammo
        // is non-null when it is spawned below.
        var arena = Arena(game, a => ammo = CrateTemplates.Build(a.Scene).AmmoBox);
        var camera = arena.Rig.Camera.Transform;
        var shake = camera.Entity.GetComponent<CameraShake>()!;
        // Local position, because the shake is expected to offset the camera from its parent and
        // end exactly here.
        var rest = camera.LocalPosition;
        var crate = arena.Scene.Spawn(ammo!, new Vector3(0, Eye(arena), 12), Quaternion.Identity);
        game.Step();

        crate.GetComponent<BoxExplosion>()!.Explode();
        game.Step(3);
        Assert.True(shake.Strength > 0.3f);
        Assert.NotEqual(rest, camera.LocalPosition);
        game.StepSeconds(1.5f);

        Assert.Equal(0f, shake.Strength);
        Assert.Equal(rest, camera.LocalPosition);
    }

    [Fact]
    public void Every_weapon_sounds_and_the_hit_marker_and_hurt_flash_use_the_shot_volume_source()
    {
        using var game = new GameHarness();
        var arena = Arena(game);
        Assert.Equal(Sounds.PistolShot, arena.Rig.Gun.ShootClip);
        Assert.Equal(Sounds.RifleShot, arena.Rig.Rifle.ShootClip);
        Assert.Equal(Sounds.RocketShot, arena.Rig.Launcher.ShootClip);
        Assert.NotNull(arena.Rig.Rifle.ShootSource);
        Assert.NotNull(arena.Rig.Launcher.ShootSource);
        var player = arena.Rig.Player;
        // Compares the source as well as the clip: the marker and the flash must share the
        // pistol's audio source, so one volume governs them together.
        Assert.Equal((arena.Rig.Gun.ShootSource, Sounds.Hit), (player.GetComponent<HitMarker>()!.source, player.GetComponent<HitMarker>()!.clip));
        Assert.Equal(arena.Rig.Gun.ShootSource, player.GetComponent<DamageFlash>()!.source);
    }

    [Fact]
    public void An_enemy_shot_and_a_pickup_sound_when_they_appear()
    {
        using var game = new GameHarness();
        Entity? box = null;
        var arena = Arena(game, a => box = CrateTemplates.Build(a.Scene).Box);
        var enemy = arena.SpawnEnemy(arena.Enemies.Enemy[0], new Vector3(30, 3, 30));
        game.Step();

        enemy.Shoot();
        // Spawned on the player, so it is collected within the two steps. The crate is destroyed
        // by then, so its sound is looked for on a separate Pickup entity.
        var crate = arena.Scene.Spawn(box!, arena.Rig.Player.Transform.Position, Quaternion.Identity);
        game.Step(2);

        Assert.True(crate.IsDestroyed);
        Assert.Equal(Sounds.EnemyShot, Played(arena.Scene.Entities.First(e => e.GetComponent<EnemyBullet>() is not null)));
        Assert.Equal(Sounds.Pickup, Played(arena.Scene.Entities.First(e => e.Name == "Pickup")));
    }

    /// <summary>
    /// Returns the one clip the entity's source was asked to play as a one-shot. It fails if there
    /// were none or several, so a doubled sound is caught as well.
    /// </summary>
    private static Engine.Audio.AudioClip Played(Entity entity)
    {
        var clips = new List<Engine.Audio.AudioClip>();
        entity.GetComponent<Engine.Audio.AudioSource>()!.TakeOneShots(clips);
        return Assert.Single(clips);
    }
}
