using System.Numerics;
using Arena.Engine;
using Arena.Engine.Mathematics;
using Arena.Engine.Physics;
using Arena.Engine.Rendering;
using Arena.Engine.UI;
using Arena.Game.Content;
using Arena.Game.Events;
using Arena.Game.Weapons;

namespace Arena.Game.Match;

/// <summary>
/// An enemy of any kind and variant. It stands still until the player enters its detection sphere
/// (switched on a short wait after it appears), then turns towards the player about the vertical
/// axis, walks up to its attack distance and fires a bullet at fixed intervals. At zero health its
/// points go to the round's score, once.
/// </summary>
public sealed class Enemy : Component
{
    private const float TurnRate = 5f;

    public float health;
    public float maxHealth = 50f;
    public float walkSpeed = 2f;
    public float attackDistance = 3f;
    public Camera? fpsCam;
    public ParticleEffect? muzzleFlash;
    public Entity? impactEffect;
    public Entity? bullet;
    public float impactForce = 50f;
    public float damage = 10f;
    public float range = 100f;
    private float timeToShoot;
    public float timeBeetenShoot = 3f;
    public float TimeToWait;
    public float countdown;
    public bool canShoot;
    public Transform? place;
    public Transform? shootPoint;
    public Vector3 spawnVectors;
    public SphereCollider? enemyCollider;
    public float radius = 9.5f;
    public int points;
    public Image? life;
    public Label? lifeText;
    public Entity? Ears;
    public Entity? Hat;
    public Entity? DeafultHat;
    public Collider? hatCollider1;
    public Collider? hatCollider2;
    public Entity? Player;
    public GameController? gc;

    private readonly RatioText _lifeText = new();

    /// <summary>Seconds until the next shot may be fired.</summary>
    public float TimeToShoot => timeToShoot;

    protected override void OnStart()
    {
        countdown = TimeToWait;
        gc = FindComponentWithTag<GameController>(Tag.GameController);
        health = maxHealth;
        timeToShoot = timeBeetenShoot;
        EventCheck();
    }

    protected override void OnUpdate()
    {
        if (place is not null)
        {
            spawnVectors = place.Position;
        }
        countdown -= Time.DeltaTime;
        gc = FindComponentWithTag<GameController>(Tag.GameController);
        if (life is not null)
        {
            life.FillAmount = health / maxHealth;
        }
        _lifeText.Show(lifeText, health, maxHealth);
        bool stopped = gc?.stop ?? false;
        if (stopped)
        {
            canShoot = false;
            timeToShoot = timeBeetenShoot;
        }
        canShoot = timeToShoot <= 0f;
        if (countdown <= 0f && enemyCollider is not null)
        {
            enemyCollider.Enabled = true;
            enemyCollider.Radius = radius;
        }
        if (Player is null)
        {
            return;
        }
        if (stopped)
        {
            timeToShoot = timeBeetenShoot;
            canShoot = false;
            return;
        }
        Chase(Player.Transform.Position);
    }

    private void Chase(Vector3 target)
    {
        var q = Transform.Rotation;
        var look = Rotations.LookRotation(target - Transform.Position, Vector3.UnitY);
        // An interpolation fraction: a long frame turns the enemy all the way round to the player, never past it.
        var r = Quaternion.Slerp(q, look, MathF.Min(Time.DeltaTime * TurnRate, 1f));
        Transform.Rotation = new Quaternion(q.X, r.Y, q.Z, r.W);
        if (Vector3.Distance(Transform.Position, target) > attackDistance)
        {
            Transform.TranslateLocal(new Vector3(0f, 0f, walkSpeed * Time.DeltaTime));
        }
        timeToShoot -= Time.DeltaTime;
        if (canShoot)
        {
            canShoot = false;
            Shoot();
            timeToShoot = timeBeetenShoot;
        }
    }

    /// <summary>Puts on the hat of the running event: Christmas hat, Easter ears, or the everyday hat.</summary>
    public void EventCheck()
    {
        var theme = EventFlags.Read(Prefs);
        Ears?.SetActive(theme == EventFlags.Theme.Easter);
        Hat?.SetActive(theme == EventFlags.Theme.Christmas);
        DeafultHat?.SetActive(theme != EventFlags.Theme.Christmas);
        if (hatCollider1 is not null)
        {
            hatCollider1.Enabled = true;
        }
        if (hatCollider2 is not null)
        {
            hatCollider2.Enabled = theme != EventFlags.Theme.Christmas;
        }
    }

    /// <summary>Fires one bullet along the aim of <see cref="shootPoint"/>.</summary>
    public void Shoot()
    {
        muzzleFlash?.Play();
        var origin = shootPoint ?? Transform;
        var aim = Aim.Cast(Physics, origin.Position, origin.Forward, range);
        if (bullet is null)
        {
            return;
        }
        var copy = Scene.Spawn(bullet, spawnVectors, Rotations.LookRotation(aim.Target - spawnVectors));
        if (copy.GetComponent<EnemyBullet>() is { } shot)
        {
            shot.hitNormal = aim.Normal;
            shot.Damage = damage;
            shot.impactForce = impactForce;
        }
        if (copy.GetComponent<RigidBody>() is { } body)
        {
            body.Velocity = copy.Transform.Forward * Gun2.BulletSpeed;
        }
    }

    public void TakeDamage(float amount)
    {
        health -= amount;
        if (health <= 0f)
        {
            Die();
        }
    }

    /// <summary>
    /// Adds this enemy's points to the score and removes it. An enemy already on its way out (two
    /// hits in one tick, two of its colliders in one blast, or a "Dead" collider) scores nothing more.
    /// </summary>
    public void Die()
    {
        if (Entity.IsDestroyPending || Entity.IsDestroyed)
        {
            return;
        }
        gc ??= FindComponentWithTag<GameController>(Tag.GameController);
        if (gc is not null)
        {
            gc.points += points;
        }
        Entity.GetComponent<EnemyFeedback>()?.LeaveRemains();
        Scene.Destroy(Entity);
    }

    protected override void OnTriggerContact(Collider other)
    {
        if (other.Entity.Tag == Tag.Dead)
        {
            Scene.Destroy(Entity);
        }
        if (other.Entity.Tag == Tag.Player)
        {
            Player = other.Entity;
        }
    }
}
