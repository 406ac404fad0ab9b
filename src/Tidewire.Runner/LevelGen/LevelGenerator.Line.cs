/*
 * Builds the line, its song and start platform, the track with its holes and walls, the fall zone,
 * and the triggers and pickups along the way. Track pieces are laid run by run from Path.Runs,
 * while triggers and pickups are placed from beats or song times. HoleOf and AddGaps derive
 * take-off and air time from the same beats, so hole and jump agree. The serial counter is shared
 * by several methods, so the order in which they run decides the numbers in object names. Objects
 * find each other by id, so an id has to change together with its references.
 */
using System.Numerics;
using Tidewire.Platform.Scenes;
using static Tidewire.Runner.LevelGen.LevelGeometry;

namespace Tidewire.Runner.LevelGen;

public sealed partial class LevelGenerator
{
    /// <summary>The clip the level plays: our song file, or the name a player's recording is decoded under when the level loads.</summary>
    string ClipAsset => script.Music?.Asset ?? script.Song;

    void AddLine()
    {
        var p = Path.PositionAt(0);
        var line = Add(Nodes.Object("MainLine", p with { Y = LineStartY }, new Vector3(0, script.Headings[0], 0), id: "line"));
        line.Tag = "line";
        line.Add("MeshRenderer").Set("Mesh", "Cube").Set("SharedMaterial", Nodes.Asset(Materials.Line));
        line.Add("BoxCollider");
        line.Add("Rigidbody").Set("Constraints", "FreezeRotation").Set("Mass", 1f);
        // The component has its own id, "mainline", beside the object's "line"; references must
        // pick the one that their reader expects. The eventName set here has to equal the
        // TrackName on the song's event track, so both come from script.TurnTrack.
        line.Add("MainLine", "mainline")
            .Set("cube", Nodes.Asset(Templates.Trail))
            .Set("die_effect", Nodes.Asset(Templates.DieEffect))
            .Set("die_sound", Nodes.Asset(Sounds.Die))
            .Set("start_audio", Nodes.Ref("song", "AudioSource"))
            .Set("jump_effect", Nodes.Asset(Templates.LandEffect))
            .Set("Other_Line", Nodes.Ref("mainline"))
            .Set("TurnEffect", Nodes.Asset(Templates.TurnEffect))
            .Set("OnEffect", true)
            .Set("PercentageOnUI", Nodes.Ref("percentage", "Text"))
            .Set("ContinueTab", Nodes.Ref("continue"))
            .Set("Speed", script.Speed)
            .Set("Block_Foward1", new Vector3(0, script.Headings[0], 0))
            .Set("Block_Foward2", new Vector3(0, script.Headings[1], 0))
            .Set("Camera", Nodes.Ref("camera"))
            .Set("OverTab", Nodes.Ref("over"))
            .Set("NoAniCam", true)
            .Set("PauseTab", Nodes.Ref("pause"))
            .Set("downbase", Nodes.Ref("platform"))
            .Set("eventName", script.TurnTrack)
            .Set("TrailLayer", TrailLayer);

        var songObject = Add(Nodes.Object("Song", id: "songobject"));
        songObject.Add("AudioSource", "song").Set("Clip", Nodes.Asset(ClipAsset));
        // The turn times are copied into an array at this point, so TurnTimes must be complete
        // before AddLine runs. The track names the same clip as the audio source above.
        songObject.Add("ClipEventTrack")
            .Set("Clip", Nodes.Asset(ClipAsset))
            .Set("TrackName", script.TurnTrack)
            .Set("Times", TurnTimes.ToArray());

        var platform = Nodes.Box("StartPlatform", p with { Y = PlatformY }, new Vector3(2.6f, PlatformThickness, 2.6f), Materials.Platform);
        // This id is what the line's downbase refers to.
        platform.Id = "platform";
        Add(platform);
    }

