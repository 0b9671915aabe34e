using System.Numerics;
using Arena.Engine.Input;
using Arena.Engine.UI;
using Arena.TestKit;

namespace Arena.Engine.Tests.UI;

public class TextFieldTests
{
    private static readonly Vector2 FieldAt = new(100, 100);

    /// <summary>Answers every press with the same caret index, and keeps what it was asked.</summary>
    private sealed class FixedCaret(int index) : ICaretLocator
    {
        public (UiRect Rect, Vector2 Point)? Asked;

        public int CaretAt(TextField field, UiRect rect, Vector2 point, float scale)
        {
            Asked = (rect, point);
            return index;
        }
    }

    private static TextField Field(GameHarness game, string text, int limit = 0)
    {
        TextField? field = null;
        game.Load(scene =>
        {
            var canvas = UiFixture.Canvas(scene);
            canvas.AddComponent<FocusScope>();
            UiFixture.Widget<Button>(canvas, "Play", new Vector2(100, 300), new Vector2(200, 50));
            field = UiFixture.Widget<TextField>(canvas, "Name", FieldAt, new Vector2(300, 60)).GetComponent<TextField>()!;
            field.CharacterLimit = limit;
            field.Text = text;
        });
        game.Step();
        return field!;
    }

    // Each step is one frame: an editing key in angle brackets, or text typed.
    [Theory]
    [InlineData("Ann", 0, "<Left> x", "Anxn", 3)]
    [InlineData("Ann", 0, "<Home> J", "JAnn", 1)]
    [InlineData("Ann", 0, "<Home> <Right> <End> e", "Anne", 4)]
    [InlineData("Ann", 0, "<Right> e", "Anne", 4)]
    [InlineData("Ann", 0, "<Backspace>", "An", 2)]
    [InlineData("Ann", 0, "<Home> <Backspace>", "Ann", 0)]
    [InlineData("Ann", 0, "<Delete>", "Ann", 3)]
    [InlineData("Ann", 0, "<Home> <Delete>", "nn", 0)]
    [InlineData("Ann", 0, "<Left> <Left> <Backspace>", "nn", 0)]
    // A letter with a combining mark is one letter to the caret, to Backspace and to Delete.
    [InlineData("Zoe\u0308y", 0, "<Left> <Left> <Backspace>", "Ze\u0308y", 1)]
    [InlineData("Zoe\u0308y", 0, "<Left> <Left> <Delete>", "Zoy", 2)]
    [InlineData("Zoe\u0308y", 0, "<Left> <Backspace>", "Zoy", 2)]
    // So is an emoji made of a surrogate pair.
    [InlineData("a😀b", 0, "<Left> <Left> x", "ax😀b", 2)]
    [InlineData("a😀b", 0, "<Left> <Backspace>", "ab", 1)]
    [InlineData("a😀b", 0, "<Home> <Right> <Delete>", "ab", 1)]
    // The limit holds wherever the letters go in, and never takes half an emoji.
    [InlineData("Anna", 5, "<Home> Zoë", "ZAnna", 1)]
    [InlineData("Ann", 5, "<Left> 😀😀", "An😀n", 4)]
    [InlineData("Anna", 5, "<Left> 😀x", "Anna", 3)]
    [InlineData("Anna", 5, "<Left> <Backspace> <Left> Joe", "AJona", 3)]
    public void Typing_and_editing_keys_work_at_the_caret(string text, int limit, string steps, string edited, int caret)
    {
        using var game = new GameHarness();
        var field = Field(game, text, limit);
        UiFixture.Click(game, FieldAt + new Vector2(10, 10));

        foreach (var step in steps.Split(' '))
        {
            if (step.StartsWith('<'))
            {
                game.Input.PressEditKey(Enum.Parse<EditKey>(step.Trim('<', '>')));
            }
            else
            {
                game.Input.TypeText(step);
            }
            game.Step();
        }

        Assert.Equal(edited, field.Text);
        Assert.Equal(caret, field.CaretIndex);
    }

    [Fact]
    public void A_press_puts_the_caret_where_the_front_end_says_and_the_keys_bring_it_to_the_end()
    {
        using var game = new GameHarness();
        var field = Field(game, "a😀b");
        var locator = new FixedCaret(2);
        game.Scene.Ui.CaretLocator = locator;

        UiFixture.Click(game, FieldAt + new Vector2(40, 30));
        Assert.True(field.IsFocused);
        Assert.Equal(new UiRect(100, 100, 300, 60), locator.Asked!.Value.Rect);
        Assert.Equal(FieldAt + new Vector2(40, 30), locator.Asked.Value.Point);
        // Inside the emoji: the caret goes before it.
        Assert.Equal(1, field.CaretIndex);

        // Left and Right move the caret, not the focus.
        game.Press(InputNames.NavigateRight);
        game.Input.PressEditKey(EditKey.Right);
        game.Press(InputNames.NavigateRight);
        Assert.Equal("Name", game.Scene.Ui.Navigation.Focused!.Name);
        Assert.Equal(3, field.CaretIndex);

        // Away with the keys and back: typing goes on at the end.
        field.CaretIndex = 0;
        game.Press(InputNames.NavigateUp);
        Assert.False(field.IsFocused);
        game.Press(InputNames.NavigateDown);
        Assert.True(field.IsFocused);
        Assert.Equal(4, field.CaretIndex);
    }
}
