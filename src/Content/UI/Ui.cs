using HorizonMiner.Engine.Animation;
using HorizonMiner.Engine.UI;

namespace HorizonMiner.Content.UI;

/// <summary>
/// A small vocabulary for building screens so a builder reads like its layout:
/// <c>panel.Child("Title").At(Top, size, offset).Text(...)</c>. Every call returns what it made.
/// </summary>
public static class Ui
{
    public static readonly Vector2 Centre = new(0.5f, 0.5f);
    public static readonly Vector2 Top = new(0.5f, 1f);
    public static readonly Vector2 Bottom = new(0.5f, 0f);
    public static readonly Vector2 TopLeft = new(0f, 1f);
    public static readonly Vector2 TopRight = new(1f, 1f);
    public static readonly Vector2 Left = new(0f, 0.5f);
    public static readonly Vector2 Right = new(1f, 0.5f);

    /// <summary>Makes the object a screen canvas scaled from the 1080x1920 reference.</summary>
    public static RectTransform ScreenCanvas(GameObject root, int sortingOrder)
    {
        UISkin.InstallSpriteSheet();
        var canvas = root.AddComponent<Canvas>();
        canvas.SortingOrder = sortingOrder;
        var scaler = root.AddComponent<CanvasScaler>();
        scaler.ReferenceResolution = new Vector2(1080, 1920);
        scaler.MatchWidthOrHeight = 0.5f;
        return (RectTransform)root.Transform;
    }

    public static RectTransform Child(this RectTransform parent, string name) =>
        (RectTransform)GameObject.Create<RectTransform>(name, parent).Transform;

    public static RectTransform Child(this GameObject parent, string name) => ((RectTransform)parent.Transform).Child(name);

    /// <summary>Anchored to one point of the parent with a size and an offset.</summary>
    public static RectTransform At(this RectTransform rt, Vector2 anchor, Vector2 size, Vector2 offset = default) =>
        rt.Place(anchor, size, offset);

    public static RectTransform Fill(this RectTransform rt, float inset = 0) => rt.Stretch(inset, inset, inset, inset);

    /// <summary>Stretched along the parent's top edge, <paramref name="down"/> below it and <paramref name="inset"/> in from each side.</summary>
    public static RectTransform AlongTop(this RectTransform rt, float height, float down = 0, float inset = 0) =>
        rt.Edge(new Vector2(0, 1), height, new Vector2(0, -down), inset);

    /// <summary>Stretched along the parent's bottom edge.</summary>
    public static RectTransform AlongBottom(this RectTransform rt, float height) => rt.Edge(Vector2.Zero, height, Vector2.Zero, 0);

    private static RectTransform Edge(this RectTransform rt, Vector2 edge, float height, Vector2 offset, float inset)
    {
        rt.AnchorMin = edge;
        rt.AnchorMax = new Vector2(1, edge.Y);
        rt.Pivot = new Vector2(0.5f, edge.Y);
        rt.SizeDelta = new Vector2(-2 * inset, height);
        rt.AnchoredPosition = offset;
        return rt;
    }

    /// <summary>The part of a screen clear of notches and rounded corners, where its content goes.</summary>
    public static RectTransform SafeArea(this RectTransform screen)
    {
        var safe = screen.Child("SafeArea").Fill();
        safe.GameObject.AddComponent<SC_UI_SafeArea>();
        return safe;
    }

    /// <summary>
    /// An overlay's content under the header of the screen below: "Body", <paramref name="top"/> clear of the
    /// top, holding "Content" (what the overlay's slide moves) over a dimmer that takes every touch.
    /// </summary>
    public static RectTransform DimmedContent(this RectTransform safe, float top)
    {
        var content = safe.Child("Body").Stretch(0, 0, 0, top).Child("Content").Fill();
        content.GameObject.AddComponent<CanvasGroup>();
        content.Blocker("Dim");
        return content;
    }

