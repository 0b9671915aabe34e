/*
 * Checks how an enemy detects, turns, walks, shoots, shows its health, dresses for events and
 * dies. Three helpers set the scene: ChasingEnemy and TargetingEnemy give the enemy its target
 * directly, while DistantEnemy leaves it without one. Tests adjust the enemy's public fields and
 * then step the harness, whose default frame is a sixtieth of a second, so waiting times are
 * written as frame counts. Values that the enemy reads on its first frame have to be set before
 * the first step.
 */
using System.Numerics;
using Arena.Game.Match;
using Arena.TestKit;

namespace Arena.Game.Tests.Enemies;

public class EnemyTests
{
    /// <summary>A plain enemy that stands still in front of the player and shoots every <paramref name="interval"/>.</summary>
    private static (CombatScene Arena, Enemy Enemy) ChasingEnemy(GameHarness game, float distance = 8f, float interval = 3f)
    {
        var arena = CombatScene.Load(game);
        var enemy = TargetingEnemy(arena, new Vector3(0, 0, distance)); // stands still, so only the shot timing is under test
        enemy.timeBeetenShoot = interval;
        return (arena, enemy);
    }

    /// <summary>A plain enemy at <paramref name="offset"/> from the player, already targeting them.</summary>
    private static Enemy TargetingEnemy(CombatScene arena, Vector3 offset, float attackDistance = 100f)
    {
        var player = arena.Rig.Player;
        var enemy = arena.SpawnEnemy(arena.Enemies.Enemy[0], player.Transform.Position + offset);
        enemy.attackDistance = attackDistance;
        enemy.Player = player;
        return enemy;
    }

    /// <summary>A plain enemy far from the player, where it neither sees nor reaches them.</summary>
    private static (CombatScene Arena, Enemy Enemy) DistantEnemy(GameHarness game)
    {
        var arena = CombatScene.Load(game);
        return (arena, arena.SpawnEnemy(arena.Enemies.Enemy[0], new Vector3(20, 1, 20)));
    }

    [Fact]
    public void The_first_shot_comes_one_interval_after_detection_then_every_interval()
    {
        using var game = new GameHarness();
        var (arena, _) = ChasingEnemy(game);

        // An interval of 3 seconds is 180 frames. The checks fall at frames 179, 183, 359 and 367,
        // a few frames either side of the shots due near 180 and 360, so small rounding in the
        // timer does not matter.
        game.Step(179);
        Assert.Equal(0, arena.Count<EnemyBullet>());
        game.Step(4);
        Assert.Equal(1, arena.Count<EnemyBullet>());
        game.Step(176);
        Assert.Equal(1, arena.Count<EnemyBullet>());
        game.Step(8);
        Assert.Equal(2, arena.Count<EnemyBullet>());
    }

    [Fact]
    public void A_pause_restarts_the_shot_interval()
    {
        using var game = new GameHarness();
        var (arena, _) = ChasingEnemy(game);
        // 150 of the 180 frames have passed when the pause begins. Had that time been kept, the
        // shot would come about 30 frames after the pause; instead none has come after 179, and
        // the full interval runs again.
        game.Step(150);
        arena.Controller.stop = true;
        game.StepSeconds(10f);
        Assert.Equal(0, arena.Count<EnemyBullet>());

        arena.Controller.stop = false;
        game.Step(179);
        Assert.Equal(0, arena.Count<EnemyBullet>());
        game.Step(4);
        Assert.Equal(1, arena.Count<EnemyBullet>());
    }

    [Fact]
    public void A_frozen_enemy_neither_turns_nor_walks()
    {
        using var game = new GameHarness();
        var arena = CombatScene.Load(game);
        var enemy = arena.SpawnEnemy(arena.Enemies.Enemy[0], new Vector3(10, 1, 10));
        enemy.Player = arena.Rig.Player;
        // Lets the enemy finish its first frame before the freeze, so the position and rotation
        // recorded below are not changed by set-up.
        game.Step();
        arena.Controller.stop = true;
        var before = enemy.Transform.Position;
        var facing = enemy.Transform.Rotation;

        game.Step(60);

        // Height is left out of the comparison, as only walking and turning are under test.
        Assert.Equal((before.X, before.Z), (enemy.Transform.Position.X, enemy.Transform.Position.Z));
        Assert.Equal(facing, enemy.Transform.Rotation);
    }

