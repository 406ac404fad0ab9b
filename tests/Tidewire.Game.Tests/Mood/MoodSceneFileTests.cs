/*
 * Writes a small set of content files into a temporary folder, loads the scene through the engine
 * and compares the live components with the values in the JSON. The constructor registers the
 * component types, listens to the log and writes the files; the test loads the scene by its listed
 * name and runs frames; Dispose deletes the folder. The expected numbers come from the Scene text,
 * so the two have to change together.
 */
using System.Numerics;
using Tidewire.Game.Camera;
using Tidewire.Game.Level;
using Tidewire.Platform;
using Tidewire.Platform.Hosting;
using Tidewire.Platform.Rendering;
using Tidewire.Platform.Scenes;

namespace Tidewire.Game.Tests.Mood;

/// <summary>
/// The mood components read from a scene file, as a level scene will hold them: every field set by
/// its scene name (colours, enums, assets, references) arrives, and the scene runs without a problem.
/// </summary>
public sealed class MoodSceneFileTests : IDisposable
{
    /// <summary>
    /// The fresh Guid gives each test instance its own folder, so runs side by side do not share
    /// files.
    /// </summary>
    readonly string root = Path.Combine(Path.GetTempPath(), "tidewire-mood-" + Guid.NewGuid().ToString("N"));
    readonly Engine engine = new();
    readonly HeadlessHost host;
    readonly List<string> problems = [];

    public MoodSceneFileTests()
    {
        // Both assemblies are registered before the load, since the scene names its components by
        // plain strings such as "Light" and "FogTrigger".
        TypeRegistry.Register(typeof(Engine).Assembly);
        TypeRegistry.Register(GameAssembly.Assembly);
        host = new HeadlessHost(engine, 1.0 / 60.0);
        engine.Scenes.Assets.ContentRoot = root;
        // With background loading off, the result does not depend on how fast a worker thread
        // finishes.
        engine.Scenes.LoadsInBackground = false;
        // Entries of a level other than Log are kept from before the load onwards. The test
        // expects none, so a problem that is merely logged still fails it.
        engine.LogReceived += e =>
        {
            if (e.Level != LogLevel.Log)
            {
                problems.Add(e.Message);
            }
        };
        Write("scenes/scenes.json", """[ { "name": "Mood", "path": "scenes/mood.scene.json" } ]""");
        Write("templates/bar.template.json", """{ "name": "Bar", "components": [ { "type": "MeshRenderer" } ] }""");
        Write("materials/floor.material.json", """{ "name": "floor", "shader": "Standard", "color": [0.2, 0.2, 0.3, 1] }""");
        Write("scenes/mood.scene.json", Scene);
    }

    /// <summary>
    /// Objects point at one another by id through "ref", and at files under the content root
    /// through "asset". The line stands 97 units from the pillar on x and 92 on z, far beyond the
    /// distance of 12, so the pillar stays displaced during the test.
    /// </summary>
    const string Scene = """
        { "name": "mood",
          "objects": [
            { "id": "line", "name": "MainLine", "tag": "line", "position": [100, 0, 100], "components": [ { "type": "BoxCollider" } ] },
            { "id": "cam", "name": "Main Camera", "position": [0, 10, -10],
              "components": [
                { "type": "Camera" },
                { "type": "FogController", "fields": { "CameraColor": true, "LightColor": true, "DirectionalLight": { "ref": "sun" }, "lerpSpeed": 2 } },
                { "id": "shake", "type": "CameraShake", "fields": { "quake": 0.5 } },
                { "id": "morph", "type": "CameraProjectionChange", "fields": { "ProjectionChangeTime": 1.5 } } ] },
            { "id": "sun", "name": "Sun", "components": [ { "type": "Light" } ] },
            { "name": "Fog", "components": [ { "type": "FogTrigger", "fields": { "color": [0.9, 0.4, 0.2, 1], "density": 0.03, "FogTime": 0.5, "Light": true, "LightColor": [1, 0.8, 0.6, 1] } } ] },
            { "name": "FogSwitch", "components": [ { "type": "setFog", "fields": { "Fog": true, "Fogmode": "Linear", "Fogcolor": [0, 0, 1, 1] } } ] },
            { "name": "Shake", "components": [ { "type": "CameraShakeT", "fields": { "CameraShake": { "ref": "shake" }, "seconds": 0.8, "quake": 0.4 } } ] },
            { "name": "Morph", "components": [ { "type": "CameraProjectionTrigger", "fields": { "CameraProjectionChange": { "ref": "morph" } } } ] },
            { "name": "Pillar", "position": [3, 0, 8],
              "components": [ { "type": "MovingThingsV2", "fields": { "MainObject": { "ref": "line" }, "ForwardXYZ": "Y", "Goto": -6, "distance": 12 } },
                             { "type": "rotate", "fields": { "RotateSpeedAlongY": 45 } } ] },
            { "name": "Music",
              "components": [ { "type": "AudioSource" },
                             { "type": "AudioVisable", "fields": { "prefab": { "asset": "templates/bar.template.json" }, "numSamples": 64 } },
                             { "type": "MusicTexture", "fields": { "material": { "asset": "materials/floor.material.json" }, "numSamples": 64, "filterMode": "Bilinear" } } ] },
            { "id": "toasts", "name": "Toasts", "components": [ { "type": "ToastManager" }, { "type": "ConsoleLog", "fields": { "toastManager": { "ref": "toasts" } } } ] }
          ] }
        """;

