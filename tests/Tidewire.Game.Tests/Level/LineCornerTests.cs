using System.Numerics;
using Tidewire.Game.Level;
using Tidewire.Platform.Audio;
using Tidewire.Platform.Hosting;
using Tidewire.Platform.Input;
using Tidewire.Platform.Physics;

namespace Tidewire.Game.Tests.Level;

/// <summary>
/// Inside a frame the line turns, starts and changes speed at the moment things happen (a tap's
/// time, a song event, a speed trigger's edge, the end of the audio delay), not at the frame's edge.
/// </summary>
public class LineCornerTests
{
    // Speed 2: ten units a second.
    const float UnitsPerSecond = 10f;
    const float Dt = LevelRig.Dt;

    static LevelRig Running()
    {
        var rig = new LevelRig();
        rig.StartRun();
        rig.Frames(5);
        return rig;
    }

    /// <summary>Where a trail piece begins: its centre less half its length along its heading.</summary>
    static Vector3 RearEnd(Platform.Scenes.GameObject piece) =>
        piece.Transform.Position - (piece.Transform.Forward * (piece.Transform.LocalScale.Z * 0.5f));

    static Vector3 FrontEnd(Platform.Scenes.GameObject piece) =>
        piece.Transform.Position + (piece.Transform.Forward * (piece.Transform.LocalScale.Z * 0.5f));

    [Theory]
    [InlineData(0f)]
    [InlineData(0.25f)]
    [InlineData(0.9f)]
    [InlineData(1f)]
    public void A_tap_part_way_through_a_frame_turns_the_line_at_that_moment(float fraction)
    {
        var rig = Running();
        var before = rig.LinePosition;
        rig.Engine.Input.QueuePointer(true, rig.Host.Elapsed + (fraction * Dt));
        rig.Frames();

        var corner = before + new Vector3(0f, 0f, UnitsPerSecond * fraction * Dt);
        var expected = corner + new Vector3(UnitsPerSecond * (1f - fraction) * Dt, 0f, 0f);
        Assert.Equal(90f, rig.Line.NowForward.Y);
        Assert.True(Vector3.Distance(expected, rig.LinePosition) < 1e-4f, $"line at {rig.LinePosition}, expected {expected}");
        // The old piece ends half a cube past the corner, the new one starts half a cube before it.
        Assert.Equal(corner.Z + 0.5f, FrontEnd(rig.Line.LastLineBody!).Z, 4);
        Assert.Equal(corner.X - 0.5f, RearEnd(rig.Line.LineBody!).X, 4);
    }

    [Fact]
    public void A_press_without_a_time_turns_at_the_start_of_the_frame_as_before()
    {
        var rig = Running();
        var before = rig.LinePosition;
        rig.Engine.Input.QueuePointer(true);
        rig.Frames();
        Assert.True(Vector3.Distance(before + new Vector3(UnitsPerSecond * Dt, 0f, 0f), rig.LinePosition) < 1e-5f);
    }

    [Fact]
    public void An_up_arrow_with_a_time_turns_at_that_moment_too()
    {
        var rig = Running();
        var before = rig.LinePosition;
        rig.Engine.Input.QueueKey(KeyCode.UpArrow, true, rig.Host.Elapsed + (0.5 * Dt));
        rig.Frames();
        Assert.Equal(before.Z + (UnitsPerSecond * 0.5f * Dt), rig.LinePosition.Z, 4);
        Assert.Equal(before.X + (UnitsPerSecond * 0.5f * Dt), rig.LinePosition.X, 4);
    }

    [Fact]
    public void Autoplay_turns_at_the_song_time_of_the_event_inside_the_frame()
    {
        var rig = new LevelRig();
        double at = 0.5 + (0.3 * Dt);
        rig.Song.Clip!.SetEventTrack(new EventTrack("turns", [at]));
        rig.Line.AUTO = true;
        rig.Line.eventName = "turns";
        rig.Frames();
        rig.Line.touch_start = true;
        rig.Line.done = true;
        rig.Engine.Input.QueueKey(KeyCode.UpArrow, true);
        rig.Frames();
        Assert.True(rig.Line.start);
        // The song's time 0 is the end of the start frame, where the line sets off from.
        var start = rig.LinePosition;
        rig.Seconds(0.7);

        double ran = rig.Song.TimeAsDouble;
        var corner = start + new Vector3(0f, 0f, (float)(UnitsPerSecond * at));
        Assert.Equal(corner.Z + 0.5f, FrontEnd(rig.Line.LastLineBody!).Z, 3);
        Assert.Equal(corner.Z, rig.LinePosition.Z, 3);
        Assert.Equal(corner.X + (float)(UnitsPerSecond * (ran - at)), rig.LinePosition.X, 3);
    }

    [Theory]
    [InlineData(0.31f)]
    [InlineData(0.37f)]
    public void A_speed_trigger_takes_effect_where_the_line_enters_it(float edgeAhead)
    {
        var rig = new LevelRig();
        // The trigger's near face lies edgeAhead units (a few frames' run) before the line's front face.
        float face = 0.5f + edgeAhead;
        var gate = LevelRig.Trigger<ChangeSpeed>(new Vector3(0f, 0.5f, face + 0.5f), new Vector3(4f, 4f, 1f));
        gate.line = rig.Line;
        gate.speed = 3f;
        rig.StartRun();
        var start = rig.LinePosition;
        rig.Frames(10);

        // The line had run start.Z when the count began; fifteen units a second from the face on
        // (met a thousandth of a unit early: a graze counts as entering).
        float enters = edgeAhead - 0.001f;
        float reached = (enters - start.Z) / UnitsPerSecond;
        float expected = enters + (15f * ((10 * Dt) - reached));
        Assert.Equal(3f, rig.Line.Speed);
        Assert.Equal(expected, rig.LinePosition.Z, 3);
    }

