using System.Numerics;
using Arena.Engine;
using Arena.Game.Content;
using Arena.Game.Match;
using Arena.Game.Player;
using Arena.Game.Scenes;
using Arena.Game.Tools;
using Arena.Game.Weapons;
using Arena.TestKit;

namespace Arena.Game.Tests.Tools;

public class AutoPilotTests
{
    [Fact]
    public void After_its_death_the_bot_taps_restart_on_the_game_over_panel_and_a_fresh_round_starts()
    {
        using var game = new GameHarness();
        GameScenes.Register(game.Host.Scenes);
        game.Host.Start(game.Host.Scenes.IndexOf(SceneNames.Arena));
        var bot = new AutoPilot(7);
        void Frames(int count)
        {
            for (int i = 0; i < count; i++)
            {
                bot.Drive(game.Host);
                game.Step();
            }
        }
        Frames(30);
        var round = game.Scene;
        round.FindWithTag("Player")!.GetComponent<PlayerHealth>()!.TakeDamage(1000f);

        Frames(60 * 6);

        Assert.NotSame(round, game.Scene);
        Assert.Equal(SceneNames.Arena, game.Scene.Name);
        Assert.Single(game.Log, l => l == "DIED");
        Assert.False(game.Scene.FindWithTag("Player")!.GetComponent<PlayerHealth>()!.dead);
    }

    /// <summary>A floor, the player, the weapon crate template and the enemies, driven by the bot.</summary>
    private static (CombatScene Arena, Entity WeaponCrate, Action<int> Frames) BotRange(GameHarness game)
    {
        Entity? weaponCrate = null;
        var arena = CombatScene.Load(game, a =>
        {
            CombatScene.Floor(a);
            weaponCrate = CrateTemplates.Build(a.Scene).WeaponCrate;
        });
        var bot = new AutoPilot(7);
        void Frames(int count)
        {
            for (int i = 0; i < count; i++)
            {
                bot.Drive(game.Host);
                game.Step();
            }
        }
        Frames(10);
        return (arena, weaponCrate!, Frames);
    }

    private static float Ground(CombatScene arena) => arena.Rig.Player.Transform.Position.Y;

    [Fact]
    public void With_the_pistol_the_bot_goes_for_a_weapon_crate_and_takes_it()
    {
        using var game = new GameHarness();
        var (arena, template, frames) = BotRange(game);
        var crate = arena.Scene.Spawn(template, new Vector3(6, Ground(arena), 8), Quaternion.Identity);
        crate.GetComponent<PickUpWeapon>()!.Hold(WeaponIndex.Rifle);

        frames(60 * 4);

        Assert.True(crate.IsDestroyed);
        Assert.Equal(WeaponIndex.Rifle, game.Prefs.GetInt(PrefKey.Weapon));
    }

    [Fact]
    public void With_the_launcher_the_bot_fires_at_the_group_not_the_lone_enemy()
    {
        using var game = new GameHarness();
        var (arena, _, frames) = BotRange(game);
        float y = Ground(arena) + 0.1f;
        var lone = arena.SpawnEnemy(arena.Enemies.Enemy[0], new Vector3(9, y, 9));
        var group = new[] { new Vector3(-9, y, 15), new Vector3(-11, y, 16), new Vector3(-10, y, 13.5f) }
            .Select(p => arena.SpawnEnemy(arena.Enemies.Enemy[0], p)).ToList();
        arena.Rig.Gun.B();

        Entity? rocket = null;
        for (int i = 0; i < 60 * 3 && rocket is null; i++)
        {
            frames(1);
            rocket = arena.Scene.Entities.FirstOrDefault(e => e.GetComponent<Rocket>() is not null);
        }

        Assert.NotNull(rocket);
        var centre = group.Aggregate(Vector3.Zero, (sum, e) => sum + e.Transform.Position) / group.Count;
        var toGroup = Vector3.Normalize(centre - rocket.Transform.Position);
        var flight = Vector3.Normalize(rocket.GetComponent<Engine.Physics.RigidBody>()!.Velocity);
        Assert.True(Vector3.Dot(toGroup, flight) > 0.97f, $"flying {flight}, the group lies {toGroup}; the lone enemy at {lone.Transform.Position}");
    }

    [Fact]
    public void With_the_launcher_the_bot_backs_away_from_an_enemy_too_close_to_fire_at()
    {
        using var game = new GameHarness();
        var (arena, _, frames) = BotRange(game);
        var enemy = arena.SpawnEnemy(arena.Enemies.Enemy[0], new Vector3(0, Ground(arena) + 0.1f, 5));
        enemy.walkSpeed = 0f;
        arena.Rig.Gun.B();

        frames(60);

        Assert.Equal(0, arena.Rig.Launcher.Shoots);
        Assert.True(Vector3.Distance(arena.Rig.Player.Transform.Position, enemy.Transform.Position) > 6f);
    }
}
