using Arena.Engine.Services;

namespace Arena.TestKit;

/// <summary>
/// A games-service client for tests: signed in or not as the test says, every call written to
/// <see cref="Calls"/> in order, and completions delivered on the next pump with <see cref="Succeeds"/>.
/// </summary>
public sealed class RecordingGamesService : IGamesService
{
    private readonly List<Action> _due = [];

    public List<string> Calls { get; } = [];

    public bool SignedIn { get; set; }

    public bool Succeeds { get; set; } = true;

    /// <summary>The achievements reported so far, in order.</summary>
    public IEnumerable<string> Achievements =>
        Calls.Where(c => c.StartsWith("progress ", StringComparison.Ordinal)).Select(c => c.Split(' ')[1]);

    public bool DebugLogging
    {
        get;
        set
        {
            field = value;
            Calls.Add($"debug {value}");
        }
    }

    public bool IsSignedIn => SignedIn;

    public void Activate() => Calls.Add("activate");

    public void SignIn(Action<bool> completion)
    {
        Calls.Add("sign in");
        _due.Add(() =>
        {
            SignedIn |= Succeeds;
            completion(Succeeds);
        });
    }

    public void SignOut()
    {
        Calls.Add("sign out");
        SignedIn = false;
    }

    public void ReportProgress(string achievementId, double progress, Action<bool> completion)
    {
        Calls.Add($"progress {achievementId} {progress}");
        _due.Add(() => completion(Succeeds));
    }

    public void ReportScore(long score, string leaderboardId, Action<bool> completion)
    {
        Calls.Add($"score {leaderboardId} {score}");
        _due.Add(() => completion(Succeeds));
    }

    public void ShowAchievements() => Calls.Add("show achievements");

    public void ShowLeaderboards() => Calls.Add("show leaderboards");

    public void Pump(Arena.Engine.Scene? scene)
    {
        var due = _due.ToList();
        _due.Clear();
        foreach (var completion in due)
        {
            completion();
        }
    }
}
