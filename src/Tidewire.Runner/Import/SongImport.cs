using System.Text.Json;
using Tidewire.Game.MySongs;
using Tidewire.Platform.Audio;
using Tidewire.Platform.Scenes;
using Tidewire.Platform.Storage;
using Tidewire.Runner.LevelGen;

namespace Tidewire.Runner.Import;

/// <summary>What to import: the player's song file, the difficulty, an optional title, and where the levels go.</summary>
public sealed record ImportRequest(string SongFile, ImportDifficulty Difficulty, string? Name, string LibraryFolder, string ContentRoot);

/// <summary>The level made, with the figures worth telling the player.</summary>
public sealed record ImportResult(MySong Song, int Turns, int Diamonds, int Crowns, int Beats, double Tempo, double Lufs, double Warmth)
{
    /// <summary>One line saying how the song's sound was changed to be played (resampled, mixed down), or null.</summary>
    public string? Note { get; init; }
}

/// <summary>A song that cannot become a level, with one line saying why.</summary>
public sealed class ImportException(string message) : Exception(message);

/// <summary>
/// Makes a level from a player's song: decodes the file where it lies, finds its beats, lays a level
/// script over them (<see cref="ImportPlan"/>), generates the level with the level generator and keeps
/// it only when autoplay wins it. The level's script and scene go to the library's folder; the song
/// file is never copied, only named by its full path, size and digest.
/// </summary>
public static class SongImport
{
    public const double MinSeconds = 30, MaxSeconds = 15 * 60;

    /// <summary>Beats closer than this to the one before are dropped: no song's beat is that fast, and a turn could not follow.</summary>
    const double MinBeatSpacing = 0.2;

    /// <summary>Reports each stage ("decoding", "finding beats", "making the level") and its share done, 0..1.</summary>
    public delegate void Progress(string stage, double done);

    public static ImportResult Run(ImportRequest request, Progress? progress = null, CancellationToken cancel = default)
    {
        string file = Path.GetFullPath(request.SongFile);
        if (Directory.Exists(file))
        {
            throw new ImportException($"'{request.SongFile}' is a folder, not a song file");
        }

        if (!File.Exists(file))
        {
            throw new ImportException($"no song file '{request.SongFile}'");
        }

        if (Platform.Storage.FileKinds.Of(file) == Platform.Storage.FileKind.Other)
        {
            throw new ImportException($"'{request.SongFile}' is a device, a pipe or a socket, not a song file");
        }

        string extension = Path.GetExtension(file).ToLowerInvariant();
        if (!RecordingAnalysis.Extensions.Contains(extension))
        {
            throw new ImportException($"'{request.SongFile}': unknown format '{extension}' (a song file is {string.Join(", ", RecordingAnalysis.Extensions)})");
        }

        long bytes = new FileInfo(file).Length;
        string digest = SongDigest.Of(file);

        Platform.Audio.Decoding.DecodedAudio recording;
        try
        {
            recording = RecordingAnalysis.Decode(file, Reporter(progress, "decoding"), cancel);
        }
        catch (AudioFormatException ex)
        {
            throw new ImportException(ex.Message);
        }

        if (recording.Seconds < MinSeconds)
        {
            throw new ImportException($"'{request.SongFile}' lasts {recording.Seconds:0.0} s: a level needs a song of {MinSeconds:0} s at least");
        }

        if (recording.Seconds > MaxSeconds)
        {
            throw new ImportException($"'{request.SongFile}' lasts {recording.Seconds / 60:0.0} minutes: a level takes a song of {MaxSeconds / 60:0} minutes at most");
        }

        var found = RecordingAnalysis.FindBeats(recording.Mono(), recording.SampleRate, Reporter(progress, "finding beats"), cancel);
        var grid = Grid(found.Beats);
        var traits = SongTraits.Measure(recording.Interleaved, recording.Channels, recording.SampleRate, grid);
        var plan = new ImportPlan(grid, recording.Seconds, traits, request.Difficulty);
        if (grid.Count < ImportPlan.PassageBeats * 2 || !plan.Playable)
        {
            throw new ImportException($"'{request.SongFile}': no steady beat found ({found.Beats.Count} beats in {recording.Seconds:0} s), so no level can follow it");
        }

        progress?.Invoke("making the level", 0);
        string id = EarlierId(request.LibraryFolder, file, bytes, request.Difficulty.Name)
            ?? SongDigest.Hex(digest)[..10] + request.Difficulty.Name[0];
        string title = Title(request.Name, file);
        var music = new MusicScript
        {
            File = file,
            Bytes = bytes,
            Digest = digest,
            Seconds = recording.Seconds,
            Difficulty = request.Difficulty.Name,
            Beats = [.. grid],
            Asset = $"imported/{id}{LevelScriptCheck.MusicAssetSuffix}",
        };
        var clips = new List<(string, AudioClip)> { (music.Asset, recording.ToClip(title)) };
        string folder = Path.Combine(request.LibraryFolder, id);
        var timing = LevelTiming.Of(grid, recording.Seconds);

        // The fullest level first; a song whose beats leave no room for a wall or a jump somewhere gets one without them.
        var attempts = new (bool Walls, bool Jumps)[] { (true, true), (true, false), (false, false) };
        string? why = null;
        for (int a = 0; a < attempts.Length; a++)
        {
            cancel.ThrowIfCancellationRequested();
            var script = plan.Script(MySong.KeyPrefix + id, title, music, attempts[a].Walls, attempts[a].Jumps);
            var problems = LevelScriptCheck.Problems(script);
            if (problems.Count > 0)
            {
                why = problems[0];
                continue;
            }

            SceneDocument scene;
            LevelGenerator generator;
            try
            {
                generator = new LevelGenerator(script, timing);
                scene = generator.Generate();
                progress?.Invoke("making the level", (a + 0.4) / attempts.Length);
                GuideBaking.Bake(scene, generator, script, request.ContentRoot, clips);
            }
            catch (LevelScriptException ex)
            {
                why = ex.Problems.Count > 0 ? ex.Problems[0] : ex.Message;
                continue;
            }

            progress?.Invoke("making the level", (a + 0.7) / attempts.Length);
            if (Keep(folder, script, scene, generator, request.ContentRoot, clips) is { } lost)
            {
                why = lost;
                continue;
            }

            progress?.Invoke("making the level", 1);
            var song = MySongLibrary.Read(folder);
            return new ImportResult(song, generator.TurnTimes.Count, script.DiamondCount, script.Crowns.Count, grid.Count - 1,
                found.Tempo > 0 ? found.Tempo : 60 / Median(grid), traits.Lufs, traits.Warmth)
            { Note = recording.Note };
        }

        throw new ImportException($"'{request.SongFile}': no level autoplay can win could be laid over its beats ({why})");
    }

