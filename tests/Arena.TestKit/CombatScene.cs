/*
 * Builds a reduced arena in a GameHarness for tests that need the real player rig and enemies but
 * not the whole arena scene. Load creates everything inside the harness's build callback and fills
 * the properties as it goes, in an order where each part finds what it depends on. Tests then
 * spawn enemies, step the harness and count live components through the returned object.
 */
using System.Numerics;
using Arena.Engine;
using Arena.Engine.Physics;
using Arena.Game.Content;
using Arena.Game.Match;
using Arena.Game.Scenes;
using Arena.Game.Scores;
using Arena.Game.Settings;

namespace Arena.TestKit;

/// <summary>A small arena for the combat tests: the match controller's entity, the HUD layers, the real player rig and the enemy templates.</summary>
public sealed class CombatScene
{
    /// <summary>
    /// Private because the other properties stay null until Load has filled them.
    /// </summary>
    private CombatScene(GameHarness game) => Game = game;

    public GameHarness Game { get; }
    public PlayerRigView Rig { get; private set; } = null!;
    public EnemyTemplateSet Enemies { get; private set; } = null!;
    public GameController Controller { get; private set; } = null!;
    public RandomSpawn Spawner { get; private set; } = null!;
    public OptionsLoaderAndroid Options { get; private set; } = null!;
    public Entity GameCanvas { get; private set; } = null!;
    public Entity GameOver { get; private set; } = null!;
    /// <summary>
    /// Also read while the scene is still being built, as Floor does from the extra callback.
    /// </summary>
    public Scene Scene => Game.Scene;

    /// <summary>Builds the scene; <paramref name="extra"/> adds more entities before the scene comes alive.</summary>
    public static CombatScene Load(GameHarness game, Action<CombatScene>? extra = null)
    {
        var fixture = new CombatScene(game);
        game.Load(scene =>
        {
            var controller = scene.CreateEntity("GameController", Tag.GameController);
            fixture.Controller = controller.AddComponent<GameController>();
            fixture.Spawner = controller.AddComponent<RandomSpawn>();
            fixture.Options = controller.AddComponent<OptionsLoaderAndroid>();
            controller.AddComponent<GooglePlayManagerGame>();
            var hud = Ui.Canvas(scene, "Hud");
            fixture.GameCanvas = Ui.Group(hud, "Game Canvas", UiPlace.Fill());
            fixture.GameOver = Ui.Group(hud, "Game Over", UiPlace.Fill());
            // The controller, options and canvases go into the context, so they must exist before
            // the rig is built.
            PlayerRig.Build(new ArenaContext
            {
                Scene = scene,
                GameCanvas = fixture.GameCanvas,
                GameOver = fixture.GameOver,
                Controller = fixture.Controller,
                Options = fixture.Options,
            });
            // The view is given only the scene, so the rig has to be in it already.
            fixture.Rig = new PlayerRigView(scene);
            fixture.Enemies = EnemyTemplates.Build(scene);
            // Runs last, so the callback can use the rig and the enemy templates.
            extra?.Invoke(fixture);
        });
        return fixture;
    }

    /// <summary>Spawns an upright copy of an enemy template.</summary>
    public Enemy SpawnEnemy(Entity template, Vector3 position) =>
        Scene.Spawn(template, position, Quaternion.Identity).GetComponent<Enemy>()!;

    /// <summary>A solid floor tagged "Plane" with its top at height 0.</summary>
    public static void Floor(CombatScene arena)
    {
        var floor = arena.Scene.CreateEntity("Floor", Tag.Plane);
        // The box is 1 high and centred at -0.5, so it spans -1 to 0; it reaches 50 units each way
        // from the origin.
        floor.Transform.Position = new Vector3(0, -0.5f, 0);
        floor.AddComponent<BoxCollider>().Size = new Vector3(100, 1, 100);
    }

    /// <summary>
    /// Counts entities, not components, and skips those waiting to be destroyed, such as a bullet
    /// already used up.
    /// </summary>
    public int Count<T>() where T : Component => Scene.Entities.Count(e => !e.IsDestroyPending && e.GetComponent<T>() is not null);
}
