/*
 * Keeps the round's score and pause state where the other match components can reach them.
 * OnCreate finds the spawner, the player and the weapons by tag, and OnStart puts flags, panels
 * and score in their opening state. After that OnUpdate refreshes the score labels and turns the
 * Cancel button into Pause or Resume, the pair that OpenClosePause also toggles. Enemies and
 * pickups add straight to points, from which RandomSpawn works out the level, while Enemy holds
 * still and restarts its shot timer as long as stop is raised.
 */
using Arena.Engine;
using Arena.Engine.Animation;
using Arena.Engine.Audio;
using Arena.Engine.Input;
using Arena.Engine.UI;
using Arena.Game.Player;
using Arena.Game.Settings;
using Arena.Game.Weapons;

namespace Arena.Game.Match;

/// <summary>
/// Holds the round's score and stop flag, shows the score, pauses and resumes the round, and
/// starts the fade-out towards a restart or the menu. Pausing leaves the clock running: it
/// disables what would act and raises <see cref="stop"/> for the rest to watch.
/// </summary>
public sealed class GameController : Component
{
    /// <summary>
    /// Written from outside by Enemy, PickUp and DebugPoints, with no event raised: ShowScore and
    /// RandomSpawn notice a change by reading it every frame.
    /// </summary>
    public int points;
    public Label? countText;
    public Label? countTextGO;
    public Entity? pause;
    public Entity? fadeGO;
    public Entity? fadeP;
    public Animator? animator;
    public Animator? player;
    public AudioSource? backgroundSource;
    public RandomSpawn? rs;
    public PlayerControler? pc;
    public PlayerHealth? ph;
    public Gun2? g2;
    public AK47? ak47;
    public Bazooka? bazook;
    public OptionsLoaderAndroid? optionsLoaderAndroid;
    public OptionsLoaderPC? optionsLoaderPC;
    public bool stop;

    /// <summary>
    /// Starts at -1, which a fresh score of 0 does not equal, so the first frame writes "Score: 0"
    /// to the labels.
    /// </summary>
    private int _scoreShown = -1;

    /// <summary>
    /// The panel's active state is the pause flag for both toggles; with no panel assigned the
    /// round reads as not paused.
    /// </summary>
    private bool Paused => pause?.ActiveSelf ?? false;

    protected override void OnCreate()
    {
        optionsLoaderPC?.Enabled = false;
        optionsLoaderAndroid?.Enabled = true;
        rs = FindComponentWithTag<RandomSpawn>(Tag.GameController);
        pc = FindComponentWithTag<PlayerControler>(Tag.Player);
        ph = FindComponentWithTag<PlayerHealth>(Tag.Player);
        g2 = FindComponentWithTag<Gun2>(Tag.Gun);
        ak47 = FindComponentWithTag<AK47>(Tag.AK47);
        bazook = FindComponentWithTag<Bazooka>(Tag.Bazook);
    }

    protected override void OnStart()
    {
        stop = false;
        animator?.SetBool(AnimParam.Fade, true);
        animator?.SetBool(AnimParam.Over, false);
        animator?.SetBool(AnimParam.Restart, false);
        animator?.SetBool(AnimParam.Menu, false);
        fadeGO?.SetActive(false);
        fadeP?.SetActive(false);
        pause?.SetActive(false);
        points = 0;
        animator?.SetBool(AnimParam.Fade, false);
    }

    protected override void OnUpdate()
    {
        animator?.SetBool(AnimParam.Fade, false);
        ShowScore();
        // With no PlayerHealth found the player counts as alive, so Cancel still works.
        bool alive = !(ph?.dead ?? false);
        if (Input.GetButtonDown(InputNames.Cancel) && alive)
        {
            if (Paused)
            {
                Resume();
            }
            else
            {
                Pause();
            }
        }
    }

    /// <summary>The pause control: pauses a running round, resumes a paused one (also after death).</summary>
    public void OpenClosePause()
    {
        if (Paused)
        {
            Resume();
        }
        else
        {
            Pause();
        }
    }

    /// <summary>Starts the fade-out that ends in a fresh round.</summary>
    public void Restart()
    {
        // Over starts the exit and the other two flags say where it leads. The one not chosen is
        // cleared, so Restart and Menu are never both set, even when one is called after the
        // other.
        animator?.SetBool(AnimParam.Over, true);
        animator?.SetBool(AnimParam.Restart, true);
        animator?.SetBool(AnimParam.Menu, false);
        FadeOutMusic(2f);
    }

    /// <summary>Starts the fade-out that ends in the menu.</summary>
    public void Menu()
    {
        animator?.SetBool(AnimParam.Over, true);
        animator?.SetBool(AnimParam.Menu, true);
        animator?.SetBool(AnimParam.Restart, false);
        FadeOutMusic(1f);
    }

    /// <summary>
    /// What is switched off here must be switched on again in Resume, or it stays dead after the
    /// first pause.
    /// </summary>
    private void Pause()
    {
        stop = true;
        backgroundSource?.Pause();
        pause?.SetActive(true);
        rs?.Enabled = false;
        pc?.Enabled = false;
        g2?.Enabled = false;
        ak47?.Enabled = false;
        bazook?.Enabled = false;
        // With the controls off, the animator gets a resting state by hand: on the ground, neither
        // moving nor sprinting.
        player?.SetBool(AnimParam.Move, false);
        player?.SetBool(AnimParam.Ground, true);
        player?.SetBool(AnimParam.Sprint, false);
    }

    private void Resume()
    {
        stop = false;
        backgroundSource?.UnPause();
        pause?.SetActive(false);
        rs?.Enabled = true;
        pc?.Enabled = true;
        // Pause switched off all three weapons, but only the one stored in the preferences comes
        // back, so the player never resumes with two live. A stored value that matches no case
        // leaves all three off.
        switch (Prefs.GetInt(PrefKey.Weapon))
        {
            case WeaponIndex.Pistol:
                EnableWeapon(pistol: true, rifle: false, launcher: false);
                break;
            case WeaponIndex.Rifle:
                EnableWeapon(pistol: false, rifle: true, launcher: false);
                break;
            case WeaponIndex.Launcher:
                EnableWeapon(pistol: false, rifle: false, launcher: true);
                break;
        }
    }

    private void EnableWeapon(bool pistol, bool rifle, bool launcher)
    {
        g2?.Enabled = pistol;
        ak47?.Enabled = rifle;
        bazook?.Enabled = launcher;
    }

    private void FadeOutMusic(float seconds)
    {
        // The options loader supplies the fade as a sequence; without a loader no fade is started.
        if (optionsLoaderAndroid is not null)
        {
            StartSequence(optionsLoaderAndroid.FadeOut(backgroundSource, seconds));
        }
    }

    // Written in place only when the score changes: no frame makes garbage for it.
    private void ShowScore()
    {
        if (_scoreShown == points)
        {
            return;
        }
        _scoreShown = points;
        countText?.SetText($"Score: {points}");
        countTextGO?.SetText($"Score: {points}");
    }
}
