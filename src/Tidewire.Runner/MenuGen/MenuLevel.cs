using Tidewire.Platform;

namespace Tidewire.Runner.MenuGen;

/// <summary>One level as the menus show it, at its carousel position.</summary>
sealed record MenuLevel(
    string Id,
    string TitleKey,
    string Title,
    Color Sky,
    Color Accent,
    int MaxDiamond,
    string? Song,
    float PreviewOffset)
{
    /// <summary>The carousel, in order. Position i is scene FirstLevelScene + i.</summary>
    public static readonly MenuLevel[] Carousel =
    [
        // Our own level: its title key is in no title table, so its own title shows.
        new("FirstLight", "FirstLight", "First Light", Hex("#0E1730"), Hex("#FFCC73"), 10, "songs/first-light.song.json", 30f),
        new("shelter", "shelter", "Shelter", Hex("#0B2A2E"), Hex("#7FE0C8"), 10, "songs/harbour-lanterns.song.json", 40f),
        new("crisis", "crisis", "The Crisis", Hex("#1A0508"), Hex("#FF6B6B"), 10, "songs/red-signal.song.json", 21f),
        new("city", "city", "The City Part6", Hex("#120726"), Hex("#C58CFF"), 10, "songs/neon-arcade.song.json", 32.5f),
        new("handong", "handong", "The Winter (Hard)", Hex("#0A1626"), Hex("#BFE6FF"), 10, "songs/frozen-tide.song.json", 24f),
    ];

    /// <summary>The start-up screen with the version check, which goes on to the boot scene.</summary>
    public const int StartupScene = 0;

    public const int BootScene = StartupScene + 1;
    public const int TitleScene = BootScene + 1;
    public const int SelectLevelScene = TitleScene + 1;
    public const int JumpGameScene = SelectLevelScene + 1;

    /// <summary>Scene number of carousel position 0: after the start-up, boot, title, level-selection and jump-game scenes.</summary>
    public const int FirstLevelScene = JumpGameScene + 1;

    /// <summary>The carousel picture: a sprite over the level's own picture file.</summary>
    public static string Picture(int position) => $"menu/level-{position}.sprite.json";

    static Color Hex(string s) => Color.FromHex(s);
}
