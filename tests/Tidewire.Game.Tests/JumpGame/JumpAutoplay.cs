using System.Numerics;
using Tidewire.Game.JumpGame;
using Tidewire.Platform;
using Tidewire.Platform.Scenes;

namespace Tidewire.Game.Tests.JumpGame;

/// <summary>
/// Plays the jump game as a steady hand would: taps the start screen, then, standing on a floor,
/// holds for the time the character's jump rule needs to reach the next floor's centre. The hold
/// is counted in whole frames as the character counts it (its first frame included), so each
/// landing is off by at most half a frame's worth of jump length.
/// </summary>
sealed class JumpAutoplay
{
    readonly double frameTime;
    int releaseAt = -1;

    public JumpAutoplay(double fps) => frameTime = 1.0 / fps;

    /// <summary>Jumps to make; after them the player stops (a run then stays on its last floor).</summary>
    public int JumpsLeft { get; set; } = int.MaxValue;

    /// <summary>Added to every hold (seconds): negative lands short, positive long.</summary>
    public double HoldError { get; set; }

    public void BeforeFrame(Engine engine, int frame)
    {
        if (frame == 5)
        {
            engine.Input.QueuePointer(true);
            return;
        }

        if (frame == 6)
        {
            engine.Input.QueuePointer(false);
            return;
        }

        if (frame == releaseAt)
        {
            engine.Input.QueuePointer(false);
            releaseAt = -1;
            return;
        }

        var manager = GameManager.Instance;
        var player = SceneObject.FindObjectOfType<PlayerContorller>();
        if (releaseAt > 0 || JumpsLeft <= 0 || manager is null || player is null || !manager.isGameing || manager.isJumping
            || player.Transform.Parent is null)
        {
            return;
        }

        var from = player.Transform.Position;
        float distance = Vector2.Distance(new Vector2(from.X, from.Z), new Vector2(manager.nextFloor.X, manager.nextFloor.Z));
        double hold = (distance / player.jumpOffset) + HoldError;
        int frames = Math.Max(1, (int)Math.Round((hold - 0.001) / frameTime));
        engine.Input.QueuePointer(true);
        releaseAt = frame + frames;
        JumpsLeft--;
    }
}
