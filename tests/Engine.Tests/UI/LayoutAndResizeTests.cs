/*
 * Builds small RectTransform trees under the canvas from UITestBase, changes a size, a flag or a
 * screen dimension, and checks the rectangles or callbacks that result. Most tests call Frame
 * between the change and the assertion, because layout and size callbacks are checked after a step
 * of the world. The immediate rebuild and the orientation theory do not step at all: they check
 * results that must be available at once.
 */
using HorizonMiner.Engine.Input;
using HorizonMiner.Engine.UI;

namespace HorizonMiner.Engine.Tests.UI;

/// <summary>Size-change callbacks, reversed layout groups, immediate layout and the device orientation.</summary>
public sealed class LayoutAndResizeTests : UITestBase
{
    /// <summary>
    /// Keeps the rect size at every callback, so a test can check both how many calls came and
    /// which size was already in place when they did.
    /// </summary>
    private sealed class SizeWatcher : Behaviour, IRectTransformDimensionsChangeHandler
    {
        public readonly List<Vector2> Sizes = new();
        public void OnRectTransformDimensionsChange() => Sizes.Add(((RectTransform)Transform).Rect.Size);
    }

    [Fact]
    public void DimensionsChange_IsReportedOncePerNewSize_NotForMoves_NorWhileDisabled()
    {
        var watcher = Canvas.GameObject.AddComponent<SizeWatcher>();
        Frame();
        // Whatever the first frame reported is dropped, so the count below covers only the screen
        // change.
        watcher.Sizes.Clear();

        Host.World.App.ScreenWidth = 960;
        Host.World.App.ScreenHeight = 540;
        Frame();
        Frame();
        // Two frames ran after one resize, so a single entry shows that the second frame, with an
        // unchanged size, reported nothing.
        Assert.Single(watcher.Sizes);

        var box = Rt("Box", Canvas.Transform);
        var boxWatcher = box.GameObject.AddComponent<SizeWatcher>();
        box.SizeDelta = new Vector2(50, 60);
        Frame();
        box.AnchoredPosition = new Vector2(200, 0);
        Frame();
        // The move to x 200 had its own frame and left no entry; only the 50 by 60 size is listed.
        Assert.Equal(new[] { new Vector2(50, 60) }, boxWatcher.Sizes);

        boxWatcher.Enabled = false;
        box.SizeDelta = new Vector2(70, 60);
        Frame();
        // The one entry is still the 50 by 60 from before; the 70 wide size went unrecorded while
        // the watcher was disabled.
        Assert.Single(boxWatcher.Sizes);
    }

    [Fact]
    public void ReverseArrangement_PlacesTheLastChildFirst_KeepingSiblingOrder()
    {
        var row = Rt("Row", Canvas.Transform);
        row.SizeDelta = new Vector2(300, 50);
        var layout = row.GameObject.AddComponent<HorizontalLayoutGroup>();
        var a = Rt("A", row);
        a.GameObject.AddComponent<LayoutElement>().PreferredWidth = 100;
        var b = Rt("B", row);
        b.GameObject.AddComponent<LayoutElement>().PreferredWidth = 200;
        Frame();
        Assert.True(a.WorldRect.XMin < b.WorldRect.XMin);
        layout.ReverseArrangement = true;
        Frame();
        // The preferred widths, 100 and 200, fill the 300 wide row exactly. Reversed, B comes
        // first and A starts where B ends, while A keeps sibling index 0.
        Assert.Equal(b.WorldRect.XMax, a.WorldRect.XMin, 3);
        Assert.Equal(0, a.GetSiblingIndex());
    }

    [Fact]
    public void ForceRebuildLayoutImmediate_LaysOutNestedGroupsBeforeTheNextFrame()
    {
        var column = Rt("Column", Canvas.Transform);
        column.SizeDelta = new Vector2(400, 10);
        column.GameObject.AddComponent<VerticalLayoutGroup>();
        column.GameObject.AddComponent<ContentSizeFitter>();
        var inner = Rt("Inner", column);
        inner.GameObject.AddComponent<VerticalLayoutGroup>();
        for (int i = 0; i < 3; i++) Rt("Row" + i, inner).SizeDelta = new Vector2(0, 40);
        LayoutRebuilder.ForceRebuildLayoutImmediate(column);
        // Three rows of 40 give 120. The column starts 10 high, so it reaches 120 only if the
        // inner group's height is known when the column is fitted.
        Assert.Equal(120, column.Rect.Height, 3);
        Assert.Equal(120, inner.Rect.Height, 3);
    }

    public static TheoryData<int, int, DeviceOrientation?, DeviceOrientation> Orientations => new()
    {
        { 540, 960, null, DeviceOrientation.Portrait },
        { 960, 540, null, DeviceOrientation.LandscapeLeft },
        // A square surface is not wider than tall.
        { 600, 600, null, DeviceOrientation.Portrait },
        { 540, 960, DeviceOrientation.FaceUp, DeviceOrientation.FaceUp },
    };

    [Theory, MemberData(nameof(Orientations))]
    public void DeviceOrientation_FollowsTheSurfaceShape_UnlessTheHostReportsOne(int width, int height, DeviceOrientation? reported, DeviceOrientation expected)
    {
        Host.World.App.ScreenWidth = width;
        Host.World.App.ScreenHeight = height;
        Host.World.App.DeviceOrientationOverride = reported;
        // The static property is read straight after the app values are set, with no step in
        // between.
        Assert.Equal(expected, HorizonMiner.Engine.Input.Input.DeviceOrientation);
    }
}
