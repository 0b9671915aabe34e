using Arena.Engine.Diagnostics;
using Arena.Engine.Services.Local;
using Arena.Engine.Storage;
using Arena.Engine.Time;
using Arena.Game.Match;
using Arena.Game.Player;
using Arena.Game.Scores;

namespace Arena.Game.Content;

/// <summary>
/// The game as the games service knows it: the names and descriptions of its achievements and
/// leaderboards that the service's screens show, addressed by the identifiers in force.
/// </summary>
public static class ServiceCatalogue
{
    /// <summary>The local games service in <paramref name="dataFolder"/>, set up with this game.</summary>
    public static LocalGamesService LocalService(string dataFolder, Log log, IClock clock, IPreferenceStore prefs) =>
        new(dataFolder, log, clock, Build(), () => PlayerName(prefs));

    /// <summary>The nickname the next round runs under, as the player's health component picks it.</summary>
    public static string PlayerName(IPreferenceStore prefs) =>
        prefs.GetString(PrefKey.Nickname) is { Length: > 0 } nickname ? nickname : PlayerHealth.DefaultNickname;

    /// <summary>Every achievement and leaderboard, in the order the service's screens list them.</summary>
    public static GamesCatalogue Build() => new(
        [
            new(GPGSIds.achievement_welcome, "Shooter Welcome", "Open the menu while signed in."),
            new(GPGSIds.achievement_first_game, "First Game", "Start your first game."),
            new(GPGSIds.achievement_30x30_tested, "30x30 Tested", "Start a game on the 30\u00D730 arena."),
            new(GPGSIds.achievement_60x60_tested, "60x60 Tested", "Start a game on the 60\u00D760 arena."),
            new(GPGSIds.achievement_100x100_tested, "100x100 Tested", "Start a game on the 100\u00D7100 arena."),
            new(GPGSIds.achievement_test1234, "Your Test Number Is 1234", "Start a game without typing a nickname."),
            new(GPGSIds.achievement_easter, "It Is Easter Time", "Start a game during the Easter event."),
            new(GPGSIds.achievement_christmas, "It Is Christmas Time", "Start a game during the Christmas event."),
            new(GPGSIds.achievement_halloween, "It Is Halloween Time", "Start a game during the Halloween event."),
            new(GPGSIds.achievement_pacifist, "The World With You Is Better", "End a round with 75 points or more without firing a shot."),
            .. Scores(ArenaSizeName(ArenaSize.Small), GPGSIds.achievement_25_30x30, GPGSIds.achievement_50_30x30, GPGSIds.achievement_100_30x30, GPGSIds.achievement_150_30x30),
            .. Scores(ArenaSizeName(ArenaSize.Medium), GPGSIds.achievement_25_60x60, GPGSIds.achievement_50_60x60, GPGSIds.achievement_100_60x60, GPGSIds.achievement_150_60x60),
            .. Scores(ArenaSizeName(ArenaSize.Large), GPGSIds.achievement_25_100x100, GPGSIds.achievement_50_100x100, GPGSIds.achievement_100_100x100, GPGSIds.achievement_150_100x100),
        ],
        [
            new(GPGSIds.leaderboard_30x30_map, ArenaSizeName(ArenaSize.Small) + " arena"),
            new(GPGSIds.leaderboard_60x60_map, ArenaSizeName(ArenaSize.Medium) + " arena"),
            new(GPGSIds.leaderboard_100x100_map, ArenaSizeName(ArenaSize.Large) + " arena"),
        ]);

    private static IEnumerable<AchievementInfo> Scores(string size, params string[] ids) =>
        ids.Select((id, i) => (id, points: GooglePlayManagerGame.Thresholds[i]))
            .Select(a => new AchievementInfo(a.id, $"{a.points} Points on {size}", $"End a round on the {size} arena with {a.points} points or more."));

    private static string ArenaSizeName(int mapScale) => mapScale switch
    {
        ArenaSize.Small => "30\u00D730",
        ArenaSize.Medium => "60\u00D760",
        _ => "100\u00D7100",
    };
}
