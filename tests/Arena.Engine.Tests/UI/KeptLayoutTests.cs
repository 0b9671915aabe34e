/*
 * Compares the layout that UiEvents keeps between frames with one computed afresh, after one
 * change at a time to a small scene. Build makes two canvases, an entry of Changes alters one
 * thing in them, and Describe turns the resulting elements into a string that can be compared. The
 * Layouts counter shows whether the change caused a new layout. A separate test covers the order
 * of canvases that share a sort order.
 */
using System.Numerics;
using Arena.Engine.UI;
using Arena.TestKit;

namespace Arena.Engine.Tests.UI;

/// <summary>The layout is kept from frame to frame; whatever is read from it must be what a fresh layout gives.</summary>
public class KeptLayoutTests
{
    /// <summary>
    /// The keys serve as test cases, and "nothing" and "label text" are also named in the
    /// assertions. Each entry other than "nothing" must alter what Describe prints, and each one
    /// other than those two must cause a new layout. Entities are found by the names Build gives
    /// them.
    /// </summary>
    private static readonly Dictionary<string, Action<Scene>> Changes = new()
    {
        ["nothing"] = _ => { },
        ["label text"] = s => Find(s, "A").GetComponent<Label>()!.Text = "changed",
        ["rect moved"] = s => Find(s, "A").GetComponent<RectTransform>()!.AnchoredPosition = new Vector2(300, 40),
        ["rect resized"] = s => Find(s, "A").GetComponent<RectTransform>()!.SizeDelta = new Vector2(10, 10),
        ["widget hidden"] = s => Find(s, "A").SetActive(false),
        ["parent of the widget hidden"] = s => Find(s, "Holder").SetActive(false),
        ["hidden widget shown"] = s => Find(s, "Hidden").SetActive(true),
        ["canvas group hides"] = s => Find(s, "Holder").AddComponent<CanvasGroup>().Shown = false,
        ["canvas group shows again"] = s => Find(s, "Grouped").GetComponent<CanvasGroup>()!.Shown = true,
        ["canvas disabled"] = s => Find(s, "Back").GetComponent<Canvas>()!.Enabled = false,
        ["canvas order changed"] = s => Find(s, "Back").GetComponent<Canvas>()!.SortOrder = 5,
        ["canvas resolution changed"] = s => Find(s, "Front").GetComponent<Canvas>()!.ReferenceResolution = new Vector2(640, 360),
        ["widget moved to the other canvas"] = s => Find(s, "B").Transform.SetParent(Find(s, "Back").Transform, keepWorld: false),
        ["widget added to an entity"] = s => Find(s, "Holder").AddComponent<Image>(),
        ["widget made"] = s => UiFixture.Widget<Image>(Find(s, "Front"), "New", new Vector2(1, 2), new Vector2(3, 4)),
        ["widget destroyed"] = s => s.Destroy(Find(s, "B")),
        ["window resized"] = s => s.Host.Input.ScreenSize = new Vector2(640, 360),
    };

    public static TheoryData<string> Cases => [.. Changes.Keys];

    [Theory]
    [MemberData(nameof(Cases))]
    public void What_the_frame_changed_shows_in_the_layout_and_nothing_else_lays_it_out_again(string change)
    {
        using var game = new GameHarness();
        game.Load(Build);
        game.Step();
        var ui = game.Scene.Ui;
        string before = Describe(ui);
        long layouts = ui.Layouts;

        Changes[change](game.Scene);
        game.Step();
        string kept = Describe(ui);
        // Has to be read before Invalidate, which forces the fresh layout that the kept one is
        // compared with.
        bool laidOutAgain = ui.Layouts != layouts;
        ui.Invalidate();

        Assert.Equal(Describe(ui), kept);
        Assert.Equal(change != "nothing", before != kept);
        // A label's text appears in the description but moves no rectangle, so it must show up
        // without the cost of a new layout.
        Assert.Equal(change is not ("nothing" or "label text"), laidOutAgain);
    }

    [Fact]
    public void Canvases_of_one_order_are_laid_out_as_their_entities_were_made_a_canvas_added_late_too()
    {
        using var game = new GameHarness();
        game.Load(scene =>
        {
            var early = scene.CreateEntity("Early");
            UiFixture.Widget<Image>(early, "On early", Vector2.Zero, Vector2.One);
            UiFixture.Widget<Image>(UiFixture.Canvas(scene), "On later", Vector2.Zero, Vector2.One);
        });
        game.Step();
        // Early was created before the other canvas entity but becomes a canvas a frame later. It
        // must still come first, so the order follows the entities and not the moment the Canvas
        // was added.
        game.Scene.FindByName("Early")!.AddComponent<Canvas>();
        game.Step();

        Assert.Equal(["On early", "On later"], game.Scene.Ui.Elements.Select(e => e.Entity.Name));
    }

    private static void Build(Scene scene)
    {
        var back = UiFixture.Canvas(scene);
        back.Name = "Back";
        var holder = scene.CreateEntity("Holder", parent: back);
        holder.AddComponent<RectTransform>().SizeDelta = new Vector2(400, 300);
        UiFixture.Widget<Label>(holder, "A", new Vector2(10, 10), new Vector2(100, 50)).GetComponent<Label>()!.Text = "a";
        // Starts inactive, as Grouped starts with its group hidden, so that the entries which show
        // them have something to bring into the layout.
        UiFixture.Widget<Image>(holder, "Hidden", new Vector2(20, 20), new Vector2(30, 30)).SetActive(false);
        var grouped = UiFixture.Widget<Image>(back, "Grouped", new Vector2(50, 60), new Vector2(70, 80));
        grouped.AddComponent<CanvasGroup>().Shown = false;
        var front = UiFixture.Canvas(scene);
        front.Name = "Front";
        // Puts Front above Back until "canvas order changed" gives Back 5, which reverses the two.
        front.GetComponent<Canvas>()!.SortOrder = 1;
        UiFixture.Widget<Button>(front, "B", new Vector2(500, 400), new Vector2(200, 60));
    }

    private static Entity Find(Scene scene, string name) => scene.FindByName(name)!;

    /// <summary>
    /// Whatever is missing from this string cannot be caught by the comparison, so a new property
    /// of the layout belongs here too. Elements are joined in their order, which makes a change of
    /// order visible.
    /// </summary>
    private static string Describe(UiEvents ui) => string.Join("; ", ui.Elements.Select(e =>
        $"{e.Entity.Name} on {e.Canvas.Entity.Name} at {e.Rect} depth {e.Depth} scale {ui.Scale}"
        + $" image {e.Widgets.Image is not null} label {e.Widgets.Label?.Text} button {e.Widgets.Button is not null}"));
}
