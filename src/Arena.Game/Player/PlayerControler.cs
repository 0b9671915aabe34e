/*
 * Each frame runs in two stages: klawiatura first reads the keys, updates the vertical speed, the
 * walking speed and Sprint, and moves the player; OnUpdate then turns the resulting state into
 * animator parameters, weapon blocking, crosshair and button tints. Sprint and predkoscPoruszania
 * carry over between frames and are written by both stages, since the launcher branch overrides
 * what the sprint key did. The selected weapon is read from the preferences every frame, so a
 * switch needs no call into this component.
 */
using System.Numerics;
using Arena.Engine;
using Arena.Engine.Animation;
using Arena.Engine.Input;
using Arena.Engine.Physics;
using Arena.Engine.Rendering;
using Arena.Engine.UI;
using Arena.Game.Match;
using Arena.Game.Weapons;

namespace Arena.Game.Player;

/// <summary>
/// Walks the player relative to the camera, jumps, falls and sprints, feeds the model's animator
/// and blocks the current weapon (hiding the crosshair, dimming the fire buttons) while the player
/// is airborne or sprinting.
/// </summary>
public sealed class PlayerControler : Component
{
    private const float LauncherWalkSpeed = 9f;

    public CharacterMover? characterControler;
    public Camera? cam;
    /// <summary>
    /// Current walking speed, not a constant: sprinting adds predkoscBiegania to it, so 9 becomes 9
    /// + 7 = 16 until the key is released.
    /// </summary>
    public float predkoscPoruszania = 9f;
    public float wysokoscSkoku = 7f;
    /// <summary>
    /// Vertical speed in units per second, kept between frames so that gravity can build up during
    /// a fall.
    /// </summary>
    public float aktualnaWysokoscSkoku;
    public float predkoscBiegania = 7f;
    public float czuloscMyszki = 3f;
    public float myszGoraDol;
    public float zakresMyszyGoraDol = 90f;
    public Animator? Player;
    public Gun2? gun2;
    public AK47? ak47;
    public Bazooka? bazook;
    public Entity? crosshair;
    public bool Sprint;
    public Image? ShootLeft;
    public Image? Shoot;
    public Image? ShootAK;
    public Image? ShootAKLeft;
    public Image? ShootBazook;
    public Image? ShootBazookLeft;

    protected override void OnCreate()
    {
        characterControler = Entity.GetComponent<CharacterMover>();
        gun2 = FindComponentWithTag<Gun2>(Tag.Gun);
        ak47 = FindComponentWithTag<AK47>(Tag.AK47);
        bazook = FindComponentWithTag<Bazooka>(Tag.Bazook);
    }

    protected override void OnUpdate()
    {
        // Must come before the weapon switch, which passes on the Sprint value set in here.
        klawiatura();
        int weapon = Prefs.GetInt(PrefKey.Weapon);
        float vertical = Input.GetAxis(InputNames.Vertical);
        float horizontal = Input.GetAxis(InputNames.Horizontal);
        bool grounded = characterControler?.IsGrounded ?? false;
        Player?.SetInteger(AnimParam.Weapon, weapon);
        Player?.SetBool(AnimParam.Move, vertical != 0f || horizontal != 0f);
        Player?.SetBool(AnimParam.Ground, grounded);
        // One flag serves both reasons, so landing while still sprinting keeps the weapon blocked.
        bool blocked = !grounded || Sprint;
        switch (weapon)
        {
            // The null test is part of the case: with no pistol in the scene nothing is blocked
            // here, yet the crosshair and tints below still follow the flag.
            case WeaponIndex.Pistol when gun2 is not null:
                gun2.Sprint = blocked;
                break;
            case WeaponIndex.Rifle when ak47 is not null:
                ak47.Sprint = blocked;
                break;
            case WeaponIndex.Launcher:
                if (bazook is not null)
                {
                    bazook.Enabled = true;
                    bazook.Jump = blocked;
                }
                // The launcher has no sprint. Writing the fixed speed and clearing the flag each
                // frame also ends a sprint begun with another weapon: 16 drops straight back to 9.
                predkoscPoruszania = LauncherWalkSpeed;
                Sprint = false;
                Player?.SetBool(AnimParam.Sprint, false);
                break;
        }
        crosshair?.SetActive(!blocked);
        var tint = blocked ? FireButtonColors.NotReady : FireButtonColors.Ready;
        Tint(Shoot, tint);
        Tint(ShootLeft, tint);
        Tint(ShootAK, tint);
        Tint(ShootAKLeft, tint);
        Tint(ShootBazook, tint);
        Tint(ShootBazookLeft, tint);
    }

    /// <summary>Clears the model's "Shoot" flag; bound to the end of the shooting motion.</summary>
    public void ShootEnd() => Player?.SetBool(AnimParam.Shoot, false);

    private void klawiatura()
    {
        // This frame's step uses the speed from before any sprint change made below.
        float forward = Input.GetAxis(InputNames.Vertical) * predkoscPoruszania;
        float sideways = Input.GetAxis(InputNames.Horizontal) * predkoscPoruszania;
        bool grounded = characterControler?.IsGrounded ?? false;
        if (grounded && Input.GetButton(InputNames.Jump))
        {
            // Sets the speed instead of adding to it, so holding jump over several grounded frames
            // still launches at 7.
            aktualnaWysokoscSkoku = wysokoscSkoku;
        }
        else if (!grounded)
        {
            aktualnaWysokoscSkoku += Physics.Gravity.Y * Time.DeltaTime;
        }
        bool launcher = Prefs.GetInt(PrefKey.Weapon) == WeaponIndex.Launcher;
        // Only the press and release frames change the speed; testing for a held key would add 7
        // again every frame.
        if (Input.GetButtonDown(InputNames.LeftShift) && !launcher)
        {
            predkoscPoruszania += predkoscBiegania;
            Player?.SetBool(AnimParam.Sprint, true);
            Sprint = true;
        }
        else if (Input.GetButtonUp(InputNames.LeftShift) && !launcher)
        {
            predkoscPoruszania -= predkoscBiegania;
            Player?.SetBool(AnimParam.Sprint, false);
            Sprint = false;
        }
        // Built in the camera's axes and then rotated by its rotation; without a camera the
        // identity leaves it along the world axes.
        var velocity = new Vector3(sideways, aktualnaWysokoscSkoku, forward);
        var facing = cam?.Transform.Rotation ?? Quaternion.Identity;
        characterControler?.Move(Vector3.Transform(velocity, facing) * Time.DeltaTime);
    }

    private static void Tint(Image? image, Color color)
    {
        if (image is not null)
        {
            image.Color = color;
        }
    }
}
