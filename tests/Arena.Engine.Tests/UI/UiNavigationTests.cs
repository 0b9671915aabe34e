/*
 * Checks keyboard-style navigation, focus scopes, sliders and scroll views by running a real scene
 * frame by frame. The two focus tests share Build, which lays out four buttons and a hidden dialog
 * and returns them with a list that the click and cancel callbacks append to. Input goes in
 * through the harness, a frame runs, and the tests then read the focus, the slider value or the
 * list of drawn elements. The remaining tests build smaller scenes of their own.
 */
using System.Numerics;
using Arena.Engine.Input;
using Arena.Engine.UI;
using Arena.TestKit;

namespace Arena.Engine.Tests.UI;

public class UiNavigationTests
{
    // Two rows of buttons in a scope, and a dialog with its own button that starts hidden.
    private sealed record Layout(Entity Canvas, Entity[] Buttons, Entity Dialog, Entity DialogButton, List<string> Clicks);

    /// <summary>
    /// Loads the scene and runs one frame, after which the focus already rests on the scope's first
    /// selection. The layout is assigned inside the load callback, so it is set by the time Load
    /// has returned. Clicks is shared by all the callbacks and keeps them in the order they fire.
    /// </summary>
    private static Layout Build(GameHarness game)
    {
        Layout? layout = null;
        game.Load(scene =>
        {
            var canvas = UiFixture.Canvas(scene);
            var clicks = new List<string>();
            var scope = canvas.AddComponent<FocusScope>();
            // Creation order matters here: it is the order in which next and previous walk the
            // buttons. D is set slightly off the grid, so the arrows have to find a neighbour that
            // is not exactly in line.
            var buttons = new[]
            {
                UiFixture.Widget<Button>(canvas, "A", new Vector2(100, 400), new Vector2(100, 50)),
                UiFixture.Widget<Button>(canvas, "B", new Vector2(300, 400), new Vector2(100, 50)),
                UiFixture.Widget<Button>(canvas, "C", new Vector2(100, 200), new Vector2(100, 50)),
                UiFixture.Widget<Button>(canvas, "D", new Vector2(320, 210), new Vector2(100, 50)),
            };
            foreach (var b in buttons)
            {
                b.GetComponent<Button>()!.OnClick = () => clicks.Add(b.Name);
            }
            // B rather than A, so the test can tell an explicit first selection from simply taking
            // the first button.
            scope.FirstSelected = buttons[1];
            var dialog = UiFixture.Widget<Image>(canvas, "Dialog", new Vector2(0, 0), new Vector2(1280, 720));
            var dialogScope = dialog.AddComponent<FocusScope>();
            // Hiding the dialog is what gives the focus back to the canvas scope; the entry in the
            // list proves that the callback ran.
            dialogScope.OnCancel = () => { clicks.Add("cancel"); dialog.SetActive(false); };
            var ok = UiFixture.Widget<Button>(dialog, "OK", new Vector2(600, 300), new Vector2(100, 50));
            ok.GetComponent<Button>()!.OnClick = () => clicks.Add("OK");
            dialog.SetActive(false);
            layout = new Layout(canvas, buttons, dialog, ok, clicks);
        });
        game.Step();
        return layout!;
    }

