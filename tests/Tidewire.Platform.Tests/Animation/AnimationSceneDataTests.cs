/*
 * Loads animation data from JSON, as scenes and asset files hold it, and checks that the resulting
 * components work. Build parses a scene and creates its objects, which join an engine only when a
 * test attaches the roots. From there a HeadlessHost steps time by a fixed 0.1 s, or the test sets
 * a player's time by hand, and the animated transforms are compared with values worked out from
 * the keys. The last tests use AnimationAssets without a scene, for errors and for a round trip
 * through JSON.
 */
using System.Numerics;
using Tidewire.Platform.Animation;
using Tidewire.Platform.Hosting;
using Tidewire.Platform.Scenes;
using Tidewire.Platform.Tweening;

namespace Tidewire.Platform.Tests.Animations;

/// <summary>Animation data written in scene and asset files loads into working components.</summary>
public class AnimationSceneDataTests
{
    /// <summary>
    /// Scenes built without an asset store contain no asset references, so the temporary folder
    /// given by default is just a placeholder.
    /// </summary>
    static BuiltScene Build(string json, AssetStore? assets = null) =>
        SceneBuilder.Build(SceneJson.ParseScene(json, "anim.scene.json"), "anim.scene.json", assets ?? new AssetStore(Path.GetTempPath()));

    [Fact]
    public void A_scene_timeline_with_references_paths_markers_and_eases_plays()
    {
        var engine = new Engine();
        var host = new HeadlessHost(engine, 0.1);
        // The tracks find their objects in two ways: "ref" names an object by its id anywhere in
        // the scene, while "Path" without a leading slash starts at the player's own object, here
        // leading to its child Prop.
        var built = Build("""
            { "name": "s", "objects": [
              { "name": "Main Camera", "id": "cam" },
              { "name": "Director", "components": [ { "type": "TimelinePlayer", "fields": {
                  "PlayOnAwake": true, "WrapMode": "Hold",
                  "Timeline": {
                    "Duration": 2,
                    "TransformTracks": [
                      { "Target": { "ref": "cam" }, "Property": "Position",
                        "Keys": [ { "Time": 0, "Value": [0, 0, 0] }, { "Time": 1, "Value": [0, 8, 0], "Interpolation": "Eased", "Ease": "OutQuad" } ] },
                      { "Path": "Prop", "Property": "LocalEulerAngles",
                        "Keys": [ { "Time": 0, "Value": [0, 0, 0] }, { "Time": 2, "Value": [0, 90, 0] } ] } ],
                    "ActivationTracks": [ { "Path": "Prop", "Active": [ { "Start": 0.5, "End": 1.5 } ] } ],
                    "Markers": [ { "Time": 1, "Name": "drop" } ] } } } ],
                "children": [ { "name": "Prop" } ] } ] }
            """);
        foreach (var root in built.Roots)
        {
            engine.Attach(root);
        }

        var player = built.Roots[1].GetComponent<TimelinePlayer>()!;
        var markers = new List<string>();
        // Attaching has already started the player, but the marker lies at 1 s and no frame has
        // run yet, so subscribing here misses nothing.
        player.MarkerReached += m => markers.Add(m.Name);
        Assert.Equal(PlayState.Playing, player.State);
        host.RunFrames(5);
        var cam = built.Roots[0].Transform;
        // Five steps reach 0.5 s. OutQuad gives 1 - (1 - 0.5)² = 0.75 there, and 0.75 of 8 is 6; a
        // linear key would give 4.
        Assert.Equal(6f, cam.Position.Y, 3);
        // 0.5 s is also where the active range starts, so the start itself counts as active.
        Assert.True(built.Roots[1].Transform.Find("Prop")!.GameObject.ActiveSelf);
        // 30 steps make 3 s, beyond the duration of 2. Hold must stop the time at exactly 2 and
        // keep the last key's value, and the marker passed on the way must have fired once.
        host.RunFrames(25);
        Assert.Equal(8f, cam.Position.Y, 4);
        Assert.Equal(["drop"], markers);
        Assert.Equal(2f, player.Time);
    }

    [Fact]
    public void Animators_clips_and_particle_effects_load_from_scene_fields()
    {
        var engine = new Engine();
        var host = new HeadlessHost(engine, 0.1);
        var built = Build("""
            { "name": "s", "objects": [ { "name": "Score", "components": [
              { "type": "Animator", "fields": {
                  "Parameters": [ { "Name": "hit", "Type": "Trigger" } ],
                  "States": [ { "Name": "idle" },
                              { "Name": "bump", "Clip": { "Name": "bump", "TransformTracks": [ { "Property": "LocalScale",
                                  "Keys": [ { "Time": 0, "Value": [1, 1, 1] }, { "Time": 0.5, "Value": [2, 2, 2] } ] } ] } } ],
                  "Transitions": [ { "From": "idle", "To": "bump", "Conditions": [ { "Parameter": "hit", "Mode": "If" } ] } ] } },
              { "type": "ParticleEffect", "fields": { "Looping": false, "RateOverTime": 0, "Bursts": [ { "Time": 0, "Count": 12 } ], "Shape": "Sphere" } },
              { "type": "ClipAnimation", "fields": { "Clips": [ { "Name": "spin", "Wrap": "Loop", "Duration": 1 } ] } } ] } ] }
            """);
        engine.Attach(built.Roots[0]);
        var go = built.Roots[0];
        // No start state is named in the data, so the transition from "idle" can fire only if the
        // first listed state is the one entered.
        go.GetComponent<Animator>()!.SetTrigger("hit");
        // Six steps make 0.6 s, past the clip's last key at 0.5 s, so the scale has settled at 2.
        host.RunFrames(6);
        Assert.Equal("bump", go.GetComponent<Animator>()!.CurrentStateName);
        Assert.Equal(2f, go.Transform.LocalScale.X, 3);
        // With a rate of 0 and no looping, the single burst is the only source of particles, which
        // makes the count exact.
        Assert.Equal(12, go.GetComponent<ParticleEffect>()!.ParticleCount);
        Assert.True(go.GetComponent<ClipAnimation>()!.Play("spin"));
    }

