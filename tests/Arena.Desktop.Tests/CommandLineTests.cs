/*
 * Checks how the desktop program turns its arguments into options, and a typed scene name into an
 * index. CommandLine.Parse hands back options with a null error when it accepts the arguments, and
 * null options with an error text when it refuses a value, so the tests look at both results.
 * SceneChoice.TryFind is checked over literal lists of names, with no scene loaded.
 */
namespace Arena.Desktop.Tests;

public class CommandLineTests
{
    [Theory]
    [InlineData("--help")]
    [InlineData("-h")]
    [InlineData("--frames", "10", "--help")]
    public void Help_asks_for_the_usage_alone(params string[] args)
    {
        // In the third case the flag comes after another option and its value, so the parser has
        // to get past "--frames 10" to see it.
        var options = CommandLine.Parse(args, out var error);

        Assert.Null(error);
        Assert.True(options!.Help);
    }

    [Fact]
    public void Verbose_and_the_invariant_checks_are_off_unless_asked_for()
    {
        Assert.False(CommandLine.Parse([], out _)!.Verbose);
        Assert.True(CommandLine.Parse(["--verbose", "--headless"], out _)!.Verbose);
        Assert.False(CommandLine.Parse([], out _)!.CheckInvariants);
        Assert.True(CommandLine.Parse(["--headless", "--autoplay", "--check-invariants"], out _)!.CheckInvariants);
    }

    [Fact]
    public void The_watchdog_the_wall_time_and_the_date_take_their_values_and_refuse_bad_ones()
    {
        var options = CommandLine.Parse(["--autoplay", "--watchdog", "0.5", "--seconds", "90", "--date", "2025-12-24T18:30", "--verbose"], out var error);

        Assert.Null(error);
        Assert.Equal(0.5, options!.WatchdogMinutes);
        Assert.Equal(90, options.Seconds);
        Assert.Equal(new DateTime(2025, 12, 24, 18, 30, 0), options.Date);
        Assert.True(options.Verbose);
        // Without the flag the watchdog is not off: it stands at 10 minutes.
        Assert.Equal(10, CommandLine.Parse([], out _)!.WatchdogMinutes);
        // A refused value yields no options at all. The out variable is shared by the calls below,
        // so its text has to be checked before the next Parse overwrites it.
        Assert.Null(CommandLine.Parse(["--watchdog", "-1"], out error));
        Assert.Equal("bad value '-1' for --watchdog", error);
        Assert.Null(CommandLine.Parse(["--seconds", "0"], out error));
        Assert.Equal("bad value '0' for --seconds", error);
        Assert.Null(CommandLine.Parse(["--date", "yesterday"], out error));
        Assert.Equal("bad value 'yesterday' for --date", error);
    }

    [Fact]
    public void Each_region_flag_of_the_checker_gathers_its_own_regions()
    {
        // The flags are interleaved and --text-region comes twice, so a parser that kept the last
        // value alone, or mixed up the four lists, fails here. Repeated regions keep the order
        // they were typed in.
        var options = CommandLine.Parse(
            ["--check-image", "x.png", "--text-region", "1,2,3,4", "--no-sky-region", "5,6,7,8", "--text-region", "9,9,9,9",
             "--sky-region", "0,0,1,1", "--no-text-region", "2,2,2,2"], out var error);

        Assert.Null(error);
        Assert.Equal([new PixelRect(1, 2, 3, 4), new PixelRect(9, 9, 9, 9)], options!.TextRegions);
        Assert.Equal([new PixelRect(2, 2, 2, 2)], options.NoTextRegions);
        Assert.Equal([new PixelRect(0, 0, 1, 1)], options.SkyRegions);
        Assert.Equal([new PixelRect(5, 6, 7, 8)], options.NoSkyRegions);
        // A region takes four numbers; three are refused as a whole.
        Assert.Null(CommandLine.Parse(["--sky-region", "1,2,3"], out error));
        Assert.Equal("bad value '1,2,3' for --sky-region", error);
    }

    [Theory]
    [InlineData("Arena", "Arena")]
    [InlineData("arena", "Arena")]
    [InlineData("SANDBOX CROWD", "Sandbox Crowd")]
    [InlineData("sandbox", "Sandbox")]
    public void A_scene_name_matches_whatever_its_case(string typed, string scene)
    {
        // "Sandbox" is a prefix of "Sandbox Crowd", so the match has to take in the whole name:
        // "sandbox" gives 2 and "SANDBOX CROWD" gives 3.
        string[] scenes = ["Intro", "Arena", "Sandbox", "Sandbox Crowd"];

        Assert.True(SceneChoice.TryFind(scenes, typed, out int index));
        Assert.Equal(Array.IndexOf(scenes, scene), index);
    }

    [Fact]
    public void An_exact_name_wins_over_one_that_differs_only_in_case()
    {
        // The name that differs in case stands first, so a search that took the first match
        // regardless of case would give 0.
        Assert.True(SceneChoice.TryFind(["ARENA", "Arena"], "Arena", out int index));
        Assert.Equal(1, index);
    }

    [Fact]
    public void A_name_that_differs_by_more_than_case_is_no_scene()
    {
        // A miss sets the index to -1, since 0 would point at a real scene.
        Assert.False(SceneChoice.TryFind(["Arena"], "Arenas", out int index));
        Assert.Equal(-1, index);
    }
}
