/*
 * Drives the UI controls with simulated pointer, wheel, key and text input and checks their
 * values, events and draw commands. Input is queued on Host.Input and takes effect when Frame
 * runs, so the pointer helpers each set a state and run one frame. Sizes are in canvas units, and
 * half of each is the size in pixels: a 400-unit box covers 200 px. Pointer y counts down from the
 * top while raycasts and link lookups count up from the bottom, but the screen centre, (270, 480),
 * is the same in both.
 */
using HorizonMiner.Engine.Input;
using HorizonMiner.Engine.UI;

namespace HorizonMiner.Engine.Tests.UI;

/// <summary>Controls, groups and events on a 540x960 screen (0.5 pixels per canvas unit).</summary>
public class ControlTests : UITestBase
{
    /// <summary>
    /// The Image gives the box something to draw and something for a raycast to hit. At position
    /// zero under the canvas the box is centred on (270, 480).
    /// </summary>
    private RectTransform Box(string name, Transform parent, Vector2 size, Vector2 pos)
    {
        var rt = Rt(name, parent);
        rt.SizeDelta = size;
        rt.AnchoredPosition = pos;
        rt.GameObject.AddComponent<Image>();
        return rt;
    }

    private void Press(float x, float yDown) { Host.Input.SetPointer(0, x, yDown, true); Frame(); }
    /// <summary>
    /// Makes the same call as Press. It becomes a drag because the pointer was already down in the
    /// frame before.
    /// </summary>
    private void Move(float x, float yDown) { Host.Input.SetPointer(0, x, yDown, true); Frame(); }
    private void Release(float x, float yDown) { Host.Input.SetPointer(0, x, yDown, false); Frame(); }
    private void Tap(float x, float yDown) { Press(x, yDown); Release(x, yDown); }

    /// <summary>
    /// Keeps the order in which RaycastAll reports its hits, since the tests compare front-to-back
    /// order and not just membership.
    /// </summary>
    private List<string> HitsAt(float x, float yUp)
    {
        var hits = new List<RaycastResult>();
        EventSystem.Current.RaycastAll(new Vector2(x, yUp), hits);
        return hits.Select(h => h.GameObject.Name).ToList();
    }

    [Fact]
    public void RaycastAll_ListsHitsFrontToBack_AndInheritedGroupsStopBlocking_FollowingReparenting()
    {
        // The boxes cover 200, 150 and 50 px around the screen centre, so one probe point there
        // lies on all three.
        var back = Box("Back", Canvas.Transform, new Vector2(400, 400), Vector2.Zero);
        var mid = Box("Mid", Canvas.Transform, new Vector2(300, 300), Vector2.Zero);
        var front = Box("Front", mid, new Vector2(100, 100), Vector2.Zero);
        Frame();
        Assert.Equal(new[] { "Front", "Mid", "Back" }, HitsAt(270, 480));

        var group = mid.GameObject.AddComponent<CanvasGroup>();
        group.BlocksRaycasts = false;
        Frame();
        // Front has no group of its own here. It drops out because it inherits the setting from
        // Mid.
        Assert.Equal(new[] { "Back" }, HitsAt(270, 480));

        // A group that ignores its parents decides for itself.
        var own = front.GameObject.AddComponent<CanvasGroup>();
        own.IgnoreParentGroups = true;
        Frame();
        // Only Front escapes the parent's setting. Mid, which owns the non-blocking group, stays
        // out of the hits.
        Assert.Equal(new[] { "Front", "Back" }, HitsAt(270, 480));

        // Moved out from under the group: it blocks again.
        own.Enabled = false;
        // Front's own group is disabled by now, so only the groups above it count, and under the
        // canvas there are none.
        front.SetParent(Canvas.Transform, false);
        Frame();
        Assert.Equal(new[] { "Front", "Back" }, HitsAt(270, 480));
        // Back under Mid, the inherited setting applies again, so it has to follow the current
        // parent and not be remembered from before.
        front.SetParent(mid, false);
        Frame();
        Assert.Equal(new[] { "Back" }, HitsAt(270, 480));
    }

