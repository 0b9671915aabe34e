using Arena.Engine;
using Arena.Game.Content;

namespace Arena.Game.Scenes;

/// <summary>The menu for now: a plain screen with one way back into the arena.</summary>
public static class MenuScene
{
    public static void Build(Scene scene)
    {
        var canvas = Ui.Canvas(scene, "Menu Canvas");
        scene.Environment.Sky = new() { Top = new Color(16, 22, 40), Horizon = new Color(52, 66, 96) };
        SeasonalMenu.Build(scene, canvas);
        Ui.Label(canvas, "Menu Title", UiPlace.At(UiPlace.Center, 0, 120, 600, 100), "ARENA", 72);
        Ui.Button(canvas, "Play", UiPlace.At(UiPlace.Center, 0, -20, 320, 80), "Play",
            () => scene.Host.Scenes.Load(SceneNames.Arena), textSize: 34);
        SavingNotice.Build(scene);
    }
}
