using Raylib_cs;
using Tidewire.Platform.Audio;
using Tidewire.Platform.Hosting;

namespace Tidewire.Platform.Desktop.Audio;

/// <summary>
/// The sound card, opened once at start-up; its <see cref="Output"/> goes into the
/// engine's backend and is fed by the engine's mixer. Without one the game still
/// runs: one log line says so and the mixer keeps exact time on its own.
/// </summary>
public sealed class DesktopSound : IDisposable
{
    RaylibAudioOutput? output;
    bool deviceOpen;

    DesktopSound()
    {
    }

    public bool HasDevice => deviceOpen;

    /// <summary>What the mixer feeds; null without a sound card.</summary>
    public IAudioOutput? Output => output;

    public static DesktopSound Open()
    {
        var sound = new DesktopSound();
        if (!MayHaveSoundOutput())
        {
            Log.Warning("no sound card: playing silently, song time keeps to the clock");
            return sound;
        }

        Raylib.InitAudioDevice();
        if (!Raylib.IsAudioDeviceReady())
        {
            Log.Warning("no sound card: playing silently, song time keeps to the clock");
            return sound;
        }

        sound.deviceOpen = true;
        sound.output = new RaylibAudioOutput();
        return sound;
    }

    /// <summary>
    /// On Linux, a machine with neither sound devices nor a sound server cannot play;
    /// asking the audio library anyway only fills the console with its complaints.
    /// </summary>
    static bool MayHaveSoundOutput()
    {
        if (!OperatingSystem.IsLinux())
        {
            return true;
        }

        if (Directory.Exists("/dev/snd") && Directory.EnumerateFileSystemEntries("/dev/snd", "pcm*").Any())
        {
            return true;
        }

        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("PULSE_SERVER")))
        {
            return true;
        }

        var runtime = Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR");
        return !string.IsNullOrEmpty(runtime) &&
            (File.Exists(Path.Combine(runtime, "pulse", "native")) || File.Exists(Path.Combine(runtime, "pipewire-0")));
    }

    public void Dispose()
    {
        if (deviceOpen)
        {
            deviceOpen = false;
            // The mixer lets go of the stream before the device it plays on closes.
            output?.Detach();
            Raylib.CloseAudioDevice();
        }
    }
}
