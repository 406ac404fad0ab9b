using Raylib_cs;
using Tidewire.Platform.Hosting;
using Tidewire.Platform.Timing;

namespace Tidewire.Platform.Desktop.Audio;

/// <summary>
/// The sound card, opened once at start-up and fed by the engine's mixer.
/// Without one the game still runs: one log line says so and the mixer keeps
/// exact time on its own.
/// </summary>
public sealed class DesktopSound : IDisposable
{
    Engine? engine;
    bool deviceOpen;

    DesktopSound()
    {
    }

    public bool HasDevice => deviceOpen;

    public static DesktopSound Open(Engine engine)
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
        sound.engine = engine;
        engine.Audio.UseOutput(new RaylibAudioOutput());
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
            engine?.Audio.UseOutput(null);
            Raylib.CloseAudioDevice();
        }
    }
}
