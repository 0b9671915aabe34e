/*
 * Builds the pistol, rifle and launcher under the weapon holder and hands each one back as its own
 * component. Each builder makes the weapon's entity, has ViewModel add a posed child for the
 * looks, hangs boxes and Barrel cylinders on that child, then attaches the weapon component and
 * its audio source. ViewModel has to run before the weapon component is added, because attachment
 * order decides which ticks first. What comes back is only half wired: Build and its control
 * helpers still set the links between weapons, the ammunition labels and the fire buttons.
 */
using System.Numerics;
using Arena.Engine;
using Arena.Engine.Animation;
using Arena.Engine.Audio;
using Arena.Engine.Mathematics;
using Arena.Engine.Rendering;
using Arena.Game.Content;
using Arena.Game.Match;
using Arena.Game.Weapons;

namespace Arena.Game.Scenes;

public static partial class PlayerRig
{
    /// <summary>
    /// The three capacities reach their weapons as MaxAmmo in the builders below.
    /// </summary>
    public const int PistolMagazine = 24;
    public const int RifleMagazine = 30;
    public const int LauncherMagazine = 5;

    /// <summary>What a blast pushes against: a crate weighs 1, so the player is thrown about half as far.</summary>
    public const float PlayerMass = 2f;

    /// <summary>
    /// The caller must still set gun, ak47, bazook, Warning, AmmoText and both shoot images. Build
    /// does so after all three weapons exist, since they refer to one another's entities.
    /// </summary>
    private static Gun2 Pistol(ArenaContext context, Entity holder, Transform shootPoint, Animator animator)
    {
        var scene = context.Scene;
        // Being a child of the holder, the weapon is carried along by the shot's kick, which moves
        // the holder and not the weapon.
        var entity = scene.CreateEntity("Gun", Tag.Gun, holder);
        var look = ViewModel(entity, new Vector3(-0.1f, 0.04f, 0.12f), 0.9f);
        var steel = new Color(64, 66, 74);
        var polymer = new Color(34, 34, 38);
        // Part positions and sizes are in the model's own space, before ViewModel's scale: at 0.9
        // this 0.19 long slide shows as 0.171.
        Models.Box(look, "Slide", new Vector3(0f, 0.02f, 0.04f), new Vector3(0.032f, 0.036f, 0.19f), steel);
        Models.Box(look, "Frame", new Vector3(0f, -0.008f, 0.035f), new Vector3(0.029f, 0.022f, 0.16f), polymer);
        Models.Box(look, "Grip", new Vector3(0f, -0.06f, -0.03f), new Vector3(0.03f, 0.1f, 0.045f), polymer)
            .Transform.LocalRotation = Rotations.FromEuler(15f, 0f, 0f);
        Models.Box(look, "Trigger Guard", new Vector3(0f, -0.032f, 0.03f), new Vector3(0.012f, 0.028f, 0.045f), polymer);
        Models.Box(look, "Front Sight", new Vector3(0f, 0.042f, 0.125f), new Vector3(0.007f, 0.01f, 0.008f), polymer);
        Models.Box(look, "Rear Sight", new Vector3(0f, 0.042f, -0.045f), new Vector3(0.022f, 0.01f, 0.008f), polymer);
        // Reaches from 0.123 to 0.147 along the weapon, so 0.012 of it shows beyond the slide,
        // which ends at 0.04 + 0.095 = 0.135.
        Barrel(look, "Barrel", new Vector3(0f, 0.02f, 0.135f), 0.016f, 0.012f, new Color(22, 22, 24));
        var flash = Effects.MuzzleFlash(Models.Group(look, "Muzzle", new Vector3(0f, 0.02f, 0.145f)), new Color(255, 210, 110),
            size: 0.06f, lifetime: 0.08f, speed: 1.5f);
        var bullet = ShotTemplates.Bullet(scene, "Pistol Bullet", new Color(255, 220, 90), 0.08f);
        bullet.AddComponent(new Bullet { impactEffect = ShotTemplates.Impact(scene, "Pistol Impact", new Color(255, 200, 120)) });
        // The flash's transform doubles as place, so that point follows the posed model, while
        // shootPoint hangs from the camera and is the same one for all three weapons.
        var gun = entity.AddComponent(new Gun2
        {
            MaxAmmo = PistolMagazine,
            place = flash.Transform,
            muzzleFlash = flash,
            shootPoint = shootPoint,
            anim = animator,
            bullet = bullet,
            ShootClip = Sounds.PistolShot,
        });
        // Must be set before returning: Build passes this source on to the hit marker and the
        // damage flash, and the practice range's hitscan gun takes it from the options.
        gun.ShootSource = context.Options.gunShootSource = entity.AddComponent<AudioSource>();
        // With no OptionsPC the assignment is skipped, and the weapon keeps its source all the
        // same.
        context.OptionsPC?.gunShootSource = gun.ShootSource;
        return gun;
    }

