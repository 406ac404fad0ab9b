/*
 * Takes the level that the RenderedSong fixture imported and checks it from several sides:
 * autoplay wins it, its folder holds only script and scene, a missing or altered song is refused,
 * and restart and replay return to the same scene. Most tests run a Simulator and read its report,
 * which carries the line's result, the stored values and the scenes visited. The fixture is
 * shared, so a test that alters a song imports its own copy into a separate library.
 */
using System.Text.Json.Nodes;
using Tidewire.Game.MySongs;
using Tidewire.Game.Tests.Levels;
using Tidewire.Game.Tests.Replay;
using Tidewire.Runner.Import;
using Tidewire.Runner.LevelGen;
using Tidewire.Runner.Simulation;

namespace Tidewire.Game.Tests.Import;

/// <summary>A rendered song of ours, imported as a player's song: the level it makes, where it lies and what it stores.</summary>
public sealed class ImportedLevelTests(RenderedSong rendered) : IClassFixture<RenderedSong>
{
    static readonly string[] ShippedLevels = ["FirstLight", "Shelter", "City", "Winter", "Crisis"];

    /// <summary>
    /// Two frame rates, because the win and the counts of diamonds and crowns must not depend on
    /// the length of a frame.
    /// </summary>
    [Theory]
    [InlineData(30)]
    [InlineData(55)]
    public void Autoplay_wins_it_and_it_stores_its_own_progress_only(double fps)
    {
        var song = rendered.Song;
        // Four seconds beyond the song leave time for the finish to be reached and the result
        // stored.
        var report = new Simulator(new SimulateOptions { Scene = song.Folder, Autoplay = true, Fps = fps, Seconds = song.Seconds + 4 }).Run();

        Assert.Empty(report.Errors);
        Assert.True(report.Line!["won"]!.GetValue<bool>());
        Assert.Equal(100, report.Line["percentage"]!.GetValue<int>());
        Assert.Equal(rendered.Result.Diamonds, report.Line["diamonds"]!.GetValue<int>());
        Assert.Equal(rendered.Result.Crowns, report.Line["crowns"]!.GetValue<int>());

        Assert.StartsWith(MySong.KeyPrefix, song.LevelKey, StringComparison.Ordinal);
        // The flag is stored as text and not as a boolean, so its JSON form includes the quotes.
        Assert.Equal("\"true\"", report.Prefs[song.LevelKey + "_Wined"]!.ToJsonString());
        Assert.Equal(100, report.Prefs[song.LevelKey + "_Percentage"]!.GetValue<int>());
        Assert.Equal(rendered.Result.Crowns, report.Prefs[song.LevelKey + "_Crown"]!.GetValue<int>());
        // Keys of the shipped levels start with their name and an underscore; one in the report
        // would mean the imported level wrote over a shipped level's progress.
        Assert.DoesNotContain(report.Prefs, p => ShippedLevels.Any(l => p.Key.StartsWith(l + "_", StringComparison.Ordinal)));
    }

    [Fact]
    public void The_song_stays_where_it_is_and_the_level_names_it_with_size_and_digest()
    {
        // Searches the whole library by each extension the importer accepts, in any letter case,
        // so a copied song would be found in any subfolder.
        var audio = Directory.EnumerateFiles(rendered.Library, "*", SearchOption.AllDirectories)
            .Where(f => RecordingAnalysis.Extensions.Contains(Path.GetExtension(f).ToLowerInvariant()));
        Assert.Empty(audio);
        Assert.Equal([MySongLibrary.ScriptFile, MySongLibrary.SceneFile],
            Directory.GetFiles(rendered.Song.Folder).Select(Path.GetFileName).Order(StringComparer.Ordinal));

        var script = LevelScript.Parse(File.ReadAllText(rendered.Song.ScriptPath), rendered.Song.ScriptPath);
        Assert.Equal(Path.GetFullPath(rendered.SongFile), script.Music!.File);
        Assert.Equal(new FileInfo(rendered.SongFile).Length, script.Music.Bytes);
        Assert.Equal(SongDigest.Prefix + Platform.Storage.FileDigest.Xxh128Hex(rendered.SongFile), script.Music.Digest);
        Assert.StartsWith(Platform.Storage.FileDigest.Xxh128Hex(rendered.SongFile)[..10], rendered.Song.Id, StringComparison.Ordinal);
        Assert.Equal("First Light", rendered.Song.Title);
        Assert.Null(rendered.Song.Problem());

        // The scene plays the decoded song under its own name and reports no play counter to the studio.
        var scene = JsonNode.Parse(File.ReadAllText(rendered.Song.ScenePath))!.ToJsonString();
        // Parsing and writing the scene again removes its spacing, so the name and value can be
        // searched for as one exact piece of text.
        Assert.Contains($"\"asset\":\"{script.Music.Asset}\"", scene, StringComparison.Ordinal);
        Assert.DoesNotContain("\"SetNum\"", scene, StringComparison.Ordinal);
        Assert.DoesNotContain(".wav", scene, StringComparison.Ordinal);
    }

