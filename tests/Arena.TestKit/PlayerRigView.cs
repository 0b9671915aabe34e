/*
 * Gives tests typed access to the player's parts in a scene that is already built. The constructor
 * looks up the player, camera and weapons once and keeps them, while the remaining components and
 * the control images are looked up again on each read. A view therefore belongs to the scene it
 * was given, and another scene needs a new view.
 */
using Arena.Engine;
using Arena.Engine.Animation;
using Arena.Engine.Audio;
using Arena.Engine.Rendering;
using Arena.Engine.UI;
using Arena.Game.Match;
using Arena.Game.Player;
using Arena.Game.Weapons;

namespace Arena.TestKit;

/// <summary>The player built into a scene, found by tag and name: its components, weapons, sounds and control tints.</summary>
public sealed class PlayerRigView
{
    private readonly Scene _scene;

    public PlayerRigView(Scene scene)
    {
        _scene = scene;
        // The null-forgiving marks check nothing at run time: a null player is stored here and
        // fails only when a component is read from it.
        Player = scene.FindWithTag(Tag.Player)!;
        Camera = scene.FindByName("Main Camera")!.GetComponent<Camera>()!;
        Gun = scene.FindWithTag(Tag.Gun)!.GetComponent<Gun2>()!;
        Rifle = scene.FindWithTag(Tag.AK47)!.GetComponent<AK47>()!;
        Launcher = scene.FindWithTag(Tag.Bazook)!.GetComponent<Bazooka>()!;
    }

    public Entity Player { get; }
    public PlayerControler Controler => Player.GetComponent<PlayerControler>()!;
    public PlayerHealth Health => Player.GetComponent<PlayerHealth>()!;
    public Animator PlayerAnimator => Player.GetComponent<Animator>()!;
    public Camera Camera { get; }
    public Gun2 Gun { get; }
    public AK47 Rifle { get; }
    public Bazooka Launcher { get; }
    public AudioSource GunSource => Gun.Entity.GetComponent<AudioSource>()!;
    public AudioSource RifleSource => Rifle.Entity.GetComponent<AudioSource>()!;
    public AudioSource LauncherSource => Launcher.Entity.GetComponent<AudioSource>()!;
    public Image ControlsBackground => Tint("Controls Background");
    public Image ControlsBackgroundLeft => Tint("Controls Background Left");
    public Image JoystickBackground => Tint("Dpad Stick");
    public Image JoystickBackgroundLeft => Tint("DpadLeft Stick");

    /// <summary>
    /// Searches by exact name on each read, so renaming a control in the scene breaks the matching
    /// property.
    /// </summary>
    private Image Tint(string name) => _scene.FindByName(name)!.GetComponent<Image>()!;
}
