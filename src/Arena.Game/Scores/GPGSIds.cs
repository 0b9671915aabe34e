namespace Arena.Game.Scores;

/// <summary>
/// The games service's identifiers of the game's achievements and leaderboards. The values belong
/// to the deployment; these are the ones the local service is set up with.
/// </summary>
public static class GPGSIds
{
    public const string achievement_welcome = "achievement_welcome";
    public const string achievement_first_game = "achievement_first_game";
    public const string achievement_30x30_tested = "achievement_30x30_tested";
    public const string achievement_60x60_tested = "achievement_60x60_tested";
    public const string achievement_100x100_tested = "achievement_100x100_tested";
    public const string achievement_test1234 = "achievement_test1234";
    public const string achievement_easter = "achievement_easter";
    public const string achievement_christmas = "achievement_christmas";
    public const string achievement_halloween = "achievement_halloween";
    public const string achievement_pacifist = "achievement_pacifist";
    public const string achievement_25_30x30 = "achievement_25_30x30";
    public const string achievement_50_30x30 = "achievement_50_30x30";
    public const string achievement_100_30x30 = "achievement_100_30x30";
    public const string achievement_150_30x30 = "achievement_150_30x30";
    public const string achievement_25_60x60 = "achievement_25_60x60";
    public const string achievement_50_60x60 = "achievement_50_60x60";
    public const string achievement_100_60x60 = "achievement_100_60x60";
    public const string achievement_150_60x60 = "achievement_150_60x60";
    public const string achievement_25_100x100 = "achievement_25_100x100";
    public const string achievement_50_100x100 = "achievement_50_100x100";
    public const string achievement_100_100x100 = "achievement_100_100x100";
    public const string achievement_150_100x100 = "achievement_150_100x100";
    public const string leaderboard_30x30_map = "leaderboard_30x30_map";
    public const string leaderboard_60x60_map = "leaderboard_60x60_map";
    public const string leaderboard_100x100_map = "leaderboard_100x100_map";
}
