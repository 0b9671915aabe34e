using Arena.Engine;
using Arena.Engine.Audio;
using Arena.Engine.Rendering;
using Arena.Engine.UI;
using Arena.Game.Content;
using Arena.Game.Match;

namespace Arena.Game.Weapons;

/// <summary>
/// A gun that hits the instant its trigger is pulled: a ray from the camera damages the enemy it
/// meets, pushes what it meets and leaves an impact there. It keeps its own ammunition and has no
/// cooldown, and it stays out of the weapon switching.
/// </summary>
public sealed class Gun : Component
{
    private static readonly float[] DamageByLevel = [10f, 15f, 20f, 25f, 30f, 35f, 40f, 50f];

    public float damage = 10f;
    public float range = 70f;
    public float cooldownTime = 0.6f;
    public float countingCooldown;
    public float impactForce = 50f;
    public int ammo;
    public int maxAmmo = 15;
    public int Level;
    /// <summary>The camera the ray leaves from; the main camera when none is set.</summary>
    public Camera? fpsCam;
    public ParticleEffect? muzzleFlash;
    public Entity? impactEffect;
    public Label? Ammo;
    public Entity? Warning;
    public AudioSource? ShootSource;
    public AudioClip? ShootClip;
    public RandomSpawn? rs;

    private RatioText _ammoText = new();

    protected override void OnStart()
    {
        rs = FindComponentWithTag<RandomSpawn>(Tag.GameController);
        fpsCam ??= Scene.MainCamera;
        countingCooldown = cooldownTime;
        ammo = maxAmmo;
        Warning?.SetActive(false);
    }

    protected override void OnUpdate()
    {
        if (rs is not null)
        {
            Level = rs.Level;
        }
        countingCooldown -= Time.DeltaTime;
        if (Level >= 0 && Level < DamageByLevel.Length)
        {
            damage = DamageByLevel[Level];
        }
        _ammoText.Show(Ammo, ammo, maxAmmo);
        Warning?.SetActive(ammo <= 0);
    }

    /// <summary>One trigger pull: a shot while there are rounds, nothing at all without.</summary>
    public void Fire()
    {
        if (ammo > 0)
        {
            ammo--;
            Shoot();
        }
    }

    /// <summary>One instant shot along the camera's view; whatever the ray meets first is hit.</summary>
    public void Shoot()
    {
        muzzleFlash?.Play();
        ShootSource?.PlayOneShot(ShootClip);
        var eye = fpsCam?.Transform ?? Transform;
        if (!Physics.Raycast(eye.Position, eye.Forward, range, out var hit))
        {
            return;
        }
        Log.Debug(hit.Name);
        if (hit.Entity.GetComponent<Enemy>() is { } enemy)
        {
            enemy.TakeDamage(damage);
            HitMarker.Report(Scene);
        }
        hit.RigidBody?.AddForce(-hit.Normal * impactForce);
        Impact.Spawn(Scene, impactEffect, hit.Point, hit.Normal);
    }
}
