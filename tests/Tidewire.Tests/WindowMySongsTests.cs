/*
 * Renders the built-in song to a WAV, imports it with the console command, then plays it in the
 * window and reads the stored preferences. The three steps share one temporary folder owned by
 * WindowGame, so the import has to come before Play. Without a display or xvfb-run the test
 * returns early and counts as passed.
 */
using Tidewire.Platform.Audio;
using Tidewire.Platform.Audio.Songs;
using Xunit.Abstractions;

namespace Tidewire.Tests;

/// <summary>
/// A song of the player's in the real window at 1280×720: level selection's "My songs" button (1166, 673),
/// the first row of the list (640, 560), the level decoded from the player's file and won by autoplay.
/// </summary>
public class WindowMySongsTests(ITestOutputHelper output)
{
    [Fact]
    public void An_imported_song_is_played_from_my_songs_and_won_under_its_own_key()
    {
        if (WindowGame.Unavailable is { } why)
        {
            output.WriteLine($"skipped: {why}");
            return;
        }

        using var game = new WindowGame();
        string song = game.PathOf("music/First Light.wav");
        Directory.CreateDirectory(Path.GetDirectoryName(song)!);
        WavFile.Save(song, SongLoader.Load(Song.LoadFile(Path.Combine(AppContext.BaseDirectory, "content", "songs", "first-light.song.json"))));
        // Play sets XDG_DATA_HOME to the same folder, so the game looks for its songs under
        // tidewire there.
        var import = ConsoleCapture.Run("import", song, "--my-songs", game.PathOf("tidewire/my-songs"));
        Assert.True(import.ExitCode == 0, import.Error);
        // The import's only directory is named by the song's id, which forms the preference keys
        // below.
        string id = Path.GetFileName(Assert.Single(Directory.GetDirectories(game.PathOf("tidewire/my-songs"))));

        // Escape at 92 and 95 s leads to the quit question, answered at 97.
        game.Play("""
            [ { "time": 1.5, "x": 1166, "y": 673, "tap": "pointer" }, { "time": 2.5, "x": 640, "y": 560, "tap": "pointer" },
              { "time": 92, "tap": "Escape" }, { "time": 95, "tap": "Escape" }, { "time": 97, "x": 493, "y": 320, "tap": "pointer" } ]
            """, TimeSpan.FromMinutes(3), "--scene", "SelectLevel", "--autoplay", "--frames", "30000");

        Assert.True(game.ExitCode == 0, game.Output);
        var prefs = game.Prefs();
        Assert.Equal("true", (string?)prefs["strings"]!["mysong_" + id + "_Wined"]);
        Assert.Equal(100, (int)prefs["ints"]!["mysong_" + id + "_Percentage"]!);
        Assert.Equal(3, (int)prefs["ints"]!["mysong_" + id + "_Crown"]!);
        // A missing key casts to null and passes too.
        Assert.NotEqual("true", (string?)prefs["strings"]!["FirstLight_Wined"]);
        // The source WAV lies in music, outside this search.
        Assert.Empty(Directory.EnumerateFiles(game.PathOf("tidewire"), "*.wav", SearchOption.AllDirectories));
    }
}
