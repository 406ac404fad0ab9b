using System.Numerics;
using Tidewire.Game.JumpGame;
using Tidewire.Platform;
using Tidewire.Platform.Scenes;

namespace Tidewire.Game.Tests.JumpGame;

/// <summary>
/// A player who lands short on purpose: taps the start screen, jumps onto the centres of the first
/// floors, and at the first narrow space between two floors (or after <see cref="MaxCentreJumps"/>)
/// holds just long enough to come down around the near edge of the next floor, somewhere from a
/// little onto its top to well into the space before it. Where exactly comes from its own seed.
/// Then it keeps trying the same short jump whenever the game lets it charge again.
/// </summary>
sealed class ShortJumper
{
    readonly double frameTime;
    readonly Random chance;
    int releaseAt = -1;

    public ShortJumper(double fps, int seed)
    {
        frameTime = 1.0 / fps;
        chance = new Random(seed);
    }

    /// <summary>A space between floor edges at most this wide is where the player lands short.</summary>
    public float NarrowSpace { get; init; } = 1.6f;

    public int MaxCentreJumps { get; init; } = 12;

    /// <summary>The frame whose release started the first short jump; −1 while it has not jumped short.</summary>
    public int ShortJumpFrame { get; private set; } = -1;

    /// <summary>The space between the two floors' edges where it jumped short.</summary>
    public float ShortJumpSpace { get; private set; } = float.NaN;

    /// <summary>Where it aimed, from the next floor's near edge toward that floor's centre (negative: into the space).</summary>
    public float ShortJumpOffset { get; private set; } = float.NaN;

    /// <summary>The first frame at whose start the result screen was up; −1 while it never was.</summary>
    public int OverFrame { get; private set; } = -1;

    int centreJumps;

    public void BeforeFrame(Engine engine, int frame)
    {
        var manager = GameManager.Instance;
        if (OverFrame < 0 && manager?.OverPanel is { ActiveSelf: true } && ShortJumpFrame > 0)
        {
            OverFrame = frame;
        }

        if (frame == 5 || frame == 6)
        {
            engine.Input.QueuePointer(frame == 5);
            return;
        }

        if (frame == releaseAt)
        {
            engine.Input.QueuePointer(false);
            releaseAt = -1;
            return;
        }

        var player = SceneObject.FindObjectOfType<PlayerContorller>();
        if (releaseAt > 0 || manager is null || player is null || !manager.isGameing || manager.isJumping
            || player.Transform.Parent is not { Parent: { } standingOn })
        {
            return;
        }

        var from = player.Transform.Position;
        var to = new Vector2(manager.nextFloor.X, manager.nextFloor.Z);
        float distance = Vector2.Distance(new Vector2(from.X, from.Z), to);
        float nextHalf = WidthOfFloorAt(manager.nextFloor) * 0.5f;
        float space = Vector2.Distance(new Vector2(standingOn.Position.X, standingOn.Position.Z), to)
            - (standingOn.LocalScale.X * 0.5f) - nextHalf;
        float aim = distance;
        if (ShortJumpFrame > 0 || space <= NarrowSpace || centreJumps >= MaxCentreJumps)
        {
            // From 0.3 onto the next floor's top to 1.0 short of its edge.
            float offset = (float)((chance.NextDouble() * 1.3) - 1.0);
            aim = distance - nextHalf + offset;
            if (ShortJumpFrame < 0)
            {
                ShortJumpSpace = space;
                ShortJumpOffset = offset;
            }
        }
        else
        {
            centreJumps++;
        }

        double hold = aim / player.jumpOffset;
        int frames = Math.Max(1, (int)Math.Round((hold - 0.001) / frameTime));
        engine.Input.QueuePointer(true);
        releaseAt = frame + frames;
        if (aim < distance && ShortJumpFrame < 0)
        {
            ShortJumpFrame = releaseAt;
        }
    }

    static float WidthOfFloorAt(Vector3 at)
    {
        foreach (var floor in GamePool.Instance.GetActiveObjectAll("floor"))
        {
            var p = floor.Transform.Position;
            if (MathF.Abs(p.X - at.X) < 0.01f && MathF.Abs(p.Z - at.Z) < 0.01f)
            {
                return floor.Transform.LocalScale.X;
            }
        }

        throw new InvalidOperationException($"no floor stands at {at}");
    }
}
