using Tidewire.Game.Tests.Levels;
using Tidewire.Platform.Input;
using Tidewire.Runner.LevelGen;
using Tidewire.Runner.Simulation;

namespace Tidewire.Game.Tests.Replay;

/// <summary>
/// The result panel's "Watch replay" in the first level: it plays the run just lost again under the
/// "Replay" label to the same end; if the level changed meanwhile it refuses on the panel.
/// </summary>
public sealed class WatchReplayTests
{
    static readonly string Content = Path.Combine(AppContext.BaseDirectory, "content");
    static readonly Lazy<LevelGenCommand.Result> Level = new(() =>
        LevelGenCommand.Generate(Path.Combine(Content, "levels", "first-light.level.json"), Content));

    sealed record Watched(SimulationReport Report, bool LabelSeen, bool RefusedShown, IReadOnlyList<string> Percentages);

    /// <summary>
    /// Plays the first level from <paramref name="content"/>: turns at the first three corners, then
    /// none, so the line falls off before any crown; a second after the result panel shows, "Watch
    /// replay" is pressed (after <paramref name="beforeWatching"/>).
    /// </summary>
    static Watched Play(string content, Action? beforeWatching = null, string scene = "FirstLight", KeyCode? restartKey = null)
    {
        var player = new LevelPlayer(Level.Value.Generator, _ => 0);
        foreach (int turn in Enumerable.Range(3, 200))
        {
            player.Skip.Add(turn);
        }

        var watch = new LostRunWatch(player.Finger, beforeWatching, restartKey);
        var simulator = new Simulator(SimulateOptions.Parse([scene, "--seconds", "30"]))
        {
            ContentRoot = content,
            BeforeFrame = (engine, frame) =>
            {
                if (!watch.Frame(engine, frame))
                {
                    player.BeforeFrame(engine);
                }
            },
        };
        var report = simulator.Run();
        return new Watched(report, watch.LabelSeen, watch.RefusedShown, watch.Percentages);
    }

    [Fact]
    public void Watch_replay_plays_the_lost_run_again_under_its_label_to_the_same_end()
    {
        var watched = Play(Content);

        Assert.Empty(watched.Report.Errors);
        Assert.True(watched.LabelSeen, "the Replay label never showed");
        Assert.False(watched.RefusedShown);
        // The level was loaded again for the replay, which ended on the panel with the run's percentage.
        Assert.Equal(["FirstLight", "FirstLight"], watched.Report.ScenesVisited);
        Assert.Equal(2, watched.Percentages.Count);
        Assert.Equal(watched.Percentages[0], watched.Percentages[1]);
        Assert.Equal((false, 1), ((bool)watched.Report.Line!["won"]!, (int)watched.Report.Line["deaths"]!));
        Assert.Equal(watched.Percentages[0], $"{(int)watched.Report.Prefs["FirstLight_Percentage"]!}%");
    }

    [Fact]
    public void Watch_replay_refuses_on_the_panel_when_the_level_changed_since_the_run()
    {
        string copy = Directory.CreateTempSubdirectory("tidewire-watch-changed-").FullName;
        try
        {
            CopyFolder(Content, copy);
            string scene = Path.Combine(copy, "scenes", "levels", "first-light.scene.json");
            var watched = Play(copy, () =>
            {
                // The level is updated while its result panel is up: one byte of its scene file.
                var bytes = File.ReadAllBytes(scene);
                bytes[Array.IndexOf(bytes, (byte)' ')] = (byte)'\t';
                File.WriteAllBytes(scene, bytes);
            });

            Assert.True(watched.RefusedShown, "the refusal note never showed");
            Assert.False(watched.LabelSeen);
            Assert.Equal(["FirstLight"], watched.Report.ScenesVisited);
            Assert.Empty(watched.Report.Errors);
        }
        finally
        {
            Directory.Delete(copy, true);
        }
    }

    /// <summary>A level opened by its file, outside the scene list: R and "Watch replay" read that file again.</summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_level_opened_by_file_path_is_watched_again_and_restarted(bool pressR)
    {
        string folder = Directory.CreateTempSubdirectory("tidewire-file-level-").FullName;
        try
        {
            string scene = Path.Combine(folder, "first-light.scene.json");
            File.Copy(Path.Combine(Content, "scenes", "levels", "first-light.scene.json"), scene);
            var watched = Play(Content, scene: scene, restartKey: pressR ? KeyCode.R : null);

            Assert.Empty(watched.Report.Errors);
            Assert.False(watched.RefusedShown);
            Assert.Equal(["first-light", "first-light"], watched.Report.ScenesVisited);
            // Watched, the replay ends on the panel again; restarted, the new run waits for its first tap.
            Assert.Equal(!pressR, watched.LabelSeen);
            Assert.Equal(pressR ? 1 : 2, watched.Percentages.Count);
        }
        finally
        {
            Directory.Delete(folder, true);
        }
    }

    static void CopyFolder(string from, string to)
    {
        foreach (var f in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
        {
            string target = Path.Combine(to, Path.GetRelativePath(from, f));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(f, target);
        }
    }
}
