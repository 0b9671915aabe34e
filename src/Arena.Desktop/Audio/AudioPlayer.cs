/*
 * Reconciles raylib's sounds with the state of a scene's audio sources, one pass per call of
 * Update. Each pass hands the scene's sources to Follow, which starts, pauses, restarts or stops a
 * source's own voice, then drops the voices of sources it did not meet. A clip is loaded once and
 * kept until Dispose; what plays are aliases that share its samples, so aliases must be unloaded
 * before the sound they came from. Dispose must run while the device is still open.
 */
using Arena.Engine;
using Arena.Engine.Audio;
using Arena.Engine.Diagnostics;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Arena.Desktop.Audio;

/// <summary>
/// Makes the scene's audio sources heard: each source's main clip follows its play, pause, loop
/// and volume state; one-shots play over it from a small pool so shots can overlap. Without a
/// sound device it only empties the one-shot queues.
/// </summary>
internal sealed class AudioPlayer : IDisposable
{
    private const int OneShotVoices = 4;

    private readonly bool _ready;
    /// <summary>
    /// A null value marks a clip that failed to load, so it is neither tried nor warned about
    /// again.
    /// </summary>
    private readonly Dictionary<AudioClip, Sound?> _sounds = [];
    private readonly Dictionary<AudioClip, (Sound[] Voices, int Next)> _oneShotVoices = [];
    private readonly Dictionary<AudioSource, Voice> _voices = [];
    private readonly HashSet<AudioSource> _seen = [];
    private readonly List<AudioSource> _gone = [];
    private readonly List<AudioClip> _oneShots = [];
    private readonly Log _log;

    /// <param name="device">The sound device, open or not; it is closed after this player.</param>
    public AudioPlayer(Log log, SoundDevice device)
    {
        _log = log;
        // Reading Ready blocks until the worker has finished opening the device.
        _ready = device.Ready;
        if (device.HiddenMessages > 0)
        {
            log.Debug($"Sound: {device.HiddenMessages} messages of ALSA's were not printed");
        }
        if (!_ready)
        {
            log.Info("No sound device: the game runs silent");
        }
    }

    /// <summary>
    /// A null scene leaves no source seen, so every voice is stopped and unloaded.
    /// </summary>
    public void Update(Scene? scene)
    {
        _seen.Clear();
        if (scene is not null)
        {
            foreach (var source in scene.AudioSources)
            {
                Follow(source);
            }
        }
        foreach (var (source, voice) in _voices)
        {
            if (!_seen.Contains(source))
            {
                StopAndUnload(voice);
                _gone.Add(source);
            }
        }
        foreach (var source in _gone)
        {
            _voices.Remove(source);
        }
        _gone.Clear();
    }

    private void Follow(AudioSource source)
    {
        _seen.Add(source);
        _oneShots.Clear();
        // Taken before the check for a device, so the queue is emptied even when nothing can play.
        source.TakeOneShots(_oneShots);
        if (!_ready)
        {
            return;
        }
        bool audible = source.IsActiveAndEnabled;
        // Muting only zeroes the volume: the clip runs on and is heard further along when unmuted.
        float volume = source.Mute ? 0f : source.Volume;
        foreach (var clip in _oneShots)
        {
            if (audible && NextOneShotVoice(clip) is Sound voice)
            {
                SetSoundVolume(voice, volume);
                PlaySound(voice);
            }
        }
        if (!_voices.TryGetValue(source, out var main))
        {
            main = new Voice();
            _voices[source] = main;
        }
        if (main.Clip != source.Clip)
        {
            StopAndUnload(main);
            main.Clip = source.Clip;
            main.Sound = source.Clip is null ? null : Alias(source.Clip);
            // StopAndUnload leaves Finished as it was; -1 differs from any count of zero or more,
            // so the new clip starts even if the old one had played out.
            main.PlayCount = -1;
        }
        if (main.Sound is not Sound sound)
        {
            return;
        }
        SetSoundVolume(sound, volume);
        bool shouldSound = audible && source.IsPlaying;
        if (!shouldSound)
        {
            if (main.Started)
            {
                StopSound(sound);
                main.Started = false;
            }
            // With Started and Finished both false, a source that becomes audible again passes the
            // test below and plays from the top.
            main.Finished = false;
            main.PlayCount = source.PlayCount;
            return;
        }
        // A count gone from 3 to 4 restarts the clip even while it is sounding.
        if (main.PlayCount != source.PlayCount || (!main.Started && !main.Finished))
        {
            // Play() was called again (or the entity came back): start from the top.
            PlaySound(sound);
            main.Started = true;
            main.Finished = false;
            main.Paused = false;
            main.PlayCount = source.PlayCount;
        }
        // Here the clip has played out under the same play count.
        if (!main.Started)
        {
            return;
        }
        // Runs after the start above, so a source that is already paused when started is paused in
        // the same pass.
        if (source.IsPaused != main.Paused)
        {
            if (source.IsPaused)
            {
                PauseSound(sound);
            }
            else
            {
                ResumeSound(sound);
            }
            main.Paused = source.IsPaused;
        }
        // raylib reports a paused sound as not playing too, so without the first test a pause
        // would pass for the end of the clip.
        if (!main.Paused && !IsSoundPlaying(sound))
        {
            if (source.Loop)
            {
                PlaySound(sound);
            }
            else
            {
                // The source still says it plays; it is the game's to stop. Wait for the next Play().
                main.Started = false;
                main.Finished = true;
            }
        }
    }

