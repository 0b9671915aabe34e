using Arena.Desktop.Native;
using static Raylib_cs.Raylib;

namespace Arena.Desktop.Audio;

/// <summary>
/// The sound device, opened on a worker while the window opens: raylib's audio needs nothing of
/// the window or its GL context, and probing the sound system is a few milliseconds of the start.
/// </summary>
internal sealed class SoundDevice : IDisposable
{
    // A task of a class, not of a tuple: the runtime has that code compiled ahead of time, where a
    // task of a new value type would be compiled on the main thread as the start opens the device.
    private readonly Task<Opened> _opening;
    private bool _closed;

    private SoundDevice(Task<Opened> opening) => _opening = opening;

    /// <summary>Whether a device opened; waits for the worker if need be.</summary>
    public bool Ready => _opening.GetAwaiter().GetResult().Ready;

    /// <summary>How many lines ALSA wanted to print while the device opened (see <see cref="AlsaMessages"/>).</summary>
    public int HiddenMessages => _opening.GetAwaiter().GetResult().HiddenMessages;

    /// <summary>Starts opening the device on a worker; say <see cref="RaylibLog.Install"/> first.</summary>
    public static SoundDevice OpenBeside() => new(Beside.Run(Open));

    private static Opened Open()
    {
        AlsaMessages.Hide();
        // Without a device raylib warns as well; the game's own line says it all.
        bool ready = RaylibLog.Quietly(() =>
        {
            InitAudioDevice();
            return IsAudioDeviceReady();
        });
        return new Opened(ready, AlsaMessages.Hidden);
    }

    /// <summary>Closes the device; every sound loaded on it must be unloaded first.</summary>
    public void Dispose()
    {
        if (!_closed)
        {
            _closed = true;
            if (Ready)
            {
                CloseAudioDevice();
            }
        }
    }

    private sealed record Opened(bool Ready, int HiddenMessages);
}
