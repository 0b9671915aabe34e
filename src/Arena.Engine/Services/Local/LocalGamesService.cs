using Arena.Engine.Diagnostics;
using Arena.Engine.Storage;
using Arena.Engine.Time;

namespace Arena.Engine.Services.Local;

/// <summary>
/// A games service that lives on this machine: one local profile (made by its first sign-in),
/// one-step achievements with the time of their first unlock, and leaderboards that keep every
/// score submitted, with its time and the player's nickname, all in <see cref="FileName"/> in the
/// data folder, and its own screens drawn over the game.
/// <para>
/// Everything the game calls runs on the main thread and returns at once. The writes go to the
/// service's own thread (<see cref="ServiceWriter"/>); completions wait in a list and run at the
/// start of a later frame, from <see cref="Pump"/>. A report of an achievement that is already
/// unlocked touches neither the disk nor the heap, so a report repeated every frame costs nothing.
/// A database that cannot be used never stops the game: a damaged one is moved aside (never
/// deleted) and a new one made; one that is locked or cannot be written leaves the service
/// unavailable for the session, so every sign-in and report completes with false.
/// </para>
/// </summary>
public sealed class LocalGamesService : IGamesService, IDisposable
{
    /// <summary>The database file in the data folder.</summary>
    public const string FileName = "games.db";

    /// <summary>Added to the name of a damaged database when it is moved aside.</summary>
    public const string DamagedSuffix = ".corrupt";

    private readonly Log _log;
    private readonly IClock _clock;
    private readonly GamesCatalogue _catalogue;
    private readonly Func<string> _playerName;
    private readonly StoredProfile _stored = new();
    private readonly ServiceWriter? _writer;
    private readonly ServiceScreens _screens;
    private readonly HashSet<string> _unlocking = new(StringComparer.Ordinal);
    private readonly List<(string Achievement, long Ticket)> _waitingForUnlock = [];
    private readonly HashSet<string> _refusedIds = new(StringComparer.Ordinal);
    private readonly List<JobOutcome> _outcomes = [];

    // Every completion waits here, in the order of the calls, until its outcome is known; they run
    // in that order, so the log reads like the calls. The first one's number is _firstTicket.
    private readonly List<Ticket> _tickets = [];
    private long _firstTicket;
    private bool _writeFailing;
    private bool _disposed;

    /// <param name="dataFolder">Where <see cref="FileName"/> lives.</param>
    /// <param name="catalogue">The game's achievements and leaderboards.</param>
    /// <param name="playerName">The nickname a submitted score is kept under; asked on the main thread at each submission.</param>
    public LocalGamesService(string dataFolder, Log log, IClock clock, GamesCatalogue catalogue, Func<string> playerName)
    {
        _log = log;
        _clock = clock;
        _catalogue = catalogue;
        _playerName = playerName;
        DatabasePath = Path.Combine(dataFolder, FileName);
        _screens = new ServiceScreens(catalogue, _stored.Unlocks);
        if (Open() is { } database)
        {
            _writer = new ServiceWriter(database, catalogue.Leaderboards);
        }
    }

    /// <summary>The database file, whether or not it could be used.</summary>
    public string DatabasePath { get; }

    /// <summary>False when the database could not be used: nothing can be signed in to or saved this session.</summary>
    public bool IsAvailable => _writer is not null;

    public bool DebugLogging { get; set; }

    public bool IsSignedIn { get; private set; }

    /// <summary>Each unlocked achievement with the time of its first unlock.</summary>
    public IReadOnlyDictionary<string, DateTime> Unlocks => _stored.Unlocks;

    /// <summary>The service screen that is open: the achievements, the leaderboards, or none.</summary>
    public ServiceScreen OpenScreen => _screens.Open switch
    {
        AchievementsScreen => ServiceScreen.Achievements,
        LeaderboardsScreen => ServiceScreen.Leaderboards,
        _ => ServiceScreen.None,
    };

    /// <summary>The achievements whose "Achievement unlocked" notes are on screen (top first) or waiting for a place.</summary>
    public IEnumerable<AchievementInfo> Toasts => _screens.Toasts.Notes;

    public void Activate() => Debug("activated");

