using Arena.Engine;
using Arena.Engine.Audio;

namespace Arena.Game.Settings;

/// <summary>The desktop counterpart of <see cref="OptionsLoaderAndroid"/>; the arena disables it and it does nothing.</summary>
public sealed class OptionsLoaderPC : Component
{
    public AudioSource? backgroundSource;
    public AudioSource? gunShootSource;
    public AudioSource? akShootSource;
    public AudioSource? bazookShootSource;
    public GameSettingsPC gameSettings = new();

    public void SaveSettings() { }

    public void LoadSettings() { }
}
