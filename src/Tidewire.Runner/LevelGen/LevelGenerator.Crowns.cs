/*
 * Places the crowns and the finish along the path of the line. Beats are turned into song times,
 * and Path gives the position and heading for each time, which keeps the objects in step with the
 * music. A crown also stores what a revive needs: line position, heading, song time, percentage
 * and camera pose. The object with the id "camera" must already be in the document when AddCrowns
 * runs, because the badges are hung on it.
 */
using System.Numerics;
using static Tidewire.Runner.LevelGen.LevelGeometry;

namespace Tidewire.Runner.LevelGen;

public sealed partial class LevelGenerator
{
    /// <summary>The percentage the counter shows at a song time: one point per hundredth of the song.</summary>
    public int PercentageAt(double t) => Math.Clamp((int)Math.Floor(t / (timing.LengthSeconds / 100.0)), 0, 99);

    void AddCrowns()
    {
        int i = 0;
        // Sorted by beat so that numbers follow the way, whatever the order in the script. The
        // number also picks the badge's slot: crown 1 sits 0.23 in from the right edge, crown 3
        // only 0.06.
        foreach (var beat in script.Crowns.OrderBy(b => b))
        {
            i++;
            // This one time feeds position, camera, heading and percentage, so a revive restores a
            // matching moment. In a 200 s song a crown at 91 s stores 45 percent, because
            // PercentageAt rounds down.
            double t = Beat(beat);
            var p = Path.PositionAt(t);
            var camPos = CameraPose(t, p, out var camRot);
            var section = SectionAt(t);

            // The crown's badge in the top right corner of the view: lit while the crown is held.
            doc.Objects.First(o => o.Id == "camera").AddChild(CrownIcon(i));

            var c = Add(Nodes.Object($"Crown{i}", p with { Y = LineY + 0.2f }, new Vector3(0, 45, 0), new Vector3(0.6f, 0.6f, 0.6f)));
            c.Add("MeshRenderer").Set("Mesh", "Cylinder").Set("SharedMaterial", Nodes.Asset(Materials.Crown));
            c.Add("BoxCollider").Set("IsTrigger", true).Set("Size", new Vector3(1.5f, 2f, 1.5f));
            c.Add("ClipAnimation").Set("PlayAutomatically", true).Set("Clips", Nodes.Spin(new Vector3(0, 45, 0), 3f));
            // The badge reference must spell the id that CrownIcon assigns, and the revive
            // position uses LineY itself, not the raised height at which the crown floats.
            c.Add("pick_crown")
                .Set("MainLine", Nodes.Ref("line"))
                .Set("Camera", Nodes.Ref("camera"))
                .Set("FollowCamera", Nodes.Ref("follow"))
                .Set("CamPos", camPos)
                .Set("Distance", section.Distance ?? 20f)
                .Set("HeightTime", 1f)
                .Set("ActivePos", true)
                .Set("CamRot", camRot)
                .Set("ActiveRot", true)
                .Set("OnXY", true)
                .Set("Resurrection_position", p with { Y = LineY })
                .Set("Resurrection_FoWard", new Vector3(0, Path.HeadingAt(t), 0))
                .Set("Resurrection_Audio_Time", (float)t)
                .Set("Resurrection_Percentage", PercentageAt(t))
                .Set("crown_icon", Nodes.Ref($"crownicon{i}"))
                .Set("CrownEffect", Nodes.Asset(Templates.CrownEffect))
                .Set("Diamonds", Array.Empty<object>());

            // A revive puts the line here at the crown's song time: say its speed again, just after.
            AddSpeedTrigger($"CrownSpeed{i}", t + 0.05, Path.SpeedAt(t));
            // Adds a trigger only when the script changes travel directions somewhere.
            AddCrownWays(i, t);
        }
    }

    void AddFinish()
    {
        double t = FinishTime;
        var p = Path.PositionAt(t);
        // The heading at the finish also orients the opening trigger and the gate, so the way has
        // to run straight from the trigger to the finish; a turn between them would leave both
        // askew.
        float heading = Path.HeadingAt(t);
        var dir = LevelPath.Direction(heading);

        // The gate opens as the line comes near; from then on taps no longer turn it.
        double gateAt = t - Beat(3);
        // The trigger stands earlier on the way than the gate, which gives the wings time to open.
        // If Beat(3) is 1.5 s and Beat(1) is 0.5 s, a finish at 60 s puts the trigger at 58.5 s
        // and the gate at 59.5 s.
        var trigger = Add(Nodes.Trigger("EndingTrigger", EntryPoint(gateAt, 0.4f), new Vector3(TrackWidth, 1.2f, 0.4f), heading));
        trigger.Add("Ending_Trigger").Set("Ending", Nodes.Ref("ending", "Ending"));
        var gatePos = Path.PositionAt(t - Beat(1));
        var gate = Add(Nodes.Object("Ending", gatePos with { Y = TrackTop }, new Vector3(0, heading, 0), id: "ending"));
        gate.Add("Ending").Set("MainLine", Nodes.Ref("mainline")).Set("Rate", 18f).Set("OpenNeedTime", 1.2f);
        foreach (var (name, side) in new[] { ("Ending_Left", -1f), ("Ending_Right", 1f) })
        {
            // Wings stand across the track and slide apart along their local z.
            var wing = Nodes.Object(name, new Vector3(side * 0.5f, 1.2f, 0), new Vector3(0, 90, 0), new Vector3(0.3f, 2.4f, 1f));
            wing.Add("MeshRenderer").Set("Mesh", "Cube").Set("SharedMaterial", Nodes.Asset(Materials.Gate));
            gate.AddChild(wing);
        }

        var finish = Add(Nodes.Trigger("Finish", EntryPoint(t, 0.4f), new Vector3(TrackWidth, 3f, 0.4f), heading));
        float[] o = script.Finish.CameraOffset;
        // The camera ends 6 units beyond the finish in the travel direction, plus the script's
        // offset. That offset is added along the world axes and does not turn with the heading.
        finish.Add("CameraStopWin")
            .Set("MainLine", Nodes.Ref("mainline"))
            .Set("Camera", Nodes.Ref("camera"))
            .Set("WinWaitTime", 1f)
            .Set("EndPos", p + (dir * 6f) + new Vector3(o[0], o[1], o[2]))
            .Set("ActiveMove", true)
            .Set("EndRot", new Vector3(script.Finish.CameraRotation[0], script.Finish.CameraRotation[1], script.Finish.CameraRotation[2]))
            .Set("ActiveRot", true)
            .Set("needtime", script.Finish.GlideSeconds);
        // Raised by half its 0.02 thickness, so the strip rests on the track instead of sharing
        // its top face.
        var line = Add(Nodes.Object("FinishLine", p with { Y = TrackTop + 0.01f }, new Vector3(0, heading, 0), new Vector3(TrackWidth, 0.02f, 0.5f)));
        line.Add("MeshRenderer").Set("Mesh", "Cube").Set("SharedMaterial", Nodes.Asset(Materials.Finish));
    }
}
