/*
 * Checks how anchors, pivots, offsets and scales become rectangles, by arithmetic alone and
 * without drawing. Elements hang below a canvas from NewCanvas, whose reference size is 1080x1920
 * units. ScreenRect is in window pixels with y down from the top, whereas anchors, offsets and
 * local positions have y up, so expected values flip the vertical axis.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using TestSupport;
using Xunit;

namespace Engine.Tests.UI;

public class UILayoutTests : EngineTest
{
    private static Canvas NewCanvas(int sortOrder = 0)
    {
        var go = new GameObject("Canvas");
        go.AddComponent<RectTransform>();
        var c = go.AddComponent<Canvas>();
        c.SortOrder = sortOrder;
        return c;
    }

    /// <summary>
    /// The factor is the smaller of w / 1080 and h / 1920. For 1536x2048 these are 1.422 and 1.067,
    /// so the height decides; for 1125x2436 they are 1.042 and 1.269, so the width does.
    /// </summary>
    [Theory]
    // window, expected pixels per reference unit: the whole 1080x1920 reference always fits
    [InlineData(540, 960, 0.5f)]
    [InlineData(1080, 1920, 1f)]
    [InlineData(1125, 2436, 1125f / 1080f)]
    [InlineData(1536, 2048, 2048f / 1920f)]
    [InlineData(1920, 1080, 1080f / 1920f)]
    public void CanvasScalesTheReferenceIntoTheWindow(int w, int h, float expected)
    {
        Screen.SetSize(w, h);
        var c = NewCanvas();
        Assert.Equal(expected, c.ScaleFactor, 4);
        Assert.True(c.Size.X * c.ScaleFactor <= w + 0.01f && c.Size.Y * c.ScaleFactor <= h + 0.01f);
        Assert.True(c.Size.X >= 1079.9f && c.Size.Y >= 1919.9f, "the reference layout stays inside the canvas");
    }

    [Fact]
    public void AnchoredElementsLandWhereTheirAnchorsPutThem()
    {
        Screen.SetSize(540, 960);
        var c = NewCanvas();
        // top-right corner button 200x100 with a 40 unit margin
        var corner = RectTransform.Create("corner", c.Transform).Place(new Vector2(1, 1), new Vector2(200, 100), new Vector2(-40, -40));
        // The factor is 0.5, so the margin is 20 pixels and the size 100x50, which puts the left
        // edge at 420.
        Assert.Equal(new UIRect(540 - 20 - 100, 20, 100, 50), corner.ScreenRect);

        // a bar stretched across the bottom with 60 units on each side, 80 high
        var bar = RectTransform.Create("bar", c.Transform);
        bar.AnchorMin = new Vector2(0, 0);
        bar.AnchorMax = new Vector2(1, 0);
        bar.Pivot = new Vector2(0.5f, 0);
        bar.SizeDelta = new Vector2(-120, 80);
        bar.AnchoredPosition = new Vector2(0, 100);
        // SizeDelta adds to the span between the anchors: 1080 - 120 = 960 units, or 480 pixels,
        // starting at 30. The bottom edge lies 50 pixels above the window's and the bar is 40
        // high, so its top is at 870.
        Assert.Equal(new UIRect(30, 960 - 50 - 40, 480, 40), bar.ScreenRect);

        // a child of the bar stretched inside it with a 10 unit inset
        var fill = RectTransform.Create("fill", bar.Transform).Stretch(10, 10, 10, 10);
        Assert.Equal(new UIRect(35, 960 - 50 - 35, 470, 30), fill.ScreenRect);
    }

    [Fact]
    public void OffsetsAndSizeDeltaDescribeTheSameRectangle()
    {
        var c = NewCanvas();
        var r = RectTransform.Create("r", c.Transform);
        r.AnchorMin = new Vector2(0, 0.5f);
        r.AnchorMax = new Vector2(1, 0.5f);
        r.Pivot = new Vector2(0, 0.5f);
        r.SizeDelta = new Vector2(-100, 50);
        r.AnchoredPosition = new Vector2(30, 0);
        // OffsetMin is the position minus size times pivot: x is 30 - 0 and y is 0 - 50 * 0.5 =
        // -25. Adding SizeDelta gives OffsetMax, (-70, 25).
        Assert.Equal(new Vector2(30, -25), r.OffsetMin);
        Assert.Equal(new Vector2(-70, 25), r.OffsetMax);

        r.OffsetMax = new Vector2(-500, 25); // pull the right edge in, leave the left edge
        Assert.Equal(new Vector2(30, -25), r.OffsetMin);
        // The left edge stays at 30 and the right one is now 500 short of the parent's: 1080 - 30
        // - 500 = 550.
        Assert.Equal(1080 - 530, r.Size.X, 3);
    }

    [Fact]
    public void ScaleAndMovesOfTheTransformMoveTheElementAndItsChildren()
    {
        Screen.SetSize(1080, 1920);
        var c = NewCanvas();
        var panel = RectTransform.Create("panel", c.Transform).Place(new Vector2(0.5f, 0.5f), new Vector2(400, 200), Vector2.Zero);
        var child = RectTransform.Create("child", panel.Transform).Stretch();
        panel.Transform.LocalScale = new Vector3(0.5f, 0.5f, 1);
        // The panel shrinks about its centre at (540, 960) to 200x100, and the stretched child
        // follows it.
        Assert.Equal(new UIRect(440, 910, 200, 100), child.ScreenRect);

        panel.Transform.LocalPosition = new Vector3(100, 50, 0); // y up: moves up on the screen
        // The move is not scaled by the panel's own scale: x grows by the full 100 and y falls by
        // the full 50.
        Assert.Equal(new UIRect(540, 860, 200, 100), child.ScreenRect);
    }

    [Fact]
    public void ALandscapeWindowKeepsCornerElementsInsideIt()
    {
        Screen.SetSize(1920, 1080);
        var c = NewCanvas();
        var bottomLeft = RectTransform.Create("bl", c.Transform).Place(Vector2.Zero, new Vector2(300, 300), new Vector2(20, 20));
        var topRight = RectTransform.Create("tr", c.Transform).Place(Vector2.One, new Vector2(300, 300), new Vector2(-20, -20));
        foreach (var r in new[] { bottomLeft.ScreenRect, topRight.ScreenRect })
        {
            Assert.InRange(r.Left, 0, 1920);
            Assert.InRange(r.Right, 0, 1920);
            Assert.InRange(r.Top, 0, 1080);
            Assert.InRange(r.Bottom, 0, 1080);
            // The factor is 1080 / 1920 = 0.5625, which makes 300 units 168.75 pixels.
            Assert.True(r.Width >= 150, "a 300 unit element stays readable");
        }
    }
}
