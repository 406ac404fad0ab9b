using Tidewire.Platform.Scenes;
using Tidewire.Runner.LevelGen;

namespace Tidewire.Game.Tests.Levels;

/// <summary>The generator's last word on a level: autoplay plays the written scene, and a loss says where and how.</summary>
public sealed class LevelAutoplayCheckTests : IDisposable
{
    static readonly string Content = Path.Combine(AppContext.BaseDirectory, "content");
    readonly string folder = Directory.CreateTempSubdirectory("tidewire-autoplay-check-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    LevelAutoplayCheck.Verdict Check(Func<string, string> edit)
    {
        string script = Path.Combine(folder, "level.level.json");
        File.WriteAllText(script, edit(File.ReadAllText(Path.Combine(Content, "levels", "first-light.level.json"))));
        var result = LevelGenCommand.Generate(script, Content);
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
    public void A_speed_the_turns_cannot_follow_loses_and_names_the_fall()
    {
        // At speed 20 the line covers 100 units a second: it overshoots the first corner after the change.
        // The level asks for a window of only ±10 ms, which the track allows there, so only playing it shows the fall.
        var verdict = Check(s => s.Replace("{ \"beat\": 64, \"speed\": 2.4 }", "{ \"beat\": 64, \"speed\": 20 }", StringComparison.Ordinal)
            .Replace("\"speed\": 2,", "\"speed\": 2, \"toleranceMs\": 10,", StringComparison.Ordinal));
        Assert.False(verdict.Won);
        Assert.Matches(@"^at \d+\.\d\d s \(beat 6\d(\.\d)?\) the line fell off the track into the fall zone 'FallZone' at \(", verdict.Where);
    }
}
