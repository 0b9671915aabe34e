using Arena.Engine;
using Arena.Engine.Rendering;
using Arena.Engine.UI;
using Arena.Game.Content;

namespace Arena.Game.Settings;

/// <summary>
/// The desktop's display group on the settings screen: full screen, vertical sync and the
/// resolution scale of the 3D view. A change applies at once and is saved in the display file
/// (not in the settings file, whose format stays as it is); F11 and Alt+Enter show up here too.
/// </summary>
public sealed class DisplayOptions : Component
{
    /// <summary>The resolution scale moves in steps of 5 %.</summary>
    public const float ScaleStep = 0.05f;

    public Toggle? fullscreenToggle;
    public Toggle? vSyncToggle;
    public Slider? resolutionSlider;
    public Label? resolutionText;

    private readonly PercentText _percent = new();

    private DisplaySettings Display => Scene.Host.Display;

    protected override void OnEnable()
    {
        resolutionSlider?.MinValue = DisplaySettings.MinResolutionScale;
        resolutionSlider?.MaxValue = DisplaySettings.MaxResolutionScale;
        ShowSettings();
        fullscreenToggle?.OnValueChanged = on => Change(() => Display.Fullscreen = on);
        vSyncToggle?.OnValueChanged = on => Change(() => Display.VerticalSync = on);
        resolutionSlider?.OnValueChanged = value =>
        {
            float scale = Snap(value);
            if (scale != Display.ResolutionScale)
            {
                Change(() => Display.ResolutionScale = scale);
            }
        };
    }

    protected override void OnUpdate()
    {
        ShowSettings();
        _percent.Show(resolutionText, Display.ResolutionScale);
    }

    private void ShowSettings()
    {
        fullscreenToggle?.SetIsOnWithoutNotify(Display.Fullscreen);
        vSyncToggle?.SetIsOnWithoutNotify(Display.VerticalSync);
        resolutionSlider?.SetValueWithoutNotify(Display.ResolutionScale);
    }

    private void Change(Action change)
    {
        change();
        Scene.Host.SaveDisplay();
    }

    private static float Snap(float value) =>
        Math.Clamp(MathF.Round(value / ScaleStep) * ScaleStep, DisplaySettings.MinResolutionScale, DisplaySettings.MaxResolutionScale);
}
