using Arena.Game.Match;

namespace Arena.Game.Scenes;

/// <summary>
/// The spawner's numbers. The small arena is a knife fight: few crates, a handful of enemies,
/// help is scarce. The large one is a battlefield: crowds of enemies and crates everywhere so
/// the long walks between them stay busy. Periods are shared, so a bigger arena fills up by
/// having more room under its caps, not by faster timers.
/// </summary>
public static class ArenaTuning
{
    public static void Apply(RandomSpawn spawner)
    {
        (spawner.maxBoxes3x3, spawner.maxAmmoBoxes3x3, spawner.maxHealthBoxes3x3, spawner.maxWeaponBoxes3x3) = (4, 2, 1, 1);
        (spawner.maxEnemies3x3, spawner.maxBigEnemies3x3, spawner.maxSpeedEnemies3x3) = (5, 1, 2);
        (spawner.maxBoxes6x6, spawner.maxAmmoBoxes6x6, spawner.maxHealthBoxes6x6, spawner.maxWeaponBoxes6x6) = (8, 3, 2, 2);
        (spawner.maxEnemies6x6, spawner.maxBigEnemies6x6, spawner.maxSpeedEnemies6x6) = (10, 3, 4);
        (spawner.maxBoxes10x10, spawner.maxAmmoBoxes10x10, spawner.maxHealthBoxes10x10, spawner.maxWeaponBoxes10x10) = (16, 6, 4, 3);
        (spawner.maxEnemies10x10, spawner.maxBigEnemies10x10, spawner.maxSpeedEnemies10x10) = (20, 6, 8);

        spawner.cubeTime = 4f;
        spawner.ammoTime = 9f;
        spawner.healthTime = 15f;
        spawner.weaponTime = 20f;
        spawner.enemyTime = 3f;
        spawner.bigEnemyTime = 12f;
        spawner.speedEnemyTime = 8f;

        // Dropped from above head height so crates tumble in and enemies land on their feet;
        // two units in from every edge so nothing lands on a wall.
        spawner.Y = 3f;
        spawner.borderMin = 2f;
        spawner.borderMax = 2f;
    }
}
