/*
 * Plays synthetic tones on a headless host and checks what three music visualisers make of the
 * spectrum: a row of bars, the interface rings with their spinning centre, and a one-row texture.
 * Each visualiser sits on the AudioSource's object, needs its references set before the first
 * step, and then updates once per stepped frame. All expected values follow from a rise or fall of
 * delay times frame time towards the measured spectrum. BandSmoothing.Step is also tested alone,
 * on plain arrays, where the limits can be worked out by hand.
 */
using System.Numerics;
using Tidewire.Game.Camera;
using Tidewire.Platform.Audio;
using Tidewire.Platform.Hosting;
using Tidewire.Platform.Rendering;
using Tidewire.Platform.Scenes;
using static Tidewire.Game.Tests.Mood.MoodKit;

namespace Tidewire.Game.Tests.Mood;

public class VisualiserTests
{
    // 1500 Hz is the centre of bin 32 of a 512-bin spectrum at 48 kHz (48000 / 1024 Hz a bin).
    const double ToneHz = 1500;
    const int ToneBin = 32;

    /// <summary>
    /// Returns the source with its clip set but not playing, so a test can look at the silent state
    /// before it calls Play.
    /// </summary>
    static (HeadlessHost Host, AudioSource Source) Music(float amplitude = 0.5f)
    {
        var host = NewHost();
        var source = new GameObject("music").AddComponent<AudioSource>();
        source.Clip = Tone(ToneHz, 10, amplitude);
        return (host, source);
    }

    [Fact]
    public void The_bar_row_rises_and_falls_at_delay_per_second_on_a_test_tone()
    {
        var (host, source) = Music();
        var bar = GameObject.CreateDetached("bar");
        var vis = source.GameObject.AddComponent<AudioVisable>();
        vis.prefab = bar;
        // The first step builds the row, so the prefab has to be assigned by now. Bar k stands at
        // x = -25 + 50 * k / 512, which puts the last one at about 24.9 rather than 25.
        host.Step();
        Assert.Same(vis, AudioVisable.Instance);
        Assert.Equal(512, vis.musicCube.Length);
        Assert.Equal(new Vector3(-25f, 0f, 36f), vis.musicCube[0]!.Transform.Position);
        Assert.Equal(-25f + (50f * 511 / 512f), vis.musicCube[511]!.Transform.Position.X, 4);

        source.Play();
        host.Step();

        // Attack: 0.2 a second, so 0.1 s from silence reaches the clamp of 0.02, the full height 40.1.
        Assert.Equal(0.2f * Dt, vis.spactrumDataDelay[ToneBin], 5);
        host.RunFrames(5);
        // The step after Play and these five make six frames, and 0.2 * 6 / 60 = 0.02. The height
        // is then 0.02 * 2000 + 0.1 = 40.1, and ten more frames must not raise it.
        Assert.Equal(0.2f * 6 * Dt, vis.spactrumDataDelay[ToneBin], 5);
        Assert.Equal((0.2f * 6 * Dt * 2000f) + 0.1f, vis.musicCube[ToneBin]!.Transform.LocalScale.Y, 3);
        host.RunFrames(10);
        Assert.Equal(40.1f, vis.musicCube[ToneBin]!.Transform.LocalScale.Y, 3);

        // Far from the tone the bars stay at their floor.
        Assert.Equal(0.1f, vis.musicCube[400]!.Transform.LocalScale.Y, 3);

        // Decay: silence lowers the value by 0.2 a second to 0.
        float before = vis.spactrumDataDelay[ToneBin];
        source.Stop();
        host.RunFrames(6);
        Assert.Equal(Math.Max(0f, before - (0.2f * 6 * Dt)), vis.spactrumDataDelay[ToneBin], 4);
        // At 0.2 a second, 40 s is enough to bring down any value up to 8.
        host.RunSeconds(40);
        Assert.All(vis.spactrumDataDelay, v => Assert.Equal(0f, v));
        Assert.Equal(0.1f, vis.musicCube[ToneBin]!.Transform.LocalScale.Y, 5);
    }