    [Fact]
    public void The_first_key_shows_the_focus_then_tab_and_the_arrows_move_it_and_submit_clicks()
    {
        using var game = new GameHarness();
        var layout = Build(game);
        var nav = game.Scene.Ui.Navigation;
        Assert.Equal("B", nav.Focused!.Name);
        Assert.False(nav.FocusVisible);

        // The focus exists but is not shown yet, so this key only reveals it and B stays focused.
        // The same key pressed again moves down to D.
        game.Press(InputNames.NavigateDown);
        Assert.True(nav.FocusVisible);
        Assert.Equal("B", nav.Focused!.Name);
        game.Press(InputNames.NavigateDown);
        Assert.Equal("D", nav.Focused!.Name);
        game.Press(InputNames.NavigateLeft);
        Assert.Equal("C", nav.Focused!.Name);
        // Nothing lies to the left of C, so the arrow leaves the focus where it is instead of
        // wrapping.
        game.Press(InputNames.NavigateLeft);
        Assert.Equal("C", nav.Focused!.Name);
        // Unlike the arrows, next and previous wrap around: C goes to D, D to A, and back from A
        // to D.
        game.Press(InputNames.NavigateNext);
        Assert.Equal("D", nav.Focused!.Name);
        game.Press(InputNames.NavigateNext);
        Assert.Equal("A", nav.Focused!.Name);
        game.Press(InputNames.NavigatePrevious);
        Assert.Equal("D", nav.Focused!.Name);

        // Held down, the button shows pressed; it clicks when the key comes up.
        game.Input.SetButton(InputNames.Submit, true);
        game.Step();
        Assert.True(layout.Buttons[3].GetComponent<Button>()!.IsPressed);
        Assert.Empty(layout.Clicks);
        game.Input.SetButton(InputNames.Submit, false);
        game.Step();
        Assert.False(layout.Buttons[3].GetComponent<Button>()!.IsPressed);
        Assert.Equal(["D"], layout.Clicks);
        // A tap between two frames is a click too.
        game.Input.TapButton(InputNames.Submit);
        // Two frames leave room for the press and the release to be handled separately.
        game.Step(2);
        Assert.Equal(["D", "D"], layout.Clicks);
    }

    [Fact]
    public void A_dialog_on_top_keeps_the_focus_inside_it_and_escape_runs_its_cancel_then_the_focus_comes_back()
    {
        using var game = new GameHarness();
        var layout = Build(game);
        var nav = game.Scene.Ui.Navigation;
        // C is chosen because it is not the scope's first selection, so its return at the end
        // shows that the earlier focus was remembered.
        nav.Select(layout.Buttons[2]);
        layout.Dialog.SetActive(true);
        game.Step();
        Assert.Equal("OK", nav.Focused!.Name);
        // OK is the only button in the dialog. Next and up must both stay on it, although A and B
        // lie higher on the canvas behind.
        game.Press(InputNames.NavigateNext);
        game.Press(InputNames.NavigateUp);
        Assert.Equal("OK", nav.Focused!.Name);

        game.Press(InputNames.Cancel);
        Assert.Equal(["cancel"], layout.Clicks);
        // The cancel frame hides the dialog; this one lets navigation settle on the scope beneath.
        game.Step();
        Assert.Equal("C", nav.Focused!.Name);
        // Without a scope of its own, a canvas takes no keys at all.
        layout.Canvas.GetComponent<FocusScope>()!.Enabled = false;
        game.Step();
        game.Press(InputNames.Submit);
        Assert.Equal(["cancel"], layout.Clicks);
    }

    /// <summary>
    /// One press moves the slider by 0.05 at once. Nothing more happens during the next 0.3
    /// seconds, and the repeats start some time in the following 0.5.
    /// </summary>
    [Fact]
    public void A_held_arrow_repeats_after_a_pause()
    {
        using var game = new GameHarness();
        Slider? slider = null;
        game.Load(scene =>
        {
            var canvas = UiFixture.Canvas(scene);
            canvas.AddComponent<FocusScope>();
            slider = UiFixture.Widget<Slider>(canvas, "S", new Vector2(100, 100), new Vector2(300, 30)).GetComponent<Slider>()!;
        });
        game.Step();
        game.Scene.Ui.Navigation.Select(slider!.Entity);
        game.Input.SetButton(InputNames.NavigateRight, true);
        game.Step();
        Assert.Equal(0.05f, slider.Value, 4);
        game.StepSeconds(0.3f);
        Assert.Equal(0.05f, slider.Value, 4);
        game.StepSeconds(0.5f);
        // Between 0.3 and 0.5 means 6 to 10 steps of 0.05 in all, so 5 to 9 repeats. The range
        // leaves the exact repeat rate open.
        Assert.InRange(slider.Value, 0.3f, 0.5f);
        game.Input.SetButton(InputNames.NavigateRight, false);
        game.Step();
        float settled = slider.Value;
        // Once the key is up, waiting as long as before must not add another step.
        game.StepSeconds(0.5f);
        Assert.Equal(settled, slider.Value);
    }

