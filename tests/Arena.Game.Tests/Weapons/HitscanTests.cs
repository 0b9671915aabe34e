/*
 * Tests Gun, which hits along a ray from the camera the moment Fire is called, with no bullet in
 * flight. Range builds the gun into a CombatScene, lets the scene settle and empties the log, so
 * that tests can compare the whole log with the names of what was hit. Health, ammo, log and
 * impacts change inside Fire, while the label, the warning and the level's damage follow on the
 * next steps.
 */
using System.Numerics;
using Arena.Engine;
using Arena.Engine.Physics;
using Arena.Game.Content;
using Arena.Game.Match;
using Arena.Game.Weapons;
using Arena.TestKit;

namespace Arena.Game.Tests.Weapons;

public class HitscanTests
{
    /// <summary>The hitscan gun looking through the player's camera, with its label and warning, and the player's own guns put aside.</summary>
    private static (CombatScene Arena, Gun Gun) Range(GameHarness game)
    {
        // Filled in by the callback, which Load runs while it builds the scene, so it is set by
        // the time Load returns.
        Gun? made = null;
        var arena = CombatScene.Load(game, a =>
        {
            CombatScene.Floor(a);
            var holder = a.Scene.CreateEntity("Hitscan Gun");
            var label = Ui.Label(a.GameCanvas, "Hitscan Ammo", UiPlace.At(UiPlace.Top, 0, 0, 100, 30), "");
            var warning = Ui.Group(a.GameCanvas, "Hitscan Warning", UiPlace.Fill());
            made = holder.AddComponent(new Gun
            {
                fpsCam = a.Rig.Camera,
                impactEffect = ShotTemplates.Impact(a.Scene, "Hitscan Impact", Color.White),
                Ammo = label,
                Warning = warning,
            });
        });
        game.Step(10);
        arena.Rig.Controler.Enabled = false;
        // Comes last, so that nothing logged while loading and settling is left in the
        // comparisons.
        game.ClearLog();
        return (arena, made!);
    }

    [Fact]
    public void Pulls_in_quick_succession_each_hit_at_once_until_the_magazine_is_empty_then_nothing_happens()
    {
        using var game = new GameHarness();
        var (arena, gun) = Range(game);
        var enemy = arena.SpawnEnemy(arena.Enemies.Big[0], new Vector3(0, 3, 10));
        game.Step(30);
        // Enough health to outlive the magazine: fifteen hits of 10 leave 850, so the enemy is
        // there for every shot.
        enemy.health = 1000f;

        // Eighteen pulls on a magazine of fifteen, with no step between them. The last three must
        // change neither health, ammo nor log.
        for (int i = 0; i < gun.maxAmmo + 3; i++)
        {
            gun.Fire();
        }

        Assert.Equal(1000f - 15 * 10f, enemy.health);
        Assert.Equal(0, gun.ammo);
        Assert.Equal(Enumerable.Repeat(enemy.Entity.Name, 15), game.Log);
        Assert.Equal(15, arena.Scene.Entities.Count(e => e.Name == "Hitscan Impact"));
        game.Step();
        Assert.Equal("0/15", gun.Ammo!.Text);
        Assert.True(gun.Warning!.ActiveSelf);
    }

    [Theory]
    [InlineData(0, 10f)]
    [InlineData(250, 20f)]
    [InlineData(2000, 50f)]
    public void The_damage_follows_the_pistol_bullets_level_table(int points, float damage)
    {
        using var game = new GameHarness();
        var (arena, gun) = Range(game);
        arena.Controller.points = points;

        game.Step(2);

        Assert.Equal(damage, gun.damage);
    }

    [Fact]
    public void A_hit_on_something_without_an_enemy_or_a_body_still_leaves_the_impact_and_the_log_line_and_a_crate_is_pushed()
    {
        using var game = new GameHarness();
        var (arena, gun) = Range(game);
        var post = arena.Scene.CreateEntity("Post");
        // The post is centred at the camera's height, so a level ray meets it squarely. Its box is
        // 1 deep around Z = 8, which puts the near face, and so the impact, at 7.5.
        float eye = arena.Rig.Camera.Transform.Position.Y;
        post.Transform.Position = new Vector3(0, eye, 8);
        post.AddComponent(new BoxCollider { Size = new Vector3(2, 1, 1) });
        game.Step();

        gun.Fire();
        Assert.Equal(["Post"], game.Log);
        var impact = arena.Scene.Entities.Single(e => e.Name == "Hitscan Impact");
        Assert.Equal(7.5f, impact.Transform.Position.Z, 2);
        Assert.True(Vector3.Distance(-Vector3.UnitZ, impact.Transform.Forward) < 1e-3f);

        // Takes the post out of the ray's way, since the crate goes to the same place.
        post.SetActive(false);
        var crate = arena.Scene.CreateEntity("Crate", Tag.Box);
        crate.Transform.Position = new Vector3(0, eye, 8);
        crate.AddComponent(new RigidBody { Mass = 1f, UseGravity = false });
        crate.AddComponent(new BoxCollider());
        game.Step();
        gun.Fire();
        // The push shows in the body's velocity only after a physics step.
        game.Step();
        Assert.True(crate.GetComponent<RigidBody>()!.Velocity.Z > 0.5f);
    }
}
