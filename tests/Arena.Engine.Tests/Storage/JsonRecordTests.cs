/*
 * Checks the reader and writer that turn the public fields of a class into a flat JSON object and
 * back. Bad text doesn't stop a read: the record comes back with the default in each field that
 * could not be filled, next to a list of problems, each marked as damage or as a mere note. The
 * tests typically write a Sample, spoil the text in one way, and compare both the record and the
 * problem list.
 */
using Arena.Engine.Storage;

namespace Arena.Engine.Tests.Storage;

public class JsonRecordTests
{
    /// <summary>
    /// Covers the field types float, int, bool and string. The declaration order is the order of
    /// the keys in the text, which the cut-short test relies on, and the initial values are the
    /// defaults that reading falls back to.
    /// </summary>
    public sealed class Sample
    {
        public float volume = 0.7f;
        public float look = 0.6f;
        public int scale = 1;
        public bool events = true;
        public string name = "Player";
    }

    public sealed class WithDouble
    {
        public double ratio = 1;
    }

    /// <summary>
    /// Every field differs from its default, so a key that wrongly fell back can't pass for one
    /// that was read.
    /// </summary>
    private static Sample Changed() => new() { volume = 0.25f, look = 0.125f, scale = 2, events = false, name = "Ola" };

    [Fact]
    public void Writes_one_key_per_line_in_declaration_order()
    {
        string json = JsonRecord.Write(new Sample());

        Assert.Equal("""
            {
              "volume": 0.7,
              "look": 0.6,
              "scale": 1,
              "events": true,
              "name": "Player"
            }
            """, json);
    }

    /// <summary>
    /// The values cover the ends of the float range, the smallest subnormal, the smallest normal
    /// number and negative zero.
    /// </summary>
    [Theory]
    [InlineData(0.06f)]
    [InlineData(1e-7f)]
    [InlineData(float.MaxValue)]
    [InlineData(-float.MaxValue)]
    [InlineData(float.Epsilon)]
    [InlineData(-0f)]
    [InlineData(0.1f)]
    [InlineData(1.17549435e-38f)]
    public void Floats_read_back_as_the_same_32_bit_value(float value)
    {
        var written = new Sample { volume = value, look = value / 10f };

        var read = JsonRecord.Read<Sample>(JsonRecord.Write(written), out var problems);

        Assert.Empty(problems);
        // Compared as bits because 0 and -0 are equal as floats, so a lost sign would go unseen.
        Assert.Equal(BitConverter.SingleToInt32Bits(written.volume), BitConverter.SingleToInt32Bits(read.volume));
        Assert.Equal(BitConverter.SingleToInt32Bits(written.look), BitConverter.SingleToInt32Bits(read.look));
    }

    [Fact]
    public void Text_is_plain_ascii_and_strings_read_back_exactly()
    {
        var written = new Sample { name = "Zażółć \"gęślą\" <jaźń> \\ \n\t 🙂" };

        string json = JsonRecord.Write(written);

        Assert.All(json, c => Assert.InRange(c, '\u0000', '\u007f'));
        Assert.Equal(written.name, JsonRecord.Read<Sample>(json, out _).name);
    }

    [Theory]
    [InlineData("", "the text is empty")]
    [InlineData(" \n\t", "the text is empty")]
    [InlineData("gamesettings", "the text is not JSON (at line 1, column 1)")]
    [InlineData("[0.7, 0.6]", "not a JSON object: it holds an array")]
    [InlineData("42", "not a JSON object: it holds a number")]
    [InlineData("\"volume\"", "not a JSON object: it holds a string")]
    public void Text_that_holds_no_object_keeps_every_default_and_says_why_once(string json, string problem)
    {
        var read = JsonRecord.Read<Sample>(json, out var problems);

        var only = Assert.Single(problems);
        Assert.Contains(problem, only.Text, StringComparison.Ordinal);
        Assert.True(only.IsDamage);
        Assert.Equivalent(new Sample(), read);
    }

    /// <summary>
    /// A bare NaN or -Infinity isn't valid JSON, yet it spoils only its own key. The range cases
    /// pass the limits of the types: 1e39 is above the float maximum of about 3.4e38, and
    /// 3000000000 above the int maximum of 2147483647.
    /// </summary>
    [Theory]
    [InlineData("volume", "\"loud\"", "expected a number, found a string")]
    [InlineData("volume", "NaN", "NaN is not a usable number")]
    [InlineData("volume", "\"NaN\"", "NaN is not a usable number")]
    [InlineData("look", "-Infinity", "-Infinity is not a usable number")]
    [InlineData("look", "1e39", "1e39 is out of range for a float")]
    [InlineData("look", "-1e400", "-1e400 is out of range for a float")]
    [InlineData("scale", "1.5", "1.5 is not a whole number")]
    [InlineData("scale", "3000000000", "3000000000 is out of range for an int")]
    [InlineData("scale", "true", "expected a whole number, found true or false")]
    [InlineData("events", "1", "expected true or false, found a number")]
    [InlineData("events", "{\"on\": true}", "expected true or false, found an object")]
    [InlineData("name", "null", "expected a string, found null")]
    [InlineData("name", "[\"Ola\"]", "expected a string, found an array")]
    public void A_value_that_cannot_be_used_keeps_its_default_and_the_other_keys_still_read(string key, string raw, string problem)
    {
        string json = ReplaceValue(JsonRecord.Write(Changed()), key, raw);

        var read = JsonRecord.Read<Sample>(json, out var problems);

        var only = Assert.Single(problems);
        Assert.StartsWith($"key \"{key}\": {problem}; kept the default ", only.Text, StringComparison.Ordinal);
        Assert.True(only.IsDamage);
        var expected = Changed();
        typeof(Sample).GetField(key)!.SetValue(expected, typeof(Sample).GetField(key)!.GetValue(new Sample()));
        Assert.Equivalent(expected, read);
    }

