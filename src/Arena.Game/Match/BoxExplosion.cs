using Arena.Engine;
using Arena.Engine.Physics;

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
        Blast.Effect(Scene, explosionEffect, Transform.Position, Transform.Rotation);
        // Marked before the chain, so two crates in each other's range do not set each other off twice.
        exploded = true;
        Blast.Strike(Entity, Transform.Position, radius, force, damage, playerDamage);
        Scene.Destroy(Entity);
    }
}
