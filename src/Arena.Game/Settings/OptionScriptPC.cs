using Arena.Engine;
using Arena.Engine.Audio;
using Arena.Engine.UI;

namespace Arena.Game.Settings;

/// <summary>
/// The desktop counterpart of <see cref="OptionScriptAndroid"/>: it carries the desktop settings'
/// widgets, but the menu disables it and none of its operations does anything. The desktop's real
/// display options are <see cref="DisplayOptions"/>.
/// </summary>
public sealed class OptionScriptPC : Component
{
    public Slider? backgroundVolumeSlider;
    public Slider? shootVolumeSlider;
    public Dropdown? mapScaleSettings;
    public Toggle? fullscreenToggle;
    public Toggle? eventsToggle;
    public Dropdown? resolutionDropdown;
    public Dropdown? textureQualityDropdown;
    public Dropdown? antialiasingDropdown;
    public Dropdown? vSyncDropdown;
    public int scaleIndex;
    public AudioSource? backgroundSource;
    public AudioSource? shootSource;
    public Entity? YJS;
    public Entity? DYWTSD;
    public Entity? YJSSD;
    public Label? backgroundVolume;
    public Label? shootVolume;
    public List<(int Width, int Height)> resolutions = [];
    public GameSettingsPC gameSettings = new();

    public void OnBackgroundVolumeChange() { }

    public void OnShootVolumeChange() { }

    public void OnFullscreenToggle() { }

    public void OnEventsToggle() { }

    public void OnResolutionChange() { }

    public void OnTextureQualityChange() { }

    public void OnAntialiasingChange() { }

    public void OnVSyncChange() { }

    public void OnMapScaleChange(int scaleIndex2) { }

    public void SaveSettings() { }

    public void LoadSettings() { }

    public void Apply() { }

    public void OK_S() { }

    public void Deafult() { }

    public void No_DE() { }

    public void Yes_DE() { }

    public void OK_DE() { }

    public void RefreshEditorProjectWindow() { }
}
