/*
 * Checks how the data folder is chosen and created. Locate picks the path from the option and an
 * environment lookup passed in as a function, so the tests feed it a dictionary or a lambda and
 * don't depend on the variables of the machine. Resolve also makes the folder on the disk, so its
 * tests work inside a temporary one.
 */
using Arena.Engine.Storage;

namespace Arena.Engine.Tests.Storage;

public class DataFolderTests
{
    private const string Root = "/srv/arena-test";

    /// <summary>
    /// An empty option or variable counts as unset, trailing slashes are cut, and a relative
    /// XDG_DATA_HOME is passed over for the home folder. Only the XDG and home choices gain an
    /// arena subfolder: /srv/arena-test/xdg becomes /srv/arena-test/xdg/arena.
    /// </summary>
    [Theory]
    [InlineData("/srv/arena-test/opt", "/srv/arena-test/env", "/srv/arena-test/xdg", "/srv/arena-test/opt")]
    [InlineData("/srv/arena-test/opt//", null, null, "/srv/arena-test/opt")]
    [InlineData(null, "/srv/arena-test/env/", "/srv/arena-test/xdg", "/srv/arena-test/env")]
    [InlineData("", "", "/srv/arena-test/xdg", "/srv/arena-test/xdg/arena")]
    [InlineData(null, null, "relative/xdg", "/srv/arena-test/home/.local/share/arena")]
    [InlineData(null, null, null, "/srv/arena-test/home/.local/share/arena")]
    public void The_command_line_wins_then_the_game_variable_then_xdg_then_home(
        string? option, string? arenaDataDir, string? xdgDataHome, string expected)
    {
        var environment = new Dictionary<string, string?>
        {
            ["ARENA_DATA_DIR"] = arenaDataDir,
            ["XDG_DATA_HOME"] = xdgDataHome,
            ["HOME"] = Root + "/home",
        };

        Assert.Equal(expected, DataFolder.Locate(option, name => environment.GetValueOrDefault(name)));
    }

    [Fact]
    public void Resolve_creates_the_folder_and_the_game_can_append_its_file_name()
    {
        using var folder = new TempDataFolder();
        string option = Path.Combine(folder.Path, "a", "b") + "/";

        string path = DataFolder.Resolve(option, _ => null);

        Assert.True(Directory.Exists(path));
        Assert.Equal(Path.Combine(folder.Path, "a", "b"), path);
        new DataFileStore(path).WriteAllText(path + "/gamesettingsAndroid.json", "{}");
        Assert.True(File.Exists(Path.Combine(folder.Path, "a", "b", "gamesettingsAndroid.json")));
    }

    [Fact]
    public void A_folder_that_cannot_be_created_is_an_io_error_naming_it()
    {
        using var folder = new TempDataFolder();
        // A plain file stands where a parent folder is needed, so creating the folder beneath it
        // must fail.
        folder.Plant("file", [1]);
        string wanted = Path.Combine(folder.In("file"), "arena");

        var error = Assert.Throws<IOException>(() => DataFolder.Resolve(null, name => name == "ARENA_DATA_DIR" ? wanted : null));
        Assert.Contains(wanted, error.Message, StringComparison.Ordinal);
    }
}
