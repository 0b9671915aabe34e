/*
 * Checks generated and processed sound purely by measuring the sample arrays, at 44100 samples a
 * second. Pitch is measured by counting rising zero crossings, one for each cycle, and loudness by
 * the root mean square; both helpers stand at the end. Expected values are worked out from
 * seconds, beats or gains, with a tolerance where a cycle may be cut at the edge of a clip.
 */
using Arena.Engine.Audio;

namespace Arena.Engine.Tests.Audio;

public class SynthTests
{
    /// <summary>
    /// Half a second is 22050 samples and 1/44100 of a second is one. Zero, negative, NaN and
    /// infinite lengths must give an empty array instead of throwing.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 22050)]
    [InlineData(1f / 44100f, 1)]
    [InlineData(0f, 0)]
    [InlineData(-1f, 0)]
    [InlineData(float.NaN, 0)]
    [InlineData(float.PositiveInfinity, 0)]
    public void Lengths_follow_the_seconds_and_odd_durations_give_empty_clips(float seconds, int samples)
    {
        Assert.Equal(samples, Synth.Tone(440f, seconds).Length);
        Assert.Equal(samples, Synth.Noise(seconds, 1).Length);
        Assert.Equal(samples, Synth.Sweep(100f, 200f, seconds).Length);
    }

    [Theory]
    [InlineData(Waveform.Sine)]
    [InlineData(Waveform.Triangle)]
    [InlineData(Waveform.Square)]
    [InlineData(Waveform.Saw)]
    public void A_tone_has_its_frequency_and_stays_within_full_scale(Waveform shape)
    {
        var tone = Synth.Tone(440f, 1f, shape, 0.5f);

        // One second at 440 Hz holds 440 cycles; the margin of two allows for a crossing lost at
        // either end of the clip.
        Assert.InRange(RisingCrossings(tone), 438, 442);
        Assert.All(tone, s => Assert.InRange(s, -0.5f, 0.5f));
    }

    [Fact]
    public void A_sweep_starts_at_its_first_pitch_and_ends_at_its_last()
    {
        var sweep = Synth.Sweep(200f, 800f, 2f);
        // 8820 samples, or 0.2 s. The counts below fit a pitch rising by equal ratios; a
        // straight-line rise would give about 46 and 154 cycles, outside both ranges.
        int tenth = sweep.Length / 10;

        // The pitch integrated over the first and last 0.2 s: about 42.9 and 149.4 cycles.
        Assert.InRange(RisingCrossings(sweep[..tenth]), 41, 45);
        Assert.InRange(RisingCrossings(sweep[^tenth..]), 147, 152);
    }

    [Fact]
    public void Noise_repeats_for_a_seed_differs_between_seeds_and_is_centred()
    {
        var a = Synth.Noise(0.5f, 7);

        Assert.Equal(a, Synth.Noise(0.5f, 7));
        Assert.NotEqual(a, Synth.Noise(0.5f, 8));
        Assert.All(a, s => Assert.InRange(s, -1f, 1f));
        Assert.InRange(a.Average(), -0.02, 0.02);
        Assert.NotEqual(a, Synth.Noise(0.5f, 0).Select(s => 0f));
    }

    /// <summary>
    /// A zero attack has no rise, so the first sample is already at full level. With an infinite
    /// decay the level does not fall by itself, and only the closing at the end of the clip brings
    /// it to zero.
    /// </summary>
    [Theory]
    [InlineData(0.01f, 0.05f)]
    [InlineData(0.002f, float.PositiveInfinity)]
    [InlineData(0f, 0.1f)]
    public void An_envelope_opens_from_silence_peaks_after_the_attack_and_closes_to_silence(float attack, float decay)
    {
        var envelope = new Envelope(attack, decay);
        int length = Synth.Samples(0.5f);

        Assert.Equal(attack > 0f ? 0f : 1f, envelope.At(0, length));
        Assert.Equal(1f, envelope.At(Synth.Samples(attack), length), 2);
        Assert.Equal(0f, envelope.At(length - 1, length));
        var shaped = Synth.Shape(Synth.Tone(100f, 0.5f, Waveform.Square), envelope);
        Assert.Equal(length, shaped.Length);
        // A square wave has no small samples of its own, so a small value next to the end can only
        // come from the envelope.
        Assert.True(MathF.Abs(shaped[^2]) < 0.01f, "the clip should end without a click");
    }

