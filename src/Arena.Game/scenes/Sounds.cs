/*
 * Makes each clip once, as a buffer of zero samples, and hands out the same instance on every
 * read.
 */
using Arena.Engine.Audio;

namespace Arena.Game.Scenes;

/// <summary>The game's sound clips, made once and shared by every scene.</summary>
public static class Sounds
{
    public static AudioClip PistolShot { get; } = Silence("pistol shot", 0.15f);
    public static AudioClip RifleShot { get; } = Silence("rifle shot", 0.1f);
    public static AudioClip RocketShot { get; } = Silence("rocket shot", 0.4f);
    public static AudioClip Explosion { get; } = Silence("explosion", 0.8f);
    public static AudioClip Pickup { get; } = Silence("pickup", 0.2f);
    public static AudioClip EnemyShot { get; } = Silence("enemy shot", 0.15f);
    public static AudioClip Music { get; } = Silence("music", 2f);

    /// <summary>
    /// The length sets the sample count at 44100 a second, with fractions cut off: 2 seconds gives
    /// 88200 samples.
    /// </summary>
    private static AudioClip Silence(string name, float seconds) => new(name, new float[(int)(seconds * 44100)]);
}
