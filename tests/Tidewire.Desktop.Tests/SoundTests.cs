/*
 * Plays a silent clip on the machine's sound output for about 1.5 seconds and holds the song time
 * against a Stopwatch, which is independent of the engine's own clock. Frames are stepped by hand
 * through SceneRun, with song time checked for going back after each one. At the end both the
 * source's position and the count of mixed frames must agree with the elapsed time.
 */
using System.Diagnostics;
using Tidewire.Platform.Audio;
using Tidewire.Platform.Desktop.Audio;
using Tidewire.Platform.Scenes;
using Xunit.Abstractions;

namespace Tidewire.Desktop.Tests;

[Collection(WindowCollection.Name)]
public class SoundTests(WindowFixture window, ITestOutputHelper output)
{
    [Fact]
    public void The_sound_card_pulls_the_mix_and_song_time_follows_the_real_clock()
    {
        if (!window.Available)
        {
            output.WriteLine("skipped: no display");
            return;
        }

        window.Run(() =>
        {
            using var sound = DesktopSound.Open();
            var run = new SceneRun(window, backend: window.Backend(sound));
            if (!sound.HasDevice)
            {
                // Without a device the mixer runs on the frame clock: covered by the audio tests.
                output.WriteLine("skipped: no sound card or sound server here");
                Assert.Null(run.Engine.Audio.Output);
                return;
            }

            Assert.IsType<RaylibAudioOutput>(run.Engine.Audio.Output);
            var source = new GameObject("music").AddComponent<AudioSource>();
            // One channel of four seconds, well beyond the 1.5 seconds played, so the source does
            // not reach its end during the loop.
            source.Clip = new AudioClip("tone", new float[AudioSystem.SampleRate * 4], 1, AudioSystem.SampleRate);
            source.Play();
            var clock = Stopwatch.StartNew();
            float last = 0;
            while (clock.Elapsed.TotalSeconds < 1.5)
            {
                run.Frames(1);
                Assert.True(source.Time >= last, $"song time went back from {last} to {source.Time}");
                last = source.Time;
                Thread.Sleep(5);
            }

            double real = clock.Elapsed.TotalSeconds;
            output.WriteLine($"song time {source.Time:0.000} s after {real:0.000} s, mixed {run.Engine.Audio.MixedFrames} frames");
            // Song time may lag further than it may lead: after 1.5 real seconds it must lie
            // between 1.15 and 1.55.
            Assert.InRange(source.Time, real - 0.35, real + 0.05);
            // This is a lower bound only, so mixing ahead passes. After 1.5 seconds at least 1.2
            // seconds' worth of frames must have been mixed.
            Assert.True(run.Engine.Audio.MixedFrames >= (long)(AudioSystem.SampleRate * (real - 0.3)));
        });
    }
}
