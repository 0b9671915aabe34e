using Arena.Engine;
using Arena.Game.Tools;

namespace Arena.Game.Scenes;

/// <summary>Every scene of the game, in build-index order.</summary>
public static class GameScenes
{
    /// <summary>The scenes' names and builders, known without a host (the program checks a scene asked for before it opens anything).</summary>
    public static IReadOnlyList<(string Name, Action<Scene> Build)> All { get; } =
    [
        (SceneNames.Intro, IntroScene.Build),
        (SceneNames.Menu, MenuScene.Build),
        (SceneNames.Arena, ArenaScene.Build),
        (SceneNames.Sandbox, SandboxScene.Build),
        (GamesServiceLab.Title, GamesServiceLab.Build),
        (SceneNames.Range, RangeScene.Build),
    ];

    /// <summary>Registers <see cref="All"/> with the host's scenes.</summary>
    public static void Register(SceneManager scenes) => Register(scenes, All);

    /// <summary>Registers <paramref name="scenes"/> in their order, which becomes their build index.</summary>
    public static void Register(SceneManager manager, IEnumerable<(string Name, Action<Scene> Build)> scenes)
    {
        foreach (var (name, build) in scenes)
        {
            manager.Register(name, build);
        }
    }
}