    [Theory]
    [InlineData(0.25f)]
    [InlineData(0.26f)]
    public void After_a_positive_audio_delay_the_line_sets_off_at_the_moment_the_delay_ends(float delay)
    {
        var rig = new LevelRig(delay: delay);
        rig.StartRun();
        var start = rig.LinePosition;
        rig.Seconds(1.0);
        // Song time is what the line would have run without a delay.
        double song = rig.Song.TimeAsDouble;
        Assert.Equal(start.Z + (float)(UnitsPerSecond * (song - delay)), rig.LinePosition.Z, 3);
    }

    [Fact]
    public void With_a_negative_delay_the_fast_start_ends_at_its_moment_where_a_run_set_off_that_much_earlier_would_be()
    {
        // Twice 2 x 5 units a second for the first 0.26 s of the song, then 10 units a second:
        // from then on the line is where it would be 0.26 s later without the delay.
        static double Run(double song) => song < 0.26 ? 2 * UnitsPerSecond * song : UnitsPerSecond * (song + 0.26);
        var rig = new LevelRig(delay: -0.26f);
        rig.StartRun();
        double origin = rig.LinePosition.Z - Run(rig.Song.TimeAsDouble);
        rig.Seconds(1.0);
        Assert.Equal(2f, rig.Line.Speed);
        Assert.Equal(origin + Run(rig.Song.TimeAsDouble), rig.LinePosition.Z, 3);
    }

    [Theory]
    [InlineData(2.5f, -0.3f)]
    [InlineData(3f, -0.02f)]
    [InlineData(2.4f, -0.3f)]
    public void After_the_fast_start_the_line_keeps_the_level_s_own_speed_and_the_song_s_time(float speed, float delay)
    {
        var rig = new LevelRig(delay: delay);
        rig.Line.Speed = speed;
        rig.StartRun();
        double origin = rig.LinePosition.Z - (2 * 5 * speed * rig.Song.TimeAsDouble);
        rig.Seconds(1.0);
        Assert.Equal(speed, rig.Line.Speed);
        Assert.Equal(speed, rig.Line.MovingSpeed);
        // Where a run without the delay is that much later in the song.
        Assert.Equal(origin + (5 * speed * (rig.Song.TimeAsDouble - delay)), rig.LinePosition.Z, 3);
    }

    [Theory]
    [InlineData(true, 0, true)]
    [InlineData(false, 0, true)]
    [InlineData(false, 8, false)]
    public void The_ground_test_sees_triggers_too_but_not_the_trail(bool trigger, int layer, bool grounded)
    {
        var rig = new LevelRig();
        rig.Track.SetActive(false);
        rig.Body.IsKinematic = true;
        rig.Frames();
        // A diamond's or crown's trigger right under a line on a jump arc counts as something below it.
        var below = LevelRig.Box("below", new Vector3(0f, -0.45f, 0f), new Vector3(2f, 0.8f, 2f), trigger);
        below.Layer = layer;
        rig.Frames();
        Assert.Equal(grounded, rig.Line.isGrounded());
    }

    [Fact]
    public void The_trail_layer_comes_from_the_level_and_the_line_passes_through_it()
    {
        var rig = new LevelRig();
        rig.Line.TrailLayer = 12;
        rig.StartRun();
        Assert.Equal(12, rig.Line.LineBody!.Layer);
        Assert.True(Physics.GetIgnoreLayerCollision(rig.Line.GameObject.Layer, 12));
        Assert.False(Physics.GetIgnoreLayerCollision(rig.Line.GameObject.Layer, 8));
    }

    [Fact]
    public void A_scene_object_on_the_trail_layer_is_an_error_that_names_it()
    {
        var rig = new LevelRig();
        var errors = new List<string>();
        rig.Engine.LogReceived += e =>
        {
            if (e.Level == LogLevel.Error)
            {
                errors.Add(e.Message);
            }
        };
        LevelRig.Box("Wall 7", new Vector3(5f, 0.5f, 5f), Vector3.One).Layer = 8;
        var hidden = LevelRig.Box("Speed gate", new Vector3(5f, 0.5f, 9f), Vector3.One, trigger: true);
        hidden.Layer = 8;
        hidden.SetActive(false);
        rig.Frames();

        Assert.Equal(2, errors.Count);
        Assert.Contains(errors, m => m.StartsWith("Wall 7:", StringComparison.Ordinal) && m.Contains("layer 8", StringComparison.Ordinal));
        Assert.Contains(errors, m => m.StartsWith("Speed gate:", StringComparison.Ordinal));
    }

    [Fact]
    public void A_scene_with_nothing_on_the_trail_layer_logs_no_error()
    {
        var rig = new LevelRig();
        int errors = 0;
        rig.Engine.LogReceived += e => errors += e.Level == LogLevel.Error ? 1 : 0;
        rig.StartRun();
        rig.Tap();
        Assert.Equal(0, errors);
    }
}
