/*
 * Tests pickups and exploding crates in a complete arena round. Round starts the game and runs two
 * frames, and each test then sets the ammunition, health or score it needs. Crates are spawned
 * from the spawner's templates, either onto the player through DropOnPlayer or at a distance for
 * blasts and bullets. Changes to a template must come before the spawn, so that the copy carries
 * them.
 */
using System.Numerics;
using Arena.Engine;
using Arena.Engine.Physics;
using Arena.Game.Match;
using Arena.TestKit;

namespace Arena.Game.Tests.Match;

/// <summary>Crates in the real arena: the player walks into them, shots and blasts set them off.</summary>
public class CrateTests
{
    /// <summary>
    /// The caller owns the returned game and must dispose it, which the tests do with a using
    /// variable. The two frames matter because the controller resets the score on its first frame,
    /// so values set by a test have to come after them.
    /// </summary>
    private static (GameHarness Game, ArenaRound Arena) Round()
    {
        var game = new GameHarness();
        var arena = ArenaRound.Start(game);
        game.Step(2);
        return (game, arena);
    }

    /// <summary>Drops a copy of a crate template right onto the player, so its trigger meets the player on the next step.</summary>
    private static Entity DropOnPlayer(GameHarness game, ArenaRound arena, Entity template)
    {
        var crate = game.Scene.Spawn(template, arena.Player.Player.Transform.Position, Quaternion.Identity);
        // Callers check IsDestroyed straight after this, so both the touch and the removal must
        // fit into these two steps.
        game.Step(2);
        return crate;
    }

    /// <summary>
    /// With a magazine of 12, 10 + 5 is cut to 12 and 3 + 5 gives 8. At 12 the crate is refused,
    /// stays in place and logs its message once, not once per frame of contact.
    /// </summary>
    [Theory]
    [InlineData(10, 12, 5, 12, true)]
    [InlineData(3, 12, 5, 8, true)]
    [InlineData(12, 12, 5, 12, false)]
    public void An_ammunition_crate_refills_the_pistol_up_to_its_magazine(int ammo, int max, int add, int expected, bool taken)
    {
        var (game, arena) = Round();
        using var _ = game;
        var gun = arena.Player.Gun;
        (gun.ammo, gun.MaxAmmo) = (ammo, max);
        arena.Spawner.ammoCrate!.GetComponent<PickUp>()!.ammoAdd = add;

        var crate = DropOnPlayer(game, arena, arena.Spawner.ammoCrate);

        Assert.Equal(expected, gun.ammo);
        Assert.Equal(taken, crate.IsDestroyed);
        Assert.Equal(taken ? 0 : 1, game.Log.Count(l => l == "Pelna"));
    }

    [Fact]
    public void With_the_rifle_in_hand_an_ammunition_crate_stays_and_says_so()
    {
        var (game, arena) = Round();
        using var _ = game;
        game.Prefs.SetInt(PrefKey.Weapon, WeaponIndex.Rifle);
        // An empty magazine rules out fullness as the reason for the refusal. Only the stored
        // weapon index differs from a normal pickup.
        arena.Player.Gun.ammo = 0;

        var crate = DropOnPlayer(game, arena, arena.Spawner.ammoCrate!);

        Assert.False(crate.IsDestroyed);
        Assert.Contains("Nie ta Bron", game.Log);
        Assert.Equal(0, arena.Player.Gun.ammo);
    }

    /// <summary>
    /// Each crate heals 10: 95 would reach 105 and stops at 100, 90 lands exactly on 100, and 80
    /// becomes 90.
    /// </summary>
    [Theory]
    [InlineData(95, 100)]
    [InlineData(90, 100)]
    [InlineData(80, 90)]
    public void A_health_crate_heals_by_its_amount_without_passing_full_health(float health, float expected)
    {
        var (game, arena) = Round();
        using var _ = game;
        arena.Spawner.health!.GetComponent<PickUp>()!.healthAdd = 10;
        arena.Player.Health.health = health;

        var crate = DropOnPlayer(game, arena, arena.Spawner.health);

        Assert.Equal(expected, arena.Player.Health.health);
        Assert.True(crate.IsDestroyed);
    }

    [Fact]
    public void A_health_crate_at_full_health_stays()
    {
        var (game, arena) = Round();
        using var _ = game;
        // Health is left as the round set it, so this relies on a round starting with full health.
        var crate = DropOnPlayer(game, arena, arena.Spawner.health!);
        Assert.False(crate.IsDestroyed);
        Assert.Contains("Pelna", game.Log);
    }

    [Theory]
    [InlineData(0, 1)]
    [InlineData(250, 6)]
    [InlineData(2000, 20)]
    public void A_points_crate_gives_the_points_of_the_level(int score, int gained)
    {
        var (game, arena) = Round();
        using var _ = game;
        arena.Controller.points = score;
        // Lets a frame pass with the new score before the crate is touched, as the gain depends on
        // that score: 1 at 0, 6 at 250 and 20 at 2000.
        game.Step();

        DropOnPlayer(game, arena, arena.Spawner.cube!);

        Assert.Equal(score + gained, arena.Controller.points);
    }

