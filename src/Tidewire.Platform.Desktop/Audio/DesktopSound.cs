using Raylib_cs;
using Tidewire.Platform.Hosting;
using Tidewire.Platform.Timing;

namespace Tidewire.Platform.Desktop.Audio;

/// <summary>
/// The sound card, opened once at start-up. Without one the game still runs:
/// one log line says so and the mixer keeps time on its own.
/// </summary>
public sealed class DesktopSound : IDisposable
{
    bool deviceOpen;

    DesktopSound()
    {
    }

    public bool HasDevice => deviceOpen;

    public static DesktopSound Open(Engine engine)
    {
        _ = engine;
        var sound = new DesktopSound();
        Raylib.InitAudioDevice();
        if (Raylib.IsAudioDeviceReady())
        {
            sound.deviceOpen = true;
        }
        else
        {
            Log.Warning("no sound card: playing silently, song time keeps to the clock");
        }

        return sound;
    }

    public void Dispose()
    {
        if (deviceOpen)
        {
            deviceOpen = false;
            Raylib.CloseAudioDevice();
        }
    }
}
