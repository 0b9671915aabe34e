/*
 * Drives the engine's input through a GameHarness and checks what survives from one frame to the
 * next. Requests such as CapturePointer or TapButton are made between steps, and each game.Step()
 * runs a frame that makes them visible to game code. The tests keep the asked-for state apart from
 * the state in force, and a frame with a fresh device reading apart from one repeated with
 * RepeatFrame. Every test builds its own harness and loads an empty scene first, so no input state
 * passes between them.
 */
using System.Numerics;
using Arena.Engine.Input;
using Arena.TestKit;

namespace Arena.Engine.Tests.Core;

public class PointerCaptureTests
{
    [Fact]
    public void A_capture_asked_for_holds_from_the_next_frame_and_a_release_likewise()
    {
        using var game = new GameHarness();
        game.Load(_ => { });
        var input = game.Input;

        input.CapturePointer();
        Assert.True(input.PointerCaptureRequested);
        Assert.False(input.PointerCaptured);
        game.Step();
        Assert.True(input.PointerCaptured);

        input.ReleasePointer();
        Assert.True(input.PointerCaptured);
        game.Step();
        Assert.False(input.PointerCaptured);
    }

    [Fact]
    public void A_scene_load_gives_the_pointer_back()
    {
        using var game = new GameHarness();
        game.Load(_ => { });
        game.Input.CapturePointer();
        game.Step();

        // The load is carried out at the end of the first step, and a release shows only from the
        // step after it, hence the two steps before the checks.
        game.Host.Scenes.Load(0);
        game.Step();
        game.Step();

        Assert.False(game.Input.PointerCaptureRequested);
        Assert.False(game.Input.PointerCaptured);
    }

    [Fact]
    public void A_repeated_frame_keeps_what_is_held_and_drops_what_happens_once()
    {
        using var game = new GameHarness();
        game.Load(_ => { });
        var input = game.Input;
        input.SetButton(InputNames.Jump, true);
        input.MouseDelta = new Vector2(30, -4);
        // One touch per case: a begun and a moved finger are still down and repeat as Stationary,
        // while the ended one must vanish from the repeated frame.
        input.SetTouches([
            new Touch(1, new Vector2(10, 10), TouchPhase.Began),
            new Touch(2, new Vector2(20, 20), TouchPhase.Moved),
            new Touch(3, new Vector2(30, 30), TouchPhase.Ended),
        ]);
        game.Step();
        Assert.True(input.GetButtonDown(InputNames.Jump));

        input.RepeatFrame();
        game.Step();

        Assert.True(input.GetButton(InputNames.Jump));
        Assert.False(input.GetButtonDown(InputNames.Jump));
        Assert.Equal(Vector2.Zero, input.MouseDelta);
        Assert.Equal(
            [new Touch(1, new Vector2(10, 10), TouchPhase.Stationary), new Touch(2, new Vector2(20, 20), TouchPhase.Stationary)],
            input.Touches.ToArray());
    }

    [Fact]
    public void A_tap_read_before_a_slow_frame_is_pressed_on_its_first_step_and_released_on_the_second()
    {
        using var game = new GameHarness();
        game.Load(_ => { });
        var input = game.Input;
        var fingers = new FingerPhases();
        var at = new Vector2(40, 30);
        input.TapButton(InputNames.Fire);
        input.TapMouseButton(0);
        fingers.Tap(0, at);
        input.SetTouches(fingers.NextFrame());

        game.Step();
        Assert.True(input.GetButtonDown(InputNames.Fire));
        Assert.True(input.GetMouseButtonDown(0));
        Assert.Equal([new Touch(0, at, TouchPhase.Began)], input.Touches.ToArray());

        // No new reading is taken here, so the release of both buttons has to come from the taps
        // themselves. The finger merely stays Stationary, because its lift waits for the next
        // SetTouches.
        input.RepeatFrame();
        game.Step();
        Assert.True(input.GetButtonUp(InputNames.Fire));
        Assert.True(input.GetMouseButtonUp(0));
        Assert.Equal([new Touch(0, at, TouchPhase.Stationary)], input.Touches.ToArray());

        // The next reading of the devices lifts the finger where it tapped.
        input.SetTouches(fingers.NextFrame());
        game.Step();
        Assert.False(input.GetButton(InputNames.Fire) || input.GetButtonDown(InputNames.Fire));
        Assert.False(input.GetMouseButton(0) || input.GetMouseButtonDown(0));
        Assert.Equal([new Touch(0, at, TouchPhase.Ended)], input.Touches.ToArray());
    }
}
