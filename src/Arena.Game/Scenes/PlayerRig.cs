using System.Numerics;
using Arena.Engine;
using Arena.Engine.Animation;
using Arena.Engine.Audio;
using Arena.Engine.Mathematics;
using Arena.Engine.Physics;
using Arena.Engine.Rendering;
using Arena.Engine.UI;
using Arena.Game.Content;
using Arena.Game.Match;
using Arena.Game.Player;
using Arena.Game.Scores;
using Arena.Game.Weapons;

namespace Arena.Game.Scenes;

/// <summary>The parts of the player the arena's builder wires into its own components.</summary>
public sealed record PlayerRigParts(
    Entity Player,
    PlayerControler Controler,
    PlayerHealth Health,
    Gun2 Gun,
    AK47 Rifle,
    Bazooka Launcher,
    Animator PlayerAnimator,
    Camera Camera,
    AudioSource GunSource,
    AudioSource RifleSource,
    AudioSource LauncherSource,
    Image ControlsBackground,
    Image ControlsBackgroundLeft,
    Image JoystickBackground,
    Image JoystickBackgroundLeft);

/// <summary>Builds the player: body, camera, the three weapons and the in-round controls.</summary>
public static partial class PlayerRig
{
    public const float EyeHeight = 0.6f;
    public const int PistolMagazine = 24;
    public const int RifleMagazine = 30;
    public const int LauncherMagazine = 5;

