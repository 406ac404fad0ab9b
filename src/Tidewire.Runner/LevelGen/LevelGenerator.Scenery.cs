using System.Numerics;
using Tidewire.Platform.Scenes;
using static Tidewire.Runner.LevelGen.LevelGeometry;

namespace Tidewire.Runner.LevelGen;

/// <summary>Content paths of what a level's mood and scenery are drawn with.</summary>
static class MoodAssets
{
    /// <summary>Pillars and blocks: the sections glide its colour.</summary>
    public const string Scenery = "materials/scenery.material.json";

    /// <summary>Carries the background's glide; unlit, so the forest floor drawn with it is the background's colour until the fog takes it.</summary>
    public const string Sky = "materials/mood-sky.material.json";

    public const string Crystal = "materials/crystal.material.json";
    public const string Leaves = "materials/leaves.material.json";
    public const string Trunk = "materials/trunk.material.json";
    public const string Bar = "materials/visualiser.material.json";
}

/// <summary>Scenery along the path and the forest under it.</summary>
public sealed partial class LevelGenerator
{
    /// <summary>Space kept free between an object's edge and the track's.</summary>
    const float SceneryClearance = 0.8f;

    ObjectNode? sceneryRoot;
    ObjectNode? templatesRoot;

    /// <summary>Every scenery object, one per placement the track left room for.</summary>
    ObjectNode SceneryRoot => sceneryRoot ??= AddSceneryRoot();

    /// <summary>The sets' common parent, left out at the lowest quality level like the forest.</summary>
    ObjectNode AddSceneryRoot()
    {
        var root = Add(Nodes.Object("Scenery", id: "scenery"));
        root.Add("QualityNF").Set("Gameobject", Nodes.Ref("scenery")).Set("Low", true).Set("Medium", true);
        return root;
    }

    /// <summary>Objects that components copy; switched off, so only the copies show.</summary>
    ObjectNode TemplatesRoot => templatesRoot ??= Add(new ObjectNode { Name = "Templates", Active = false });

    void AddScenery()
    {
        int set = 0;
        foreach (var s in script.Scenery)
        {
            set++;
            int placed = 0;
            for (double beat = s.From; beat < s.To - 1e-9; beat += s.Every)
            {
                foreach (float side in Sides(s.Side, placed))
                {
                    if (Place(s, set, beat, side))
                    {
                        placed++;
                    }
                }
            }
        }

        if (script.Forest is { } f)
        {
            AddForest(f);
        }
    }

    static float[] Sides(string side, int placed) => side switch
    {
        "left" => [-1f],
        "right" => [1f],
        "alternate" => [placed % 2 == 0 ? -1f : 1f],
        _ => [-1f, 1f],
    };

    /// <summary>One object of a set beside the path at <paramref name="beat"/>; false when the track leaves no room there.</summary>
    bool Place(ScenerySetScript s, int set, double beat, float side)
    {
        double t = Beat(beat);
        var dir = LevelPath.Direction(Path.HeadingAt(t));
        var outward = new Vector3(dir.Z, 0, -dir.X) * side;
        var ground = Path.PositionAt(t) + (outward * s.Offset);
        float halfWidth = Math.Max(s.Size[0], s.Size[2]) / 2;
        if (DistanceToTrack(ground) < (TrackWidth / 2) + SceneryClearance + halfWidth)
        {
            return false;
        }

        string id = $"scenery{++serial}";
        var home = ground with { Y = s.Base + (s.Kind == "tree" ? 0 : s.Size[1] / 2) };
        var turn = new Vector3(s.Kind == "crystal" ? 12 : 0, (float)((beat * 37) % 360), 0);
        var start = s.Motion switch
        {
            "rise" => home - new Vector3(0, s.Depth, 0),
            "glide" => home + (outward * s.Depth),
            _ => home,
        };
        var o = SceneryRoot.AddChild(Shape(s, $"{Capitalised(s.Kind)}{set}_{serial}", start, turn, id));
        double glide = Beat(s.Glide);
        float cue = (float)Beat(Math.Max(0, Math.Round(beat - s.Lead)));
        switch (s.Motion)
        {
            case "rise" or "glide":
                o.Add("MovingPos").Set("MainLine", Nodes.Ref("mainline")).Set("NewPos", home).Set("waittime", cue).Set("needtime", (float)glide);
                break;
            case "turn":
                o.Add("RotateRot").Set("MainLine", Nodes.Ref("mainline")).Set("NewRot", turn + new Vector3(0, s.Angle, 0)).Set("waittime", cue).Set("needtime", (float)glide);
                break;
            case "react":
                var trigger = Add(Nodes.Trigger($"React{serial}", EntryPoint(t, TriggerSize.Z), TriggerSize, Path.HeadingAt(t)));
                trigger.Add("MovingPosTrigger").Set("obj", Nodes.Ref(id)).Set("NewPos", home + new Vector3(0, s.Depth, 0)).Set("needtime", (float)glide).Set("SpaceWorld", false);
                break;
            case "pop":
                o.Add("MovingThingsV2").Set("MainObject", Nodes.Ref("line")).Set("ForwardXYZ", "Y").Set("Goto", -s.Depth).Set("distance", s.Distance).Set("Duration", (float)glide);
                break;
            case "spin":
                o.Add("rotate").Set("RotateSpeedAlongY", s.Angle);
                break;
        }

        return true;
    }

