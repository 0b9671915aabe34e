using Arena.Engine;
using Arena.Engine.Diagnostics;
using Arena.Physics;

namespace Arena.Desktop;

/// <summary>Wires the game's host from the real services: files in the data folder, the system clock, Jitter2.</summary>
internal static class HostFactory
{
    public static GameHost Create(Options options)
    {
        string dataPath = InterimDataFolder.Resolve(options.DataDir);
        var log = new Log(new InterimStderrSink(), new InterimFileSink(Path.Combine(dataPath, "arena.log")));
        return new GameHost(new HostServices
        {
            Log = log,
            Prefs = new InterimPreferenceStore(),
            Files = new InterimFileStore(dataPath),
            Clock = new SystemClock(),
            Random = new SeededRandom(options.Seed),
            Physics = new JitterPhysics(),
            Games = new Arena.Engine.Services.OfflineGamesService(),
        });
    }
}
