/*
 * Exercises the scenery components on a 60 fps headless host: moves and turns timed by the song,
 * glides started by a trigger, scenery that pops in near the line, a constant spin and the
 * planting of a forest. The song-timed tests share Rig, whose line only holds flags, so starting,
 * dying and reviving are played out by setting those flags and the song's time. The others build
 * their own host and objects. In each test the fields are set before the first step, and positions
 * are read after a counted number of frames or seconds.
 */
using System.Numerics;
using Tidewire.Game.Camera;
using Tidewire.Game.Level;
using Tidewire.Platform.Audio;
using Tidewire.Platform.Hosting;
using Tidewire.Platform.Scenes;
using static Tidewire.Game.Tests.Mood.MoodKit;

namespace Tidewire.Game.Tests.Mood;

public class MovingSceneryTests
{
    sealed class Rig
    {
        public Rig(float waittime = 1f, float needtime = 1f)
        {
            Host = NewHost();
            Song = MoodKit.Song();
            Line = StillLine(Song);
            var parent = new GameObject("parent");
            // The parent's height separates world from local space. The pillar's home is (1, 10,
            // 0) in the world, and the target Y of 20 means world height 20 in world space but
            // would mean 30 if it were taken as local.
            parent.Transform.Position = new Vector3(0f, 10f, 0f);
            var pillar = new GameObject("pillar");
            pillar.Transform.SetParent(parent.Transform, false);
            pillar.Transform.LocalPosition = new Vector3(1f, 0f, 0f);
            Mover = pillar.AddComponent<MovingPos>();
            Mover.MainLine = Line;
            Mover.NewPos = new Vector3(1f, 20f, 0f);
            Mover.waittime = waittime;
            Mover.needtime = needtime;
            Host.Step();
        }

        public HeadlessHost Host { get; }
        public AudioSource Song { get; }
        public MainLine Line { get; }
        public MovingPos Mover { get; }

        public Vector3 At => Mover.Transform.Position;

        public void Start()
        {
            Line.start = true;
            Song.Play();
        }

        /// <summary>As the crown revive does: the line waits at the checkpoint, the song is put back, the next tap starts it.</summary>
        public void Revive(float songTime)
        {
            Line.start = false;
            Line.PercentageStop = false;
            Song.Time = songTime;
            // One frame runs with the song already rewound and the line not yet started, as while
            // waiting for the tap. Only then does start go true, so callers need one more step to
            // see the mover react to the new run.
            Host.Step();
            Line.start = true;
        }
    }

    [Fact]
    public void A_song_timed_move_waits_glides_in_its_window_holds_and_replays_after_a_rewinding_revive()
    {
        var rig = new Rig();
        rig.Host.RunFrames(5);
        Assert.Equal(new Vector3(1f, 10f, 0f), rig.At);

        rig.Start();
        // The default window runs from song time 1 s to 2 s. The stops are at 0.9 s (still home),
        // 1.5 s (under way) and 2.1 s (past the end).
        rig.Host.RunSeconds(0.9);
        Assert.Equal(new Vector3(1f, 10f, 0f), rig.At);
        rig.Host.RunSeconds(0.6);
        // Linear motion would be at 15 here. The wide range checks only that the glide is under
        // way, not the shape of its curve.
        Assert.InRange(rig.At.Y, 13f, 19.9f);
        rig.Host.RunSeconds(0.6);
        Assert.Equal(20f, rig.At.Y, 4);

        // A death freezes the scenery where it is, even if the song is put back.
        rig.Line.PercentageStop = true;
        // Song time 0.2 lies before the window, where a running mover would go home, so staying at
        // 20 shows that PercentageStop holds it.
        rig.Song.Time = 0.2f;
        rig.Host.RunFrames(5);
        Assert.Equal(20f, rig.At.Y, 4);

        // After the revive the first frame puts the pillar home, and the window plays again.
        rig.Revive(0.2f);
        rig.Host.Step();
        Assert.Equal(new Vector3(1f, 10f, 0f), rig.At);
        // The song is at about 0.2 + 1.3 = 1.5 s, inside the window again, and one more second
        // takes it past the end at 2 s.
        rig.Host.RunSeconds(1.3);
        Assert.InRange(rig.At.Y, 10.5f, 19.9f);
        rig.Host.RunSeconds(1);
        Assert.Equal(20f, rig.At.Y, 4);
    }

