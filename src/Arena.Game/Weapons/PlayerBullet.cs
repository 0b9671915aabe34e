using System.Numerics;
using Arena.Engine;
using Arena.Engine.Physics;
using Arena.Game.Match;

namespace Arena.Game.Weapons;

/// <summary>
/// A bullet of the player's guns: it takes its damage from the current level every frame, so a
/// bullet in flight when the level rises hits harder, and on contact damages enemies, pushes
/// enemies and crates, leaves an impact effect and goes.
/// </summary>
public abstract class PlayerBullet : Component
{
    public int Level;
    public float damage;
    public float impactForce;
    public Entity? impactEffect;
    public Vector3 hitNormal;
    public Vector3 hitPoint;
    public RandomSpawn? rs;
    public float TimeToDie;

    /// <summary>Damage by level, 0 to 7.</summary>
    protected abstract IReadOnlyList<float> DamageByLevel { get; }

    protected override void OnStart() => rs = FindComponentWithTag<RandomSpawn>(Tag.GameController);

    protected override void OnUpdate()
    {
        if (rs is not null)
        {
            Level = rs.Level;
        }
        if (Level >= 0 && Level < DamageByLevel.Count)
        {
            damage = DamageByLevel[Level];
        }
        hitPoint = Transform.Position;
        TimeToDie -= Time.DeltaTime;
        if (TimeToDie <= 0f)
        {
            Scene.Destroy(Entity);
        }
    }

    protected override void OnTriggerContact(Collider other) => Hit(other.Entity, trigger: true);

    protected override void OnCollisionContact(Collision collision) => Hit(collision.Entity, trigger: false);

    private void Hit(Entity other, bool trigger)
    {
        // A bullet that has already struck something is spent, even if it touches more before it goes.
        if (Entity.IsDestroyPending || Entity.IsDestroyed)
        {
            return;
        }
        string tag = other.Tag;
        if (Tag.IsEnemy(tag))
        {
            if (other.GetComponent<Enemy>() is { } enemy)
            {
                enemy.TakeDamage(damage);
                HitMarker.Report(Scene);
            }
            Push(other);
        }
        else if (tag is Tag.Box or Tag.HealthBox or Tag.AmmoBox)
        {
            Push(other);
        }
        else if (tag != Tag.Plane && !(tag == Tag.Gun && trigger))
        {
            return;
        }
        Impact.Spawn(Scene, impactEffect, hitPoint, hitNormal);
        Scene.Destroy(Entity);
    }

    private void Push(Entity other) => other.GetComponent<RigidBody>()?.AddForce(-hitNormal * impactForce);
}
