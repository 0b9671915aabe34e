namespace Arena.Engine.Audio;

/// <summary>Mono sample data, -1 to 1, at <see cref="SampleRate"/> samples per second.</summary>
public sealed class AudioClip(string name, float[] samples, int sampleRate = 44100)
{
    public string Name { get; } = name;
    public float[] Samples { get; } = samples;
    public int SampleRate { get; } = sampleRate;
    public float Length => Samples.Length / (float)SampleRate;
}

/// <summary>
/// A sound player on an entity. The game sets what should sound; the front end plays it and
/// reads <see cref="TakeOneShots"/> every frame. Without a sound device nothing is heard and
/// nothing breaks.
/// </summary>
public sealed class AudioSource : Component
{
    // Room for a few a frame from the start: the first sound of a copy built ahead of need makes no garbage.
    private readonly List<AudioClip> _oneShots = new(4);
    private float _volume = 1f;

    /// <summary>The clip <see cref="Play"/> starts (the music of a scene).</summary>
    public AudioClip? Clip;

    public bool Loop;
    public bool Mute;

    /// <summary>Starts <see cref="Clip"/> when the source is created.</summary>
    public bool PlayOnCreate;

    /// <summary>0 to 1.</summary>
    public float Volume
    {
        get => _volume;
        set => _volume = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;
    }

    /// <summary>The main clip is playing (it may be paused).</summary>
    public bool IsPlaying { get; private set; }

    public bool IsPaused { get; private set; }

    /// <summary>Grows each time <see cref="Play"/> restarts the main clip, so the front end can restart it too.</summary>
    public int PlayCount { get; private set; }

    protected override void OnCreate()
    {
        if (PlayOnCreate)
        {
            Play();
        }
    }

    public void Play()
    {
        IsPlaying = Clip is not null;
        IsPaused = false;
        PlayCount++;
    }

    public void Stop()
    {
        IsPlaying = false;
        IsPaused = false;
    }

    public void Pause() => IsPaused = IsPlaying;

    public void UnPause() => IsPaused = false;

    /// <summary>Plays a clip once, on top of whatever is already sounding.</summary>
    public void PlayOneShot(AudioClip? clip)
    {
        if (clip is not null)
        {
            _oneShots.Add(clip);
        }
    }

    /// <summary>The one-shots asked for since the last call (the front end plays them).</summary>
    public void TakeOneShots(List<AudioClip> into)
    {
        into.AddRange(_oneShots);
        _oneShots.Clear();
    }
}
