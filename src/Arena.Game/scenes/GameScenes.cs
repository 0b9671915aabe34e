using Arena.Engine;

namespace Arena.Game.Scenes;

/// <summary>Registers every scene of the game with the host, in build-index order.</summary>
public static class GameScenes
{
    public static void Register(SceneManager scenes)
    {
        scenes.Register(SceneNames.Intro, static _ => { });
        scenes.Register(SceneNames.Menu, static _ => { });
        scenes.Register(SceneNames.Arena, static _ => { });
        scenes.Register(SceneNames.Sandbox, SandboxScene.Build);
    }
}
