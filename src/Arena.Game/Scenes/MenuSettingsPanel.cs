/*
 * Builds the settings panel and wires it to two components on its root: OptionScriptAndroid for
 * sound, look and game settings, and DisplayOptions for this computer's display. Both are added
 * before the widgets they receive, since buttons and dropdowns take their methods as callbacks. No
 * starting values are set here; the code only creates the controls and hands them over. SliderRow
 * and Caption keep the spacing of the rows uniform.
 */
using System.Numerics;
using Arena.Engine;
using Arena.Engine.Audio;
using Arena.Engine.UI;
using Arena.Game.Content;
using Arena.Game.Settings;

namespace Arena.Game.Scenes;

/// <summary>The settings panel and the two components that drive it.</summary>
public sealed record MenuSettingsParts(MenuPanel Panel, OptionScriptAndroid Options, DisplayOptions Display, Button Apply, Button Defaults);

/// <summary>
/// Builds the settings panel in three columns: sound and look (five sliders with their
/// percentages, the two volume handles previewing their sounds), the game (arena size, graphics
/// quality, left hand, seasonal events, online scores) and this computer's display, with Apply
/// and Defaults below and the three dialogs of saving and restoring over it.
/// </summary>
public static class MenuSettingsPanel
{
    /// <summary>
    /// Holds a caption of 30 and a slider that ends 66 below the caption's top, leaving 10 before
    /// the next row.
    /// </summary>
    private const float RowHeight = 76f;