    [Fact]
    public void Interactable_IsInheritedFromEveryGroupAbove_AndFollowsReparenting()
    {
        var panel = Box("Panel", Canvas.Transform, new Vector2(400, 400), Vector2.Zero);
        // Lies 400 units, or 200 px, to the right, so it is out of the way of taps at the centre.
        var other = Box("Other", Canvas.Transform, new Vector2(10, 10), new Vector2(400, 0));
        var buttonRt = Box("Button", panel, new Vector2(100, 100), Vector2.Zero);
        var button = buttonRt.GameObject.AddComponent<Button>();
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        var group = panel.GameObject.AddComponent<CanvasGroup>();
        // The button's own Interactable is never touched. Both the missing click and the Disabled
        // state must come from the group above.
        group.Interactable = false;
        Frame();
        Tap(270, 480);
        Assert.Equal(0, clicks);
        Assert.Equal(SelectableState.Disabled, button.CurrentState);

        buttonRt.SetParent(other, false);
        // Cancels the +400 offset of Other, so the button is back under the same tap point, now
        // without a group above it.
        buttonRt.AnchoredPosition = new Vector2(-400, 0);
        Frame();
        Tap(270, 480);
        Assert.Equal(1, clicks);
        Assert.Equal(SelectableState.Normal, button.CurrentState);
    }