    [Fact]
    public void A_shot_sets_off_an_explosive_crate_which_sets_off_its_neighbour_in_the_same_frame()
    {
        var (game, arena) = Round();
        using var _ = game;
        var far = new Vector3(0, 0.5f, 20);
        var first = game.Scene.Spawn(arena.Spawner.ammoCrate!, far, Quaternion.Identity);
        var second = game.Scene.Spawn(arena.Spawner.weaponCrate!, far + new Vector3(3, 0, 0), Quaternion.Identity);
        game.Step();

        first.GetComponent<BoxExplosion>()!.Explode();

        // No step has run since Explode, so the neighbour 3 units away must have been set off
        // within that same call.
        Assert.True(second.GetComponent<BoxExplosion>()!.exploded);
        // Destruction is only pending here and completes in the next step, which is why both
        // states are checked.
        Assert.True(first.IsDestroyPending && second.IsDestroyPending);
        // Exactly two explosions also shows that the crates do not set each other off again.
        Assert.Equal(2, game.Scene.Entities.Count(e => e.Name == "Explosion"));
        game.Step();
        Assert.True(first.IsDestroyed && second.IsDestroyed);
        game.StepSeconds(3.1f);
        Assert.DoesNotContain(game.Scene.Entities, e => e.Name == "Explosion");
    }

    [Fact]
    public void A_blast_hurts_once_per_collider_so_an_enemy_with_two_colliders_in_range_takes_double()
    {
        var (game, arena) = Round();
        using var _ = game;
        var at = new Vector3(10, 1, 10);
        var enemyEntity = game.Scene.Spawn(arena.Spawner.enemy1!, at + new Vector3(2, 0, 0), Quaternion.Identity);
        var enemy = enemyEntity.GetComponent<Enemy>()!;
        enemyEntity.AddComponent<SphereCollider>().Radius = 0.3f;
        game.Step();
        // Each collider takes 100. From 150 the first hit leaves 50 and the second leaves -50, so
        // a single hit would neither kill nor score. The points must still be given only once.
        enemy.health = 150f;
        int before = arena.Controller.points;
        var crate = game.Scene.Spawn(arena.Spawner.ammoCrate!, at, Quaternion.Identity);
        game.Step();

        crate.GetComponent<BoxExplosion>()!.Explode();

        Assert.Equal(-50f, enemy.health);
        Assert.Equal(before + enemy.points, arena.Controller.points);
    }

    [Fact]
    public void A_crate_blowing_up_next_to_the_player_hurts_through_the_players_body_and_throws_the_player_back()
    {
        var (game, arena) = Round();
        using var _ = game;
        var player = arena.Player.Player.Transform;
        var crate = game.Scene.Spawn(arena.Spawner.ammoCrate!, player.Position + new Vector3(0, 0, 2.5f), Quaternion.Identity);
        game.Step();
        var start = player.Position;

        crate.GetComponent<BoxExplosion>()!.Explode();
        game.StepSeconds(0.5f);

        Assert.Equal(arena.Player.Health.maxHealth - 60f, arena.Player.Health.health);
        // The crate stands on the positive Z side, so being thrown back means a smaller Z. The
        // drop must exceed 0.3.
        Assert.True(start.Z - player.Position.Z > 0.3f, $"thrown back from {start} to {player.Position}");
    }

    [Fact]
    public void A_pistol_bullet_flying_into_an_ammunition_crate_blows_it_up()
    {
        var (game, arena) = Round();
        using var _ = game;
        var player = arena.Player.Player.Transform;
        var crate = game.Scene.Spawn(arena.Spawner.ammoCrate!, player.Position + new Vector3(0, 0, 6), Quaternion.Identity);
        var bullet = game.Scene.Spawn(arena.Player.Gun.bullet!, player.Position + new Vector3(0, 0, 2), Quaternion.Identity);
        // The bullet starts 4 units short of the crate's centre, and at 25 units a second it
        // covers that in about 0.16 seconds, well within the half second stepped.
        bullet.GetComponent<RigidBody>()!.Velocity = new Vector3(0, 0, 25);

        game.StepSeconds(0.5f);

        Assert.True(crate.IsDestroyed);
        // The component is still readable after the crate is destroyed, and the flag tells an
        // explosion from any other removal.
        Assert.True(crate.GetComponent<BoxExplosion>()!.exploded);
    }

    [Fact]
    public void A_crate_that_falls_off_the_platform_into_the_deadly_zone_goes()
    {
        var (game, arena) = Round();
        using var _ = game;
        // Placed out past the platform, with four seconds to fall into the zone.
        var crate = game.Scene.Spawn(arena.Spawner.health!, new Vector3(200, 0, 200), Quaternion.Identity);

        game.StepSeconds(4f);

        Assert.True(crate.IsDestroyed);
    }
}
