using System.Text.RegularExpressions;
using Tidewire.Platform.Audio;
using Tidewire.Platform.Audio.Songs;

namespace Tidewire.Platform.Scenes;

/// <summary>
/// Makes the songs a scene file names ready while the file is read in the background, so a song that
/// must be synthesised (a first run) does it off the main thread, with its progress on the load screen;
/// the scene's own load then finds it in the song cache. A song that fails here is left for the scene's
/// load to report, where the scene's errors are told.
/// </summary>
static partial class SongPrefetch
{
    [GeneratedRegex("\"asset\"\\s*:\\s*\"([^\"]+\\.song\\.json)\"", RegexOptions.IgnoreCase)]
    private static partial Regex SongAsset();

    /// <summary>The content paths of the songs <paramref name="sceneText"/> names, each once, in order.</summary>
    public static List<string> SongsIn(string sceneText) =>
        [.. SongAsset().Matches(sceneText).Select(m => m.Groups[1].Value).Distinct(StringComparer.Ordinal)];

    /// <summary>Loads the songs named in <paramref name="sceneText"/>; <paramref name="progress"/> hears 0..1 over all of them.</summary>
    public static void Warm(string sceneText, AssetStore assets, string? cacheFolder, Action<double> progress)
    {
        var songs = SongsIn(sceneText);
        for (int i = 0; i < songs.Count; i++)
        {
            int done = i;
            try
            {
                SongLoader.Load(assets.FullPath(songs[i]), cacheFolder, f => progress((done + f) / songs.Count));
            }
            catch (Exception ex) when (ex is AudioFormatException or IOException or ArgumentException or UnauthorizedAccessException)
            {
                // The scene's load meets the same song and reports it with the scene's name.
            }
        }
    }
}
