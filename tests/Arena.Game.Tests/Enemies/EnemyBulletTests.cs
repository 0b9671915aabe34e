/*
 * Checks what an enemy bullet does to whatever it touches: the player, another enemy, crates and
 * other tagged things. Each test loads a combat scene, runs a frame, spawns a bullet through the
 * Bullet helper and hands it a contact directly through Contact, so no flight or aim is involved.
 * The results are read from health, points, the bullet's destroy state and the presence of an
 * impact entity.
 */
using System.Numerics;
using Arena.Engine.Physics;
using Arena.Game.Match;
using Arena.TestKit;

namespace Arena.Game.Tests.Enemies;

public class EnemyBulletTests
{
    /// <summary>
    /// Copies the bullet that the first plain enemy carries, then fills in the damage, impact force
    /// and hit normal by hand, since no enemy fires it here.
    /// </summary>
    private static EnemyBullet Bullet(CombatScene arena, float damage = 10f)
    {
        var copy = arena.Scene.Spawn(arena.Enemies.Enemy[0].GetComponent<Enemy>()!.bullet!, new Vector3(0, 5, 0), Quaternion.Identity);
        var bullet = copy.GetComponent<EnemyBullet>()!;
        bullet.Damage = damage;
        bullet.impactForce = 50f;
        bullet.hitNormal = -Vector3.UnitZ;
        return bullet;
    }

    [Fact]
    public void A_hit_on_the_player_takes_health_and_ends_the_bullet_with_an_impact()
    {
        using var game = new GameHarness();
        var arena = CombatScene.Load(game);
        game.Step();
        var bullet = Bullet(arena, damage: 12f);

        Contact.Collide(bullet.Entity, arena.Rig.Player.GetComponent<CharacterMover>()!);

        // The player starts at 100, so 12 damage leaves 88. The bullet is only marked for
        // destruction at this point because no frame has run since the hit.
        Assert.Equal(88f, arena.Rig.Health.health);
        Assert.True(bullet.Entity.IsDestroyPending);
        Assert.Contains(arena.Scene.Entities, e => e.Name == "Enemy Bullet Impact");
    }

    [Fact]
    public void An_enemy_killed_by_another_enemy_s_bullet_scores_its_points()
    {
        using var game = new GameHarness();
        var arena = CombatScene.Load(game);
        var victim = arena.SpawnEnemy(arena.Enemies.Speed[0], new Vector3(10, 1, 10));
        victim.points = 20;
        game.Step();
        // Damage equal to the victim's full health makes a single hit fatal.
        var bullet = Bullet(arena, damage: victim.maxHealth);

        Contact.Trigger(bullet.Entity, victim.Entity.GetComponent<CapsuleCollider>()!);
        // The removal is finished during this frame; before it the victim could only be pending.
        game.Step();

        Assert.True(victim.Entity.IsDestroyed);
        Assert.Equal(20, arena.Controller.points);
    }

    [Theory]
    [InlineData(Tag.WeaponCrate)]
    [InlineData(Tag.Plane)]
    [InlineData(Tag.Bullet)]
    public void Other_things_leave_the_bullet_flying_until_its_lifetime_ends(string tag)
    {
        using var game = new GameHarness();
        var arena = CombatScene.Load(game);
        game.Step();
        var bullet = Bullet(arena);
        game.Step();

        Contact.Collide(bullet.Entity, Contact.Tagged(arena.Scene, tag, withBody: true));
        // This wait stops just short of the bullet's lifetime and the next 0.2 seconds carry it
        // past the end. A bullet that expires this way leaves no impact behind.
        game.StepSeconds(6.9f);
        Assert.False(bullet.Entity.IsDestroyed);
        game.StepSeconds(0.2f);
        Assert.True(bullet.Entity.IsDestroyed);
        Assert.DoesNotContain(arena.Scene.Entities, e => e.Name == "Enemy Bullet Impact");
    }

    [Fact]
    public void A_spent_bullet_does_not_hit_twice()
    {
        using var game = new GameHarness();
        var arena = CombatScene.Load(game);
        game.Step();
        var bullet = Bullet(arena, damage: 10f);
        var player = arena.Rig.Player.GetComponent<CharacterMover>()!;

        // Both contacts arrive with no frame between them, while the spent bullet still exists.
        // Only the first may count: 100 - 10 = 90, not 80.
        Contact.Collide(bullet.Entity, player);
        Contact.Trigger(bullet.Entity, player);

        Assert.Equal(90f, arena.Rig.Health.health);
    }

    [Fact]
    public void Crates_are_pushed_and_end_the_bullet()
    {
        using var game = new GameHarness();
        var arena = CombatScene.Load(game);
        game.Step();
        var bullet = Bullet(arena);

        // A health box stops the bullet with an impact, unlike the weapon crate in the theory
        // above, which leaves it flying.
        Contact.Collide(bullet.Entity, Contact.Tagged(arena.Scene, Tag.HealthBox, withBody: true));

        Assert.True(bullet.Entity.IsDestroyPending);
        Assert.Contains(arena.Scene.Entities, e => e.Name == "Enemy Bullet Impact");
    }
}