    public static PlayerRigParts Build(ArenaContext context)
    {
        var scene = context.Scene;
        var player = scene.CreateEntity("Player", Tag.Player);
        player.Transform.Position = new Vector3(0f, 1.05f, 0f);
        var mover = player.AddComponent<CharacterMover>();
        mover.Radius = 0.5f;
        mover.Height = 2f;
        // Runs first on the first frame, so the rifle and launcher are put away before they tick.
        var checker = player.AddComponent<WeaponCheckerStart>();
        var controler = player.AddComponent<PlayerControler>();
        var health = player.AddComponent<PlayerHealth>();
        var animator = player.AddComponent<Animator>();
        var lookManager = player.AddComponent<TouchPad2Manager>();
        var mapTurner = player.AddComponent<CameraRotation>();
        var scores = player.AddComponent<LeaderboardUpdate2>();
        var trigger = player.AddComponent<DesktopTrigger>();
        MapMarker(player);

        var cameraEntity = scene.CreateEntity("Main Camera", parent: player);
        cameraEntity.Transform.LocalPosition = new Vector3(0f, EyeHeight, 0f);
        var camera = cameraEntity.AddComponent<Camera>();
        camera.IsMain = true;
        camera.FieldOfView = 65f;
        var shootPoint = scene.CreateEntity("Shoot Point", parent: cameraEntity);
        shootPoint.Transform.LocalPosition = new Vector3(0f, 0f, 0.8f);
        var holder = scene.CreateEntity("Weapon Holder", parent: cameraEntity);
        holder.Transform.LocalPosition = new Vector3(0.3f, -0.25f, 0.5f);

        var gun = Pistol(scene, holder, shootPoint.Transform, animator);
        var rifle = Rifle(scene, holder);
        var launcher = Launcher(scene, holder);
        gun.gun = gun.Entity;
        gun.ak47 = rifle.Entity;
        gun.bazook = launcher.Entity;
        checker.Gun = gun.Entity;
        checker.AK47 = rifle.Entity;
        checker.Bazooka = launcher.Entity;
        checker.g2 = gun;
        checker.ak47 = rifle;
        checker.bazooka = launcher;

        var torch = scene.CreateEntity("Latarka", parent: cameraEntity);
        var torchLight = torch.AddComponent<Light>();
        torchLight.Kind = LightKind.Point;
        torchLight.Color = new Color(255, 170, 80);
        torchLight.Intensity = 1.6f;
        torchLight.Range = 16f;

        var mapCamera = scene.CreateEntity("Map Camera", parent: player);
        mapCamera.Transform.LocalPosition = new Vector3(0f, 40f, 0f);
        var map = mapCamera.AddComponent<Camera>();
        map.Viewport = new Vector4(0.80f, 0.58f, 0.18f, 0.28f);
        map.Depth = 1;
        map.FieldOfView = 60f;
        mapTurner.cam = cameraEntity;
        mapTurner.camToRotate = mapCamera;

        var hud = Controls(context, gun, rifle, launcher);
        gun.AmmoText = hud.GunAmmo;
        gun.Warning = hud.Warning;
        gun.shoot = hud.Shoot.Image;
        gun.shootLeft = hud.ShootLeft.Image;
        rifle.AmmoText = hud.RifleAmmo;
        launcher.AmmoText = hud.LauncherAmmo;
        launcher.loadingText = hud.Loading;

        controler.cam = camera;
        controler.Player = animator;
        controler.crosshair = hud.Crosshair;
        controler.Shoot = hud.Shoot.Image;
        controler.ShootLeft = hud.ShootLeft.Image;
        controler.ShootAK = hud.ShootAK.Image;
        controler.ShootAKLeft = hud.ShootAKLeft.Image;
        controler.ShootBazook = hud.ShootBazook.Image;
        controler.ShootBazookLeft = hud.ShootBazookLeft.Image;
        ShootMotion(animator, holder.Transform, controler);

        health.nickname = hud.Nickname;
        health.nicknameAK = hud.NicknameAK;
        health.nicknameBazook = hud.NicknameBazook;
        health.nicknameGO = hud.NicknameGameOver;
        health.healthText = hud.HealthText;
        health.healthImg = hud.HealthBar;
        health.gameOver = context.GameOver;
        health.gameCanvas = context.GameCanvas;
        health.Dpad = hud.Dpad;
        health.DpadLeft = hud.DpadLeft;
        health.Latarka = torch;
        health.optionsAndroid = context.Options;
        health.LU2 = scores;
        health.googlePlay = context.Controller.Entity.GetComponent<GooglePlayManagerGame>()
            ?? context.Controller.Entity.AddComponent<GooglePlayManagerGame>();

        lookManager.cam = camera;
        lookManager.TP2 = hud.LookPad;
        lookManager.TP2Left = hud.LookPadLeft;
        lookManager.ola = context.Options;

        var buttons = player.AddComponent<WeaponBtnChecker>();
        buttons.GunBtn = hud.Shoot.Entity;
        buttons.GunLeftBtn = hud.ShootLeft.Entity;
        buttons.GunTxt = hud.GunPanel;
        buttons.AK47Btn = hud.ShootAK.Entity;
        buttons.AK47LeftBtn = hud.ShootAKLeft.Entity;
        buttons.AK47Txt = hud.RiflePanel;
        buttons.BazookBtn = hud.ShootBazook.Entity;
        buttons.BazookLeftBtn = hud.ShootBazookLeft.Entity;
        buttons.BazookTxt = hud.LauncherPanel;
        buttons.SprintBtn = hud.Sprint;
        buttons.SprintLeftBtn = hud.SprintLeft;
        buttons.osa = context.Options;

        trigger.buttons = [hud.Shoot, hud.ShootLeft, hud.ShootAK, hud.ShootAKLeft, hud.ShootBazook, hud.ShootBazookLeft];
        DesktopPlay(player, hud);

        return new PlayerRigParts(player, controler, health, gun, rifle, launcher, animator, camera,
            gun.ShootSource!, rifle.Entity.GetComponent<AudioSource>()!, launcher.Entity.GetComponent<AudioSource>()!,
            hud.ControlsBackground, hud.ControlsBackgroundLeft, hud.JoystickBackground, hud.JoystickBackgroundLeft);
    }

