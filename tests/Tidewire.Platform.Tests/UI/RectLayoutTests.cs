/*
 * Checks how canvas scale, anchors, pivot, size and local scale combine into a screen rectangle,
 * and how local and anchored positions follow each other. Each test makes its own fixture, sets
 * properties on rect transforms and reads the results straight away, with no forced canvas update
 * in between. Screen coordinates have their origin at the bottom left, with y going up.
 * Comparisons that go through a fractional canvas scale mostly use a tolerant rectangle check.
 */
using System.Numerics;
using Tidewire.Platform.UI;

namespace Tidewire.Platform.Tests.UI;

public class RectLayoutTests
{
    /// <summary>
    /// The square case tells the blend of the two ratios: 1000/1920 = 0.5208 and 1000/1080 = 0.9259
    /// have the geometric mean 0.6944, and 1000 / 0.6944 gives 1440 units each way. The other two
    /// cases match the reference shape, so both ratios agree.
    /// </summary>
    [Theory]
    [InlineData(1920, 1080, 1f, 1920f, 1080f)]
    [InlineData(1280, 720, 2f / 3f, 1920f, 1080f)]
    [InlineData(1000, 1000, 0.694444f, 1440f, 1440f)]
    public void CanvasScalesFromTheReferenceResolution(int w, int h, float scale, float unitsW, float unitsH)
    {
        var f = new UiFixture(w, h);
        Assert.Equal(scale, f.Canvas.ScaleFactor, 4);
        Assert.Equal(unitsW, f.Canvas.RectTransform.Size.X, 1);
        Assert.Equal(unitsH, f.Canvas.RectTransform.Size.Y, 1);
        var sr = f.Canvas.RectTransform.ScreenRect;
        Near(new Rect(0, 0, w, h), sr);
    }

    [Fact]
    public void ShrinkToFitUsesTheSmallerRatio()
    {
        var f = new UiFixture(1280, 1080);
        f.Canvas.ScaleMode = CanvasScaleMode.ShrinkToFit;
        // The ratios are 0.667 across and 1 down, so the width decides.
        Assert.Equal(1280f / 1920f, f.Canvas.ComputeScale(1280, 1080), 5);
    }

    [Theory]
    [InlineData(1920, 1080)]
    [InlineData(1280, 720)]
    public void AnchorsPivotAndSizeGiveTheScreenRect(int w, int h)
    {
        var f = new UiFixture(w, h);
        // Both screens are 16:9, so one factor turns units into pixels on either axis.
        float k = w / 1920f;

        // Top-right corner, pivot top-right, 200×100 units, 10 units in from each edge.
        var corner = f.Element("corner", null, new Vector2(-10, -10), new Vector2(200, 100));
        corner.AnchorMin = corner.AnchorMax = new Vector2(1, 1);
        corner.Pivot = new Vector2(1, 1);
        Near(Rect.MinMax(w - (210 * k), h - (110 * k), w - (10 * k), h - (10 * k)), corner.ScreenRect);

        // A child stretched over its parent with a 20-unit inset.
        var inset = f.Element("inset", corner, Vector2.Zero, new Vector2(-40, -40));
        inset.AnchorMin = Vector2.Zero;
        inset.AnchorMax = Vector2.One;
        // On a stretched axis the size is the parent's plus the given delta: 200 - 40 and 100 -
        // 40. With the default centre pivot the 40 units split into 20 a side.
        Assert.Equal(new Vector2(160, 60), inset.Size);
        Near(Rect.MinMax(w - (190 * k), h - (90 * k), w - (30 * k), h - (30 * k)), inset.ScreenRect);

        // Centre, default anchors and pivot.
        var mid = f.Element("mid", null, new Vector2(100, 0), new Vector2(50, 50));
        Assert.Equal(new Vector2((w / 2f) + (100 * k), h / 2f), mid.ScreenRect.Center);
    }

    [Fact]
    public void ScaleIsRespectedAboutThePivot()
    {
        var f = new UiFixture(1920, 1080);
        var e = f.Element("e", null, Vector2.Zero, new Vector2(100, 100));
        e.Pivot = new Vector2(0, 0);
        e.LocalScale = new Vector3(2, 2, 1);
        // The pivot corner stays at the canvas centre (960, 540) and the doubled size extends only
        // right and up.
        Assert.Equal(new Rect(960, 540, 200, 200), e.ScreenRect);
    }

    [Fact]
    public void LocalPositionWrittenFromOutsideMovesTheAnchoredPosition()
    {
        var f = new UiFixture(1920, 1080);
        var parent = f.Element("parent", null, Vector2.Zero, new Vector2(400, 400));
        var child = f.Element("child", parent, new Vector2(5, 5), new Vector2(10, 10));
        child.AnchorMin = child.AnchorMax = Vector2.Zero;

        // Anchored at the parent's bottom-left: local position is measured from the parent's pivot (its centre).
        Assert.Equal(new Vector3(-195, -195, 0), child.LocalPosition);
        child.LocalPosition = new Vector3(0, 50, 0);
        // The anchor point lies at (-200, -200) from the parent's centre, so local (0, 50) is
        // (200, 250) away from it.
        Assert.Equal(new Vector2(200, 250), child.AnchoredPosition);

        // Resizing the parent keeps the child at its anchored place.
        parent.SizeDelta = new Vector2(200, 200);
        Assert.Equal(new Vector2(200, 250), child.AnchoredPosition);
        // Halving the parent moves the anchor to (-100, -100). The anchored position is the value
        // that is kept and the local position is worked out anew.
        Assert.Equal(new Vector3(100, 150, 0), child.LocalPosition);
    }

    [Fact]
    public void CopiesKeepTheirRectValues()
    {
        var f = new UiFixture(1920, 1080);
        var e = f.Element("e", null, new Vector2(30, 40), new Vector2(70, 80));
        e.Pivot = new Vector2(0, 1);
        var copy = (RectTransform)Tidewire.Platform.Scenes.SceneObject.Instantiate(e.GameObject, f.Canvas.Transform).Transform;
        Assert.Equal(new Vector2(30, 40), copy.AnchoredPosition);
        Assert.Equal(new Vector2(70, 80), copy.SizeDelta);
        Assert.Equal(new Vector2(0, 1), copy.Pivot);
        Assert.Equal(e.ScreenRect, copy.ScreenRect);
    }

    /// <summary>
    /// Allows 0.01 of a pixel on each component, since a scale such as 2/3 has no exact float and
    /// strict equality would fail on rounding.
    /// </summary>
    internal static void Near(Rect expected, Rect actual)
    {
        Assert.True(
            MathF.Abs(expected.X - actual.X) < 0.01f && MathF.Abs(expected.Y - actual.Y) < 0.01f
                && MathF.Abs(expected.Width - actual.Width) < 0.01f && MathF.Abs(expected.Height - actual.Height) < 0.01f,
            $"expected {expected}, got {actual}");
    }
}
