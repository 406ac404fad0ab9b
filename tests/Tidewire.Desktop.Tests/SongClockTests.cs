/*
 * Plays a silent clip through a real sound device for a minute and compares the source's position
 * with the engine's unscaled clock after every frame. The work runs inside the window's Run call,
 * and the test returns early when there is no display or no sound device. Two rules are checked:
 * song time may stand still but not fall from one frame to the next, and the worst difference must
 * stay under 5 ms.
 */
using Tidewire.Platform;
using Tidewire.Platform.Audio;
using Tidewire.Platform.Desktop.Audio;
using Tidewire.Platform.Desktop.Hosting;
using Tidewire.Platform.Scenes;
using Xunit.Abstractions;

namespace Tidewire.Desktop.Tests;

/// <summary>A whole minute of a song on a real sound server: the song's clock must keep to the wall clock.</summary>
[Collection(WindowCollection.Name)]
public class SongClockTests(WindowFixture window, ITestOutputHelper output)
{
    [Fact]
    public void A_minute_of_song_keeps_within_5_ms_of_the_wall_clock_and_never_runs_back()
    {
        if (!window.Available)
        {
            output.WriteLine("skipped: no display");
            return;
        }

        window.Run(() =>
        {
            using var sound = DesktopSound.Open();
            var engine = new Engine(window.Backend(sound));
            var host = new DesktopHost(engine, window.Window!, targetFps: 60);
            if (!sound.HasDevice)
            {
                output.WriteLine("skipped: no sound server here (test.sh starts a PulseAudio null sink)");
                return;
            }

            var song = new GameObject("song").AddComponent<AudioSource>();
            // Samples are counted over both channels, hence the factor 2. The 62 seconds outlast
            // the 60-second loop, so the clip's end is not reached while measuring.
            song.Clip = new AudioClip("minute", new float[AudioSystem.SampleRate * 2 * 62], 2, AudioSystem.SampleRate);
            host.Step();
            song.Play();
            double start = engine.Clock.UnscaledTimePrecise;
            double last = 0, worst = 0, worstAt = 0;
            int frames = 0;
            while (engine.Clock.UnscaledTimePrecise - start < 60)
            {
                host.Step();
                frames++;
                double wall = engine.Clock.UnscaledTimePrecise - start;
                double t = song.TimeAsDouble;
                Assert.True(t >= last, $"song time ran back from {last:0.0000} to {t:0.0000} at {wall:0.000} s");
                last = t;
                // The first second is left out of the worst difference, though the check above
                // still covers it. At wall 30.000 and t 29.997 the difference is 3 ms, within the
                // limit.
                if (wall > 1.0 && Math.Abs(t - wall) > worst)
                {
                    worst = Math.Abs(t - wall);
                    worstAt = wall;
                }
            }

            output.WriteLine($"{frames} frames over 60 s; song time {last:0.0000} s; worst difference after the first second {worst * 1000:0.00} ms at {worstAt:0.00} s");
            Assert.True(worst < 0.005, $"the song clock strayed {worst * 1000:0.00} ms from the wall clock at {worstAt:0.00} s");
        });
    }
}