    private static Gun2 Pistol(Scene scene, Entity holder, Transform shootPoint, Animator animator)
    {
        var entity = scene.CreateEntity("Gun", Tag.Gun, holder);
        var look = ViewModel(entity, new Vector3(-0.1f, 0.04f, 0.12f), 0.9f);
        var steel = new Color(64, 66, 74);
        var polymer = new Color(34, 34, 38);
        Model(look, "Slide", new Vector3(0f, 0.02f, 0.04f), new Vector3(0.032f, 0.036f, 0.19f), steel);
        Model(look, "Frame", new Vector3(0f, -0.008f, 0.035f), new Vector3(0.029f, 0.022f, 0.16f), polymer);
        Model(look, "Grip", new Vector3(0f, -0.06f, -0.03f), new Vector3(0.03f, 0.1f, 0.045f), polymer)
            .Transform.LocalRotation = Rotations.FromEuler(15f, 0f, 0f);
        Model(look, "Trigger Guard", new Vector3(0f, -0.032f, 0.03f), new Vector3(0.012f, 0.028f, 0.045f), polymer);
        Model(look, "Front Sight", new Vector3(0f, 0.042f, 0.125f), new Vector3(0.007f, 0.01f, 0.008f), polymer);
        Model(look, "Rear Sight", new Vector3(0f, 0.042f, -0.045f), new Vector3(0.022f, 0.01f, 0.008f), polymer);
        Barrel(look, "Barrel", new Vector3(0f, 0.02f, 0.135f), 0.016f, 0.012f, new Color(22, 22, 24));
        var gun = entity.AddComponent<Gun2>();
        gun.MaxAmmo = PistolMagazine;
        gun.place = Muzzle(look, new Vector3(0f, 0.02f, 0.145f), out gun.muzzleFlash);
        gun.shootPoint = shootPoint;
        gun.anim = animator;
        gun.bullet = ShotTemplates.Bullet(scene, "Pistol Bullet", new Color(255, 220, 90), 0.08f);
        gun.bullet.AddComponent<Bullet>().impactEffect = ShotTemplates.Impact(scene, "Pistol Impact", new Color(255, 200, 120));
        gun.ShootSource = entity.AddComponent<AudioSource>();
        gun.ShootClip = Sounds.PistolShot;
        return gun;
    }

    private static AK47 Rifle(Scene scene, Entity holder)
    {
        var entity = scene.CreateEntity("AK47", Tag.AK47, holder);
        var look = ViewModel(entity, new Vector3(-0.08f, 0.03f, 0.22f), 0.8f);
        var steel = new Color(52, 54, 60);
        var wood = new Color(128, 72, 36);
        Model(look, "Receiver", Vector3.Zero, new Vector3(0.04f, 0.055f, 0.26f), steel);
        Model(look, "Handguard", new Vector3(0f, -0.004f, 0.2f), new Vector3(0.046f, 0.045f, 0.15f), wood);
        Model(look, "Gas Tube", new Vector3(0f, 0.03f, 0.22f), new Vector3(0.022f, 0.018f, 0.16f), steel);
        Barrel(look, "Barrel", new Vector3(0f, 0.008f, 0.38f), 0.018f, 0.1f, new Color(30, 30, 34));
        Model(look, "Front Sight", new Vector3(0f, 0.032f, 0.45f), new Vector3(0.008f, 0.03f, 0.012f), steel);
        Model(look, "Magazine", new Vector3(0f, -0.07f, 0.055f), new Vector3(0.028f, 0.1f, 0.05f), new Color(150, 70, 30))
            .Transform.LocalRotation = Rotations.FromEuler(-12f, 0f, 0f);
        Model(look, "Magazine Tip", new Vector3(0f, -0.14f, 0.08f), new Vector3(0.028f, 0.06f, 0.05f), new Color(150, 70, 30))
            .Transform.LocalRotation = Rotations.FromEuler(-30f, 0f, 0f);
        Model(look, "Pistol Grip", new Vector3(0f, -0.06f, -0.085f), new Vector3(0.03f, 0.08f, 0.04f), new Color(36, 34, 32))
            .Transform.LocalRotation = Rotations.FromEuler(18f, 0f, 0f);
        Model(look, "Stock", new Vector3(0f, -0.03f, -0.2f), new Vector3(0.038f, 0.055f, 0.14f), wood)
            .Transform.LocalRotation = Rotations.FromEuler(8f, 0f, 0f);
        var rifle = entity.AddComponent<AK47>();
        rifle.MaxAmmo = RifleMagazine;
        entity.AddComponent<AudioSource>();
        return rifle;
    }

