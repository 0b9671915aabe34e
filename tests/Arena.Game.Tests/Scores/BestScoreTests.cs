/*
 * Checks that the game over panel names the best score stored for the arena size just played, or
 * zero with a default name when the table is empty. The score tables are filled before the arena
 * loads, and the player is then killed to bring up the panel.
 */
using Arena.Engine.UI;
using Arena.Game.Match;
using Arena.Game.Scores;
using Arena.TestKit;

namespace Arena.Game.Tests.Scores;

public class BestScoreTests
{
    [Theory]
    [InlineData(0, "Best on 60 × 60: 0 by Test1234")]
    [InlineData(2, "Best on 60 × 60: 500 by Ann")]
    public void The_game_over_panel_shows_the_best_score_of_the_arena_just_played(int storedRows, string expected)
    {
        using var game = new GameHarness();
        game.Prefs.SetInt(ScoreTable.Medium.CountKey, storedRows);
        for (int r = 1; r <= storedRows; r++)
        {
            game.Prefs.SetString(ScoreTable.Medium.NameKey(r), r == 1 ? "Ann" : "Bob");
            // Row 1 gets 500 and row 2 gets 400, so the first row is the best.
            game.Prefs.SetInt(ScoreTable.Medium.ScoreKey(r), 600 - 100 * r);
        }
        // A best score of another arena size is not this one's.
        game.Prefs.SetInt(ScoreTable.Large.CountKey, 1);
        game.Prefs.SetInt(ScoreTable.Large.ScoreKey(1), 9000);
        var parts = ArenaRound.Start(game, ArenaRound.SettingsWithScale(ArenaSize.Medium));
        game.Step(2);
        parts.Player.Health.TakeDamage(1000f);
        game.Step(2);

        var best = game.Scene.FindByName("Game Over Best")!.GetComponent<Label>()!;
        Assert.True(best.IsActiveAndEnabled);
        Assert.Equal(expected, best.Text);
    }
}