    [Fact]
    public void A_press_on_a_part_of_a_widget_reaches_the_widget_and_a_handle_follows_the_value()
    {
        using var game = new GameHarness();
        Slider? slider = null;
        game.Load(scene =>
        {
            var canvas = UiFixture.Canvas(scene);
            var bar = UiFixture.Widget<Slider>(canvas, "Bar", new Vector2(100, 100), new Vector2(400, 40));
            slider = bar.GetComponent<Slider>()!;
            var handle = UiFixture.Widget<Image>(bar, "Handle", Vector2.Zero, new Vector2(40, 40));
            slider.Handle = handle.GetComponent<RectTransform>();
            // Puts the handle at the left end before the first frame without raising the change
            // callback.
            slider.SetValueWithoutNotify(0f);
        });
        game.Step();
        // The handle sits at the left end; pressing it and dragging moves the slider's value.
        Assert.Equal("Handle", game.Scene.Ui.EntityAt(new Vector2(105, 120))!.Name);
        game.Input.SetTouches([new Touch(0, new Vector2(105, 120), TouchPhase.Began)]);
        game.Step();
        // The bar spans x 100 to 500, so 300 gives 200 / 400 = 0.5. The press landed on the
        // handle, a child entity, yet the slider above it takes the drag.
        game.Input.SetTouches([new Touch(0, new Vector2(300, 120), TouchPhase.Moved)]);
        game.Step();
        Assert.Equal(0.5f, slider!.Value, 3);
        Assert.Equal("Handle", game.Scene.Ui.EntityAt(new Vector2(300, 120))!.Name);
        game.Input.ClearTouches();
        game.Step();
    }

    [Fact]
    public void A_scroll_view_clips_what_lies_outside_its_window_and_clamps_its_offset()
    {
        using var game = new GameHarness();
        ScrollView? view = null;
        var clicks = new List<int>();
        game.Load(scene =>
        {
            var canvas = UiFixture.Canvas(scene);
            var window = UiFixture.Widget<ScrollView>(canvas, "View", new Vector2(100, 100), new Vector2(300, 200));
            view = window.GetComponent<ScrollView>()!;
            var content = scene.CreateEntity("Content", parent: window);
            view.Content = content.AddComponent<RectTransform>();
            view.SetContentHeight(1000f);
            for (int i = 0; i < 20; i++)
            {
                var item = UiFixture.Widget<Button>(content, "Item" + i, Vector2.Zero, new Vector2(300, 50));
                var rect = item.GetComponent<RectTransform>()!;
                // Anchored to the top left corner, so a negative y moves down and item i starts 50
                // * i below the top of the content.
                rect.AnchorMin = rect.AnchorMax = rect.Pivot = new Vector2(0, 1);
                rect.AnchoredPosition = new Vector2(0, -50 * i);
                // A copy per turn: the lambda would otherwise capture the loop variable itself,
                // and every click would report 20.
                int n = i;
                item.GetComponent<Button>()!.OnClick = () => clicks.Add(n);
            }
        });
        game.Step();
        var drawn = game.Scene.Ui.Elements.Where(e => e.Entity.Name.StartsWith("Item", StringComparison.Ordinal)).ToList();
        // The window is 200 high and the items 50, so 4 fit. The other 16 are left out of the
        // drawn list altogether.
        Assert.Equal(4, drawn.Count);
        Assert.All(drawn, e => Assert.NotNull(e.Clip));

        // Far past the end on purpose. The limit is the content height less the window height,
        // 1000 - 200 = 800.
        view!.Offset = 5000f;
        game.Step();
        Assert.Equal(800f, view.Offset);
        Assert.Equal(800f, view.MaxOffset);
        // The last item sits at the window's bottom; one above the window cannot be pressed.
        UiFixture.Click(game, new Vector2(150, 120));
        Assert.Equal([19], clicks);
        UiFixture.Click(game, new Vector2(150, 320));
        Assert.Equal([19], clicks);
        // Content shorter than the window leaves nothing to scroll, so the old offset of 800 falls
        // back to 0.
        view.SetContentHeight(100f);
        game.Step();
        Assert.Equal(0f, view.Offset);
    }
}