    [Fact]
    public void Smoothing_stops_at_the_gained_magnitude_and_never_below_zero()
    {
        // Rising stops at the target, falling at zero; a value at its target falls (only "below" rises).
        float[] smoothed = [0f, 0.5f, 0.04f, 0.25f];
        float[] raw = [0.01f, 0f, 0.01f, 0.05f];
        // The targets are raw * 5, so 0.05, 0, 0.05 and 0.25, and the step is 0.2. Entry 0 would
        // rise to 0.2 but stops at 0.05, entry 1 falls to 0.3, entry 2 rises from 0.04 and stops
        // at 0.05, and entry 3 equals its target and so falls to 0.05.
        BandSmoothing.Step(smoothed, raw, 4, multiplyer: 5f, delay: 0.2f, dt: 1f);
        float[] expected = [0.05f, 0.3f, 0.05f, 0.05f];
        for (int k = 0; k < 4; k++)
        {
            Assert.Equal(expected[k], smoothed[k], 5);
        }

        // A step of 10 takes entry 1 from 0.3 far past zero, which shows the lower limit.
        BandSmoothing.Step(smoothed, raw, 4, multiplyer: 5f, delay: 10f, dt: 1f);
        Assert.Equal(0f, smoothed[1]);
    }

    [Fact]
    public void The_interface_rings_show_the_same_51_bins_five_times_and_the_centre_spins_with_bin_five()
    {
        // 140.625 Hz is bin 3 of 256 at 48 kHz: a wide bass that leaks into bin 5 as well.
        var host = NewHost();
        var source = new GameObject("music").AddComponent<AudioSource>();
        // The product is 234.375 Hz, or two and a half bins of 93.75 Hz.
        source.Clip = Tone(93.75 * 5 / 2, 10, 0.5f);
        var bars = Enumerable.Range(0, 255).Select(i => new GameObject($"bar{i}")).ToArray();
        var centre = new GameObject("centre");
        var vis = source.GameObject.AddComponent<AudioVisableUi>();
        vis.musicCube = bars;
        vis.musicMain = centre;
        vis.m = 100f;
        host.Step();
        Assert.Same(vis, AudioVisableUi.Instance);
        source.Play();
        host.RunFrames(30);

        for (int i = 0; i < 51; i++)
        {
            // Bar i of each ring shows bin i + 8, so bins 8 to 58 are used and the 255 bars repeat
            // them in five runs of 51.
            float expected = (vis.spactrumDataDelay[i + 8] * 500f) + 1f;
            for (int g = 0; g < 5; g++)
            {
                Assert.Equal(expected, bars[i + (g * 51)].Transform.LocalScale.Y, 4);
            }
        }

        // Bin 5 full: 2.5 degrees a frame at 60 fps, 150 a second.
        Assert.True(vis.spactrumDataDelay[5] * 2f * 100f >= 2.5f);
        float z0 = centre.Transform.EulerAngles.Z;
        host.RunFrames(10);
        // DeltaAngle keeps the difference right when the angle wraps past 360 during the ten
        // frames.
        Assert.Equal(25f, Tidewire.Platform.Euler.DeltaAngle(z0, centre.Transform.EulerAngles.Z), 1);

        vis.m = 0f;
        z0 = centre.Transform.EulerAngles.Z;
        host.RunFrames(10);
        Assert.Equal(z0, centre.Transform.EulerAngles.Z, 3);
    }

    [Fact]
    public void The_music_texture_writes_red_texels_from_the_smoothed_spectrum_and_uploads_each_frame()
    {
        var (host, source) = Music();
        var material = new Material();
        var music = source.GameObject.AddComponent<MusicTexture>();
        music.material = material;
        music.delay = 0.06f;
        host.Step();
        var texture = music.dataTexture!;
        Assert.Same(texture, material.GetTexture("_MusicData"));
        Assert.Equal((512, 1, FilterMode.Point), (texture.Width, texture.Height, texture.FilterMode));
        Assert.All(texture.GetPixels(), c => Assert.Equal(0f, c.R));

        source.Play();
        // Taken just before the step, so the difference counts the uploads of a single frame.
        int version = texture.Version;
        host.Step();
        Assert.Equal(version + 1, texture.Version);

        // One frame at 0.06 a second is 0.001: a quarter of full red; then full red from 1/255 on.
        Assert.Equal(MathF.Round(0.001f * 255f * 255f) / 255f, texture.GetPixel(ToneBin, 0).R, 4);
        Assert.Equal((0f, 0f, 0f), (texture.GetPixel(ToneBin, 0).G, texture.GetPixel(ToneBin, 0).B, texture.GetPixel(ToneBin, 0).A));
        // Six frames reach 0.006, above the 1 / 255 (about 0.0039) where red is full.
        host.RunFrames(5);
        Assert.Equal(1f, texture.GetPixel(ToneBin, 0).R);
        Assert.Equal(0f, texture.GetPixel(400, 0).R);

        source.Stop();
        // A value of 0.006 falling at 0.06 a second is gone after 0.1 s, so five seconds leave
        // ample room.
        host.RunSeconds(5);
        Assert.All(texture.GetPixels(), c => Assert.Equal(0f, c.R));
    }
}
