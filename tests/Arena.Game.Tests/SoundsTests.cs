/*
 * Runs the same checks on ten clips of Sounds, fetched by name through reflection: length, sample
 * rate, peak level and quiet ends.
 */
using Arena.Engine.Audio;
using Arena.Game.Content;

namespace Arena.Game.Tests;

public class SoundsTests
{
    /// <summary>
    /// Name, shortest and longest length. A clip missing from this table is not checked.
    /// </summary>
    public static TheoryData<string, float, float> Clips => new()
    {
        { nameof(Sounds.PistolShot), 0.05f, 0.5f },
        { nameof(Sounds.RifleShot), 0.05f, 0.3f },
        { nameof(Sounds.RocketShot), 0.2f, 1f },
        { nameof(Sounds.Explosion), 0.4f, 1.5f },
        { nameof(Sounds.Pickup), 0.1f, 0.5f },
        { nameof(Sounds.EnemyShot), 0.05f, 0.5f },
        { nameof(Sounds.Hit), 0.03f, 0.2f },
        { nameof(Sounds.RayShot), 0.05f, 0.3f },
        { nameof(Sounds.Hurt), 0.1f, 0.5f },
        { nameof(Sounds.Music), 3f, 12f },
    };

    [Theory]
    [MemberData(nameof(Clips))]
    public void Every_clip_is_audible_short_within_full_scale_and_starts_and_ends_quietly(string name, float shortest, float longest)
    {
        // GetProperty finds public properties only, and the null instance works because they are
        // static.
        var clip = (AudioClip)typeof(Sounds).GetProperty(name)!.GetValue(null)!;

        Assert.InRange(clip.Length, shortest, longest);
        Assert.Equal(44100, clip.SampleRate);
        Assert.All(clip.Samples, s => Assert.InRange(s, -1f, 1f));
        Assert.True(clip.Samples.Max(MathF.Abs) > 0.3f, "the clip should be clearly audible");
        // A jump from silence to a loud sample is heard as a click.
        Assert.True(MathF.Abs(clip.Samples[0]) < 0.05f && MathF.Abs(clip.Samples[^1]) < 0.05f, "no click at either end");
    }
}
