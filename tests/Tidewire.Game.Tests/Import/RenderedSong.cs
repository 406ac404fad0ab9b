using Tidewire.Game.MySongs;
using Tidewire.Platform.Audio;
using Tidewire.Platform.Audio.Songs;
using Tidewire.Runner.Import;

namespace Tidewire.Game.Tests.Import;

/// <summary>
/// One of our songs rendered to a WAV file in a temporary folder, as a player's own file would lie
/// outside the game, and imported once into a library of its own beside it.
/// </summary>
public sealed class RenderedSong : IDisposable
{
    public static string Content => Path.Combine(AppContext.BaseDirectory, "content");

    public RenderedSong()
    {
        Root = Directory.CreateTempSubdirectory("tidewire-import-").FullName;
        SongFile = Render("first-light", Path.Combine(Root, "music", "First Light.wav"));
        Library = Path.Combine(Root, "library");
        Result = SongImport.Run(new ImportRequest(SongFile, ImportDifficulty.Normal, null, Library, Content));
    }

    public string Root { get; }

    public string SongFile { get; }

    public string Library { get; }

    public ImportResult Result { get; }

    public MySong Song => Result.Song;

    /// <summary>Renders content/songs/NAME.song.json to a 16-bit WAV at <paramref name="path"/>.</summary>
    public static string Render(string name, string path)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        var clip = SongLoader.Load(Platform.Audio.Songs.Song.LoadFile(Path.Combine(Content, "songs", name + ".song.json")));
        WavFile.Save(path, clip);
        return path;
    }

    public void Dispose() => Directory.Delete(Root, true);
}
