using Tidewire.Game.Level.Replay;
using Tidewire.Platform.Scenes;

namespace Tidewire.Runner.Simulation;

/// <summary>A replay file given on the command line, read and checked against the installed level before anything runs.</summary>
public static class ReplayCheck
{
    /// <summary>
    /// Reads <paramref name="file"/>; a bad file throws <see cref="Platform.Data.JsonInputException"/>, a replay of
    /// another scene than <paramref name="scene"/> (when given) or of a changed level throws ArgumentException, each one line.
    /// </summary>
    public static ReplayRun Read(SceneManager scenes, string file, string? scene)
    {
        ArgumentNullException.ThrowIfNull(scenes);
        var run = ReplayFile.Read(file);
        if (scene is not null && scene != run.Scene)
        {
            throw new ArgumentException($"the replay {file} is of '{run.Scene}', not of '{scene}'");
        }

        if (LevelContent.Mismatch(run, LevelContent.DigestOf(scenes, run.Scene)) is { } refusal)
        {
            throw new ArgumentException($"{file}: {refusal}");
        }

        return run;
    }
}
