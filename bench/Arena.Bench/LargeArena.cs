using Arena.Desktop;
using Arena.Engine.Storage;
using Arena.Game.Match;
using Arena.Game.Scenes;
using Arena.Game.Settings;

namespace Arena.Bench;

/// <summary>The 100 × 100 arena the window benchmarks measure, as the game itself starts it from its settings file.</summary>
internal static class LargeArena
{
    /// <summary>Writes a settings file asking for the 100 × 100 arena into the data folder of <paramref name="files"/>.</summary>
    public static void AskFor(IFileStore files) =>
        files.WriteAllText(files.DataPath + SettingsFile.FileName, JsonRecord.Write(new GameSettingsAndroid { scale = ArenaSize.Large }));

    /// <summary>The game's host on the data folder of <paramref name="options"/>, started in the 100 × 100 arena.</summary>
    public static DesktopHost Open(Options options)
    {
        var desktop = HostFactory.Create(options);
        var host = desktop.Host;
        AskFor(host.Files);
        GameScenes.Register(host.Scenes);
        host.Start(host.Scenes.IndexOf(SceneNames.Arena));
        return desktop;
    }
}
