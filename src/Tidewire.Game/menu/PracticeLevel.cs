using Tidewire.Platform.Scenes;

namespace Tidewire.Game.Menu;

/// <summary>One level's practice points as the picker lists them, in song order (the level's start first).</summary>
public sealed class PracticeLevel : Behaviour
{
    /// <summary>The level's scene number.</summary>
    public int Scene;

    /// <summary>The points' labels ("start", "crown1", "section3"), as the level's practice points are called.</summary>
    public string[] Labels = [];

    /// <summary>A section's name; empty for the start and the crowns.</summary>
    public string[] Titles = [];

    /// <summary>The percentage the level shows at each point.</summary>
    public int[] Percentages = [];
}
