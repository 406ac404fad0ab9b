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

    public static string Percent(int percentage) => percentage + "%";

    public static string Diamonds(int count, int total) => count + "/" + total;

    static void Set(RawImage? icon, Texture2D? texture)
    {
        if (icon is not null)
        {
            icon.Texture = texture;
        }
    }
}