    private static AK47 Rifle(ArenaContext context, Entity holder, Transform shootPoint, Animator animator)
    {
        var entity = context.Scene.CreateEntity("AK47", Tag.AK47, holder);
        var look = ViewModel(entity, new Vector3(-0.08f, 0.03f, 0.22f), 0.8f);
        var steel = new Color(52, 54, 60);
        var wood = new Color(128, 72, 36);
        Models.Box(look, "Receiver", Vector3.Zero, new Vector3(0.04f, 0.055f, 0.26f), steel);
        Models.Box(look, "Handguard", new Vector3(0f, -0.004f, 0.2f), new Vector3(0.046f, 0.045f, 0.15f), wood);
        Models.Box(look, "Gas Tube", new Vector3(0f, 0.03f, 0.22f), new Vector3(0.022f, 0.018f, 0.16f), steel);
        // Ends at 0.38 + 0.1 = 0.48; the muzzle group below sits at 0.49, just clear of the tip,
        // so moving or lengthening the barrel means moving the muzzle too.
        Barrel(look, "Barrel", new Vector3(0f, 0.008f, 0.38f), 0.018f, 0.1f, new Color(30, 30, 34));
        Models.Box(look, "Front Sight", new Vector3(0f, 0.032f, 0.45f), new Vector3(0.008f, 0.03f, 0.012f), steel);
        Models.Box(look, "Magazine", new Vector3(0f, -0.07f, 0.055f), new Vector3(0.028f, 0.1f, 0.05f), new Color(150, 70, 30))
            .Transform.LocalRotation = Rotations.FromEuler(-12f, 0f, 0f);
        // Tilted further than the box above it (30 degrees against 12), so two straight boxes read
        // as one curved magazine.
        Models.Box(look, "Magazine Tip", new Vector3(0f, -0.14f, 0.08f), new Vector3(0.028f, 0.06f, 0.05f), new Color(150, 70, 30))
            .Transform.LocalRotation = Rotations.FromEuler(-30f, 0f, 0f);
        Models.Box(look, "Pistol Grip", new Vector3(0f, -0.06f, -0.085f), new Vector3(0.03f, 0.08f, 0.04f), new Color(36, 34, 32))
            .Transform.LocalRotation = Rotations.FromEuler(18f, 0f, 0f);
        Models.Box(look, "Stock", new Vector3(0f, -0.03f, -0.2f), new Vector3(0.038f, 0.055f, 0.14f), wood)
            .Transform.LocalRotation = Rotations.FromEuler(8f, 0f, 0f);
        var flash = Effects.MuzzleFlash(Models.Group(look, "Muzzle", new Vector3(0f, 0.008f, 0.49f)), new Color(255, 190, 90),
            size: 0.08f, lifetime: 0.08f, speed: 2f);
        var rifle = entity.AddComponent(new AK47
        {
            MaxAmmo = RifleMagazine,
            place = flash.Transform,
            muzzleFlash = flash,
            shootPoint = shootPoint,
            anim = animator,
            bullet = WeaponTemplates.RifleBullet(context.Scene),
            ShootClip = Sounds.RifleShot,
        });
        rifle.ShootSource = context.Options.akShootSource = entity.AddComponent<AudioSource>();
        context.OptionsPC?.akShootSource = rifle.ShootSource;
        return rifle;
    }

