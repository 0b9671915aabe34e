/*
 * Checks that display settings survive a write and a read, and that a missing file and a damaged
 * one are treated differently. Each test puts a DisplaySettingsFile over a DataFileStore in a
 * temporary folder and passes the folder's Log, whose Lines then show whether anything was
 * reported.
 */
using Arena.Engine.Rendering;
using Arena.Engine.Storage;

namespace Arena.Engine.Tests.Storage;

public class DisplaySettingsFileTests
{
    [Fact]
    public void Without_a_file_the_defaults_stand_quietly_and_a_written_file_reads_back()
    {
        using var folder = new TempDataFolder();
        var file = new DisplaySettingsFile(new DataFileStore(folder.Path), folder.Log);
        var defaults = file.Read();
        Assert.Equal((false, true, 1f), (defaults.Fullscreen, defaults.VerticalSync, defaults.ResolutionScale));
        // A missing file is no damage, so nothing may be logged.
        Assert.Empty(folder.Lines);

        Assert.True(file.Write(new DisplaySettings { Fullscreen = true, VerticalSync = false, ResolutionScale = 0.65f }));
        var read = file.Read();
        Assert.Equal((true, false, 0.65f), (read.Fullscreen, read.VerticalSync, read.ResolutionScale));
        Assert.Empty(folder.Lines);
    }

    /// <summary>
    /// Values are judged one by one: a scale of 7 makes the file damaged and falls back to 1, yet
    /// Fullscreen is still read as true.
    /// </summary>
    [Theory]
    [InlineData("not json", false, 1f)]
    [InlineData("{ \"Fullscreen\": true, \"ResolutionScale\": 7 }", true, 1f)]
    [InlineData("{ \"Fullscreen\": \"yes\", \"ResolutionScale\": 0.5 }", false, 0.5f)]
    public void A_damaged_file_is_set_aside_and_what_could_not_be_read_keeps_its_default(string text, bool fullscreen, float scale)
    {
        using var folder = new TempDataFolder();
        var files = new DataFileStore(folder.Path);
        var file = new DisplaySettingsFile(files, folder.Log);
        files.WriteAllText(file.Path, text);
        var read = file.Read();

        Assert.Equal((fullscreen, scale), (read.Fullscreen, read.ResolutionScale));
        Assert.Contains(folder.Lines, l => l.StartsWith("Display settings " + file.Path, StringComparison.Ordinal));
        Assert.Contains(folder.Lines, l => l.StartsWith("Display settings file set aside", StringComparison.Ordinal));
        Assert.False(File.Exists(file.Path));
        // The damaged text is moved unchanged, so it can still be looked at afterwards.
        Assert.Equal(text, File.ReadAllText(file.Path + DisplaySettingsFile.DamagedSuffix));
    }
}
