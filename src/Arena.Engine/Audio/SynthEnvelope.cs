namespace Arena.Engine.Audio;

/// <summary>
/// Loudness over a sound's length: a linear rise over <see cref="Attack"/> seconds, then an
/// exponential fall with time constant <see cref="Decay"/>, and a short fade at the very end
/// so a clip never stops on a click.
/// </summary>
public readonly record struct Envelope(float Attack, float Decay, float Release = 0.005f)
{
    /// <summary>Rises quickly and rings out: shots, plucks.</summary>
    public static Envelope Percussive(float decay) => new(0.002f, decay);

    /// <summary>Fades in and out slowly and holds between: pads, the music.</summary>
    public static Envelope Soft(float attack) => new(attack, float.PositiveInfinity, attack);

    /// <summary>The gain at sample <paramref name="index"/> of <paramref name="length"/>.</summary>
    public float At(int index, int length)
    {
        float t = index / (float)Synth.SampleRate;
        float remaining = (length - 1 - index) / (float)Synth.SampleRate;
        float gain = Attack > 0f && t < Attack ? t / Attack : 1f;
        if (float.IsFinite(Decay) && Decay > 0f)
        {
            gain *= MathF.Exp(-MathF.Max(0f, t - Attack) / Decay);
        }
        if (Release > 0f && remaining < Release)
        {
            gain *= MathF.Max(0f, remaining / Release);
        }
        return gain;
    }
}
