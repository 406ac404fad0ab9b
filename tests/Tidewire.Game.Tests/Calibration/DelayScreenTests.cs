/*
 * Tests the delay screen through a CalibrationRig: what it shows, what it writes to the stored
 * preferences, and what it does to the music, the camera and the language control. Each test makes
 * its own rig, runs at least a frame where the screen has to start first, then acts through the
 * slider or the screen's methods. Results are read from the store as well as from the controls,
 * since the two must agree.
 */
using System.Numerics;
using Store = Tidewire.Platform.Storage.Prefs;

namespace Tidewire.Game.Tests.Calibration;

/// <summary>The delay screen: hundredths, bounds, what is stored and when, the music fade, the camera, the language width.</summary>
public sealed class DelayScreenTests
{
    /// <summary>
    /// HasKey is what tells an untouched store from one holding 0; reading the float alone could
    /// not be relied on to show that.
    /// </summary>
    [Fact]
    public void Opened_with_nothing_stored_it_shows_zero_and_stores_nothing_until_the_player_acts()
    {
        var rig = new CalibrationRig();
        rig.Frames(3);
        Assert.Equal("0.00", rig.Label.text);
        Assert.Equal(0f, rig.Slider.Value);
        Assert.False(Store.HasKey("MusicDelay"));
    }

    [Fact]
    public void A_stored_offset_is_shown_with_two_decimals_and_puts_the_slider_there()
    {
        var rig = new CalibrationRig(stored: -0.03f);
        rig.Frames();
        Assert.Equal("-0.03", rig.Label.text);
        Assert.Equal(-0.03f, rig.Slider.Value);
    }

    /// <summary>
    /// Values go to the nearest hundredth, and exact halves to the even one: 0.125 is 12.5
    /// hundredths and becomes 12, with the same result mirrored below zero.
    /// </summary>
    [Theory]
    [InlineData(0.337f, 0.34f)]
    [InlineData(0.125f, 0.12f)] // exactly 12.5 hundredths: to the even neighbour
    [InlineData(0.135f, 0.14f)] // 13.5 to 14
    [InlineData(-0.125f, -0.12f)]
    [InlineData(0.5f, 0.5f)]
    [InlineData(-0.5f, -0.5f)]
    public void The_slider_stores_its_value_in_hundredths(float value, float stored)
    {
        var rig = new CalibrationRig();
        rig.Frames();
        // The rig's listener passes this change on to SliderChange, which does the storing.
        rig.Slider.Value = value;
        rig.Frames();
        // Compared without tolerance, so the stored number must be the very float nearest to the
        // hundredth, with no leftover from the arithmetic.
        Assert.Equal(stored, Store.GetFloat("MusicDelay"));
        Assert.Equal(stored, rig.Screen_.MusicDelay);
        Assert.Equal(stored.ToString("0.00", System.Globalization.CultureInfo.InvariantCulture), rig.Label.text);
    }

    [Fact]
    public void The_steps_move_a_hundredth_and_store_it_and_the_slider_keeps_its_bounds()
    {
        var rig = new CalibrationRig(stored: 0.07f);
        rig.Frames();
        rig.Screen_.right();
        Assert.Equal(0.08f, Store.GetFloat("MusicDelay"));
        // The slider is held to four decimals only, while the stored value above must match
        // exactly.
        Assert.Equal(0.08f, rig.Slider.Value, 4);
        rig.Screen_.left();
        rig.Screen_.left();
        Assert.Equal(0.06f, Store.GetFloat("MusicDelay"));

        // Setting the slider already stores 1, so the step to the right would lead to 1.01 and has
        // to stay at the bound; the lower end is checked the same way.
        rig.Slider.Value = 1f;
        rig.Screen_.right();
        Assert.Equal(1f, Store.GetFloat("MusicDelay"));
        rig.Slider.Value = -1f;
        rig.Screen_.left();
        Assert.Equal(-1f, Store.GetFloat("MusicDelay"));
    }

