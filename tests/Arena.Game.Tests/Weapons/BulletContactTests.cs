using System.Numerics;
using Arena.Engine;
using Arena.Engine.Physics;
using Arena.Game.Content;
using Arena.Game.Match;
using Arena.Game.Weapons;
using Arena.TestKit;

namespace Arena.Game.Tests.Weapons;

/// <summary>Pistol bullets meeting enemies through the real physics, several contacts in one step.</summary>
public class BulletContactTests
{
    // Far from the player, so no enemy notices it and walks off.
    private static readonly Vector3 Spot = new(30f, 0f, 30f);

    /// <summary>
    /// An untagged floor for the enemies to stand on: bullets pass it by, and the spawner, which
    /// scales the floor tagged "Plane" to the arena's size, leaves it alone.
    /// </summary>
    private static void Ground(CombatScene arena)
    {
        var floor = arena.Scene.CreateEntity("Ground");
        floor.Transform.Position = Spot - new Vector3(0, 0.5f, 0);
        floor.AddComponent<BoxCollider>().Size = new Vector3(20, 1, 20);
    }

    private static Bullet Shoot(CombatScene arena, Vector3 from, Vector3 velocity)
    {
        var copy = arena.Scene.Spawn(arena.Rig.Gun.bullet!, from, Quaternion.Identity);
        copy.GetComponent<RigidBody>()!.Velocity = velocity;
        var bullet = copy.GetComponent<Bullet>()!;
        bullet.hitNormal = -Vector3.UnitZ;
        return bullet;
    }

    private static List<Entity> Impacts(CombatScene arena) =>
        arena.Scene.Entities.Where(e => e.Name == "Pistol Impact").ToList();

    [Fact]
    public void The_second_of_two_bullets_arriving_in_one_step_ends_on_the_dying_enemy()
    {
        using var game = new GameHarness();
        var arena = CombatScene.Load(game, Ground);
        var enemy = arena.SpawnEnemy(arena.Enemies.Enemy[0], Spot + new Vector3(0, 1, 6));
        enemy.points = 10;
        // What a bullet flying on through the dying enemy would hit.
        var behind = arena.SpawnEnemy(arena.Enemies.Enemy[0], Spot + new Vector3(0, 1, 8));
        game.Step(2);
        enemy.health = 10f;
        var left = Shoot(arena, Spot + new Vector3(-0.15f, 1, 2), new Vector3(0, 0, 25));
        var right = Shoot(arena, Spot + new Vector3(0.15f, 1, 2), new Vector3(0, 0, 25));

        for (int frame = 0; frame < 60 && !enemy.Entity.IsDestroyed; frame++)
        {
            game.Step();
        }

        Assert.True(enemy.Entity.IsDestroyed);
        Assert.Equal((true, true), (left.Entity.IsDestroyed, right.Entity.IsDestroyed));
        Assert.Equal(-10f, enemy.health);              // both bullets' damage landed
        Assert.Equal(10, arena.Controller.points);     // but the enemy died once
        var impacts = Impacts(arena);
        Assert.Equal(2, impacts.Count);
        Assert.All(impacts, impact => Assert.InRange(impact.Transform.Position.Z, Spot.Z + 5f, Spot.Z + 5.6f));
        game.StepSeconds(0.5f);
        Assert.Equal(behind.maxHealth, behind.health);
        Assert.Equal(2, Impacts(arena).Count);
    }

    [Fact]
    public void Two_bullets_reaching_an_ammunition_crate_in_one_step_set_it_off_once()
    {
        using var game = new GameHarness();
        // A spawner that never runs, holding the crate templates, so no crates drop in at random.
        var templates = new RandomSpawn();
        var arena = CombatScene.Load(game, arena =>
        {
            Ground(arena);
            CrateTemplates.Build(arena.Scene, templates);
        });
        var crate = arena.Scene.Spawn(templates.ammoCrate!, Spot + new Vector3(0, 0.3f, 6), Quaternion.Identity);
        game.Step(2);
        Shoot(arena, Spot + new Vector3(-0.15f, 0.3f, 2), new Vector3(0, 0, 25));
        Shoot(arena, Spot + new Vector3(0.15f, 0.3f, 2), new Vector3(0, 0, 25));

        for (int frame = 0; frame < 60 && !crate.IsDestroyed; frame++)
        {
            game.Step();
        }

        Assert.True(crate.IsDestroyed);
        Assert.Single(arena.Scene.Entities, e => e.Name == "Explosion");
    }

    [Fact]
    public void A_bullet_touching_two_enemies_in_one_step_hurts_only_the_first()
    {
        using var game = new GameHarness();
        var arena = CombatScene.Load(game, Ground);
        // A hand's breadth apart: a bullet between them touches both at once.
        var first = arena.SpawnEnemy(arena.Enemies.Enemy[0], Spot + new Vector3(-0.55f, 1, 0));
        var second = arena.SpawnEnemy(arena.Enemies.Enemy[0], Spot + new Vector3(0.55f, 1, 0));
        game.Step(2);
        var bullet = Shoot(arena, Spot + new Vector3(0, 1, 0), Vector3.Zero);

        game.Step(2);

        Assert.True(bullet.Entity.IsDestroyed);
        Assert.Equal((first.maxHealth - 10f, second.maxHealth), (first.health, second.health));
        Assert.Single(Impacts(arena));
    }
}
