/*
 * Builds a small scene around a RandomSpawn so that tests can drive spawning with known templates.
 * Start is the way in: it writes the map scale, loads a scene whose build callback constructs the
 * rig, then applies the test's tuning. The rig keeps the template arrays it assigns to the
 * spawner, so a test can compare against the same entities. Count then queries the game's current
 * scene by tag.
 */
using Arena.Engine;
using Arena.Engine.UI;
using Arena.Game.Content;
using Arena.Game.Match;

namespace Arena.TestKit;

/// <summary>
/// The spawner on a controller entity over a bare floor, with plain tagged templates and the
/// level display. Every cap and period is zero unless a test sets it.
/// </summary>
public sealed class SpawnerRig
{
    private SpawnerRig(Scene scene)
    {
        var controllerEntity = scene.CreateEntity("GameController", Tag.GameController);
        Controller = controllerEntity.AddComponent<GameController>();
        Spawner = controllerEntity.AddComponent<RandomSpawn>();
        Floor = scene.CreateEntity("Plane", Tag.Plane);
        var canvas = Ui.Canvas(scene, "Hud");
        Spawner.LevelTxt = Ui.Label(canvas, "Level", UiPlace.Fill(), "");
        Spawner.LevelFillimg = Ui.Image(canvas, "Bar", UiPlace.Fill(), new Color(80, 200, 255));
        Spawner.LevelL = Markers(canvas, "L");
        Spawner.LevelR = Markers(canvas, "R");
        Spawner.cube = scene.CreateTemplate("Box", Tag.Box);
        Spawner.ammoCrate = scene.CreateTemplate("AmmoBox", Tag.AmmoBox);
        Spawner.health = scene.CreateTemplate("HealthBox", Tag.HealthBox);
        Spawner.weaponCrate = scene.CreateTemplate("WeaponCrate", Tag.WeaponCrate);
        // Array positions are zero-based while the spawner's fields count from one, so Enemies[0]
        // is enemy1 and Enemies[3] is enemy4.
        Enemies = Variants(scene, Tag.Enemy);
        Big = Variants(scene, Tag.BigEnemy);
        Speed = Variants(scene, Tag.SpeedEnemy);
        (Spawner.enemy1, Spawner.enemy2, Spawner.enemy3, Spawner.enemy4) = (Enemies[0], Enemies[1], Enemies[2], Enemies[3]);
        (Spawner.bigEnemy1, Spawner.bigEnemy2, Spawner.bigEnemy3, Spawner.bigEnemy4) = (Big[0], Big[1], Big[2], Big[3]);
        (Spawner.speedEnemy1, Spawner.speedEnemy2, Spawner.speedEnemy3, Spawner.speedEnemy4) = (Speed[0], Speed[1], Speed[2], Speed[3]);
    }

    public GameController Controller { get; }
    public RandomSpawn Spawner { get; }
    public Entity Floor { get; }
    public Entity[] Enemies { get; }
    public Entity[] Big { get; }
    public Entity[] Speed { get; }

    /// <summary>Stores the arena size, builds the rig, lets <paramref name="tune"/> set the scene values; no frame has run.</summary>
    public static SpawnerRig Start(GameHarness game, int mapScale = ArenaSize.Small, Action<RandomSpawn>? tune = null)
    {
        // Written before the load so that code reading the map scale while the scene is built
        // already sees this value.
        game.Prefs.SetInt(PrefKey.MapScale, mapScale);
        SpawnerRig? rig = null;
        game.Load(scene =>
        {
            rig = new SpawnerRig(scene);
            // Runs after the constructor, so a test can replace any template or display assigned
            // there.
            tune?.Invoke(rig.Spawner);
        });
        // The rig is set only inside the callback, so this relies on Load running it before
        // returning.
        return rig!;
    }

    public static int Count(GameHarness game, string tag)
    {
        var found = new List<Entity>();
        game.Scene.FindAllWithTag(tag, found);
        return found.Count;
    }

    /// <summary>
    /// ToArray creates the seven images once, named from 1 to 7; a lazy sequence would create new
    /// ones on each enumeration.
    /// </summary>
    private static Image[] Markers(Entity canvas, string side) =>
        Enumerable.Range(1, 7).Select(i => Ui.Image(canvas, $"Marker {side}{i}", UiPlace.Fill(), Color.White)).ToArray();

    private static Entity[] Variants(Scene scene, string tag) =>
        Enumerable.Range(1, 4).Select(i => scene.CreateTemplate($"{tag} {i}", tag)).ToArray();
}
