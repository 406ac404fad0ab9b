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
        new("shelter", "shelter", "Shelter", Hex("#10302C"), Hex("#7FE0C8"), 10, null, 0f),
        new("crisis", "crisis", "The Crisis", Hex("#34101A"), Hex("#FF6B6B"), 10, null, 0f),
        new("city", "city", "The City Part6", Hex("#1E1238"), Hex("#C58CFF"), 10, null, 0f),
        new("handong", "handong", "The Winter (Hard)", Hex("#0F2236"), Hex("#BFE6FF"), 10, null, 0f),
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
