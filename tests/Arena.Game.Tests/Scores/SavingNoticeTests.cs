/*
 * Checks when the on-screen line about unsaved scores is visible. One test keeps a data folder
 * held by a first store while a whole game runs on the same folder, then disposes that store and
 * steps the game until it can save. The other runs a single game, whose line must stay hidden.
 */
using Arena.Engine.Diagnostics;
using Arena.Engine.Storage;
using Arena.Game.Content;
using Arena.Game.Scenes;
using Arena.Game.Scores;
using Arena.TestKit;

namespace Arena.Game.Tests.Scores;

public class SavingNoticeTests
{
    [Theory]
    [InlineData(SceneNames.Menu)]
    [InlineData(SceneNames.Arena)]
    public void A_second_copy_of_the_game_says_on_screen_that_its_scores_cannot_be_saved_until_the_first_one_quits(string sceneName)
    {
        string folder = Directory.CreateTempSubdirectory("arena-notice-").FullName;
        try
        {
            var first = new SqlitePreferenceStore(folder, new Log(new ListLogSink()), ScoreTable.RowPrefixes);
            first.SetInt("People30", 1);
            first.SetInt("Score301", 120);
            // Committed but not disposed: the score is stored where the second copy can read it,
            // while the first still holds the folder.
            first.Commit();

            using var second = new GameHarness(dataDir: folder);
            GameScenes.Register(second.Host.Scenes);
            second.Host.Start(second.Host.Scenes.IndexOf(sceneName));
            second.Step();

            Assert.Equal(120, second.Prefs.GetInt("Score301"));
            Assert.True(Line(second).ActiveInHierarchy);
            Assert.Equal(SavingNotice.Text, Line(second).GetComponent<Arena.Engine.UI.Label>()!.Text);

            // The first store must go before the steps, because the second gains the right to save
            // only when it tries again.
            first.Dispose();
            second.Step(SqlitePreferenceStore.RetryCommits);

            Assert.True(second.Prefs.CanSave);
            Assert.False(Line(second).ActiveInHierarchy);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void A_run_that_saves_shows_no_notice()
    {
        using var game = new GameHarness();
        GameScenes.Register(game.Host.Scenes);
        game.Host.Start(game.Host.Scenes.IndexOf(SceneNames.Menu));
        game.Step(3);
        Assert.False(Line(game).ActiveInHierarchy);
    }

    private static Arena.Engine.Entity Line(GameHarness game) => game.Scene.FindByName("Saving Notice Text")!;
}
