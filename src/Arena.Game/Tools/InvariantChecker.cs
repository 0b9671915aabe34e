using Arena.Engine;
using Arena.Engine.Storage;
using Arena.Game.Match;
using Arena.Game.Player;
using Arena.Game.Scores;

namespace Arena.Game.Tools;

/// <summary>
/// Watches a soak frame by frame for states the rules never allow: a score that falls, more crates
/// or enemies of a kind than the spawner's cap, health above its maximum, a round that enters the
/// best-scores tables other than once at its one death, a table out of order or whose count
/// disagrees with its rows. The first broken rule is logged as one line starting "Invariant broken:"
/// and kept in <see cref="Broken"/>, so the run can stop and fail on it. On the practice range
/// (nothing drops in, nothing is scored: its player has no score writer) the crates and targets
/// are the range's own and no table may change, so only the score and health rules apply there.
/// </summary>
public sealed class InvariantChecker
{
    private static readonly ScoreTable[] Tables = [ScoreTable.Small, ScoreTable.Medium, ScoreTable.Large];

    private readonly int[] _countsAtStart = new int[Tables.Length];
    private readonly int[] _countsSeen = new int[Tables.Length];
    private readonly List<Entity> _found = [];
    private Scene? _scene;
    private long _frame;
    private int _rounds;
    private int _lastPoints;
    private bool _wasDead;

    /// <summary>The first broken rule, or null while every rule holds.</summary>
    public string? Broken { get; private set; }

    /// <summary>Checks the state <paramref name="host"/> ended its last frame in; call it after every frame.</summary>
    public void Check(GameHost host)
    {
        _frame++;
        if (Broken is not null || host.ActiveScene is not { } scene)
        {
            return;
        }
        if (!ReferenceEquals(scene, _scene))
        {
            BeginRound(scene, host.Prefs);
        }
        var controller = scene.FindWithTag(Tag.GameController);
        var health = scene.FindWithTag(Tag.Player)?.GetComponent<PlayerHealth>();
        bool scored = health?.LU2 is not null;
        if (controller?.GetComponent<GameController>() is { } match)
        {
            CheckScore(match);
        }
        if (scored && controller?.GetComponent<RandomSpawn>() is { } spawner)
        {
            CheckCaps(scene, spawner);
        }
        if (health is not null)
        {
            CheckHealth(health);
            CheckTables(host.Prefs, health.dead && scored);
        }
        if (Broken is not null)
        {
            // An error: a failed soak says why on the terminal without --verbose.
            host.Log.Error($"Invariant broken: {Broken} (frame {_frame}, round {_rounds})");
        }
    }

    private void BeginRound(Scene scene, IPreferenceStore prefs)
    {
        _scene = scene;
        _rounds++;
        _lastPoints = 0;
        _wasDead = false;
        for (int i = 0; i < Tables.Length; i++)
        {
            _countsAtStart[i] = _countsSeen[i] = prefs.GetInt(Tables[i].CountKey);
            Fail(TableFault(prefs, Tables[i]));
        }
    }

    private void CheckScore(GameController match)
    {
        if (match.points < _lastPoints)
        {
            Fail($"the score fell from {_lastPoints} to {match.points}");
        }
        _lastPoints = match.points;
    }

    private void CheckCaps(Scene scene, RandomSpawn spawner)
    {
        CheckCap(scene, Tag.Box, spawner.maxBoxes);
        CheckCap(scene, Tag.AmmoBox, spawner.maxAmmoBoxes);
        CheckCap(scene, Tag.HealthBox, spawner.maxHealthBoxes);
        CheckCap(scene, Tag.WeaponCrate, spawner.maxWeaponBoxes);
        CheckCap(scene, Tag.Enemy, spawner.maxEnemies);
        CheckCap(scene, Tag.BigEnemy, spawner.maxBigEnemies);
        CheckCap(scene, Tag.SpeedEnemy, spawner.maxSpeedEnemies);
    }

    private void CheckCap(Scene scene, string tag, int cap)
    {
        scene.FindAllWithTag(tag, _found);
        if (_found.Count > cap)
        {
            Fail($"{_found.Count} entities tagged \"{tag}\" in the arena, above the cap of {cap}");
        }
    }

    private void CheckHealth(PlayerHealth health)
    {
        if (float.IsNaN(health.health))
        {
            Fail("the player's health is not a number");
        }
        if (health.health > health.maxHealth)
        {
            Fail($"the player's health is {health.health}, above its maximum of {health.maxHealth}");
        }
        if (_wasDead && !health.dead)
        {
            Fail("the player came back to life within a round");
        }
        _wasDead = health.dead;
    }

    /// <summary>A round adds one row, in the frame its player dies (<paramref name="rowDue"/>), and none otherwise.</summary>
    private void CheckTables(IPreferenceStore prefs, bool rowDue)
    {
        int added = 0;
        for (int i = 0; i < Tables.Length; i++)
        {
            int count = prefs.GetInt(Tables[i].CountKey);
            added += count - _countsAtStart[i];
            if (count != _countsSeen[i])
            {
                _countsSeen[i] = count;
                Fail(TableFault(prefs, Tables[i]));
            }
        }
        int expected = rowDue ? 1 : 0;
        if (added != expected)
        {
            string due = expected == 1 ? "one was due, at its player's death" : "none was due";
            Fail($"this round added {added} row(s) to the score tables where {due}");
        }
    }

    /// <summary>
    /// What is wrong with the stored table, or null. The scan stops at the first missing row, so a
    /// count far above the stored rows costs no more than the rows themselves.
    /// </summary>
    private static string? TableFault(IPreferenceStore prefs, ScoreTable table)
    {
        int count = prefs.GetInt(table.CountKey);
        int previous = int.MaxValue;
        for (int row = 1; row <= count; row++)
        {
            if (!prefs.HasKey(table.NameKey(row)) || !prefs.HasKey(table.ScoreKey(row)))
            {
                return $"\"{table.CountKey}\" is {count} but row {row} is not stored";
            }
            int score = prefs.GetInt(table.ScoreKey(row));
            if (score > previous)
            {
                return $"\"{table.ScoreKey(row)}\" = {score} stands below a lower score ({previous})";
            }
            previous = score;
        }
        int next = Math.Max(count, 0) + 1;
        if (prefs.HasKey(table.NameKey(next)) || prefs.HasKey(table.ScoreKey(next)))
        {
            return $"\"{table.CountKey}\" is {count} but row {next} is stored too";
        }
        return null;
    }

    private void Fail(string? fault) => Broken ??= fault;
}