    public static MenuSettingsParts Build(Entity canvas, Action back, AudioSource music, AudioSource shot)
    {
        var panel = MenuPanels.Panel(canvas, "Options Phone", "Settings", new Vector2(1180, 640), back);
        var options = panel.Root.AddComponent<OptionScriptAndroid>();
        // The caller's own sources, not copies, so muting or unmuting them here affects what the
        // menu plays.
        options.backgroundSource = music;
        options.shootSource = shot;
        var box = panel.Box;

        // The columns start at 36, 428 and 790 with widths 360, 330 and 354, which leaves gaps of
        // 32 and a right margin of 36 in the box of 1180. They end at 534, just above the bottom
        // buttons, whose tops are at 550.
        var sound = Ui.Group(box, "Sound Column", UiPlace.At(UiPlace.TopLeft, 36, -104, 360, 430));
        // The two volume rows below take their handle names from OptionScriptAndroid's constants,
        // so the slider and the component share one name; a literal in their place could drift
        // from it.
        MenuPanels.Heading(sound, "Sound Heading", UiPlace.At(UiPlace.TopLeft, 0, 0, 360, 34), "Sound and look");
        (options.backgroundVolumeSlider, options.backgroundVolume) = SliderRow(sound, "Music Volume", 0, "Music volume", OptionScriptAndroid.BackgroundHandle);
        (options.shootVolumeSlider, options.shootVolume) = SliderRow(sound, "Shot Volume", 1, "Shot volume", OptionScriptAndroid.ShootHandle);
        (options.rotationXSlider, options.XPower) = SliderRow(sound, "Look Up Down", 2, "Look up and down", "Look Up Down Handle");
        (options.rotationYSlider, options.YPower) = SliderRow(sound, "Look Left Right", 3, "Look left and right", "Look Left Right Handle");
        (options.alphaSlider, options.Alpha) = SliderRow(sound, "Control Opacity", 4, "Control opacity", "Control Opacity Handle");

        var game = Ui.Group(box, "Game Column", UiPlace.At(UiPlace.TopLeft, 428, -104, 330, 430));
        MenuPanels.Heading(game, "Game Heading", UiPlace.At(UiPlace.TopLeft, 0, 0, 330, 34), "Game");
        Caption(game, "Arena Size Caption", -44, "Arena size");
        options.mapScaleSettings = Ui.Dropdown(game, "Arena Size", UiPlace.At(UiPlace.TopLeft, 0, -78, 300, 50), ArenaSizeText.Names);
        // Attached after the dropdown is made, so nothing during its creation can reach the
        // handler.
        options.mapScaleSettings.OnValueChanged = options.OnMapScaleChange;
        Caption(game, "Quality Caption", -142, "Graphics quality");
        options.qualitySettings = Ui.Dropdown(game, "Quality", UiPlace.At(UiPlace.TopLeft, 0, -176, 300, 50), GameHost.QualityNames);
        options.qualitySettings.OnValueChanged = options.OnQualityChange;
        // Unlike the dropdowns, the three toggles get no callback here; the component only
        // receives references to them.
        options.leftToggle = Ui.Toggle(game, "Left Handed", UiPlace.At(UiPlace.TopLeft, 0, -252, 330, 44), "Left-handed controls");
        options.eventsToggle = Ui.Toggle(game, "Events", UiPlace.At(UiPlace.TopLeft, 0, -304, 330, 44), "Seasonal events");
        options.sendToGoogleToggle = Ui.Toggle(game, "Send Scores", UiPlace.At(UiPlace.TopLeft, 0, -356, 330, 44), "Send scores online");

        var screen = Ui.Group(box, "Display Column", UiPlace.At(UiPlace.TopLeft, 790, -104, 354, 430));
        MenuPanels.Heading(screen, "Display Heading", UiPlace.At(UiPlace.TopLeft, 0, 0, 354, 34), "Display (this computer)");
        // Kept apart from the other options: Apply and Defaults below call only the options
        // component, in line with the note that display changes apply at once.
        var display = panel.Root.AddComponent<DisplayOptions>();
        display.fullscreenToggle = Ui.Toggle(screen, "Fullscreen", UiPlace.At(UiPlace.TopLeft, 0, -48, 354, 44), "Full screen");
        // The two toggles end at -144, so the slider after them takes row 2, whose caption starts
        // at -196.
        display.vSyncToggle = Ui.Toggle(screen, "Vertical Sync", UiPlace.At(UiPlace.TopLeft, 0, -100, 354, 44), "Vertical sync");
        (display.resolutionSlider, display.resolutionText) = SliderRow(screen, "Resolution Scale", 2, "Resolution scale", "Resolution Handle");
        Ui.Label(screen, "Display Note", UiPlace.At(UiPlace.TopLeft, 0, -240, 354, 110),
            "Display changes apply at once and stay on this computer. F11 or Alt+Enter also switch full screen.", 20,
            TextAlign.Left, MenuPanels.CaptionColor);

        // Two buttons of 230 centred 130 either side of the middle leave a gap of 30 between them.
        var apply = Ui.Button(box, "Apply", UiPlace.At(UiPlace.Bottom, -130, 30, 230, 60), "Apply", options.Apply, MenuPanels.AccentColor, 28);
        var defaults = Ui.Button(box, "Defaults", UiPlace.At(UiPlace.Bottom, 130, 30, 230, 60), "Defaults", options.Deafult, MenuPanels.ButtonColor, 28);

        // The only dialog here whose message label is kept as well as its root, which lets the
        // component change the text.
        var saved = MenuPanels.Dialog(box, "Settings Saved", "Settings saved.", ("OK", options.OK_S));
        options.YJS = saved.Root;
        options.savedMessage = saved.Message;
        // No comes last because Dialog gives the last choice to Escape, so backing out does not
        // restore the defaults.
        options.DYWTSD = MenuPanels.Dialog(box, "Restore Defaults", "Put every setting back to its default? What you changed here is lost.",
            ("Yes", options.Yes_DE), ("No", options.No_DE)).Root;
        options.YJSSD = MenuPanels.Dialog(box, "Defaults Restored", "The default settings are back.", ("OK", options.OK_DE)).Root;
        return new MenuSettingsParts(panel, options, display, apply, defaults);
    }

    // A caption with the value's percentage at its right, and the slider under both.
    private static (Slider Slider, Label Percent) SliderRow(Entity column, string name, int row, string caption, string handle)
    {
        // Row 0 starts at -44, under the heading, and row 4 at -348, with its slider ending at
        // -414 inside the column's 430. A sixth row would not fit.
        float y = -44 - row * RowHeight;
        Caption(column, name + " Caption", y, caption);
        // Starts empty and is returned with the slider, so the owning component has to write the
        // percentage.
        var percent = Ui.Label(column, name + " Percent", UiPlace.At(UiPlace.TopRight, 0, y, 100, 30), "", 22, TextAlign.Right);
        var slider = Ui.Slider(column, name, UiPlace.At(UiPlace.TopLeft, 16, y - 36, 320, 30), handle);
        return (slider, percent);
    }

    /// <summary>
    /// The width of 250 leaves room for the percentage, which takes the right 100 of a column at
    /// least 354 wide.
    /// </summary>
    private static void Caption(Entity column, string name, float y, string text) =>
        Ui.Label(column, name, UiPlace.At(UiPlace.TopLeft, 0, y, 250, 30), text, 22, TextAlign.Left, MenuPanels.CaptionColor);
}
