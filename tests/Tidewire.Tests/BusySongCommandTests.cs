using System.Text.Json;

namespace Tidewire.Tests;

/// <summary>A song that would take hours to make is refused by the commands that make it, in one line, before any work.</summary>
public sealed class BusySongCommandTests : IDisposable
{
    readonly string temp = Directory.CreateTempSubdirectory("tidewire-busy-song-").FullName;

    public void Dispose() => Directory.Delete(temp, true);

    // 10 bars at 400 bpm, 64 tracks × 256 steps × 16-note chords: inside every other limit, hours of synthesis.
    static string BusySong()
    {
        const string chord = "C3+E3+G3+B3+D4+F4+A4+C5+E5+G5+B5+D6+F6+A6+C7+E7";
        string bar = string.Join(' ', Enumerable.Repeat(chord, 256));
        return JsonSerializer.Serialize(new { bpm = 400, bars = 10, tracks = Enumerable.Range(0, 64).Select(i => new { name = $"pad{i}", instrument = "pad", pattern = bar }) });
    }

    [Fact]
    public void Song_and_levelgen_refuse_it_with_exit_2_and_one_line()
    {
        var songs = Directory.CreateDirectory(Path.Combine(temp, "content", "songs")).FullName;
        var levels = Directory.CreateDirectory(Path.Combine(temp, "content", "levels")).FullName;
        File.WriteAllText(Path.Combine(songs, "busy.song.json"), BusySong());
        string script = Path.Combine(levels, "busy.level.json");
        File.WriteAllText(script, File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "content", "levels", "first-light.level.json"))
            .Replace("songs/first-light.song.json", "songs/busy.song.json", StringComparison.Ordinal));

        var song = ConsoleCapture.Run("song", Path.Combine(songs, "busy.song.json"), "-o", Path.Combine(temp, "busy.wav"));
        Assert.Equal(2, song.ExitCode);
        Assert.Contains("voice-seconds", Assert.Single(song.ErrorLines), StringComparison.Ordinal);
        Assert.False(File.Exists(Path.Combine(temp, "busy.wav")));

        var levelgen = ConsoleCapture.Run("levelgen", script);
        Assert.Equal(2, levelgen.ExitCode);
        Assert.Contains("busy.song.json: tracks: the song asks for 9,455,616 voice-seconds", Assert.Single(levelgen.ErrorLines), StringComparison.Ordinal);
        Assert.False(File.Exists(Path.Combine(temp, "content", "scenes", "levels", "busy.scene.json")));
    }

    [Fact]
    public void Song_shows_how_far_the_synthesis_has_come()
    {
        // A song of its own: one another test made first would come from the song cache, with nothing to show.
        string demo = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "content", "songs", "demo.song.json"));
        string song = Path.Combine(temp, "demo.song.json");
        File.WriteAllText(song, demo.Replace("\"name\": \"Demo\"", $"\"name\": \"Demo {Guid.NewGuid():N}\"", StringComparison.Ordinal));
        var result = ConsoleCapture.Run("song", song, "-o", Path.Combine(temp, "demo.wav"));
        Assert.Equal(0, result.ExitCode);
        // Standard error is not a terminal here: a line a quarter, ending at 100 %.
        Assert.True(result.ErrorLines.Length >= 3, result.Error);
        Assert.All(result.ErrorLines, l => Assert.StartsWith("song: making the song ", l, StringComparison.Ordinal));
        Assert.Equal("song: making the song 100%", result.ErrorLines[^1]);
    }
}
