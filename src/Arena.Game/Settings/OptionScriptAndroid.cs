/*
 * Keeps one settings record between the widgets and the settings file. Widget handlers write each
 * change into the record, Apply writes the record to the file, and LoadSettings carries the file's
 * values out to the widgets, sounds, preference store and quality level. Volume and quality
 * changes take effect at once, while look speeds, arena size and the two online switches reach the
 * preference store only through LoadSettings. Two dialogs drive this: Apply followed by OK_S, and
 * Deafult followed by No_DE, or by Yes_DE and then OK_DE.
 */
using System.Globalization;
using Arena.Engine;
using Arena.Engine.Audio;
using Arena.Engine.UI;
using Arena.Game.Content;
using Arena.Game.Match;

namespace Arena.Game.Settings;

/// <summary>
/// The settings screen: shows the settings file on sliders, dropdowns and toggles, previews the
/// two volumes while their handles are held, saves on Apply and restores the defaults on request.
/// Every load also puts the look speeds, arena size, events and online-score keys into the
/// preference store and sets the graphics quality level.
/// </summary>
public sealed class OptionScriptAndroid : Component
{
    /// <summary>
    /// PreviewSounds compares these two names with the entity under the pointer, so renaming a
    /// slider handle without changing its constant keeps that preview silent.
    /// </summary>
    public const string BackgroundHandle = "BG Handle";
    public const string ShootHandle = "Shoot Handle";
    public const string NotSavedText = "The settings could not be saved; the file on disk is unchanged.";

    public Slider? backgroundVolumeSlider;
    public Slider? shootVolumeSlider;
    public Slider? rotationXSlider;
    public Slider? rotationYSlider;
    public Slider? alphaSlider;
    public Dropdown? mapScaleSettings;
    public Dropdown? qualitySettings;
    public Toggle? leftToggle;
    public Toggle? eventsToggle;
    public Toggle? sendToGoogleToggle;
    public int qualityIndex;
    public int scaleIndex;
    public AudioSource? backgroundSource;
    public AudioSource? shootSource;
    public Entity? YJS;
    public Entity? DYWTSD;
    public Entity? YJSSD;
    public Label? backgroundVolume;
    public Label? shootVolume;
    public Label? XPower;
    public Label? YPower;
    public Label? Alpha;
    public GameSettingsAndroid gameSettings = new();

    /// <summary>The saved notice's message: it says so when the file could not be written.</summary>
    public Label? savedMessage;

    /// <summary>
    /// One entry for each percentage label, picked by the fixed index in OnUpdate (0 to 4); a sixth
    /// slider needs a sixth entry.
    /// </summary>
    private readonly PercentText[] _percents = [new(), new(), new(), new(), new()];
    /// <summary>
    /// The notice's own wording, copied from the label by Apply before it is first overwritten;
    /// empty means not copied yet.
    /// </summary>
    private string _savedText = "";

    private SettingsFile File => new(Scene.Host.Files, Log);

    protected override void OnEnable()
    {
        YJS?.SetActive(false);
        DYWTSD?.SetActive(false);
        YJSSD?.SetActive(false);
        // Starting from a new record drops edits that were never applied, and leaves the
        // construction values in force if the load finds nothing to read.
        gameSettings = new GameSettingsAndroid();
        backgroundVolumeSlider?.OnValueChanged = _ => OnBackgroundVolumeChange();
        shootVolumeSlider?.OnValueChanged = _ => OnShootVolumeChange();
        rotationXSlider?.OnValueChanged = _ => OnRotationXChange();
        rotationYSlider?.OnValueChanged = _ => OnRotationYChange();
        alphaSlider?.OnValueChanged = _ => OnAlphaValueChange();
        leftToggle?.OnValueChanged = _ => OnLeftToggle();
        eventsToggle?.OnValueChanged = _ => OnEventsToggle();
        sendToGoogleToggle?.OnValueChanged = _ => OnSendToGoogleToggle();
        CheckFile();
    }

    protected override void OnStart() => CheckFile();

    protected override void OnUpdate()
    {
        ShowPercent(0, backgroundVolume, backgroundVolumeSlider);
        ShowPercent(1, shootVolume, shootVolumeSlider);
        ShowPercent(2, XPower, rotationXSlider);
        ShowPercent(3, YPower, rotationYSlider);
        ShowPercent(4, Alpha, alphaSlider);
        PreviewSounds();
    }

    private void ShowPercent(int index, Label? label, Slider? slider)
    {
        if (slider is not null)
        {
            _percents[index].Show(label, slider.Value);
        }
    }

    // Each preview sound plays only while the handle of its own slider is held.
    private void PreviewSounds()
    {
        if (!Input.GetMouseButton(0))
        {
            Mute(backgroundSource, true);
            Mute(shootSource, true);
            return;
        }
        // There is no default case: while the button stays down over anything else, both sounds
        // keep their state. A drag that slips off the handle therefore goes on playing until
        // release, and a press elsewhere starts nothing.
        switch (Scene.Ui.EntityAt(Input.MousePosition)?.Name)
        {
            case BackgroundHandle:
                Mute(backgroundSource, false);
                Mute(shootSource, true);
                break;
            case ShootHandle:
                Mute(shootSource, false);
                Mute(backgroundSource, true);
                break;
        }
    }

    private static void Mute(AudioSource? source, bool mute) => source?.Mute = mute;

    /// <summary>
    /// SaveSettings writes whatever gameSettings holds at that moment, so the record must be set up
    /// before this call.
    /// </summary>
    private void CheckFile() => File.LoadOrCreate(SaveSettings, LoadSettings);

    public void SaveSettings() => Save();

