using Tidewire.Platform.Rendering;
using Tidewire.Platform.UI;

namespace Tidewire.Game.Menu;

/// <summary>How the menus show a level's stored crowns, percentage and diamonds.</summary>
public static class ProgressDisplay
{
    /// <summary>
    /// 0 crowns: all empty; 1 and 2: that many full from the left; 3 or more: all full. A negative
    /// count is not a count at all, so the icons keep what they showed.
    /// </summary>
    public static void Crowns(int count, RawImage? icon1, RawImage? icon2, RawImage? icon3, Texture2D? full, Texture2D? empty)
    {
        if (count < 0)
        {
            return;
        }

        Set(icon1, count >= 1 ? full : empty);
        Set(icon2, count >= 2 ? full : empty);
        Set(icon3, count >= 3 ? full : empty);
    }

    /// <summary>A best percentage, 0 to 100 whatever the store holds (a hand-edited 250 is shown as 100).</summary>
    public static string Percent(int percentage) => Math.Clamp(percentage, 0, 100) + "%";

    /// <summary>A diamond count against the level's total; a negative count, no count at all, is shown as 0.</summary>
    public static string Diamonds(int count, int total) => Math.Max(0, count) + "/" + total;

    static void Set(RawImage? icon, Texture2D? texture)
    {
        if (icon is not null)
        {
            icon.Texture = texture;
        }
    }
}