    /// <summary>Signs in to the local profile, making it the first time; the completion follows on a later frame.</summary>
    public void SignIn(Action<bool> completion)
    {
        if (_writer is null)
        {
            Debug("sign-in failed: the service is unavailable");
            Due(completion, false);
            return;
        }
        _writer.Enqueue(new ServiceJob(JobKind.SignIn, Wait(completion), _clock.Now));
    }

    public void SignOut()
    {
        if (IsSignedIn)
        {
            Debug("signed out");
        }
        IsSignedIn = false;
        _screens.Close();
    }

    /// <summary>
    /// Unlocks the achievement when <paramref name="progress"/> reaches 100 (they are all one-step);
    /// a report of an achievement already unlocked succeeds and changes nothing. Less than 100 is
    /// accepted and leaves it as it is.
    /// </summary>
    public void ReportProgress(string achievementId, double progress, Action<bool> completion)
    {
        if (!Accepts(achievementId, _catalogue.Achievement(achievementId) is not null, "achievement") || !(progress >= 0.0))
        {
            Due(completion, false);
            return;
        }
        if (progress < 100.0 || _stored.Unlocks.ContainsKey(achievementId))
        {
            Due(completion, true);
            return;
        }
        if (!_unlocking.Add(achievementId))
        {
            // Already on its way to the disk: this report shares that write's outcome.
            _waitingForUnlock.Add((achievementId, Wait(completion)));
            return;
        }
        _writer!.Enqueue(new ServiceJob(JobKind.Unlock, Wait(completion), _clock.Now, achievementId));
    }

    /// <summary>Keeps the score on the board with the time and the player's nickname of now.</summary>
    public void ReportScore(long score, string leaderboardId, Action<bool> completion)
    {
        if (!Accepts(leaderboardId, _catalogue.HasLeaderboard(leaderboardId), "leaderboard"))
        {
            Due(completion, false);
            return;
        }
        _writer!.Enqueue(new ServiceJob(JobKind.Score, Wait(completion), _clock.Now, leaderboardId, score, _playerName()));
    }

    public void ShowAchievements()
    {
        if (!IsSignedIn)
        {
            Debug("the achievements screen needs a signed-in player");
            return;
        }
        _screens.ShowAchievements();
    }

    public void ShowLeaderboards()
    {
        if (!IsSignedIn)
        {
            Debug("the leaderboards screen needs a signed-in player");
            return;
        }
        string player = _playerName();
        _screens.ShowLeaderboards(player);
        _writer!.Enqueue(new ServiceJob(JobKind.ReadBoards, -1, _clock.Now, Nickname: player));
    }

    /// <summary>
    /// Runs the completions that are due (those of reports made before this frame whose outcome is
    /// known) and keeps the service's screens over <paramref name="scene"/>.
    /// </summary>
    public void Pump(Scene? scene)
    {
        _writer?.TakeOutcomes(_outcomes);
        foreach (var outcome in _outcomes)
        {
            Apply(outcome);
        }
        _outcomes.Clear();
        // Completions asked for while these run wait for the next frame.
        long end = _firstTicket + _tickets.Count;
        int done = 0;
        while (done < _tickets.Count && _firstTicket + done < end && _tickets[done].Known)
        {
            var ticket = _tickets[done++];
            ticket.Completion(ticket.Success);
        }
        _tickets.RemoveRange(0, done);
        _firstTicket += done;
        _screens.Update(scene);
    }

    /// <summary>
    /// Blocks until every write asked for so far is done, so that its completion runs at the next
    /// <see cref="Pump"/>. Tests and benchmarks call it to make the frame an outcome lands on certain.
    /// </summary>
    public void WaitUntilIdle() => _writer?.WaitUntilIdle();

