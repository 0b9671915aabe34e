using Arena.Engine;
using Arena.Engine.Audio;
using Arena.Game.Match;
using Arena.Game.Tools;
using Arena.TestKit;

namespace Arena.Bench.Combat;

/// <summary>
/// The real 100 × 100 arena with its real spawner, the bot playing and the player kept alive, so
/// the fight goes on for as long as it is measured. The spawner's periods are shortened so that
/// every kind stays at its cap while the bot thins the crowd; the enemy caps can be multiplied to
/// see how the cost grows with the crowd. The score is held where it starts, so the level, and
/// with it the enemy variants that come, stays put: a level-up would bring templates never copied
/// before, whose first copies are built while it is measured.
/// </summary>
public sealed class FightingRound : IDisposable
{
    private static readonly string[] EnemyTags = [Tag.Enemy, Tag.BigEnemy, Tag.SpeedEnemy];
    private const float FillPeriod = 0.02f;
    private const float RefillPeriod = 0.25f;

    /// <summary>How long a stretch of the fight must build no new copy before the fight counts as steady.</summary>
    private const int SteadyFrames = 600;
    private const int MaxWarmUpStretches = 12;

    /// <summary>
    /// The least warm-up, in stretches: the copies the arena keeps ready are all built within its
    /// first seconds, but the code of a frame is still being compiled at its best for half a minute
    /// or so, and Jitter's pools still grow to the fight's busiest.
    /// </summary>
    private const int MinWarmUpStretches = 5;

    private readonly AutoPilot _bot;
    private readonly List<Entity> _found = [];
    private readonly List<AudioSource> _lastingSources = [];
    private readonly List<AudioClip> _heard = [];
    private readonly int _points;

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
        foreach (var entity in Game.Scene.Entities)
        {
            foreach (var component in entity.Components)
            {
                if (component is AudioSource source)
                {
                    _lastingSources.Add(source);
                }
            }
        }
        // The round starts at 0 points on its first frame; then past the gates of the big and
        // fast kinds, so every kind fights from the start.
        Frame();
        _points = startPoints;
    }

    public GameHarness Game { get; }
    public ArenaRound Round { get; }

    /// <summary>True once the player has died (fell into the kill zone): the round is over, the figures would lie.</summary>
    public bool PlayerDied { get; private set; }

    /// <summary>Seconds of fighting after the caps were reached until the fight was steady (see <see cref="FillCaps"/>).</summary>
    public float WarmUpSeconds { get; private set; }

    /// <summary>Copies of templates built anew so far; a steady fight builds none.</summary>
    public long CopiesBuilt => Game.Scene.CopiesBuilt;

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

    /// <summary>
    /// A fingerprint of where the fight stands: every live entity's name, shown flag and placement,
    /// in creation order. Two builds that fight the same round alike print the same one.
    /// </summary>
    public ulong StateHash()
    {
        ulong hash = 14695981039346656037UL;
        void Mix(uint value) => hash = (hash ^ value) * 1099511628211UL;
        foreach (var entity in Game.Scene.Entities)
        {
            foreach (char c in entity.Name)
            {
                Mix(c);
            }
            Mix(entity.ActiveInHierarchy ? 1u : 0u);
            var p = entity.Transform.Position;
            var q = entity.Transform.Rotation;
            foreach (float f in (ReadOnlySpan<float>)[p.X, p.Y, p.Z, q.X, q.Y, q.Z, q.W])
            {
                Mix(BitConverter.SingleToUInt32Bits(f));
            }
        }
        return hash;
    }

    public void Frame()
    {
        var health = Round.Player.Health;
        health.maxHealth = 1e9f;
        health.health = 1e9f;
        if (Game.Scene.FramesRun > 0)
        {
            Round.Controller.points = _points;
        }
        PlayerDied |= health.dead;
        _bot.Drive(Game.Host);
        Game.Host.RunFrame(GameHarness.FrameTime);
        // The harness keeps every log line for tests to read; a long fight would measure that list growing.
        Game.ClearLog();
        // The window takes every source's one-shots each frame to play them; without it the sources
        // that last the whole round (the player's, the controller's) would pile them up. A spawned
        // copy's list is emptied when the copy is made over.
        foreach (var source in _lastingSources)
        {
            source.TakeOneShots(_heard);
        }
        _heard.Clear();
    }

    /// <summary>
    /// Plays until every enemy kind is at its cap (or the time runs out), then on, stretch by
    /// stretch of ten seconds, until a whole stretch builds no new copy of any template (two
    /// minutes at most): the crates have settled, and the pools of bullets, impacts, enemies and
    /// remains have grown to the fight's busiest, so what follows is the steady state.
    /// </summary>
    public void FillCaps(float maxSeconds = 30f)
    {
        int frames = (int)(maxSeconds / GameHarness.FrameTime);
        for (int i = 0; i < frames && (i < 60 || Enemies < EnemyCap); i++)
        {
            Frame();
        }
        SetPeriods(RefillPeriod);
        Settle();
    }

    /// <summary>Fights on, stretch by stretch, until a whole stretch builds no new copy (see <see cref="FillCaps"/>), for 50 seconds at least.</summary>
    public void Settle()
    {
        for (int stretch = 1; stretch <= MaxWarmUpStretches; stretch++)
        {
            long built = CopiesBuilt;
            for (int i = 0; i < SteadyFrames; i++)
            {
                Frame();
            }
            WarmUpSeconds = stretch * SteadyFrames * GameHarness.FrameTime;
            if (CopiesBuilt == built && stretch >= MinWarmUpStretches)
            {
                break;
            }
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
