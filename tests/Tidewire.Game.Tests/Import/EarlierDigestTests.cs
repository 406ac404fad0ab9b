/*
 * Covers levels whose script holds an MD5 digest, next to the current prefixed form. EarlierLevel
 * writes such a level to disk from the rendered one and reads it back. The tests then call
 * Problem, which both verifies the song and moves a verified script to the current digest, or
 * import the same song again. StoredDigest reads the script file itself, so what is on disk can be
 * compared with what the MySong object holds. The rendered song is shared by the class, so each
 * test works in its own folder and damages only copies.
 */
using System.Text.Json.Nodes;
using Tidewire.Game.MySongs;
using Tidewire.Platform.Storage;
using Tidewire.Runner.Import;
using Tidewire.Runner.LevelGen;

namespace Tidewire.Game.Tests.Import;

/// <summary>Levels imported while scripts stored the song's MD5: still played, moved to the current digest once, found again by a new import.</summary>
public sealed class EarlierDigestTests(RenderedSong rendered) : IClassFixture<RenderedSong>
{
    /// <summary>A copy of the rendered level in a library of its own, written as an earlier import wrote it: MD5 digest, id from the MD5.</summary>
    MySong EarlierLevel(string library, string? songFile = null)
    {
        songFile ??= rendered.SongFile;
        string md5 = FileDigest.Md5Hex(songFile);
        // Ten digits of the MD5 and a suffix, where a new import takes its digits from the current
        // digest. The two ids differ, so finding the level again cannot rest on the id.
        string id = md5[..10] + "n";
        string folder = Path.Combine(library, id);
        Directory.CreateDirectory(folder);
        File.Copy(rendered.Song.ScenePath, Path.Combine(folder, MySongLibrary.SceneFile));
        // Only the id, digest and song path are rewritten; the remaining script and the scene are
        // those of the rendered level.
        var script = JsonNode.Parse(File.ReadAllText(rendered.Song.ScriptPath))!.AsObject();
        script["levelId"] = MySong.KeyPrefix + id;
        script["music"]!["digest"] = md5;
        script["music"]!["file"] = Path.GetFullPath(songFile);
        File.WriteAllText(Path.Combine(folder, MySongLibrary.ScriptFile), script.ToJsonString());
        return MySongLibrary.Read(folder);
    }

    static string StoredDigest(MySong song) =>
        JsonNode.Parse(File.ReadAllText(song.ScriptPath))!["music"]!["digest"]!.GetValue<string>();

    [Fact]
    public void An_md5_level_that_verifies_plays_and_its_script_takes_the_current_digest()
    {
        var song = EarlierLevel(Path.Combine(rendered.Root, "earlier-" + Guid.NewGuid().ToString("N")));
        Assert.True(SongDigest.IsMd5(song.Digest));

        // This call does the upgrade: null means the MD5 matched, and by then both the script file
        // and the object carry the current digest.
        Assert.Null(song.Problem());

        string current = SongDigest.Of(rendered.SongFile);
        Assert.Equal(current, StoredDigest(song));
        Assert.Equal(current, song.Digest);
        var again = MySongLibrary.Read(song.Folder);
        Assert.Equal(current, again.Digest);
        Assert.Null(again.Problem());
        // Only the digest changed: the level is the same.
        var r = rendered.Song;
        Assert.Equal((r.Title, r.File, r.Bytes, r.Seconds, r.Difficulty, r.Asset), (again.Title, again.File, again.Bytes, again.Seconds, again.Difficulty, again.Asset));
    }

    [Fact]
    public void A_changed_file_under_an_md5_level_is_refused_as_before_and_its_script_is_left_alone()
    {
        string root = Path.Combine(rendered.Root, "earlier-" + Guid.NewGuid().ToString("N"));
        string copy = Path.Combine(root, "song.wav");
        Directory.CreateDirectory(root);
        // The bytes are changed below, and the rendered file serves the other tests, so a copy is
        // used.
        File.Copy(rendered.SongFile, copy);
        var song = EarlierLevel(Path.Combine(root, "library"), copy);
        string md5 = song.Digest;

        var bytes = File.ReadAllBytes(copy);
        // Flips bits in one byte and keeps the length, so the size check passes and only the
        // digest can reveal the change.
        bytes[^100] ^= 0x55;
        File.WriteAllBytes(copy, bytes);

        Assert.Equal($"'{song.Title}': the song file {copy} has changed since the level was made; import it again", song.Problem());
        // A failed check must not upgrade the script: storing the changed file's digest would make
        // the wrong song pass next time.
        Assert.Equal(md5, StoredDigest(song));
    }

    /// <summary>
    /// Among the cases are a prefix with too few digits, 32 digits in capitals, and a full set of
    /// digits behind an unknown prefix. Both the matching and the script check must turn them down.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("xxh128:")]
    [InlineData("xxh128:0123")]
    [InlineData("0123456789ABCDEF0123456789ABCDEF")]
    [InlineData("sha1:0123456789abcdef0123456789abcdef")]
    public void A_digest_of_neither_form_never_matches_and_the_script_check_refuses_it(string digest)
    {
        Assert.False(SongDigest.IsCurrent(digest));
        Assert.False(SongDigest.Matches(rendered.SongFile, digest));
        Assert.Contains(ScriptProblems(digest), p => p.StartsWith("music.digest:", StringComparison.Ordinal));
    }

    [Fact]
    public void The_script_check_takes_both_forms()
    {
        Assert.Empty(ScriptProblems(SongDigest.Of(rendered.SongFile)));
        Assert.Empty(ScriptProblems(FileDigest.Md5Hex(rendered.SongFile)));
    }

    List<string> ScriptProblems(string digest)
    {
        var script = LevelScript.Parse(File.ReadAllText(rendered.Song.ScriptPath), rendered.Song.ScriptPath);
        // Set on the parsed object only, so the shared script on disk stays as it was and the
        // digest is the one thing that can add a problem.
        script.Music!.Digest = digest;
        return LevelScriptCheck.Problems(script);
    }

    [Fact]
    public void Importing_the_song_of_an_md5_level_again_replaces_that_level()
    {
        string library = Path.Combine(rendered.Root, "earlier-" + Guid.NewGuid().ToString("N"));
        var earlier = EarlierLevel(library);

        var song = SongImport.Run(new ImportRequest(rendered.SongFile, ImportDifficulty.Normal, null, library, RenderedSong.Content)).Song;

        // The old id is kept although a fresh import would derive another one. With a single
        // folder left and the current digest in it, the level was replaced and not added a second
        // time.
        Assert.Equal(earlier.Id, song.Id);
        Assert.Equal([earlier.Folder], Directory.GetDirectories(library));
        Assert.Equal(SongDigest.Of(rendered.SongFile), StoredDigest(song));
    }
}
