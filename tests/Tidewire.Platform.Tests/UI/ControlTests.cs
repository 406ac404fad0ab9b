/*
 * Tests toggles, toggle groups, sliders, dropdowns and scroll rects through the same route as a
 * user's pointer. A test builds controls in its own UiFixture, moves the pointer, queues a press
 * or release, and runs frames so that the input is handled before the assertions read the result.
 * Some tests set properties in code instead, to check clamping and which changes are reported.
 * Positions and sizes are in canvas units, offset from the parent's centre unless the anchors are
 * changed; a unit is one pixel at 1920×1080 and two thirds of a pixel at 1280×720.
 */
using System.Numerics;
using Tidewire.Platform.UI;

namespace Tidewire.Platform.Tests.UI;

public class ControlTests
{
    [Fact]
    public void ToggleGroupKeepsOneOnAndRespectsAllowSwitchOff()
    {
        var f = new UiFixture(1920, 1080);
        var group = f.Element("group", null, Vector2.Zero, new Vector2(10, 10)).GameObject.AddComponent<ToggleGroup>();
        var toggles = new Toggle[3];
        var changes = new List<string>();
        for (int i = 0; i < 3; i++)
        {
            // Centres at -300, 0 and 300 with a width of 100 keep the toggles apart, so a tap on
            // one cannot reach another.
            var t = f.Control<Toggle>($"t{i}", new Vector2(-300 + (300 * i), 0), new Vector2(100, 100));
            var mark = f.Element($"mark{i}", t.Transform, Vector2.Zero, new Vector2(50, 50)).GameObject.AddComponent<Image>();
            t.Graphic = mark;
            t.Group = group;
            // The loop variable is shared by all closures made in the loop, so each listener needs
            // its own copy; capturing i would make them all report 3.
            int n = i;
            t.OnValueChanged.AddListener(on => changes.Add($"{n}:{on}"));
            toggles[i] = t;
        }

        f.Frames();
        // A group that may not be all off turns its first toggle on at start.
        Assert.True(toggles[0].IsOn);
        Assert.True(toggles[0].Graphic!.Enabled);

        // Drops whatever the start-up choice reported, so the list below holds the changes of one
        // tap.
        changes.Clear();
        f.Tap(UiFixture.CenterOf(toggles[2]));
        Assert.Equal([false, false, true], toggles.Select(t => t.IsOn));
        // Sorting the strings keeps the check independent of whether the group reports the
        // switch-off or the switch-on first.
        Assert.Equal(["0:False", "2:True"], changes.Order());
        Assert.False(toggles[0].Graphic!.Enabled);

        // Clicking the one that is on leaves it on.
        f.Tap(UiFixture.CenterOf(toggles[2]));
        Assert.True(toggles[2].IsOn);

        // Toggle 2 is the one still on, so once the group permits it, a further tap leaves the
        // group with none on.
        group.AllowSwitchOff = true;
        f.Tap(UiFixture.CenterOf(toggles[2]));
        Assert.False(group.AnyTogglesOn());
    }

    [Fact]
    public void OnlyATurnOnIsHeardAsTurnedOnSoAGroupChangeChoosesOnce()
    {
        var f = new UiFixture(1920, 1080);
        var group = f.Element("group", null, Vector2.Zero, new Vector2(10, 10)).GameObject.AddComponent<ToggleGroup>();
        var chosen = new List<int>();
        var toggles = new Toggle[3];
        for (int i = 0; i < 3; i++)
        {
            toggles[i] = f.Control<Toggle>($"t{i}", new Vector2(-300 + (300 * i), 0), new Vector2(100, 100));
            toggles[i].Group = group;
            int n = i;
            toggles[i].OnTurnedOn.AddListener(() => chosen.Add(n));
        }

        f.Frames();
        chosen.Clear();
        f.Tap(UiFixture.CenterOf(toggles[2]));
        // Turning toggle 1 on also turns toggle 2 off, and that switch-off must not be heard. The
        // two silent calls after it add nothing either, so the list ends as 2 from the tap, then 1
        // from this line.
        toggles[1].IsOn = true;
        toggles[1].SetIsOnWithoutNotify(false);
        toggles[0].SetIsOnWithoutNotify(true);

        Assert.Equal([2, 1], chosen);
    }

    [Fact]
    public void SetIsOnWithoutNotifyIsSilent()
    {
        var f = new UiFixture();
        var t = f.Control<Toggle>("t", Vector2.Zero, new Vector2(100, 100));
        int heard = 0;
        t.OnValueChanged.AddListener(_ => heard++);
        t.SetIsOnWithoutNotify(true);
        Assert.True(t.IsOn);
        // The toggle is already on, so this assignment is no change and the count stays at 0; only
        // the switch to false below is reported.
        t.IsOn = true;
        Assert.Equal(0, heard);
        t.IsOn = false;
        Assert.Equal(1, heard);
    }