    /// <summary>A ring that turns while something loads.</summary>
    public static GameObject LoadingRing(this RectTransform parent, string name, float size, Vector2 anchor, Vector2 offset = default)
    {
        var ring = parent.Child(name).At(anchor, new Vector2(size, size), offset);
        ring.Image(UISkin.Ring);
        ring.GameObject.AddComponent<SC_UI_Rotate>().RotationSpeed = -300f;
        return ring.GameObject;
    }

    public static T With<T>(this T component, Action<T> set) where T : Component
    {
        set(component);
        return component;
    }

    public static Image Image(this RectTransform rt, Sprite? sprite, Color? color = null, bool raycast = false)
    {
        var img = rt.GameObject.AddComponent<Image>();
        img.Sprite = sprite;
        img.Type = sprite != null && sprite.HasBorder ? ImageType.Sliced : ImageType.Simple;
        img.Color = color ?? Color.White;
        img.RaycastTarget = raycast;
        return img;
    }

    /// <summary>A full-size dark layer that takes every touch, so nothing under a modal reacts.</summary>
    public static Image Blocker(this RectTransform parent, string name = "Blocker")
    {
        var rt = parent.Child(name).Fill();
        return rt.Image(null, UIStyle.Dim, raycast: true);
    }

    public static Image Panel(this RectTransform rt, Sprite? sprite = null) => rt.Image(sprite ?? UISkin.Panel, raycast: true);

    /// <summary>A label in the chosen font (it follows the dyslexia-friendly setting).</summary>
    public static Label Text(this RectTransform rt, string text, float size, Color? color = null, TextAlignment alignment = TextAlignment.Center, bool bold = false)
    {
        var label = rt.GameObject.AddComponent<SC_UI_MeshText>();
        label.Text = bold ? "<b>" + text + "</b>" : text;
        label.FontSize = size;
        label.Color = color ?? UIStyle.Text;
        label.Alignment = alignment;
        label.WordWrap = true;
        label.RaycastTarget = false;
        return label;
    }

    /// <summary>A label that follows the chosen font and shows a localised text.</summary>
    public static SC_LocText LocText(this RectTransform rt, float size, Color? color = null, TextAlignment alignment = TextAlignment.Center, string table = "", string key = "")
    {
        var label = rt.GameObject.AddComponent<SC_UI_MeshText>();
        label.FontSize = size;
        label.Color = color ?? UIStyle.Text;
        label.Alignment = alignment;
        label.WordWrap = true;
        label.RaycastTarget = false;
        var loc = rt.GameObject.AddComponent<SC_LocText>();
        if (!string.IsNullOrEmpty(key)) loc.LocString = new HorizonMiner.Engine.Localization.LocalizedString(table, key);
        return loc;
    }

    /// <summary>A one-line label counting to the numbers it is given (as credits, or as plain digits).</summary>
    public static SC_UI_NumericTextTicker Ticker(this RectTransform rt, float size, Color colour, TextAlignment alignment, bool credits, bool playAudio)
    {
        var label = rt.GameObject.AddComponent<SC_UI_MeshText>();
        label.Text = credits ? SC_UIHelpers.GetCurrencyString(0, false) : SC_UI_NumericTextTicker.FormatPlain(0);
        label.FontSize = size;
        label.Color = colour;
        label.Alignment = alignment;
        label.WordWrap = false;
        label.RaycastTarget = false;
        var ticker = rt.GameObject.AddComponent<SC_UI_NumericTextTicker>();
        ticker.ShouldPlayTickAudio = playAudio;
        ticker.AlwaysCredits = credits;
        return ticker;
    }

    public static T Bind<T>(this RectTransform rt, string viewModelProperty) where T : SC_UI_Binding, new()
    {
        var b = rt.GameObject.AddComponent<T>();
        b.ViewModelProperty = viewModelProperty;
        return b;
    }

    /// <summary>A rounded button: positive ones in the accent colour, the others in the back style.</summary>
    public static Button Button(this RectTransform rt, bool positive = true)
    {
        var img = rt.Image(positive ? UISkin.Button : UISkin.BackButton, raycast: true);
        var button = rt.GameObject.AddComponent<Button>();
        button.TargetGraphic = img;
        button.Transition = SelectionTransition.SpriteSwap;
        button.PressedSprite = positive ? UISkin.ButtonPressed : UISkin.BackButtonPressed;
        return button;
    }