    [Fact]
    public void A_moved_or_changed_song_file_is_refused_with_a_clear_message()
    {
        string copy = Path.Combine(rendered.Root, "elsewhere", "song.wav");
        Directory.CreateDirectory(Path.GetDirectoryName(copy)!);
        File.Copy(rendered.SongFile, copy);
        string library = Path.Combine(rendered.Root, "other-library");
        // The title given here replaces the song's own and is the one both messages below must
        // quote.
        var song = SongImport.Run(new ImportRequest(copy, ImportDifficulty.Easy, "Moving", library, RenderedSong.Content)).Song;
        Assert.Null(song.Problem());

        var bytes = File.ReadAllBytes(copy);
        // One altered byte leaves the size as it was, so the refusal has to come from the digest.
        bytes[^100] ^= 0x55;
        File.WriteAllBytes(copy, bytes);
        var changed = Assert.Throws<ArgumentException>(() => Simulate(song));
        Assert.Equal($"'Moving': the song file {copy} has changed since the level was made; import it again", changed.Message);

        // The file is now both altered and gone from its path, and the message must be the one
        // about the missing file.
        File.Move(copy, copy + ".moved");
        var moved = Assert.Throws<ArgumentException>(() => Simulate(song));
        Assert.Equal($"'Moving': the song file is no longer at {copy}; put it back or import it again from where it is now", moved.Message);
    }

    [Fact]
    public void Play_again_starts_the_same_imported_level_from_its_folder()
    {
        // The scene is given as a bare id, which is looked up in the library folder; that is why
        // MySongLibrary.Folder is pointed at the rendered library for the run.
        var simulator = new Simulator(new SimulateOptions { Scene = rendered.Song.Id, Seconds = 2 });
        // One short press of R, down at 1.0 s and up at 1.05 s, well inside the two seconds
        // simulated.
        foreach (var (time, press) in new[] { (1.0, true), (1.05, false) })
        {
            simulator.ExtraInput.Add(new Platform.Input.ScriptedEvent { Time = time, Key = Platform.Input.KeyCode.R, Press = press });
        }

        string before = MySongLibrary.Folder;
        SimulationReport report;
        try
        {
            MySongLibrary.Folder = rendered.Library;
            report = simulator.Run();
        }
        finally
        {
            // The folder is static and shared by the whole process, so it is put back even if the
            // run throws.
            MySongLibrary.Folder = before;
        }

        Assert.Empty(report.Errors);
        Assert.Equal(["level", "level"], report.ScenesVisited);
        Assert.Equal(rendered.Song.ScenePath, Path.GetFullPath(simulator.Engine!.Scenes.ActiveScene.Path!));
    }

    [Fact]
    public void Watch_replay_plays_a_lost_run_of_an_imported_level_again_from_its_folder()
    {
        // Two start taps and none after: the line runs off at its first corner; a second after the
        // result panel shows, "Watch replay" is pressed on it.
        var finger = new FingerTap();
        var watch = new LostRunWatch(finger);
        var simulator = new Simulator(new SimulateOptions { Scene = rendered.Song.ScenePath, Seconds = 20 })
        {
            BeforeFrame = (engine, frame) =>
            {
                // The finger is handled first: in a frame where Lift returns true the watch is
                // skipped, so it does not act in the same frame as the release.
                if (!finger.Lift(engine))
                {
                    watch.Frame(engine, frame);
                }
            },
        };
        var report = simulator.Run();

        Assert.Empty(report.Errors);
        // Checked before the scene list, so that a button that never appeared is reported as such
        // and not as a missing second visit.
        Assert.True(watch.LabelSeen, "the Replay label never showed");
        Assert.Equal(["level", "level"], report.ScenesVisited);
        Assert.Equal(rendered.Song.ScenePath, Path.GetFullPath(simulator.Engine!.Scenes.ActiveScene.Path!));
        Assert.Equal(2, watch.Percentages.Count);
        // One percentage is from the lost run and one from its replay; equal values mean the
        // replay ended as far along as the run it repeats.
        Assert.Equal(watch.Percentages[0], watch.Percentages[1]);
    }

    /// <summary>
    /// One second is enough, since the callers expect the song to be refused with an exception and
    /// do not look at a result.
    /// </summary>
    static void Simulate(MySong song) =>
        new Simulator(new SimulateOptions { Scene = song.ScenePath, Autoplay = true, Seconds = 1 }).Run();
}
