/*
 * Checks that hiding a CanvasGroup takes the widgets below it out of drawing and pressing without
 * deactivating their entities. One button is clicked at the same point while its group is hidden
 * and again once it is shown, and a Ticks component on the button tells whether it was updated
 * meanwhile.
 */
using System.Numerics;
using Arena.Engine.UI;
using Arena.TestKit;

namespace Arena.Engine.Tests.UI;

public class CanvasGroupTests
{
    private sealed class Ticks : Component
    {
        public int Count;

        protected override void OnUpdate() => Count++;
    }

    [Fact]
    public void A_hidden_group_is_neither_drawn_nor_pressed_yet_keeps_running_and_comes_back_as_it_was()
    {
        using var game = new GameHarness();
        int clicks = 0;
        Entity group = null!, inner = null!;
        game.Load(scene =>
        {
            var canvas = scene.CreateEntity("Canvas");
            canvas.AddComponent<Canvas>();
            group = scene.CreateEntity("Group", parent: canvas);
            var place = group.AddComponent<RectTransform>();
            place.AnchorMin = Vector2.Zero;
            place.AnchorMax = Vector2.One;
            place.SizeDelta = Vector2.Zero;
            inner = scene.CreateEntity("Button", parent: group);
            var rect = inner.AddComponent<RectTransform>();
            // With anchors and pivot at zero the button covers 200 by 100 units from the canvas
            // corner, so a click at (50, 50) falls inside it.
            rect.AnchorMin = rect.AnchorMax = rect.Pivot = Vector2.Zero;
            rect.SizeDelta = new Vector2(200, 100);
            inner.AddComponent<Button>().OnClick = () => clicks++;
            inner.AddComponent<Ticks>();
        });
        var hiding = group.AddComponent<CanvasGroup>();
        hiding.Shown = false;
        game.Step();

        UiFixture.Click(game, new Vector2(50, 50));
        game.Step();
        Assert.Equal(0, clicks);
        Assert.DoesNotContain(game.Scene.Ui.Elements, e => e.Entity == inner);
        Assert.True(inner.ActiveInHierarchy);
        // Ticks sits on the button's own entity, so a count above zero means updates reached it
        // below the hidden group.
        Assert.True(inner.GetComponent<Ticks>()!.Count > 0);

        hiding.Shown = true;
        game.Step();
        UiFixture.Click(game, new Vector2(50, 50));
        game.Step();
        Assert.Equal(1, clicks);
        Assert.Contains(game.Scene.Ui.Elements, e => e.Entity == inner);
    }
}
