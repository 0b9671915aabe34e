using Arena.Engine;
using Arena.Game.Content;
using Arena.Game.Match;
using Arena.Game.Scenes;
using Arena.Game.Settings;

namespace Arena.Game.Tools;

/// <summary>
/// A bare menu for trying the games service on its own: it signs in as the intro does, starts
/// again once signed in (as the menu that follows the intro would), carries the menu's
/// games-service corner, and its Play button starts a round in the arena.
/// </summary>
public static class GamesServiceLab
{
    public const string Title = "Games Service Lab";

    public static void Build(Scene scene)
    {
        var canvas = Ui.Canvas(scene, "Lab Canvas");
        Ui.Image(canvas, "Lab Background", UiPlace.Fill(), new Color(24, 32, 50));
        Ui.Label(canvas, "Lab Title", UiPlace.At(UiPlace.Top, 0, -90, 900, 80), "Games service", 60);
        Ui.Label(canvas, "Lab Text", UiPlace.At(UiPlace.Top, 0, -170, 900, 40),
            "Sign in, unlock achievements in the arena, see them here.", 24, color: new Color(190, 198, 214));
        Ui.Button(canvas, "Play", UiPlace.At(UiPlace.Center, 0, -20, 320, 80), "Play",
            () => scene.Host.Scenes.Load(SceneNames.Arena), textSize: 34);
        GamesServicePanel.Build(canvas);
        scene.CreateEntity("Lab Sign-In").AddComponent<LabSignIn>();
    }
}

/// <summary>
/// Switches the service on and signs in when nobody is; once signed in it loads the lab again, so
/// the corner starts signed in. Online scores follow the settings file, as the settings screen has them.
/// </summary>
public sealed class LabSignIn : Component
{
    protected override void OnCreate()
    {
        Scene.Host.Games.DebugLogging = true;
        Scene.Host.Games.Activate();
    }

    protected override void OnStart()
    {
        var file = new SettingsFile(Scene.Host.Files, Log);
        bool online = !file.Exists || (file.Read(GameHost.QualityNames.Count)?.stg ?? true);
        Prefs.SetInt(PrefKey.SendToGoogle, online ? 1 : 0);
        if (Scene.Host.Games.IsSignedIn)
        {
            return;
        }
        var host = Scene.Host;
        var log = Log;
        host.Games.SignIn(success =>
        {
            log.Debug(success ? "Signed in!" : "Sign-in failed...");
            if (success)
            {
                host.Scenes.Load(GamesServiceLab.Title);
            }
        });
    }
}
