using Arena.Engine;
using Arena.Engine.UI;
using Arena.Game.Content;
using Arena.Game.Match;
using Arena.Game.Scores;

namespace Arena.Game.Scenes;

/// <summary>The two layers of the round's screen canvas that the player's builder adds to.</summary>
public sealed record ArenaHudLayers(Entity GameCanvas, Entity GameOver);

/// <summary>
/// Builds the round's screen canvas: the in-round layer (score, level label and bar, two rows of
/// level markers, the pause control), the pause panel and the end-of-round panel. Each widget goes
/// to the controller or the spawner as soon as it is made.
/// </summary>
public static class ArenaHud
{
    private const int Markers = 7;
    private static readonly Color PanelColor = new(12, 16, 28, 215);
    private static readonly Color MarkerColor = new(255, 205, 60);
    private static readonly Color BarColor = new(80, 200, 255);
    private static readonly Color PanelButtonColor = new(55, 85, 135, 240);

    public static ArenaHudLayers Build(Scene scene, GameController controller, RandomSpawn spawner)
    {
        var hud = Ui.Canvas(scene, "Hud");
        var gameCanvas = Ui.Group(hud, "Game Canvas", UiPlace.Fill());
        controller.countText = Ui.Label(gameCanvas, "Score", UiPlace.At(UiPlace.TopLeft, 24, -20, 320, 40), "Score: 0", 30, TextAlign.Left);
        LevelDisplay(gameCanvas, spawner);
        Ui.Button(gameCanvas, "Pause Button", UiPlace.At(UiPlace.TopRight, -20, -20, 64, 64), "II", controller.OpenClosePause, textSize: 30);
        controller.pause = PausePanel(hud, controller);
        var gameOver = GameOverPanel(hud, controller);
        return new ArenaHudLayers(gameCanvas, gameOver);
    }

    /// <summary>The level label over its bar, between two rows of markers.</summary>
    private static void LevelDisplay(Entity gameCanvas, RandomSpawn spawner)
    {
        var levelBox = Ui.Group(gameCanvas, "Level", UiPlace.At(UiPlace.Top, 0, -14, 420, 64));
        spawner.LevelTxt = Ui.Label(levelBox, "Level Text", UiPlace.At(UiPlace.Top, 0, 0, 420, 30), "Level 1", 26);
        Ui.Image(levelBox, "Level Bar Back", UiPlace.At(UiPlace.Bottom, 0, 6, 300, 18), new Color(0, 0, 0, 140), Sprite.Rounded);
        spawner.LevelFillimg = Ui.Image(levelBox, "Level Bar", UiPlace.At(UiPlace.Bottom, 0, 6, 300, 18), BarColor, Sprite.Rounded);
        spawner.LevelFillimg.FillAmount = 0f;
        spawner.LevelFillimg.RaycastTarget = false;
        spawner.LevelL = MarkerRow(gameCanvas, "Level L", -270);
        spawner.LevelR = MarkerRow(gameCanvas, "Level R", 270);
    }

    // Markers light up from the bar outwards as the levels rise.
    private static Image[] MarkerRow(Entity parent, string name, float centreX)
    {
        var row = Ui.Group(parent, name, UiPlace.At(UiPlace.Top, centreX, -40, Markers * 30, 28));
        var markers = new Image[Markers];
        float direction = MathF.Sign(centreX);
        for (int i = 0; i < Markers; i++)
        {
            float x = direction * (i * 30 - (Markers - 1) * 15);
            markers[i] = Ui.Image(row, $"{name} {i + 1}", UiPlace.At(UiPlace.Center, x, 0, 24, 24), MarkerColor, Sprite.Star);
            markers[i].RaycastTarget = false;
        }
        return markers;
    }

    private static Entity PausePanel(Entity hud, GameController controller)
    {
        var pause = Panel(hud, "Pause", "Paused");
        Ui.Button(pause, "Resume", UiPlace.At(UiPlace.Center, 0, 40, 300, 64), "Resume", controller.OpenClosePause, PanelButtonColor);
        Ui.Button(pause, "Restart", UiPlace.At(UiPlace.Center, 0, -40, 300, 64), "Restart", controller.Restart, PanelButtonColor);
        Ui.Button(pause, "Menu", UiPlace.At(UiPlace.Center, 0, -120, 300, 64), "Menu", controller.Menu, PanelButtonColor);
        return pause;
    }

    private static Entity GameOverPanel(Entity hud, GameController controller)
    {
        // Title, the player's nickname (placed by the player's rig at the line between), the score,
        // then the best score of this arena size.
        var gameOver = Panel(hud, "Game Over", "Game Over", titleY: 205);
        controller.countTextGO = Ui.Label(gameOver, "Game Over Score", UiPlace.At(UiPlace.Center, 0, 60, 500, 50), "Score: 0", 36);
        var best = Ui.Label(gameOver, "Game Over Best", UiPlace.At(UiPlace.Center, 0, 14, 700, 30), "", 24, color: new Color(255, 214, 120));
        best.Entity.AddComponent<BestScoreText>().label = best;
        Ui.Button(gameOver, "Game Over Restart", UiPlace.At(UiPlace.Center, 0, -40, 300, 64), "Restart", controller.Restart, PanelButtonColor);
        Ui.Button(gameOver, "Game Over Menu", UiPlace.At(UiPlace.Center, 0, -120, 300, 64), "Menu", controller.Menu, PanelButtonColor);
        gameOver.SetActive(false);
        return gameOver;
    }

    private static Entity Panel(Entity hud, string name, string title, float titleY = 150)
    {
        var panel = Ui.Image(hud, name, UiPlace.Fill(), PanelColor).Entity;
        Ui.Label(panel, name + " Title", UiPlace.At(UiPlace.Center, 0, titleY, 600, 80), title, 56);
        // Its buttons take the keys and the gamepad while it shows; Escape stays the controller's.
        panel.AddComponent<FocusScope>();
        return panel;
    }
}
