/*
 * Checks materials at three levels: the Material object built in code, the private copy a renderer
 * makes of a shared one, and materials that MaterialFile reads from JSON. Parse takes the JSON
 * text, a callback that turns a texture path into a texture and, when given, a file name to quote
 * in errors. Load starts from a path instead and finds the textures itself, so its test is the one
 * here that touches the disk, in a folder it deletes again. The renderer test needs an Engine
 * before it creates game objects.
 */
using Tidewire.Platform.Rendering;
using Tidewire.Platform.Scenes;

namespace Tidewire.Platform.Tests.Rendering;

public class MaterialTests
{
    [Fact]
    public void Alpha_below_one_moves_a_material_to_the_transparent_queue_unless_set()
    {
        var m = new Material();
        Assert.False(m.IsTransparent);
        m.Color = new Color(1, 1, 1, 0.5f);
        Assert.True(m.IsTransparent);
        Assert.Equal(Material.TransparentQueue, m.RenderQueue);
        // An explicit queue wins over alpha: with 2000 the material counts as opaque although its
        // alpha is still 0.5, and -1 hands the choice back to the color.
        m.RenderQueue = 2000;
        Assert.False(m.IsTransparent);
        m.RenderQueue = -1;
        Assert.True(m.IsTransparent);
    }

    [Fact]
    public void Named_properties_are_kept_and_a_copy_is_independent()
    {
        var data = new Texture2D(64, 1);
        var m = new Material(Material.UnlitShader) { Name = "bars" };
        m.SetTexture("_MusicData", data);
        m.SetFloat("_Gain", 2);
        m.SetColor(Material.EmissionProperty, Color.Blue);
        var copy = new Material(m);
        // Writes to the copy must not reach the source, where the gain stays 2 and the color
        // white. The texture is the same object in both, so copying a material does not duplicate
        // its pixels.
        copy.SetFloat("_Gain", 3);
        copy.Color = Color.Red;
        Assert.Same(data, copy.GetTexture("_MusicData"));
        Assert.Equal(2, m.GetFloat("_Gain"));
        Assert.Equal(Color.White, m.Color);
        Assert.Equal(Color.Blue, copy.GetColor(Material.EmissionProperty));
        Assert.True(m.HasProperty("_MusicData"));
        Assert.False(m.HasProperty("_Nothing"));
    }

    [Fact]
    public void Renderer_material_is_copied_once_while_the_shared_one_stays_shared()
    {
        _ = new Engine();
        var shared = new Material { Name = "wall" };
        var a = new GameObject("a").AddComponent<MeshRenderer>();
        var b = new GameObject("b").AddComponent<MeshRenderer>();
        a.SharedMaterial = shared;
        b.SharedMaterial = shared;
        // The first read of Material gives the renderer its own copy and also puts that copy into
        // SharedMaterial, so later reads of either return the same object. Renderer b still refers
        // to the shared one.
        var own = a.Material;
        Assert.NotSame(shared, own);
        Assert.Same(own, a.Material);
        Assert.Same(own, a.SharedMaterial);
        own.Color = Color.Red;
        Assert.Equal(Color.White, b.SharedMaterial!.Color);
        shared.Color = Color.Green;
        Assert.Equal(Color.Green, b.SharedMaterial.Color);
    }

    [Fact]
    public void Json_sets_every_kind_of_property_and_resolves_textures()
    {
        var made = new List<string>();
        var m = MaterialFile.Parse(
            """
            { "name": "Glass", "shader": "Unlit", "color": [0.5, 0.25, 1, 0.5], "mainTexture": "a.png",
              "colors": { "_EmissionColor": "#FF000080" }, "floats": { "_Gain": 1.5 },
              "vectors": { "_Scroll": [1, 2] }, "textures": { "_MusicData": "b.png" } }
            """,
            p =>
            {
                // Recording the paths lets the last assertion prove that each texture is asked for
                // once, the main texture first.
                made.Add(p);
                return new Texture2D(1, 1) { Name = p };
            });
        Assert.Equal("Glass", m.Name);
        Assert.Equal("Unlit", m.Shader);
        Assert.Equal(new Color(0.5f, 0.25f, 1, 0.5f), m.Color);
        Assert.True(m.IsTransparent);
        Assert.Equal("a.png", m.MainTexture!.Name);
        Assert.Equal("b.png", m.GetTexture("_MusicData")!.Name);
        Assert.Equal(1f, m.GetColor("_EmissionColor").R);
        // Hex 80 is 128 of 255, about 0.502.
        Assert.Equal(128 / 255f, m.GetColor("_EmissionColor").A, 4);
        Assert.Equal(1.5f, m.GetFloat("_Gain"));
        // Two numbers are enough for a vector; the missing Z and W become 0.
        Assert.Equal(new System.Numerics.Vector4(1, 2, 0, 0), m.GetVector("_Scroll"));
        Assert.Equal(["a.png", "b.png"], made);
    }

    [Theory]
    [InlineData("""{ "colour": [1, 1, 1] }""", "'colour' is not a material key")]
    [InlineData("""{ "color": [1, 1] }""", "'color' must be 3 to 4 numbers")]
    [InlineData("""{ "floats": { "_Gain": "x" } }""", "'floats._Gain' must be a number")]
    [InlineData("""[1]""", "a material is a JSON object")]
    [InlineData("""{ "color": """, "not valid JSON")]
    public void Bad_json_names_the_file_and_the_key(string json, string expected)
    {
        var ex = Assert.Throws<InvalidDataException>(() => MaterialFile.Parse(json, _ => null, "track.material.json"));
        Assert.Contains("track.material.json", ex.Message, StringComparison.Ordinal);
        Assert.Contains(expected, ex.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Load_reads_textures_relative_to_the_file()
    {
        var dir = Directory.CreateTempSubdirectory("tidewire-mat");
        try
        {
            var path = Path.Combine(dir.FullName, "floor.material.json");
            File.WriteAllText(path, """{ "mainTexture": "tiles/floor.png" }""");
            var m = MaterialFile.Load(path);
            // The JSON gives no name, so it comes from the file name with the whole
            // ".material.json" ending removed, not just ".json".
            Assert.Equal("floor", m.Name);
            // No picture is ever written, so loading a material must not fail on an absent texture
            // file; the resolved path is all that is compared.
            Assert.Equal(Path.Combine(dir.FullName, "tiles/floor.png"), m.MainTexture!.SourcePath);
        }
        finally
        {
            dir.Delete(true);
        }
    }
}
