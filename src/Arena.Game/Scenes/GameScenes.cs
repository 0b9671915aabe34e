using Arena.Engine;
using Arena.Game.Tools;

namespace Arena.Game.Scenes;

/// <summary>Registers every scene of the game with the host, in build-index order.</summary>
public static class GameScenes
{
    public static void Register(SceneManager scenes)
    {
        scenes.Register(SceneNames.Intro, IntroScene.Build);
        scenes.Register(SceneNames.Menu, MenuScene.Build);
        scenes.Register(SceneNames.Arena, ArenaScene.Build);
        scenes.Register(SceneNames.Sandbox, SandboxScene.Build);
        scenes.Register(GamesServiceLab.Title, GamesServiceLab.Build);
        scenes.Register(SceneNames.Range, RangeScene.Build);
    }
}