    /// <summary>
    /// Builds a 1000×40 slider whose fill and handle share one stretched area. Because both are
    /// children of that area, their anchors are fractions of the track, and the slider can place
    /// them by its normalized value.
    /// </summary>
    static Slider MakeSlider(UiFixture f)
    {
        var s = f.Control<Slider>("slider", Vector2.Zero, new Vector2(1000, 40));
        var area = f.Element("fill area", s.Transform, Vector2.Zero, Vector2.Zero);
        area.Stretch();
        var fill = f.Element("fill", area, Vector2.Zero, Vector2.Zero);
        fill.GameObject.AddComponent<Image>();
        var handle = f.Element("handle", area, Vector2.Zero, new Vector2(20, 0));
        // Anchored from the bottom to the top of the area, the handle takes its height from it;
        // its own size adds 20 units of width and no height.
        handle.AnchorMin = new Vector2(0, 0);
        handle.AnchorMax = new Vector2(0, 1);
        s.FillRect = fill;
        s.HandleRect = handle;
        return s;
    }

    [Fact]
    public void SliderFollowsThePointerAcrossItsTrack()
    {
        // At 1280×720 the 1000-unit slider is 666.7 pixels wide, starting at 306.7.
        var f = new UiFixture(1280, 720);
        var s = MakeSlider(f);
        s.MinValue = 0;
        s.MaxValue = 100;
        var seen = new List<float>();
        s.OnValueChanged.AddListener(seen.Add);
        var r = ((RectTransform)s.Transform).ScreenRect;
        Assert.Equal(1000f * 2f / 3f, r.Width, 2);

        // Press at a quarter, drag to three quarters, then past the end.
        f.PointAt(new Vector2(r.XMin + (r.Width * 0.25f), r.Center.Y));
        // The press is queued once and stays down until the release further on, so the pointer
        // moves in between count as one drag.
        f.Engine.Input.QueuePointer(true);
        f.Frames();
        Assert.Equal(25f, s.Value, 2);
        f.PointAt(new Vector2(r.XMin + (r.Width * 0.75f), r.Center.Y));
        f.Frames();
        Assert.Equal(75f, s.Value, 2);
        f.PointAt(new Vector2(r.XMax + 500, r.Center.Y));
        f.Frames();
        // The pointer is 500 pixels beyond the right end, and the value stops at MaxValue instead
        // of running on.
        Assert.Equal(100f, s.Value);
        f.Engine.Input.QueuePointer(false);
        f.Frames();
        // One report each for 25, 75 and 100; letting go adds none.
        Assert.Equal(3, seen.Count);

        // The fill spans to the value and the handle sits at it.
        s.Value = 40;
        f.Frames();
        // With a range of 0 to 100, 40 normalizes to 0.4. The handle's centre is then at 306.7 +
        // 0.4 × 666.7, about 573.3 pixels.
        Assert.Equal(0.4f, s.FillRect!.AnchorMax.X, 4);
        Assert.Equal(r.XMin + (r.Width * 0.4f), s.HandleRect!.ScreenRect.Center.X, 1);
    }

    /// <summary>
    /// The fraction is mapped into the range and then rounded if whole numbers are asked for: 0.33
    /// of 10 is 3.3 and gives 3, 0.36 gives 3.6 and so 4, and -1 + 0.75 × 2 gives 0.5 unrounded.
    /// </summary>
    [Theory]
    [InlineData(0f, 10f, true, 0.33f, 3f)]
    [InlineData(0f, 10f, true, 0.36f, 4f)]
    [InlineData(-1f, 1f, false, 0.75f, 0.5f)]
    public void SliderValueFromPointerRespectsRangeAndWholeNumbers(float min, float max, bool whole, float at, float expected)
    {
        var f = new UiFixture(1920, 1080);
        var s = MakeSlider(f);
        s.MinValue = min;
        s.MaxValue = max;
        s.WholeNumbers = whole;
        f.Frames();
        var r = ((RectTransform)s.Transform).ScreenRect;
        s.FollowPointer(new Vector2(r.XMin + (r.Width * at), r.Center.Y));
        Assert.Equal(expected, s.Value, 3);
    }

    [Fact]
    public void SliderClampsValuesSetInCode()
    {
        var f = new UiFixture();
        var s = MakeSlider(f);
        s.MaxValue = 5;
        s.WholeNumbers = true;
        // 7.6 is above the maximum and ends at 5, while 2.4 is in range and rounds to 2, which
        // normalizes to 2 / 5 = 0.4.
        s.Value = 7.6f;
        Assert.Equal(5f, s.Value);
        s.Value = 2.4f;
        Assert.Equal(2f, s.Value);
        Assert.Equal(0.4f, s.NormalizedValue, 4);
    }

