using Arena.Engine.Audio;

namespace Arena.Game.Content;

/// <summary>The game's sound clips, synthesised once and shared by every scene.</summary>
public static class Sounds
{
    /// <summary>A short crack with a low thump under it.</summary>
    public static AudioClip PistolShot { get; } = Clip("pistol shot", Synth.Mix(
        new Layer(Synth.Shape(Synth.LowPass(Synth.Noise(0.16f, 11), 6000f, 1200f), Envelope.Percussive(0.03f)), Gain: 0.8f),
        new Layer(Synth.Shape(Synth.Sweep(220f, 70f, 0.12f), Envelope.Percussive(0.04f)), Gain: 0.6f)));

    /// <summary>Shorter and brighter than the pistol, so a burst reads as three shots.</summary>
    public static AudioClip RifleShot { get; } = Clip("rifle shot", Synth.Mix(
        new Layer(Synth.Shape(Synth.LowPass(Synth.Noise(0.1f, 23), 9000f, 2500f), Envelope.Percussive(0.02f)), Gain: 0.8f),
        new Layer(Synth.Shape(Synth.Sweep(320f, 110f, 0.08f, Waveform.Triangle), Envelope.Percussive(0.025f)), Gain: 0.5f)));

    /// <summary>A rising whoosh with a low push.</summary>
    public static AudioClip RocketShot { get; } = Clip("rocket shot", Synth.Mix(
        new Layer(Synth.Shape(Synth.LowPass(Synth.Noise(0.45f, 37), 500f, 3000f), new Envelope(0.05f, 0.2f, 0.05f)), Gain: 0.9f),
        new Layer(Synth.Shape(Synth.Sweep(90f, 160f, 0.35f, Waveform.Triangle), new Envelope(0.01f, 0.15f, 0.05f)), Gain: 0.4f)));

    /// <summary>A deep rumble that rolls off over most of a second.</summary>
    public static AudioClip Explosion { get; } = Clip("explosion", Synth.Mix(
        new Layer(Synth.Shape(Synth.LowPass(Synth.Noise(0.9f, 41), 2500f, 200f), Envelope.Percussive(0.22f)), Gain: 1f),
        new Layer(Synth.Shape(Synth.Sweep(70f, 30f, 0.8f), Envelope.Percussive(0.3f)), Gain: 0.8f)));

    /// <summary>Three quick rising notes.</summary>
    public static AudioClip Pickup { get; } = Clip("pickup", Synth.Mix(
        new Layer(Blip(SynthMusic.Frequency(3)), 0f),
        new Layer(Blip(SynthMusic.Frequency(7)), 0.06f),
        new Layer(Blip(SynthMusic.Frequency(10)), 0.12f)));

    /// <summary>A falling zap, unlike any of the player's weapons.</summary>
    public static AudioClip EnemyShot { get; } = Clip("enemy shot",
        Synth.Shape(Synth.LowPass(Synth.Sweep(1100f, 260f, 0.16f, Waveform.Square, 0.5f), 3000f), Envelope.Percussive(0.06f)));

    /// <summary>The pistol's shot with a rest after it: looped, the settings screen's preview of the shot volume.</summary>
    public static AudioClip ShotPreview { get; } = new("shot preview", WithRest(PistolShot.Samples, 0.6f));

    /// <summary>A rising electric zip: the hitscan gun.</summary>
    public static AudioClip RayShot { get; } = Clip("ray shot", Synth.Mix(
        new Layer(Synth.Shape(Synth.LowPass(Synth.Sweep(500f, 2200f, 0.12f, Waveform.Square, 0.5f), 5000f), Envelope.Percussive(0.05f)), Gain: 0.8f),
        new Layer(Synth.Shape(Synth.Tone(90f, 0.1f, Waveform.Triangle), Envelope.Percussive(0.04f)), Gain: 0.4f)));

    /// <summary>A short bright tick: one of the player's shots landed on an enemy.</summary>
    public static AudioClip Hit { get; } = Clip("hit", Synth.Mix(
        new Layer(Synth.Shape(Synth.Tone(1760f, 0.05f, Waveform.Triangle), Envelope.Percussive(0.018f)), Gain: 0.7f),
        new Layer(Synth.Shape(Synth.LowPass(Synth.Noise(0.04f, 53), 7000f), Envelope.Percussive(0.01f)), Gain: 0.4f)));

    /// <summary>A dull low thud: the player was hurt.</summary>
    public static AudioClip Hurt { get; } = Clip("hurt", Synth.Mix(
        new Layer(Synth.Shape(Synth.Sweep(160f, 60f, 0.2f), Envelope.Percussive(0.07f)), Gain: 0.9f),
        new Layer(Synth.Shape(Synth.LowPass(Synth.Noise(0.18f, 61), 900f, 300f), Envelope.Percussive(0.05f)), Gain: 0.5f)));

    /// <summary>A calm eight-second loop in A minor pentatonic.</summary>
    public static AudioClip Music { get; } = new("music", Synth.Normalize(SynthMusic.Phrase(Melody, Bass, tempo: 120f), 0.6f));

    private static Note[] Melody =>
    [
        new(0, 1), new(3, 1), new(7, 1), new(5, 1), new(3, 2), new(null, 1), new(0, 1),
        new(-2, 1), new(0, 1), new(3, 1), new(7, 1), new(10, 1.5f), new(7, 0.5f), new(5, 2),
    ];

    private static Note[] Bass =>
    [
        new(-24, 4), new(-21, 4), new(-26, 4), new(-19, 2), new(-17, 2),
    ];

    private static float[] Blip(float frequency) =>
        Synth.Shape(Synth.Tone(frequency, 0.09f, Waveform.Triangle, 0.7f), Envelope.Percussive(0.05f));

    private static float[] WithRest(float[] samples, float seconds)
    {
        var padded = new float[Math.Max(samples.Length, (int)(seconds * Synth.SampleRate))];
        samples.CopyTo(padded, 0);
        return padded;
    }

    private static AudioClip Clip(string name, float[] samples) => new(name, Synth.Normalize(samples, 0.8f));
}
