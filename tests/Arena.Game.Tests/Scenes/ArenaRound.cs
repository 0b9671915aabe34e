using Arena.Game.Scenes;
using Arena.Game.Settings;
using Arena.TestKit;

namespace Arena.Game.Tests.Scenes;

/// <summary>A harness with the game's scenes registered and the arena loaded, optionally over a given settings file.</summary>
public static class ArenaRound
{
    public static int ArenaIndex => 2;

    /// <summary>Writes <paramref name="settingsJson"/> as the settings file (if given) and loads the arena; no frame has run.</summary>
    public static ArenaParts Start(GameHarness game, string? settingsJson = null)
    {
        if (settingsJson is not null)
        {
            game.Host.Files.WriteAllText(SettingsPath(game), settingsJson);
        }
        ArenaParts? parts = null;
        GameScenes.Register(game.Host.Scenes);
        int index = game.Host.Scenes.Register("Arena Under Test", scene => parts = ArenaScene.Build(scene, 0f));
        game.Host.Start(index);
        return parts!;
    }

    /// <summary>A settings file with the defaults except the arena size.</summary>
    public static string SettingsWithScale(int scale) =>
        JsonText(new GameSettingsAndroid { scale = scale });

    public static string JsonText(GameSettingsAndroid settings) => Arena.Engine.Storage.JsonRecord.Write(settings);

    public static string SettingsPath(GameHarness game) => game.DataDir + SettingsFile.FileName;
}
