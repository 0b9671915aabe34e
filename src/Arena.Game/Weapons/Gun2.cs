using System.Numerics;
using Arena.Engine;
using Arena.Engine.Animation;
using Arena.Engine.Audio;
using Arena.Engine.Rendering;
using Arena.Engine.UI;
using Arena.Game.Content;
using Arena.Game.Match;

namespace Arena.Game.Weapons;

/// <summary>
/// The pistol, the weapon every round starts with. A trigger pull passes the cooldown and the block
/// flag, takes one round and fires a bullet that converges on what the aim ray found.
/// </summary>
public sealed class Gun2 : Component
{
    /// <summary>Speed of every bullet the player's guns fire, units per second.</summary>
    public const float BulletSpeed = 25f;

    public float range = 70f;
    public float cooldownTime = 0.6f;
    public float countingCooldown;
    public int MaxAmmo;
    public int ammo;
    public int Shoots;
    public bool Sprint;
    public Label? AmmoText;
    public Entity? bullet;
    public Entity? Warning;
    public Entity? gun;
    public Entity? ak47;
    public Entity? bazook;
    public Image? shoot;
    public Image? shootLeft;
    public ParticleEffect? muzzleFlash;
    public AudioSource? ShootSource;
    public AudioClip? ShootClip;
    public Transform? place;
    public Transform? shootPoint;
    public Quaternion rotation = new(0f, 0f, 0f, 0f);
    public Vector3 spawnVectors;
    public Animator? anim;
    public RandomSpawn? rs;
    public AK47? AK47;
    public Bazooka? BAZOOK;

    private readonly RatioText _ammoText = new();

    protected override void OnCreate()
    {
        rs = FindComponentWithTag<RandomSpawn>(Tag.GameController);
        AK47 = FindComponentWithTag<AK47>(Tag.AK47);
        BAZOOK = FindComponentWithTag<Bazooka>(Tag.Bazook);
    }

    protected override void OnStart()
    {
        countingCooldown = cooldownTime;
        Warning?.SetActive(false);
        ammo = MaxAmmo;
    }

    protected override void OnUpdate()
    {
        _ammoText.Show(AmmoText, ammo, MaxAmmo);
        countingCooldown -= Time.DeltaTime;
        FiringModel.Follow(Scene, place, ref spawnVectors, ref rotation);
        Warning?.SetActive(ammo <= 0);
    }

    /// <summary>One trigger pull.</summary>
    public void Fire()
    {
        if (FiringModel.Gate(countingCooldown, Sprint, ammo, shoot, shootLeft, Log))
        {
            ammo--;
            Shoot();
        }
    }

    /// <summary>Fires one bullet, whatever the gate says.</summary>
    public void Shoot()
    {
        Shoots++;
        anim?.SetBool(AnimParam.Shoot, true);
        muzzleFlash?.Play();
        ShootSource?.PlayOneShot(ShootClip);
        var aim = FiringModel.Aim(Physics, shootPoint, Transform, spawnVectors, range);
        if (bullet is not null
            && FiringModel.Launch(Scene, bullet, spawnVectors, aim.Target - spawnVectors, BulletSpeed).GetComponent<Bullet>() is { } shot)
        {
            shot.hitNormal = aim.Normal;
            shot.Level = rs?.Level ?? 0;
        }
        countingCooldown = cooldownTime;
    }

    /// <summary>Puts the pistol away and hands the player the assault rifle with a full magazine.</summary>
    public void AK()
    {
        gun?.SetActive(false);
        ak47?.SetActive(true);
        Enabled = false;
        if (AK47 is not null)
        {
            AK47.Enabled = true;
            AK47.ammo = AK47.MaxAmmo;
        }
        Prefs.SetInt(PrefKey.Weapon, WeaponIndex.Rifle);
    }

    /// <summary>Puts the pistol away and hands the player the rocket launcher with a full magazine.</summary>
    public void B()
    {
        gun?.SetActive(false);
        bazook?.SetActive(true);
        Enabled = false;
        if (BAZOOK is not null)
        {
            BAZOOK.Enabled = true;
            BAZOOK.ammo = BAZOOK.MaxAmmo;
            BAZOOK.loadingText?.SetActive(false);
        }
        Prefs.SetInt(PrefKey.Weapon, WeaponIndex.Launcher);
    }
}
