/*
 * Gives PlayerBullet the pistol's numbers; the constructor's damage of 10 equals the first entry
 * of the damage table.
 */
namespace Arena.Game.Weapons;

/// <summary>The pistol's bullet.</summary>
public sealed class Bullet : PlayerBullet
{
    private static readonly float[] Damage = [10f, 15f, 20f, 25f, 30f, 35f, 40f, 50f];

    public Bullet()
    {
        damage = 10f;
        impactForce = 50f;
        TimeToDie = 7f;
    }

    protected override IReadOnlyList<float> DamageByLevel => Damage;
}
