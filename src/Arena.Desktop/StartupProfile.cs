using System.Runtime;

namespace Arena.Desktop;

/// <summary>
/// The runtime's record of the methods it had to compile in a start (generic code over the game's
/// own types, which ahead-of-time images cannot hold), kept in the data folder: the next start has
/// them compiled on a spare core while the window opens, instead of one by one on the main thread
/// as the first frame first calls them. The record ends with the first frame, which is all a start
/// needs, and is written then on a worker while the game goes on; left to the runtime, it would be
/// written at exit, a write at a time, on the exiting thread. A file the runtime cannot read
/// (damaged, cut short, not a file) is left out and recorded afresh.
/// </summary>
internal sealed class StartupProfile(string dataFolder)
{
    public const string FileName = "startup.jitprofile";

    private Task? _writing;

    /// <summary>Replays the last start's record, if any, and records this one's; call once, before the host is built.</summary>
    public void Start()
    {
        ProfileOptimization.SetProfileRoot(dataFolder);
        ProfileOptimization.StartProfile(FileName);
    }

    /// <summary>Ends the record and writes it on a worker; call once the first frame is shown (later calls do nothing).</summary>
    public void Finish() => _writing ??= Beside.Run(() => ProfileOptimization.StartProfile(null));

    /// <summary>Waits for the write begun by <see cref="Finish"/>, so the exit never cuts the file short.</summary>
    public void WaitWritten() => _writing?.GetAwaiter().GetResult();
}
