/*
 * Covers the step from what a device reports to what a game reads in one frame. Reports are made
 * before a step, and the step turns them into edges that last for that frame. Fingers take an
 * extra stage: their reports are gathered into phases, and the resulting touches are handed to the
 * input before stepping. Taps shorter than a frame get the most attention, both when they are
 * reported as taps and when they have to be recovered from raw events. Several cases are written
 * as short strings, one token a frame.
 */
using System.Numerics;
using Arena.Engine.Input;
using Arena.TestKit;

namespace Arena.Engine.Tests.Core;

public class InputTests
{
    /// <summary>
    /// Press and release edges last exactly one step, while the held state lasts from the press
    /// until the release is reported.
    /// </summary>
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

    /// <summary>
    /// What a device reports before each frame, one step a frame: "-" up, "H" held, "T" a tap (down and
    /// up again since the last frame), "HT" held after a tap, "TT" two taps. Read back per frame: "P"
    /// pressed, "R" released, "H" held without an edge, "." up without an edge. Named buttons, mouse
    /// buttons and fingers all follow it.
    /// </summary>
    [Theory]
    [InlineData("T - -", "P R .")]
    [InlineData("TT - -", "P R .")]
    [InlineData("T T - -", "P R P R")]
    [InlineData("H T - -", "P R P R")]
    [InlineData("H HT H -", "P H H R")]
    [InlineData("T H H -", "P H H R")]
    [InlineData("H H - -", "P H R .")]
    public void A_tap_is_pressed_on_one_frame_and_released_on_the_next(string reported, string read)
    {
        using var game = new GameHarness();
        game.Load(_ => { });
        var input = game.Input;
        var fingers = new FingerPhases();
        var at = new Vector2(40, 30);
        List<string> buttonFrames = [], mouseFrames = [], fingerFrames = [];
        // Take "H T - -": frame 1 presses. In frame 2 the button is up again with a new tap, so
        // the old hold is released first and the tap waits: it presses in frame 3 and releases in
        // frame 4. "TT - -" reads as one press, and a tap during a hold, as in "H HT H -", leaves
        // no edge.
        foreach (var step in reported.Split(' '))
        {
            bool held = step.Contains('H');
            input.SetButton("Left Shift", held);
            input.SetMouseButton(0, held);
            // A finger has no call for lifting. It counts as held only while it is reported in
            // each frame, and leaving the report out is what ends it.
            if (held)
            {
                fingers.Down(2, at);
            }
            for (int i = 0; i < step.Count(c => c == 'T'); i++)
            {
                input.TapButton("Left Shift");
                input.TapMouseButton(0);
                fingers.Tap(2, at);
            }
            // Must come after this step's reports and before the game steps; asking for the next
            // frame also moves the phases on, so it is called once a frame.
            input.SetTouches(fingers.NextFrame());
            game.Step();
            buttonFrames.Add(Read(input.GetButtonDown("Left Shift"), input.GetButtonUp("Left Shift"), input.GetButton("Left Shift")));
            mouseFrames.Add(Read(input.GetMouseButtonDown(0), input.GetMouseButtonUp(0), input.GetMouseButton(0)));
            // An unexpected finger, phase or position is turned into its own text, so the failed
            // comparison shows what was read.
            fingerFrames.Add(input.TouchCount == 0 ? "." : input.Touches[0] switch
            {
                { FingerId: 2, Phase: TouchPhase.Began } t when t.Position == at => "P",
                { FingerId: 2, Phase: TouchPhase.Ended } t when t.Position == at => "R",
                { FingerId: 2, Phase: TouchPhase.Stationary } t when t.Position == at => "H",
                var t => t.ToString(),
            });
        }
        Assert.Equal(read, string.Join(' ', buttonFrames));
        Assert.Equal(read, string.Join(' ', mouseFrames));
        Assert.Equal(read, string.Join(' ', fingerFrames));
    }

