/*
 * Plays the arena round the way a mouse and keyboard user does and checks pointer capture, mouse
 * look, firing, the touch controls, the fall and the game over panel. Round starts a round and
 * waits until it can be clicked. Click and Move then feed raw input into the harness and run the
 * frames it needs to take effect. Capture is the state that links most of the tests: a click on
 * the free view turns it on, while pausing or the end of the round turns it off, and it decides
 * whether the mouse turns the view and whether a click fires.
 */
using System.Numerics;
using Arena.Engine;
using Arena.Engine.Input;
using Arena.Engine.UI;
using Arena.Game.Player;
using Arena.TestKit;

namespace Arena.Game.Tests.Player;

/// <summary>The round as a desktop player has it: captured mouse look, touch controls that follow the device, the fall.</summary>
public class DesktopPlayTests
{
    /// <summary>
    /// A point in window pixels with no control under it, so a click here lands on the view itself.
    /// </summary>
    private static readonly Vector2 ViewPoint = new(640, 500);

    private static ArenaRound Round(GameHarness game, InputDevice device = InputDevice.KeyboardMouse)
    {
        // The device is set before the round starts, so the touch controls are right from the
        // first frame on.
        game.Input.LastDevice = device;
        var parts = ArenaRound.Start(game);
        // Past the fade-in, whose dark screen takes the pointers.
        game.StepSeconds(1.2f);
        return parts;
    }

    /// <summary>A left click as the window reports it: the mouse is finger 0 while the pointer is free, and only a button while it is captured.</summary>
    private static void Click(GameHarness game, Vector2 at)
    {
        // Read once, before the press. The click may itself capture the pointer, and its release
        // must still be reported as the end of the same touch, or finger 0 would never be lifted.
        bool captured = game.Input.PointerCaptured;
        game.Input.SetMouseButton(0, true);
        game.Input.MousePosition = at;
        game.Input.SetTouches(captured ? [] : [new Touch(0, at, TouchPhase.Began)]);
        game.Step();
        game.Input.SetMouseButton(0, false);
        game.Input.SetTouches(captured ? [] : [new Touch(0, at, TouchPhase.Ended)]);
        game.Step();
        // One frame without touches closes the click, so that the next one starts as a new press.
        game.Input.ClearTouches();
        game.Step();
    }

    private static Vector2 Centre(Scene scene, string name)
    {
        // Exactly one active element may have the name; Single throws for none or several. A
        // control that is hidden at the moment therefore cannot be looked up.
        var element = scene.Ui.Elements.Single(e => e.Entity.Name == name && e.Entity.ActiveInHierarchy);
        // Element rectangles are in canvas units, while the input takes window pixels, hence the
        // factor.
        return element.Rect.Center * scene.Ui.Scale;
    }

    private static void Move(GameHarness game, Vector2 delta)
    {
        game.Input.MouseDelta = delta;
        game.Step();
        // The movement belongs to one frame only. Left in place, it would be added again in the
        // frame below.
        game.Input.MouseDelta = Vector2.Zero;
        // The look manager may run before the pads in a frame, so a move shows one frame later.
        game.Step();
    }

    [Fact]
    public void A_click_on_the_view_captures_the_pointer_and_plain_mouse_motion_turns_at_the_stored_speeds()
    {
        using var game = new GameHarness();
        var parts = Round(game);
        var look = parts.Player.Player.GetComponent<TouchPad2Manager>()!;
        Assert.False(game.Input.PointerCaptured);

        Click(game, ViewPoint);
        Assert.True(game.Input.PointerCaptured);

        // Taken after the capturing click, so that the differences below come from the mouse
        // movement alone.
        float yaw = look.rotY, pitch = look.rotX;
        Move(game, new Vector2(100, 0));
        // At a speed of 0.06 a move of 100 adds 6 to the yaw. The pitch must not change, as the
        // move has no vertical part.
        Assert.Equal(yaw + 100 * look.rotSpeedY, look.rotY, 3);
        Assert.Equal(pitch, look.rotX, 3);
        Assert.Equal(0.06f, look.rotSpeedY, 3);

        // Moving the mouse a long way down stops at the pitch limit, as a drag does.
        Move(game, new Vector2(0, -5000));
        // The limit must be met exactly: the angle is clamped and does not merely come close.
        Assert.Equal(TouchPad2Manager.PitchLimit, look.rotX);
    }

