/*
 * Plays key taps at chosen song times into a running song and checks the offset that comes out,
 * then checks the same arithmetic on plain lists of times. Rig builds the scene and runs it once,
 * so the component is live before a test acts. TapAt moves the rig forward to each tap and queues
 * the key press with its exact time. A measure runs from Begin to the sixteenth tap, which also
 * stops the song; Use then stores the result and hands it to the screen.
 */
using Tidewire.Game.Calibration;
using Tidewire.Platform.Input;
using Tidewire.Platform.UI;
using Store = Tidewire.Platform.Storage.Prefs;

namespace Tidewire.Game.Tests.Calibration;

/// <summary>"Tap to the beat": taps played in with a known offset come back as that offset, and it can go to the slider.</summary>
public sealed class TapToBeatTests
{
    static (CalibrationRig Rig, TapToBeat Taps, Text Result, Button Use) Rig(double fps)
    {
        var rig = new CalibrationRig(fps);
        var taps = rig.Line.GameObject.AddComponent<TapToBeat>();
        taps.Song = rig.Song;
        taps.Delay = rig.Screen_;
        var result = RectTransform.Create("Result").GameObject.AddComponent<Text>();
        var use = RectTransform.Create("Use").GameObject.AddComponent<Button>();
        taps.Result = result;
        taps.UseButton = use;
        rig.Frames();
        return (rig, taps, result, use);
    }

    /// <summary>Taps Space at each song time in <paramref name="at"/>, at its moment inside its frame.</summary>
    static void TapAt(CalibrationRig rig, IEnumerable<double> at)
    {
        foreach (double songTime in at)
        {
            // Up to the frame the tap falls in (a song that is not playing: at once).
            for (int frames = 0; rig.Song.IsPlaying && rig.Song.TimeAsDouble + rig.Dt < songTime && frames < 100_000; frames++)
            {
                rig.Frames();
            }

            // The press is stamped with the real time now plus the song time still to go, so the
            // tap's precision isn't limited by the frame length.
            double into = songTime - rig.Song.TimeAsDouble;
            rig.Engine.Input.QueueKey(KeyCode.Space, true, rig.Engine.Clock.RealtimeSinceStartup + into);
            rig.Frames();
            // The release is queued after the frame that saw the press, so the next tap counts as
            // a new press.
            rig.Engine.Input.QueueKey(KeyCode.Space, false);
        }
    }

    [Theory]
    [InlineData(0.12, 60)]
    [InlineData(-0.08, 55)]
    [InlineData(0.31, 144)]
    public void Taps_a_steady_offset_from_the_beats_measure_that_offset_and_it_goes_to_the_slider(double offset, double fps)
    {
        var (rig, taps, result, use) = Rig(fps);
        Assert.False(use.Interactable);
        taps.Begin();
        Assert.True(rig.Song.IsPlaying);
        // A human hand: a few milliseconds either way around the steady offset.
        var jitter = new Random(7);
        // Sixteen taps on beats 2 to 17, each at most 4 ms from the offset. The median therefore
        // stays inside the 5 ms tolerance below and still rounds to the same hundredth, such as
        // 0.124 to 0.12.
        TapAt(rig, Enumerable.Range(2, 16).Select(b => b + offset + ((jitter.NextDouble() - 0.5) * 0.008)));

        var m = Assert.NotNull(taps.Measured);
        Assert.InRange(m.Median, offset - 0.005, offset + 0.005);
        Assert.InRange(m.Spread, 0, 0.005);
        Assert.Equal(16, m.Taps);
        Assert.False(taps.measuring);
        Assert.False(rig.Song.IsPlaying);
        Assert.True(use.Interactable);
        Assert.Contains($"{Math.Round(offset, 2):+0.00;-0.00} s", result.text, StringComparison.Ordinal);

        taps.Use();
        Assert.Equal((float)Math.Round(offset, 2), Store.GetFloat("MusicDelay"));
        Assert.Equal((float)Math.Round(offset, 2), rig.Screen_.MusicDelay);
    }

    [Fact]
    public void One_stray_tap_does_not_move_the_measure_and_the_spread_shows_an_unsteady_hand()
    {
        var beats = Enumerable.Range(0, 40).Select(i => (double)i).ToList();
        // Fifteen taps sit 0.2 after their beat and one is far off. A spread of exactly 0 shows
        // that it is a median deviation too, since an average would let the stray in.
        var steady = Enumerable.Range(3, 15).Select(b => b + 0.2).Append(20.55).ToList();
        var m = TapOffsets.Of(steady, beats);
        Assert.Equal(0.2, m.Median, 6);
        Assert.Equal(0, m.Spread, 6);

        // Even beats give 0.16 and odd beats 0.04, eight of each, so the median is their midpoint
        // 0.1 and each tap lies 0.06 from it.
        var unsteady = Enumerable.Range(3, 16).Select(b => b + 0.1 + ((b % 2 == 0 ? 1 : -1) * 0.06)).ToList();
        var u = TapOffsets.Of(unsteady, beats);
        Assert.Equal(0.1, u.Median, 6);
        Assert.Equal(0.06, u.Spread, 6);
    }

    [Fact]
    public void Taps_before_a_measure_is_started_or_after_it_ends_count_for_nothing()
    {
        var (rig, taps, _, _) = Rig(60);
        // The song is started directly, without Begin, so taps arrive in a playing song while no
        // measure is open.
        rig.Song.Play();
        TapAt(rig, [1.0, 2.0]);
        Assert.Null(taps.Measured);
        rig.Song.Stop();
        taps.Begin();
        TapAt(rig, Enumerable.Range(1, 16).Select(b => (double)b));
        Assert.Equal(0, taps.Measured!.Value.Median, 3);
        Assert.False(rig.Song.IsPlaying);
        TapAt(rig, [0.4]);
        Assert.Equal(16, taps.Measured!.Value.Taps);
    }
}