    [Fact]
    public void A_rewind_during_the_glide_stops_it_at_home()
    {
        // The window is 1 s to 3 s, so the rewind at 1.5 s lands in mid-glide. Twenty frames later
        // the song is only near 0.45 s, still before the window, and a glide left running would
        // have carried the pillar away from home.
        var rig = new Rig(waittime: 1f, needtime: 2f);
        rig.Start();
        rig.Host.RunSeconds(1.5);
        rig.Revive(0.1f);
        rig.Host.RunFrames(20);
        Assert.Equal(new Vector3(1f, 10f, 0f), rig.At);
    }

    /// <summary>
    /// The first row jumps to 5 s, past a window of 1 s to 2 s. The second has a window of no
    /// length at 0 s, already passed at 0.01 s. In both, a single step must reach the end position.
    /// </summary>
    [Theory]
    [InlineData(1f, 5f)]
    [InlineData(0f, 0.01f)]
    public void A_song_that_jumps_past_the_window_puts_the_object_at_its_end_with_no_glide(float needtime, float jumpTo)
    {
        var rig = new Rig(waittime: needtime == 0f ? 0f : 1f, needtime: needtime);
        // With SpaceWorld off the target is relative to the parent, which is why the local
        // position is compared.
        rig.Mover.SpaceWorld = false;
        rig.Start();
        rig.Song.Time = jumpTo;
        rig.Host.Step();
        Assert.Equal(new Vector3(1f, 20f, 0f), rig.Mover.Transform.LocalPosition);
    }

    [Fact]
    public void A_song_timed_turn_restores_its_start_angles_before_the_window_and_holds_the_end_after_it()
    {
        var rig = new Rig();
        var turn = rig.Mover.GameObject.AddComponent<RotateRot>();
        turn.MainLine = rig.Line;
        turn.NewRot = new Vector3(0f, 90f, 0f);
        turn.waittime = 1f;
        turn.needtime = 0.5f;
        // This extra step lets the newly added turn run once at its start angles before the song
        // plays.
        rig.Host.Step();
        rig.Start();
        // The turn's window is 1 s to 1.5 s, so at 2 s it must be holding 90 degrees. The revive
        // at song time 0 then puts it back before the window.
        rig.Host.RunSeconds(2);
        Assert.Equal(90f, turn.Transform.EulerAngles.Y, 2);
        rig.Revive(0f);
        rig.Host.Step();
        Assert.Equal(0f, turn.Transform.EulerAngles.Y, 2);
    }

    [Fact]
    public void Trigger_moves_glide_on_every_entry_in_world_space_and_once_relative_to_the_parent()
    {
        var host = NewHost();
        var target = new GameObject("block");
        var world = new GameObject("w").AddComponent<MovingPosTrigger>();
        world.obj = target;
        world.NewPos = new Vector3(0f, 5f, 0f);
        world.needtime = 0.5f;
        var local = new GameObject("l").AddComponent<MovingRotTrigger>();
        local.obj = target;
        local.SpaceWorld = false;
        local.NewRot = new Vector3(0f, 45f, 0f);
        local.needtime = 0.5f;
        host.Step();

        // Both triggers act on the same block, one moving it and one turning it, and a collider
        // that is not tagged "line" sets them off too.
        world.OnTriggerEnter(Enterer("Untagged"));
        local.OnTriggerEnter(Enterer("Untagged"));
        host.RunSeconds(0.6);
        Assert.Equal(5f, target.Transform.Position.Y, 4);
        Assert.Equal(45f, target.Transform.EulerAngles.Y, 2);

        // The block is put back by hand so that a second glide can be told from the result of the
        // first. The mover brings it to height 5 again, while the turn, already Done, leaves the
        // angle at 0.
        target.Transform.Position = Vector3.Zero;
        target.Transform.Rotation = Quaternion.Identity;
        world.OnTriggerEnter(Enterer());
        local.OnTriggerEnter(Enterer());
        host.RunSeconds(0.6);
        Assert.Equal(5f, target.Transform.Position.Y, 4);
        Assert.Equal(0f, target.Transform.EulerAngles.Y, 2);
        Assert.False(world.Done);
        Assert.True(local.Done);
    }

