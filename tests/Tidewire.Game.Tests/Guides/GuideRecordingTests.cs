/*
 * Runs buildyindaoxian and buildroad on a live line and measures what they lay down. Recording
 * attaches both to the line's object with detached templates, and TapAfter supplies turns at known
 * times. Marks and segments land in one list, Made, and are told apart by tag. Expected places
 * follow from the speed of 10 units a second, so the frames a tap uses up count in the sums.
 */
using System.Numerics;
using Tidewire.Game.Guide;
using Tidewire.Game.Tests.Level;
using Tidewire.Platform.Input;
using Tidewire.Platform.Scenes;

namespace Tidewire.Game.Tests.Guides;

/// <summary>The authoring tools on a played run: a mark at each turn, a segment between turns, a road slab under each piece.</summary>
public sealed class GuideRecordingTests
{
    sealed class Recording
    {
        public Recording()
        {
            Rig = new LevelRig(songSeconds: 60f);
            var mark = GameObject.CreateDetached("yindaoxian");
            mark.Tag = "ydx";
            var segment = GameObject.CreateDetached("yindaoline");
            segment.Tag = "ydl";
            // Both tools sit on the line's own object and get their templates before the run
            // starts. The tags set above are what Marks and Segments filter by, so the copies must
            // carry them.
            Guide = Rig.Line.GameObject.AddComponent<buildyindaoxian>();
            Guide.yindaoxian = mark;
            Guide.yindaoline = segment;
            Road = Rig.Line.GameObject.AddComponent<buildroad>();
            Road.cube = GameObject.CreateDetached("road");
            Road.roadWidth = 1;
        }

        public LevelRig Rig { get; }

        public buildyindaoxian Guide { get; }

        public buildroad Road { get; }

        /// <summary>
        /// Filtered anew on each read and in the order of Made, so index 0 is the first turn's
        /// mark.
        /// </summary>
        public GameObject[] Marks => [.. Guide.Made.Where(o => o.CompareTag("ydx"))];

        public GameObject[] Segments => [.. Guide.Made.Where(o => o.CompareTag("ydl"))];

        /// <summary>An up-arrow tap part-way through the next frame, as a player's tap lands.</summary>
        public Vector3 TapAfter(double seconds)
        {
            Rig.Seconds(seconds);
            Rig.Engine.Input.QueueKey(KeyCode.UpArrow, true, Rig.Engine.Clock.RealtimeSinceStartup + (LevelRig.Dt * 0.37));
            Rig.Frames();
            Rig.Engine.Input.QueueKey(KeyCode.UpArrow, false);
            Rig.Frames();
            return Rig.LinePosition;
        }
    }

    [Fact]
    public void Marks_lie_on_the_turns_flat_and_turned_to_the_heading_and_segments_join_them_leaving_room_for_the_marks()
    {
        var r = new Recording();
        r.Rig.StartRun();
        // 10 units a second: the first turn about 2 units from the start, the next exactly 10 further on.
        r.TapAfter(0.2);
        // After the first turn the line runs along x, so its z stays at the turn and can be read
        // two frames late.
        float firstTurn = r.Rig.LinePosition.Z;
        // The two frames already spent on the first tap are taken off, which puts exactly 1.0 s,
        // or 10 units, between the two presses.
        r.TapAfter(1.0 - (2 * LevelRig.Dt));
        var second = r.Rig.LinePosition;

        Assert.Equal(2, r.Marks.Length);
        var m1 = r.Marks[0].Transform;
        Assert.Equal(new Vector3(0f, 0.5f - 0.498f, firstTurn), m1.Position, new ToleranceComparer(0.005f));
        Assert.Equal(new Vector3(90f, 0f, 0f), m1.EulerAngles, new ToleranceComparer(0.01f));
        var m2 = r.Marks[1].Transform;
        // Only x is taken from the second position: the line has turned back to z and moved on
        // since the press. The turn's own z is still that of the first turn.
        Assert.Equal(new Vector3(second.X, 0.002f, firstTurn), m2.Position, new ToleranceComparer(0.005f));
        // The 90 about x lays the mark flat; the angle about y is the heading the line arrived
        // with, 0 along z for the first mark and 90 along x for this one.
        Assert.Equal(new Vector3(90f, 90f, 0f), m2.EulerAngles, new ToleranceComparer(0.01f));

        // The first segment runs from the line's start to the first turn, too short for more than the least.
        var s1 = r.Segments[0].Transform;
        Assert.Equal(new Vector3(0f, 0.002f, firstTurn / 2f), s1.Position, new ToleranceComparer(0.005f));
        Assert.Equal(new Vector3(1f, 0.5f, 1f), s1.LocalScale);
        var s2 = r.Segments[1].Transform;
        Assert.Equal(10f, Vector3.Distance(m1.Position, m2.Position), 2);
        // 10 units between the marks give a length of 7.5, so 2.5 stays free. The first run of
        // about 2 units would go below zero by that sum and gets the least length, 0.5.
        Assert.Equal(7.5f, s2.LocalScale.Y, 2);
        Assert.Equal((m1.Position + m2.Position) / 2f, s2.Position, new ToleranceComparer(0.005f));
    }

    [Fact]
    public void A_held_press_lays_one_mark_and_the_start_taps_lay_none()
    {
        var r = new Recording();
        r.Rig.StartRun();
        // StartRun has already tapped to start the level, so an empty list shows that those taps
        // were not recorded as turns.
        Assert.Empty(r.Guide.Made);
        r.Rig.Seconds(0.3);
        r.Rig.Press();
        r.Rig.Seconds(0.5);
        r.Rig.Release();
        Assert.Single(r.Marks);
        Assert.Single(r.Segments);
        Assert.NotNull(r.Road.road);
    }

    [Fact]
    public void A_road_slab_lies_a_unit_under_the_finished_piece_as_long_and_wide_as_it_plus_the_road_width()
    {
        var r = new Recording();
        r.Rig.StartRun();
        r.TapAfter(0.5);
        var piece = r.Rig.Line.LineBody!.Transform;
        r.Rig.Seconds(0.5);
        // Copied as values because the piece goes on growing. The tap that follows waits zero
        // seconds, so no frame passes between this reading and the frame of the press.
        var before = (piece.Position, piece.LocalScale, piece.Rotation);
        r.TapAfter(0);
        var slab = r.Road.road!.Transform;
        // Laid from the piece as it stood when the frame of the press began.
        Assert.Equal(before.Position - Vector3.UnitY, slab.Position, new ToleranceComparer(0.001f));
        Assert.Equal(before.Rotation, slab.Rotation);
        // roadWidth is 1 and is added once to the width and once to the length; the thickness
        // stays 1 whatever the piece.
        Assert.Equal(before.LocalScale.X + 1f, slab.LocalScale.X, 3);
        Assert.Equal(1f, slab.LocalScale.Y);
        Assert.Equal(before.LocalScale.Z + 1f, slab.LocalScale.Z, 3);
    }

    sealed class ToleranceComparer(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;

        /// <summary>
        /// Values within the tolerance count as equal but could hash differently, so one constant
        /// keeps the rule that equal values share a hash.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}
