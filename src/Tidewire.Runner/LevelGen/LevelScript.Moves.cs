namespace Tidewire.Runner.LevelGen;

/// <summary>The track triggers a level script can place besides speeds and jumps.</summary>
public sealed partial class LevelScript
{
    /// <summary>Beats at which the track turns the line itself; the player must not tap there.</summary>
    public List<double> ForcedTurns { get; set; } = [];

    /// <summary>New pairs of travel directions from a beat on (the line keeps its heading until its next turn).</summary>
    public List<HeadingChangeScript> HeadingChanges { get; set; } = [];

    /// <summary>Gates that carry the line on by an offset, at a beat.</summary>
    public List<TeleportScript> Teleports { get; set; } = [];

    /// <summary>Diamonds off the middle of the track, beside the line's way.</summary>
    public List<SideDiamondScript> SideDiamonds { get; set; } = [];

    /// <summary>The timing window every tapped turn keeps, early and late, in milliseconds.</summary>
    public double ToleranceMs { get; set; } = 60;

    /// <summary>All the level's diamonds, on the track's middle and beside it.</summary>
    public int DiamondCount => Diamonds.Count + SideDiamonds.Count;
}

public sealed class HeadingChangeScript
{
    public double Beat { get; set; }

    /// <summary>The two new travel directions, yaw in degrees.</summary>
    public float[] Headings { get; set; } = [0, 90];
}

public sealed class TeleportScript
{
    public double Beat { get; set; }

    /// <summary>[x, z]: how far the line is carried.</summary>
    public float[] Offset { get; set; } = [0, 0];
}

public sealed class SideDiamondScript
{
    public double Beat { get; set; }

    /// <summary>Units to the right of the line's way (negative: to the left).</summary>
    public float Offset { get; set; }
}
