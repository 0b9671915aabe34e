/*
 * Drives the UI with simulated fingers and checks what buttons, toggles, sliders and text fields
 * report back. Each test builds its own harness, loads a scene of widgets through UiFixture, then
 * sends touches through the Touch helper, which runs one frame per phase. Callbacks write into
 * captured locals, and the assertions read those once the frames have run.
 */
using System.Numerics;
using Arena.Engine.Input;
using Arena.Engine.UI;
using Arena.TestKit;

namespace Arena.Engine.Tests.UI;

public class UiEventsTests
{
    /// <summary>
    /// Sits on the same entity as the Button and records pointer events in arrival order, so the
    /// test can see that the down and the up both reach the entity besides the click.
    /// </summary>
    private sealed class PressProbe : Component, IPointerDownHandler, IPointerUpHandler
    {
        public List<string> Events = [];
        public void OnPointerDown(PointerEvent e) => Events.Add($"down {e.PointerId}");
        public void OnPointerUp(PointerEvent e) => Events.Add($"up {e.PointerId}");
    }

    /// <summary>
    /// Runs one frame per call so the UI meets each phase by itself. A gesture therefore needs
    /// separate calls in order: Began, any Moved, then Ended.
    /// </summary>
    private static void Touch(GameHarness game, TouchPhase phase, Vector2 at, int finger = 0)
    {
        game.Input.SetTouches([new Touch(finger, at, phase)]);
        game.Step();
        // The frame above has already delivered the lift; without clearing, the ended touch would
        // still be set for the next frame.
        if (phase is TouchPhase.Ended)
        {
            game.Input.ClearTouches();
        }
    }

    [Fact]
    public void A_click_is_a_press_and_a_release_over_the_same_button_and_the_topmost_widget_takes_it()
    {
        using var game = new GameHarness();
        int clicks = 0, hidden = 0;
        game.Load(scene =>
        {
            var canvas = UiFixture.Canvas(scene);
            UiFixture.Widget<Button>(canvas, "Under", new Vector2(100, 100), new Vector2(200, 100))
                .GetComponent<Button>()!.OnClick = () => hidden++;
            var over = UiFixture.Widget<Button>(canvas, "Over", new Vector2(100, 100), new Vector2(200, 100));
            over.GetComponent<Button>()!.OnClick = () => clicks++;
            over.AddComponent<PressProbe>();
        });
        // Both buttons cover x 100 to 300 and y 100 to 200, so the count shows which one wins:
        // Over, created last. The release is 10 pixels from the press but still inside.
        Touch(game, TouchPhase.Began, new Vector2(150, 150));
        Assert.True(game.Scene.Ui.IsPointerOverWidget(0));
        Touch(game, TouchPhase.Ended, new Vector2(160, 150));
        Assert.Equal((1, 0), (clicks, hidden));
        Assert.Equal(["down 0", "up 0"], game.Scene.FindByName("Over")!.GetComponent<PressProbe>()!.Events);

        Touch(game, TouchPhase.Began, new Vector2(150, 150));
        Touch(game, TouchPhase.Ended, new Vector2(900, 600));
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void Canvas_units_scale_with_the_window()
    {
        using var game = new GameHarness();
        int clicks = 0;
        game.Load(scene =>
        {
            var canvas = UiFixture.Canvas(scene);
            UiFixture.Widget<Button>(canvas, "B", new Vector2(1180, 620), new Vector2(100, 100))
                .GetComponent<Button>()!.OnClick = () => clicks++;
        });
        // Half of 1280 by 720 gives a scale of 0.5, so the button's centre at (1230, 670) in
        // canvas units lies at (615, 335) in window pixels.
        game.Input.ScreenSize = new Vector2(640, 360);
        Touch(game, TouchPhase.Began, new Vector2(615, 335));
        Touch(game, TouchPhase.Ended, new Vector2(615, 335));
        Assert.Equal(1, clicks);
        Assert.Equal(0.5f, game.Scene.Ui.Scale);
    }

    [Fact]
    public void Toggles_flip_sliders_follow_the_finger_and_text_fields_take_typed_text()
    {
        using var game = new GameHarness();
        var changes = new List<string>();
        game.Load(scene =>
        {
            var canvas = UiFixture.Canvas(scene);
            UiFixture.Widget<Toggle>(canvas, "T", new Vector2(0, 0), new Vector2(50, 50))
                .GetComponent<Toggle>()!.OnValueChanged = v => changes.Add($"toggle {v}");
            var slider = UiFixture.Widget<Slider>(canvas, "S", new Vector2(100, 0), new Vector2(200, 50)).GetComponent<Slider>()!;
            slider.OnValueChanged = v => changes.Add($"slider {v:0.00}");
            var field = UiFixture.Widget<TextField>(canvas, "F", new Vector2(400, 0), new Vector2(200, 50)).GetComponent<TextField>()!;
            field.CharacterLimit = 5;
        });
        Touch(game, TouchPhase.Began, new Vector2(10, 10));
        Touch(game, TouchPhase.Ended, new Vector2(10, 10));
        // The slider spans x 100 to 300, so 150 gives 50 / 200 = 0.25 on the press itself, and 250
        // gives 150 / 200 = 0.75 on the move. The release at the same place adds no further
        // change.
        Touch(game, TouchPhase.Began, new Vector2(150, 10));
        Touch(game, TouchPhase.Moved, new Vector2(250, 10));
        Touch(game, TouchPhase.Ended, new Vector2(250, 10));
        Assert.Equal(["toggle True", "slider 0.25", "slider 0.75"], changes);

        Touch(game, TouchPhase.Began, new Vector2(450, 10));
        Touch(game, TouchPhase.Ended, new Vector2(450, 10));
        // The control character is dropped and the limit of 5 cuts the rest to "Ann M"; the
        // backspace then leaves "Ann " with its trailing space.
        game.Input.TypeText("Ann\u0007 Marie");
        game.Step();
        game.Input.PressEditKey(EditKey.Backspace);
        game.Step();
        var typedInto = game.Scene.FindByName("F")!.GetComponent<TextField>()!;
        Assert.Equal("Ann ", typedInto.Text);
        Assert.Same(typedInto, game.Scene.Ui.FocusedField);

        // A press anywhere else ends the typing.
        Touch(game, TouchPhase.Began, new Vector2(900, 600));
        Touch(game, TouchPhase.Ended, new Vector2(900, 600));
        Assert.Null(game.Scene.Ui.FocusedField);
    }
}