    void AddTrack()
    {
        var root = Add(Nodes.Object("Track"));
        // Holes and walls are worked out once and kept as lists, because each run filters them
        // again.
        var holes = script.Gaps.Select(HoleOf).ToList();
        var walls = Walls().ToList();
        foreach (var run in Path.Runs)
        {
            var dir = LevelPath.Direction(run.Heading);
            float length = Vector3.Distance(run.Start, run.End);
            // Each run reaches half a track width past both ends, so two runs that meet also cover
            // the outside of the corner. With a width of 2 and a length of 10, the run is laid
            // from -1 to 11.
            float from = -TrackWidth / 2;
            float to = length + (TrackWidth / 2);
            // A run may be broken by the holes of jumps that lie on it.
            var cuts = holes.Where(h => h.Run == run.Index).OrderBy(h => h.From).ToList();
            // Marks where the next piece starts. On a run from -1 to 11 with a hole from 4 to 6,
            // the loop lays -1 to 4 and the call after it lays 6 to 11; without holes only that
            // last call lays track.
            float at = from;
            foreach (var (_, holeFrom, holeTo) in cuts)
            {
                AddPiece(root, run, dir, at, holeFrom);
                at = holeTo;
            }

            AddPiece(root, run, dir, at, to);
            foreach (var wall in walls.Where(w => w.Run == run.Index))
            {
                root.AddChild(Nodes.Box($"Wall{wall.Run}", wall.Center, wall.Size, Materials.Wall, wall.Yaw, tag: "Wall"));
            }
        }
    }

    void AddPiece(ObjectNode root, PathRun run, Vector3 dir, float from, float to)
    {
        // Drops slivers, and also negative lengths, which arise when a hole begins before the
        // previous one has ended.
        if (to - from < 0.05f)
        {
            return;
        }

        // Boxes are placed by their centre, so the piece sits midway between its two distances and
        // half a thickness below TrackTop, which leaves its upper face at that height.
        var center = run.Start + (dir * ((from + to) / 2));
        root.AddChild(Nodes.Box($"Piece{run.Index}_{++serial}", center with { Y = TrackTop - (TrackThickness / 2) },
            new Vector3(TrackWidth, TrackThickness, to - from), Materials.Track, run.Heading));
    }

    /// <summary>The hole a jump leaves in its run: distances along the run where the track stops and starts again.</summary>
    internal (int Run, float From, float To) HoleOf(GapScript gap)
    {
        double jump = Beat(gap.Beat);
        // Air time is the difference between two beat times. Both edges of the hole are measured
        // on the run of the take-off, so a jump is expected to land on that same run.
        double air = Beat(gap.Beat + gap.Length) - jump;
        var run = Path.RunAt(jump);
        float Along(double t) => Path.Distance(run.StartTime, t);
        // Leave ground under the take-off and the landing, so the jump reads clearly.
        if (gap.Hole is double hole)
        {
            // An explicit hole is a length in beats, centred on the middle of the flight. For a
            // jump at 10 s with 1 s in the air and a half hole of 0.2 s, the track is open from
            // 10.3 s to 10.7 s.
            double half = Beat(hole / 2);
            return (run.Index, Along(jump + (air / 2) - half), Along(jump + (air / 2) + half));
        }

        // Without an explicit size, the middle 60 percent of the flight is open: a jump at 10 s
        // lasting 1 s leaves a hole from 10.2 s to 10.8 s.
        return (run.Index, Along(jump + (air * 0.2)), Along(jump + (air * 0.8)));
    }

    void AddFallZone()
    {
        // Runs are straight, so their end points are enough to bound the whole way. If X spans 0
        // to 100, the margin of 30 makes the zone 160 wide, centred on 50. The zone is 4 high and
        // centred 2 below the fall depth, so its top face lies exactly at that depth.
        var pts = Path.Runs.SelectMany(r => new[] { r.Start, r.End }).ToList();
        float minX = pts.Min(p => p.X) - 30, maxX = pts.Max(p => p.X) + 30;
        float minZ = pts.Min(p => p.Z) - 30, maxZ = pts.Max(p => p.Z) + 30;
        var zone = Add(Nodes.Trigger("FallZone",
            new Vector3((minX + maxX) / 2, TrackTop - FallZoneDepth - 2, (minZ + maxZ) / 2),
            new Vector3(maxX - minX, 4, maxZ - minZ)));
        zone.Add("CameraStop").Set("MainLine", Nodes.Ref("mainline")).Set("ContinueTab", Nodes.Ref("continue")).Set("OverTab", Nodes.Ref("over"));
    }

    void AddSpeedTriggers()
    {
        foreach (var (time, speed) in Path.SpeedChanges)
        {
            AddSpeedTrigger($"Speed{++serial}", time, speed);
        }
    }

