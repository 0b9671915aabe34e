using System.Globalization;
using System.Numerics;
using Arena.Engine;
using Arena.Engine.Audio;
using Arena.Engine.Mathematics;
using Arena.Engine.Physics;
using Arena.Engine.Rendering;
using Arena.Game.Content;
using Arena.Game.Match;
using Arena.Game.Scores;
using Arena.Game.Settings;

namespace Arena.Game.Scenes;

/// <summary>What the arena scene is made of, for tests and benchmarks that reach into a built round.</summary>
public sealed record ArenaParts(
    GameController Controller,
    RandomSpawn Spawner,
    OptionsLoaderAndroid Options,
    OptionsLoaderPC OptionsPC,
    Entity Floor,
    ArenaHudParts Hud,
    ArenaFadeParts Fade,
    PlayerRigParts Player,
    AudioSource Music);

/// <summary>
/// Builds the arena: a floating platform with low walls over two kill zones, the controller
/// entity with the spawner and the settings loader, the player, the templates, the display
/// and the fade screen, and wires them together.
/// </summary>
public static class ArenaScene
{
    /// <summary>Set to a number of points per second to watch the level display move without playing.</summary>
    public const string DebugPointsVariable = "ARENA_DEBUG_POINTS";

    public static void Build(Scene scene) => Build(scene, DebugPointsPerSecond());

