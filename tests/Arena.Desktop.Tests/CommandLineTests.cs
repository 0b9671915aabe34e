using Arena.TestKit;

namespace Arena.Desktop.Tests;

public class CommandLineTests
{
    [Theory]
    [InlineData("--help")]
    [InlineData("-h")]
    [InlineData("--frames", "10", "--help")]
    public void Help_asks_for_the_usage_alone(params string[] args)
    {
        var options = CommandLine.Parse(args, out var error);

        Assert.Null(error);
        Assert.True(options!.Help);
    }

    [Fact]
    public void Verbose_is_off_unless_asked_for()
    {
        Assert.False(CommandLine.Parse([], out _)!.Verbose);
        Assert.True(CommandLine.Parse(["--verbose", "--headless"], out _)!.Verbose);
    }

    [Theory]
    [InlineData("Arena", "Arena")]
    [InlineData("arena", "Arena")]
    [InlineData("SANDBOX CROWD", "Sandbox Crowd")]
    [InlineData("sandbox", "Sandbox")]
    public void A_scene_name_matches_whatever_its_case(string typed, string scene)
    {
        using var game = new GameHarness();
        var scenes = game.Host.Scenes;
        foreach (var name in (string[])["Intro", "Arena", "Sandbox", "Sandbox Crowd"])
        {
            scenes.Register(name, _ => { });
        }

        Assert.True(SceneChoice.TryFind(scenes, typed, out int index));
        Assert.Equal(scenes.IndexOf(scene), index);
    }

    [Fact]
    public void A_name_that_differs_by_more_than_case_is_no_scene()
    {
        using var game = new GameHarness();
        game.Host.Scenes.Register("Arena", _ => { });

        Assert.False(SceneChoice.TryFind(game.Host.Scenes, "Arenas", out int index));
        Assert.Equal(-1, index);
    }
}