    /// <summary>
    /// The limit lies between 9.9 and 10.1 on each axis separately, so 9 on x with 10.5 on z is
    /// still too far. The lowercase "x" row shifts nothing, yet the scenery is released all the
    /// same.
    /// </summary>
    [Theory]
    [InlineData("Y", 9.9f, 0f, true)]
    [InlineData("Y", 10.1f, 0f, false)]
    [InlineData("Y", 9f, 10.5f, false)]
    [InlineData("x", 5f, 5f, true)]
    public void Pop_in_scenery_waits_displaced_until_the_line_is_within_distance_on_both_x_and_z(string axis, float dx, float dz, bool released)
    {
        var host = NewHost();
        var line = new GameObject("line");
        var crystal = new GameObject("crystal");
        crystal.Transform.Position = new Vector3(20f, 1f, 20f);
        var pop = crystal.AddComponent<MovingThingsV2>();
        pop.MainObject = line;
        pop.ForwardXYZ = axis;
        line.Transform.Position = new Vector3(-100f, 0f, -100f);
        host.Step();
        // For "Y" the crystal waits 3 units above its place, at 4 instead of 1.
        var displaced = axis == "Y" ? new Vector3(20f, 4f, 20f) : new Vector3(20f, 1f, 20f);
        Assert.Equal(displaced, crystal.Transform.Position);

        // The line's height of 50 is far from the crystal's 1, which shows that Y plays no part in
        // the distance.
        line.Transform.Position = new Vector3(20f - dx, 50f, 20f - dz);
        host.RunFrames(5);
        Assert.Equal(released, pop.Released);
        Assert.Equal(released ? new Vector3(20f, 1f, 20f) : displaced, crystal.Transform.Position);

        // Once released it is never displaced again.
        line.Transform.Position = new Vector3(-100f, 0f, -100f);
        host.RunFrames(5);
        Assert.Equal(released, pop.Released);
    }

    [Fact]
    public void Spinning_scenery_turns_at_its_rate_per_second()
    {
        var host = NewHost();
        var spin = new GameObject("spin").AddComponent<rotate>();
        host.Step();
        var before = spin.Transform.EulerAngles.Y;
        host.RunFrames(60);
        // 60 frames are one second, so the default rate is -10 degrees per second. DeltaAngle is
        // needed because angles wrap: going from 0 to 350 must count as -10, not 350.
        Assert.Equal(-10f, Tidewire.Platform.Euler.DeltaAngle(before, spin.Transform.EulerAngles.Y), 2);
    }

