using Arena.Desktop;
using Arena.Desktop.Rendering;
using Arena.Game.Tools;

namespace Arena.Bench.Startup;

/// <summary>
/// Frames of the memory run's picture for bench/BareArena to replay: the 100 × 100 arena as the
/// game starts it, filled by a minute of the bot's play, then drawn in the real window with about
/// one frame in <see cref="RecordEvery"/> recorded. Runs in a process of its own, on the display
/// the programs measured draw on.
/// </summary>
internal static class ArenaRecorder
{
    private const int FillSteps = 3600;
    private const int RecordedSpan = 900;
    private const int RecordEvery = 30;

    public static void Record(string recordingPath)
    {
        string data = Directory.CreateTempSubdirectory("arena-recording-").FullName;
        try
        {
            var options = new Options { DataDir = data, MaxFps = 0, Autoplay = true };
            using var desktop = LargeArena.Open(options);
            var host = desktop.Host;
            var bot = new AutoPilot(1);
            using (var headless = new HeadlessFrontEnd())
            {
                FrameLoop.Run(host, headless, FillSteps, bot);
            }
            using var window = new WindowFrontEnd(options, host.Log, Path.Combine(data, "screenshots"));
            var recording = new FrameRecording();
            window.Record(recording, RecordEvery);
            FrameLoop.Run(host, window, RecordedSpan, bot);
            recording.Write(recordingPath);
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }
}