    /// <summary>
    /// Serves the path's own speed changes and also the crowns, which repeat the current speed
    /// after a revive. The 0.4 given to EntryPoint is the trigger's depth and must match the size.
    /// </summary>
    void AddSpeedTrigger(string name, double time, float speed)
    {
        // A hair past the corner: a speed change on a turn's beat would otherwise stand flush with the
        // side of the line coming in, and the graze would change the speed before the turn.
        var clear = LevelPath.Direction(Path.HeadingAt(time)) * 0.01f;
        var t = Add(Nodes.Trigger(name, EntryPoint(time, 0.4f) + clear, new Vector3(TrackWidth, 1.2f, 0.4f), Path.HeadingAt(time)));
        t.Add("ChangeSpeed").Set("line", Nodes.Ref("mainline")).Set("speed", speed);
    }

    void AddCameraTriggers()
    {
        // A section at beat 0 gets no trigger, as the line does not enter it on the way.
        foreach (var s in script.Sections.Where(s => s.Beat > 0).OrderBy(s => s.Beat))
        {
            double time = Beat(s.Beat);
            // Target values come from the section in force at this time, with 45, 60 and 20 as
            // defaults. The two Active flags look at s itself, so a section that names no yaw or
            // no distance leaves that flag off.
            var now = SectionAt(time);
            var t = Add(Nodes.Trigger($"Camera{++serial}", EntryPoint(time, 0.4f), new Vector3(TrackWidth, 1.2f, 0.4f), Path.HeadingAt(time)));
            t.Add("ChangeFollowCamera")
                .Set("FollowCamera", Nodes.Ref("follow"))
                .Set("targetX", now.Yaw ?? 45f)
                .Set("ActiveRot", s.Yaw is not null)
                .Set("targetY", now.Pitch ?? 60f)
                .Set("needtime", now.Swing)
                .Set("TargetDistance", now.Distance ?? 20f)
                .Set("ActiveHeight", s.Distance is not null)
                .Set("HeightTime", 1.5f)
                .Set("OffsetTime", 1f);
        }
    }

    void AddGaps()
    {
        foreach (var g in script.Gaps)
        {
            double jump = Beat(g.Beat);
            double air = Beat(g.Beat + g.Length) - jump;
            // The upward speed that brings a body back to its starting height after the air time,
            // since half the flight goes up and half comes down. With a Gravity of 20 and 0.5 s in
            // the air it is 5.
            float lift = (float)(Gravity * air / 2);
            var pad = Add(Nodes.Trigger($"Jump{++serial}", EntryPoint(jump, 0.4f), new Vector3(TrackWidth, 1.2f, 0.4f), Path.HeadingAt(jump)));
            pad.Add("Jump").Set("JumpPower", lift).Set("JumpHeight", 0f).Set("JumpType", "All");
            var mark = Path.PositionAt(jump);
            // Reuses the serial just taken by the trigger, so Jump7 and JumpPad7 belong together.
            Add(Nodes.Object($"JumpPad{serial}", mark with { Y = TrackTop + 0.02f }, new Vector3(0, Path.HeadingAt(jump), 0), new Vector3(TrackWidth * 0.8f, 0.04f, 0.8f)))
                .Add("MeshRenderer").Set("Mesh", "Cube").Set("SharedMaterial", Nodes.Asset(Materials.JumpPad));
        }
    }

    void AddDiamonds()
    {
        int i = 0;
        // Numbers run from 1 in beat order. AddMoves continues from script.Diamonds.Count for the
        // diamonds beside the way, which keeps the ids unique.
        foreach (var beat in script.Diamonds.OrderBy(b => b))
        {
            AddDiamond(++i, DiamondPosition(beat));
        }
    }

    void AddDiamond(int i, Vector3 at)
    {
        var d = Add(Nodes.Object($"Diamond{i}", at, new Vector3(45, 0, 45), new Vector3(0.55f, 0.55f, 0.55f), id: $"diamond{i}"));
        d.Add("MeshRenderer").Set("Mesh", "Cube").Set("SharedMaterial", Nodes.Asset(Materials.Diamond));
        d.Add("BoxCollider").Set("IsTrigger", true).Set("Size", new Vector3(1.6f, 1.6f, 1.6f));
        // The spin is given the same angles as the object above, so both have to change together.
        d.Add("ClipAnimation").Set("PlayAutomatically", true).Set("Clips", Nodes.Spin(new Vector3(45, 0, 45), 2.5f));
        d.Add("pick_diamond").Set("MainLine", Nodes.Ref("mainline"))
            .Set("remains", Nodes.Asset(Templates.DiamondRemains))
            .Set("PickDiamondEffect", Nodes.Asset(Templates.DiamondEffect));
    }
}