    [Fact]
    public void Button_ShowsItsPressedSpriteWhileHeld_AndClicksOnRelease()
    {
        var rt = Box("Button", Canvas.Transform, new Vector2(200, 100), Vector2.Zero);
        var image = rt.GameObject.GetComponent<Image>()!;
        var normal = new Sprite(new Texture2D(4, 4, "normal"));
        var pressed = new Sprite(new Texture2D(4, 4, "pressed"));
        image.Sprite = normal;
        var button = rt.GameObject.AddComponent<Button>();
        button.Transition = SelectionTransition.SpriteSwap;
        button.PressedSprite = pressed;
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        Frame();
        Press(270, 480);
        // Press has already run a frame. One more means the check doesn't depend on whether input
        // is handled before or after drawing within a frame.
        Frame();
        // Single also requires that the button issues exactly one draw command, so the pressed
        // sprite replaces the normal one and isn't drawn over it.
        Assert.Same(pressed, DrawList.Items.ToArray().Single(c => c.Source == rt.GameObject).Sprite);
        Assert.Equal(0, clicks);
        Release(270, 480);
        Frame();
        Assert.Same(normal, DrawList.Items.ToArray().Single(c => c.Source == rt.GameObject).Sprite);
        Assert.Equal(1, clicks);

        button.Interactable = false;
        // The count stays at 1, the click made before the button was switched off.
        Tap(270, 480);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void SilentSets_StaySilent_AcrossTogglesGroupsSlidersAndScrollBars()
    {
        var groupGo = Rt("Group", Canvas.Transform).GameObject;
        var group = groupGo.AddComponent<ToggleGroup>();
        var a = Rt("A", groupGo.Transform).GameObject.AddComponent<Toggle>();
        var b = Rt("B", groupGo.Transform).GameObject.AddComponent<Toggle>();
        a.Group = group;
        b.Group = group;
        var events = new List<string>();
        a.OnValueChanged.AddListener(v => events.Add("A" + v));
        b.OnValueChanged.AddListener(v => events.Add("B" + v));
        a.SetIsOnWithoutNotify(true);
        // The group allows one toggle on at a time, so this turns A off. That side effect must
        // stay as silent as the call itself.
        b.SetIsOnWithoutNotify(true);
        Assert.False(a.IsOn);
        Assert.True(b.IsOn);
        Assert.Empty(events);
        a.IsOn = true;
        // The toggle that goes off reports before the one that comes on. The names come from
        // joining the letter and the bool, as in "A" + true giving "ATrue".
        Assert.Equal(new[] { "BFalse", "ATrue" }, events);

        var slider = Rt("Slider", Canvas.Transform).GameObject.AddComponent<Slider>();
        var bar = Rt("Bar", Canvas.Transform).GameObject.AddComponent<Scrollbar>();
        int moved = 0;
        slider.OnValueChanged.AddListener(_ => moved++);
        bar.OnValueChanged.AddListener(_ => moved++);
        slider.SetValueWithoutNotify(0.4f);
        bar.SetValueWithoutNotify(0.4f);
        Assert.Equal(0, moved);
        // Assigning the value it already has is no change, so even the normal setter raises
        // nothing.
        slider.Value = 0.4f;
        Assert.Equal(0, moved);
        slider.Value = 2f;
        // The value 2 is clamped to 1, and the event fires once for that change. The counter is
        // shared with the scroll bar, so this also shows that the bar stayed silent.
        Assert.Equal((1f, 1), (slider.Value, moved));
    }

    [Fact]
    public void ToggleGroup_WithoutSwitchOff_KeepsItsLastToggleOnWhenClicked()
    {
        var group = Rt("Group", Canvas.Transform).GameObject.AddComponent<ToggleGroup>();
        var rt = Box("T", group.Transform, new Vector2(100, 100), Vector2.Zero);
        var t = rt.GameObject.AddComponent<Toggle>();
        t.Group = group;
        t.IsOn = true;
        Frame();
        // The tap asks the toggle to go off, but it is the only one on and the group doesn't allow
        // an empty choice by default.
        Tap(270, 480);
        Assert.True(t.IsOn);
        group.AllowSwitchOff = true;
        // The same tap now succeeds, so AllowSwitchOff is read at the time of the click.
        Tap(270, 480);
        Assert.False(t.IsOn);
    }

    [Fact]
    public void Slider_FollowsAPressAndDragAlongItsTrack()
    {
        var rt = Box("Slider", Canvas.Transform, new Vector2(800, 100), Vector2.Zero);
        var fill = Rt("Fill", rt);
        var slider = rt.GameObject.AddComponent<Slider>();
        slider.FillRect = fill;
        Frame();
        // The track spans x 70..470 on screen.
        Press(170, 480);
        // (170 - 70) / 400 = 0.25. The press alone sets the value, without a drag.
        Assert.Equal(0.25f, slider.Value, 2);
        Move(370, 480);
        // (370 - 70) / 400 = 0.75. The last argument of the assertion is the number of decimal
        // places compared.
        Assert.Equal(0.75f, slider.Value, 2);
        Release(370, 480);
        // The fill shows the value through its right anchor, which sits at the same fraction of
        // its parent's width.
        Assert.Equal(0.75f, fill.AnchorMax.X, 2);
    }

    /// <summary>
    /// Builds a 600-unit view over content 1800 units tall, which leaves 1800 - 600 = 1200 units to
    /// scroll. The scrolling tests take their expected positions from these sizes.
    /// </summary>
    private (ScrollRect scroll, RectTransform content, Button button) ScrollView()
    {
        var view = Box("View", Canvas.Transform, new Vector2(600, 600), Vector2.Zero);
        view.GameObject.AddComponent<RectMask2D>();
        var content = Rt("Content", view);
        // The anchors span the view's top edge and the pivot is at the content's top, so an
        // anchored y of 0 shows the start and larger values move the content up.
        content.AnchorMin = new Vector2(0, 1);
        content.AnchorMax = new Vector2(1, 1);
        content.Pivot = new Vector2(0.5f, 1);
        // With anchors stretched across the view, a width of 0 means the same width as the view.
        content.SizeDelta = new Vector2(0, 1800);
        content.AnchoredPosition = Vector2.Zero;
        var buttonRt = Box("Item", content, new Vector2(600, 200), new Vector2(0, -300));
        var button = buttonRt.GameObject.AddComponent<Button>();
        var scroll = view.GameObject.AddComponent<ScrollRect>();
        scroll.Content = content;
        // Without inertia the content stays where the drag leaves it, so the tests can expect
        // exact positions.
        scroll.Inertia = false;
        return (scroll, content, button);
    }

    [Fact]
    public void ScrollView_ScrollsByWheelAndDrag_ClampedToItsContent()
    {
        var (scroll, content, button) = ScrollView();
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        Frame();
        // The normalized position runs from 1 at the top to 0 at the bottom, opposite to the
        // anchored y.
        Assert.Equal(1f, scroll.VerticalNormalizedPosition, 3);

        // Places the pointer over the view without pressing, so that the wheel has something under
        // it to scroll.
        Host.Input.SetPointer(0, 270, 480, false);
        Host.Input.AddWheel(-2);
        Frame();
        // Two notches down move the content 120 units, which is 60 a notch.
        Assert.Equal(120f, content.AnchoredPosition.Y, 1);

        // Dragging the item upward scrolls instead of clicking it.
        Press(270, 480);
        Move(270, 440);
        Move(270, 380);
        Release(270, 380);
        Frame();
        Assert.Equal(0, clicks);
        // The pointer rose from 480 to 380, which is 100 px or 200 units, on top of the 120 from
        // the wheel. The full distance counts, with nothing taken off for a drag threshold.
        Assert.Equal(320f, content.AnchoredPosition.Y, 1);

        scroll.VerticalNormalizedPosition = 0f;
        Frame();
        Assert.Equal(1200f, content.AnchoredPosition.Y, 1);
        Host.Input.AddWheel(-10);
        Frame();
        // Already at the end of the 1200-unit range, so ten more notches change nothing.
        Assert.Equal(1200f, content.AnchoredPosition.Y, 1);
        Assert.Equal(0f, scroll.VerticalNormalizedPosition, 3);
    }

    [Fact]
    public void VerticalLayout_StacksChildrenWithPaddingSpacingAndFlexibleShares()
    {
        var column = Rt("Column", Canvas.Transform);
        column.SizeDelta = new Vector2(400, 1000);
        var layout = column.GameObject.AddComponent<VerticalLayoutGroup>();
        layout.Padding = new RectOffset(10, 10, 20, 20);
        layout.Spacing = 10;
        layout.ChildForceExpandWidth = true;
        var a = Rt("A", column);
        a.GameObject.AddComponent<LayoutElement>().PreferredHeight = 100;
        var hidden = Rt("Hidden", column);
        // An inactive child must take neither a slot nor a spacing gap. The expected positions
        // below leave room for only one gap.
        hidden.GameObject.SetActive(false);
        var b = Rt("B", column);
        var le = b.GameObject.AddComponent<LayoutElement>();
        le.PreferredHeight = 100;
        // B is the only child with a flexible share, so it takes all the height left after the
        // preferred sizes.
        le.FlexibleHeight = 1;
        Frame();
        // Column spans y -500..500 (local); children hang from its top-left.
        Assert.Equal(Rect.MinMax(-190, 380, 190, 480), Local(column, a));
        // Padding and one gap leave 1000 - 40 - 10 = 950 units. A and B prefer 200 of them, and
        // the remaining 750 go to B, making it 850 tall, from 370 down to -480. The width is 400
        // less 10 on each side.
        Assert.Equal(Rect.MinMax(-190, -480, 190, 370), Local(column, b));
    }

    /// <summary>
    /// A RectTransform's Rect is relative to its own pivot, so the local position is added to move
    /// it into the parent's space. This holds for children without rotation or scale.
    /// </summary>
    private static Rect Local(RectTransform parent, RectTransform child)
    {
        var r = child.Rect;
        var p = child.LocalPosition;
        return new Rect(r.X + p.X, r.Y + p.Y, r.Width, r.Height);
    }

    [Fact]
    public void RichText_DrawsInlineSprites_AndFindsTheLinkUnderAPoint()
    {
        var sheet = new SpriteSheet("Test");
        // The first sprite in the sheet is the one that the tag sprite=0 refers to.
        sheet.Sprites.Add(new Sprite(new Texture2D(8, 8, "coin")));
        var rt = Rt("Label", Canvas.Transform);
        rt.SizeDelta = new Vector2(1000, 100);
        var label = rt.GameObject.AddComponent<Label>();
        label.SpriteSheet = sheet;
        label.FontSize = 40;
        label.Text = "<sprite=0>1,500 <link=\"https://example.org\">site</link>";
        Frame();
        var items = DrawList.Items.ToArray();
        var coin = items.Single(c => c.Kind == UIDrawKind.Sprite);
        Assert.Equal("coin", coin.Sprite!.Name);
        // The link starts a new run, and the space in front of it stays with the run before.
        Assert.Equal(new[] { "1,500 ", "site" }, items.Where(c => c.Kind == UIDrawKind.Text).Select(c => c.Text).ToArray());

        var site = items.Single(c => c.Text == "site");
        // Draw bounds count y from the top and the link lookup counts it from the bottom, hence
        // 960 minus y. The point is 5 px inside the left edge at mid height.
        var inside = new Vector2(site.Bounds.X + 5, 960 - (site.Bounds.Y + site.Bounds.Height / 2));
        int link = label.FindIntersectingLink(inside);
        Assert.Equal("https://example.org", label.GetLinkId(link));
        // The coin belongs to the same label but lies outside the link, so the lookup returns -1.
        Assert.Equal(-1, label.FindIntersectingLink(new Vector2(coin.Bounds.X + 2, 960 - (coin.Bounds.Y + 5))));

        // The font can change at run time; the layout follows.
        float before = label.TextWidth;
        label.Font = Fonts.Get(Fonts.DyslexicName);
        // No frame runs between the change and this read, so asking for TextWidth must itself
        // bring the layout up to date.
        Assert.NotEqual(before, label.TextWidth);
    }

    [Fact]
    public void TextInput_TakesTypedCharactersOfItsContentType_WhileFocused()
    {
        var rt = Box("Field", Canvas.Transform, new Vector2(400, 100), Vector2.Zero);
        var textRt = Rt("Text", rt);
        var label = textRt.GameObject.AddComponent<Label>();
        var field = rt.GameObject.AddComponent<InputField>();
        field.TextComponent = label;
        field.ContentType = InputContentType.IntegerNumber;
        field.CharacterLimit = 4;
        string? ended = null;
        field.OnEndEdit.AddListener(v => ended = v);
        Frame();
        Tap(270, 480);
        Assert.True(field.IsFocused);
        // The focus is recorded in two places, on the field and on the input host, and both must
        // be set here and cleared at the end.
        Assert.Same(field, Host.Input.TextFocus);
        Host.Input.AddText("12a3-45");
        Frame();
        // The letter and the minus sign inside the number are refused, which leaves 1, 2, 3, 4, 5.
        // The limit of four then drops the 5.
        Assert.Equal("1234", field.Text);
        Host.Input.SetKey(Key.Backspace, true);
        Frame();
        // Backspace is let go before Return goes down, so one character is removed, giving "123",
        // and the next frame sees only Return.
        Host.Input.SetKey(Key.Backspace, false);
        Host.Input.SetKey(Key.Return, true);
        Frame();
        Host.Input.SetKey(Key.Return, false);
        Frame();
        // Return ends the edit and passes the final text to OnEndEdit.
        Assert.Equal("123", ended);
        Assert.False(field.IsFocused);
        Assert.Null(Host.Input.TextFocus);
    }

    [Fact]
    public void RawImage_DrawsItsTexture_AUiPictureOrARenderTexture()
    {
        var a = Rt("Picture", Canvas.Transform).GameObject.AddComponent<RawImage>();
        a.Texture = new Texture2D(4, 4, "pixels");
        var b = Rt("Camera", Canvas.Transform).GameObject.AddComponent<RawImage>();
        var target = new HorizonMiner.Engine.Rendering.RenderTexture(64, 64, "preview");
        b.Texture = target;
        b.UvRect = new Rect(0, 0, 0.5f, 1);
        Frame();
        var items = DrawList.Items.ToArray().Where(c => c.Kind == UIDrawKind.Texture).ToList();
        Assert.Equal(2, items.Count);
        // The commands follow sibling order, so the first belongs to Picture and the second to
        // Camera.
        Assert.Equal("pixels", ((Texture2D)items[0].Texture!).Name);
        Assert.Same(target, items[1].Texture);
        Assert.Equal(0.5f, items[1].Uv.Width);

        // A destroyed picture draws nothing in its place, and tells the window once that its copy can go.
        var picture = (Texture2D)a.Texture;
        int told = 0;
        picture.Destroyed += _ => told++;
        picture.Destroy();
        // Destroying twice must be harmless and must not raise the event again.
        picture.Destroy();
        Frame();
        Assert.Equal(1, told);
        Assert.True(picture.IsDestroyed);
        // The RawImage still exists and still refers to the texture, so the drawing code has to
        // notice that the texture is destroyed.
        Assert.DoesNotContain(DrawList.Items.ToArray(), c => c.Source == a.GameObject);
    }
}