    [Fact]
    public void Missing_keys_keep_defaults_and_unknown_keys_are_ignored_each_noted_but_not_as_damage()
    {
        string json = """{ "volume": 0.25, "colour": [1, 2], "look": 0.125, "events": false, "name": "Ola" }""";

        var read = JsonRecord.Read<Sample>(json, out var problems);

        // Notes on unknown keys come before those on missing ones, since a key is known to be
        // missing only once the whole object is read.
        Assert.Equal(["unknown key \"colour\" is ignored", "key \"scale\" is missing and takes its default 1"], problems.Select(p => p.Text));
        Assert.All(problems, p => Assert.False(p.IsDamage));
        Assert.Equivalent(new Sample { volume = 0.25f, look = 0.125f, scale = 1, events = false, name = "Ola" }, read);
    }

    [Fact]
    public void A_byte_order_mark_before_the_object_is_ignored()
    {
        var read = JsonRecord.Read<Sample>("\uFEFF" + JsonRecord.Write(Changed()), out var problems);

        Assert.Empty(problems);
        Assert.Equivalent(Changed(), read);
    }

    [Theory]
    [InlineData(3)]
    [InlineData(4)]
    public void A_text_cut_short_keeps_the_keys_read_before_the_cut(int wholeLines)
    {
        string full = JsonRecord.Write(Changed());
        string[] lines = full.Split('\n');
        // The first line is the opening brace, so wholeLines + 1 lines are taken to keep
        // wholeLines keys. With 3 these are volume, look and scale; with 4 events is among them,
        // and its false replaces the default true.
        string cut = string.Join('\n', lines[..(wholeLines + 1)]) + "\n  \"eve";

        var read = JsonRecord.Read<Sample>(cut, out var problems);

        Assert.Contains("the text ends before the object is complete", problems[0].Text, StringComparison.Ordinal);
        Assert.True(problems[0].IsDamage);
        Assert.Equal(0.25f, read.volume);
        Assert.Equal(0.125f, read.look);
        Assert.Equal(2, read.scale);
        Assert.Equal(wholeLines == 4, !read.events);
        Assert.Equal("Player", read.name);
        Assert.Equal(5 - wholeLines, problems.Count(p => p.Text.Contains("is missing", StringComparison.Ordinal)));
    }

    /// <summary>
    /// The last value of a repeated key wins, here 0, while a second object or stray words don't
    /// touch the 2 already read. The keys left out add notes of their own, hence Any and Contains
    /// instead of a single expected problem.
    /// </summary>
    [Theory]
    [InlineData("{ \"scale\": 2, \"scale\": 0 }", false, 0)]
    [InlineData("{ \"scale\": 2 } { \"scale\": 0 }", true, 2)]
    [InlineData("{ \"scale\": 2 } trailing words", true, 2)]
    public void A_repeated_key_is_a_note_but_text_after_the_object_is_damage(string json, bool damage, int scale)
    {
        var read = JsonRecord.Read<Sample>(json, out var problems);

        Assert.Equal(scale, read.scale);
        Assert.Equal(damage, problems.Any(p => p.IsDamage));
        Assert.Contains(problems, p => p.Text.Contains(damage ? "goes on after the end" : "appears more than once", StringComparison.Ordinal));
    }

    [Fact]
    public void A_float_that_json_cannot_hold_is_written_as_its_name_and_read_as_a_problem()
    {
        string json = JsonRecord.Write(new Sample { look = float.PositiveInfinity });

        Assert.Contains("\"look\": \"Infinity\"", json, StringComparison.Ordinal);
        var read = JsonRecord.Read<Sample>(json, out var problems);
        Assert.Equal(0.6f, read.look);
        Assert.Equal([new RecordProblem("key \"look\": Infinity is not a usable number; kept the default 0.6", IsDamage: true)], problems);
    }

    [Fact]
    public void A_record_with_a_field_of_another_type_is_refused()
    {
        Assert.Throws<NotSupportedException>(() => JsonRecord.Write(new WithDouble()));
        // The type itself is refused, not a value: the text here has no ratio key at all.
        Assert.Throws<NotSupportedException>(() => JsonRecord.Read<WithDouble>("{}", out _));
    }

    /// <summary>
    /// Swaps the value of one key, which works because the writer puts each key on a line of its
    /// own. The comma is kept as found, since the last key has none and adding one would change the
    /// text in a second way. A key that isn't there gives index -1 and an exception.
    /// </summary>
    private static string ReplaceValue(string json, string key, string raw)
    {
        var lines = json.Split('\n');
        int index = Array.FindIndex(lines, l => l.TrimStart().StartsWith($"\"{key}\":", StringComparison.Ordinal));
        bool comma = lines[index].EndsWith(',');
        lines[index] = $"  \"{key}\": {raw}{(comma ? "," : "")}";
        return string.Join('\n', lines);
    }
}
