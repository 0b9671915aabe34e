/*
 * Plays a round in which the pause and game over panels are operated by key presses alone,
 * following the focused button from one panel to the next.
 */
using Arena.Engine.Input;
using Arena.Game.Match;
using Arena.TestKit;

namespace Arena.Game.Tests.Scenes;

public class ArenaPanelKeysTests
{
    [Fact]
    public void The_pause_and_game_over_panels_are_worked_with_the_keys()
    {
        using var game = new GameHarness();
        var parts = ArenaRound.Start(game);
        game.StepSeconds(1.2f);
        var nav = game.Scene.Ui.Navigation;
        // With no panel open, nothing may hold the focus.
        Assert.Null(nav.Focused);

        game.Press(InputNames.Cancel);
        Assert.True(parts.Controller.stop);
        Assert.Equal("Resume", nav.Focused!.Name);
        game.Press(InputNames.Submit);
        Assert.False(parts.Controller.stop);

        parts.Player.Health.TakeDamage(1000f);
        game.Step(2);
        Assert.Equal("Game Over Restart", nav.Focused!.Name);
        game.Press(InputNames.NavigateDown);
        // The second press is needed because another stop lies between Restart and Menu.
        game.Press(InputNames.NavigateDown);
        Assert.Equal("Game Over Menu", nav.Focused!.Name);
        game.Press(InputNames.Submit);
        Assert.True(parts.Fade.Animator.GetBool(AnimParam.Menu));
    }
}
