using System.Numerics;
using Tidewire.Platform;
using Tidewire.Platform.Scenes;
using static Tidewire.Runner.LevelGen.LevelGeometry;

namespace Tidewire.Runner.LevelGen;

/// <summary>The level's mood: fog, light, background and scenery colours per section, shakes and the orthographic passages.</summary>
public sealed partial class LevelGenerator
{
    /// <summary>The fog and light controllers ease by rate × frame time of the remaining way: this rate leaves 2 % after a section's seconds.</summary>
    const float SettleRate = 4f;

    static readonly Vector3 TriggerSize = new(TrackWidth, 1.2f, 0.4f);

    ObjectNode Camera => doc.Objects.First(o => o.Id == "camera");

    ObjectNode LightObject => doc.Objects.First(o => o.Name == "Directional Light");

    static ComponentNode Component(ObjectNode o, string type) => o.Components!.First(c => c.Type == type);

    /// <summary>The colour of the earliest section that names one.</summary>
    string? FirstMood(Func<SectionScript, string?> colour) =>
        script.Sections.OrderBy(s => s.Beat).Select(colour).FirstOrDefault(c => c is not null);

    void AddMood()
    {
        bool moods = script.Sections.Any(s => s.HasMood);
        if (moods)
        {
            AddMoodStart();
        }

        foreach (var s in script.Sections.Where(s => s.Beat > 0 && s.HasMood).OrderBy(s => s.Beat))
        {
            AddMoodChange(s);
        }

        if (script.Shakes.Count > 0)
        {
            AddShakes();
        }

        if (script.Orthographic is { } o)
        {
            AddOrthographic(o);
        }
    }

    /// <summary>The first section's colours as the scene starts: fog, light, background and scenery set, controllers ready.</summary>
    void AddMoodStart()
    {
        var camera = Camera;
        var light = LightObject;
        light.Id ??= "light";

        if (FirstMood(s => s.Fog) is { } fog)
        {
            doc.Settings!["FogColor"] = fog;
        }

        if (FirstMood(s => s.Light) is { } lightColour)
        {
            Component(light, "Light").Set("Color", Color.FromHex(lightColour));
        }

        // The background is the mood's own colour, no longer the sky gradient; the colour glides hand it on.
        var background = FirstMood(s => s.Background) ?? FirstMood(s => s.Fog) ?? script.Sky[1];
        Component(camera, "Camera").Set("ClearFlags", "SolidColor").Set("BackgroundColor", Color.FromHex(background));

        // The follow camera would pull the background back to where it started; the glides own it now.
        Component(camera, "FollowCamera").Set("lerpSpeed", 0f);

        camera.Add("FogController")
            .Set("CameraColor", false)
            .Set("LightColor", true)
            .Set("DirectionalLight", Nodes.Ref(light.Id))
            .Set("useLerp", true);

        // Materials live for the whole run: the scenery's colour is put back where the line waits, at once.
        if (FirstMood(s => s.SceneryColor) is { } scenery)
        {
            var p = Path.PositionAt(0);
            var reset = Add(Nodes.Trigger("MoodStart", p with { Y = LineStartY }, new Vector3(3f, 3f, 3f)));
            reset.Add("Set_Color_Deflault")
                .Set("Need_Change_Material", Nodes.Asset(MoodAssets.Scenery))
                .Set("End_Color", Color.FromHex(scenery))
                .Set("Needtime", 0f);
        }
    }

    /// <summary>One trigger where the line enters the section: fog and light eased, background and scenery glided.</summary>
    void AddMoodChange(SectionScript s)
    {
        double time = Beat(s.Beat);
        float rate = SettleRate / s.MoodSeconds;
        var t = Add(Nodes.Trigger($"Mood{++serial}", EntryPoint(time, TriggerSize.Z), TriggerSize, Path.HeadingAt(time)));
        if (s.Fog is not null || s.Light is not null)
        {
            var fog = t.Add("FogTrigger")
                .Set("Fog", s.Fog is not null)
                .Set("color", s.Fog is null ? Color.Black : Color.FromHex(s.Fog))
                .Set("FogTime", rate)
                .Set("Light", s.Light is not null)
                .Set("LightTime", rate);
            if (s.Light is not null)
            {
                fog.Set("LightColor", Color.FromHex(s.Light));
            }
        }

        if (s.Background is not null)
        {
            t.Add("CameraColor")
                .Set("CameraMaterial", Nodes.Asset(MoodAssets.Sky))
                .Set("color2", Color.FromHex(s.Background))
                .Set("duration", s.MoodSeconds)
                .Set("cameraa", Nodes.Ref("camera"))
                .Set("MainLine", Nodes.Ref("mainline"));
        }

        if (s.SceneryColor is not null)
        {
            t.Add("Set_Color_Deflault")
                .Set("Need_Change_Material", Nodes.Asset(MoodAssets.Scenery))
                .Set("End_Color", Color.FromHex(s.SceneryColor))
                .Set("Needtime", s.MoodSeconds);
        }
    }

    void AddShakes()
    {
        Camera.Add("CameraShake", "shake");
        foreach (var s in script.Shakes)
        {
            double time = Beat(s.Beat);
            var t = Add(Nodes.Trigger($"Shake{++serial}", EntryPoint(time, TriggerSize.Z), TriggerSize, Path.HeadingAt(time)));
            t.Add("CameraShakeT").Set("CameraShake", Nodes.Ref("shake")).Set("seconds", s.Seconds).Set("quake", s.Quake);
        }
    }

    /// <summary>One morph for the whole level; a trigger at each passage's start and end asks it to switch.</summary>
    void AddOrthographic(OrthographicScript o)
    {
        Component(Camera, "Camera").Set("OrthographicSize", o.Size);
        var morph = Add(Nodes.Object("ProjectionMorph"));
        morph.Add("CameraProjectionChange", "projection").Set("ProjectionChangeTime", o.MorphSeconds);
        foreach (var passage in o.Passages)
        {
            foreach (var beat in new[] { passage.Beat, passage.Until })
            {
                double time = Beat(beat);
                var t = Add(Nodes.Trigger($"Projection{++serial}", EntryPoint(time, TriggerSize.Z), TriggerSize, Path.HeadingAt(time)));
                t.Add("CameraProjectionTrigger").Set("CameraProjectionChange", Nodes.Ref("projection"));
            }
        }
    }

    /// <summary>What only the tempo tells: a passage long enough for both morphs.</summary>
    void CheckMood(List<string> problems)
    {
        if (script.Orthographic is not { } o)
        {
            return;
        }

        for (int i = 0; i < o.Passages.Count; i++)
        {
            var p = o.Passages[i];
            if (Beat(p.Until) - Beat(p.Beat) < o.MorphSeconds)
            {
                problems.Add($"orthographic.passages[{i}].until: expected the passage from beat {p.Beat:0.###} to last at least morphSeconds ({o.MorphSeconds:0.###} s, {SecondsToBeat(o.MorphSeconds):0.###} beats), got {p.Until - p.Beat:0.###} beats: a switch during a morph is dropped");
            }

            if (i > 0 && Beat(p.Beat) - Beat(o.Passages[i - 1].Until) < o.MorphSeconds)
            {
                problems.Add($"orthographic.passages[{i}].beat: expected at least morphSeconds ({o.MorphSeconds:0.###} s) after the previous passage ends at beat {o.Passages[i - 1].Until:0.###}, got beat {p.Beat:0.###}");
            }
        }
    }
}
