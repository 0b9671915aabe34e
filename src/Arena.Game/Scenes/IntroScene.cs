using Arena.Engine;
using Arena.Game.Content;
using Arena.Game.Menu;

namespace Arena.Game.Scenes;

/// <summary>The first scene: a dark title card that hands over to the arena at once.</summary>
public static class IntroScene
{
    public static void Build(Scene scene)
    {
        var canvas = Ui.Canvas(scene, "Intro Canvas");
        Ui.Image(canvas, "Intro Background", UiPlace.Fill(), Color.Black);
        Ui.Label(canvas, "Intro Title", UiPlace.At(UiPlace.Center, 0, 0, 600, 100), "ARENA", 72);
        scene.CreateEntity("Intro").AddComponent<LoadOnStart>().sceneName = SceneNames.Arena;
    }
}
