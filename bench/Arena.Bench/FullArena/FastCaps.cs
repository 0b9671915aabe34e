using Arena.Game.Match;

namespace Arena.Bench.FullArena;

/// <summary>Opens every spawn gate of a round and shortens every period, so the caps fill in a few seconds of game time.</summary>
public static class FastCaps
{
    public static void Open(GameController controller, RandomSpawn spawner)
    {
        controller.points = 2500;
        (spawner.cubeTime, spawner.ammoTime, spawner.healthTime, spawner.weaponTime) = (0.05f, 0.05f, 0.05f, 0.05f);
        (spawner.enemyTime, spawner.bigEnemyTime, spawner.speedEnemyTime) = (0.05f, 0.05f, 0.05f);
        spawner.CountingStart();
    }
}