    [Fact]
    public void Timeline_files_load_as_assets_and_reach_scene_roots_by_path()
    {
        var dir = Directory.CreateTempSubdirectory("tidewire-anim-");
        try
        {
            // The leading slash makes the path start at the scene roots. The Director needs this
            // because Rig is its sibling, not its child.
            File.WriteAllText(Path.Combine(dir.FullName, "intro.timeline.json"), """
                { "Duration": 1,
                  "TransformTracks": [ { "Path": "/Rig/Camera", "Property": "LocalPosition",
                    "Keys": [ { "Time": 0, "Value": [0, 0, 0] }, { "Time": 1, "Value": [0, 0, -10] } ] } ] }
                """);
            var engine = new Engine();
            var built = Build("""
                { "name": "s", "objects": [
                  { "name": "Rig", "children": [ { "name": "Camera" } ] },
                  { "name": "Director", "components": [ { "type": "TimelinePlayer", "fields": { "Timeline": { "asset": "intro.timeline.json" } } } ] } ] }
                """, new AssetStore(dir.FullName));
            foreach (var root in built.Roots)
            {
                engine.Attach(root);
            }

            var player = built.Roots[1].GetComponent<TimelinePlayer>()!;
            // No host runs here: setting Time alone must apply the tracks at once. Halfway between
            // 0 and -10 on a linear key is -5.
            player.Time = 0.5f;
            Assert.Equal(new Vector3(0, 0, -5), built.Roots[0].Transform.Find("Camera")!.LocalPosition);
        }
        finally
        {
            dir.Delete(true);
        }
    }

    [Fact]
    public void A_bad_timeline_file_names_the_file_and_the_field()
    {
        // The misspelt "Propery" is the input under test, so correcting it would remove the error.
        // An unknown key must be refused, not skipped, or a typing slip would silently leave a
        // track without its setting.
        var ex = Assert.Throws<SceneLoadException>(() => AnimationAssets.ParseTimeline("""{ "TransformTracks": [ { "Propery": "Position" } ] }""", "bad.timeline.json"));
        Assert.Contains("bad.timeline.json", ex.Message, StringComparison.Ordinal);
        Assert.Contains("Propery", ex.Message, StringComparison.Ordinal);
        // A timeline parsed by itself has no scene whose ids a "ref" could name, so the message
        // has to point to Path instead.
        var refEx = Assert.Throws<SceneLoadException>(() => AnimationAssets.ParseTimeline("""{ "Markers": [ { "Target": { "ref": "x" } } ] }"""));
        Assert.Contains("Path", refEx.Message, StringComparison.Ordinal);
    }
    [Fact]
    public void A_timeline_written_by_code_reads_back_the_same()
    {
        // Objects are named by path, not by Target, since a reference could not be read back
        // without a scene.
        var written = new Timeline
        {
            Duration = 3,
            TransformTracks = { new TransformTrack { Path = "/Main Camera", Property = TransformProperty.EulerAngles, Keys = { new Vector3Key(0, Vector3.Zero), new Vector3Key(2, new Vector3(0, 90, 0), KeyInterpolation.Eased, Ease.InOutSine) } } },
            ColorTracks = { new ColorTrack { Path = "Sky", Component = "Camera", Member = "BackgroundColor", Keys = { new ColorKey(1, Color.Red, KeyInterpolation.Step) } } },
            Markers = { new EventMarker { Time = 2.5f, Path = "/Fx", Method = "Burst" } },
        };
        var json = SceneValue.From(written)!.ToJsonString();
        var read = AnimationAssets.ParseTimeline(json);
        Assert.Equal(3f, read.Duration);
        // The second key is the one to compare, because it sets an interpolation and an ease while
        // the first leaves them at their defaults.
        var key = read.TransformTracks[0].Keys[1];
        Assert.Equal((2f, new Vector3(0, 90, 0), KeyInterpolation.Eased, Ease.InOutSine), (key.Time, key.Value, key.Interpolation, key.Ease));
        Assert.Equal("/Main Camera", read.TransformTracks[0].Path);
        Assert.Equal(Color.Red, read.ColorTracks[0].Keys[0].Value);
        Assert.Equal(("/Fx", "Burst", 2.5f), (read.Markers[0].Path, read.Markers[0].Method, read.Markers[0].Time));
    }
}