    void Write(string path, string text)
    {
        var full = Path.Combine(root, path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllText(full, text);
    }

    public void Dispose()
    {
        // Deleting can raise IOException, for instance while a file is still in use. The folder is
        // then left behind, so that cleanup does not fail a passed test.
        try
        {
            Directory.Delete(root, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    [Fact]
    public void Every_field_arrives_by_its_scene_name_and_the_scene_runs_clean()
    {
        SceneManagement.LoadScene("Mood");
        host.RunFrames(3);
        Assert.Empty(problems);

        Assert.Same(GameObject.Find("Main Camera")!.GetComponent<FogController>(), FogController.instance);
        var fog = GameObject.Find("Fog")!.GetComponent<FogTrigger>()!;
        Assert.Equal(new Color(0.9f, 0.4f, 0.2f, 1f), fog.color);
        // The scene text does not set Fog, so this checks the component's default.
        Assert.True(fog.Fog);
        Assert.Equal(FogMode.Linear, GameObject.Find("FogSwitch")!.GetComponent<setFog>()!.Fogmode);
        var shakeTrigger = GameObject.Find("Shake")!.GetComponent<CameraShakeT>()!;
        Assert.Same(GameObject.Find("Main Camera")!.GetComponent<CameraShake>(), shakeTrigger.CameraShake);
        Assert.Equal(1.5f, GameObject.Find("Morph")!.GetComponent<CameraProjectionTrigger>()!.CameraProjectionChange!.ProjectionChangeTime);

        var pillar = GameObject.Find("Pillar")!;
        // The pillar is written at y 0 with Goto -6 along "Y", so it waits at y -6.
        Assert.Equal(new Vector3(3f, -6f, 8f), pillar.Transform.Position);
        // Earlier frames have already turned the pillar, so the angle is read just before the
        // step. At 45 degrees per second a frame of 1/60 second adds 0.75 degrees.
        float yaw = pillar.Transform.EulerAngles.Y;
        host.Step();
        Assert.Equal(45f / 60f, pillar.Transform.EulerAngles.Y - yaw, 3);

        var music = GameObject.Find("Music")!;
        // The scene asks for 64 samples, and the component makes one cube for each.
        Assert.Equal(64, music.GetComponent<AudioVisable>()!.musicCube.Count(b => b is not null));
        var texture = music.GetComponent<MusicTexture>()!;
        Assert.Equal(FilterMode.Bilinear, texture.dataTexture!.FilterMode);
        // The material has to hold the very texture object of the component, not an equal copy.
        Assert.Same(texture.dataTexture, texture.material!.GetTexture("_MusicData"));
        Assert.Same(GameObject.Find("Toasts")!.GetComponent<ToastManager>(), ToastManager.GetInstance());
    }
}
