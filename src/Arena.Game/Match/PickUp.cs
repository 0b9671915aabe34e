using System.Numerics;
using Arena.Engine;
using Arena.Engine.Physics;
using Arena.Game.Player;
using Arena.Game.Weapons;

namespace Arena.Game.Match;

/// <summary>
/// Makes a crate a pickup: walked into, it refills the pistol, gives points or heals, and goes.
/// A crate that cannot help stays where it is for a later try.
/// </summary>
public sealed class PickUp : Component
{
    private static readonly int[] PointsByLevel = [1, 4, 6, 8, 10, 12, 16, 20];

    public GameController? gc;
    public Gun2? gun2;
    public PlayerHealth? ph;
    public RandomSpawn? rs;
    public int points;
    public bool Ammo;
    public bool Points;
    public bool Health;
    public int ammoAdd;
    public int healthAdd;

    /// <summary>Played where the crate was when the player takes it (a chime and a sparkle).</summary>
    public Entity? pickupEffect;

    protected override void OnStart()
    {
        gc = FindComponentWithTag<GameController>(Tag.GameController);
        ph = FindComponentWithTag<PlayerHealth>(Tag.Player);
        rs = FindComponentWithTag<RandomSpawn>(Tag.GameController);
        RefreshPistol();
    }

    protected override void OnUpdate()
    {
        if (rs is not null && rs.Level is >= 0 and < 8)
        {
            points = PointsByLevel[rs.Level];
        }
    }

    // Trigger contacts carry every touch that matters: the player entering the crate's reach
    // trigger and the crate's box dropping into the "Deadly" zone. The box bumping into the player
    // is the same touch again, so collisions are not a second way in.
    protected override void OnTriggerContact(Collider other) => Touch(other.Entity.Tag);

    private void Touch(string tag)
    {
        gc = FindComponentWithTag<GameController>(Tag.GameController);
        ph = FindComponentWithTag<PlayerHealth>(Tag.Player);
        RefreshPistol();
        if (tag == Tag.Deadly)
        {
            Scene.Destroy(Entity);
            return;
        }
        if (tag != Tag.Player)
        {
            return;
        }
        if (Ammo)
        {
            RefillPistol();
        }
        else if (Points)
        {
            if (gc is not null)
            {
                gc.points += points;
            }
            Collected();
        }
        else if (Health)
        {
            Heal();
        }
    }

    private void RefillPistol()
    {
        if (Prefs.GetInt(PrefKey.Weapon) != WeaponIndex.Pistol)
        {
            Log.Debug("Nie ta Bron");
            return;
        }
        if (gun2 is null)
        {
            return;
        }
        if (gun2.ammo >= gun2.MaxAmmo)
        {
            Log.Debug("Pelna");
            return;
        }
        gun2.ammo = gun2.ammo > gun2.MaxAmmo - ammoAdd ? gun2.MaxAmmo : gun2.ammo + ammoAdd;
        Collected();
    }

    private void Heal()
    {
        if (ph is null)
        {
            return;
        }
        if (ph.health >= ph.maxHealth)
        {
            Log.Debug("Pelna");
            return;
        }
        ph.health = ph.health <= ph.maxHealth - healthAdd ? ph.health + healthAdd : ph.maxHealth;
        Collected();
    }

    private void Collected()
    {
        Celebrate(Scene, pickupEffect, Transform);
        Scene.Destroy(Entity);
    }

    /// <summary>Spawns a crate's pickup effect where the crate stands; the effect removes itself.</summary>
    public static void Celebrate(Scene scene, Entity? effect, Transform crate)
    {
        if (effect is not null)
        {
            scene.Spawn(effect, crate.Position, Quaternion.Identity);
        }
    }

    private void RefreshPistol()
    {
        if (Prefs.GetInt(PrefKey.Weapon) == WeaponIndex.Pistol)
        {
            gun2 = FindComponentWithTag<Gun2>(Tag.Gun);
        }
    }
}
