namespace Arena.Engine.Audio;

/// <summary>One note of a phrase: a pitch in semitones from A4 (null for a rest) and a length in beats.</summary>
public readonly record struct Note(int? Semitones, float Beats);

/// <summary>Builds a looping musical phrase from notes: soft tones over a bass line, seamless when repeated.</summary>
public static class SynthMusic
{
    /// <summary>The frequency in Hz of a pitch <paramref name="semitones"/> away from A4 (440 Hz).</summary>
    public static float Frequency(int semitones) => 440f * MathF.Pow(2f, semitones / 12f);

    /// <summary>
    /// The melody and bass played together at <paramref name="tempo"/> beats a minute. The phrase
    /// lasts exactly as long as the longer voice, and every note fades in and out, so the end meets
    /// the start with no click when the clip loops.
    /// </summary>
    public static float[] Phrase(IReadOnlyList<Note> melody, IReadOnlyList<Note> bass, float tempo)
    {
        float beat = 60f / Math.Max(1f, tempo);
        return Synth.Mix(
            new Layer(Voice(melody, beat, Waveform.Triangle, 0.06f), Gain: 0.35f),
            new Layer(Voice(bass, beat, Waveform.Sine, 0.1f), Gain: 0.4f));
    }

    private static float[] Voice(IReadOnlyList<Note> notes, float beat, Waveform shape, float attack)
    {
        var layers = new List<Layer>();
        float at = 0f;
        float total = 0f;
        foreach (var note in notes)
        {
            float length = note.Beats * beat;
            if (note.Semitones is int pitch)
            {
                var tone = Synth.Tone(Frequency(pitch), length, shape);
                // Long enough to fade, short enough to keep the notes apart.
                layers.Add(new Layer(Synth.Shape(tone, new Envelope(attack, length * 0.8f, Math.Min(0.05f, length / 3f))), at));
            }
            at += length;
            total = at;
        }
        var voice = Synth.Mix([.. layers]);
        Array.Resize(ref voice, Synth.Samples(total));
        return voice;
    }
}
