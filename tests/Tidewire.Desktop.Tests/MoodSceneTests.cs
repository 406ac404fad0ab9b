using System.Numerics;
using Tidewire.Game.Camera;
using Tidewire.Platform;
using Tidewire.Platform.Audio;
using Tidewire.Platform.Rendering;
using Tidewire.Platform.Scenes;
using Xunit.Abstractions;

namespace Tidewire.Desktop.Tests;

/// <summary>
/// The mood components in a real window: a lit track under fog, a visualiser row behind it fed by a
/// chord, a floor brightened by the music texture, a colour glide of the sky and the pillars, a shake
/// and the projection morph, with screenshots of each stage to look at.
/// </summary>
[Collection(WindowCollection.Name)]
public class MoodSceneTests(WindowFixture window, ITestOutputHelper output)
{
    const float Cx = WindowFixture.Width / 2f;

    static readonly Color Dusk = new(0.10f, 0.12f, 0.25f);
    static readonly Color Dawn = new(0.95f, 0.55f, 0.35f);

    /// <summary>Tones on bins 12, 40, 96, 200 and 330 of 512 at 48 kHz, loud to soft, so the bars stand at different heights.</summary>
    static AudioClip Chord()
    {
        int[] binsHit = [12, 40, 96, 200, 330];
        float[] amplitudes = [0.30f, 0.20f, 0.08f, 0.02f, 0.003f];
        var data = new float[48000 * 20];
        for (int i = 0; i < data.Length; i++)
        {
            double s = 0;
            for (int k = 0; k < binsHit.Length; k++)
            {
                s += amplitudes[k] * Math.Sin(2 * Math.PI * (binsHit[k] * 48000.0 / 1024) * i / 48000);
            }

            data[i] = (float)s;
        }

        return new AudioClip("chord", data, 1, 48000);
    }

    static MeshRenderer Box(string name, Vector3 at, Vector3 size, Material material, PrimitiveMesh mesh = PrimitiveMesh.Cube)
    {
        var go = new GameObject(name);
        go.Transform.Position = at;
        go.Transform.LocalScale = size;
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.SharedMaterial = material;
        return r;
    }

