/*
 * Tests the intro scene, which starts the games service, plays its title and then hands over to
 * the menu. Start loads the real intro with an empty scene in the menu's place, so the tests can
 * tell by the active scene's name whether the change has happened. The sign-in is followed through
 * the calls kept by the recording service and through the log.
 */
using Arena.Engine.Input;
using Arena.Game.Scenes;
using Arena.TestKit;

namespace Arena.Game.Tests.Menu;

public class IntroTests
{
    private static IntroParts Start(GameHarness game)
    {
        IntroParts? parts = null;
        // The intro looks for its next scene by name, so one must be registered under the name
        // given to Build.
        game.Host.Scenes.Register("Menu Stub", _ => { });
        game.Load(scene => parts = IntroScene.Build(scene, "Menu Stub"), "Intro");
        return parts!;
    }

    [Theory]
    [InlineData(true, "Signed in!")]
    [InlineData(false, "Sign-in failed...")]
    public void The_client_is_switched_on_and_the_sign_in_started_then_its_outcome_logged(bool succeeds, string line)
    {
        var games = new RecordingGamesService { Succeeds = succeeds };
        using var game = new GameHarness(games: games);
        Start(game);
        // The first two calls come while the scene loads, before any frame. The first frame adds
        // the sign-in, and its outcome is in the log after the second.
        Assert.Equal(["debug True", "activate"], games.Calls);
        game.Step();
        Assert.Equal(["debug True", "activate", "sign in"], games.Calls);
        game.Step();
        Assert.Contains(line, game.Log);
        Assert.Equal(succeeds, games.IsSignedIn);
    }

    [Fact]
    public void The_title_animation_ends_in_the_menu_whether_or_not_the_sign_in_has_finished()
    {
        var games = new RecordingGamesService();
        using var game = new GameHarness(games: games);
        Start(game);
        // The two checks lie 0.1 s before and 0.1 s after the end of the title, so the change of
        // scene is pinned to that moment.
        game.StepSeconds(IntroScene.TitleSeconds - 0.1f);
        Assert.Equal("Intro", game.Scene.Name);
        game.StepSeconds(0.2f);
        Assert.Equal("Menu Stub", game.Scene.Name);
    }

    [Theory]
    [InlineData(InputNames.Submit)]
    [InlineData(InputNames.Cancel)]
    public void A_key_skips_to_the_menu(string key)
    {
        using var game = new GameHarness();
        Start(game);
        // Only one frame has passed, so the key and not the end of the title must have caused the
        // change.
        game.Step();
        game.Press(key);
        Assert.Equal("Menu Stub", game.Scene.Name);
    }
}
