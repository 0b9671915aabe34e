/*
 * Checks that Label.SetText, which takes an interpolated string, leaves the same text in Shown and
 * Text as assigning a string would, and that a pooled copy does not keep text from its previous
 * use.
 */
using System.Numerics;
using Arena.Engine.UI;
using Arena.TestKit;

namespace Arena.Engine.Tests.UI;

/// <summary>Text written in place reads, shows and copies as text set as a string does.</summary>
public class LabelTests
{
    /// <summary>
    /// Pairs the expected text with the write that makes it. The row of x's fills the buffer
    /// exactly: InPlaceCapacity - 1 characters, then one more.
    /// </summary>
    public static TheoryData<string, Action<Label>> Writes => new()
    {
        { "Score: 0", label => label.SetText($"Score: {0}") },
        { "-7/12", label => label.SetText($"{-7}/{12}") },
        { "87.5/110", label => label.SetText($"{87.5f}/{110f}") },
        { "1E+09/1E+09", label => label.SetText($"{1e9f}/{1e9f}") },
        { "3 Days To End", label => label.SetText($"{3L} Days To End") },
        { "07.50 s", label => label.SetText($"{7.5:00.00} s") },
        { "", label => label.SetText($"") },
        { new string('x', Label.InPlaceCapacity), label => label.SetText($"{new string('x', Label.InPlaceCapacity - 1)}{'x'}") },
        // Too long for the label's buffer: it goes on as a string, nothing cut.
        { "Best on 100 × 100: 2147483647 by " + new string('N', 30), label => label.SetText($"Best on 100 × 100: {int.MaxValue} by {new string('N', 30)}") },
    };

    [Theory]
    [MemberData(nameof(Writes))]
    public void Text_written_in_place_reads_and_shows_as_written(string expected, Action<Label> write)
    {
        var label = new Label { Text = "before" };

        write(label);

        // Shown is checked before Text is first read, so it cannot depend on a string made by that
        // read.
        Assert.Equal(expected, label.Shown.ToString());
        Assert.Equal(expected, label.Text);
        label.Text = "after";
        Assert.Equal("after", label.Shown.ToString());
        // Writes again over a string, since each way of setting the text must fully replace the
        // other.
        write(label);
        Assert.Equal(expected, label.Text);
    }

    [Fact]
    public void A_reused_copy_of_a_label_starts_with_the_template_s_text()
    {
        using var game = new GameHarness();
        Entity? template = null;
        game.Load(scene =>
        {
            template = scene.CreateTemplate("Health");
            template.AddComponent(new Label { Text = "100/100" });
        });
        var first = game.Scene.Spawn(template!, Vector3.Zero, Quaternion.Identity);
        first.GetComponent<Label>()!.SetText($"{40}/{100}");
        // The following step completes the destruction, after which the next Spawn can take the
        // same entity again.
        game.Scene.Destroy(first);
        game.Step();

        var second = game.Scene.Spawn(template!, Vector3.Zero, Quaternion.Identity);

        // Proves that the entity was reused; a newly made one would carry the template's text
        // anyway, and the checks below would prove nothing.
        Assert.Same(first, second);
        var label = second.GetComponent<Label>()!;
        Assert.Equal("100/100", label.Shown.ToString());
        Assert.Equal("100/100", label.Text);
    }
}
