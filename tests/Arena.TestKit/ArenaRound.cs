using Arena.Engine;
using Arena.Engine.Animation;
using Arena.Engine.Audio;
using Arena.Engine.UI;
using Arena.Game.Match;
using Arena.Game.Scenes;
using Arena.Game.Settings;

namespace Arena.TestKit;

/// <summary>
/// The arena loaded into a harness, with the parts tests reach for. Each part is looked up in the
/// built scene by its tag, name or component, not taken from the builder, so a test that reads a
/// label through the part also checks that the component it asserts on was wired to that label.
/// </summary>
public sealed class ArenaRound
{
    private ArenaRound(GameController controller)
    {
        var entity = controller.Entity;
        var scene = entity.Scene;
        Controller = controller;
        Spawner = entity.GetComponent<RandomSpawn>()!;
        Options = entity.GetComponent<OptionsLoaderAndroid>()!;
        OptionsPC = entity.GetComponent<OptionsLoaderPC>()!;
        Music = entity.GetComponent<AudioSource>()!;
        Floor = scene.FindWithTag(Tag.Plane)!;
        Hud = new HudParts(scene);
        Fade = new FadeParts(scene);
        Player = new PlayerRigView(scene);
    }

    public static int ArenaIndex => 2;

    public GameController Controller { get; }
    public RandomSpawn Spawner { get; }
    public OptionsLoaderAndroid Options { get; }
    public OptionsLoaderPC OptionsPC { get; }
    public AudioSource Music { get; }
    public Entity Floor { get; }
    public HudParts Hud { get; }
    public FadeParts Fade { get; }
    public PlayerRigView Player { get; }

    /// <summary>Writes <paramref name="settingsJson"/> as the settings file (if given) and loads the arena; no frame has run.</summary>
    public static ArenaRound Start(GameHarness game, string? settingsJson = null)
    {
        if (settingsJson is not null)
        {
            game.Host.Files.WriteAllText(SettingsPath(game), settingsJson);
        }
        GameController? controller = null;
        GameScenes.Register(game.Host.Scenes);
        int index = game.Host.Scenes.Register("Arena Under Test", scene => controller = ArenaScene.Build(scene, 0f));
        game.Host.Start(index);
        return new ArenaRound(controller!);
    }

    /// <summary>A settings file with the defaults except the arena size.</summary>
    public static string SettingsWithScale(int scale) =>
        JsonText(new GameSettingsAndroid { scale = scale });

    public static string JsonText(GameSettingsAndroid settings) => Arena.Engine.Storage.JsonRecord.Write(settings);

    public static string SettingsPath(GameHarness game) => game.DataDir + SettingsFile.FileName;

    /// <summary>The round's display: the pause panel and the two score labels.</summary>
    public sealed class HudParts(Scene scene)
    {
        public Entity PausePanel { get; } = scene.FindByName("Pause")!;
        public Label Score { get; } = scene.FindByName("Score")!.GetComponent<Label>()!;
        public Label GameOverScore { get; } = scene.FindByName("Game Over Score")!.GetComponent<Label>()!;
    }

    /// <summary>The fade screen: its animator and the two captions.</summary>
    public sealed class FadeParts(Scene scene)
    {
        public Animator Animator { get; } = scene.FindByName("Fade")!.GetComponent<Animator>()!;
        public Entity RestartCaption { get; } = scene.FindByName("Fade Restart Text")!;
        public Entity MenuCaption { get; } = scene.FindByName("Fade Menu Text")!;
    }
}
