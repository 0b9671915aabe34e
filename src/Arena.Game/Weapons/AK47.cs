using System.Collections;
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
/// The assault rifle, handed over by a weapon crate. A trigger pull fires a burst of
/// <see cref="bulletOneShot"/> bullets <see cref="timeBeetwenB"/> seconds apart, all along the
/// direction aimed at the pull, one round each; with an empty magazine the rifle is put away and
/// the pistol comes back. Putting the rifle away hides its entity, and that ends a burst still
/// running: a rifle that is no longer in the hands fires nothing more.
/// </summary>
public sealed class AK47 : Component
{
    public float range = 60f;
    public float cooldownTime = 0.75f;
    public float countingCooldown;
    public float timeBeetwenB = 0.1f;
    public int MaxAmmo;
    public int ammo;
    public int Shoots;
    public int bulletOneShot = 3;
    public bool Sprint;
    public Label? AmmoText;
    public Entity? bullet;
    public Entity? gun;
    public Entity? ak47;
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
    public Gun2? g2;
    public RandomSpawn? rs;

    private RatioText _ammoText = new();
    private WaitSeconds? _betweenBullets;
    private Burst? _burst;
    private TimedSequence? _burstSequence;

    protected override void OnCreate()
    {
        g2 = FindComponentWithTag<Gun2>(Tag.Gun);
        rs = FindComponentWithTag<RandomSpawn>(Tag.GameController);
    }

    protected override void OnStart()
    {
        countingCooldown = cooldownTime;
        ammo = MaxAmmo;
    }

    protected override void OnUpdate()
    {
        _ammoText.Show(AmmoText, ammo, MaxAmmo);
        countingCooldown -= Time.DeltaTime;
        FiringModel.Follow(Scene, place, ref spawnVectors, ref rotation);
        if (ammo <= 0)
        {
            FiringModel.FallBack(this, gun, ak47, g2);
        }
    }

    /// <summary>One trigger pull.</summary>
    public void Fire()
    {
        // The burst takes its rounds bullet by bullet.
        if (FiringModel.Gate(countingCooldown, Sprint, ammo, shoot, shootLeft, Log))
        {
            Shoot();
        }
    }

    /// <summary>Starts one burst, whatever the gate says; its first bullet leaves at once.</summary>
    public void Shoot()
    {
        Shoots++;
        anim?.SetBool(AnimParam.Shoot, true);
        muzzleFlash?.Play();
        ShootSource?.PlayOneShot(ShootClip);
        var aim = FiringModel.Aim(Physics, shootPoint, Transform, spawnVectors, range);
        var burst = Wait(aim.Target - spawnVectors, aim.Normal);
        _burstSequence = StartSequence(burst, _burstSequence);
        countingCooldown = cooldownTime;
    }

    /// <summary>
    /// The burst: every bullet along <paramref name="dir"/>, carrying the aim ray's surface normal.
    /// A burst fired while the last one still runs gets an enumerator of its own; otherwise the
    /// last one is aimed again, so that a burst makes no garbage.
    /// </summary>
    public IEnumerator Wait(Vector3 dir, Vector3 hitNormal)
    {
        if (_burst is null || _burstSequence is { IsFinished: false })
        {
            _burst = new Burst(this);
        }
        _burst.Aim(dir, hitNormal);
        return _burst;
    }

    private void Launch(Vector3 dir, Vector3 hitNormal)
    {
        if (bullet is not null
            && FiringModel.Launch(Scene, bullet, spawnVectors, dir, Gun2.BulletSpeed).GetComponent<AKBullet>() is { } shot)
        {
            shot.hitNormal = hitNormal;
            shot.Level = rs?.Level ?? 0;
        }
        ammo--;
    }

    private WaitSeconds BetweenBullets()
    {
        if (_betweenBullets is null || _betweenBullets.Seconds != timeBeetwenB)
        {
            _betweenBullets = new WaitSeconds(timeBeetwenB);
        }
        return _betweenBullets;
    }

    /// <summary>One bullet a step, <see cref="bulletOneShot"/> of them (read at each step), a wait of <see cref="timeBeetwenB"/> after each.</summary>
    private sealed class Burst(AK47 rifle) : IEnumerator
    {
        private Vector3 _dir;
        private Vector3 _hitNormal;
        private int _fired;

        public object? Current { get; private set; }

        public void Aim(Vector3 dir, Vector3 hitNormal)
        {
            (_dir, _hitNormal) = (dir, hitNormal);
            Reset();
        }

        public bool MoveNext()
        {
            if (_fired >= rifle.bulletOneShot)
            {
                return false;
            }
            rifle.Launch(_dir, _hitNormal);
            _fired++;
            Current = rifle.BetweenBullets();
            return true;
        }

        public void Reset()
        {
            _fired = 0;
            Current = null;
        }
    }
}
