namespace Arena.Engine.Audio;

/// <summary>Wave shapes an oscillator can make.</summary>
public enum Waveform
{
    Sine,
    Triangle,
    Square,
    Saw,
}

/// <summary>
/// Small pure functions that make mono sample arrays (-1 to 1): tones, pitch sweeps, noise,
/// envelopes, filters and mixing. The same arguments always give the same samples.
/// </summary>
public static class Synth
{
    public const int SampleRate = 44100;

    /// <summary>The number of samples in <paramref name="seconds"/> (never negative).</summary>
    public static int Samples(float seconds) =>
        float.IsFinite(seconds) && seconds > 0f ? (int)MathF.Round(seconds * SampleRate) : 0;

    /// <summary>A steady tone at <paramref name="frequency"/> Hz.</summary>
    public static float[] Tone(float frequency, float seconds, Waveform shape = Waveform.Sine, float amplitude = 1f) =>
        Sweep(frequency, frequency, seconds, shape, amplitude);

    /// <summary>A tone whose pitch glides exponentially from <paramref name="from"/> to <paramref name="to"/> Hz.</summary>
    public static float[] Sweep(float from, float to, float seconds, Waveform shape = Waveform.Sine, float amplitude = 1f)
    {
        var samples = new float[Samples(seconds)];
        double phase = 0.0;
        double ratio = from > 0f && to > 0f ? Math.Log(to / (double)from) : 0.0;
        for (int i = 0; i < samples.Length; i++)
        {
            double t = samples.Length > 1 ? i / (double)(samples.Length - 1) : 0.0;
            double frequency = ratio == 0.0 ? from : from * Math.Exp(ratio * t);
            samples[i] = amplitude * Wave(shape, phase);
            phase += frequency / SampleRate;
            phase -= Math.Floor(phase);
        }
        return samples;
    }

    /// <summary>White noise from a seeded generator, so the same seed gives the same burst.</summary>
    public static float[] Noise(float seconds, uint seed, float amplitude = 1f)
    {
        var samples = new float[Samples(seconds)];
        uint state = seed == 0 ? 0x9E3779B9u : seed;
        for (int i = 0; i < samples.Length; i++)
        {
            // xorshift32: tiny, fast and good enough for a hiss.
            state ^= state << 13;
            state ^= state >> 17;
            state ^= state << 5;
            samples[i] = amplitude * (state / (float)uint.MaxValue * 2f - 1f);
        }
        return samples;
    }

    /// <summary>A copy shaped by <paramref name="envelope"/> over its whole length.</summary>
    public static float[] Shape(float[] samples, Envelope envelope)
    {
        var result = new float[samples.Length];
        for (int i = 0; i < samples.Length; i++)
        {
            result[i] = samples[i] * envelope.At(i, samples.Length);
        }
        return result;
    }

    /// <summary>A one-pole low-pass copy: <paramref name="cutoff"/> Hz, gliding to <paramref name="endCutoff"/> when given.</summary>
    public static float[] LowPass(float[] samples, float cutoff, float? endCutoff = null)
    {
        var result = new float[samples.Length];
        float end = endCutoff ?? cutoff;
        float y = 0f;
        for (int i = 0; i < samples.Length; i++)
        {
            float t = samples.Length > 1 ? i / (float)(samples.Length - 1) : 0f;
            float c = Math.Max(1f, cutoff + (end - cutoff) * t);
            float alpha = 1f - MathF.Exp(-2f * MathF.PI * c / SampleRate);
            y += alpha * (samples[i] - y);
            result[i] = y;
        }
        return result;
    }

    /// <summary>
    /// Sums layers, each placed at its start time with its gain; the result is as long as the
    /// longest layer reaches, and limited to -1..1 so loud mixes do not wrap around.
    /// </summary>
    public static float[] Mix(params Layer[] layers)
    {
        int length = 0;
        foreach (var layer in layers)
        {
            length = Math.Max(length, Samples(layer.Start) + layer.Samples.Length);
        }
        var result = new float[length];
        foreach (var layer in layers)
        {
            int offset = Samples(layer.Start);
            for (int i = 0; i < layer.Samples.Length; i++)
            {
                result[offset + i] += layer.Samples[i] * layer.Gain;
            }
        }
        for (int i = 0; i < result.Length; i++)
        {
            result[i] = SoftClip(result[i]);
        }
        return result;
    }

    /// <summary>A copy scaled so its loudest sample reaches <paramref name="peak"/> (silence stays silent).</summary>
    public static float[] Normalize(float[] samples, float peak = 0.9f)
    {
        float max = 0f;
        foreach (var s in samples)
        {
            max = MathF.Max(max, MathF.Abs(s));
        }
        var result = new float[samples.Length];
        if (max <= 0f)
        {
            return result;
        }
        float gain = peak / max;
        for (int i = 0; i < samples.Length; i++)
        {
            result[i] = samples[i] * gain;
        }
        return result;
    }

    // Transparent below about 0.8, rounds off above, never leaves -1..1.
    private static float SoftClip(float x) => MathF.Abs(x) < 0.8f ? x : MathF.Tanh(x);

    private static float Wave(Waveform shape, double phase) => shape switch
    {
        Waveform.Triangle => (float)(phase < 0.5 ? 4.0 * phase - 1.0 : 3.0 - 4.0 * phase),
        Waveform.Square => phase < 0.5 ? 1f : -1f,
        Waveform.Saw => (float)(2.0 * phase - 1.0),
        _ => (float)Math.Sin(2.0 * Math.PI * phase),
    };
}

/// <summary>Samples placed in a mix: starting <see cref="Start"/> seconds in, scaled by <see cref="Gain"/>.</summary>
public readonly record struct Layer(float[] Samples, float Start = 0f, float Gain = 1f);
