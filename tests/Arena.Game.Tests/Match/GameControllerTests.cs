/*
 * Tests the controller that runs a round: finding its partners, resetting on the first frame,
 * showing the score, pausing, and leaving for another scene. Each test starts an ArenaRound and,
 * where the reset would disturb it, steps past the first frame before changing anything. Pausing
 * is driven through the Cancel button or by calling OpenClosePause directly, and the two paths
 * differ once the player is dead.
 */
using Arena.Engine.Input;
using Arena.Game.Match;
using Arena.Game.Scenes;
using Arena.TestKit;

namespace Arena.Game.Tests.Match;

public class GameControllerTests
{
    [Fact]
    public void Creation_finds_the_partners_and_switches_to_the_phone_loader()
    {
        using var game = new GameHarness();
        var parts = ArenaRound.Start(game);
        var c = parts.Controller;

        // The test has not stepped the game itself, so these links must exist as soon as the round
        // has been started.
        Assert.Same(parts.Spawner, c.rs);
        Assert.Same(parts.Player.Controler, c.pc);
        Assert.Same(parts.Player.Health, c.ph);
        Assert.Same(parts.Player.Gun, c.g2);
        Assert.Same(parts.Player.Rifle, c.ak47);
        Assert.Same(parts.Player.Launcher, c.bazook);
        Assert.True(parts.Options.Enabled);
        Assert.False(parts.OptionsPC.Enabled);
    }

    [Fact]
    public void The_first_frame_resets_the_round_and_every_tick_shows_the_score()
    {
        using var game = new GameHarness();
        var parts = ArenaRound.Start(game);
        // Deliberately wrong values, set before the first step, so that finding 0 and false
        // afterwards proves a reset and not just defaults.
        parts.Controller.points = 77;
        parts.Controller.stop = true;
        game.Step();

        Assert.Equal(0, parts.Controller.points);
        Assert.False(parts.Controller.stop);
        Assert.False(parts.Hud.PausePanel.ActiveSelf);
        Assert.False(parts.Fade.RestartCaption.ActiveSelf);
        Assert.False(parts.Fade.MenuCaption.ActiveSelf);
        Assert.Equal("Score: 0", parts.Hud.Score.Text);

        parts.Controller.points = 1234;
        game.Step();
        Assert.Equal("Score: 1234", parts.Hud.Score.Text);
        Assert.Equal("Score: 1234", parts.Hud.GameOverScore.Text);
    }

    /// <summary>
    /// The stored index picks the one weapon that resuming enables: 0 the pistol, 1 the rifle, 2
    /// the launcher. An index outside these, such as 5, enables none of them.
    /// </summary>
    [Theory]
    [InlineData(0, true, false, false)]
    [InlineData(1, false, true, false)]
    [InlineData(2, false, false, true)]
    [InlineData(5, false, false, false)]
    public void Cancel_pauses_and_resumes_with_the_stored_weapon(int weapon, bool pistol, bool rifle, bool launcher)
    {
        using var game = new GameHarness();
        var parts = ArenaRound.Start(game);
        game.Step();
        var c = parts.Controller;
        // All three weapons are switched on first, so that finding them off shows the pause did
        // it. Move and Sprint are raised for the same reason.
        c.g2!.Enabled = true;
        c.ak47!.Enabled = true;
        c.bazook!.Enabled = true;
        parts.Player.PlayerAnimator.SetBool(AnimParam.Move, true);
        parts.Player.PlayerAnimator.SetBool(AnimParam.Sprint, true);

        game.Press(InputNames.Cancel);
        Assert.True(c.stop);
        Assert.True(parts.Hud.PausePanel.ActiveSelf);
        Assert.True(parts.Music.IsPaused);
        Assert.False(c.rs!.Enabled || c.pc!.Enabled || c.g2.Enabled || c.ak47.Enabled || c.bazook.Enabled);
        Assert.False(parts.Player.PlayerAnimator.GetBool(AnimParam.Move));
        Assert.True(parts.Player.PlayerAnimator.GetBool(AnimParam.Ground));
        Assert.False(parts.Player.PlayerAnimator.GetBool(AnimParam.Sprint));

        // Written while paused, so the weapon must be read from the preferences on resuming and
        // not remembered from before the pause.
        game.Prefs.SetInt(PrefKey.Weapon, weapon);
        game.Press(InputNames.Cancel);
        Assert.False(c.stop);
        Assert.False(parts.Hud.PausePanel.ActiveSelf);
        Assert.False(parts.Music.IsPaused);
        Assert.True(c.rs.Enabled && c.pc.Enabled);
        Assert.Equal((pistol, rifle, launcher), (c.g2.Enabled, c.ak47.Enabled, c.bazook.Enabled));
    }

