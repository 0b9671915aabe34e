/*
 * Three paths lead to Die: TakeDamage, contact with a collider tagged Dead, and the per-frame
 * check, which catches health lowered directly through the public field. Each tests dead before
 * calling. OnStart resets the round's state and reads the nickname and map scale that Die later
 * passes on with the score. The controller's stop flag is shared: while it is set the update hides
 * the canvas and pad, and Die sets it to halt the round. Collaborators that were not found stay
 * null and their steps are skipped.
 */
using Arena.Engine;
using Arena.Engine.Physics;
using Arena.Engine.UI;
using Arena.Game.Content;
using Arena.Game.Events;
using Arena.Game.Match;
using Arena.Game.Scores;
using Arena.Game.Settings;
using Arena.Game.Weapons;

namespace Arena.Game.Player;

/// <summary>
/// The player's health and the end of the round. It shows the health and the nickname, keeps the
/// in-round controls hidden while paused, and at zero health runs <see cref="Die"/> exactly once:
/// the online report, the game-over panel, stopping the round and the local best-scores entry.
/// </summary>
public sealed class PlayerHealth : Component
{
    /// <summary>The name a round runs under when no nickname was typed.</summary>
    public const string DefaultNickname = "Test1234";

    public float health;
    public float maxHealth = 100f;
    public Label? nickname;
    public Label? nicknameAK;
    public Label? nicknameBazook;
    public Label? nicknameGO;
    public Label? healthText;
    public string Nickname = "";
    public int MapScale;
    public Image? healthImg;
    public Entity? gameOver;
    public Entity? gameCanvas;
    public Entity? Dpad;
    public Entity? DpadLeft;
    public Entity? Latarka;
    public GameController? gc;
    public RandomSpawn? rs;
    public PlayerControler? pc;
    public Gun2? g2;
    public AK47? ak47;
    public Bazooka? bazook;
    public GooglePlayManagerGame? googlePlay;
    public bool Connected;
    public OptionsLoaderAndroid? optionsAndroid;
    public LeaderboardUpdate2? LU2;
    public bool end;
    public bool dead;

    private RatioText _healthText = new();

    /// <summary>
    /// Looked up on each use, so a change of hand in the options applies at once; without options
    /// the right-hand Dpad is used.
    /// </summary>
    private Entity? Pad => optionsAndroid is { Left: true } ? DpadLeft : Dpad;

    protected override void OnCreate()
    {
        var controller = FindWithTag(Tag.GameController);
        googlePlay = controller?.GetComponent<GooglePlayManagerGame>();
        gc = controller?.GetComponent<GameController>();
        rs = controller?.GetComponent<RandomSpawn>();
        pc = FindComponentWithTag<PlayerControler>(Tag.Player);
        g2 = FindComponentWithTag<Gun2>(Tag.Gun);
        ak47 = FindComponentWithTag<AK47>(Tag.AK47);
        bazook = FindComponentWithTag<Bazooka>(Tag.Bazook);
    }

    protected override void OnStart()
    {
        end = false;
        dead = false;
        // Only a first reading; Die reads the connection again, as it can change during the round.
        Connected = googlePlay?.Connected ?? false;
        bool left = optionsAndroid?.Left ?? false;
        Dpad?.SetActive(!left);
        DpadLeft?.SetActive(left);
        health = maxHealth;
        Nickname = Prefs.GetString(PrefKey.Nickname);
        if (Nickname.Length == 0)
        {
            Nickname = DefaultNickname;
        }
        foreach (var label in (ReadOnlySpan<Label?>)[nickname, nicknameAK, nicknameBazook, nicknameGO])
        {
            if (label is not null)
            {
                label.Text = Nickname;
            }
        }
        gameCanvas?.SetActive(true);
        gameOver?.SetActive(false);
        // Fixed for the round here, so the score goes to the size that was selected when it
        // started.
        MapScale = Prefs.GetInt(PrefKey.MapScale);
        Check();
    }

    protected override void OnUpdate()
    {
        _healthText.Show(healthText, health, maxHealth);
        if (healthImg is not null)
        {
            healthImg.FillAmount = health / maxHealth;
        }
        // Only the upper end is cut back; health below zero is left as it is and counts as dead.
        if (health > maxHealth)
        {
            health = maxHealth;
        }
        if (health <= 0f)
        {
            if (!dead)
            {
                Die();
            }
            // Returning keeps the dead state on screen: with no controller the branch for a
            // running round below would bring back the canvas and hide the game-over panel.
            return;
        }
        // A missing controller counts as a running round.
        if (gc?.stop ?? false)
        {
            gameCanvas?.SetActive(false);
            Pad?.SetActive(false);
        }
        else
        {
            gameCanvas?.SetActive(true);
            gameOver?.SetActive(false);
            Pad?.SetActive(true);
        }
    }

    public void TakeDamage(float amount)
    {
        // Ends the round within the hit itself instead of waiting for the next update: 30 health
        // minus 50 gives -20 and calls Die. Later hits still subtract, but dead stops a second
        // ending.
        health -= amount;
        if (health <= 0f && !dead)
        {
            Die();
        }
    }

    protected override void OnTriggerContact(Collider other)
    {
        if (other.Entity.Tag != Tag.Dead)
        {
            return;
        }
        // Sets zero outright, so the contact kills whatever health was left.
        health = 0f;
        if (!dead)
        {
            Die();
        }
    }

    /// <summary>Shows the torch in the Halloween event only.</summary>
    public void Check() => Latarka?.SetActive(EventFlags.Read(Prefs) == EventFlags.Theme.Halloween);

    /// <summary>Ends the round.</summary>
    public void Die()
    {
        // Does not test dead itself, so callers must; a second run would submit the score again.
        end = true;
        Connected = googlePlay?.Connected ?? false;
        int points = gc?.points ?? 0;
        // Needs both a connection and the player's stored choice of 1; the local entry further
        // down is made either way.
        if (Connected && Prefs.GetInt(PrefKey.SendToGoogle) == 1)
        {
            ReportScore(points);
        }
        dead = true;
        gameCanvas?.SetActive(false);
        Pad?.SetActive(false);
        gameOver?.SetActive(true);
        Disable(rs);
        // The player controller has to stop along with the bazooka, because its update enables the
        // bazooka again whenever the launcher is selected.
        Disable(pc);
        Disable(g2);
        Disable(ak47);
        Disable(bazook);
        if (gc is not null)
        {
            // Other components watch this flag too; MouseCapture, for one, releases the pointer
            // once it is set.
            gc.stop = true;
        }
        LU2?.UpdateLeaderboard(points, Nickname, MapScale);
        Log.Debug("DIED");
    }

    private void ReportScore(int points)
    {
        // Any size other than small or medium goes to the 100x100 board.
        var (board, text) = MapScale switch
        {
            ArenaSize.Small => (GPGSIds.leaderboard_30x30_map, "Points 30x30 Leaderboard update success: "),
            ArenaSize.Medium => (GPGSIds.leaderboard_60x60_map, "Points 60x60 Leaderboard update success: "),
            _ => (GPGSIds.leaderboard_100x100_map, "Points 100x100 Leaderboard update success: "),
        };
        // Copied to a local so the callback holds only the log and the text, not this component,
        // when the result arrives.
        var log = Log;
        Scene.Host.Games.ReportScore(points, board, success => log.Debug(text + success));
    }

    private static void Disable(Component? component)
    {
        if (component is not null)
        {
            component.Enabled = false;
        }
    }
}
