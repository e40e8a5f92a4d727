/*
 * Checks what the UI puts into the draw list, in what order and with what colour, clip and size,
 * and which object receives pointer events. The drawing tests build boxes, run a frame and read
 * the commands, whose bounds are in pixels at half the canvas size. The event tests attach a
 * counting handler, feed pointer states through Host.Input one frame at a time and compare the
 * counts.
 */
using HorizonMiner.Engine.UI;

namespace HorizonMiner.Engine.Tests.UI;

public class DrawListAndEventTests : UITestBase
{
    private Image Box(string name, Transform parent, Vector2 size, Vector2 pos, Color? color = null)
    {
        var rt = Rt(name, parent);
        rt.SizeDelta = size;
        rt.AnchoredPosition = pos;
        var img = rt.GameObject.AddComponent<Image>();
        img.Color = color ?? Color.White;
        return img;
    }

    /// <summary>
    /// Names the source object of each command in list order, which is the order from back to
    /// front.
    /// </summary>
    private List<string> Order() => DrawList.Items.ToArray().Select(c => c.Source!.Name).ToList();

    [Fact]
    public void DrawOrder_IsCanvasSortOrderThenHierarchyDepthFirst()
    {
        var front = MakeCanvas("Front", 10);
        Box("F", front.Transform, new Vector2(10, 10), Vector2.Zero);
        var a = Box("A", Canvas.Transform, new Vector2(10, 10), Vector2.Zero);
        Box("A1", a.Transform, new Vector2(10, 10), Vector2.Zero);
        Box("B", Canvas.Transform, new Vector2(10, 10), Vector2.Zero);
        Frame();
        // F was created first but comes last, because its canvas has the higher sorting order. A
        // child follows its parent directly, ahead of the parent's next sibling.
        Assert.Equal(new[] { "A", "A1", "B", "F" }, Order());

        a.Transform.SetAsLastSibling();
        front.SortingOrder = -1;
        Frame();
        Frame();
        // Moving A to the end takes A1 along, and the lower sorting order now puts the whole Front
        // canvas first.
        Assert.Equal(new[] { "F", "B", "A", "A1" }, Order());
    }

    [Fact]
    public void InactiveObjects_DisabledGraphicsAndZeroAlphaGroups_DrawNothing()
    {
        var a = Box("A", Canvas.Transform, new Vector2(10, 10), Vector2.Zero);
        Box("A1", a.Transform, new Vector2(10, 10), Vector2.Zero);
        var b = Box("B", Canvas.Transform, new Vector2(10, 10), Vector2.Zero);
        var c = Box("C", Canvas.Transform, new Vector2(10, 10), Vector2.Zero);
        // Three different ways to hide are tried at once. Deactivating A must hide its child A1 as
        // well, while B loses only its own graphic and C is hidden by its group's alpha.
        a.GameObject.SetActive(false);
        b.Enabled = false;
        c.GameObject.AddComponent<CanvasGroup>().Alpha = 0;
        Frame();
        Assert.Empty(Order());
    }

    [Fact]
    public void CanvasGroupAlpha_MultipliesDownTheHierarchy()
    {
        var outer = Box("Outer", Canvas.Transform, new Vector2(10, 10), Vector2.Zero, new Color(1, 1, 1, 0.8f));
        outer.GameObject.AddComponent<CanvasGroup>().Alpha = 0.5f;
        var inner = Box("Inner", outer.Transform, new Vector2(10, 10), Vector2.Zero);
        inner.GameObject.AddComponent<CanvasGroup>().Alpha = 0.5f;
        Frame();
        // Colour alpha times group alpha: 0.8 * 0.5 = 0.4.
        Assert.Equal(0.4f, DrawList[0].Color.A, 4);
        // Only the group alphas pass down: 1 * 0.5 * 0.5 = 0.25. Were Outer's colour alpha
        // inherited too, this would be 0.2.
        Assert.Equal(0.25f, DrawList[1].Color.A, 4);
    }

    [Fact]
    public void RectMask_ClipsChildrenAndTheirRaycasts()
    {
        var mask = Box("Mask", Canvas.Transform, new Vector2(200, 200), Vector2.Zero);
        mask.GameObject.AddComponent<RectMask2D>();
        // Keeps the mask's own image out of the hits, so that the single hit below can only be the
        // child.
        mask.RaycastTarget = false;
        Box("Child", mask.Transform, new Vector2(600, 100), Vector2.Zero);
        Frame();
        // Index 0 is the mask's own image, which is drawn before its child.
        var child = DrawList[1];
        // The 200-unit mask is 100 px wide around (270, 480), so it covers x 220..320 and y
        // 430..530.
        Assert.Equal(new Rect(220, 430, 100, 100), child.Clip);

        // One list serves both raycasts, so RaycastAll must clear it. The child covers x 120..420,
        // which puts 400 on the child but past the mask's edge at 320.
        var hits = new List<RaycastResult>();
        EventSystem.Current.RaycastAll(new Vector2(300, 480), hits);
        Assert.Single(hits);
        EventSystem.Current.RaycastAll(new Vector2(400, 480), hits); // on the child, outside the mask
        Assert.Empty(hits);
    }

