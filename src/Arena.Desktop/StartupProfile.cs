using System.Runtime;

namespace Arena.Desktop;

/// <summary>
/// The runtime's record of the methods it had to compile in a run (generic code over the game's own
/// types, which ahead-of-time images cannot hold), kept in the data folder: the next start has them
/// compiled on a spare core while the window opens, instead of one by one on the main thread as
/// the first frames first call them. The runtime rewrites the file on every exit; one it cannot read
/// (damaged, cut short, not a file) is left out and recorded afresh.
/// </summary>
internal static class StartupProfile
{
    public const string FileName = "startup.jitprofile";

    /// <summary>Replays the last run's record, if any, and records this run's; call once, as early as the folder is known.</summary>
    public static void Use(string dataFolder)
    {
        ProfileOptimization.SetProfileRoot(dataFolder);
        ProfileOptimization.StartProfile(FileName);
    }
}
