/*
 * Checks that sprite description files load through an asset store, that malformed ones are
 * refused with a useful message, and that an image reports its sprite's size to layouts. The
 * loading test writes real files below a temporary folder and reads them through a store with two
 * registered loaders, while the parsing test passes text directly and needs no file.
 */
using Tidewire.Platform.Rendering;
using Tidewire.Platform.Scenes;
using Tidewire.Platform.UI;

namespace Tidewire.Platform.Tests.UI;

public sealed class SpriteFileTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so each has its own folder, and Dispose
    /// removes it with its contents.
    /// </summary>
    readonly string root = Directory.CreateTempSubdirectory("tidewire-sprites").FullName;

    public void Dispose() => Directory.Delete(root, true);

    AssetStore Store()
    {
        var store = new AssetStore(root);
        store.RegisterLoader(".png", Texture2D.FromFile);
        // The sprite loader needs the texture loader beside it, because loading a sprite also
        // loads the picture it names.
        store.RegisterLoader(".sprite.json", SpriteFile.Load);
        return store;
    }

    [Fact]
    public void ASpriteFileNamesItsTextureBesideItAndARegion()
    {
        Directory.CreateDirectory(Path.Combine(root, "pictures"));
        // One zero byte is no valid PNG: the test needs a texture object from this path, not its
        // pixels.
        File.WriteAllBytes(Path.Combine(root, "pictures", "crowns.png"), [0]);
        File.WriteAllText(Path.Combine(root, "pictures", "crown.sprite.json"), """{ "texture": "crowns.png", "region": [64, 0, 32, 16] }""");
        var store = Store();

        var sprite = store.Load<Sprite>("pictures/crown.sprite.json");
        Assert.Equal("crown", sprite.Name);
        // The bare name in the JSON resolves against the sprite file's own folder, and the store
        // must hand out one shared texture, not a second load.
        Assert.Same(store.Load<Texture2D>("pictures/crowns.png"), sprite.Texture);
        Assert.Equal(new Rect(64, 0, 32, 16), sprite.Region);
        Assert.Equal(new System.Numerics.Vector2(32, 16), sprite.Size);
    }

    [Theory]
    [InlineData("{}", "texture")]
    [InlineData("""{ "texture": "a.png", "region": [1, 2, 3] }""", "region")]
    [InlineData("""{ "texture": "a.png", "region": [0, 0, 0, 5] }""", "positive")]
    [InlineData("not json", "JSON")]
    public void BadSpriteFilesAreNamedWithTheirFault(string json, string fault)
    {
        // The path only labels the error. The message must hold both it and the fault; a region of
        // zero width, for example, is reported as not positive.
        var ex = Assert.Throws<InvalidDataException>(() => SpriteFile.Parse(json, "pictures/x.sprite.json"));
        Assert.Contains("pictures/x.sprite.json", ex.Message, StringComparison.Ordinal);
        Assert.Contains(fault, ex.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void ImagePrefersItsSpriteSizeInLayouts()
    {
        var f = new UiFixture();
        var img = f.Element("i", null, System.Numerics.Vector2.Zero, System.Numerics.Vector2.Zero).GameObject.AddComponent<Image>();
        Assert.Equal(0f, img.PreferredWidth);
        img.Sprite = Sprite.Create(new Texture2D(40, 30));
        Assert.Equal(40f, LayoutUtility.GetPreferredSize(img.RectTransform, 0));
        Assert.Equal(30f, LayoutUtility.GetPreferredSize(img.RectTransform, 1));
    }
}
