using Arena.Engine;
using Arena.Engine.Audio;
using Arena.Game.Settings;

namespace Arena.Game.Match;

/// <summary>Plays the explosion sound, at the shot volume of the settings, when its effect appears.</summary>
public sealed class ExplosionSound : Component
{
    public AudioSource? explosionSource;
    public AudioClip? explosionSFX;
    public OptionsLoaderAndroid? ola;

    protected override void OnCreate()
    {
        ola = FindComponentWithTag<OptionsLoaderAndroid>(Tag.GameController);
        if (explosionSource is not null && ola is not null)
        {
            explosionSource.Volume = ola.gameSettings.shootVolume;
        }
    }

    protected override void OnStart() => explosionSource?.PlayOneShot(explosionSFX);
}
