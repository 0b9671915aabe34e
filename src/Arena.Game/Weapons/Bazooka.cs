using System.Numerics;
using Arena.Engine;
using Arena.Engine.Animation;
using Arena.Engine.Audio;
using Arena.Engine.Mathematics;
using Arena.Engine.UI;
using Arena.Game.Content;
using Arena.Game.Match;

namespace Arena.Game.Weapons;

/// <summary>
/// The rocket launcher, handed over by a weapon crate. It fires one rocket per trigger pull, the
/// first one at once, then shows the loading label while it cools down; it will not fire while the
/// player is in the air, and with an empty magazine it is put away and the pistol comes back.
/// </summary>
public sealed class Bazooka : Component
{
    /// <summary>Speed of a rocket, units per second.</summary>
    public const float RocketSpeed = 30f;

    public float range = 50f;
    public float cooldownTime = 3f;
    public float countingCooldown;
    public int MaxAmmo;
    public int ammo;
    public int Shoots;
    public bool Jump;
    public Label? AmmoText;
    public Entity? rocket;
    public Entity? gun;
    public Entity? bazooka;
    public Entity? loadingText;
    public Image? shoot;
    public Image? shootLeft;
    public AudioSource? ShootSource;
    public AudioClip? ShootClip;
    public Transform? place;
    public Transform? shootPoint;
    public Quaternion rotation = new(0f, 0f, 0f, 0f);
    public Vector3 spawnVectors;
    public Animator? anim;
    public Gun2? g2;

    private RatioText _ammoText = new();

    protected override void OnCreate() => g2 = FindComponentWithTag<Gun2>(Tag.Gun);

    protected override void OnStart()
    {
        loadingText?.SetActive(false);
        ammo = MaxAmmo;
    }

    protected override void OnUpdate()
    {
        _ammoText.Show(AmmoText, ammo, MaxAmmo);
        countingCooldown -= Time.DeltaTime;
        FiringModel.Follow(Scene, place, ref spawnVectors, ref rotation);
        loadingText?.SetActive(countingCooldown > 0f);
        if (ammo <= 0)
        {
            loadingText?.SetActive(false);
            FiringModel.FallBack(this, gun, bazooka, g2);
        }
    }

    /// <summary>One trigger pull.</summary>
    public void Fire()
    {
        if (FiringModel.Gate(countingCooldown, Jump, ammo, shoot, shootLeft, Log))
        {
            ammo--;
            Shoot();
        }
    }

    /// <summary>Fires one rocket, whatever the gate says.</summary>
    public void Shoot()
    {
        Shoots++;
        anim?.SetBool(AnimParam.Shoot, true);
        ShootSource?.PlayOneShot(ShootClip);
        var aim = FiringModel.Aim(Physics, shootPoint, Transform, spawnVectors, range);
        if (rocket is not null)
        {
            var copy = FiringModel.Launch(Scene, rocket, spawnVectors, aim.Target - spawnVectors, RocketSpeed);
            // The rocket's model lies along its own x axis; the turn leaves the flight as it was.
            copy.Transform.Rotation *= Rotations.FromEuler(0f, -90f, 0f);
        }
        // After the last rocket no loading label shows before the pistol comes back.
        countingCooldown = ammo >= 1 ? cooldownTime : 0f;
    }
}
