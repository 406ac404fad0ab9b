using System.Numerics;
using Tidewire.Game.Calibration;
using Tidewire.Game.Tests.Level;

namespace Tidewire.Game.Tests.Calibration;

/// <summary>The calibration line: started against its song by the sign of the offset, one turn a second of running, at any frame rate.</summary>
public sealed class CalibrationLineTests
{
    [Theory]
    [InlineData(0.25f, 60)]
    [InlineData(0.25f, 55)]
    [InlineData(0f, 60)]
    [InlineData(-0.3f, 60)]
    [InlineData(-0.3f, 144)]
    public void It_turns_once_a_second_of_running_starting_after_the_song_by_a_positive_offset_with_it_by_a_negative(float offset, double fps)
    {
        var rig = new CalibrationRig(fps, stored: offset);
        rig.Frames();
        var turns = rig.TurnsOver(6.5);
        Assert.Equal(offset.ToString("0.00", System.Globalization.CultureInfo.InvariantCulture), rig.Line.DelayText!.text);
        Assert.Equal(6, turns.Count);
        for (int k = 0; k < turns.Count; k++)
        {
            // The line runs from the song's start, or from the offset on when the line waits.
            double due = (k + 1) + Math.Max(offset, 0f);
            Assert.InRange(due, turns[k].SongFrom - 1e-4, turns[k].SongTo + 1e-4);
        }

        // Every second of running covers the same ground, to the hair, whatever the frame rate;
        // a run ahead of the song covers more in its first second.
        float first = offset < 0 ? (3.5f * 5f * 0.3f) + (2f * 5f * 0.7f) : 10f;
        Assert.Equal(first, Vector3.Distance(rig.Line.NowPosition, turns[0].At), 2);
        for (int k = 1; k < turns.Count; k++)
        {
            Assert.Equal(10f, Vector3.Distance(turns[k - 1].At, turns[k].At), 2);
        }

        Assert.Equal(2f, rig.Line.Speed);
        Assert.False(rig.StartButton.Interactable);
        Assert.False(rig.ExitButton.Interactable);
        Assert.True(rig.StopButton.Interactable);
    }

    [Fact]
    public void Stopping_puts_the_line_back_as_the_track_set_it_and_it_turns_again_on_the_next_start()
    {
        var rig = new CalibrationRig();
        rig.Frames();
        rig.TurnsOver(2.5);
        rig.Line.TurnStop();
        Assert.False(rig.Song.IsPlaying);
        Assert.Equal(rig.Line.NowPosition, rig.Line.Transform.Position);
        Assert.Equal(new Vector3(0f, 90f, 0f), rig.Line.Block_Foward1);
        Assert.Equal(Vector3.Zero, rig.Line.Block_Foward2);
        Assert.Equal(new Vector3(0f, 90f, 0f), rig.Line.NowForward);
        Assert.True(rig.StartButton.Interactable);
        Assert.True(rig.ExitButton.Interactable);
        Assert.False(rig.StopButton.Interactable);

        // The second test turns as the first did: +x, then +z, then +x, one step of 10 units each.
        var turns = rig.TurnsOver(3.5);
        Assert.Equal(3, turns.Count);
        Assert.True(Vector3.Distance(rig.Line.NowPosition + new Vector3(10f, 0f, 0f), turns[0].At) < 0.02f, $"turn at {turns[0].At}");
        Assert.True(Vector3.Distance(rig.Line.NowPosition + new Vector3(10f, 0f, 10f), turns[1].At) < 0.02f, $"turn at {turns[1].At}");
        Assert.True(Vector3.Distance(rig.Line.NowPosition + new Vector3(20f, 0f, 10f), turns[2].At) < 0.02f, $"turn at {turns[2].At}");
    }

    [Fact]
    public void A_direction_trigger_gives_the_line_new_directions_and_a_stop_takes_the_tracks_first_ones_back()
    {
        var rig = new CalibrationRig();
        rig.Frames();
        // A trigger 3 units ahead on +x: from there the line turns between +z and -x.
        var gate = LevelRig.Trigger<delayChange>(rig.Line.NowPosition + new Vector3(3f, 0f, 0f), new Vector3(1f, 3f, 3f));
        gate.Line = rig.Line;
        gate.New_Block_Foward1 = Vector3.Zero;
        gate.New_Block_Foward2 = new Vector3(0f, -90f, 0f);
        rig.Line.GameObject.AddComponent<Platform.Physics.BoxCollider>();
        rig.Line.GameObject.AddComponent<Platform.Physics.Rigidbody>().IsKinematic = true;
        var turns = rig.TurnsOver(1.2);
        Assert.Equal(new Vector3(0f, -90f, 0f), rig.Line.Block_Foward2);
        Assert.Single(turns);
        Assert.Equal(Vector3.Zero, rig.Line.NowForward);

        rig.Line.TurnStop();
        Assert.Equal(new Vector3(0f, 90f, 0f), rig.Line.Block_Foward1);
        Assert.Equal(Vector3.Zero, rig.Line.Block_Foward2);
    }

    [Theory]
    [InlineData(0.5f)]
    [InlineData(-0.5f)]
    public void A_stop_ends_the_offsets_wait_so_the_next_start_is_like_the_first(float offset)
    {
        var rig = new CalibrationRig(stored: offset);
        rig.Frames();
        rig.Line.Test();
        rig.Seconds(0.3);
        rig.Line.TurnStop();
        Assert.Equal(2f, rig.Line.Speed);
        rig.Line.Test();
        rig.Seconds(0.25);
        // 0.55 s after the first start, 0.25 s after the second: the first wait is over and must not count.
        if (offset > 0)
        {
            Assert.False(rig.Line.DelayStart);
            rig.Seconds(0.3);
            Assert.True(rig.Line.DelayStart);
        }
        else
        {
            Assert.Equal(3.5f, rig.Line.Speed);
            rig.Seconds(0.3);
            Assert.Equal(2f, rig.Line.Speed);
        }
    }
}