    [Fact]
    public void Without_a_capture_plain_mouse_motion_turns_nothing()
    {
        using var game = new GameHarness();
        var parts = Round(game);
        var look = parts.Player.Player.GetComponent<TouchPad2Manager>()!;
        float yaw = look.rotY;

        Move(game, new Vector2(100, 0));

        Assert.Equal(yaw, look.rotY);
    }

    /// <summary>
    /// The fire button is hidden while the mouse is in use, so its row needs the touch device to
    /// have something to click on. The pause button is there with either device.
    /// </summary>
    [Theory]
    [InlineData("Pause Button", InputDevice.KeyboardMouse)]
    [InlineData("Shoot", InputDevice.Touch)]
    public void A_click_on_a_control_leaves_the_pointer_free(string control, InputDevice device)
    {
        using var game = new GameHarness();
        Round(game, device);

        Click(game, Centre(game.Scene, control));

        Assert.False(game.Input.PointerCaptureRequested);
    }

    [Fact]
    public void The_click_that_captures_does_not_fire_and_the_left_button_fires_from_then_on()
    {
        using var game = new GameHarness();
        var parts = Round(game);
        var gun = parts.Player.Gun;
        int ammo = gun.ammo;

        Click(game, ViewPoint);
        // The capturing click is spent on the capture, so the ammunition stays the same.
        Assert.Equal(ammo, gun.ammo);

        game.StepSeconds(0.5f);
        // The pointer is captured now, so this click reaches the game as a mouse button without
        // any touch. It must cost exactly one shot although the press lasts a whole frame.
        Click(game, ViewPoint);
        Assert.Equal(ammo - 1, gun.ammo);
    }

    [Fact]
    public void Escape_pauses_and_frees_the_pointer_and_after_the_pause_the_next_click_captures_again()
    {
        using var game = new GameHarness();
        var parts = Round(game);
        Click(game, ViewPoint);

        game.Press(InputNames.Cancel);
        Assert.True(parts.Hud.PausePanel.ActiveSelf);
        Assert.False(game.Input.PointerCaptured);

        // Resume can be clicked because the pause has freed the pointer. Leaving the pause does
        // not capture it again; that takes a new click on the view.
        Click(game, Centre(game.Scene, "Resume"));
        Assert.False(parts.Hud.PausePanel.ActiveSelf);
        Assert.False(game.Input.PointerCaptured);

        Click(game, ViewPoint);
        Assert.True(game.Input.PointerCaptured);
    }

    [Fact]
    public void The_end_of_the_round_frees_the_pointer_for_the_game_over_panel()
    {
        using var game = new GameHarness();
        var parts = Round(game);
        Click(game, ViewPoint);

        // The damage is meant to be far more than the player can survive, which ends the round at
        // once.
        parts.Player.Health.TakeDamage(1000f);
        game.Step(2);

        Assert.False(game.Input.PointerCaptured);
        // With the round over, a click on the same spot that captured before must leave the
        // pointer free, so the panel stays usable.
        Click(game, ViewPoint);
        Assert.False(game.Input.PointerCaptured);
    }

    /// <summary>
    /// Entity names of the controls that come and go with the touch device, followed by those that
    /// must be on screen with any of the three devices.
    /// </summary>
    private static readonly string[] TouchOnly = ["Shoot", "Dpad Stick", "Dpad Jump", "Controls Background"];
    private static readonly string[] Always = ["Crosshair", "Health Bar", "Health Text", "Pistol Panel", "Score", "Pause Button"];

