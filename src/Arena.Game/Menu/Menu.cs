/*
 * Drives the main menu through public methods that set animator flags and show or hide panels.
 * Starting a game takes two calls in order: Play counts the game and sets off the animation, then
 * Play2 reports achievements, saves the nickname and loads the arena. A panel takes three: one
 * opens it, its Off method swaps the flags so that the closing animation can run, and its Back
 * method hides it. The connection state is refreshed every frame and decides whether Play2 reports
 * anything.
 */
using System.Globalization;
using Arena.Engine;
using Arena.Engine.Animation;
using Arena.Engine.Audio;
using Arena.Engine.Rendering;
using Arena.Engine.UI;
using Arena.Game.Match;
using Arena.Game.Scores;
using Arena.Game.Settings;

namespace Arena.Game.Menu;

/// <summary>
/// The main menu: the nickname, play and exit, and the information, settings and score panels,
/// which open and close through the animator's parameters. Play runs the start animation; its
/// end (<see cref="Play2"/>) reports the start-of-game achievements, stores the nickname and
/// loads the arena.
/// </summary>
public sealed class Menu : Component
{
    /// <summary>Longer names are stored as typed, but no screen has room to show them whole.</summary>
    public const int ShownNicknameLength = 40;

    public TextField? nicknameField;
    public ParticleEffect? impactEffect;
    public Entity? informationPC;
    public Entity? informationPhone;
    public Entity? optionsPC;
    public Entity? optionsPhone;
    public Entity? leaderboard;
    public OptionScriptPC? optionsScriptPC;
    public OptionScriptAndroid? optionsScriptAndroid;
    public GooglePlayGamesManager? googlePlay;
    public AudioSource? backgroundSource;
    public AudioSource? shootSource;
    public Animator? animator;

    /// <summary>The name of the scene Play loads, the arena.</summary>
    public new string Scene = "";
    /// <summary>
    /// Loaded from the preferences in OnStart and written back by Play, so OnStart has to run first
    /// or the stored count would be overwritten from zero.
    /// </summary>
    public int played;
    /// <summary>
    /// A copy of the games manager's state, false when there is no manager.
    /// </summary>
    public bool Connected;

    protected override void OnCreate()
    {
        // The phone variant of the options is the one in use: Options and Information also open
        // the phone panels.
        optionsScriptAndroid?.Enabled = true;
        optionsScriptPC?.Enabled = false;
    }

    protected override void OnStart()
    {
        played = Prefs.GetInt(PrefKey.Played);
        // The panels may be active in the scene as it loads; hiding them here means that only Open
        // brings one up.
        foreach (var panel in (ReadOnlySpan<Entity?>)[informationPC, informationPhone, optionsPC, optionsPhone, leaderboard])
        {
            panel?.SetActive(false);
        }
        impactEffect?.Stop();
        foreach (var (name, value) in MenuParam.FirstFrame)
        {
            animator?.SetBool(name, value);
        }
        Connected = googlePlay?.Connected ?? false;
    }

    protected override void OnUpdate() => Connected = googlePlay?.Connected ?? false;

