namespace Arena.Game.Weapons;

/// <summary>The assault rifle's bullet: harder hitting and longer lived than the pistol's.</summary>
public sealed class AKBullet : PlayerBullet
{
    private static readonly float[] Damage = [25f, 30f, 35f, 40f, 45f, 50f, 55f, 70f];

    public AKBullet()
    {
        damage = 25f;
        impactForce = 40f;
        TimeToDie = 10f;
    }

    protected override IReadOnlyList<float> DamageByLevel => Damage;
}