    /// <summary>Finishes the writes already asked for and closes the database. Completions still due are dropped.</summary>
    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }
        _disposed = true;
        _writer?.Dispose();
    }

    private void Apply(in JobOutcome outcome)
    {
        var job = outcome.Job;
        if (!outcome.Success)
        {
            ReportWriteFailure(outcome.Error);
        }
        else if (_writeFailing)
        {
            _writeFailing = false;
            _log.Debug($"Games service: saving to {DatabasePath} works again");
        }
        switch (job.Kind)
        {
            case JobKind.SignIn:
                if (outcome.Success)
                {
                    IsSignedIn = true;
                    Debug(outcome.First ? "signed in; made a new local profile" : "signed in to the local profile");
                }
                break;
            case JobKind.Unlock:
                Unlocked(job.Id, outcome);
                break;
            case JobKind.Score:
                if (outcome.Success && DebugLogging)
                {
                    Debug($"score {job.Score} kept on {job.Id} for {job.Nickname}");
                }
                break;
            case JobKind.ReadBoards:
                if (outcome.Boards is { } boards)
                {
                    _screens.BoardsRead(boards);
                }
                return;
        }
        Settle(job.Ticket, outcome.Success);
    }

    private void Unlocked(string achievement, in JobOutcome outcome)
    {
        _unlocking.Remove(achievement);
        if (outcome.Success)
        {
            _stored.Unlocks[achievement] = outcome.UnlockedAt;
            if (outcome.First && DebugLogging)
            {
                Debug($"unlocked {achievement}");
            }
            _screens.Unlocked(_catalogue.Achievement(achievement)!, outcome.First);
        }
        for (int i = _waitingForUnlock.Count - 1; i >= 0; i--)
        {
            if (_waitingForUnlock[i].Achievement == achievement)
            {
                Settle(_waitingForUnlock[i].Ticket, outcome.Success);
                _waitingForUnlock.RemoveAt(i);
            }
        }
    }

    /// <summary>Whether a report may go ahead: signed in, service available, an identifier the game was set up with.</summary>
    private bool Accepts(string id, bool known, string kind)
    {
        if (!IsSignedIn || _writer is null)
        {
            return false;
        }
        if (!known && _refusedIds.Add(id))
        {
            _log.Debug($"Games service: this game has no {kind} '{id}'; its reports are refused");
        }
        return known;
    }

    /// <summary>A completion whose outcome is known now; it runs at the next <see cref="Pump"/>, after those asked for before it.</summary>
    private void Due(Action<bool> completion, bool success) => _tickets.Add(new Ticket(completion, Known: true, success));

    /// <summary>A completion that waits for its write; returns its number for <see cref="Settle"/>.</summary>
    private long Wait(Action<bool> completion)
    {
        _tickets.Add(new Ticket(completion, Known: false, Success: false));
        return _firstTicket + _tickets.Count - 1;
    }

    private void Settle(long ticket, bool success)
    {
        if (ticket < 0)
        {
            return;
        }
        int index = (int)(ticket - _firstTicket);
        _tickets[index] = _tickets[index] with { Known = true, Success = success };
    }

    private void ReportWriteFailure(string error)
    {
        if (_writeFailing)
        {
            return;
        }
        _writeFailing = true;
        _log.Debug($"Games service: could not save to {DatabasePath} ({error}); the report completes with False");
    }

    private void Debug(string what)
    {
        if (DebugLogging)
        {
            _log.Debug("Games service: " + what);
        }
    }

    private GamesDatabase? Open()
    {
        string folder = Path.GetDirectoryName(DatabasePath)!;
        try
        {
            Directory.CreateDirectory(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            LogUnavailable($"cannot create the data folder {folder} ({e.Message})");
            return null;
        }
        var failure = GamesDatabase.TryOpen(DatabasePath, _stored, out var database, out string reason);
        if (failure == OpenFailure.Damaged)
        {
            string? aside = SqliteFile.MoveAside(DatabasePath, DamagedSuffix);
            if (aside is null)
            {
                LogUnavailable($"{DatabasePath} is damaged ({reason}) and could not be moved aside");
                return null;
            }
            _log.Debug($"Games service: {DatabasePath} is damaged ({reason}); moved it to {aside} and starting a new profile");
            failure = GamesDatabase.TryOpen(DatabasePath, _stored, out database, out reason);
        }
        switch (failure)
        {
            case OpenFailure.None:
                return database;
            case OpenFailure.InUse:
                LogUnavailable($"{DatabasePath} is locked by another program ({reason})");
                return null;
            default:
                LogUnavailable($"cannot use {DatabasePath} ({reason})");
                return null;
        }
    }

    private void LogUnavailable(string why) =>
        _log.Debug($"Games service: {why}; signing in is not possible this session");
}

internal readonly record struct Ticket(Action<bool> Completion, bool Known, bool Success);

/// <summary>Which of its own screens the service shows.</summary>
public enum ServiceScreen
{
    None,
    Achievements,
    Leaderboards,
}
