using Arena.Game.Player;
using Arena.Game.Scenes;
using Arena.Game.Tools;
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
}
