using System.Numerics;
using Arena.Engine;
using Arena.Engine.Animation;
using Arena.Engine.Physics;
using Arena.Engine.Rendering;
using Arena.Game.Content;
using Arena.Game.Match;
using Arena.Game.Player;
using Arena.Game.Scores;
using Arena.Game.Weapons;

namespace Arena.Game.Scenes;

/// <summary>
/// Builds the player: body, camera, the three weapons and the in-round controls. The player's
/// components are made first; every part made after them is handed to them where it is made.
/// </summary>
public static partial class PlayerRig
{
    public const float EyeHeight = 0.6f;

    /// <summary>Builds the player into the arena and returns the entity tagged "Player".</summary>
    public static Entity Build(ArenaContext context)
    {
        var player = context.Scene.CreateEntity("Player", Tag.Player);
        player.Transform.Position = new Vector3(0f, 1.05f, 0f);
        player.AddComponent(new CharacterMover { Radius = 0.5f, Height = 2f });
        // Kinematic: the mover moves it. With a body, blasts reach the player and knock it back.
        player.AddComponent(new RigidBody { IsKinematic = true, UseGravity = false, FreezeRotation = true, Mass = PlayerMass });
        // Runs first on the first frame, so the rifle and launcher are put away before they tick.
        var checker = player.AddComponent<WeaponCheckerStart>();
        var controler = player.AddComponent<PlayerControler>();
        var health = player.AddComponent(new PlayerHealth
        {
            gameOver = context.GameOver,
            gameCanvas = context.GameCanvas,
            optionsAndroid = context.Options,
        });
        var animator = player.AddComponent<Animator>();
        controler.Player = context.Controller.player = animator;
        var lookManager = player.AddComponent(new TouchPad2Manager { ola = context.Options });
        var mapTurner = player.AddComponent<CameraRotation>();
        // A practice round's score enters no table.
        health.LU2 = context.Practice ? null : player.AddComponent<LeaderboardUpdate2>();
        var trigger = player.AddComponent<DesktopTrigger>();
        var capture = player.AddComponent<MouseCapture>();
        player.AddComponent(new FallFade { Screen = FallDarkness(context.Scene) });
        // The player's dot on the minimap, high enough over the head that the player's own view,
        // tilted up as far as it goes, never sees it (and over the tallest enemy, so the map shows it).
        Models.Glow(player, "Map Marker", MeshShape.Cube, new Vector3(0f, 8f, 0f), new Vector3(1f, 0.1f, 1f), new Color(60, 160, 255));

        var eye = context.Scene.CreateEntity("Main Camera", parent: player);
        eye.Transform.LocalPosition = new Vector3(0f, EyeHeight, 0f);
        controler.cam = lookManager.cam = eye.AddComponent(new Camera { IsMain = true, FieldOfView = 65f });
        eye.AddComponent<CameraShake>();
        mapTurner.cam = eye;
        var shootPoint = Models.Group(eye, "Shoot Point", new Vector3(0f, 0f, 0.8f));
        var holder = Models.Group(eye, "Weapon Holder", new Vector3(0.3f, -0.25f, 0.5f));

        var gun = Pistol(context, holder, shootPoint.Transform, animator);
        var rifle = Rifle(context, holder, shootPoint.Transform, animator);
        var launcher = Launcher(context, holder, shootPoint.Transform, animator);
        checker.Gun = gun.gun = rifle.gun = launcher.gun = gun.Entity;
        checker.AK47 = gun.ak47 = rifle.ak47 = rifle.Entity;
        checker.Bazooka = gun.bazook = launcher.bazooka = launcher.Entity;
        (checker.g2, checker.ak47, checker.bazooka) = (gun, rifle, launcher);

        health.Latarka = Torch(eye);
        mapTurner.camToRotate = MapCamera(player, context.Season.MapBackground);

        var canvas = context.GameCanvas;
        var buttons = new WeaponBtnChecker { osa = context.Options };
        LookPads(canvas, lookManager, capture);
        controler.crosshair = Crosshair(canvas);
        player.AddComponent(new HitMarker { marker = HitMark(canvas), source = gun.ShootSource, clip = Sounds.Hit });
        player.AddComponent(new DamageFlash { health = health, edge = HurtEdge(canvas), source = gun.ShootSource, clip = Sounds.Hurt });
        HealthBar(canvas, health);
        WeaponPanels(canvas, health, buttons, gun, rifle, launcher);
        gun.Warning = NoAmmoWarning(canvas);
        health.nicknameGO = GameOverNickname(context.GameOver);
        var touch = TouchLayer(player, canvas);
        ControlShades(touch, context.Options);
        FireButtons(touch, controler, buttons, trigger, gun, rifle, launcher);
        SprintButtons(touch, buttons);
        MovementPads(touch, health, context.Options);
        ShootMotion(animator, holder.Transform, controler);
        // Attached last, so it ticks after the weapons whose choice it shows.
        player.AddComponent(buttons);
        return player;
    }

    /// <summary>The torch in the player's hand; the health component shows it in the Halloween event only.</summary>
    private static Entity Torch(Entity eye)
    {
        var torch = eye.Scene.CreateEntity("Latarka", parent: eye);
        torch.AddComponent(new Light { Kind = LightKind.Point, Color = new Color(255, 170, 80), Intensity = 1.6f, Range = 16f });
        return torch;
    }

    /// <summary>The minimap: a camera high above the player, drawn into the top-right corner.</summary>
    private static Entity MapCamera(Entity player, Material background)
    {
        var mapCamera = player.Scene.CreateEntity("Map Camera", parent: player);
        mapCamera.Transform.LocalPosition = new Vector3(0f, 40f, 0f);
        // Short of the dead ground far below, so the map shows the platform on its own background.
        mapCamera.AddComponent(new Camera { Viewport = new Vector4(0.80f, 0.58f, 0.18f, 0.28f), Depth = 1, FieldOfView = 60f, Far = 45f, Background = background });
        return mapCamera;
    }

    /// <summary>The weapon holder kicks back a few centimetres on every shot; the motion's end clears "Shoot".</summary>
    private static void ShootMotion(Animator animator, Transform holder, PlayerControler controler)
    {
        var rest = holder.LocalPosition;
        animator.AddState(new AnimatorState("Idle", 0f));
        animator.AddState(new AnimatorState("Shoot", 0.2f)
        {
            OnProgress = p => holder.LocalPosition = rest - new Vector3(0f, 0f, 0.035f * (1f - p)),
            OnEnd = controler.ShootEnd,
            Next = "Idle",
        });
        animator.AddTransition("Idle", "Shoot", a => a.GetBool(AnimParam.Shoot));
    }
}
