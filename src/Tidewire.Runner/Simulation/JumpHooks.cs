using System.Text.Json.Nodes;
using Tidewire.Game.JumpGame;
using Tidewire.Platform.Scenes;

namespace Tidewire.Runner.Simulation;

/// <summary>
/// Watches a jump-game scene frame by frame for the report: the score, how many floors the
/// latest run landed on (each landing raises the score; a new run starts the count again) and
/// whether that run is over.
/// </summary>
sealed class JumpHooks
{
    readonly GameManager manager;
    int lastScore;
    int landed;

    JumpHooks(GameManager manager)
    {
        this.manager = manager;
        lastScore = manager.Score;
    }

    /// <summary>Null when the loaded scene has no jump game (looked for in this engine, not through the static of an earlier one).</summary>
    public static JumpHooks? Attach() => SceneObject.FindObjectOfType<GameManager>() is { } manager ? new JumpHooks(manager) : null;

    public void AfterFrame()
    {
        int score = manager.Score;
        if (score > lastScore)
        {
            landed++;
        }
        else if (score < lastScore)
        {
            landed = 0;
        }

        lastScore = score;
    }

    public JsonObject Report() => new()
    {
        ["score"] = manager.Score,
        ["floorsLanded"] = landed,
        ["over"] = manager.OverPanel is { } panel && panel.ActiveSelf,
    };
}
