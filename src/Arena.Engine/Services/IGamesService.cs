namespace Arena.Engine.Services;

/// <summary>
/// The online games-service client the game talks to: sign-in, achievements, leaderboards.
/// Every completion arrives on a later frame, on the main thread.
/// </summary>
public interface IGamesService
{
    /// <summary>Makes this the active client.</summary>
    void Activate();

    /// <summary>Switches the client's own debug logging on or off.</summary>
    bool DebugLogging { get; set; }

    bool IsSignedIn { get; }

    void SignIn(Action<bool> completion);

    void SignOut();

    /// <summary>Reports progress (0 to 100) towards an achievement.</summary>
    void ReportProgress(string achievementId, double progress, Action<bool> completion);

    /// <summary>Reports a score to a leaderboard.</summary>
    void ReportScore(long score, string leaderboardId, Action<bool> completion);

    void ShowAchievements();

    void ShowLeaderboards();

    /// <summary>
    /// Runs the completions that are due and keeps the client's own screens over
    /// <paramref name="scene"/>, the running one; the host calls it once per frame, before the
    /// game's components.
    /// </summary>
    void Pump(Scene? scene);
}

/// <summary>A client that is never signed in: every request completes with false on the next frame.</summary>
public sealed class OfflineGamesService : IGamesService
{
    private readonly List<Action> _due = [];
    private readonly List<Action> _running = [];

    public bool DebugLogging { get; set; }

    public bool IsSignedIn => false;

    public void Activate() { }

    public void SignIn(Action<bool> completion) => _due.Add(() => completion(false));

    public void SignOut() { }

    public void ReportProgress(string achievementId, double progress, Action<bool> completion) =>
        _due.Add(() => completion(false));

    public void ReportScore(long score, string leaderboardId, Action<bool> completion) =>
        _due.Add(() => completion(false));

    public void ShowAchievements() { }

    public void ShowLeaderboards() { }

    public void Pump(Scene? scene)
    {
        if (_due.Count == 0)
        {
            return;
        }
        _running.AddRange(_due);
        _due.Clear();
        foreach (var completion in _running)
        {
            completion();
        }
        _running.Clear();
    }
}
