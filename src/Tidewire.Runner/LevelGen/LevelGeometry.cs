namespace Tidewire.Runner.LevelGen;

/// <summary>The fixed measures every generated level shares.</summary>
public static class LevelGeometry
{
    /// <summary>Height of the track's top face. The start platform sinks to -1, and the line lands here after it.</summary>
    public const float TrackTop = -1f;

    /// <summary>Height of the line's centre while it runs (a unit cube on the track).</summary>
    public const float LineY = TrackTop + 0.5f;

    /// <summary>
    /// Track width. The line (1 wide) stays grounded while its centre is over the
    /// track, so a turn may come (W/2) / speed seconds early or late: 100 ms at
    /// 10 units per second, 80 ms at 12.5 (less a frame's step).
    /// </summary>
    public const float TrackWidth = 2.0f;

    public const float TrackThickness = 1f;

    /// <summary>Gap between a corner's far edge and the wall that stops a missed turn.</summary>
    public const float WallClearance = 0.6f;

    public const float WallThickness = 0.6f;

    public const float WallHeight = 1.6f;

    /// <summary>Start platform: its centre height at rest; it sinks to -1 on the first tap.</summary>
    public const float PlatformY = 1f;

    public const float PlatformThickness = 0.2f;

    /// <summary>The line's starting height, resting on the platform.</summary>
    public const float LineStartY = PlatformY + (PlatformThickness / 2) + 0.5f;

    /// <summary>World gravity of generated levels.</summary>
    public const float Gravity = 9.81f;

    /// <summary>Depth of the fall zone's top below the track.</summary>
    public const float FallZoneDepth = 4f;

    /// <summary>Seconds of track after the finish, while the win is waited for.</summary>
    public const double RunOut = 3.0;

    /// <summary>Layer of the trail pieces; the line ignores it.</summary>
    public const int TrailLayer = 8;
}
