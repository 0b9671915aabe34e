using Arena.Engine;
using Arena.Engine.Physics;
using Arena.Game.Weapons;

namespace Arena.Game.Match;

/// <summary>
/// Has the scene build, ahead of need, as many copies of every spawned template as the round can
/// have out at once, so that a fight getting busier than ever before builds nothing while it is
/// fought: the enemies of the level's variants (more when the level brings new ones), their
/// bullets, remains and effects, the crates and the player's shots. Counts come from the arena's
/// caps, the fire rates and how long each thing lasts.
/// </summary>
public sealed class SpawnStock : Component
{
    /// <summary>Pick-ups in a second at the most (crates dropped close together, or thrown at the player by a blast).</summary>
    private const float PickupsPerSecond = 4f;

    public RandomSpawn? spawner;
    public Gun2? pistol;
    public AK47? rifle;
    public Bazooka? launcher;
    private Entity? _enemy, _bigEnemy, _speedEnemy;
    // Colliders of the scene's own entities at the start, and of each template's kept copies, counted
    // once however often the template is asked for (copies made stay made): more than a blast can take in.
    private int _sceneColliders;
    private readonly Dictionary<Entity, int> _keptColliders = [];

    protected override void OnStart()
    {
        if (spawner is null)
        {
            return;
        }
        var s = spawner;
        foreach (var entity in Scene.Entities)
        {
            _sceneColliders += Colliders(entity, withChildren: false);
        }
        Keep(s.cube, s.maxBoxes);
        Keep(s.ammoCrate, s.maxAmmoBoxes);
        Keep(s.health, s.maxHealthBoxes);
        Keep(s.weaponCrate, s.maxWeaponBoxes);
        // A chain of blasts may take every crate that blows up at once.
        Keep(s.ammoCrate?.GetComponent<BoxExplosion>()?.explosionEffect, s.maxAmmoBoxes + s.maxWeaponBoxes);
        Keep(s.cube?.GetComponent<PickUp>()?.pickupEffect, Lasting(PickupsPerSecond, 1f));
        if (pistol is not null)
        {
            Shots(pistol.bullet, 1f / pistol.cooldownTime);
        }
        if (rifle is not null)
        {
            Shots(rifle.bullet, rifle.bulletOneShot / rifle.cooldownTime);
        }
        if (launcher?.rocket?.GetComponent<Rocket>() is { } rocket)
        {
            float rate = 1f / launcher.cooldownTime;
            Keep(launcher.rocket, Lasting(rate, rocket.TimeToDie));
            Keep(rocket.explosionEffect, Lasting(rate, Blast.EffectLifetime));
        }
        StockEnemies();
    }

    protected override void OnUpdate() => StockEnemies();

    /// <summary>The level's variants, whenever it brings new ones.</summary>
    private void StockEnemies()
    {
        var s = spawner!;
        if (s.enemy == _enemy && s.bigEnemy == _bigEnemy && s.speedEnemy == _speedEnemy)
        {
            return;
        }
        (_enemy, _bigEnemy, _speedEnemy) = (s.enemy, s.bigEnemy, s.speedEnemy);
        float shotsPerSecond = Enemies(_enemy, s.maxEnemies) + Enemies(_bigEnemy, s.maxBigEnemies) + Enemies(_speedEnemy, s.maxSpeedEnemies);
        if (_enemy?.GetComponent<Enemy>()?.bullet is { } bullet)
        {
            Keep(bullet, Lasting(shotsPerSecond, bullet.GetComponent<EnemyBullet>()?.TimeToDie ?? 0f));
            Keep(bullet.GetComponent<EnemyBullet>()?.impactEffect, Lasting(shotsPerSecond, Impact.EffectLifetime));
        }
        Keep(_enemy?.GetComponent<EnemyFeedback>()?.remains?.GetComponent<Remains>()?.puff, s.maxEnemies + s.maxBigEnemies + s.maxSpeedEnemies);
        // A chain may run through every crate that blows up, after the rocket or crate that began it.
        int colliders = _sceneColliders;
        foreach (var (_, kept) in _keptColliders)
        {
            colliders += kept;
        }
        Blast.MakeRoom(s.maxAmmoBoxes + s.maxWeaponBoxes + 1, colliders);
    }

    /// <summary>
    /// A kind's enemies, each of whose copies waits for its remains to go before it comes back:
    /// the cap standing and half as many again lying dead. Returns the kind's shots a second.
    /// </summary>
    private float Enemies(Entity? template, int cap)
    {
        var enemy = template?.GetComponent<Enemy>();
        if (enemy is null || cap <= 0)
        {
            return 0f;
        }
        int dead = (cap + 1) / 2;
        Keep(template, cap + dead);
        Keep(template!.GetComponent<EnemyFeedback>()?.remains, dead);
        return enemy.timeBeetenShoot > 0f ? cap / enemy.timeBeetenShoot : 0f;
    }

    /// <summary>A player's gun: its bullets in flight and the marks they leave.</summary>
    private void Shots(Entity? bullet, float perSecond)
    {
        if (bullet?.GetComponent<PlayerBullet>() is { } shot)
        {
            Keep(bullet, Lasting(perSecond, shot.TimeToDie));
            Keep(shot.impactEffect, Lasting(perSecond, Impact.EffectLifetime));
        }
    }

    /// <summary>
    /// How many of something that comes <paramref name="perSecond"/> and lasts <paramref name="seconds"/>
    /// are out at once, and one more: the one that comes in the frame the oldest goes.
    /// </summary>
    private static int Lasting(float perSecond, float seconds) =>
        float.IsFinite(perSecond * seconds) && perSecond * seconds > 0f ? (int)MathF.Ceiling(perSecond * seconds) + 1 : 0;

    private void Keep(Entity? template, int count)
    {
        if (template is not null && count > 0)
        {
            Scene.KeepCopies(template, count);
            int colliders = count * Colliders(template, withChildren: true);
            _keptColliders[template] = Math.Max(colliders, _keptColliders.GetValueOrDefault(template));
        }
    }

    private static int Colliders(Entity entity, bool withChildren)
    {
        int count = 0;
        foreach (var component in entity.Components)
        {
            if (component is Collider)
            {
                count++;
            }
        }
        if (withChildren)
        {
            foreach (var child in entity.Transform.Children)
            {
                count += Colliders(child.Entity, withChildren);
            }
        }
        return count;
    }
}