    [Fact]
    public void Opening_turns_the_camera_to_the_line_and_fades_the_music_out_closing_brings_both_back()
    {
        var rig = new CalibrationRig();
        rig.Music.Play();
        rig.Frames();
        rig.Screen_.EnterDelay();
        Assert.True(rig.Follow.Enabled);
        Assert.True(rig.Screen_.enter);
        rig.Seconds(1.0);
        // The fade runs at about 0.3 a second, so one second leaves about 0.7. From 1 to 0 takes
        // about 3.3 seconds, which is why the exact 0 is checked after 3.4.
        Assert.InRange(rig.Music.Volume, 0.65f, 0.75f);
        rig.Seconds(2.4);
        Assert.Equal(0f, rig.Music.Volume);
        Assert.Same(rig.Follow, Game.Calibration.delayCamera.instance);

        rig.Screen_.ExitDelay();
        // No frame has run since ExitDelay, so the camera must be switched off and put back within
        // the call itself.
        Assert.False(rig.Follow.Enabled);
        Assert.Equal(new Vector3(0f, 8.95f, 0f), rig.Screen_.Camera!.Transform.Position);
        Assert.Equal(26.8f, rig.Screen_.Camera.Transform.EulerAngles.X, 3);
        rig.Seconds(1.0);
        // The way back has the same pace: about 0.3 after one second, and exactly 1 after 3.4.
        Assert.InRange(rig.Music.Volume, 0.25f, 0.35f);
        rig.Seconds(2.4);
        Assert.Equal(1f, rig.Music.Volume);
    }

    [Fact]
    public void The_calibration_camera_settles_behind_the_line_at_its_angles()
    {
        var rig = new CalibrationRig();
        rig.Frames();
        rig.Screen_.EnterDelay();
        // The camera approaches its place gradually, so it gets eight seconds to settle. The line
        // was never started and stands still meanwhile, which gives a fixed target.
        rig.Seconds(8);
        var line = rig.Line.Transform.Position;
        // The point 20 units behind the line, seen along the camera's own view at 60 degrees pitch
        // and 45 degrees yaw.
        var wanted = line + Vector3.Transform(new Vector3(0f, 0f, -20f), Platform.Euler.ToQuaternion(60f, 45f, 0f));
        Assert.True(Vector3.Distance(wanted, rig.Follow.Transform.Position) < 0.05f, $"camera at {rig.Follow.Transform.Position}, wanted {wanted}");
        Assert.Equal(new Vector3(60f, 45f, 0f), rig.Follow.Transform.EulerAngles, new Near(0.01f));
    }

    [Theory]
    [InlineData("English", 200f)]
    [InlineData("Chinese (Simplified)", 300f)]
    [InlineData("Chinese (Traditional)", 300f)]
    [InlineData("Klingon", 120f)]
    [InlineData(null, 120f)]
    public void The_language_sets_the_width_of_its_control(string? language, float width)
    {
        var rig = new CalibrationRig();
        // A starting size that matches none of the set ones, so an unknown or missing language
        // shows as 120×40 left untouched.
        rig.Width.SizeDelta = new Vector2(120f, 40f);
        if (language is not null)
        {
            Store.SetString("LanguageKey", language);
        }

        rig.Screen_.DelayLanguage();
        Assert.Equal(width, rig.Width.SizeDelta.X);
        // The three known languages also set the height to 75.
        Assert.Equal(language is "English" or "Chinese (Simplified)" or "Chinese (Traditional)" ? 75f : 40f, rig.Width.SizeDelta.Y);
    }

    /// <summary>
    /// Treats two vectors as equal when they lie within the tolerance of each other, for angles
    /// that only come close to their goal.
    /// </summary>
    sealed class Near(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;

        /// <summary>
        /// Vectors that count as equal must share a hash, and with a tolerance only a constant can
        /// promise that.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}
