/*
 * Checks how PersistentData maps names to files inside one folder and refuses names that lead out
 * of it, and how FileDigest hashes files. PersistentData is static but keeps its folder per
 * current engine, so a test first constructs an Engine, which becomes current, and then sets the
 * path. The digest tests need no engine.
 */
using Tidewire.Platform.Hosting;
using Tidewire.Platform.Storage;

namespace Tidewire.Platform.Tests.Storage;

public class PersistentDataTests
{
    [Fact]
    public void ALeadingSlashNamesAFileInTheFolder()
    {
        using var folder = new TempFolder();
        _ = new Engine();
        PersistentData.Path = folder.Path;

        PersistentData.WriteAllText("/notice.json", "{\"data\": \"通知\"}");

        Assert.True(File.Exists(folder.File("notice.json")));
        Assert.True(PersistentData.Exists("/notice.json"));
        Assert.True(PersistentData.Exists("notice.json"));
        // Nothing wrote Info.txt, so a leading slash alone does not make Exists answer true.
        Assert.False(PersistentData.Exists("/Info.txt"));
        Assert.Equal("{\"data\": \"通知\"}", PersistentData.ReadAllText("notice.json"));
        using (var reader = new StreamReader(PersistentData.OpenRead("/notice.json")))
        {
            Assert.Equal("{\"data\": \"通知\"}", reader.ReadToEnd());
        }

        // Only the named file may remain, so the write leaves no helper file behind.
        Assert.Equal(["notice.json"], folder.Names());
    }

    [Fact]
    public void TheFoldersOwnFullPathIsAcceptedAsAPrefix()
    {
        using var folder = new TempFolder();
        _ = new Engine();
        Application.PersistentDataPath = folder.Path;

        // Where absolute paths begin with a slash, this name could also be read as a relative one.
        // The folder's own prefix has to be recognized first, or the file would end up in a copy
        // of the path nested inside the folder.
        PersistentData.WriteAllText(Application.PersistentDataPath + "/Info.txt", "abc");

        Assert.Equal("abc", File.ReadAllText(folder.File("Info.txt")));
        Assert.Equal(folder.File("Info.txt"), PersistentData.FullPath(folder.Path + "/Info.txt"));
        // Dot segments are resolved in the name itself; no folder called sub exists. Going up is
        // fine as long as the result stays inside.
        Assert.Equal(folder.File("Info.txt"), PersistentData.FullPath("sub/../Info.txt"));
    }

    /// <summary>
    /// The first four names climb out of the folder, the next three name the folder itself rather
    /// than a file in it, and the last holds a null character.
    /// </summary>
    [Theory]
    [InlineData("../prefs.json")]
    [InlineData("/../prefs.json")]
    [InlineData("a/../../prefs.json")]
    [InlineData("..")]
    [InlineData("")]
    [InlineData("/")]
    [InlineData("./")]
    [InlineData("a\0b")]
    public void NamesThatLeaveTheFolderAreRefused(string name)
    {
        using var folder = new TempFolder();
        _ = new Engine();
        // The data folder is one level below the temporary one, so a "../prefs.json" that slipped
        // through would be written where folder.Names() can see it.
        PersistentData.Path = Path.Combine(folder.Path, "files");

        Assert.Throws<ArgumentException>(() => PersistentData.FullPath(name));
        Assert.Throws<ArgumentException>(() => PersistentData.WriteAllText(name, "x"));
        Assert.Throws<ArgumentException>(() => PersistentData.Exists(name));
        Assert.Empty(folder.Names());
    }

    [Fact]
    public void ASiblingFolderWithTheSamePrefixIsOutside()
    {
        using var folder = new TempFolder();
        _ = new Engine();
        PersistentData.Path = folder.File("files");

        // The name resolves to "files-other" beside "files". A bare text comparison would accept
        // it, because the one path starts with the other; the check must respect the separator.
        var ex = Assert.Throws<ArgumentException>(() => PersistentData.FullPath("../files-other/x.txt"));
        Assert.Contains("outside", ex.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void EachEngineHasItsOwnFolder()
    {
        using var a = new TempFolder();
        var first = new Engine();
        PersistentData.Path = a.Path;
        // The second engine becomes current on construction, so the path set before no longer
        // shows until first.MakeCurrent() brings it back.
        _ = new Engine();

        Assert.NotEqual(a.Path, PersistentData.Path);

        first.MakeCurrent();
        Assert.Equal(a.Path, PersistentData.Path);
    }

    [Fact]
    public void Md5OfAFileIs32LowercaseHexDigits()
    {
        using var folder = new TempFolder();
        File.WriteAllText(folder.File("abc.txt"), "abc");
        File.WriteAllBytes(folder.File("empty.txt"), []);

        // These are the well-known MD5 values of "abc" and of empty input, so the expected side
        // does not depend on the code under test.
        Assert.Equal("900150983cd24fb0d6963f7d28e17f72", FileDigest.Md5Hex(folder.File("abc.txt")));
        Assert.Equal("d41d8cd98f00b204e9800998ecf8427e", FileDigest.Md5Hex(folder.File("empty.txt")));
        Assert.Throws<FileNotFoundException>(() => FileDigest.Md5Hex(folder.File("missing.txt")));
    }

    [Fact]
    public void Xxh128OfAFileIsTheDigestOfAllItsBytesReadInPieces()
    {
        using var folder = new TempFolder();
        // Several read buffers long and not a whole number of them, so a digest of the first piece only differs.
        var bytes = new byte[200_003];
        // The fixed seed gives the same bytes on each run, so a failure can be repeated.
        new Random(7).NextBytes(bytes);
        File.WriteAllBytes(folder.File("long.bin"), bytes);
        File.WriteAllBytes(folder.File("empty.bin"), []);

        // The expected digest is taken over the whole array in one call, and the one read from the
        // file in pieces must agree with it.
        Assert.Equal(Convert.ToHexStringLower(System.IO.Hashing.XxHash128.Hash(bytes)), FileDigest.Xxh128Hex(folder.File("long.bin")));
        Assert.Equal("99aa06d3014798d86001c324468d497f", FileDigest.Xxh128Hex(folder.File("empty.bin")));
        Assert.Throws<FileNotFoundException>(() => FileDigest.Xxh128Hex(folder.File("missing.bin")));
    }
}
