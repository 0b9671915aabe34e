using System.Numerics;
using Arena.Engine;
using Arena.Engine.Physics;
using Arena.Game.Player;
using Arena.Game.Weapons;

namespace Arena.Game.Match;

/// <summary>What an explosion does, shared by the explosive crates and the rockets.</summary>
public static class Blast
{
    /// <summary>Seconds an explosion effect stays in the scene.</summary>
    public const float EffectLifetime = 3f;

    // A game runs its frames on one thread; each thread keeps its own lists.
    [ThreadStatic]
    private static List<List<Collider>>? t_inRangeByDepth;
    [ThreadStatic]
    private static int t_chainDepth;

    /// <summary>Spawns a copy of <paramref name="effect"/> where the blast is; it goes after <see cref="EffectLifetime"/>.</summary>
    public static void Effect(Scene scene, Entity? effect, Vector3 at, Quaternion rotation)
    {
        if (effect is not null)
        {
            scene.Destroy(scene.Spawn(effect, at, rotation), EffectLifetime);
        }
    }

    /// <summary>
    /// Handles every collider within <paramref name="radius"/> of <paramref name="centre"/> on its own,
    /// so an entity with two colliders in range is pushed and hurt twice: a collider whose entity has
    /// a rigid body is pushed outwards; unless it is <paramref name="source"/>'s own, an explosive crate
    /// that has not gone off yet goes off now (its whole blast before this one goes on), an enemy takes
    /// <paramref name="damage"/>, the player <paramref name="playerDamage"/>, and a player bullet vanishes.
    /// </summary>
    public static void Strike(Entity source, Vector3 centre, float radius, float force, float damage, float playerDamage)
    {
        var inRange = RentInRange();
        try
        {
            StrikeInRange(source, centre, radius, force, damage, playerDamage, inRange);
        }
        finally
        {
            // Emptied, not dropped: the list keeps its room, not the colliders.
            inRange.Clear();
            t_chainDepth--;
        }
    }

    /// <summary>
    /// Makes the lists of a chain of up to <paramref name="links"/> blasts ahead, each with room for
    /// <paramref name="colliders"/> colliders in range: no blast, however big, grows one then.
    /// </summary>
    public static void MakeRoom(int links, int colliders)
    {
        var lists = t_inRangeByDepth ??= new List<List<Collider>>(links);
        while (lists.Count < links)
        {
            lists.Add([]);
        }
        foreach (var list in lists)
        {
            list.EnsureCapacity(colliders);
        }
    }

    /// <summary>
    /// The list of the blast about to go off: one per link of a chain, since a crate set off in the
    /// middle needs its own, kept for the next blasts so that, once the fight has seen its biggest
    /// blast, blasts grow no list.
    /// </summary>
    private static List<Collider> RentInRange()
    {
        var lists = t_inRangeByDepth ??= [];
        if (t_chainDepth == lists.Count)
        {
            lists.Add([]);
        }
        return lists[t_chainDepth++];
    }

    private static void StrikeInRange(Entity source, Vector3 centre, float radius, float force, float damage, float playerDamage, List<Collider> inRange)
    {
        var scene = source.Scene;
        scene.Physics.OverlapSphere(centre, radius, inRange);
        foreach (var collider in inRange)
        {
            var target = collider.Entity;
            if (target.GetComponent<RigidBody>() is not { } body)
            {
                continue;
            }
            body.AddExplosionForce(force, centre, radius);
            if (target == source)
            {
                continue;
            }
            string tag = target.Tag;
            if (tag is Tag.AmmoBox or Tag.WeaponCrate && target.GetComponent<BoxExplosion>() is { exploded: false } crate)
            {
                crate.Explode();
            }
            if (Tag.IsEnemy(tag) && target.GetComponent<Enemy>() is { } enemy)
            {
                enemy.TakeDamage(damage);
                HitMarker.Report(scene);
            }
            if (tag == Tag.Player)
            {
                target.GetComponent<PlayerHealth>()?.TakeDamage(playerDamage);
            }
            if (tag == Tag.Bullet)
            {
                scene.Destroy(target);
            }
        }
    }
}