    [Theory]
    [InlineData(3.0f, false)]
    [InlineData(3.5f, true)]
    public void It_walks_along_its_facing_only_while_farther_than_the_attack_distance(float distance, bool walks)
    {
        using var game = new GameHarness();
        var arena = CombatScene.Load(game);
        var player = arena.Rig.Player;
        // The enemy stands at -Z from the player, so walking towards them raises Z. At exactly 3.0
        // it counts as within reach and stays; at 3.5 it walks.
        var enemy = TargetingEnemy(arena, -new Vector3(0, 0, distance), attackDistance: 3f);
        enemy.walkSpeed = 2f;
        game.Step(); // first frame: set-up only
        float startZ = enemy.Transform.Position.Z;

        game.Step();

        // One frame at speed 2 covers 2 / 60, about 0.033.
        float expected = walks ? 2f / 60f : 0f;
        Assert.Equal(expected, enemy.Transform.Position.Z - startZ, 4);
        Assert.Equal(player.Transform.Position.X, enemy.Transform.Position.X, 4);
    }

    [Fact]
    public void It_turns_about_the_vertical_axis_only()
    {
        using var game = new GameHarness();
        // Three units below the player as well as six to the side, so an enemy that looked
        // straight at its target would have to tilt upwards.
        var enemy = TargetingEnemy(CombatScene.Load(game), new Vector3(6, -3, 0));

        game.StepSeconds(3f);

        var q = enemy.Transform.Rotation;
        // A rotation about the vertical axis alone has zero X and Z in its quaternion.
        Assert.Equal(0f, q.X, 5);
        Assert.Equal(0f, q.Z, 5);
        // The height difference is left out of the expected direction: the enemy should face the
        // player's side, not their height.
        var towards = Vector3.Normalize(new Vector3(-6, 0, 0));
        Assert.True(Vector3.Dot(enemy.Transform.Forward, towards) > 0.999f);
    }

    // Regression: the turn fraction (frame time × 5) went past 1 on a long frame, so the enemy spun past the player.
    [Theory]
    [InlineData(0.2f)]
    [InlineData(0.5f)]
    public void A_long_frame_turns_the_enemy_to_face_the_player_and_no_further(float frameTime)
    {
        using var game = new GameHarness();
        var arena = CombatScene.Load(game, CombatScene.Floor);
        var player = arena.Rig.Player;
        game.Step(30); // the player settles on the floor
        var enemy = TargetingEnemy(arena, new Vector3(-6, 0, 0));
        game.Step();

        // A fraction of 0.2 × 5 is exactly 1, and 0.5 × 5 would be 2.5. Both must end facing the
        // player after this single frame.
        game.Step(1, frameTime);

        var towards = player.Transform.Position - enemy.Transform.Position;
        // Flattened before normalizing, because the enemy turns only about the vertical axis and
        // the two may stand at different heights.
        towards = Vector3.Normalize(towards with { Y = 0f });
        Assert.True(Vector3.Dot(enemy.Transform.Forward, towards) > 0.999f);
    }

    [Fact]
    public void The_detection_sphere_switches_on_after_the_wait_and_the_player_becomes_the_target()
    {
        using var game = new GameHarness();
        var (arena, enemy) = DistantEnemy(game);
        enemy.TimeToWait = 1f;
        enemy.radius = 12f;

        // 30 frames are 0.5 seconds, short of the wait of 1 second; 40 more make about 1.17
        // seconds and pass it.
        game.Step(30);
        Assert.False(enemy.enemyCollider!.Enabled);
        game.Step(40);
        Assert.True(enemy.enemyCollider.Enabled);
        Assert.Equal(12f, enemy.enemyCollider.Radius);
        // Switching the sphere on does not pick a target. That takes a trigger contact with the
        // player, which is delivered by hand below.
        Assert.Null(enemy.Player);

        Contact.Trigger(enemy.Entity, arena.Rig.Player.GetComponent<Engine.Physics.CharacterMover>()!);
        Assert.Same(arena.Rig.Player, enemy.Player);
    }

    [Fact]
    public void The_health_display_shows_the_health_as_bar_and_text()
    {
        using var game = new GameHarness();
        var (_, enemy) = DistantEnemy(game);
        enemy.maxHealth = 80f;
        // The first frame takes up the changed maximum, so the damage is counted from 80: 80 -
        // 12.5 = 67.5, a bar filled to about 0.84.
        game.Step();
        enemy.TakeDamage(12.5f);
        game.Step();

        Assert.Equal("67.5/80", enemy.lifeText!.Text);
        Assert.Equal(67.5f / 80f, enemy.life!.FillAmount, 5);
    }

