using Tidewire.Game.Level;
using Tidewire.Platform;
using Tidewire.Platform.Audio;
using Tidewire.Platform.Hosting;
using Tidewire.Platform.Physics;
using Tidewire.Platform.Scenes;

namespace Tidewire.Game.Tests.Mood;

/// <summary>Small pieces the mood tests share: a 60 fps host, colliders that enter triggers, a line that only holds state, tones.</summary>
static class MoodKit
{
    public const float Dt = 1f / 60f;

    public static HeadlessHost NewHost(double dt = Dt) => new(new Engine(), dt);

    public static Collider Enterer(string tag = "line")
    {
        var go = new GameObject("enterer") { Tag = tag };
        return go.AddComponent<BoxCollider>();
    }

    /// <summary>
    /// A line whose own frame step is switched off: movers and lyrics read its flags and song, and the
    /// test sets those flags as a run would.
    /// </summary>
    public static MainLine StillLine(AudioSource song)
    {
        var line = new GameObject("MainLine") { Tag = "line" }.AddComponent<MainLine>();
        line.Enabled = false;
        line.start_audio = song;
        return line;
    }

    public static AudioSource Song(float seconds = 30f, int rate = 1000)
    {
        var source = new GameObject("Song").AddComponent<AudioSource>();
        source.Clip = new AudioClip("song", new float[(int)(seconds * rate)], 1, rate);
        return source;
    }

    /// <summary>A mono sine of <paramref name="hz"/> at 48 kHz.</summary>
    public static AudioClip Tone(double hz, double seconds, float amplitude)
    {
        int frames = (int)Math.Round(seconds * 48000);
        var data = new float[frames];
        for (int i = 0; i < frames; i++)
        {
            data[i] = amplitude * (float)Math.Sin(2 * Math.PI * hz * i / 48000);
        }

        return new AudioClip("tone", data, 1, 48000);
    }
}
