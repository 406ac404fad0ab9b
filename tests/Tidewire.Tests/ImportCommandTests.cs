/*
 * Runs the command line through ConsoleCapture against files in a temp folder, then checks the
 * exit code, the error lines and what is left on disk. Songs are WAV files written on the spot, by
 * Wav or by the slow-rate test itself. Imports are pointed at Library with --my-songs, so the
 * state of that folder tells whether a refused import left traces. Two tests go on to simulate:
 * one with a hand-written damaged level, one with a real import whose song is changed afterwards.
 */
using Tidewire.Platform.Audio;

namespace Tidewire.Tests;

/// <summary>`tidewire import` refuses what cannot become a level with one line and exit code 2, and leaves nothing behind.</summary>
public sealed class ImportCommandTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so cases share no files and Library does not
    /// exist yet when one starts.
    /// </summary>
    readonly string temp = Directory.CreateTempSubdirectory("tidewire-import-cli-").FullName;

    public void Dispose() => Directory.Delete(temp, true);

    string Library => Path.Combine(temp, "library");

    /// <summary>A WAV of <paramref name="seconds"/> seconds: silence, or clicks at 120 bpm.</summary>
    string Wav(string name, double seconds, bool clicks)
    {
        const int rate = 22050;
        var samples = new float[(int)(seconds * rate)];
        if (clicks)
        {
            for (int i = 0; i < samples.Length; i++)
            {
                // A click of 200 samples (about 9 ms) starts at every multiple of 11025 samples,
                // which is half a second and so 120 beats a minute.
                samples[i] = i % (rate / 2) < 200 ? 0.8f : 0f;
            }
        }

        string path = Path.Combine(temp, name);
        WavFile.Save(path, new AudioClip(name, samples, 1, rate));
        return path;
    }

    [Theory]
    [InlineData("which song? give a song file", new string[0])]
    [InlineData("--difficulty: expected easy, normal or hard, got 'brutal'", new[] { "song.wav", "--difficulty", "brutal" })]
    [InlineData("--difficulty needs a value", new[] { "song.wav", "--difficulty" })]
    [InlineData("--name: expected a title on one line", new[] { "song.wav", "--name", " " })]
    [InlineData("unknown option '--fast'", new[] { "song.wav", "--fast" })]
    [InlineData("one song at a time", new[] { "a.wav", "b.wav" })]
    public void Bad_arguments_get_one_line_and_exit_2(string problem, string[] args)
    {
        // --my-songs follows the case's own arguments, so in the case ending in --difficulty the
        // next word is an option and must not be taken as the missing value. song.wav is not
        // created: the arguments are refused before the file matters.
        var r = ConsoleCapture.Run(["import", .. args, "--my-songs", Library]);
        Assert.Equal(2, r.ExitCode);
        var line = Assert.Single(r.ErrorLines);
        Assert.StartsWith("tidewire import: ", line, StringComparison.Ordinal);
        Assert.Contains(problem, line, StringComparison.Ordinal);
        Assert.False(Directory.Exists(Library));
    }

    [Theory]
    [InlineData(1000)]
    [InlineData(2000)]
    [InlineData(3363)]
    public void A_song_too_slow_to_play_is_refused_with_one_line_not_a_crash_in_its_loudness(int rate)
    {
        // Lasts 40 s, over the 30 s an import asks for, so the length cannot be the reason for the
        // refusal.
        var samples = new float[rate * 40];
        for (int i = 0; i < samples.Length; i++)
        {
            samples[i] = i % (rate / 2) < 20 ? 0.8f : 0f;
        }

        string path = Path.Combine(temp, $"slow-{rate}.wav");
        WavFile.Save(path, new AudioClip("slow", samples, 1, rate));
        var r = ConsoleCapture.Run("import", path, "--my-songs", Library);
        Assert.Equal(2, r.ExitCode);
        var line = Assert.Single(r.ErrorLines, l => !l.Contains('%', StringComparison.Ordinal));
        Assert.Equal($"tidewire import: {path}: a sample rate of {rate} Hz is not supported (8000 to 384000 Hz)", line);
    }

    /// <summary>
    /// The cases fail at successive depths: text cut off inside a string, JSON whose root is an
    /// array, a number as levelId, and a readable script with no music.
    /// </summary>
    [Theory]
    [InlineData("{ \"levelId\": \"mysong_", "not a level script this game can read")]
    [InlineData("[1, 2]", "expected a level script object")]
    [InlineData("{ \"levelId\": 5, \"music\": {} }", "not a level script this game can read")]
    [InlineData("{ \"levelId\": \"mysong_abc\" }", "expected a level on a song file")]
    public void A_damaged_level_script_of_my_songs_is_reported_as_such(string script, string said)
    {
        string folder = Directory.CreateDirectory(Path.Combine(Library, "abc")).FullName;
        File.WriteAllText(Path.Combine(folder, "level.json"), script);

        var r = ConsoleCapture.Run("simulate", folder, "--frames", "2");

        Assert.Equal(2, r.ExitCode);
        var line = Assert.Single(r.ErrorLines);
        Assert.Contains(Path.Combine(folder, "level.json") + ": ", line, StringComparison.Ordinal);
        Assert.Contains(said, line, StringComparison.Ordinal);
        // Being given a folder is fine for simulate: the complaint must be about the level.json
        // inside it.
        Assert.DoesNotContain("is a folder", line, StringComparison.Ordinal);
    }

    [Fact]
    public void Songs_that_cannot_become_a_level_get_one_line_and_exit_2()
    {
        File.WriteAllText(Path.Combine(temp, "notes.txt"), "not a song");
        // 30 bytes end inside the WAV header, which takes 44 bytes in its plainest form, so no
        // sample is left to read.
        File.WriteAllBytes(Path.Combine(temp, "cut.wav"), [.. File.ReadAllBytes(Wav("whole.wav", 1, clicks: true)).Take(30)]);
        // The 8 s song has a beat but is under 30 s; the silent one is long enough, so it gets as
        // far as the beat search.
        var cases = new (string File, string Problem)[]
        {
            (Path.Combine(temp, "missing.ogg"), "no song file"),
            (Path.Combine(temp, "notes.txt"), "unknown format '.txt'"),
            (Path.Combine(temp, "cut.wav"), "cut.wav"),
            (Wav("short.wav", 8, clicks: true), "lasts 8.0 s: a level needs a song of 30 s at least"),
            (Wav("silence.wav", 40, clicks: false), "no steady beat found"),
        };
        foreach (var (file, problem) in cases)
        {
            var r = ConsoleCapture.Run("import", file, "--my-songs", Library);
            Assert.Equal(2, r.ExitCode);
            var line = Assert.Single(r.ErrorLines, l => !l.Contains('%', StringComparison.Ordinal));
            Assert.StartsWith("tidewire import: ", line, StringComparison.Ordinal);
            Assert.Contains(problem, line, StringComparison.Ordinal);
            Assert.DoesNotContain("   at ", r.Error, StringComparison.Ordinal);
        }

        // The library folder itself may exist by now, but after the five refusals nothing may be
        // in it.
        Assert.False(Directory.Exists(Library) && Directory.EnumerateFileSystemEntries(Library).Any());
    }

    [Fact]
    public void A_level_whose_song_has_changed_is_refused_by_simulate_and_levelgen_leaves_it_to_import()
    {
        string song = Wav("clicks.wav", 40, clicks: true);
        var made = ConsoleCapture.Run("import", song, "--my-songs", Library, "--difficulty", "easy");
        Assert.Equal(0, made.ExitCode);
        string folder = Assert.Single(Directory.GetDirectories(Library));
        var levelgen = ConsoleCapture.Run("levelgen", Path.Combine(folder, "level.json"));
        Assert.Equal(2, levelgen.ExitCode);
        Assert.Contains("made by `tidewire import SONG`, not by levelgen", Assert.Single(levelgen.ErrorLines), StringComparison.Ordinal);

        File.AppendAllText(song, "x");
        var r = ConsoleCapture.Run("simulate", folder, "--autoplay");
        Assert.Equal(2, r.ExitCode);
        // The title 'clicks' comes from the file name, as no --name was given. Trimming '\r' lets
        // the exact comparison hold where lines end in \r\n.
        Assert.Equal($"tidewire simulate: 'clicks': the song file {song} has changed since the level was made; import it again (see: tidewire simulate --help)",
            Assert.Single(r.ErrorLines).TrimEnd('\r'));
    }
}
