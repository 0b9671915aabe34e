using System.Globalization;
using System.Numerics;
using Arena.Engine;
using Arena.Engine.Audio;
using Arena.Engine.Mathematics;
using Arena.Engine.Physics;
using Arena.Engine.Rendering;
using Arena.Game.Content;
using Arena.Game.Match;
using Arena.Game.Settings;
using Arena.Game.Weapons;

namespace Arena.Game.Scenes;

/// <summary>
/// Builds the arena: a floating platform with low walls over two kill zones, the controller
/// entity with the spawner and the settings loader, the display and the fade screen, the player
/// and the templates. Each part is handed to the components that use it where it is made.
/// </summary>
public static class ArenaScene
{
    /// <summary>Set to a number of points per second to watch the level display move without playing.</summary>
    public const string DebugPointsVariable = "ARENA_DEBUG_POINTS";

    public static void Build(Scene scene) => Build(scene, DebugPointsPerSecond());

    /// <summary>Builds the arena and returns its match controller, from which tests and benchmarks reach the rest.</summary>
    public static GameController Build(Scene scene, float debugPointsPerSecond)
    {
        var round = Round(scene, debugPointsPerSecond, practice: false, out var spawner, out var player);
        ArenaGamesService.Build(round.GameCanvas, round.Controller, player);
        EnemyTemplates.Build(scene, spawner);
        CrateTemplates.Build(scene, spawner);
        round.Controller.Entity.AddComponent(new SpawnStock
        {
            spawner = spawner,
            pistol = player.GetComponentInChildren<Gun2>(),
            rifle = player.GetComponentInChildren<AK47>(),
            launcher = player.GetComponentInChildren<Bazooka>(),
        });
        return round.Controller;
    }

    /// <summary>
    /// The arena with nothing for its spawner to drop: the platform, the controller, the display,
    /// the fade and the player. The spawner still sizes the floor and keeps the level; the practice
    /// range builds its own fixed layout on this. A practice round's score goes into no table.
    /// </summary>
    public static ArenaContext Round(Scene scene, float debugPointsPerSecond, bool practice, out RandomSpawn spawner, out Entity player)
    {
        Surroundings(scene);

        var controllerEntity = scene.CreateEntity("GameController", Tag.GameController);
        var music = new AudioSource { Clip = Sounds.Music, Loop = true, PlayOnCreate = true };
        var options = controllerEntity.AddComponent(new OptionsLoaderAndroid { backgroundSource = music });
        var optionsPC = controllerEntity.AddComponent(new OptionsLoaderPC { backgroundSource = music });
        var controller = controllerEntity.AddComponent(new GameController
        {
            backgroundSource = music,
            optionsLoaderAndroid = options,
            optionsLoaderPC = optionsPC,
        });
        spawner = controllerEntity.AddComponent<RandomSpawn>();
        ArenaTuning.Apply(spawner);
        controllerEntity.AddComponent(music);
        if (debugPointsPerSecond > 0f)
        {
            controllerEntity.AddComponent(new DebugPoints { PointsPerSecond = debugPointsPerSecond });
        }

        var season = new SeasonalMaterials();
        Floor(scene, season);
        SavingNotice.Build(scene);
        var hud = ArenaHud.Build(scene, controller, spawner);
        ArenaFade.Build(scene, controller, SceneNames.Menu);
        var round = new ArenaContext
        {
            Scene = scene,
            GameCanvas = hud.GameCanvas,
            GameOver = hud.GameOver,
            Controller = controller,
            Options = options,
            OptionsPC = optionsPC,
            Practice = practice,
            Season = season,
        };
        player = PlayerRig.Build(round);
        SeasonalArena.Build(scene, season, controller.countText!, player.GetComponentInChildren<Gun2>()!.AmmoText!);
        return round;
    }

    private static void Surroundings(Scene scene)
    {
        var environment = scene.Environment;
        environment.Sky.Top = new Color(52, 104, 190);
        environment.Sky.Horizon = new Color(196, 214, 236);
        // Cool ambient against a warm sun: the faces turned away from it fall to a bluish shade
        // instead of the same colour, so every box shows its edges.
        environment.Ambient = new Color(78, 88, 112);
        environment.FogColor = new Color(196, 214, 236);
        environment.FogDensity = 0.007f;


        // Both zones lie far below the platform and reach well past it, so whatever falls off,
        // however it was thrown, meets them: "Dead" ends players and enemies, "Deadly" crates.
        KillZone(scene, "Dead Zone", Tag.Dead, -12f);
        KillZone(scene, "Deadly Zone", Tag.Deadly, -12f);
    }