    public void Play()
    {
        played++;
        // Saved before the animation runs, so the game counts even if Play2 is never reached.
        Prefs.SetInt(PrefKey.Played, played);
        impactEffect?.Play();
        animator?.SetBool(MenuParam.Back, false);
        animator?.SetBool(MenuParam.Game, true);
        // Logs the value read back from the store, not the field.
        Log.Debug(Prefs.GetInt(PrefKey.Played).ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>The end of the start animation: achievements, the nickname, then the arena.</summary>
    public void Play2()
    {
        // A missing field counts as an empty name, which ReportStartOfGame treats as a case of its
        // own.
        string nickname = nicknameField?.Text ?? "";
        if (Connected)
        {
            ReportStartOfGame(nickname);
        }
        impactEffect?.Stop();
        // Only logs. A name of 41 characters, or one with a control character, is still stored
        // unchanged below.
        if (nickname.Length > ShownNicknameLength || nickname.Any(char.IsControl))
        {
            Log.Debug($"Nickname stored as typed ({nickname.Length} characters{(nickname.Any(char.IsControl) ? ", some of them control characters" : "")}); the screens shorten it to fit");
        }
        Prefs.SetString(PrefKey.Nickname, nickname);
        // Scene is the string field here and hides the component's own scene, so the host is
        // reached through Entity.
        Entity.Scene.Host.Scenes.Load(Scene);
    }

    private void ReportStartOfGame(string nickname)
    {
        // Play has already raised the count, so a first game arrives here with 1.
        if (played >= 1)
        {
            Report(GPGSIds.achievement_first_game, "First Game: ");
        }
        // A stored value other than the three sizes reports no size achievement.
        switch (Prefs.GetInt(PrefKey.MapScale))
        {
            case ArenaSize.Small:
                Report(GPGSIds.achievement_30x30_tested, "30x30 Tested: ");
                break;
            case ArenaSize.Medium:
                Report(GPGSIds.achievement_60x60_tested, "60x60 Tested: ");
                break;
            case ArenaSize.Large:
                Report(GPGSIds.achievement_100x100_tested, "100x100 Tested: ");
                break;
        }
        if (nickname.Length == 0)
        {
            Report(GPGSIds.achievement_test1234, "Your Test Number Is 1234: ");
        }
        // The master switch for the seasons: with Events 1, Easter 1 and Christmas 0 only Easter
        // is reported; with Events 0 none is, whatever the others hold.
        bool events = Prefs.GetInt(PrefKey.Events) == 1;
        if (events && Prefs.GetInt(PrefKey.Easter) == 1)
        {
            Report(GPGSIds.achievement_easter, "It Is Easter Time: ");
        }
        if (events && Prefs.GetInt(PrefKey.Christmas) == 1)
        {
            Report(GPGSIds.achievement_christmas, "It Is Christmas Time: ");
        }
        if (events && Prefs.GetInt(PrefKey.Halloween) == 1)
        {
            Report(GPGSIds.achievement_halloween, "It Is Halloween Time: ");
        }
    }

    private void Report(string achievement, string text)
    {
        // The callback captures this local and the text rather than the menu itself, which is
        // about to be replaced by the arena.
        var log = Log;
        // Reports the achievement as complete in one step; the outcome is only logged, and Play2
        // goes on without waiting for it.
        Entity.Scene.Host.Games.ReportProgress(achievement, 100.0, success => log.Debug(text + success));
    }

    /// <summary>An animation of the menu ends: the menu's entrance is over.</summary>
    public void Stop() => animator?.SetBool(MenuParam.Back, false);

    /// <summary>
    /// Quits through the host, without saving the nickname typed so far.
    /// </summary>
    public void Exit() => Entity.Scene.Host.Quit();

    public void Information() => Open(informationPhone, MenuParam.InformationPhone, MenuParam.InformationBackPhone);

    public void AnimInformationOff() => StartClosing(MenuParam.InformationPhone, MenuParam.InformationBackPhone);

    public void BackInformation() => Close(informationPhone, MenuParam.InformationBackPhone);

    public void Options() => Open(optionsPhone, MenuParam.OptionsPhone, MenuParam.OptionsBackPhone);

    public void AnimOptionsOff() => StartClosing(MenuParam.OptionsPhone, MenuParam.OptionsBackPhone);

    public void BackOptions() => Close(optionsPhone, MenuParam.OptionsBackPhone);

    public void Leaderboard() => Open(leaderboard, MenuParam.Leaderboard, MenuParam.LeaderboardBack);

    public void AnimLeaderboardOff() => StartClosing(MenuParam.Leaderboard, MenuParam.LeaderboardBack);

    public void BackLeaderboard() => Close(leaderboard, MenuParam.LeaderboardBack);

    /// <summary>
    /// Clears the closing flag as well, so a panel reopened while it was still closing does not
    /// keep both flags set.
    /// </summary>
    private void Open(Entity? panel, string opening, string closing)
    {
        panel?.SetActive(true);
        animator?.SetBool(opening, true);
        animator?.SetBool(closing, false);
    }

    /// <summary>
    /// Leaves the panel active, since it has to stay visible while it animates out; Close hides it
    /// afterwards.
    /// </summary>
    private void StartClosing(string opening, string closing)
    {
        animator?.SetBool(opening, false);
        animator?.SetBool(closing, true);
    }

    /// <summary>
    /// Drops the closing flag too, which leaves both of the panel's flags false and ready for the
    /// next Open.
    /// </summary>
    private void Close(Entity? panel, string closing)
    {
        panel?.SetActive(false);
        animator?.SetBool(closing, false);
    }
}