    [Fact]
    public void Shake_colour_glide_projection_morph_and_visualisers_show_in_the_window()
    {
        window.RunScene(output, run =>
        {
            RenderSettings.Fog = true;
            RenderSettings.FogMode = FogMode.ExponentialSquared;
            RenderSettings.FogColor = Dusk;
            RenderSettings.FogDensity = 0.012f;

            var camObject = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
            camObject.Transform.Position = new Vector3(0f, 9f, -22f);
            camObject.Transform.LookAt(new Vector3(0f, 2f, 20f));
            var camera = camObject.AddComponent<Camera>();
            camera.ClearFlags = CameraClearMode.SolidColor;
            camera.BackgroundColor = Dusk;
            camera.OrthographicSize = 14f;
            var shake = camObject.AddComponent<CameraShake>();
            var morph = camObject.AddComponent<CameraProjectionChange>();
            morph.ProjectionChangeTime = 0.6f;

            var sun = new GameObject("Sun");
            sun.Transform.LookAt(new Vector3(0.4f, -1f, 0.6f));
            sun.AddComponent<Light>().Color = new Color(1f, 0.9f, 0.8f);

            // Track and pillars share one material each, so a glide on it recolours all of them.
            var track = new Material { Color = new Color(0.92f, 0.92f, 0.95f) };
            var pillars = new Material { Color = new Color(0.25f, 0.55f, 0.85f) };
            for (int i = 0; i < 6; i++)
            {
                Box($"track{i}", new Vector3(i % 2 == 0 ? -2f : 2f, -0.5f, i * 6f), new Vector3(2f, 1f, 8f), track);
                Box($"pillar{i}", new Vector3(i % 2 == 0 ? 6f : -6f, 3f, (i * 6f) + 2f), new Vector3(1.2f, 7f, 1.2f), pillars);
            }

            var floorMaterial = new Material { Color = new Color(0.18f, 0.2f, 0.35f) };
            Box("floor", new Vector3(0f, -1.2f, 28f), new Vector3(6f, 1f, 6f), floorMaterial, PrimitiveMesh.Plane);

            // The music: a visualiser row and the music texture on the same source.
            var barMaterial = new Material(Material.UnlitShader) { Color = new Color(0.55f, 0.95f, 1f) };
            var bar = GameObject.CreateDetached("bar");
            bar.AddComponent<MeshRenderer>().SharedMaterial = barMaterial;
            var music = new GameObject("music");
            var source = music.AddComponent<AudioSource>();
            source.Clip = Chord();
            var row = music.AddComponent<AudioVisable>();
            row.prefab = bar;
            var texture = music.AddComponent<MusicTexture>();
            texture.material = floorMaterial;
            texture.multiplyer = 0.05f;
            texture.delay = 0.5f;

            var glide = new GameObject("glide").AddComponent<CameraColor>();
            var sky = new Material(Material.UnlitShader);
            glide.CameraMaterial = sky;
            glide.cameraa = camObject;
            glide.color2 = Dawn;
            glide.duration = 0.5f;

            run.Frames(2);
            var start = run.Shoot("mood-start.png");
            Assert.True(Picture.Distance(Dusk, start.At(20, 20)) < 0.05f, $"sky {start.At(20, 20)}");

            // The song plays: bars grow where the chord is, the floor lights up.
            source.Play();
            // Both read the song as it plays on a real clock: the wait fails unless the chord reaches the bars
            // and the music texture's texel (full red) together; the texel is not read again after the shot's frame.
            Until(run, () => row.musicCube[12]!.Transform.LocalScale.Y > 30f && texture.dataTexture!.GetPixel(12, 0).R == 1f);
            var playing = run.Shoot("mood-music.png");
            var loud = camera.WorldToScreenPoint(row.musicCube[12]!.Transform.Position + new Vector3(0f, 12f, 0f));
            var quiet = camera.WorldToScreenPoint(row.musicCube[450]!.Transform.Position + new Vector3(0f, 12f, 0f));
            Assert.True(row.musicCube[12]!.Transform.LocalScale.Y > 30f);
            Assert.True(Brightest(playing, loud) > Brightest(playing, quiet) + 0.2f, $"bar {Brightest(playing, loud)}, sky {Brightest(playing, quiet)}");

            // The sky and the pillars glide to dawn; the camera shakes.
            glide.OnTriggerEnter(MakeLineCollider(glide));
            Set_Color(pillars, new Color(0.95f, 0.75f, 0.3f));
            shake.ShakeFor(1f, 3f);
            float glideStart = Tidewire.Platform.Timing.Time.TimeSinceStart;
            Until(run, () => Tidewire.Platform.Timing.Time.TimeSinceStart > glideStart + 0.6f);
            Assert.True(shake.startShake);
            var dawn = run.Shoot("mood-dawn-shake.png");
            Assert.True(Picture.Distance(Dawn, dawn.At(20, 20)) < 0.08f, $"sky {dawn.At(20, 20)}");

            // The morph to orthographic: half way and after.
            morph.ChangeProjection = true;
            float morphStart = Tidewire.Platform.Timing.Time.TimeSinceStart;
            Until(run, () => Tidewire.Platform.Timing.Time.TimeSinceStart > morphStart + 0.3f);
            Assert.True(camera.HasCustomProjection);
            var middle = run.Shoot("mood-morph.png");
            Until(run, () => camera.Orthographic);
            Assert.True(camera.Orthographic);
            var ortho = run.Shoot("mood-orthographic.png");

            // Parallel lines stay parallel: the near and far track edges are equally wide on screen.
            float Width(Vector3 a, Vector3 b) => Vector3.Distance(camera.WorldToScreenPoint(a), camera.WorldToScreenPoint(b));
            Assert.Equal(Width(new Vector3(-3f, 0f, 0f), new Vector3(-1f, 0f, 0f)), Width(new Vector3(-3f, 0f, 24f), new Vector3(-1f, 0f, 24f)), 1);
            float changed = 0f;
            for (int y = 40; y < WindowFixture.Height; y += 40)
            {
                changed += Picture.Distance(middle.At(Cx + 200, y), ortho.At(Cx + 200, y));
            }

            Assert.True(changed > 0.1f, "the picture did not change between the middle and the end of the morph");
        });
    }

    /// <summary>Runs real-clock frames until <paramref name="done"/>, failing after ten seconds.</summary>
    static void Until(SceneRun run, Func<bool> done)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (!done())
        {
            Assert.True(clock.Elapsed.TotalSeconds < 10, "the scene did not get there in ten seconds");
            run.Frames(1);
        }
    }

    /// <summary>The brightest pixel a few pixels either side of a screen point: the bars are thin.</summary>
    static float Brightest(Picture picture, Vector3 screen)
    {
        float best = 0f;
        for (int dx = -5; dx <= 5; dx++)
        {
            best = MathF.Max(best, Picture.Brightness(picture.At(screen.X + dx, screen.Y)));
        }

        return best;
    }

    static void Set_Color(Material material, Color end)
    {
        var trigger = new GameObject("mat").AddComponent<Set_Color_Deflault>();
        trigger.Need_Change_Material = material;
        trigger.End_Color = end;
        trigger.Needtime = 0.5f;
        trigger.OnTriggerEnter(MakeLineCollider(trigger));
    }

    /// <summary>The colour glide starts only for the line's own object.</summary>
    static Tidewire.Platform.Physics.BoxCollider MakeLineCollider(Behaviour trigger)
    {
        if (trigger is CameraColor color)
        {
            var line = new GameObject("MainLine") { Tag = "line" };
            var main = line.AddComponent<Tidewire.Game.Level.MainLine>();
            main.Enabled = false;
            color.MainLine = main;
            return line.AddComponent<Tidewire.Platform.Physics.BoxCollider>();
        }

        return new GameObject("passer").AddComponent<Tidewire.Platform.Physics.BoxCollider>();
    }
}
