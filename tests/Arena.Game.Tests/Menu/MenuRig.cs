using Arena.Engine;
using Arena.Game.Scenes;
using Arena.TestKit;

namespace Arena.Game.Tests.Menu;

/// <summary>The real menu scene in a harness, with an empty stand-in for the arena it loads.</summary>
internal static class MenuRig
{
    public const string ArenaStub = "Arena Stub";

    public static MenuParts Start(GameHarness game)
    {
        MenuParts? parts = null;
        if (game.Host.Scenes.IndexOf(ArenaStub) < 0)
        {
            game.Host.Scenes.Register(ArenaStub, _ => { });
        }
        game.Load(scene => parts = MenuScene.Build(scene, ArenaStub), "Menu");
        // The first frame hides the panels; the second sees the menu as a player does.
        game.Step(2);
        return parts!;
    }

    /// <summary>Holds a named button down for one frame and lets it go the next.</summary>
    public static void Tap(GameHarness game, string button) => game.Press(button);

    public static bool ArenaLoaded(GameHarness game) => game.Host.ActiveScene?.Name == ArenaStub;

    public static Entity? Find(GameHarness game, string name) => game.Scene.FindByName(name);
}
