/*
 * Checks layout groups and the content size fitter by the screen rectangles they give their
 * children. Three tests build a panel and its rows through one generic helper, set the group's
 * options, force a canvas update and compare edges; the last builds a list of wrapping labels by
 * hand. The update has to come after the options and before the asserts, and again after a later
 * change. The fixture is 1920×1080 throughout, where one canvas unit is one pixel, so expected
 * values are plain sums of paddings, spacings and sizes.
 */
using System.Numerics;
using Tidewire.Platform.UI;

namespace Tidewire.Platform.Tests.UI;

public class LayoutGroupTests
{
    static (UiFixture F, RectTransform Panel, RectTransform[] Rows) Rows<T>(Vector2 panelSize, params Vector2[] sizes)
        where T : HorizontalOrVerticalLayoutGroup, new()
    {
        var f = new UiFixture(1920, 1080);
        var panel = f.Element("panel", null, Vector2.Zero, panelSize);
        // Pivot and anchors in the top-left corner put the panel's own corner at screen (0, 1080),
        // so rows are measured right and down from there whatever the panel's size.
        panel.Pivot = new Vector2(0, 1);
        panel.AnchorMin = panel.AnchorMax = new Vector2(0, 1);
        panel.GameObject.AddComponent<T>();
        var rows = sizes.Select((s, i) => f.Element($"row{i}", panel, Vector2.Zero, s)).ToArray();
        return (f, panel, rows);
    }

    [Fact]
    public void VerticalGroupStacksChildrenWithPaddingAndSpacing()
    {
        var (_, panel, rows) = Rows<VerticalLayoutGroup>(new Vector2(300, 600), new Vector2(100, 50), new Vector2(200, 80), new Vector2(50, 30));
        var g = panel.GameObject.GetComponent<VerticalLayoutGroup>()!;
        g.Padding = new RectOffset(10, 20, 15, 5);
        g.Spacing = 7;
        // With control and expansion off, the rows keep the sizes they were made with and the
        // group only places them.
        g.ChildControlWidth = g.ChildControlHeight = false;
        g.ChildForceExpandWidth = g.ChildForceExpandHeight = false;
        g.ChildAlignment = TextAnchor.UpperCenter;
        Canvas.ForceUpdateCanvases();

        // Panel top-left is the screen's top-left (0, 1080); rows follow downwards.
        float top = 1080 - 15;
        Assert.Equal(top, rows[0].ScreenRect.YMax, 3);
        Assert.Equal(top - 50 - 7, rows[1].ScreenRect.YMax, 3);
        Assert.Equal(top - 50 - 7 - 80 - 7, rows[2].ScreenRect.YMax, 3);

        // Centred in the 270-unit inner width that starts at 10.
        Assert.Equal(10 + 135, rows[0].ScreenRect.Center.X, 3);
        Assert.Equal(10 + 135, rows[1].ScreenRect.Center.X, 3);
        Assert.Equal(50, rows[2].ScreenRect.Width, 3);

        // Along the stack the preferred size adds padding, spacing and all rows (194); across it,
        // padding and the widest row only (230).
        Assert.Equal(15 + 50 + 7 + 80 + 7 + 30 + 5, g.PreferredSize(1), 3);
        Assert.Equal(30 + 200, g.PreferredSize(0), 3);
    }

    [Fact]
    public void HorizontalGroupControlsSizesAndSharesRoomWhenExpanding()
    {
        var (_, panel, rows) = Rows<HorizontalLayoutGroup>(new Vector2(430, 100), new Vector2(1, 1), new Vector2(1, 1));
        var g = panel.GameObject.GetComponent<HorizontalLayoutGroup>()!;
        g.Padding = new RectOffset(10, 10, 10, 10);
        g.Spacing = 10;
        rows[0].GameObject.AddComponent<LayoutElement>().PreferredWidth = 100;
        rows[1].GameObject.AddComponent<LayoutElement>().PreferredWidth = 200;

        // The rows share 430 - 20 padding - 10 spacing = 400 units but prefer 300, so 100 stay
        // empty without expansion. Their height is 100 - 20 = 80.
        g.ChildForceExpandWidth = false;
        Canvas.ForceUpdateCanvases();
        Assert.Equal(new Rect(10, 1080 - 90, 100, 80), rows[0].ScreenRect);
        Assert.Equal(new Rect(120, 1080 - 90, 200, 80), rows[1].ScreenRect);

        // 100 units left over go half to each.
        g.ChildForceExpandWidth = true;
        Canvas.ForceUpdateCanvases();
        Assert.Equal(new Rect(10, 1080 - 90, 150, 80), rows[0].ScreenRect);
        Assert.Equal(new Rect(170, 1080 - 90, 250, 80), rows[1].ScreenRect);
    }

    [Fact]
    public void InactiveAndIgnoredChildrenTakeNoPlace()
    {
        var (_, panel, rows) = Rows<VerticalLayoutGroup>(new Vector2(300, 600), new Vector2(100, 50), new Vector2(100, 50), new Vector2(100, 50));
        var g = panel.GameObject.GetComponent<VerticalLayoutGroup>()!;
        g.ChildControlHeight = g.ChildForceExpandHeight = false;
        rows[0].GameObject.SetActive(false);
        rows[1].GameObject.AddComponent<LayoutElement>().IgnoreLayout = true;
        Canvas.ForceUpdateCanvases();
        // Either skipped row, if it were counted, would push this one down by its 50 units to
        // 1030.
        Assert.Equal(1080f, rows[2].ScreenRect.YMax, 3);
    }

    [Fact]
    public void ContentSizeFitterGrowsAListWithItsWrappedRows()
    {
        var f = new UiFixture(1920, 1080);
        var list = f.Element("list", null, Vector2.Zero, new Vector2(400, 0));
        // A top-left pivot holds the top edge still while the fitter changes the height, so the
        // list grows downwards.
        list.AnchorMin = list.AnchorMax = list.Pivot = new Vector2(0, 1);
        var g = list.GameObject.AddComponent<VerticalLayoutGroup>();
        g.ChildForceExpandHeight = false;
        g.Spacing = 10;
        g.Padding = new RectOffset(0, 0, 5, 5);
        list.GameObject.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;

        // Two labels of font size 20: 10 units a Latin glyph, 24 units a line; the 400-wide row holds 40 glyphs.
        var a = f.Element("a", list, Vector2.Zero, new Vector2(0, 0)).GameObject.AddComponent<Text>();
        a.FontSize = 20;
        a.text = "short";
        var b = f.Element("b", list, Vector2.Zero, new Vector2(0, 0)).GameObject.AddComponent<Text>();
        b.FontSize = 20;
        b.text = string.Join(' ', Enumerable.Repeat("word", 20)); // 99 glyphs: three lines at 40 a line
        Canvas.ForceUpdateCanvases();

        // Eight words take 39 glyphs and a ninth would need 44, so the lines hold 8, 8 and 4
        // words. The height of 72 follows from the 400 width the group hands down, although the
        // label was made with zero width.
        Assert.Equal(3, b.Lines.Count);
        Assert.Equal(5 + 24 + 10 + 72 + 5, list.Size.Y, 3);
        Assert.Equal(400, b.RectTransform.Size.X, 3);
        Assert.Equal(1080 - 5 - 24 - 10, b.RectTransform.ScreenRect.YMax, 3);

        // A shorter text has to shrink the list as well: from 116 units back to 68.
        b.text = "one line";
        Canvas.ForceUpdateCanvases();
        Assert.Equal(5 + 24 + 10 + 24 + 5, list.Size.Y, 3);
    }
}
