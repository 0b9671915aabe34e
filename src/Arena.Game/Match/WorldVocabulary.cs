/*
 * Holds the strings and numbers by which components refer to shared things without knowing each
 * other: entity tags, preference keys, the indices stored under two of those keys, animator
 * parameters and button tints. One side writes or labels with a constant and another looks it up,
 * so a changed value must also change wherever the same text or number is kept outside the code,
 * such as in saved preferences.
 */
namespace Arena.Game.Match;

/// <summary>The tags that label the game's entities. Compared case-sensitively as whole strings.</summary>
public static class Tag
{
    public const string GameController = "GameController";
    public const string Player = "Player";
    public const string Gun = "Gun";
    public const string AK47 = "AK47";
    public const string Bazook = "Bazook";
    public const string Plane = "Plane";
    public const string Box = "Box";
    public const string AmmoBox = "AmmoBox";
    public const string HealthBox = "HealthBox";
    public const string WeaponCrate = "WeaponCrate";
    public const string Enemy = "Enemy";
    /// <summary>
    /// A search for Enemy does not find this tag or SpeedEnemy, so RandomSpawnFirst's enemy cap
    /// counts plain enemies only. Code that means all three kinds goes through IsEnemy.
    /// </summary>
    public const string BigEnemy = "BigEnemy";
    public const string SpeedEnemy = "SpeedEnemy";
    public const string Bullet = "Bullet";
    public const string Dead = "Dead";
    public const string Deadly = "Deadly";
    public const string Avoid = "Avoid";

    /// <summary>Any of the three enemy kinds.</summary>
    public static bool IsEnemy(string tag) => tag is Enemy or BigEnemy or SpeedEnemy;
}

/// <summary>The preference store's keys.</summary>
public static class PrefKey
{
    public const string MapScale = "MapScale";
    public const string Weapon = "Weapon";
    /// <summary>
    /// The menu reports a seasonal achievement only when this is 1 and the season's own key is 1
    /// too.
    /// </summary>
    public const string Events = "Events";
    public const string Easter = "Easter";
    public const string Christmas = "Christmas";
    public const string Halloween = "Halloween";
    public const string SendToGoogle = "SendToGoogle";
    public const string RotationXSpeed = "RotationXSpeed";
    public const string RotationYSpeed = "RotationYSpeed";
    public const string Nickname = "Nickname";
    /// <summary>
    /// Raised by one and saved on each call of Menu.Play.
    /// </summary>
    public const string Played = "Played";
}

/// <summary>The arena size index stored under "MapScale".</summary>
public static class ArenaSize
{
    /// <summary>
    /// These numbers are what gets stored, so renumbering them would change the meaning of saved
    /// choices.
    /// </summary>
    public const int Small = 0;
    public const int Medium = 1;
    public const int Large = 2;

    /// <summary>
    /// A stored number may be anything; 3 or -1 gives false.
    /// </summary>
    public static bool IsValid(int index) => index is Small or Medium or Large;
}

/// <summary>The weapon index stored under "Weapon".</summary>
public static class WeaponIndex
{
    public const int Pistol = 0;
    public const int Rifle = 1;
    public const int Launcher = 2;
}

/// <summary>Animator parameters that several components set.</summary>
public static class AnimParam
{
    /// <summary>
    /// RestartMenu sets this to true and Over, Restart and Menu to false before it loads a scene.
    /// </summary>
    public const string Fade = "Fade";
    public const string Over = "Over";
    public const string Restart = "Restart";
    public const string Menu = "Menu";
    public const string Move = "Move";
    public const string Ground = "Ground";
    public const string Sprint = "Sprint";
    public const string Weapon = "Weapon";
    public const string Shoot = "Shoot";
}

/// <summary>The fire buttons' tints.</summary>
public static class FireButtonColors
{
    /// <summary>
    /// Differs from NotReady in the first three components only; both have 158 as the fourth.
    /// </summary>
    public static readonly Engine.Color Ready = new(255, 255, 255, 158);
    public static readonly Engine.Color NotReady = new(121, 0, 0, 158);
}