    [Fact]
    public void SlicedAndFilledImages_CarryTheirSpriteAndFillRegion()
    {
        var tex = new Texture2D(4, 4);
        var img = Box("Bar", Canvas.Transform, new Vector2(400, 40), Vector2.Zero);
        img.Sprite = new Sprite(tex, border: new Vector4(1, 1, 1, 1));
        // Filled decides the outcome even though the sprite has a border: the command is a plain
        // sprite command, cut down to the filled part.
        img.Type = ImageType.Filled;
        img.FillAmount = 0.25f;
        Frame();
        var cmd = DrawList[0];
        Assert.Equal(UIDrawKind.Sprite, cmd.Kind);
        // The bar is 400 units, or 200 px, wide and starts at 270 - 100 = 170. A quarter of it is
        // 50 px, the left edge stays put, and the texture region shrinks by the same share so the
        // picture isn't squeezed.
        Assert.Equal(50, cmd.Bounds.Width, 3);
        Assert.Equal(170, cmd.Bounds.X, 3);
        Assert.Equal(0.25f, cmd.Uv.Width, 4);
    }

    /// <summary>
    /// Counts the three pointer events separately, so a test can tell a press and release from a
    /// completed click.
    /// </summary>
    private sealed class ClickCounter : Behaviour, IPointerClickHandler, IPointerDownHandler, IPointerUpHandler
    {
        public int Clicks, Downs, Ups;
        public void OnPointerClick(PointerEventData e) => Clicks++;
        public void OnPointerDown(PointerEventData e) => Downs++;
        public void OnPointerUp(PointerEventData e) => Ups++;
    }

    /// <summary>
    /// Press and release need a frame each, or the press would be overwritten before it is seen.
    /// The optional releaseX lets the pointer come up somewhere else.
    /// </summary>
    private void Tap(float x, float yDown, float? releaseX = null)
    {
        Host.Input.SetPointer(0, x, yDown, true);
        Frame();
        Host.Input.SetPointer(0, releaseX ?? x, yDown, false);
        Frame();
    }

    [Fact]
    public void Click_GoesToTheFrontMostHandlerOnly()
    {
        var back = Box("Back", Canvas.Transform, new Vector2(400, 400), Vector2.Zero).GameObject.AddComponent<ClickCounter>();
        var frontImage = Box("Front", Canvas.Transform, new Vector2(100, 100), Vector2.Zero);
        var front = frontImage.GameObject.AddComponent<ClickCounter>();
        // A label child with no handler passes the click to its parent.
        var label = Rt("Caption", frontImage.Transform).GameObject.AddComponent<Label>();
        label.Text = "OK";
        Frame();

        Tap(270, 480);
        Assert.Equal((1, 1, 1), (front.Clicks, front.Downs, front.Ups));
        Assert.Equal(0, back.Clicks);

        // Front reaches only 25 px from the centre and Back reaches 100 px, so a tap 80 px to the
        // right lands on Back alone.
        Tap(270 + 80, 480);
        Assert.Equal(1, back.Clicks);
        Assert.Equal(1, front.Clicks);
    }

    [Fact]
    public void ReleaseAwayFromThePressedObject_IsNoClick()
    {
        var button = Box("Button", Canvas.Transform, new Vector2(100, 100), Vector2.Zero).GameObject.AddComponent<ClickCounter>();
        Frame();
        Tap(270, 480, releaseX: 10);
        // The release still goes to the object that was pressed, even though x = 10 is far from
        // it, so a control can end its pressed state. Only the click needs both ends on the same
        // object.
        Assert.Equal((0, 1, 1), (button.Clicks, button.Downs, button.Ups));
    }

    [Fact]
    public void GroupThatDoesNotBlockRaycasts_LetsClicksThrough()
    {
        var back = Box("Back", Canvas.Transform, new Vector2(400, 400), Vector2.Zero).GameObject.AddComponent<ClickCounter>();
        var cover = Box("Cover", Canvas.Transform, new Vector2(400, 400), Vector2.Zero);
        // Cover lies in front and has a handler of its own, so Back can get the click only if the
        // group really lets the pointer through.
        cover.GameObject.AddComponent<ClickCounter>();
        cover.GameObject.AddComponent<CanvasGroup>().BlocksRaycasts = false;
        Frame();
        Tap(270, 480);
        Assert.Equal(1, back.Clicks);
    }
}