    [Fact]
    public void Two_cancel_taps_in_a_row_pause_then_resume_once_the_first_is_released()
    {
        using var game = new GameHarness();
        var parts = ArenaRound.Start(game);
        game.Step();

        game.Input.TapButton(InputNames.Cancel);
        game.Step();
        Assert.True(parts.Controller.stop);
        // The second tap follows with no released frame between. It takes effect one step late, so
        // the game is still paused after the next step and resumes on the one after.
        game.Input.TapButton(InputNames.Cancel);
        game.Step();
        Assert.True(parts.Controller.stop);
        game.Step();
        Assert.False(parts.Controller.stop);
    }

    [Fact]
    public void After_death_cancel_is_ignored_but_the_pause_control_still_works()
    {
        using var game = new GameHarness();
        var parts = ArenaRound.Start(game);
        game.Step();
        parts.Player.Health.dead = true;

        game.Press(InputNames.Cancel);
        Assert.False(parts.Hud.PausePanel.ActiveSelf);

        // Calling the control directly skips the check for death that stops Cancel, and it must
        // still open and close the panel.
        parts.Controller.OpenClosePause();
        Assert.True(parts.Hud.PausePanel.ActiveSelf);
        Assert.True(parts.Controller.stop);
        parts.Controller.OpenClosePause();
        Assert.False(parts.Hud.PausePanel.ActiveSelf);
    }

    [Fact]
    public void While_paused_the_score_keeps_showing_new_points()
    {
        using var game = new GameHarness();
        var parts = ArenaRound.Start(game);
        game.Step();
        parts.Controller.OpenClosePause();
        // Added to a score that the first frame has already set to 0, hence exactly 30 on the
        // label.
        parts.Controller.points += 30;
        game.Step();
        Assert.Equal("Score: 30", parts.Hud.Score.Text);
    }

    /// <summary>
    /// The seconds are the delay before the new scene: 2 for a restart and 1 for the menu. The
    /// checks sit 0.05 on either side, so a restart must still show the old scene at 1.95 and the
    /// new one by 2.05.
    /// </summary>
    [Theory]
    [InlineData(false, 2f)]
    [InlineData(true, 1f)]
    public void Restart_and_menu_fade_out_then_load_their_scene(bool toMenu, float seconds)
    {
        using var game = new GameHarness();
        var parts = ArenaRound.Start(game);
        game.StepSeconds(1.5f);
        // Kept as a reference because a restart loads a scene of the same name and build index,
        // and only object identity shows that it is a new one.
        var arena = game.Scene;
        var fade = parts.Fade.Animator;

        if (toMenu)
        {
            parts.Controller.Menu();
        }
        else
        {
            parts.Controller.Restart();
        }
        Assert.True(fade.GetBool(AnimParam.Over));
        Assert.Equal(!toMenu, fade.GetBool(AnimParam.Restart));
        Assert.Equal(toMenu, fade.GetBool(AnimParam.Menu));

        game.StepSeconds(seconds - 0.05f);
        Assert.Same(arena, game.Scene);
        game.StepSeconds(0.1f);

        Assert.NotSame(arena, game.Scene);
        // The menu is expected at build index 1, while a restart must keep the arena's own name
        // and index.
        Assert.Equal(toMenu ? SceneNames.Menu : arena.Name, game.Scene.Name);
        Assert.Equal(toMenu ? 1 : arena.BuildIndex, game.Scene.BuildIndex);
    }
}
