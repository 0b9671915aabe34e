namespace Arena.Engine.Services.Local;

/// <summary>One achievement as the service shows it.</summary>
public sealed record AchievementInfo(string Id, string Name, string Description);

/// <summary>One leaderboard as the service shows it.</summary>
public sealed record LeaderboardInfo(string Id, string Name);

/// <summary>
/// What the game is set up with on the service: its achievements and leaderboards, in the order
/// the service's screens list them. Reports to any other identifier are refused.
/// </summary>
public sealed class GamesCatalogue
{
    private readonly Dictionary<string, AchievementInfo> _achievements = new(StringComparer.Ordinal);
    private readonly HashSet<string> _leaderboards = new(StringComparer.Ordinal);

    public GamesCatalogue(IReadOnlyList<AchievementInfo> achievements, IReadOnlyList<LeaderboardInfo> leaderboards)
    {
        Achievements = achievements;
        Leaderboards = leaderboards;
        foreach (var achievement in achievements)
        {
            if (!_achievements.TryAdd(achievement.Id, achievement))
            {
                throw new ArgumentException($"Two achievements share the identifier '{achievement.Id}'.", nameof(achievements));
            }
        }
        foreach (var board in leaderboards)
        {
            if (!_leaderboards.Add(board.Id))
            {
                throw new ArgumentException($"Two leaderboards share the identifier '{board.Id}'.", nameof(leaderboards));
            }
        }
    }

    public IReadOnlyList<AchievementInfo> Achievements { get; }

    public IReadOnlyList<LeaderboardInfo> Leaderboards { get; }

    public AchievementInfo? Achievement(string id) => _achievements.GetValueOrDefault(id);

    public bool HasLeaderboard(string id) => _leaderboards.Contains(id);
}
