using System.Collections;
using Arena.Engine;
using Arena.Engine.Audio;
using Arena.Engine.UI;
using Arena.Game.Match;

namespace Arena.Game.Settings;

/// <summary>
/// Loads the settings file when the arena starts and applies it to the round (look speeds, arena
/// size, control opacity, left-handed layout, shot volumes); owns the music fades.
/// </summary>
public sealed class OptionsLoaderAndroid : Component
{
    private const int FadeSteps = 20;

    public AudioSource? backgroundSource;
    public AudioSource? gunShootSource;
    public AudioSource? akShootSource;
    public AudioSource? bazookShootSource;
    public Image? UIBG;
    public Image? UILeftBG;
    public Image? JoystickBG;
    public Image? JoystickLeftBG;
    public bool Left;
    public GameSettingsAndroid gameSettings = new();

    private SettingsFile File => new(Scene.Host.Files, Log);

    protected override void OnCreate()
    {
        gameSettings = new GameSettingsAndroid();
        File.LoadOrCreate(SaveSettings, LoadSettings);
        backgroundSource?.Volume = 0f;
        StartSequence(FadeIn(backgroundSource, 1f));
    }

    /// <summary>Writes the record in force to the settings file.</summary>
    public void SaveSettings() => File.Write(gameSettings);

    /// <summary>Reads the settings file into the record in force and applies it.</summary>
    public void LoadSettings()
    {
        gameSettings = File.Read(GameHost.QualityNames.Count) ?? gameSettings;
        Prefs.SetFloat(PrefKey.RotationXSpeed, gameSettings.rotationXValue / 10f);
        Prefs.SetFloat(PrefKey.RotationYSpeed, gameSettings.rotationYValue / 10f);
        Prefs.SetInt(PrefKey.MapScale, gameSettings.scale);
        SetAlpha(UIBG);
        SetAlpha(UILeftBG);
        SetAlpha(JoystickBG);
        SetAlpha(JoystickLeftBG);
        Left = gameSettings.leftBool;
        gunShootSource?.Volume = gameSettings.shootVolume;
        akShootSource?.Volume = gameSettings.shootVolume;
        bazookShootSource?.Volume = gameSettings.shootVolume;
    }

    /// <summary>Lowers the volume of <paramref name="source"/> by the stored music volume over <paramref name="seconds"/>; the caller starts it.</summary>
    public IEnumerator FadeOut(AudioSource? source, float seconds) => Fade(source, seconds, -1f);

    private IEnumerator FadeIn(AudioSource? source, float seconds) => Fade(source, seconds, 1f);

    // The step comes from the stored music volume, not from the source, so a fade that starts
    // during another one still moves by the same amount.
    private IEnumerator Fade(AudioSource? source, float seconds, float direction)
    {
        float stop_interval = seconds / FadeSteps;
        float vol_interval = gameSettings.backgroundVolume / FadeSteps;
        int i = 0;
        while (true)
        {
            source?.Volume += direction * vol_interval;
            yield return new WaitSeconds(stop_interval);
            i++;
            if (i >= FadeSteps)
            {
                yield break;
            }
        }
    }

    private void SetAlpha(Image? image) => image?.Color = image.Color.WithAlpha(gameSettings.alphaValue);
}