    /// <summary>
    /// A finger reported at a new place has moved, at the same place it is stationary, and when not
    /// reported it ends at its last position. A tap ends one frame after it began without a further
    /// call. An ended finger is gone from the next frame.
    /// </summary>
    [Fact]
    public void A_finger_moves_and_lifts_where_it_was_last_seen_while_others_come_and_go()
    {
        var fingers = new FingerPhases();
        fingers.Down(1, new Vector2(10, 10));
        Assert.Equal([new Touch(1, new Vector2(10, 10), TouchPhase.Began)], fingers.NextFrame());

        fingers.Down(1, new Vector2(15, 10));
        fingers.Tap(4, new Vector2(90, 90));
        Assert.Equal([new Touch(1, new Vector2(15, 10), TouchPhase.Moved), new Touch(4, new Vector2(90, 90), TouchPhase.Began)], fingers.NextFrame());

        fingers.Down(1, new Vector2(15, 10));
        Assert.Equal([new Touch(1, new Vector2(15, 10), TouchPhase.Stationary), new Touch(4, new Vector2(90, 90), TouchPhase.Ended)], fingers.NextFrame());

        Assert.Equal([new Touch(1, new Vector2(15, 10), TouchPhase.Ended)], fingers.NextFrame());
        Assert.Empty(fingers.NextFrame());
    }

    /// <summary>
    /// A button polled once a frame and the same button's raw events, read just after the poll. Per
    /// frame: "D" or "U" as polled, then the raw presses ("p") and releases ("r") read that frame.
    /// Per frame read back: "T" a tap polling missed, "." none.
    /// </summary>
    [Theory]
    [InlineData("Upr U", "T .")]
    [InlineData("Up Ur U", ". T .")]
    [InlineData("Upr Upr", "T T")]
    [InlineData("Dp D Ur", ". . .")]
    [InlineData("Up D Ur", ". . .")]
    [InlineData("Dpr U", ". .")]
    [InlineData("Up Dr U", ". . .")]
    [InlineData("Ur U", ". .")]
    public void A_tap_polling_missed_is_found_in_the_raw_events_and_a_press_polling_saw_is_not(string frames, string taps)
    {
        // In "Up Ur U" the press and the release arrive in different frames while polling reads up
        // throughout, so the tap is found in frame 2, with the release. In "Up D Ur" polling saw
        // the button down in between, so nothing was missed. A release without an earlier press,
        // "Ur", is no tap either.
        var finder = new MissedTapFinder();
        var found = new List<string>();
        foreach (var frame in frames.Split(' '))
        {
            // The polled state opens the frame and the raw events follow, in the order a device
            // loop reads them. The result is read after the last event and holds for this frame
            // only.
            finder.BeginFrame(polledDown: frame[0] == 'D');
            foreach (var raw in frame[1..])
            {
                if (raw == 'p')
                {
                    finder.RawPress();
                }
                else
                {
                    finder.RawRelease();
                }
            }
            found.Add(finder.Tapped ? "T" : ".");
        }
        Assert.Equal(taps, string.Join(' ', found));
    }

    /// <summary>
    /// Only the four combinations that make sense get a letter. Any other, such as pressed without
    /// held, becomes a readable text that matches no expected frame.
    /// </summary>
    private static string Read(bool pressed, bool released, bool held) =>
        (pressed, released, held) switch
        {
            (true, false, true) => "P",
            (false, true, false) => "R",
            (false, false, true) => "H",
            (false, false, false) => ".",
            _ => $"<pressed {pressed}, released {released}, held {held}>",
        };

    [Fact]
    public void An_on_screen_stick_wins_over_the_keyboard_while_it_is_off_centre()
    {
        using var game = new GameHarness();
        game.Load(_ => { });
        game.Input.SetAxis("Vertical", 1f);
        Assert.Equal(1f, game.Input.GetAxis("Vertical"));
        // The stick replaces the keyboard value and is not added to it: the axis reads -0.5, not
        // 0.5. The keyboard's 1 is kept underneath and returns once the stick is back at zero. An
        // axis nobody set reads 0.
        game.Input.SetVirtualAxis("Vertical", -0.5f);
        Assert.Equal(-0.5f, game.Input.GetAxis("Vertical"));
        game.Input.SetVirtualAxis("Vertical", 0f);
        Assert.Equal(1f, game.Input.GetAxis("Vertical"));
        Assert.Equal(0f, game.Input.GetAxis("Horizontal"));
    }
}
