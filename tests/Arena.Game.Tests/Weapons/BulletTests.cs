/*
 * Checks the rules that Bullet and AKBullet share through PlayerBullet: damage by level, lifetime,
 * and which contacts end the flight. Fired builds a bare bullet and spawns it at rest in a loaded
 * CombatScene. The damage tests set the controller's points and step the game, so that the
 * spawner's level reaches the bullet. The contact tests report touches by hand through Contact and
 * then step once, because a destroyed entity only counts as IsDestroyed after the step.
 */
using System.Numerics;
using Arena.Game.Match;
using Arena.Game.Weapons;
using Arena.TestKit;

namespace Arena.Game.Tests.Weapons;

public class BulletTests
{
    /// <summary>
    /// The template gets a body but no collider, so contacts come from the Contact helper and not
    /// from the physics. It borrows the real pistol bullet's impact effect, which is why tests can
    /// look for an entity named "Pistol Impact" even when T is the rifle's bullet.
    /// </summary>
    private static T Fired<T>(CombatScene arena) where T : PlayerBullet, new()
    {
        var template = arena.Scene.CreateTemplate("Test Bullet", Tag.Bullet);
        template.AddComponent<Engine.Physics.RigidBody>();
        template.AddComponent<T>().impactEffect = arena.Rig.Gun.bullet!.GetComponent<Bullet>()!.impactEffect;
        return arena.Scene.Spawn(template, new Vector3(0, 5, 0), Quaternion.Identity).GetComponent<T>()!;
    }

    [Theory]
    [InlineData(0, 10f, 25f)]
    [InlineData(100, 15f, 30f)]
    [InlineData(1500, 40f, 55f)]
    [InlineData(2000, 50f, 70f)]
    public void Damage_follows_the_level_table(int points, float pistol, float rifle)
    {
        using var game = new GameHarness();
        var arena = CombatScene.Load(game);
        game.Step();
        arena.Controller.points = points;
        var a = Fired<Bullet>(arena);
        var b = Fired<AKBullet>(arena);

        // Points act on a bullet indirectly: the spawner turns them into a level, and the bullet
        // takes its damage from that level. With 100 points the pistol goes from 10 to 15 and the
        // rifle from 25 to 30. The gap of 15 between them widens to 20 at 2000 points, so one
        // table can't be derived from the other.
        game.Step(2);

        Assert.Equal((pistol, rifle), (a.damage, b.damage));
    }

    [Fact]
    public void A_bullet_in_flight_hits_with_the_new_level_and_a_level_off_the_table_keeps_the_damage()
    {
        using var game = new GameHarness();
        var arena = CombatScene.Load(game);
        var bullet = Fired<Bullet>(arena);
        game.Step(2);
        Assert.Equal(10f, bullet.damage);

        // 120 points are level 1, so a bullet already in the air rises from 10 to 15 damage.
        arena.Controller.points = 120;
        game.Step(2);
        Assert.Equal((1, 15f), (bullet.Level, bullet.damage));

        // The spawner never reaches these levels; set them by hand with its own update stopped.
        arena.Spawner.Enabled = false;
        // The bullet takes over the level 8 but finds no damage for it, so it keeps the 15 from
        // level 1. A negative level leaves the damage alone in the same way.
        arena.Spawner.Level = 8;
        game.Step();
        Assert.Equal((8, 15f), (bullet.Level, bullet.damage));
        arena.Spawner.Level = -1;
        game.Step();
        Assert.Equal(15f, bullet.damage);
    }

    [Fact]
    public void A_bullet_that_touches_nothing_goes_silently_after_its_lifetime()
    {
        const float lifetime = 7f;
        using var game = new GameHarness();
        var arena = CombatScene.Load(game);
        var bullet = Fired<Bullet>(arena);
        var rifleBullet = Fired<AKBullet>(arena);

        game.StepSeconds(lifetime - 0.1f);
        Assert.False(bullet.Entity.IsDestroyed);
        game.StepSeconds(0.2f);
        Assert.True(bullet.Entity.IsDestroyed);
        // The clock now stands at 6.9 + 0.2 + 2.8 = 9.9 seconds. The rifle bullet is still there,
        // and gone at 10.1, so it outlives the pistol's by about three seconds.
        game.StepSeconds(2.8f);
        Assert.False(rifleBullet.Entity.IsDestroyed);
        game.StepSeconds(0.2f);
        Assert.True(rifleBullet.Entity.IsDestroyed);
        Assert.DoesNotContain(arena.Scene.Entities, e => e.Name == "Pistol Impact");
    }

    // tag, by trigger → ends the bullet (with an impact)
    [Theory]
    [InlineData(Tag.Box, false, true)]
    [InlineData(Tag.AmmoBox, true, true)]
    [InlineData(Tag.HealthBox, false, true)]
    [InlineData(Tag.Plane, false, true)]
    [InlineData(Tag.Plane, true, true)]
    [InlineData(Tag.Gun, true, true)]
    [InlineData(Tag.Gun, false, false)]
    [InlineData(Tag.WeaponCrate, false, false)]
    [InlineData(Tag.Player, true, false)]
    [InlineData("Untagged", false, false)]
    public void Contact_rules(string tag, bool trigger, bool ends)
    {
        using var game = new GameHarness();
        var arena = CombatScene.Load(game);
        var bullet = Fired<Bullet>(arena);
        game.Step();
        var other = Contact.Tagged(arena.Scene, tag, withBody: true);

        // The way of touching matters as well as the tag: a gun ends the bullet as a trigger but
        // not as a solid collision, while the floor ends it either way.
        if (trigger)
        {
            Contact.Trigger(bullet.Entity, other);
        }
        else
        {
            Contact.Collide(bullet.Entity, other);
        }
        game.Step();

        Assert.Equal(ends, bullet.Entity.IsDestroyed);
        Assert.Equal(ends, arena.Scene.Entities.Any(e => e.Name == "Pistol Impact"));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void An_enemy_with_exactly_the_bullet_s_damage_left_dies_once_from_the_hit(bool trigger)
    {
        using var game = new GameHarness();
        var arena = CombatScene.Load(game);
        var enemy = arena.SpawnEnemy(arena.Enemies.Enemy[0], new Vector3(0, 1, 10));
        enemy.points = 10;
        var bullet = Fired<Bullet>(arena);
        game.Step(2);
        // Equal to the level 0 damage, so the hit leaves exactly 0, and 0 has to count as dead. It
        // is set after the steps, once the bullet has its damage.
        enemy.health = 10f;
        var body = enemy.Entity.GetComponent<Engine.Physics.CapsuleCollider>()!;

        if (trigger)
        {
            // The same contact is reported twice before any step. The second report must do
            // nothing: health stays at 0 instead of -10, and the 10 points are paid once.
            Contact.Trigger(bullet.Entity, body);
            Contact.Trigger(bullet.Entity, body);
        }
        else
        {
            Contact.Collide(bullet.Entity, body);
            Contact.Collide(bullet.Entity, body);
        }
        game.Step();

        Assert.True(enemy.Entity.IsDestroyed);
        Assert.Equal(10, arena.Controller.points);
        Assert.Equal(0f, enemy.health);
    }
}