    /// <summary>
    /// Voices are used in rotation, 0, 1, 2, 3, then 0 again: a fifth shot cuts off the first if
    /// that still sounds. The pool belongs to the clip, so sources sharing a clip share its voices.
    /// </summary>
    private Sound? NextOneShotVoice(AudioClip clip)
    {
        if (!_oneShotVoices.TryGetValue(clip, out var pool))
        {
            var voices = new List<Sound>();
            for (int i = 0; i < OneShotVoices && Alias(clip) is Sound alias; i++)
            {
                voices.Add(alias);
            }
            pool = (voices.ToArray(), 0);
        }
        // An unloadable clip gets an empty pool; returning here also avoids a modulo by zero
        // below.
        if (pool.Voices.Length == 0)
        {
            _oneShotVoices[clip] = pool;
            return null;
        }
        var voice = pool.Voices[pool.Next];
        _oneShotVoices[clip] = (pool.Voices, (pool.Next + 1) % pool.Voices.Length);
        return voice;
    }

    private Sound? Alias(AudioClip clip)
    {
        if (!_sounds.TryGetValue(clip, out var source))
        {
            source = Load(clip);
            _sounds[clip] = source;
        }
        return source is Sound s ? LoadSoundAlias(s) : null;
    }

    private Sound? Load(AudioClip clip)
    {
        if (clip.Samples.Length == 0 || clip.SampleRate <= 0)
        {
            _log.Warning($"Sound '{clip.Name}' is empty and stays silent");
            return null;
        }
        var wave = LoadWaveFromMemory(".wav", WavEncoder.Encode(clip));
        var sound = LoadSoundFromWave(wave);
        // The sound holds its own copy of the samples, so the wave can go at once.
        UnloadWave(wave);
        if (!IsSoundValid(sound))
        {
            _log.Warning($"Sound '{clip.Name}' could not be loaded and stays silent");
            return null;
        }
        return sound;
    }

    private static void StopAndUnload(Voice voice)
    {
        if (voice.Sound is Sound sound)
        {
            StopSound(sound);
            UnloadSoundAlias(sound);
        }
        voice.Sound = null;
        voice.Clip = null;
        voice.Started = false;
    }

    public void Dispose()
    {
        if (!_ready)
        {
            return;
        }
        foreach (var voice in _voices.Values)
        {
            StopAndUnload(voice);
        }
        foreach (var (voices, _) in _oneShotVoices.Values)
        {
            foreach (var alias in voices)
            {
                UnloadSoundAlias(alias);
            }
        }
        foreach (var sound in _sounds.Values)
        {
            if (sound is Sound s)
            {
                UnloadSound(s);
            }
        }
    }

    /// <summary>
    /// What raylib was last told for one source, compared with the source on each pass. Started and
    /// Finished are never both true.
    /// </summary>
    private sealed class Voice
    {
        public AudioClip? Clip;
        public Sound? Sound;
        public int PlayCount = -1;
        public bool Started;
        public bool Finished;
        public bool Paused;
    }
}
