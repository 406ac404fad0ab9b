using System.Numerics;
using Tidewire.Platform;
using Tidewire.Platform.Scenes;

namespace Tidewire.Runner.LevelGen;

public sealed partial class LevelGenerator
{
    static readonly Color ReplayTint = new(1f, 0.62f, 0.3f, 1f);

    /// <summary>The "Replay" label under the percentage (the corners hold the exit button and the crowns), shown while a recorded run plays back.</summary>
    static void AddReplayBadge(ObjectNode canvas)
    {
        var top = new Vector2(0.5f, 1f);
        var badge = Picture(Ui("ReplayBadge", top, top, new Vector2(0, -152), new Vector2(200, 56), "replaybadge"), new Color(0.05f, 0.07f, 0.14f, 0.55f));
        badge.Active = false;
        badge.AddChild(Label("Caption", "Replay", 36, Vector2.Zero, new Vector2(200, 56), color: ReplayTint));
        canvas.AddChild(badge);
        canvas.Add("ReplayBadge").Set("Label", Nodes.Ref("replaybadge"));
    }

    /// <summary>The result panel's "Watch replay" button, between "Play again" and "Menu", with its note for a replay it refuses.</summary>
    static void AddWatchReplay(ObjectNode over)
    {
        over.AddChild(ButtonNode("WatchReplay", "Watch replay", new Vector2(0, -330), new Vector2(380, 100),
            SceneValue.Call(Nodes.Ref("watchreplay", "WatchReplay"), "Click"), "watchreplay", "WatchReplay",
            c => c.Set("RefusedNote", Nodes.Ref("replayrefused"))));
        var note = over.AddChild(Label("ReplayRefused", "This replay was recorded on another version of this level", 28, new Vector2(0, -397), new Vector2(1400, 36), "replayrefused", ReplayTint));
        note.Active = false;
    }
}