    [Fact]
    public void Mixing_places_layers_at_their_start_with_their_gain_and_never_exceeds_full_scale()
    {
        var one = Enumerable.Repeat(0.25f, 10).ToArray();
        var loud = Enumerable.Repeat(1f, 10).ToArray();

        // The start is given in seconds and equals five samples here, so the mix is 5 + 10 = 15
        // long. Sample 0 has only the first layer, sample 7 has 0.25 + 2 × 0.25, and sample 14 has
        // only the second.
        var mix = Synth.Mix(new Layer(one), new Layer(one, Start: 5f / Synth.SampleRate, Gain: 2f));
        Assert.Equal(15, mix.Length);
        Assert.Equal(0.25f, mix[0]);
        Assert.Equal(0.75f, mix[7]);
        Assert.Equal(0.5f, mix[14]);

        var clipped = Synth.Mix(new Layer(loud), new Layer(loud), new Layer(loud));
        Assert.All(clipped, s => Assert.InRange(s, -1f, 1f));
        Assert.Empty(Synth.Mix());
    }

    [Fact]
    public void Normalizing_scales_the_peak_and_leaves_silence_silent()
    {
        var normalized = Synth.Normalize([0.1f, -0.4f, 0.2f], 0.8f);

        // The peak is measured without its sign: 0.4 must become 0.8, so every sample doubles.
        // Silence has a peak of zero, which cannot be scaled up and comes back unchanged.
        Assert.Equal([0.2f, -0.8f, 0.4f], normalized);
        Assert.Equal([0f, 0f], Synth.Normalize([0f, 0f]));
    }

    [Fact]
    public void The_low_pass_keeps_low_tones_and_damps_high_ones()
    {
        // A full-scale sine has a root mean square of about 0.707, so 0.6 allows the low tone a
        // small loss. The high tone lies sixteen times above the 500 Hz cutoff.
        float low = Rms(Synth.LowPass(Synth.Tone(100f, 0.5f), 500f));
        float high = Rms(Synth.LowPass(Synth.Tone(8000f, 0.5f), 500f));

        Assert.True(low > 0.6f, $"low tone kept {low}");
        Assert.True(high < 0.1f, $"high tone damped to {high}");
    }

    [Fact]
    public void A_phrase_lasts_its_beats_and_loops_without_a_click()
    {
        // Pitches are semitones from 440 Hz, so 12 is an octave up, and the second number is
        // beats. Both parts last four beats, counting the one with a null pitch; at 120 beats a
        // minute that is two seconds.
        Note[] melody = [new(0, 1), new(null, 1), new(7, 2)];
        Note[] bass = [new(-24, 4)];

        var phrase = SynthMusic.Phrase(melody, bass, tempo: 120f);

        Assert.Equal(Synth.Samples(2f), phrase.Length);
        Assert.True(MathF.Abs(phrase[0]) < 0.01f && MathF.Abs(phrase[^1]) < 0.01f, "the loop seam should be silent");
        Assert.True(Rms(phrase) > 0.05f);
        Assert.Equal(440f, SynthMusic.Frequency(0));
        Assert.Equal(880f, SynthMusic.Frequency(12), 2);
    }

    private static int RisingCrossings(float[] samples)
    {
        int count = 0;
        for (int i = 1; i < samples.Length; i++)
        {
            // Strictly below zero before and at or above it now: a sample of exactly zero is
            // counted once, and a wave that opens at zero gets no count for that opening.
            if (samples[i - 1] < 0f && samples[i] >= 0f)
            {
                count++;
            }
        }
        return count;
    }

    /// <summary>
    /// The lower bound of one keeps an empty clip from dividing zero by zero; it gives 0.
    /// </summary>
    private static float Rms(float[] samples) => MathF.Sqrt(samples.Sum(s => s * s) / Math.Max(1, samples.Length));
}
