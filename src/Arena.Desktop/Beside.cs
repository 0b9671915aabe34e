namespace Arena.Desktop;

/// <summary>
/// Starts one of the program's few long jobs beside the main thread (the host's build, the fonts,
/// the sound device, the game's own X connections, the closing host), each on a thread of its own: the thread pool would gain
/// them nothing, and its first use costs the main thread a few milliseconds of the start.
/// </summary>
internal static class Beside
{
    public static Task<T> Run<T>(Func<T> work) =>
        Task.Factory.StartNew(work, CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default);

    public static Task Run(Action work) =>
        Task.Factory.StartNew(work, CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default);
}