    static string Capitalised(string kind) => char.ToUpperInvariant(kind[0]) + kind[1..];

    /// <summary>The object of a kind: its root stands at the centre (a tree's at its foot).</summary>
    static ObjectNode Shape(ScenerySetScript s, string name, Vector3 at, Vector3 rotation, string? id)
    {
        float w = s.Size[0], h = s.Size[1], d = s.Size[2];
        if (s.Kind == "tree")
        {
            var tree = Nodes.Object(name, at, rotation, id: id);
            AddTreeParts(tree, w, h);
            return tree;
        }

        var (mesh, scale, material) = s.Kind switch
        {
            "block" => ("Cube", new Vector3(w, h, d), MoodAssets.Scenery),
            "crystal" => ("Crystal", new Vector3(w, h / 2, d), MoodAssets.Crystal),
            _ => ("Cylinder", new Vector3(w, h / 2, d), MoodAssets.Scenery),
        };
        var o = Nodes.Object(name, at, rotation, scale, id);
        o.Add("MeshRenderer").Set("Mesh", mesh).Set("SharedMaterial", Nodes.Asset(material));
        return o;
    }

    /// <summary>A trunk and a cone of leaves, <paramref name="h"/> tall from the root up.</summary>
    static void AddTreeParts(ObjectNode tree, float w, float h)
    {
        var trunk = tree.AddChild(Nodes.Object("Trunk", new Vector3(0, h * 0.2f, 0), scale: new Vector3(w * 0.22f, h * 0.2f, w * 0.22f)));
        trunk.Add("MeshRenderer").Set("Mesh", "Cylinder").Set("SharedMaterial", Nodes.Asset(MoodAssets.Trunk));
        var leaves = tree.AddChild(Nodes.Object("Leaves", new Vector3(0, h * 0.62f, 0), scale: new Vector3(w, h * 0.38f, w)));
        leaves.Add("MeshRenderer").Set("Mesh", "Cone").Set("SharedMaterial", Nodes.Asset(MoodAssets.Leaves));
    }

    /// <summary>
    /// The forest plants itself around the world's origin; its floor is a wide plane under the whole
    /// level in the background's colour, so the fog shades it into depth below the track.
    /// </summary>
    void AddForest(ForestScript f)
    {
        // The tree grows from its root: the forest roots each copy on the floor and sizes it about that point.
        var tree = TemplatesRoot.AddChild(Nodes.Object("Tree", id: "treetemplate"));
        AddTreeParts(tree, f.TreeHeight * 0.45f, f.TreeHeight);

        var ground = Add(Nodes.Object("ForestFloor", new Vector3(0, f.Base, 0), id: "forestfloor"));
        ground.Add("MeshRenderer").Set("Mesh", "Plane").Set("SharedMaterial", Nodes.Asset(MoodAssets.Sky));
        var forest = Add(Nodes.Object("Forest", id: "forest"));

        // The lowest level plants no forest: on a software renderer its hundreds of trees cost more
        // than the track itself. The switch comes first, so the forest is off before it would plant.
        forest.Add("QualityNF").Set("Gameobject", Nodes.Ref("forest")).Set("Low", true).Set("Medium", true);
        forest.Add("ForestMaker")
            .Set("m_treePrefab", Nodes.Ref("treetemplate"))
            .Set("m_amount", f.Amount)
            .Set("m_ground", Nodes.Ref("forestfloor"))
            .Set("m_radiusDistance", f.Spacing);
    }

    /// <summary>The distance across the ground from a point to the nearest track run.</summary>
    float DistanceToTrack(Vector3 p)
    {
        float best = float.MaxValue;
        var q = new Vector2(p.X, p.Z);
        foreach (var r in Path.Runs)
        {
            var a = new Vector2(r.Start.X, r.Start.Z);
            var b = new Vector2(r.End.X, r.End.Z);
            var ab = b - a;
            float len2 = ab.LengthSquared();
            float k = len2 == 0 ? 0 : Math.Clamp(Vector2.Dot(q - a, ab) / len2, 0f, 1f);
            best = Math.Min(best, Vector2.Distance(q, a + (ab * k)));
        }

        return best;
    }
}
