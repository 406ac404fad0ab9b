namespace Tidewire.Runner.LevelGen;

/// <summary>What a level looks and moves like: camera effects, scenery, the visualiser and the lyrics.</summary>
public sealed partial class LevelScript
{
    /// <summary>Camera shakes, each when the line passes its beat.</summary>
    public List<ShakeScript> Shakes { get; set; } = [];

    /// <summary>Passages seen through an orthographic camera.</summary>
    public OrthographicScript? Orthographic { get; set; }

    /// <summary>Sets of scenery along the path.</summary>
    public List<ScenerySetScript> Scenery { get; set; } = [];

    /// <summary>A forest planted around the world's origin, below the track.</summary>
    public ForestScript? Forest { get; set; }

    /// <summary>A row of bars that follow the music's spectrum.</summary>
    public VisualiserScript? Visualiser { get; set; }

    /// <summary>Shows the song's lyric lines in time with it.</summary>
    public LyricsScript? Lyrics { get; set; }
}

/// <summary>A section's mood: colours the scene glides to when the line reaches the section.</summary>
public sealed partial class SectionScript
{
    /// <summary>Fog colour, "#RRGGBB".</summary>
    public string? Fog { get; set; }

    /// <summary>Colour of the main light.</summary>
    public string? Light { get; set; }

    /// <summary>The camera's background colour (the sky behind the fog).</summary>
    public string? Background { get; set; }

    /// <summary>Colour of the pillars and blocks.</summary>
    public string? SceneryColor { get; set; }

    /// <summary>Seconds the colours take to settle.</summary>
    public float MoodSeconds { get; set; } = 2f;

    /// <summary>True when the section changes any colour.</summary>
    public bool HasMood => Fog is not null || Light is not null || Background is not null || SceneryColor is not null;
}

public sealed class ShakeScript
{
    public double Beat { get; set; }

    public float Seconds { get; set; } = 0.6f;

    /// <summary>Strength: the camera moves up to a tenth of it each way.</summary>
    public float Quake { get; set; } = 2f;
}

public sealed class OrthographicScript
{
    /// <summary>Half the height of the orthographic view, in units.</summary>
    public float Size { get; set; } = 9f;

    /// <summary>Seconds of each morph between the two projections.</summary>
    public float MorphSeconds { get; set; } = 1.5f;

    public List<PassageScript> Passages { get; set; } = [];
}

/// <summary>From a beat until a later one.</summary>
public sealed class PassageScript
{
    public double Beat { get; set; }

    public double Until { get; set; }
}

/// <summary>Scenery objects of one kind, placed beside the path at regular beats, all moving the same way.</summary>
public sealed class ScenerySetScript
{
    /// <summary>"pillar", "block", "crystal" or "tree".</summary>
    public string Kind { get; set; } = "pillar";

    /// <summary>Beats of the path the set stands along: from, and until (not included).</summary>
    public double From { get; set; }

    public double To { get; set; }

    /// <summary>Beats between two placements.</summary>
    public double Every { get; set; } = 2;

    /// <summary>"left", "right", "both" or "alternate" (of the line's heading at that point).</summary>
    public string Side { get; set; } = "both";

    /// <summary>Distance from the path's centre line.</summary>
    public float Offset { get; set; } = 5f;

    /// <summary>Width, height and depth of one object.</summary>
    public float[] Size { get; set; } = [1, 4, 1];

    /// <summary>Height of the objects' base (the track's top is -1).</summary>
    public float Base { get; set; } = -1f;

    /// <summary>"none", "rise", "glide", "turn", "react", "pop" or "spin".</summary>
    public string Motion { get; set; } = "none";

    /// <summary>How far the motion carries an object: down for rise and pop, outward for glide, up for react.</summary>
    public float Depth { get; set; } = 6f;

    /// <summary>Beats before the line passes that a rise, glide or turn starts (rounded to a whole beat).</summary>
    public double Lead { get; set; } = 2;

    /// <summary>Beats a move lasts.</summary>
    public double Glide { get; set; } = 1;

    /// <summary>Degrees a turn turns by; degrees per second a spin turns at.</summary>
    public float Angle { get; set; } = 90f;

    /// <summary>Distance at which a pop brings the object in.</summary>
    public float Distance { get; set; } = 14f;
}

public sealed class ForestScript
{
    /// <summary>Grid size: the forest has (amount / 2 × 2 + 1)² cells, about half of them with a tree.</summary>
    public int Amount { get; set; } = 8;

    /// <summary>Spacing unit of the grid.</summary>
    public float Spacing { get; set; } = 4f;

    /// <summary>Height of the forest floor.</summary>
    public float Base { get; set; } = -14f;

    /// <summary>Height of one tree before its random scale (1 to 1.5).</summary>
    public float TreeHeight { get; set; } = 7f;
}

public sealed class VisualiserScript
{
    /// <summary>Number of bars (and spectrum bins): a power of two from 64 to 512.</summary>
    public int Samples { get; set; } = 256;

    /// <summary>Width of one bar.</summary>
    public float Width { get; set; } = 0.12f;

    /// <summary>Gain on the spectrum and the rise and fall rate of the bars, per second.</summary>
    public float Gain { get; set; } = 5f;

    public float Rate { get; set; } = 0.2f;
}

public sealed class LyricsScript
{
    public int FontSize { get; set; } = 44;

    public string Color { get; set; } = "#FFFFFF";

    /// <summary>Height of the lines' centre above the bottom of the screen, as a share of its height.</summary>
    public float Height { get; set; } = 0.2f;

    /// <summary>Seconds each line fades in and out.</summary>
    public float Fade { get; set; } = 0.4f;
}
