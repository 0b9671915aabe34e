/*
 * Checks the text file store against real files in a temporary folder that is disposed with each
 * test. The tests write through the store and, where exact bytes or leftover files matter, look at
 * the disk with plain file calls, so that an error shared by writing and reading can't hide.
 * Between them they pin the write sequence of temporary file, backup and rename, the form of the
 * errors, and the choice of a free name for a file set aside.
 */
using System.Text;
using Arena.Engine.Storage;

namespace Arena.Engine.Tests.Storage;

public class DataFileStoreTests
{
    [Fact]
    public void Text_is_written_as_utf8_without_a_byte_order_mark_and_reads_back()
    {
        using var folder = new TempDataFolder();
        // The added slash must be gone from DataPath, or paths built as DataPath plus a slash and
        // a name would hold two.
        var files = new DataFileStore(folder.Path + "/");
        string path = files.DataPath + "/gamesettingsAndroid.json";

        files.WriteAllText(path, "{ \"name\": \"Zażółć\" }");

        Assert.Equal(folder.Path, files.DataPath);
        Assert.Equal(new UTF8Encoding(false).GetBytes("{ \"name\": \"Zażółć\" }"), File.ReadAllBytes(path));
        Assert.Equal("{ \"name\": \"Zażółć\" }", files.ReadAllText(path));
        // A bare name is taken relative to the data folder, so it reads the same file as the full
        // path.
        Assert.Equal("{ \"name\": \"Zażółć\" }", files.ReadAllText("gamesettingsAndroid.json"));
    }

    [Fact]
    public void Each_write_keeps_one_backup_of_the_text_it_replaced_and_no_temporary_file()
    {
        using var folder = new TempDataFolder();
        var files = new DataFileStore(folder.Path);
        string path = folder.In("settings.json");

        files.WriteAllText(path, "first");
        // The first write replaces nothing, so it makes no backup; the third overwrites the backup
        // "first" with "second".
        Assert.False(File.Exists(path + ".bak"));
        files.WriteAllText(path, "second");
        files.WriteAllText(path, "third");

        Assert.Equal("third", files.ReadAllText(path));
        Assert.Equal("second", files.ReadAllText(path + ".bak"));
        Assert.Equal(["settings.json", "settings.json.bak"], Directory.GetFiles(folder.Path).Select(Path.GetFileName).Order());
    }

    [Fact]
    public void A_write_that_fails_after_the_temporary_file_was_written_leaves_the_old_text()
    {
        using var folder = new TempDataFolder();
        var files = new DataFileStore(folder.Path);
        string path = folder.In("settings.json");
        files.WriteAllText(path, "old");
        // A folder where the backup must go makes the step between writing the new text and renaming it fail.
        Directory.CreateDirectory(path + ".bak");

        var error = Assert.Throws<IOException>(() => files.WriteAllText(path, "new"));

        Assert.Contains(path, error.Message, StringComparison.Ordinal);
        Assert.Equal("old", files.ReadAllText(path));
        Assert.False(File.Exists(path + ".tmp"));
    }

    [Fact]
    public void Failures_are_io_errors_that_name_the_file()
    {
        using var folder = new TempDataFolder();
        var files = new DataFileStore(folder.Path);
        string missing = folder.In("missing.json");
        string inMissingFolder = folder.In("no/such/folder.json");

        Assert.Contains(missing, Assert.Throws<FileNotFoundException>(() => files.ReadAllText(missing)).Message, StringComparison.Ordinal);
        Assert.Contains(inMissingFolder, Assert.Throws<IOException>(() => files.WriteAllText(inMissingFolder, "x")).Message, StringComparison.Ordinal);
        Assert.Throws<FileNotFoundException>(() => files.SetAside(missing, ".corrupt"));
        // Deleting what is not there passes without an exception, even when its folder is missing
        // too, unlike reading or setting aside.
        files.Delete(missing);
        files.Delete(inMissingFolder);
    }

    [Fact]
    public void Setting_aside_never_overwrites_an_earlier_aside_file()
    {
        using var folder = new TempDataFolder();
        var files = new DataFileStore(folder.Path);
        string path = folder.In("settings.json");
        // The plain .corrupt name is taken first, so the store has to move on to .corrupt.1.
        files.WriteAllText(path + ".corrupt", "older damage");
        files.WriteAllText(path, "new damage");

        string aside = files.SetAside(path, ".corrupt");

        Assert.Equal(path + ".corrupt.1", aside);
        Assert.False(files.Exists(path));
        Assert.Equal("older damage", files.ReadAllText(path + ".corrupt"));
        Assert.Equal("new damage", files.ReadAllText(aside));
    }
}