    [Fact]
    public void The_touch_controls_show_only_while_touch_is_the_device_in_use_and_the_rest_of_the_display_always()
    {
        using var game = new GameHarness();
        Round(game);

        // The devices change within one running round, so the controls have to appear when touch
        // comes into use and vanish again when the gamepad takes over.
        foreach (var (device, touchShown) in new[] { (InputDevice.KeyboardMouse, false), (InputDevice.Touch, true), (InputDevice.Gamepad, false) })
        {
            game.Input.LastDevice = device;
            game.Step(2);
            var shown = game.Scene.Ui.Elements.Select(e => e.Entity.Name).ToHashSet();
            foreach (var name in TouchOnly)
            {
                Assert.True(shown.Contains(name) == touchShown, $"{name} with {device}");
            }
            Assert.All(Always, name => Assert.Contains(name, shown));
        }
    }

    [Fact]
    public void Hidden_touch_controls_take_no_clicks_so_a_click_where_fire_would_be_is_on_the_view()
    {
        using var game = new GameHarness();
        Round(game, InputDevice.Touch);
        // The position is looked up while the button is still shown, because Centre finds active
        // elements only. The same pixel is clicked after the button has been hidden.
        var fire = Centre(game.Scene, "Shoot");

        game.Input.LastDevice = InputDevice.KeyboardMouse;
        game.Step(2);
        Click(game, fire);

        Assert.True(game.Input.PointerCaptured);
    }

    [Fact]
    public void A_fall_off_the_platform_darkens_the_view_so_the_game_over_panel_comes_up_on_a_dark_screen()
    {
        using var game = new GameHarness();
        var parts = Round(game);
        var darkness = game.Scene.FindByName("Fall Darkness")!.GetComponent<Image>()!;
        // An ordinary jump comes first: leaving the ground alone must not darken the view.
        game.Press(InputNames.Jump);
        game.StepSeconds(0.3f);
        Assert.Equal(0, darkness.Color.A);

        // Puts the player beside the platform, from where there is only the fall.
        parts.Player.Player.Transform.Position = new Vector3(40f, 1.05f, 0f);
        var seen = new List<byte>();
        // The loop ends with the player's death, and the limit of 300 frames keeps a fall that
        // never ends from hanging the test.
        for (int i = 0; i < 300 && !parts.Player.Health.dead; i++)
        {
            game.Step();
            seen.Add(darkness.Color.A);
        }

        Assert.True(parts.Player.Health.dead);
        // At least one value between the extremes shows that the darkness comes gradually and does
        // not jump from clear to black.
        Assert.Contains(seen, a => a is > 0 and < 255);
        Assert.Equal(255, darkness.Color.A);
        Assert.True(game.Scene.FindByName("Game Over")!.ActiveSelf);
        // The darkness lies under the round's panels, which stay readable over it.
        var canvases = game.Scene.Ui.Elements.Select(e => e.Canvas).Distinct().ToList();
        Assert.True(canvases.IndexOf(game.Scene.FindByName("Fall Canvas")!.GetComponent<Canvas>()!) < canvases.IndexOf(game.Scene.FindByName("Hud")!.GetComponent<Canvas>()!));
    }

    [Fact]
    public void The_game_over_panel_keeps_room_between_title_nickname_and_score()
    {
        using var game = new GameHarness();
        var parts = Round(game);
        parts.Player.Health.TakeDamage(1000f);
        game.Step(2);

        var gameOver = game.Scene.FindByName("Game Over");
        // Only direct children of the panel are kept, so that names used elsewhere in the scene
        // cannot be picked up by mistake.
        var panel = game.Scene.Ui.Elements.Where(e => e.Entity.Transform.Parent?.Entity == gameOver).ToList();
        UiRect Box(string name) => panel.Single(e => e.Entity.Name == name).Rect;
        var (title, nickname, score) = (Box("Game Over Title"), Box("Nickname"), Box("Game Over Score"));

        // Y grows upwards and marks the lower edge of a rectangle, so Y plus height is its top.
        // The top of the nickname must lie below the bottom of the title, and the top of the score
        // below the bottom of the nickname; touching edges already fail.
        Assert.True(nickname.Y + nickname.Height < title.Y, $"nickname {nickname} runs into the title {title}");
        Assert.True(score.Y + score.Height < nickname.Y, $"score {score} runs into the nickname {nickname}");
    }
}
