using Arena.TestKit;

namespace Arena.Engine.Tests.Core;

public class InputTests
{
    [Fact]
    public void A_held_button_is_down_for_one_frame_held_while_held_and_up_for_one_frame()
    {
        using var game = new GameHarness();
        game.Load(_ => { });
        var input = game.Input;
        input.SetButton("Cancel", true);
        game.Step();
        Assert.True(input.GetButtonDown("Cancel") && input.GetButton("Cancel"));
        game.Step();
        Assert.False(input.GetButtonDown("Cancel"));
        Assert.True(input.GetButton("Cancel"));
        input.SetButton("Cancel", false);
        game.Step();
        Assert.True(input.GetButtonUp("Cancel"));
        Assert.False(input.GetButton("Cancel"));
        game.Step();
        Assert.False(input.GetButtonUp("Cancel"));
    }

    [Fact]
    public void A_tap_between_frames_is_one_press_and_one_release()
    {
        using var game = new GameHarness();
        game.Load(_ => { });
        game.Input.TapButton("Left Shift");
        game.Step();
        Assert.True(game.Input.GetButtonDown("Left Shift"));
        Assert.True(game.Input.GetButtonUp("Left Shift"));
        game.Step();
        Assert.False(game.Input.GetButtonDown("Left Shift"));
    }

    [Fact]
    public void An_on_screen_stick_wins_over_the_keyboard_while_it_is_off_centre()
    {
        using var game = new GameHarness();
        game.Load(_ => { });
        game.Input.SetAxis("Vertical", 1f);
        Assert.Equal(1f, game.Input.GetAxis("Vertical"));
        game.Input.SetVirtualAxis("Vertical", -0.5f);
        Assert.Equal(-0.5f, game.Input.GetAxis("Vertical"));
        game.Input.SetVirtualAxis("Vertical", 0f);
        Assert.Equal(1f, game.Input.GetAxis("Vertical"));
        Assert.Equal(0f, game.Input.GetAxis("Horizontal"));
    }
}
