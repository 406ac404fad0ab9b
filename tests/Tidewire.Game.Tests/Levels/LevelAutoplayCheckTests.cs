/*
 * Checks that autoplay can judge a written level: it wins the untouched first level, and it
 * reports the time, beat and place of the fall when one turn is taken out. Both tests go through
 * Check, which generates a scene from a script copy in a temporary folder, may alter it, writes it
 * and runs autoplay on that file.
 */
using Tidewire.Platform.Scenes;
using Tidewire.Runner.LevelGen;

namespace Tidewire.Game.Tests.Levels;

/// <summary>The generator's last word on a level: autoplay plays the written scene, and a loss says where and how.</summary>
public sealed class LevelAutoplayCheckTests : IDisposable
{
    static readonly string Content = Path.Combine(AppContext.BaseDirectory, "content");
    readonly string folder = Directory.CreateTempSubdirectory("tidewire-autoplay-check-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    /// <summary>
    /// The change must come before WriteFile because the run is given the file's path. It alters
    /// only the scene, so the generator passed along still holds the full plan.
    /// </summary>
    LevelAutoplayCheck.Verdict Check(Func<string, string> edit, Action<SceneDocument>? change = null)
    {
        string script = Path.Combine(folder, "level.level.json");
        File.WriteAllText(script, edit(File.ReadAllText(Path.Combine(Content, "levels", "first-light.level.json"))));
        var result = LevelGenCommand.Generate(script, Content);
        change?.Invoke(result.Scene);
        string scene = Path.Combine(folder, "level.scene.json");
        SceneWriter.WriteFile(result.Scene, scene);
        return LevelAutoplayCheck.Run(scene, Content, result.Generator);
    }

    [Fact]
    public void The_first_level_is_won()
    {
        var verdict = Check(s => s);
        Assert.True(verdict.Won);
        Assert.Null(verdict.Where);
        Assert.Empty(verdict.Errors);
    }

    [Fact]
    public void A_turn_autoplay_does_not_make_loses_and_names_the_fall()
    {
        // The autoplay track without its turn at beat 64: the line runs on past that corner.
        var verdict = Check(s => s, scene =>
        {
            var track = scene.Objects.Single(o => o.Name == "Song").Components!.Single(c => c.Type == "ClipEventTrack");
            var times = track.Fields!["Times"]!.AsArray();
            // The turn is found by its time, 30.0 s for beat 64, within a microsecond. If no entry
            // matches, FindIndex gives -1 and RemoveAt throws, so the test cannot go on with an
            // intact track.
            times.RemoveAt(times.Select(t => (double)t!).ToList().FindIndex(t => Math.Abs(t - 30.0) < 1e-6));
        });
        Assert.False(verdict.Won);
        Assert.Matches(@"^at \d+\.\d\d s \(beat 6\d(\.\d)?\) the line fell off the track into the fall zone 'FallZone' at \(", verdict.Where);
    }
}