    // False when the data folder refused the file (SettingsFile has logged why).
    private bool Save() => File.Write(gameSettings);

    public void LoadSettings()
    {
        // A null result keeps the record already in memory, and the rest of the method applies
        // that one instead.
        gameSettings = File.Read(GameHost.QualityNames.Count) ?? gameSettings;
        var s = gameSettings;
        Log.Debug(string.Join(",", s.rotationXValue.ToString(CultureInfo.InvariantCulture),
            s.rotationYValue.ToString(CultureInfo.InvariantCulture), s.leftBool.ToString(), s.events.ToString()));
        backgroundVolumeSlider?.Value = s.backgroundVolume;
        backgroundSource?.Volume = s.backgroundVolume;
        shootVolumeSlider?.Value = s.shootVolume;
        shootSource?.Volume = s.shootVolume;
        rotationXSlider?.Value = s.rotationXValue;
        rotationYSlider?.Value = s.rotationYValue;
        alphaSlider?.Value = s.alphaValue;
        // The store takes a tenth of the slider value: the default 0.6 is stored as 0.06.
        // OptionsLoaderAndroid uses the same division, so change both together.
        Prefs.SetFloat(PrefKey.RotationXSpeed, s.rotationXValue / 10f);
        Prefs.SetFloat(PrefKey.RotationYSpeed, s.rotationYValue / 10f);
        scaleIndex = s.scale;
        mapScaleSettings?.Value = scaleIndex;
        Prefs.SetInt(PrefKey.MapScale, scaleIndex);
        qualityIndex = s.quality;
        Scene.Host.QualityLevel = qualityIndex;
        qualitySettings?.Value = qualityIndex;
        leftToggle?.IsOn = s.leftBool;
        eventsToggle?.IsOn = s.events;
        sendToGoogleToggle?.IsOn = s.stg;
        Prefs.SetInt(PrefKey.Events, s.events ? 1 : 0);
        Prefs.SetInt(PrefKey.SendToGoogle, s.stg ? 1 : 0);
    }

    public void OnBackgroundVolumeChange()
    {
        // Without a slider the record keeps its value, so a widget left unset never resets a
        // setting; the other handlers follow the same rule.
        gameSettings.backgroundVolume = backgroundVolumeSlider?.Value ?? gameSettings.backgroundVolume;
        backgroundSource?.Volume = gameSettings.backgroundVolume;
    }

    public void OnShootVolumeChange()
    {
        gameSettings.shootVolume = shootVolumeSlider?.Value ?? gameSettings.shootVolume;
        shootSource?.Volume = gameSettings.shootVolume;
    }

    public void OnRotationXChange() => gameSettings.rotationXValue = rotationXSlider?.Value ?? gameSettings.rotationXValue;

    public void OnRotationYChange() => gameSettings.rotationYValue = rotationYSlider?.Value ?? gameSettings.rotationYValue;

    public void OnAlphaValueChange() => gameSettings.alphaValue = alphaSlider?.Value ?? gameSettings.alphaValue;

    /// <summary>
    /// Changes the record alone; scaleIndex and the stored arena size follow at the next
    /// LoadSettings.
    /// </summary>
    public void OnMapScaleChange(int scaleIndex2) => gameSettings.scale = scaleIndex2;

    /// <summary>
    /// Applies the level at once as a preview, but it lasts beyond the next load only if Apply has
    /// saved it.
    /// </summary>
    public void OnQualityChange(int qualityIndex2)
    {
        Scene.Host.QualityLevel = qualityIndex2;
        gameSettings.quality = qualityIndex2;
    }

    public void OnLeftToggle() => gameSettings.leftBool = leftToggle?.IsOn ?? gameSettings.leftBool;

    public void OnEventsToggle()
    {
        gameSettings.events = eventsToggle?.IsOn ?? gameSettings.events;
        Log.Debug($"{eventsToggle?.IsOn} {gameSettings.events}");
    }

    public void OnSendToGoogleToggle()
    {
        gameSettings.stg = sendToGoogleToggle?.IsOn ?? gameSettings.stg;
        Log.Debug($"{sendToGoogleToggle?.IsOn} {gameSettings.stg}");
    }

    /// <summary>Saves the record on screen and shows the saved notice (which says so when saving failed).</summary>
    public void Apply()
    {
        bool saved = Save();
        if (savedMessage is not null)
        {
            // Copying once keeps the failure text from being taken for the normal wording, so a
            // successful save after a failed one shows the right message again.
            if (_savedText.Length == 0)
            {
                _savedText = savedMessage.Text;
            }
            savedMessage.Text = saved ? _savedText : NotSavedText;
        }
        YJS?.SetActive(true);
    }

    /// <summary>
    /// The reload is what puts the applied values into the preference store, as Apply only writes
    /// the file.
    /// </summary>
    public void OK_S()
    {
        YJS?.SetActive(false);
        LoadSettings();
    }

    public void Deafult() => DYWTSD?.SetActive(true);

    public void No_DE() => DYWTSD?.SetActive(false);

    /// <summary>
    /// Only the file is touched here; the record and the widgets keep their old values until OK_DE.
    /// </summary>
    public void Yes_DE()
    {
        try
        {
            Scene.Host.Files.Delete(File.Path);
        }
        catch (IOException e)
        {
            Log.Debug($"Settings file not deleted: {e.Message}");
        }
        DYWTSD?.SetActive(false);
        YJSSD?.SetActive(true);
    }

    public void OK_DE()
    {
        YJSSD?.SetActive(false);
        // The defaults are the record's construction values.
        gameSettings = new GameSettingsAndroid();
        // With the file gone, the record just created is what SaveSettings would write, and
        // loading then resets the widgets and preferences.
        CheckFile();
    }
}
