namespace Tidewire.Game.MySongs;

/// <summary>
/// The import the game's picker starts: it finds beats and generates a level, work the program's
/// level tools do, so the program hands it in at start (the game itself knows only how to ask).
/// </summary>
public static class MySongImport
{
    /// <summary>Imports (song file, difficulty name, progress by stage 0..1, cancel) into the library; throws with one line when the song cannot become a level.</summary>
    public delegate MySong Importer(string songFile, string difficulty, Action<string, double> progress, CancellationToken cancel);

    public static Importer? Run { get; set; }

    /// <summary>The stages the importer reports, and where each sits on one bar from 0 to 1.</summary>
    public static double Overall(string stage, double done) => stage switch
    {
        "decoding" => 0.3 * done,
        "finding beats" => 0.3 + (0.2 * done),
        _ => 0.5 + (0.5 * done),
    };
}
