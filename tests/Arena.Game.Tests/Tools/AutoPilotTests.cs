/*
 * Lets AutoPilot play and judges it by what happens in the game, not by its inner decisions:
 * crates taken, enemies that noticed the player, the flight of a rocket, a restarted round. In
 * each frame the bot writes its input to the host first and the game steps afterwards, so the
 * input counts in that same frame. The tests use three settings: the registered arena scene, a
 * cleared round with an empty pistol, and a bare combat range. Waits are counted in frames, 60 to
 * the second.
 */
using System.Numerics;
using Arena.Engine;
using Arena.Engine.Physics;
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
        void Frames(int count) => Drive(bot, game, count);
        Frames(30);
        // Kept so that the reloaded scene can be told from this one: both have the same name, and
        // only the object differs.
        var round = game.Scene;
        round.FindWithTag("Player")!.GetComponent<PlayerHealth>()!.TakeDamage(1000f);

        Frames(60 * 6);

        Assert.NotSame(round, game.Scene);
        Assert.Equal(SceneNames.Arena, game.Scene.Name);
        Assert.Single(game.Log, l => l == "DIED");
        Assert.False(game.Scene.FindWithTag("Player")!.GetComponent<PlayerHealth>()!.dead);
        Assert.Equal(1, bot.RoundsEnded);
        // Six seconds of frames ran after the damage, so the time since the round ended cannot be
        // longer than that.
        Assert.InRange(bot.SecondsSinceRoundEnded, 0.1, 6.0);
    }

    /// <summary>
    /// A 60 × 60 round with the spawner stopped and the floor cleared, the player near the west
    /// edge with an empty pistol, and only the crates and enemies a test puts there.
    /// </summary>
    private sealed class EmptyPistolAtTheEdge
    {
        private readonly GameHarness _game;
        private readonly AutoPilot _bot = new(13);

        /// <summary>
        /// The order matters: the round first runs five frames, then the spawner is stopped so that
        /// it cannot refill the floor, and then the tagged objects are removed. They are collected
        /// in a list before being destroyed, so the scene is not changed while it is searched.
        /// </summary>
        public EmptyPistolAtTheEdge(GameHarness game)
        {
            _game = game;
            Parts = ArenaRound.Start(game, ArenaRound.SettingsWithScale(ArenaSize.Medium));
            game.Step(5);
            Parts.Spawner.Enabled = false;
            foreach (var tag in new[] { Tag.Box, Tag.AmmoBox, Tag.HealthBox, Tag.WeaponCrate, Tag.Enemy, Tag.BigEnemy, Tag.SpeedEnemy })
            {
                var found = new List<Entity>();
                game.Scene.FindAllWithTag(tag, found);
                found.ForEach(game.Scene.Destroy);
            }
            Player.Transform.Position = new Vector3(-25f, 1.05f, -13f);
            Pistol.ammo = 0;
            game.Step();
        }

        public ArenaRound Parts { get; }

        public Entity Player => Parts.Player.Player;

        public Gun2 Pistol => Parts.Player.Gun;

        public PlayerHealth Health => Parts.Player.Health;

        public Entity Put(Entity template, float x, float z) =>
            _game.Scene.Spawn(template, new Vector3(x, 1f, z), Quaternion.Identity);

        /// <summary>
        /// A fraction of a frame counts as a whole one, so 0.01 seconds still runs one frame. The
        /// same bot is used across calls and keeps what it remembers.
        /// </summary>
        public void Play(float seconds)
        {
            for (int i = 0; i < seconds * 60; i++)
            {
                _bot.Drive(_game.Host);
                _game.Step();
            }
        }
    }

    [Fact]
    public void With_an_empty_pistol_the_bot_fetches_ammunition_in_reach_over_a_nearer_crate_in_the_edge_margin()
    {
        using var game = new GameHarness(seed: 13);
        var round = new EmptyPistolAtTheEdge(game);
        // From the player at (-25, -13) this crate is about 6.6 away and the other about 13.8, so
        // a bot that simply took the nearest would choose this one. It lies 0.7 from the west edge
        // at x = -30.
        var inTheMargin = round.Put(round.Parts.Spawner.ammoCrate!, -29.3f, -18f);
        var inReach = round.Put(round.Parts.Spawner.ammoCrate!, -17.3f, -24.5f);

        round.Play(20f);

        Assert.True(inReach.IsDestroyed);
        Assert.False(inTheMargin.IsDestroyed);
        Assert.Equal(12, round.Pistol.ammo);
    }

    [Fact]
    public void The_bot_leaves_a_crate_it_cannot_take_and_goes_about_the_round()
    {
        using var game = new GameHarness(seed: 13);
        var round = new EmptyPistolAtTheEdge(game);
        var stuck = round.Put(round.Parts.Spawner.ammoCrate!, -20f, -13f);
        // With PickUp disabled touching the crate does nothing, and as a kinematic body it cannot
        // be pushed aside, so it remains a target that can never be collected.
        stuck.GetComponent<PickUp>()!.Enabled = false;
        stuck.GetComponent<RigidBody>()!.IsKinematic = true;
        var enemy = round.Put(round.Parts.Spawner.enemy1!, 12f, 14f).GetComponent<Enemy>()!;

        round.Play(40f);

        Assert.False(stuck.IsDestroyed);
        // The enemy holds the player once it has noticed him. It starts about 46 away, so the bot
        // must have given up on the crate and crossed the floor.
        Assert.Same(round.Player, enemy.Player);
    }

    [Fact]
    public void With_an_empty_pistol_and_no_ammunition_in_reach_the_bot_walks_into_an_enemy_s_sight_so_the_round_moves_on()
    {
        using var game = new GameHarness(seed: 13);
        var round = new EmptyPistolAtTheEdge(game);
        // The only ammunition is in the edge margin, so there is nothing worth fetching and the
        // bot has to go towards the enemy unarmed.
        round.Put(round.Parts.Spawner.ammoCrate!, -29.3f, -18f);
        var enemy = round.Put(round.Parts.Spawner.enemy1!, 12f, 14f).GetComponent<Enemy>()!;

        round.Play(20f);

        Assert.Same(round.Player, enemy.Player);
    }

    /// <summary>A floor, the player, the weapon crate template and the enemies, driven by the bot.</summary>
    private static (CombatScene Arena, Entity WeaponCrate, Action<int> Frames) BotRange(GameHarness game)
    {
        // The template has to be built in the scene being loaded, so it is assigned inside the
        // callback and is set by the time Load returns.
        Entity? weaponCrate = null;
        var arena = CombatScene.Load(game, a =>
        {
            CombatScene.Floor(a);
            weaponCrate = CrateTemplates.Build(a.Scene).WeaponCrate;
        });
        var bot = new AutoPilot(7);
        void Frames(int count) => Drive(bot, game, count);
        Frames(10);
        return (arena, weaponCrate!, Frames);
    }

    /// <summary>Runs <paramref name="frames"/> frames, the bot writing the input before each.</summary>
    private static void Drive(AutoPilot bot, GameHarness game, int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            bot.Drive(game.Host);
            game.Step();
        }
    }

    /// <summary>
    /// This is the height of the player's position, not of the floor surface; crates and enemies
    /// are placed relative to it.
    /// </summary>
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
        // Seen from the origin the lone enemy is about 12.7 away and the group 17 to 19, so
        // choosing the nearest target would pick the wrong one.
        var lone = arena.SpawnEnemy(arena.Enemies.Enemy[0], new Vector3(9, y, 9));
        var group = new[] { new Vector3(-9, y, 15), new Vector3(-11, y, 16), new Vector3(-10, y, 13.5f) }
            .Select(p => arena.SpawnEnemy(arena.Enemies.Enemy[0], p)).ToList();
        arena.Rig.Gun.B();

        Entity? rocket = null;
        // Single frames let the test catch the rocket as soon as it exists, while its velocity
        // still shows where it was aimed; the search ends after three seconds.
        for (int i = 0; i < 60 * 3 && rocket is null; i++)
        {
            frames(1);
            rocket = arena.Scene.Entities.FirstOrDefault(e => e.GetComponent<Rocket>() is not null);
        }

        Assert.NotNull(rocket);
        // Uses the positions at this moment, since the enemies may have moved since they were
        // spawned.
        var centre = group.Aggregate(Vector3.Zero, (sum, e) => sum + e.Transform.Position) / group.Count;
        var toGroup = Vector3.Normalize(centre - rocket.Transform.Position);
        var flight = Vector3.Normalize(rocket.GetComponent<Engine.Physics.RigidBody>()!.Velocity);
        // The dot product of two unit vectors is the cosine of the angle between them, so 0.97
        // allows about 14 degrees. From the origin, a shot at the lone enemy would give only about
        // 0.2.
        Assert.True(Vector3.Dot(toGroup, flight) > 0.97f, $"flying {flight}, the group lies {toGroup}; the lone enemy at {lone.Transform.Position}");
    }

    [Fact]
    public void With_the_launcher_the_bot_backs_away_from_an_enemy_too_close_to_fire_at()
    {
        using var game = new GameHarness();
        var (arena, _, frames) = BotRange(game);
        var enemy = arena.SpawnEnemy(arena.Enemies.Enemy[0], new Vector3(0, Ground(arena) + 0.1f, 5));
        // The enemy stands still, so the growth in distance from 5 to more than 6 must come from
        // the player backing away.
        enemy.walkSpeed = 0f;
        arena.Rig.Gun.B();

        frames(60);

        Assert.Equal(0, arena.Rig.Launcher.Shoots);
        Assert.True(Vector3.Distance(arena.Rig.Player.Transform.Position, enemy.Transform.Position) > 6f);
    }
}
