namespace Arena.Engine.Storage;

/// <summary>Moves a damaged file (or whatever stands where a file belongs) out of the way under a name that no other file has.</summary>
internal static class AsideFile
{
    /// <summary>
    /// Renames <paramref name="path"/> to <c>path + suffix</c>, or to <c>path + suffix + ".1"</c>,
    /// ".2" and so on when that name is taken, and returns the new path. An existing aside file is
    /// never replaced: it may be the only copy of what the player once saved.
    /// </summary>
    public static string Move(string path, string suffix)
    {
        for (int attempt = 0; ; attempt++)
        {
            string target = attempt == 0 ? path + suffix : $"{path}{suffix}.{attempt}";
            if (File.Exists(target) || Directory.Exists(target))
            {
                continue;
            }
            try
            {
                // A folder (not a link to one) where a file belongs is moved as it is, contents and all.
                if (Directory.Exists(path) && new DirectoryInfo(path).LinkTarget is null)
                {
                    Directory.Move(path, target);
                }
                else
                {
                    File.Move(path, target, overwrite: false);
                }
                return target;
            }
            catch (IOException) when (File.Exists(path) && File.Exists(target))
            {
                // Someone took the name between the check and the move; try the next one.
            }
        }
    }
}