    /// <summary>A button with a plain caption.</summary>
    public static Button TextButton(this RectTransform rt, string caption, bool positive = true)
    {
        var button = rt.Button(positive);
        rt.Child("Caption").Fill(8).Text(caption, UIStyle.ButtonTextSize, positive ? UIStyle.Ink : UIStyle.Text, bold: true);
        return button;
    }

    /// <summary>
    /// A toggle on a back-style button picture that wears <paramref name="onPicture"/> over it while on. The
    /// "On" picture is the first child, so marks and captions added after it stay on top.
    /// </summary>
    public static T LitToggle<T>(this RectTransform rt, Sprite onPicture) where T : Toggle, new()
    {
        var background = rt.Image(UISkin.BackButton, raycast: true);
        var on = rt.Child("On").Fill().Image(onPicture);
        var toggle = rt.GameObject.AddComponent<T>();
        toggle.TargetGraphic = background;
        toggle.Graphic = on;
        return toggle;
    }

    /// <summary>A check box toggle with a caption to its right.</summary>
    public static Toggle CheckToggle(this RectTransform rt, string caption, bool isOn = false)
    {
        var box = rt.Child("Box").At(Left, new Vector2(90, 90), new Vector2(0, 0));
        box.Pivot = new Vector2(0, 0.5f);
        var bg = box.Image(UISkin.Box, raycast: true);
        var check = box.Child("Check").Fill(10).Image(UISkin.Check);
        var toggle = rt.GameObject.AddComponent<Toggle>();
        toggle.TargetGraphic = bg;
        toggle.Graphic = check;
        toggle.SetIsOnWithoutNotify(isOn);
        var label = rt.Child("Label").Stretch(120, 0, 0, 0).Text(caption, UIStyle.BodySize, alignment: TextAlignment.Left);
        // The whole row takes touches.
        rt.Image(null, Color.Clear, raycast: true);
        _ = label;
        return toggle;
    }

    /// <summary>A horizontal slider: track, accent fill and a round knob.</summary>
    public static Slider Slider(this RectTransform rt, float min = 0, float max = 1, float value = 0)
    {
        rt.Image(null, Color.Clear, raycast: true);
        var track = rt.Child("Track").Stretch(30, 0, 30, 0);
        track.AnchorMin = new Vector2(0, 0.5f);
        track.AnchorMax = new Vector2(1, 0.5f);
        track.SizeDelta = new Vector2(-60, 28);
        track.Image(UISkin.Track);
        var fillArea = track.Child("FillArea").Fill();
        var fill = fillArea.Child("Fill").Fill();
        fill.Image(UISkin.Fill);
        var handleArea = rt.Child("HandleArea").Stretch(30, 0, 30, 0);
        var handle = handleArea.Child("Handle");
        handle.AnchorMin = new Vector2(0, 0.5f);
        handle.AnchorMax = new Vector2(0, 0.5f);
        handle.SizeDelta = new Vector2(84, 84);
        handle.Image(UISkin.Knob, raycast: true);
        var slider = rt.GameObject.AddComponent<Slider>();
        slider.FillRect = fill;
        slider.HandleRect = handle;
        slider.MinValue = min;
        slider.MaxValue = max;
        slider.TargetGraphic = handle.GameObject.GetComponent<Image>();
        slider.SetValueWithoutNotify(value);
        return slider;
    }

    /// <summary>A percent slider row: the slider and its localised percentage on the right.</summary>
    public static SC_UI_Slider PercentSlider(this RectTransform row, float value = 0)
    {
        var slider = row.Child("Slider").Stretch(0, 0, 200, 0).Slider(0, 1, value);
        var text = row.Child("Value").At(Right, new Vector2(180, 100));
        text.Pivot = new Vector2(1, 0.5f);
        var loc = text.LocText(UIStyle.BodySize, UIStyle.Text, TextAlignment.Right);
        var percent = row.GameObject.AddComponent<SC_UI_Slider>();
        percent.EngineSlider = slider;
        percent.LocTextComponent = loc;
        return percent;
    }

