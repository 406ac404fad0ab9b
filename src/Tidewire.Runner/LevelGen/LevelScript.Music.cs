namespace Tidewire.Runner.LevelGen;

/// <summary>A level can play a recording the player owns instead of a synthesised song.</summary>
public sealed partial class LevelScript
{
    /// <summary>The player's recording and its found beats; null for a level on one of our songs (<see cref="Song"/>).</summary>
    public MusicScript? Music { get; set; }
}

/// <summary>
/// A recording that stays where the player keeps it: the level names it by its full path and notes
/// its size and digest, so a moved or changed file is told apart from the one the level was made for.
/// </summary>
public sealed class MusicScript
{
    /// <summary>The recording's full path.</summary>
    public string File { get; set; } = "";

    /// <summary>Its size in bytes when the level was made.</summary>
    public long Bytes { get; set; }

    /// <summary>Its content's digest when the level was made: "xxh128:" and 32 lowercase hex digits (bare 32 hex digits, its MD5, from earlier imports).</summary>
    public string Digest { get; set; } = "";

    /// <summary>Length of the decoded recording in seconds.</summary>
    public double Seconds { get; set; }

    /// <summary>How the level was made: easy, normal or hard.</summary>
    public string Difficulty { get; set; } = "normal";

    /// <summary>Song seconds of each beat: beat k of the script is Beats[k]; Beats[0] is 0.</summary>
    public List<double> Beats { get; set; } = [];

    /// <summary>The name the scene's audio source takes the decoded recording under, when the level loads.</summary>
    public string Asset { get; set; } = "";
}