    private static Bazooka Launcher(Scene scene, Entity holder)
    {
        var entity = scene.CreateEntity("Bazook", Tag.Bazook, holder);
        var look = ViewModel(entity, new Vector3(-0.05f, 0.05f, 0.26f), 0.62f);
        var olive = new Color(74, 98, 54);
        var dark = new Color(38, 42, 36);
        Barrel(look, "Tube", new Vector3(0f, 0f, 0.08f), 0.11f, 0.34f, olive);
        Barrel(look, "Front Flare", new Vector3(0f, 0f, 0.42f), 0.135f, 0.035f, dark);
        Barrel(look, "Rear Flare", new Vector3(0f, 0f, -0.25f), 0.13f, 0.03f, dark);
        Barrel(look, "Stripe", new Vector3(0f, 0f, 0.3f), 0.114f, 0.015f, new Color(230, 184, 40));
        Model(look, "Warhead", new Vector3(0f, 0f, 0.46f), new Vector3(0.085f), new Color(150, 44, 36))
            .GetComponent<MeshRenderer>()!.Mesh = MeshShape.Sphere;
        Model(look, "Grip", new Vector3(0f, -0.095f, 0.04f), new Vector3(0.03f, 0.09f, 0.04f), dark)
            .Transform.LocalRotation = Rotations.FromEuler(12f, 0f, 0f);
        Model(look, "Sight", new Vector3(-0.068f, 0.045f, 0.12f), new Vector3(0.03f, 0.045f, 0.07f), dark);
        var launcher = entity.AddComponent<Bazooka>();
        launcher.MaxAmmo = LauncherMagazine;
        entity.AddComponent<AudioSource>();
        return launcher;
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

    private static void MapMarker(Entity player)
    {
        var marker = Model(player, "Map Marker", new Vector3(0f, 2.5f, 0f), new Vector3(1.2f, 0.1f, 1.2f), new Color(60, 160, 255));
        marker.GetComponent<MeshRenderer>()!.Unlit = true;
    }

    private static Entity Model(Entity parent, string name, Vector3 position, Vector3 scale, Color color)
    {
        var part = parent.Scene.CreateEntity(name, parent: parent);
        part.Transform.LocalPosition = position;
        part.Transform.LocalScale = scale;
        part.AddComponent<MeshRenderer>().Color = color;
        return part;
    }

    /// <summary>
    /// Where a weapon's parts hang, modelled at life size and scaled down to fit: low and to the
    /// right of the view, turned a little towards the crosshair so the player sees its side. The weapon's own transform stays
    /// as the holder sets it, because the pistol aims along it.
    /// </summary>
    private static Entity ViewModel(Entity weapon, Vector3 offset, float scale)
    {
        var look = weapon.Scene.CreateEntity("View Model", parent: weapon);
        look.Transform.LocalPosition = offset;
        look.Transform.LocalScale = new Vector3(scale);
        look.Transform.LocalRotation = Rotations.FromEuler(-2f, -7f, 0f);
        return look;
    }

    /// <summary>A cylinder lying along the weapon's forward axis, <paramref name="halfLength"/> each way from its centre.</summary>
    private static void Barrel(Entity parent, string name, Vector3 centre, float diameter, float halfLength, Color color)
    {
        var barrel = Model(parent, name, centre, new Vector3(diameter, halfLength, diameter), color);
        barrel.Transform.LocalRotation = Rotations.FromEuler(90f, 0f, 0f);
        barrel.GetComponent<MeshRenderer>()!.Mesh = MeshShape.Cylinder;
    }

    private static Transform Muzzle(Entity weapon, Vector3 position, out ParticleEffect flash)
    {
        var muzzle = weapon.Scene.CreateEntity("Muzzle", parent: weapon);
        muzzle.Transform.LocalPosition = position;
        flash = muzzle.AddComponent<ParticleEffect>();
        flash.Color = new Color(255, 210, 110);
        flash.Count = 8;
        flash.Speed = 1.5f;
        flash.Size = 0.06f;
        flash.Lifetime = 0.08f;
        return muzzle.Transform;
    }
}
