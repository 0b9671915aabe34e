using Microsoft.Data.Sqlite;

namespace Arena.Engine.Services.Local;

internal enum JobKind
{
    SignIn,
    Unlock,
    Score,
    ReadBoards,
}

/// <summary>
/// One piece of work for the writer thread, as the main thread asked for it; <paramref name="Ticket"/>
/// is the place of its completion in the service's queue of completions, or -1 for none.
/// </summary>
internal readonly record struct ServiceJob(JobKind Kind, long Ticket, DateTime At, string Id = "", long Score = 0, string Nickname = "");

/// <summary>What came of a job: whether it was saved, and what the main thread needs to know of it.</summary>
internal readonly record struct JobOutcome(
    ServiceJob Job, bool Success, string Error = "", bool First = false, DateTime UnlockedAt = default, BoardPage[]? Boards = null);

/// <summary>
/// The service's own thread: it takes the jobs the main thread queued, runs all that are waiting
/// in one transaction and queues their outcomes for the main thread. The game's frame only ever
/// copies a small struct into a list under a lock, so it never waits for the disk; a job's
/// outcome is queued only once its transaction is committed, so a completion that says "saved"
/// means that a kill of the program can no longer lose it.
/// </summary>
internal sealed class ServiceWriter : IDisposable
{
    private const int BoardRows = 100;

    private readonly GamesDatabase _database;
    private readonly IReadOnlyList<LeaderboardInfo> _boards;
    // A monitor rather than a Lock: the threads wait on it for each other.
    private readonly object _gate = new();
    private readonly Thread _thread;
    private List<ServiceJob> _queued = [];
    private List<ServiceJob> _batch = [];
    private readonly List<JobOutcome> _outcomes = [];
    private readonly List<JobOutcome> _batchOutcomes = [];
    private int _unfinished;
    private bool _stopping;

    public ServiceWriter(GamesDatabase database, IReadOnlyList<LeaderboardInfo> boards)
    {
        _database = database;
        _boards = boards;
        _thread = new Thread(Run) { Name = "Games service writer", IsBackground = true };
        _thread.Start();
    }

    /// <summary>Queues a job; its outcome shows up in <see cref="TakeOutcomes"/> once it is done.</summary>
    public void Enqueue(in ServiceJob job)
    {
        lock (_gate)
        {
            _queued.Add(job);
            _unfinished++;
            Monitor.PulseAll(_gate);
        }
    }

    /// <summary>Moves the outcomes finished so far into <paramref name="into"/>.</summary>
    public void TakeOutcomes(List<JobOutcome> into)
    {
        lock (_gate)
        {
            if (_outcomes.Count == 0)
            {
                return;
            }
            into.AddRange(_outcomes);
            _outcomes.Clear();
        }
    }

    /// <summary>Blocks until every job queued so far has its outcome waiting.</summary>
    public void WaitUntilIdle()
    {
        lock (_gate)
        {
            while (_unfinished > 0)
            {
                Monitor.Wait(_gate);
            }
        }
    }

    /// <summary>Finishes the jobs already queued, stops the thread and closes the database.</summary>
    public void Dispose()
    {
        lock (_gate)
        {
            _stopping = true;
            Monitor.PulseAll(_gate);
        }
        _thread.Join();
        _database.Dispose();
    }

    private void Run()
    {
        while (true)
        {
            lock (_gate)
            {
                while (_queued.Count == 0 && !_stopping)
                {
                    Monitor.Wait(_gate);
                }
                if (_queued.Count == 0)
                {
                    return;
                }
                (_queued, _batch) = (_batch, _queued);
            }
            RunBatch();
            lock (_gate)
            {
                _outcomes.AddRange(_batchOutcomes);
                _unfinished -= _batch.Count;
                _batch.Clear();
                Monitor.PulseAll(_gate);
            }
            _batchOutcomes.Clear();
        }
    }

    // One transaction for everything that queued up meanwhile; if it fails, each job again on its
    // own, so that one bad write does not take the others down with it.
    private void RunBatch()
    {
        try
        {
            _database.Begin();
            foreach (var job in _batch)
            {
                _batchOutcomes.Add(Perform(job));
            }
            _database.Commit();
            return;
        }
        catch (SqliteException)
        {
            _database.Rollback();
            _batchOutcomes.Clear();
        }
        foreach (var job in _batch)
        {
            try
            {
                _database.Begin();
                var outcome = Perform(job);
                _database.Commit();
                _batchOutcomes.Add(outcome);
            }
            catch (SqliteException e)
            {
                _database.Rollback();
                _batchOutcomes.Add(new JobOutcome(job, Success: false, Error: e.Message));
            }
        }
    }

    private JobOutcome Perform(in ServiceJob job)
    {
        switch (job.Kind)
        {
            case JobKind.SignIn:
                return new JobOutcome(job, Success: true, First: _database.CreateProfile(job.At));
            case JobKind.Unlock:
                var at = _database.Unlock(job.Id, job.At, out bool first);
                return new JobOutcome(job, Success: true, First: first, UnlockedAt: at);
            case JobKind.Score:
                _database.AddScore(job.Id, job.Score, job.Nickname, job.At);
                return new JobOutcome(job, Success: true);
            default:
                var pages = new BoardPage[_boards.Count];
                for (int i = 0; i < pages.Length; i++)
                {
                    pages[i] = _database.ReadBoard(_boards[i].Id, job.Nickname, BoardRows);
                }
                return new JobOutcome(job, Success: true, Boards: pages);
        }
    }
}
