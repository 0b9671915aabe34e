/*
 * Creates the player as a small hierarchy: the body at the root, the camera under it and the three
 * weapons under the camera, so the weapons follow the view. Each weapon has its own audio source,
 * which ArenaScene passes to the settings loaders. The control backgrounds go on the game canvas
 * instead, so the display must be built before the player.
 */
using System.Numerics;
using Arena.Engine;
using Arena.Engine.Animation;
using Arena.Engine.Audio;
using Arena.Engine.Rendering;
using Arena.Engine.UI;
using Arena.Game.Match;
using Arena.Game.Player;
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
public static class PlayerRig
{
    public static PlayerRigParts Build(ArenaContext context)
    {
        var scene = context.Scene;
        var player = scene.CreateEntity("Player", Tag.Player);
        player.Transform.Position = new Vector3(0, 1, 0);
        var controler = player.AddComponent<PlayerControler>();
        var health = player.AddComponent<PlayerHealth>();
        var animator = player.AddComponent<Animator>();
        var cameraEntity = scene.CreateEntity("Main Camera", parent: player);
        // Local to the player, so with the root at y = 1 the view starts at y = 1.6.
        cameraEntity.Transform.LocalPosition = new Vector3(0, 0.6f, 0);
        var camera = cameraEntity.AddComponent<Camera>();
        camera.IsMain = true;
        // Other code finds weapons by tag, as PickUpWeapon does with Tag.Gun for Gun2, so each tag
        // must stay with its component.
        var gun = scene.CreateEntity("Gun", Tag.Gun, cameraEntity).AddComponent<Gun2>();
        var rifle = scene.CreateEntity("AK47", Tag.AK47, cameraEntity).AddComponent<AK47>();
        var launcher = scene.CreateEntity("Bazook", Tag.Bazook, cameraEntity).AddComponent<Bazooka>();
        var gunSource = gun.Entity.AddComponent<AudioSource>();
        var rifleSource = rifle.Entity.AddComponent<AudioSource>();
        var launcherSource = launcher.Entity.AddComponent<AudioSource>();
        // Fully transparent images over the whole canvas; ArenaScene hands them to the settings
        // loader and stops them from taking pointer input.
        Image Background(string name) => Ui.Image(context.GameCanvas, name, UiPlace.Fill(), new Color(0, 0, 0, 0));
        return new PlayerRigParts(player, controler, health, gun, rifle, launcher, animator, camera,
            gunSource, rifleSource, launcherSource,
            Background("Controls Background"), Background("Controls Background Left"),
            Background("Joystick Background"), Background("Joystick Background Left"));
    }
}