    /// <summary>A left/right stepper: a pill with the value in the middle and two arrow buttons.</summary>
    public static SC_UI_Stepper Stepper(this RectTransform row, bool localised = false)
    {
        row.Image(UISkin.Pill);
        var value = row.Child("Value").Fill();
        var stepper = row.GameObject.AddComponent<SC_UI_Stepper>();
        if (localised) stepper.LocTextComponent = value.LocText(UIStyle.BodySize);
        else stepper.StepperText = value.Text("", UIStyle.BodySize);
        var left = row.Child("Left").At(Left, new Vector2(110, 110));
        left.Pivot = new Vector2(0, 0.5f);
        left.Button(false).OnClick.AddPersistent(stepper, nameof(SC_UI_Stepper.OnLeftButtonClicked));
        left.Child("Arrow").Fill(20).Image(UISkin.Arrow).Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI);
        var right = row.Child("Right").At(Right, new Vector2(110, 110));
        right.Pivot = new Vector2(1, 0.5f);
        right.Button(false).OnClick.AddPersistent(stepper, nameof(SC_UI_Stepper.OnRightButtonClicked));
        right.Child("Arrow").Fill(20).Image(UISkin.Arrow);
        return stepper;
    }

    /// <summary>
    /// A tab bar: the header widget with its toggle group, and the template of one tab (back-style
    /// picture, accent picture while on, localised "TabName" caption, click wired to the tab widget).
    /// </summary>
    public static SC_UI_W_TabHeader TabBar(this RectTransform bar, float tabHeight = 110, float captionSize = UIStyle.ButtonTextSize)
    {
        bar.Row(16, TextAlignment.Center).ChildForceExpandWidth = true;
        var group = bar.GameObject.AddComponent<ToggleGroup>();
        var template = GameObject.CreateTemplate<RectTransform>("Tab");
        var trt = (RectTransform)template.Transform;
        trt.Prefer(height: tabHeight);
        var bg = trt.Image(UISkin.BackButton, raycast: true);
        var on = trt.Child("On").Fill().Image(UISkin.Button);
        var caption = trt.Child("Caption").Fill(10);
        caption.LocText(captionSize, UIStyle.Text);
        caption.Bind<SC_UI_LocTextBind>(nameof(SC_UI_V_TabButtonViewModel.TabName));
        var toggle = template.AddComponent<Toggle>();
        toggle.TargetGraphic = bg;
        toggle.Graphic = on;
        var button = template.AddComponent<SC_UI_W_TabButton>();
        button.TabToggle = toggle;
        toggle.OnValueChanged.AddPersistent(button, nameof(SC_UI_W_TabButton.OnToggleClicked));
        var header = bar.GameObject.AddComponent<SC_UI_W_TabHeader>();
        header.TabHeaderButtonPrefab = template;
        header.TabButtonContainer = bar;
        header.TabToggleGroup = group;
        return header;
    }

    /// <summary>
    /// A modal screen's frame: the dimmer that takes every touch and a centred panel of the given size,
    /// under an object with a canvas group for the pop animator. Returns the panel.
    /// </summary>
    public static RectTransform ModalPanel(this RectTransform root, Vector2 size, string name = "Modal")
    {
        var modal = root.Child(name).Fill();
        modal.GameObject.AddComponent<CanvasGroup>();
        modal.Blocker("Dim");
        var panel = modal.Child("Panel").At(Centre, size);
        panel.Panel();
        return panel;
    }

    public static HorizontalLayoutGroup Row(this RectTransform rt, float spacing, TextAlignment align = TextAlignment.Center)
    {
        var g = rt.GameObject.AddComponent<HorizontalLayoutGroup>();
        g.Spacing = spacing;
        g.ChildAlignment = align;
        g.ChildControlWidth = true;
        g.ChildControlHeight = true;
        return g;
    }

    public static VerticalLayoutGroup Column(this RectTransform rt, float spacing, TextAlignment align = TextAlignment.Top)
    {
        var g = rt.GameObject.AddComponent<VerticalLayoutGroup>();
        g.Spacing = spacing;
        g.ChildAlignment = align;
        g.ChildControlWidth = true;
        g.ChildControlHeight = true;
        return g;
    }

    public static LayoutElement Prefer(this RectTransform rt, float width = -1, float height = -1, float flexibleWidth = -1)
    {
        var le = rt.GameObject.GetComponent<LayoutElement>() ?? rt.GameObject.AddComponent<LayoutElement>();
        le.PreferredWidth = width;
        le.PreferredHeight = height;
        le.FlexibleWidth = flexibleWidth;
        return le;
    }

    /// <summary>
    /// A panel's two-way animator in unscaled time, at rest in <paramref name="hidden"/> at first: the in
    /// trigger plays <paramref name="intro"/> into <paramref name="shown"/>, the out trigger plays
    /// <paramref name="outro"/> back into <paramref name="hidden"/>. Triggers count only from the states
    /// they lead away from, so repeating one does not replay its clip.
    /// </summary>
    public static Animator InOutAnimator(GameObject owner, string name, AnimationClip hidden, AnimationClip intro, AnimationClip shown,
        AnimationClip outro, string inTrigger, string outTrigger)
    {
        var animator = owner.AddComponent<Animator>();
        animator.UpdateMode = AnimatorUpdateMode.UnscaledTime;
        animator.Controller = new AnimatorController(name)
            .State(hidden)
            .State(intro)
            .State(shown)
            .State(outro)
            .AtEnd(intro.Name, shown.Name)
            .AtEnd(outro.Name, hidden.Name)
            .OnTrigger(hidden.Name, inTrigger, intro.Name)
            .OnTrigger(outro.Name, inTrigger, intro.Name)
            .OnTrigger(shown.Name, outTrigger, outro.Name)
            .OnTrigger(intro.Name, outTrigger, outro.Name);
        return animator;
    }

    /// <summary>
    /// A vertical scroll view filling <paramref name="view"/> (masked, dragged or wheeled) with its bar in
    /// <paramref name="bar"/> (or none, for a list that seldom needs to scroll); the content is a column
    /// that grows with its children. Returns the column.
    /// </summary>
    public static RectTransform VerticalScrollView(this RectTransform view, RectTransform? bar, float spacing, RectOffset padding, out ScrollRect scroll)
    {
        view.Image(UISkin.Field, raycast: true);
        view.GameObject.AddComponent<RectMask2D>();
        var content = view.Child("Content");
        content.AnchorMin = new Vector2(0, 1);
        content.AnchorMax = new Vector2(1, 1);
        content.Pivot = new Vector2(0.5f, 1);
        content.SizeDelta = Vector2.Zero;
        var list = content.Column(spacing, TextAlignment.Top);
        list.Padding = padding;
        list.ChildForceExpandWidth = true;
        content.GameObject.AddComponent<ContentSizeFitter>();
        scroll = view.GameObject.AddComponent<ScrollRect>();
        scroll.Content = content;
        scroll.Viewport = view;
        scroll.Horizontal = false;
        if (bar == null) return content;
        bar.Image(UISkin.Track, raycast: true);
        var handle = bar.Child("Handle").Fill();
        handle.Image(UISkin.Fill, raycast: true);
        var scrollbar = bar.GameObject.AddComponent<Scrollbar>();
        scrollbar.HandleRect = handle;
        scroll.VerticalScrollbar = scrollbar;
        return content;
    }

    /// <summary>
    /// The pop-in used by modal boxes: "In" (fade and grow), "Shown", "Out" (fade and shrink) whose last
    /// frame calls <paramref name="outroEvent"/>; triggers "AnimateIn" and "AnimateOut"; unscaled time.
    /// The box rests at the intro's first pose, so a box switched on after this frame's animation update
    /// is not drawn whole for a frame before it pops in. "AnimateIn" on a box that is in or coming in
    /// leaves it as it is (a message replaced in place); each trigger cuts the other's clip short from
    /// the pose it had reached.
    /// </summary>
    public static Animator PopAnimator(GameObject owner, string fadePath, string scalePath, string outroEvent, float seconds = 0.22f)
    {
        var from = new Vector3(0.86f, 0.86f, 1);
        var intro = new AnimationClip("In", seconds)
            .Alpha(fadePath, 0f, 1f, 0f, seconds, Ease.OutQuad)
            .Scale(scalePath, from, Vector3.One, 0f, seconds, Ease.OutBack);
        var shown = new AnimationClip("Shown", 1f, loop: true).Alpha(fadePath, 1f, 1f, 0f, 1f);
        // The outro's alpha (1 - u^2) mirrors the intro's (1 - (1 - t)^2), so the cut-short turns meet.
        var outro = new AnimationClip("Out", seconds * 0.8f)
            .Alpha(fadePath, 1f, 0f, 0f, seconds * 0.8f, Ease.InQuad)
            .Scale(scalePath, Vector3.One, new Vector3(0.9f, 0.9f, 1), 0f, seconds * 0.8f, Ease.InQuad)
            .Event(seconds * 0.8f, outroEvent);

        var fade = owner.Transform.Find(fadePath)?.GameObject.GetComponent<CanvasGroup>();
        if (fade != null) fade.Alpha = 0f;
        var scaled = owner.Transform.Find(scalePath);
        if (scaled != null) scaled.LocalScale = from;

        var animator = owner.AddComponent<Animator>();
        animator.UpdateMode = AnimatorUpdateMode.UnscaledTime;
        animator.Controller = new AnimatorController(owner.Name)
            .State(intro)
            .State(shown)
            .State(outro)
            .AtEnd(intro.Name, shown.Name)
            .OnTrigger(outro.Name, "AnimateIn", intro.Name, mirrored: true)
            .OnTrigger(intro.Name, "AnimateOut", outro.Name, mirrored: true)
            .OnTrigger(shown.Name, "AnimateOut", outro.Name);
        return animator;
    }

    /// <summary>
    /// The slide of a panel screen: "Hidden" (out of sight at <paramref name="away"/>) until the screen
    /// opens, "In" slides <paramref name="path"/> into place as it fades in, "Shown", "Out" slides it back
    /// and at its end calls <paramref name="outroEvent"/>; triggers "AnimateIn" and "AnimateOut"; unscaled time.
    /// </summary>
    public static Animator SlideAnimator(GameObject owner, string name, string path, Vector2 away, float seconds, string outroEvent)
    {
        var hidden = new AnimationClip("Hidden", 1f, loop: true)
            .Alpha(path, 0f, 0f, 0f, 1f)
            .Position(path, away, away, 0f, 1f);
        var intro = new AnimationClip("In", seconds)
            .Alpha(path, 0f, 1f, 0f, seconds, Ease.OutQuad)
            .Position(path, away, Vector2.Zero, 0f, seconds, Ease.OutQuad);
        var shown = new AnimationClip("Shown", 1f, loop: true)
            .Alpha(path, 1f, 1f, 0f, 1f)
            .Position(path, Vector2.Zero, Vector2.Zero, 0f, 1f);
        var outro = new AnimationClip("Out", seconds)
            .Alpha(path, 1f, 0f, 0f, seconds, Ease.InQuad)
            .Position(path, Vector2.Zero, away, 0f, seconds, Ease.InQuad)
            .Event(seconds, outroEvent);
        return ScreenAnimator(owner, name, hidden, intro, shown, outro);
    }

    /// <summary>An unscaled animator at rest in its first state: "AnimateIn" plays the intro into the shown state, "AnimateOut" the outro.</summary>
    private static Animator ScreenAnimator(GameObject owner, string name, AnimationClip? rest, AnimationClip intro, AnimationClip shown, AnimationClip outro)
    {
        var animator = owner.AddComponent<Animator>();
        animator.UpdateMode = AnimatorUpdateMode.UnscaledTime;
        var controller = new AnimatorController(name);
        if (rest != null) controller.State(rest);
        animator.Controller = controller
            .State(intro)
            .State(shown)
            .State(outro)
            .AtEnd(intro.Name, shown.Name)
            .AnyOnTrigger("AnimateIn", intro.Name)
            .AnyOnTrigger("AnimateOut", outro.Name);
        return animator;
    }
}