    private static void KillZone(Scene scene, string name, string tag, float depth)
    {
        var zone = scene.CreateEntity(name, tag);
        zone.Transform.Position = new Vector3(0f, depth, 0f);
        var trigger = zone.AddComponent<BoxCollider>();
        trigger.IsTrigger = true;
        trigger.Size = new Vector3(600f, 8f, 600f);
    }

    private static void Floor(Scene scene, SeasonalMaterials season)
    {
        // A 10 × 10 plane at the origin; the spawner scales it to the arena's size. Its tiles
        // are its look, so no pixel of the floor is drawn twice.
        var floor = scene.CreateEntity("Plane", Tag.Plane);
        var collider = floor.AddComponent<BoxCollider>();
        collider.Size = new Vector3(10f, 0.2f, 10f);
        collider.Center = new Vector3(0f, -0.1f, 0f);
        floor.AddComponent(new ArenaWalls { Color = new Color(176, 92, 62) });
        FloorTiles(floor, season);
        PlatformUnderside(floor);
    }

    private const int TilesAcross = 10;
    private static readonly Color Grout = new(72, 82, 60);
    private static readonly Color EdgeStripe = new(226, 178, 48);

    // Everything below lives in the floor's own 10 × 10 space, so it grows with the arena. The
    // layers sit a few millimetres apart so they never fight over depth; one colour per layer
    // keeps them to a handful of instanced draws.
    private static void FloorTiles(Entity floor, SeasonalMaterials season)
    {
        const float half = 5f, tile = 2f * half / TilesAcross;
        for (int row = 0; row < TilesAcross; row++)
        {
            for (int column = 0; column < TilesAcross; column++)
            {
                var at = new Vector3(-half + (column + 0.5f) * tile, 0f, -half + (row + 0.5f) * tile);
                Models.Part(floor, "Tile", MeshShape.Plane, at, new Vector3(tile / 10f, 1f, tile / 10f), Color.White)
                    .GetComponent<MeshRenderer>()!.Material = (row + column) % 2 == 0 ? season.FloorLight : season.FloorDark;
            }
        }
        const float groutWidth = 0.014f;
        for (int line = 1; line < TilesAcross; line++)
        {
            float offset = -half + line * tile;
            Models.Part(floor, "Grout", MeshShape.Plane, new Vector3(offset, 0.006f, 0f), new Vector3(groutWidth / 10f, 1f, 1f), Grout);
            Models.Part(floor, "Grout", MeshShape.Plane, new Vector3(0f, 0.006f, offset), new Vector3(1f, 1f, groutWidth / 10f), Grout);
        }
        // A bright band along the rim warns that the edge is near.
        const float stripe = 0.12f, inset = half - 0.06f - stripe / 2f;
        foreach (float side in new[] { -1f, 1f })
        {
            Models.Part(floor, "Edge Stripe", MeshShape.Plane, new Vector3(0f, 0.009f, side * inset), new Vector3(2f * inset / 10f, 1f, stripe / 10f), EdgeStripe);
            Models.Part(floor, "Edge Stripe", MeshShape.Plane, new Vector3(side * inset, 0.009f, 0f), new Vector3(stripe / 10f, 1f, 2f * inset / 10f), EdgeStripe);
        }
    }

    // Skirts and a face turned down, so the platform looks solid from its edge and from below
    // (a plane alone vanishes from underneath) without filling a whole slab's hidden top.
    private static void PlatformUnderside(Entity floor)
    {
        const float depth = 0.15f, skirt = 0.04f, half = 5f - skirt / 2f;
        var rock = new Color(92, 80, 70);
        foreach (float side in new[] { -1f, 1f })
        {
            Models.Part(floor, "Skirt", MeshShape.Cube, new Vector3(0f, -depth / 2f, side * half), new Vector3(10f, depth, skirt), rock);
            Models.Part(floor, "Skirt", MeshShape.Cube, new Vector3(side * half, -depth / 2f, 0f), new Vector3(skirt, depth, 10f), rock);
        }
        var underside = Models.Part(floor, "Underside", MeshShape.Plane, new Vector3(0f, -depth, 0f), Vector3.One, new Color(70, 62, 56));
        underside.Transform.LocalRotation = Rotations.FromEuler(180f, 0f, 0f);
    }

    private static float DebugPointsPerSecond() =>
        float.TryParse(System.Environment.GetEnvironmentVariable(DebugPointsVariable), NumberStyles.Float, CultureInfo.InvariantCulture, out var rate)
        && float.IsFinite(rate) && rate > 0f ? rate : 0f;
}