    // (Events, Christmas, Easter, Halloween) → ears, Christmas hat, everyday hat, hat colliders 1 and 2.
    [Theory]
    [InlineData(1, 1, 0, 0, false, true, false, true, false)]
    [InlineData(1, 0, 1, 0, true, false, true, true, true)]
    [InlineData(0, 1, 0, 0, false, false, true, true, true)]
    [InlineData(1, 0, 0, 1, false, false, true, true, true)]
    [InlineData(1, 1, 1, 0, false, false, true, true, true)]
    [InlineData(1, 1, 1, 1, false, false, true, true, true)]
    public void The_hat_follows_the_running_event(int events, int christmas, int easter, int halloween,
        bool ears, bool hat, bool everyday, bool collider1, bool collider2)
    {
        using var game = new GameHarness();
        // Stored before the scene loads, so the enemy finds the flags in place on its first frame.
        game.Prefs.SetInt("Events", events);
        game.Prefs.SetInt("Christmas", christmas);
        game.Prefs.SetInt("Easter", easter);
        game.Prefs.SetInt("Halloween", halloween);
        var (_, enemy) = DistantEnemy(game);

        game.Step();

        Assert.Equal((ears, hat, everyday, collider1, collider2),
            (enemy.Ears!.ActiveSelf, enemy.Hat!.ActiveSelf, enemy.DeafultHat!.ActiveSelf,
             enemy.hatCollider1!.Enabled, enemy.hatCollider2!.Enabled));
    }

    [Fact]
    public void Damage_down_to_exactly_zero_kills_and_scores_the_points()
    {
        using var game = new GameHarness();
        var (arena, enemy) = DistantEnemy(game);
        enemy.points = 15;
        game.Step();

        // Leaves exactly 10 health, so the enemy must survive this hit and die from the next one,
        // which brings it to zero rather than below.
        enemy.TakeDamage(enemy.maxHealth - 10f);
        Assert.False(enemy.Entity.IsDestroyPending);
        enemy.TakeDamage(10f);
        game.Step();

        Assert.Equal(15, arena.Controller.points);
        Assert.True(enemy.Entity.IsDestroyed);
    }

    // Regression: two hits in one tick (or two colliders in one blast) used to score a dying enemy twice.
    [Fact]
    public void A_dying_enemy_scores_its_points_once()
    {
        using var game = new GameHarness();
        var (arena, enemy) = DistantEnemy(game);
        enemy.points = 10;
        game.Step();

        // All three calls come before the next frame, while the dying enemy still exists. Each
        // could award the points, and the total must be 10, not 20 or 30.
        enemy.TakeDamage(1000f);
        enemy.TakeDamage(1000f);
        enemy.Die();
        game.Step();

        Assert.Equal(10, arena.Controller.points);
    }

    [Fact]
    public void A_dead_collider_removes_the_enemy_without_points()
    {
        using var game = new GameHarness();
        var (arena, enemy) = DistantEnemy(game);
        enemy.points = 10;
        game.Step();

        // The removal is only pending after this contact, so the fatal damage that follows still
        // reaches the enemy. It must not turn the removal into a scored kill.
        Contact.Trigger(enemy.Entity, Contact.Tagged(arena.Scene, Tag.Dead));
        enemy.TakeDamage(1000f);
        game.Step();

        Assert.True(enemy.Entity.IsDestroyed);
        Assert.Equal(0, arena.Controller.points);
    }

    [Fact]
    public void A_shot_flies_from_the_muzzle_at_bullet_speed_with_the_enemy_s_damage()
    {
        using var game = new GameHarness();
        var (arena, enemy) = ChasingEnemy(game, interval: 0.5f);
        enemy.damage = 13f;
        enemy.impactForce = 70f;

        // At an interval of 0.5 seconds a shot is due near frame 30 and the next near 60. Stopping
        // at 40 leaves one bullet, which Single relies on: it throws on none or on two.
        game.Step(40);

        var bullet = arena.Scene.Entities.Single(e => e.GetComponent<EnemyBullet>() is not null);
        var shot = bullet.GetComponent<EnemyBullet>()!;
        // Damage and force were set on the enemy after it was spawned, so matching values here
        // show that they are handed to the bullet when it is fired.
        Assert.Equal((13f, 70f), (shot.Damage, shot.impactForce));
        Assert.Equal(25f, bullet.GetComponent<Engine.Physics.RigidBody>()!.Velocity.Length(), 3);
    }
}
