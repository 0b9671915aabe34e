namespace Arena.Game.Menu;

/// <summary>The menu animator's bool parameters, in the order the menu's first frame writes them.</summary>
public static class MenuParam
{
    public const string Game = "Game";
    public const string Back = "Back";
    public const string InformationPhone = "InformationPhone";
    public const string InformationBackPhone = "InformationBackPhone";
    public const string InformationPC = "InformationPC";
    public const string InformationBackPC = "InformationBackPC";
    public const string OptionsPhone = "OptionsPhone";
    public const string OptionsBackPhone = "OptionsBackPhone";
    public const string OptionsPC = "OptionsPC";
    public const string OptionsBackPC = "OptionsBackPC";
    public const string Leaderboard = "Leaderboard";
    public const string LeaderboardBack = "LeaderboardBack";

    /// <summary>Each parameter with the value the first frame gives it.</summary>
    public static readonly (string Name, bool Value)[] FirstFrame =
    [
        (Game, false), (Back, true),
        (InformationPhone, false), (InformationBackPhone, false), (InformationPC, false), (InformationBackPC, false),
        (OptionsPhone, false), (OptionsBackPhone, false), (OptionsPC, false), (OptionsBackPC, false),
        (Leaderboard, false), (LeaderboardBack, false),
    ];
}