    /// <summary>The import the game's picker starts: into the player's library, with the program's own content.</summary>
    public static MySong ForGame(string songFile, string difficulty, Action<string, double> progress, CancellationToken cancel) =>
        Run(new ImportRequest(songFile, ImportDifficulty.Named(difficulty) ?? ImportDifficulty.Normal, null, MySongLibrary.Folder, AssetStore.DefaultContentRoot),
            (stage, done) => progress(stage, done), cancel).Song;

    /// <summary>Plays the level with autoplay and, when it wins, writes its script and scene; otherwise says where it was lost.</summary>
    static string? Keep(string folder, LevelScript script, SceneDocument scene, LevelGenerator generator, string contentRoot, List<(string, AudioClip)> clips)
    {
        Directory.CreateDirectory(folder);
        string checking = Path.Combine(folder, $".{Guid.NewGuid():N}.checking.json");
        try
        {
            SceneWriter.WriteFile(scene, checking);
            var verdict = LevelAutoplayCheck.Run(checking, contentRoot, generator, clips);
            if (!verdict.Won)
            {
                return $"autoplay does not win it: {verdict.Where}";
            }

            AtomicFile.WriteAllText(Path.Combine(folder, MySongLibrary.ScriptFile), JsonSerializer.Serialize(script, Written));
            File.Move(checking, Path.Combine(folder, MySongLibrary.SceneFile), overwrite: true);
            return null;
        }
        finally
        {
            File.Delete(checking);
        }
    }

    /// <summary>
    /// The id of a level made from this same file at this difficulty before digests took their current
    /// form (its id came from the MD5), so importing it again replaces that level and keeps its progress.
    /// Levels of the current form need no search: the same file gives the same id.
    /// </summary>
    static string? EarlierId(string library, string file, long bytes, string difficulty) =>
        MySongLibrary.List(library).FirstOrDefault(s =>
            s.Bytes == bytes && SongDigest.IsMd5(s.Digest) && s.Difficulty == difficulty
            && s.Id == s.Digest[..10] + difficulty[0] && SongDigest.Matches(file, s.Digest))?.Id;

    static readonly JsonSerializerOptions Written = new(LevelScript.Options) { WriteIndented = true };

    /// <summary>The level's beat grid: 0 (the song's start) and the found beats after it, none closer than a fifth of a second.</summary>
    public static List<double> Grid(IReadOnlyList<double> beats)
    {
        var grid = new List<double> { 0 };
        foreach (double b in beats.Order())
        {
            if (double.IsFinite(b) && b - grid[^1] >= MinBeatSpacing)
            {
                grid.Add(b);
            }
        }

        return grid;
    }

    static double Median(List<double> grid)
    {
        var gaps = grid.Skip(2).Zip(grid.Skip(1), (a, b) => a - b).Order().ToList();
        return gaps.Count == 0 ? 0.5 : gaps[gaps.Count / 2];
    }

    static string Title(string? name, string file)
    {
        string title = string.IsNullOrWhiteSpace(name) ? Path.GetFileNameWithoutExtension(file) : name.Trim();
        title = new string([.. title.Where(c => !char.IsControl(c))]);
        return title.Length > 80 ? title[..80] : title.Length == 0 ? "My song" : title;
    }

    static StageProgress? Reporter(Progress? progress, string stage) =>
        progress is null ? null : new StageProgress(progress, stage);

    sealed class StageProgress(Progress report, string stage) : IProgress<double>
    {
        public void Report(double value) => report(stage, value);
    }
}
