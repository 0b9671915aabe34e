using Arena.Engine;
using Arena.Engine.Physics;
using Arena.Game.Player;

namespace Arena.Game.Match;

/// <summary>
/// Makes a crate explosive: a player projectile sets it off; the blast pushes what has a body,
/// hurts enemies and the player, sets off other explosive crates and clears projectiles nearby.
/// </summary>
public sealed class BoxExplosion : Component
{
    public float damage = 100f;
    public float playerDamage = 60f;
    public float radius = 6f;
    public float force = 700f;
    public Entity? explosionEffect;
    public bool exploded;

    // Each crate keeps its own list, so a chain reaction does not clobber the outer blast's results.
    private readonly List<Collider> _inRange = [];

    protected override void OnTriggerContact(Collider other)
    {
        // A crate that went off this tick still hears the bullets arriving with the first one.
        if (other.Entity.Tag == Tag.Bullet && !exploded)
        {
            Explode();
        }
    }

    /// <summary>Blows the crate up; every explosive crate in range goes off before this one finishes.</summary>
    public void Explode()
    {
        var centre = Transform.Position;
        if (explosionEffect is not null)
        {
            var effect = Scene.Spawn(explosionEffect, centre, Transform.Rotation);
            Scene.Destroy(effect, 3f);
        }
        exploded = true;
        Physics.OverlapSphere(centre, radius, _inRange);
        foreach (var collider in _inRange)
        {
            var target = collider.Entity;
            var body = target.GetComponent<RigidBody>();
            if (body is null)
            {
                continue;
            }
            body.AddExplosionForce(force, centre, radius);
            if (target == Entity)
            {
                continue;
            }
            if (target.Tag is Tag.AmmoBox or Tag.WeaponCrate
                && target.GetComponent<BoxExplosion>() is { exploded: false } other)
            {
                other.Explode();
            }
            if (Tag.IsEnemy(target.Tag))
            {
                target.GetComponent<Enemy>()?.TakeDamage(damage);
            }
            if (target.Tag == Tag.Player)
            {
                target.GetComponent<PlayerHealth>()?.TakeDamage(playerDamage);
            }
            if (target.Tag == Tag.Bullet)
            {
                Scene.Destroy(target);
            }
        }
        Scene.Destroy(Entity);
    }
}
