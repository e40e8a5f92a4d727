/*
 * Pins down the geometry of RectTransform: how anchors, pivot, position and size become a world
 * rectangle, and how screen points map back into local space. Sizes are set in canvas units, while
 * WorldRect is in pixels at half that scale on the 540x960 test screen, with y growing upwards.
 * Some tests step a frame first, and others read Rect directly after a change to show that it is
 * already current.
 */
using HorizonMiner.Engine.UI;

namespace HorizonMiner.Engine.Tests.UI;

public class RectTransformTests : UITestBase
{
    /// <summary>
    /// In the first row the anchors sit at the screen centre (270, 480) and 200x100 units become
    /// 100x50 pixels, so the corner is 270 - 50 = 220 and 480 - 25 = 455. In the fourth row the
    /// top-left pivot lies 10 units right of and 20 below the top-left corner, at pixel (5, 950);
    /// the 25 pixel height puts y at 925.
    /// </summary>
    [Theory]
    // anchorMin, anchorMax, pivot, anchoredPos, sizeDelta -> world rect on a 540x960 screen (0.5 px per unit)
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0, 0, 200, 100, 220, 455, 100, 50)]
    [InlineData(0f, 0f, 1f, 1f, 0.5f, 0.5f, 0, 0, 0, 0, 0, 0, 540, 960)]
    [InlineData(0f, 0f, 1f, 1f, 0.5f, 0.5f, 0, 0, -40, -20, 10, 5, 520, 950)]
    [InlineData(0f, 1f, 0f, 1f, 0f, 1f, 10, -20, 100, 50, 5, 925, 50, 25)]
    [InlineData(1f, 0f, 1f, 0f, 1f, 0f, 0, 0, 300, 300, 390, 0, 150, 150)]
    [InlineData(0f, 0f, 1f, 0f, 0.5f, 0f, 0, 100, 0, 200, 0, 50, 540, 100)]
    public void WorldRect_FollowsAnchorsPivotAndSize(float aMinX, float aMinY, float aMaxX, float aMaxY, float pX, float pY,
        float posX, float posY, float sdX, float sdY, float x, float y, float w, float h)
    {
        var rt = Rt("Panel", Canvas.Transform);
        rt.AnchorMin = new Vector2(aMinX, aMinY);
        rt.AnchorMax = new Vector2(aMaxX, aMaxY);
        rt.Pivot = new Vector2(pX, pY);
        rt.AnchoredPosition = new Vector2(posX, posY);
        rt.SizeDelta = new Vector2(sdX, sdY);
        Frame();

        var r = rt.WorldRect;
        Assert.Equal(x, r.X, 2);
        Assert.Equal(y, r.Y, 2);
        Assert.Equal(w, r.Width, 2);
        Assert.Equal(h, r.Height, 2);
    }

    /// <summary>
    /// At 1080x960 the width ratio to the reference is 1 and the height ratio 0.5. Match 0 takes
    /// the width, 1 takes the height, and 0.5 averages the base 2 logarithms 0 and -1, giving 2 to
    /// the power -0.5, about 0.7071; a plain average would give 0.75.
    /// </summary>
    [Theory]
    [InlineData(540, 960, 0f, 0.5f)]
    [InlineData(1080, 1920, 0f, 1f)]
    [InlineData(1080, 960, 0f, 1f)]
    [InlineData(1080, 960, 1f, 0.5f)]
    [InlineData(1080, 960, 0.5f, 0.70710677f)]
    public void CanvasScaler_BlendsWidthAndHeightOnALogScale(int width, int height, float match, float expected)
    {
        var scaler = new GameObject("s").AddComponent<CanvasScaler>();
        scaler.MatchWidthOrHeight = match;
        Assert.Equal(expected, scaler.ComputeScale(width, height), 4);
    }

    [Fact]
    public void ChildRect_FollowsParentWhenParentResizes()
    {
        var parent = Rt("Parent", Canvas.Transform);
        parent.SizeDelta = new Vector2(400, 400);
        var child = Rt("Child", parent);
        child.Stretch(10, 10, 10, 10);
        Frame();
        Assert.Equal(380, child.Rect.Width, 3);

        parent.SizeDelta = new Vector2(600, 200);
        // No frame runs after the parent's resize, so the child's rect must follow on reading: 600
        // - 20 = 580 and 200 - 20 = 180.
        Assert.Equal(580, child.Rect.Width, 3);
        Assert.Equal(180, child.Rect.Height, 3);
    }

    [Fact]
    public void Offsets_MoveEdgesIndependently()
    {
        var rt = Rt("Panel", Canvas.Transform);
        rt.AnchorMin = Vector2.Zero;
        rt.AnchorMax = Vector2.One;
        rt.OffsetMin = new Vector2(20, 40);
        rt.OffsetMax = new Vector2(-60, -80);
        // The lower-left offset is read back after the upper-right one was set, so setting one
        // edge pair must leave the other where it was.
        Assert.Equal(new Vector2(20, 40), rt.OffsetMin);
        Assert.Equal(new Vector2(-60, -80), rt.OffsetMax);
        // Stretched over the 1080x1920 canvas, the width loses 20 on the left and 60 on the right,
        // the height 40 below and 80 above.
        Assert.Equal(1080 - 80, rt.Rect.Width, 3);
        Assert.Equal(1920 - 120, rt.Rect.Height, 3);
    }

    [Fact]
    public void ScreenPoints_ConvertBothWaysAndRespectScaleAndRotation()
    {
        var rt = Rt("Panel", Canvas.Transform);
        rt.SizeDelta = new Vector2(200, 100);
        rt.LocalEulerAngles = new Vector3(0, 0, 90);
        Frame();

        // Rotated a quarter turn, the 100x50 px box stands 50 wide and 100 tall about the screen centre.
        Assert.True(rt.ContainsScreenPoint(new Vector2(270, 480 + 45)));
        // The turned box reaches 50 pixels up but only 25 sideways, so 45 is inside vertically and
        // outside horizontally.
        Assert.False(rt.ContainsScreenPoint(new Vector2(270 + 45, 480)));
        // Local to screen and back must return the same point, which needs scale and rotation
        // undone as well as the position.
        Assert.True(RectTransformUtility.ScreenPointToLocalPointInRectangle(rt, rt.LocalToScreen(new Vector2(30, -20)), out var local));
        Assert.Equal(30, local.X, 3);
        Assert.Equal(-20, local.Y, 3);
    }

    [Fact]
    public void Instantiate_CopiesAnchorsPivotPositionAndSize()
    {
        var rt = Rt("Template", Canvas.Transform);
        rt.AnchorMin = new Vector2(0.1f, 0.2f);
        rt.AnchorMax = new Vector2(0.3f, 0.4f);
        rt.Pivot = new Vector2(0, 1);
        rt.AnchoredPosition = new Vector2(5, 6);
        rt.SizeDelta = new Vector2(7, 8);

        var copy = (RectTransform)GameObject.Instantiate(rt.GameObject, Canvas.Transform).Transform;

        Assert.Equal(rt.AnchorMin, copy.AnchorMin);
        Assert.Equal(rt.AnchorMax, copy.AnchorMax);
        Assert.Equal(rt.Pivot, copy.Pivot);
        Assert.Equal(rt.AnchoredPosition, copy.AnchoredPosition);
        Assert.Equal(rt.SizeDelta, copy.SizeDelta);
        // The world rectangles can match only because the copy was given the same parent as its
        // source.
        Assert.Equal(rt.WorldRect, copy.WorldRect);
    }
}
