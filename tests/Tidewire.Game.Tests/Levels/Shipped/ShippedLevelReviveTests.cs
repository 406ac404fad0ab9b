namespace Tidewire.Game.Tests.Levels.Shipped;

/// <summary>Every crown of every shipped level is a fair checkpoint: die after it, take the revive, and the level is finished.</summary>
public sealed class ShippedLevelReviveTests
{
    public static TheoryData<string, int> Crowns()
    {
        var data = new TheoryData<string, int>();
        foreach (string level in ShippedLevel.Names)
        {
            for (int crown = 0; crown < 3; crown++)
            {
                data.Add(level, crown);
            }
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(Crowns))]
    public void A_revive_at_the_crown_restores_the_run_and_it_finishes(string scene, int crown)
    {
        var level = ShippedLevel.Of(scene);
        double at = level.Generator.Beat(level.Script.Crowns[crown]);
        // The first corner after the crown with a wall behind it is missed: the line dies on the wall.
        double wall = level.Script.WallsAfterTurns.Select(level.Generator.Beat).First(t => t > at);
        var player = new TappingPlayer(level.Generator, _ => 0);
        player.Skip.Add(player.TurnAt(wall));
        int offerSeen = -1;
        bool revived = false;
        var report = LevelRuns.Tapped(level, player, watch: (engine, p) =>
        {
            var line = Platform.Scenes.GameObject.Find("MainLine")!.GetComponent<Tidewire.Game.Level.MainLine>()!;
            if (line.ContinueTab!.ActiveSelf && offerSeen < 0)
            {
                offerSeen = engine.Clock.FrameCount;
                p.Paused = true;
            }

            // Answer once the offer has faded in, then start again with a tap.
            if (offerSeen > 0 && engine.Clock.FrameCount == offerSeen + 90)
            {
                p.TapOn(engine, "Continue");
            }

            if (offerSeen > 0 && !revived && engine.Clock.FrameCount == offerSeen + 150)
            {
                revived = true;
                p.ResumeAt(at);
                p.Paused = false;
                p.Tap(engine);
            }
        }, extraSeconds: ReplayedSeconds(at, wall));
        var line = LevelRuns.LineOf(report);
        Assert.True(offerSeen > 0, "the revive offer never showed");
        Assert.Empty(report.Errors);
        Assert.Equal(1, (int)line["deaths"]!);
        Assert.Equal(1, (int)line["revives"]!);
        Assert.True((bool)line["won"]!, $"crown {crown + 1}: {LevelRuns.Describe(line)}");
        Assert.Equal(100, (int)line["percentage"]!);
        // The revive spends one of the three.
        Assert.Equal(2, (int)line["crowns"]!);
    }

    /// <summary>What the run takes longer: the stretch from the crown to the death again, and the offer's few seconds.</summary>
    static double ReplayedSeconds(double crown, double death) => death - crown + 6;
}