    public static ArenaParts Build(Scene scene, float debugPointsPerSecond)
    {
        Surroundings(scene);

        var controllerEntity = scene.CreateEntity("GameController", Tag.GameController);
        var options = controllerEntity.AddComponent<OptionsLoaderAndroid>();
        var optionsPC = controllerEntity.AddComponent<OptionsLoaderPC>();
        var controller = controllerEntity.AddComponent<GameController>();
        var spawner = controllerEntity.AddComponent<RandomSpawn>();
        controllerEntity.AddComponent<GooglePlayManagerGame>();
        var music = controllerEntity.AddComponent<AudioSource>();
        music.Clip = Sounds.Music;
        music.Loop = true;
        music.PlayOnCreate = true;
        if (debugPointsPerSecond > 0f)
        {
            controllerEntity.AddComponent<DebugPoints>().pointsPerSecond = debugPointsPerSecond;
        }

        var floor = Floor(scene);
        var hud = ArenaHud.Build(scene, controller);
        SavingNotice.Build(hud.Hud);
        var fade = ArenaFade.Build(scene, SceneNames.Menu);
        var context = new ArenaContext
        {
            Scene = scene,
            Hud = hud.Hud,
            GameCanvas = hud.GameCanvas,
            GameOver = hud.GameOver,
            Controller = controller,
            Spawner = spawner,
            Options = options,
        };
        var player = PlayerRig.Build(context);
        var enemies = EnemyTemplates.Build(scene);
        var crates = CrateTemplates.Build(scene);

        controller.countText = hud.Score;
        controller.countTextGO = hud.GameOverScore;
        controller.pause = hud.PausePanel;
        controller.fadeGO = fade.MenuCaption;
        controller.fadeP = fade.RestartCaption;
        controller.animator = fade.Animator;
        controller.player = player.PlayerAnimator;
        controller.backgroundSource = music;
        controller.optionsLoaderAndroid = options;
        controller.optionsLoaderPC = optionsPC;

        options.backgroundSource = music;
        options.gunShootSource = player.GunSource;
        options.akShootSource = player.RifleSource;
        options.bazookShootSource = player.LauncherSource;
        // The control backgrounds only tint; the controls in front of them take the pointers.
        foreach (var background in new[] { player.ControlsBackground, player.ControlsBackgroundLeft, player.JoystickBackground, player.JoystickBackgroundLeft })
        {
            background.RaycastTarget = false;
        }
        options.UIBG = player.ControlsBackground;
        options.UILeftBG = player.ControlsBackgroundLeft;
        options.JoystickBG = player.JoystickBackground;
        options.JoystickLeftBG = player.JoystickBackgroundLeft;
        optionsPC.backgroundSource = music;
        optionsPC.gunShootSource = player.GunSource;
        optionsPC.akShootSource = player.RifleSource;
        optionsPC.bazookShootSource = player.LauncherSource;

        spawner.LevelTxt = hud.Level;
        spawner.LevelFillimg = hud.LevelBar;
        spawner.LevelL = hud.LevelL;
        spawner.LevelR = hud.LevelR;
        spawner.cube = crates.Box;
        spawner.ammoCrate = crates.AmmoBox;
        spawner.health = crates.HealthBox;
        spawner.weaponCrate = crates.WeaponCrate;
        (spawner.enemy1, spawner.enemy2, spawner.enemy3, spawner.enemy4) = (enemies.Enemy[0], enemies.Enemy[1], enemies.Enemy[2], enemies.Enemy[3]);
        (spawner.bigEnemy1, spawner.bigEnemy2, spawner.bigEnemy3, spawner.bigEnemy4) = (enemies.Big[0], enemies.Big[1], enemies.Big[2], enemies.Big[3]);
        (spawner.speedEnemy1, spawner.speedEnemy2, spawner.speedEnemy3, spawner.speedEnemy4) = (enemies.Speed[0], enemies.Speed[1], enemies.Speed[2], enemies.Speed[3]);
        ArenaTuning.Apply(spawner);

        return new ArenaParts(controller, spawner, options, optionsPC, floor, hud, fade, player, music);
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

        // High enough to light the floor well, low and to one side so tops, fronts and sides of
        // crates, walls and enemies each get their own brightness.
        var sun = scene.CreateEntity("Sun");
        sun.Transform.Rotation = Rotations.FromEuler(new Vector3(50f, 25f, 0f));
        var light = sun.AddComponent<Light>();
        light.Color = new Color(255, 238, 212);
        light.Intensity = 1.05f;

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

    private static Entity Floor(Scene scene)
    {
        // A 10 × 10 plane at the origin; the spawner scales it to the arena's size. Its tiles
        // are its look, so no pixel of the floor is drawn twice.
        var floor = scene.CreateEntity("Plane", Tag.Plane);
        var collider = floor.AddComponent<BoxCollider>();
        collider.Size = new Vector3(10f, 0.2f, 10f);
        collider.Center = new Vector3(0f, -0.1f, 0f);
        floor.AddComponent<ArenaWalls>().color = new Color(176, 92, 62);
        FloorTiles(floor);
        PlatformUnderside(floor);
        return floor;
    }

    private const int TilesAcross = 10;
    private static readonly Color FloorLight = new(120, 138, 98);
    private static readonly Color FloorDark = new(100, 118, 82);
    private static readonly Color Grout = new(72, 82, 60);
    private static readonly Color EdgeStripe = new(226, 178, 48);

    // Everything below lives in the floor's own 10 × 10 space, so it grows with the arena. The
    // layers sit a few millimetres apart so they never fight over depth; one colour per layer
    // keeps them to a handful of instanced draws.
    private static void FloorTiles(Entity floor)
    {
        const float half = 5f, tile = 2f * half / TilesAcross;
        for (int row = 0; row < TilesAcross; row++)
        {
            for (int column = 0; column < TilesAcross; column++)
            {
                var at = new Vector3(-half + (column + 0.5f) * tile, 0f, -half + (row + 0.5f) * tile);
                FloorPiece(floor, "Tile", MeshShape.Plane, at, new Vector3(tile / 10f, 1f, tile / 10f), (row + column) % 2 == 0 ? FloorLight : FloorDark);
            }
        }
        const float groutWidth = 0.014f;
        for (int line = 1; line < TilesAcross; line++)
        {
            float offset = -half + line * tile;
            FloorPiece(floor, "Grout", MeshShape.Plane, new Vector3(offset, 0.006f, 0f), new Vector3(groutWidth / 10f, 1f, 1f), Grout);
            FloorPiece(floor, "Grout", MeshShape.Plane, new Vector3(0f, 0.006f, offset), new Vector3(1f, 1f, groutWidth / 10f), Grout);
        }
        // A bright band along the rim warns that the edge is near.
        const float stripe = 0.12f, inset = half - 0.06f - stripe / 2f;
        foreach (float side in new[] { -1f, 1f })
        {
            FloorPiece(floor, "Edge Stripe", MeshShape.Plane, new Vector3(0f, 0.009f, side * inset), new Vector3(2f * inset / 10f, 1f, stripe / 10f), EdgeStripe);
            FloorPiece(floor, "Edge Stripe", MeshShape.Plane, new Vector3(side * inset, 0.009f, 0f), new Vector3(stripe / 10f, 1f, 2f * inset / 10f), EdgeStripe);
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
            FloorPiece(floor, "Skirt", MeshShape.Cube, new Vector3(0f, -depth / 2f, side * half), new Vector3(10f, depth, skirt), rock);
            FloorPiece(floor, "Skirt", MeshShape.Cube, new Vector3(side * half, -depth / 2f, 0f), new Vector3(skirt, depth, 10f), rock);
        }
        var underside = FloorPiece(floor, "Underside", MeshShape.Plane, new Vector3(0f, -depth, 0f), Vector3.One, new Color(70, 62, 56));
        underside.Transform.LocalRotation = Rotations.FromEuler(180f, 0f, 0f);
    }

    private static Entity FloorPiece(Entity floor, string name, MeshShape shape, Vector3 position, Vector3 scale, Color color)
    {
        var piece = floor.Scene.CreateEntity(name, parent: floor);
        piece.Transform.LocalPosition = position;
        piece.Transform.LocalScale = scale;
        var mesh = piece.AddComponent<MeshRenderer>();
        mesh.Mesh = shape;
        mesh.Color = color;
        return piece;
    }

    private static float DebugPointsPerSecond() =>
        float.TryParse(System.Environment.GetEnvironmentVariable(DebugPointsVariable), NumberStyles.Float, CultureInfo.InvariantCulture, out var rate)
        && float.IsFinite(rate) && rate > 0f ? rate : 0f;
}
