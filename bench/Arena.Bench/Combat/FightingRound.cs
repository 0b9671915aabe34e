using Arena.Engine;
using Arena.Game.Match;
using Arena.Game.Tools;
using Arena.TestKit;

namespace Arena.Bench.Combat;

/// <summary>
/// The real 100 × 100 arena with its real spawner, the bot playing and the player kept alive, so
/// the fight goes on for as long as it is measured. The spawner's periods are shortened so that
/// every kind stays at its cap while the bot thins the crowd; the enemy caps can be multiplied to
/// see how the cost grows with the crowd.
/// </summary>
public sealed class FightingRound : IDisposable
{
    private static readonly string[] EnemyTags = [Tag.Enemy, Tag.BigEnemy, Tag.SpeedEnemy];
    private const float FillPeriod = 0.02f;
    private const float RefillPeriod = 0.25f;

    private readonly AutoPilot _bot;
    private readonly List<Entity> _found = [];

    public FightingRound(ulong seed, int enemyCapFactor = 1, int startPoints = 100)
    {
        Game = new GameHarness(seed: seed);
        Round = ArenaRound.Start(Game, ArenaRound.SettingsWithScale(ArenaSize.Large));
        _bot = new AutoPilot(seed);
        var spawner = Round.Spawner;
        spawner.maxEnemies10x10 *= enemyCapFactor;
        spawner.maxBigEnemies10x10 *= enemyCapFactor;
        spawner.maxSpeedEnemies10x10 *= enemyCapFactor;
        SetPeriods(FillPeriod);
        // The round starts at 0 points on its first frame; then past the gates of the big and
        // fast kinds, so every kind fights from the start.
        Frame();
        Round.Controller.points = startPoints;
    }

    public GameHarness Game { get; }
    public ArenaRound Round { get; }

    /// <summary>True once the player has died (fell into the kill zone): the round is over, the figures would lie.</summary>
    public bool PlayerDied { get; private set; }

    public int EnemyCap => Round.Spawner.maxEnemies + Round.Spawner.maxBigEnemies + Round.Spawner.maxSpeedEnemies;

    /// <summary>Enemies in the arena now.</summary>
    public int Enemies
    {
        get
        {
            int count = 0;
            foreach (var tag in EnemyTags)
            {
                Game.Scene.FindAllWithTag(tag, _found);
                count += _found.Count;
            }
            return count;
        }
    }

    public void Frame()
    {
        var health = Round.Player.Health;
        health.maxHealth = 1e9f;
        health.health = 1e9f;
        PlayerDied |= health.dead;
        _bot.Drive(Game.Host);
        Game.Host.RunFrame(GameHarness.FrameTime);
        // The harness keeps every log line for tests to read; a long fight would measure that list growing.
        Game.ClearLog();
    }

    /// <summary>
    /// Plays until every enemy kind is at its cap (or the time runs out), then twenty seconds more:
    /// the crates settle, and the copies the fight spawns have been made and destroyed at its
    /// busiest, so what follows is the steady state.
    /// </summary>
    public void FillCaps(float maxSeconds = 30f)
    {
        int frames = (int)(maxSeconds / GameHarness.FrameTime);
        for (int i = 0; i < frames && (i < 60 || Enemies < EnemyCap); i++)
        {
            Frame();
        }
        SetPeriods(RefillPeriod);
        for (int i = 0; i < 1200; i++)
        {
            Frame();
        }
    }

    private void SetPeriods(float period)
    {
        var spawner = Round.Spawner;
        (spawner.cubeTime, spawner.ammoTime, spawner.healthTime, spawner.weaponTime) = (period, period, period, period);
        (spawner.enemyTime, spawner.bigEnemyTime, spawner.speedEnemyTime) = (period, period, period);
        spawner.CountingStart();
    }

    public void Dispose() => Game.Dispose();
}
