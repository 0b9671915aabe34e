namespace Arena.Game.Settings;

/// <summary>The player's settings as stored in the settings file; field order is the file's key order.</summary>
public sealed class GameSettingsAndroid
{
    public float backgroundVolume = 0.7f;
    public float shootVolume = 0.35f;
    public float rotationXValue = 0.6f;
    public float rotationYValue = 0.6f;
    public float alphaValue = 0.0f;
    public int scale = 1;
    public int quality = 2;
    public bool leftBool;
    public bool events = true;
    public bool stg = true;
}