    /// <summary>
    /// Build later adds the links to the pistol and to itself, and WeaponPanels supplies the
    /// loading text along with the ammunition label.
    /// </summary>
    private static Bazooka Launcher(ArenaContext context, Entity holder, Transform shootPoint, Animator animator)
    {
        var entity = context.Scene.CreateEntity("Bazook", Tag.Bazook, holder);
        var look = ViewModel(entity, new Vector3(-0.05f, 0.05f, 0.26f), 0.62f);
        var olive = new Color(74, 98, 54);
        var dark = new Color(38, 42, 36);
        Barrel(look, "Tube", new Vector3(0f, 0f, 0.08f), 0.11f, 0.34f, olive);
        Barrel(look, "Front Flare", new Vector3(0f, 0f, 0.42f), 0.135f, 0.035f, dark);
        Barrel(look, "Rear Flare", new Vector3(0f, 0f, -0.25f), 0.13f, 0.03f, dark);
        // Slightly wider than the tube (0.114 against 0.11), so the band stands 0.002 proud of the
        // surface instead of being buried in it.
        Barrel(look, "Stripe", new Vector3(0f, 0f, 0.3f), 0.114f, 0.015f, new Color(230, 184, 40));
        Models.Part(look, "Warhead", MeshShape.Sphere, new Vector3(0f, 0f, 0.46f), new Vector3(0.085f), new Color(150, 44, 36));
        Models.Box(look, "Grip", new Vector3(0f, -0.095f, 0.04f), new Vector3(0.03f, 0.09f, 0.04f), dark)
            .Transform.LocalRotation = Rotations.FromEuler(12f, 0f, 0f);
        Models.Box(look, "Sight", new Vector3(-0.068f, 0.045f, 0.12f), new Vector3(0.03f, 0.045f, 0.07f), dark);
        var launcher = entity.AddComponent(new Bazooka
        {
            MaxAmmo = LauncherMagazine,
            // The launcher has no flash of its own: the rocket's exhaust lights up at its mouth.
            place = Models.Group(look, "Muzzle", new Vector3(0f, 0f, 0.55f)).Transform,
            shootPoint = shootPoint,
            anim = animator,
            rocket = WeaponTemplates.Rocket(context.Scene, EffectTemplates.Explosion(context.Scene)),
            ShootClip = Sounds.RocketShot,
        });
        // One source shared by the weapon and the options, as with the other two weapons.
        launcher.ShootSource = context.Options.bazookShootSource = entity.AddComponent<AudioSource>();
        context.OptionsPC?.bazookShootSource = launcher.ShootSource;
        return launcher;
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
        // The same factor on all axes, so tilted parts such as grips and magazines shrink without
        // being skewed.
        look.Transform.LocalScale = new Vector3(scale);
        look.Transform.LocalRotation = Rotations.FromEuler(-2f, -7f, 0f);
        // Before the weapon's own component, so shots leave from where the model is posed this frame.
        weapon.AddComponent(new ViewModelPose { model = look.Transform });
        return look;
    }

    /// <summary>A cylinder lying along the weapon's forward axis, <paramref name="halfLength"/> each way from its centre.</summary>
    private static void Barrel(Entity parent, string name, Vector3 centre, float diameter, float halfLength, Color color)
    {
        // The cylinder stands along its local Y and is two units tall, so the Y scale is half the
        // length: 0.34 gives the launcher a tube 0.68 long. Scale applies before rotation, and the
        // quarter turn about X then lays Y along the forward axis.
        Models.Part(parent, name, MeshShape.Cylinder, centre, new Vector3(diameter, halfLength, diameter), color)
            .Transform.LocalRotation = Rotations.FromEuler(90f, 0f, 0f);
    }
}
