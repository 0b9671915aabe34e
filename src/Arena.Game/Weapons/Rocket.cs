using Arena.Engine;
using Arena.Engine.Physics;
using Arena.Game.Match;

namespace Arena.Game.Weapons;

/// <summary>
/// The launcher's rocket. It explodes on touching an enemy, a crate, the floor or a gun, or where
/// it is when its flight time runs out: the blast throws what has a body, hurts enemies and the
/// player, sets off ammunition and weapon crates and sweeps bullets away.
/// </summary>
public sealed class Rocket : Component
{
    public bool hasExploded;
    public float damage = 100f;
    public float playerDamage = 60f;
    public float radius = 6f;
    public float force = 700f;
    public Entity? explosionEffect;
    public float TimeToDie = 2.5f;

    protected override void OnUpdate()
    {
        TimeToDie -= Time.DeltaTime;
        if (TimeToDie <= 0f && !hasExploded)
        {
            Explode();
            hasExploded = true;
        }
    }

    protected override void OnTriggerContact(Collider other)
    {
        if (Tag.IsEnemy(other.Entity.Tag) || other.Entity.Tag is Tag.Box or Tag.HealthBox or Tag.AmmoBox or Tag.Plane or Tag.Gun)
        {
            Explode();
        }
    }

    /// <summary>
    /// The blast, handled collider by collider: an entity with two colliders in range is pushed and
    /// hurt twice. A crate that has already gone off in this blast's chain does not go off again.
    /// </summary>
    public void Explode()
    {
        var centre = Transform.Position;
        Blast.Effect(Scene, explosionEffect, centre, Transform.Rotation);
        Blast.Strike(Entity, centre, radius, force, damage, playerDamage);
        Scene.Destroy(Entity);
    }
}