    [Fact]
    public void DropdownOpensAListAndReportsTheChosenIndex()
    {
        var f = new UiFixture(1920, 1080);
        var d = f.Control<Dropdown>("quality", new Vector2(0, 200), new Vector2(300, 60));
        var caption = f.Element("caption", d.Transform, Vector2.Zero, new Vector2(300, 60)).GameObject.AddComponent<Text>();
        // The caption covers the dropdown exactly, so it is taken out of raycasts to let the tap
        // reach the dropdown beneath it.
        caption.RaycastTarget = false;
        d.CaptionText = caption;
        d.AddOptions(["Low", "Medium", "High"]);
        var chosen = new List<int>();
        d.OnValueChanged.AddListener(chosen.Add);
        f.Frames();
        Assert.Equal("Low", caption.text);

        f.Tap(UiFixture.CenterOf(d));
        Assert.True(d.IsExpanded);
        Assert.Equal(3, d.Items.Count);

        // The entries lie below the dropdown, one per option.
        var third = d.Items[2];
        // Screen y grows upwards, so an entry below the dropdown has the smaller y.
        Assert.True(UiFixture.CenterOf(third).Y < ((RectTransform)d.Transform).ScreenRect.YMin);
        f.Tap(UiFixture.CenterOf(third));
        Assert.False(d.IsExpanded);
        Assert.Equal([2], chosen);
        Assert.Equal(2, d.Value);
        Assert.Equal("High", caption.text);

        // A click outside the open list closes it without a change.
        f.Tap(UiFixture.CenterOf(d));
        Assert.True(d.IsExpanded);
        // The dropdown spans x 810 to 1110 and y 710 to 770, and its list hangs below that, so
        // this point near the top left misses both.
        f.Tap(new Vector2(50, 1000));
        Assert.False(d.IsExpanded);
        Assert.Equal([2], chosen);
    }

    [Fact]
    public void DropdownValueIsClampedToTheOptions()
    {
        var f = new UiFixture();
        var d = f.Control<Dropdown>("d", Vector2.Zero, new Vector2(300, 60));
        var chosen = new List<int>();
        d.OnValueChanged.AddListener(chosen.Add);
        // Without options the index stays at 0, which is no change and is not reported. With two
        // options 5 is cut to 1 and reported once; setting 1 again is silent.
        d.Value = 3;
        Assert.Equal(0, d.Value);
        d.Options.AddRange(["a", "b"]);
        d.Value = 5;
        Assert.Equal(1, d.Value);
        d.Value = 1;
        Assert.Equal([1], chosen);
    }

    [Fact]
    public void ScrollRectDragsItsContentAndCancelsTheClickUnderThePointer()
    {
        var f = new UiFixture(1920, 1080);
        var view = f.Element("view", null, Vector2.Zero, new Vector2(400, 400));
        view.GameObject.AddComponent<Image>();
        var scroll = view.GameObject.AddComponent<ScrollRect>();
        var content = f.Element("content", view, Vector2.Zero, new Vector2(400, 1000));
        // Anchor and pivot both at the top centre make AnchoredPosition.Y the distance scrolled: 0
        // shows the top, and 1000 - 400 = 600 shows the bottom.
        content.AnchorMin = content.AnchorMax = new Vector2(0.5f, 1f);
        content.Pivot = new Vector2(0.5f, 1f);
        scroll.Content = content;
        scroll.Horizontal = false;
        var row = f.Control<Button>("row", Vector2.Zero, new Vector2(400, 100), content);
        row.RectTransform.AnchorMin = row.RectTransform.AnchorMax = new Vector2(0.5f, 1f);
        row.RectTransform.AnchoredPosition = new Vector2(0, -50);
        int clicks = 0;
        row.OnClick.AddListener(() => clicks++);
        f.Frames();
        Assert.Equal(1f, scroll.VerticalNormalizedPosition, 3);

        // Drag up by 300 pixels in steps: the content follows, the row is not clicked.
        var start = UiFixture.CenterOf(row);
        f.PointAt(start);
        f.Engine.Input.QueuePointer(true);
        f.Frames();
        for (int i = 1; i <= 3; i++)
        {
            f.PointAt(start + new Vector2(0, 100 * i));
            f.Frames();
        }

        f.Engine.Input.QueuePointer(false);
        f.Frames();
        Assert.Equal(0, clicks);
        Assert.Equal(300f, content.AnchoredPosition.Y, 1);
        // 300 of the 600 units that can be scrolled is half way; the normalized position runs from
        // 1 at the top down to 0.
        Assert.Equal(0.5f, scroll.VerticalNormalizedPosition, 3);

        // Dragging far past the end stops where the content's bottom meets the viewport's.
        f.PointAt(start);
        f.Engine.Input.QueuePointer(true);
        f.Frames();
        f.PointAt(start + new Vector2(0, 2000));
        f.Frames();
        f.Engine.Input.QueuePointer(false);
        f.Frames();
        Assert.Equal(600f, content.AnchoredPosition.Y, 1);

        // The viewport clips what lies under it: the row is now above the view and not hit.
        var items = UiDrawList.Collect(f.Engine);
        // The row keeps its draw item when scrolled out. Its centre is now at y 690 + 600 = 1290,
        // while the clip taken from the view covers 340 to 740.
        var rowItem = items.Single(i => i.Graphic.GameObject == row.GameObject);
        Assert.Equal(view.ScreenRect, rowItem.Clip);
        Assert.DoesNotContain(row.GameObject, EventSystem.RaycastAll(rowItem.ScreenRect.Center));
    }
}
