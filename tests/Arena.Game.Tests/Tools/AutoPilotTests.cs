using System.Numerics;
using Arena.Engine;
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
        Assert.Equal(1, bot.RoundsEnded);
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
        var inTheMargin = round.Put(round.Parts.Spawner.ammoCrate!, -29.3f, -18f);
        var inReach = round.Put(round.Parts.Spawner.ammoCrate!, -17.3f, -24.5f);

        round.Play(20f);

        Assert.True(inReach.IsDestroyed);
        Assert.False(inTheMargin.IsDestroyed);
        Assert.Equal(12, round.Pistol.ammo);
    }

    [Fact]
    public void With_an_empty_pistol_and_no_ammunition_in_reach_the_bot_walks_into_an_enemy_s_sight_so_the_round_moves_on()
    {
        using var game = new GameHarness(seed: 13);
        var round = new EmptyPistolAtTheEdge(game);
        round.Put(round.Parts.Spawner.ammoCrate!, -29.3f, -18f);
        var enemy = round.Put(round.Parts.Spawner.enemy1!, 12f, 14f).GetComponent<Enemy>()!;

        round.Play(20f);

        Assert.Same(round.Player, enemy.Player);
    }
}