    /// <summary>
    /// Amounts 4 and 5 both plant cells -2 to 2 on each axis, 25 in all, while the ground's scale
    /// still follows the exact amount, 40 against 50 on x.
    /// </summary>
    [Theory]
    [InlineData(4)]
    [InlineData(5)]
    public void The_forest_fills_a_staggered_five_by_five_grid_about_half_full(int amount)
    {
        var host = NewHost();
        var tree = GameObject.CreateDetached("tree");
        var ground = new GameObject("ground");
        var forest = new GameObject("forest").AddComponent<ForestMaker>();
        forest.m_treePrefab = tree;
        forest.m_amount = amount;
        forest.m_ground = ground;
        forest.m_radiusDistance = 2f;
        forest.random = new Random(42);
        host.Step();

        Assert.Equal(new Vector3(amount * 10f, 1f, amount * 5f * 1.866f), ground.Transform.LocalScale);

        // The same seed plants the same forest; a different draw per cell decides each tree.
        var again = new Random(42);
        int expected = 0;
        var cells = new List<(int I, int J)>();
        for (int i = -2; i <= 2; i++)
        {
            for (int j = -2; j <= 2; j++)
            {
                if (again.NextDouble() > 0.5)
                {
                    continue;
                }

                expected++;
                cells.Add((i, j));
                again.NextDouble();
                again.NextDouble();
                again.NextDouble();
                again.NextDouble();
            }
        }

        Assert.Equal(expected, forest.Trees.Count);
        // Half of 25 cells is about 12, and the range makes sure the seed gives neither a nearly
        // empty nor a nearly full grid.
        Assert.InRange(expected, 7, 18);
        for (int k = 0; k < cells.Count; k++)
        {
            var (i, j) = cells[k];
            var t = forest.Trees[k].Transform;
            // Odd rows are shifted by half a cell: i = 1, j = 1 gives x = 1.5 * 4 = 6 and z =
            // 3.732. Abs is needed because -1 % 2 is -1 in C#, which would shift negative rows the
            // other way.
            float x = (i + (0.5f * Math.Abs(j % 2))) * 4f;
            Assert.Equal(new Vector3(x, 0f, j * 1.866f * 2f), t.Position);
            Assert.InRange(t.LocalScale.X, 1f, 1.5f);
            Assert.Equal(t.LocalScale.X, t.LocalScale.Y);
            // An angle of 355 becomes -5 here, so leans to either side fit one range. The extra
            // 0.01 allows for rounding in the conversion from the rotation.
            float lean = Tidewire.Platform.Euler.DeltaAngle(0f, t.EulerAngles.X);
            Assert.InRange(lean, -10.01f, 10.01f);
        }
    }

    [Fact]
    public void The_forest_roots_every_tree_on_its_floor_and_sizes_and_leans_it_about_that_root()
    {
        var host = NewHost();
        var tree = GameObject.CreateDetached("tree");
        var trunk = new GameObject("trunk");
        trunk.Transform.SetParent(tree.Transform, false);
        // The child one unit up serves as a probe: its world height above the floor is the tree's
        // scale times the cosine of its lean.
        trunk.Transform.LocalPosition = new Vector3(0f, 1f, 0f);
        var ground = new GameObject("ground");
        ground.Transform.Position = new Vector3(0f, -18f, 0f);
        var forest = new GameObject("forest").AddComponent<ForestMaker>();
        forest.m_treePrefab = tree;
        forest.m_amount = 10;
        forest.m_ground = ground;
        forest.m_radiusDistance = 6f;
        forest.random = new Random(7);
        host.Step();

        // At least one tree must be clearly enlarged, or the height check would say nothing about
        // scaling.
        Assert.Contains(forest.Trees, t => t.Transform.LocalScale.Y > 1.4f);
        foreach (var t in forest.Trees)
        {
            // Rooted on the floor; a part one unit up the template stands its size up, less a little lean.
            Assert.Equal(-18f, t.Transform.Position.Y, 4);
            float above = t.Transform.Find("trunk")!.Position.Y + 18f;
            // Leaning ten degrees about two axes would still leave 0.985 * 0.985, about 0.97 of
            // the height, which is above the 0.96 bound. A tree of scale 1.5 must have its probe
            // between 1.44 and 1.5015.
            Assert.InRange(above, t.Transform.LocalScale.Y * 0.96f, t.Transform.LocalScale.Y * 1.001f);
        }
    }
}
