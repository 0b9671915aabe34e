/*
 * Holds desktop option values as plain fields with starting values; OptionScriptPC and
 * OptionsLoaderPC each create one but never read its fields.
 */
namespace Arena.Game.Settings;

/// <summary>Desktop settings; carried as data only, never stored.</summary>
public sealed class GameSettingsPC
{
    public float backgroundVolume = 0.7f;
    public float shootVolume = 0.35f;
    public bool fullscreen = true;
    public bool events = true;
    public int textureQuality = 1;
    public int antialiasing = 3;
    public int vSync = 1;
    public int resolutionIndex;
    public int scale = 1;
}
