using System.Numerics;
using Arena.Engine;
using Arena.Engine.Diagnostics;
using Arena.Engine.Mathematics;
using Arena.Engine.Physics;
using Arena.Engine.UI;
using Arena.Game.Match;

namespace Arena.Game.Weapons;

/// <summary>The steps the pistol, the rifle and the launcher share: the button tint, the aim and the launch of a projectile.</summary>
public static class FiringModel
{
    /// <summary>
    /// The trigger gate: ready (cooled down and not blocked) tints the buttons white and lets a
    /// loaded weapon shoot, or logs "NoAmmo"; otherwise the buttons go dim red and it logs
    /// "Poczekaj". True when the weapon should shoot now.
    /// </summary>
    public static bool Gate(float countingCooldown, bool blocked, int ammo, Image? shoot, Image? shootLeft, Log log)
    {
        if (countingCooldown > 0f || blocked)
        {
            Tint(shoot, shootLeft, FireButtonColors.NotReady);
            log.Debug("Poczekaj");
            return false;
        }
        Tint(shoot, shootLeft, FireButtonColors.Ready);
        if (ammo > 0)
        {
            return true;
        }
        log.Debug("NoAmmo");
        return false;
    }

    /// <summary>
    /// The frame step's copies every weapon keeps: where its shots appear (<paramref name="place"/>'s
    /// position) and the main camera's rotation, as they are this frame.
    /// </summary>
    public static void Follow(Scene scene, Transform? place, ref Vector3 spawnVectors, ref Quaternion rotation)
    {
        if (place is not null)
        {
            spawnVectors = place.Position;
        }
        if (scene.MainCamera is { } camera)
        {
            rotation = camera.Transform.Rotation;
        }
    }

    /// <summary>
    /// Puts an emptied weapon away and gives the pistol back: the pistol's model shows, the weapon's
    /// hides (which also ends anything it still had running), the pistol runs again, "Weapon" is 0
    /// and the weapon itself stops.
    /// </summary>
    public static void FallBack(Component weapon, Entity? pistolModel, Entity? model, Gun2? pistol)
    {
        pistolModel?.SetActive(true);
        model?.SetActive(false);
        if (pistol is not null)
        {
            pistol.Enabled = true;
        }
        weapon.Scene.Host.Prefs.SetInt(PrefKey.Weapon, WeaponIndex.Pistol);
        weapon.Enabled = false;
    }

    /// <summary>Tints a weapon's fire buttons of both layouts.</summary>
    public static void Tint(Image? shoot, Image? shootLeft, Color color)
    {
        shoot?.Color = color;
        shootLeft?.Color = color;
    }

    /// <summary>
    /// The aim ray from <paramref name="shootPoint"/>; a weapon without one aims straight ahead
    /// of <paramref name="from"/> at the far end of its range.
    /// </summary>
    public static AimPoint Aim(IPhysicsWorld physics, Transform? shootPoint, Transform from, Vector3 spawnVectors, float range) =>
        shootPoint is null
            ? new AimPoint(spawnVectors + from.Forward * range, Vector3.Zero)
            : Weapons.Aim.Cast(physics, shootPoint.Position, shootPoint.Forward, range);

    /// <summary>
    /// Spawns a copy of <paramref name="template"/> at <paramref name="at"/> facing along
    /// <paramref name="direction"/> and sends it off at <paramref name="speed"/> along its forward axis.
    /// </summary>
    public static Entity Launch(Scene scene, Entity template, Vector3 at, Vector3 direction, float speed)
    {
        var copy = scene.Spawn(template, at, Rotations.LookRotation(direction));
        if (copy.GetComponent<RigidBody>() is { } body)
        {
            body.Velocity = copy.Transform.Forward * speed;
        }
        return copy;
    }
}
