/*
 * Assembles a playable round in dependency order: surroundings, controller entity, floor, display
 * and fade, then the player, then the enemy and crate templates. Components are created first and
 * cross-wired afterwards by plain field assignment, because the controller, the two settings
 * loaders and the spawner refer to objects built by the other builders. The finished pieces come
 * back in an ArenaParts record, so a caller can reach them without searching the scene.
 */
using System.Globalization;
using System.Numerics;
using Arena.Engine;
using Arena.Engine.Audio;
using Arena.Engine.Mathematics;
using Arena.Engine.Physics;
using Arena.Engine.Rendering;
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

    /// <summary>
    /// Takes the debug rate from the environment and drops the returned parts; callers that need
    /// the parts or a fixed rate use the other overload.
    /// </summary>
    public static void Build(Scene scene) => Build(scene, DebugPointsPerSecond());

    /// <summary>
    /// Builds the round into the given scene. A rate of zero or less leaves the debug component out
    /// altogether, so the result then does not depend on the environment variable.
    /// </summary>
    public static ArenaParts Build(Scene scene, float debugPointsPerSecond)
    {
        Surroundings(scene);

        // PlayerBullet finds the spawner through this tag, so RandomSpawn has to stay on the
        // entity that carries it.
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
        // The display needs the controller, and the context below needs the display, which fixes
        // the order of these steps.
        var hud = ArenaHud.Build(scene, controller);
        var fade = ArenaFade.Build(scene, SceneNames.Menu);
        // Bundles what the player's builder needs; PlayerRig.Build takes the scene and the game
        // canvas from it, so both must be set before the call.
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

        // From here on objects are only connected. Each right-hand side was built above, so a new
        // reference belongs after the builder that produces it.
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

        // The same music source goes to the controller and to both loaders, and the three weapon
        // sources go to both loaders, so a change made through one loader acts on the object the
        // other holds.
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

        // The spawner gets its labels and then its templates. Index 0 of each enemy array fills
        // the slot numbered 1, so the order within the arrays decides which variant each slot
        // holds.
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
        // Runs after the assignments above, so whatever it sets on the spawner wins over them.
        ArenaTuning.Apply(spawner);

        return new ArenaParts(controller, spawner, options, optionsPC, floor, hud, fade, player, music);
    }

    private static void Surroundings(Scene scene)
    {
        var environment = scene.Environment;
        environment.Sky.Top = new Color(70, 120, 200);
        environment.Sky.Horizon = new Color(200, 215, 235);
        environment.Ambient = new Color(95, 100, 115);
        // Matches the horizon colour, so fogged distance blends into the sky; change the two
        // together.
        environment.FogColor = new Color(200, 215, 235);
        environment.FogDensity = 0.006f;

        var sun = scene.CreateEntity("Sun");
        sun.Transform.Rotation = Rotations.FromEuler(new Vector3(50f, -35f, 0f));
        var light = sun.AddComponent<Light>();
        light.Color = new Color(255, 244, 225);
        light.Intensity = 1.1f;

        // Both zones lie far below the platform and reach well past it, so whatever falls off,
        // however it was thrown, meets them: "Dead" ends players and enemies, "Deadly" crates.
        KillZone(scene, "Dead Zone", Tag.Dead, -12f);
        // Shares the depth and size of the other zone, because each falling object reacts to its
        // own tag: a weapon crate, for example, destroys itself on touching "Deadly".
        KillZone(scene, "Deadly Zone", Tag.Deadly, -12f);
    }

    /// <summary>
    /// Makes an invisible trigger box centred on the given height. At -12 with a height of 8 it
    /// spans y from -16 to -8, and it reaches 300 units from the origin along x and z.
    /// </summary>
    private static void KillZone(Scene scene, string name, string tag, float depth)
    {
        var zone = scene.CreateEntity(name, tag);
        zone.Transform.Position = new Vector3(0f, depth, 0f);
        var trigger = zone.AddComponent<BoxCollider>();
        // A trigger reports contact without stopping the body, so things fall through both
        // overlapping zones and meet each one.
        trigger.IsTrigger = true;
        trigger.Size = new Vector3(600f, 8f, 600f);
    }

    private static Entity Floor(Scene scene)
    {
        // A 10 × 10 plane at the origin; the spawner scales it to the arena's size.
        var floor = scene.CreateEntity("Plane", Tag.Plane);
        var look = floor.AddComponent<MeshRenderer>();
        look.Mesh = MeshShape.Plane;
        look.Color = new Color(120, 135, 110);
        var collider = floor.AddComponent<BoxCollider>();
        collider.Size = new Vector3(10f, 0.2f, 10f);
        // Half the 0.2 thickness below the origin puts the top of the collider at y = 0, level
        // with the visible plane.
        collider.Center = new Vector3(0f, -0.1f, 0f);
        floor.AddComponent<ArenaWalls>();
        return floor;
    }

    /// <summary>
    /// Turns the variable into a usable rate, or 0 when it is unset, unreadable, not finite or not
    /// positive: "2.5" gives 2.5, while "abc", "NaN" and "-3" give 0. The invariant culture keeps
    /// the dot as decimal separator on any machine.
    /// </summary>
    private static float DebugPointsPerSecond() =>
        float.TryParse(System.Environment.GetEnvironmentVariable(DebugPointsVariable), NumberStyles.Float, CultureInfo.InvariantCulture, out var rate)
        && float.IsFinite(rate) && rate > 0f ? rate : 0f;
}
