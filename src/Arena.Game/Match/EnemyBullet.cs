using System.Numerics;
using Arena.Engine;
using Arena.Engine.Physics;
using Arena.Game.Player;
using Arena.Game.Weapons;

namespace Arena.Game.Match;

/// <summary>An enemy's bullet: it lives a fixed time and damages and pushes the player, crates and other enemies.</summary>
public sealed class EnemyBullet : Component
{
    public float Damage;
    public float impactForce;
    public Entity? impactEffect;
    public Vector3 hitNormal;
    public Vector3 hitPoint;
    public float TimeToDie = 7f;

    protected override void OnUpdate()
    {
        hitPoint = Transform.Position;
        TimeToDie -= Time.DeltaTime;
        if (TimeToDie <= 0f)
        {
            Scene.Destroy(Entity);
        }
    }

    protected override void OnTriggerContact(Collider other) => Hit(other.Entity);

    protected override void OnCollisionContact(Collision collision) => Hit(collision.Entity);

    private void Hit(Entity other)
    {
        // A bullet that has already struck something is spent, even if it touches more before it goes.
        if (Entity.IsDestroyPending || Entity.IsDestroyed)
        {
            return;
        }
        string tag = other.Tag;
        if (tag == Tag.Player)
        {
            other.GetComponent<PlayerHealth>()?.TakeDamage(Damage);
        }
        else if (Tag.IsEnemy(tag))
        {
            other.GetComponent<Enemy>()?.TakeDamage(Damage);
        }
        else if (tag is not (Tag.Box or Tag.HealthBox or Tag.AmmoBox))
        {
            return;
        }
        other.GetComponent<RigidBody>()?.AddForce(-hitNormal * impactForce);
        Impact.Spawn(Scene, impactEffect, hitPoint, hitNormal);
        Scene.Destroy(Entity);
    }
}
