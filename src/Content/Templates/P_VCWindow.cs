/*
 * Builds the debug console's user interface entirely in code and registers it as a template that
 * can be loaded by path. Register hands over Build without running it; Build lays out the window
 * from the root down and stores each object the window component needs in that component's fields
 * as it goes. It then has BuildRow, BuildSeparator and BuildFold make separate templates, which
 * the window holds by reference and not as children, and BuildFold adds two parameter rows and a
 * header in the same way. The helpers near the end make the shared pieces: buttons, input fields,
 * type bars and labels. A component has to be added before the buttons that call it, because each
 * button is bound to a live target and a method name.
 */
using HorizonMiner.Content.UI;
using HorizonMiner.Engine.Assets;
using HorizonMiner.Engine.UI;
using ZentoVisualCommands;

namespace HorizonMiner.Content.Templates;

/// <summary>
/// The debug console's window ("Prefabs/P_VCWindow"): a canvas over the game surface, above every
/// screen, holding the closed state's open button and the open window's panel (header with back,
/// home, breadcrumb and close, then the scrolling command list). The list row, separator, parameter
/// fold, parameter rows (single- and multi-line) and header are templates of their own that the
/// window and the fold copy. Flat, dark and compact: a tool for the developer, not a game screen.
/// </summary>
public static class P_VCWindow
{
    public const int SortingOrder = 32000;

    /// <summary>
    /// Slightly see-through, so the game stays faintly visible behind the open panel.
    /// </summary>
    private static readonly Color PanelColour = new(0.04f, 0.055f, 0.11f, 0.96f);
    private static readonly Color HeaderColour = new(0.08f, 0.1f, 0.19f, 1f);
    /// <summary>
    /// Painted into the row's texture by Solid and not set as the image's tint, which leaves the
    /// tint free for the fold state.
    /// </summary>
    private static readonly Color RowColour = new(0.17f, 0.21f, 0.38f, 1f);
    // Darker and bluer while the row's fold is open, so the open row stands out.
    private static readonly Color FoldOpenTint = new(0.55f, 0.62f, 0.85f, 1f);
    private static readonly Color FoldColour = new(0.075f, 0.09f, 0.17f, 1f);
    private static readonly Color ControlColour = new(0.2f, 0.25f, 0.42f, 1f);
    private static readonly Color TrackColour = new(0.03f, 0.04f, 0.09f, 1f);

    /// <summary>
    /// The header's own height, the scroll area's top inset and the height of the header buttons
    /// (100 - 20 = 80) all derive from this, so changing it moves them together.
    /// </summary>
    public const float HeaderHeight = 100f;
    public const float TextSize = 34f;
    public const float SmallTextSize = 26f;
    public const float NameTextSize = 30f;

    /// <summary>
    /// Passes Build as a delegate, so no object is created at this point. The key comes from
    /// SC_U_VCHelpers, which keeps the registered path and that constant the same.
    /// </summary>
    public static void Register(World world) =>
        AssetLoader.Current.RegisterTemplate(SC_U_VCHelpers.CommandWindowPath, Build, "console");

    public static GameObject Build()
    {
        // Created with a RectTransform as its transform, which the cast on the next line and all
        // the anchor-based layout below depend on.
        var root = GameObject.CreateTemplate<RectTransform>("P_VCWindow");
        var rootRt = (RectTransform)root.Transform;
        var canvas = root.AddComponent<Canvas>();
        canvas.SortingOrder = SortingOrder;
        var scaler = root.AddComponent<CanvasScaler>();
        scaler.ReferenceResolution = new Vector2(1920, 1080);
        // Halfway between matching width and matching height, so neither side of the 1920 by 1080
        // reference alone decides the scale.
        scaler.MatchWidthOrHeight = 0.5f;
        var relay = root.AddComponent<HorizonMiner.Game.SC_U_VCRectDimensionChange>();
        // Added before any button is built, because the click bindings below take this component
        // as their target.
        var window = root.AddComponent<SC_UI_VCWindow>();
        window.ParentCanvasObject = root;
        window.RectDimensionsComponent = relay;

        // Closed: only the open button, on a panel that takes no touches itself.
        var openPanel = rootRt.Child("OpenWindowPanel").Fill();
        window.OpenWindowPanel = openPanel.GameObject;
        var open = openPanel.Child("OpenButton").At(Ui.Centre, new Vector2(86, 77));
        // The handler is given by name; nameof makes the compiler catch a renamed method, which a
        // plain string would let through until the click.
        FlatButton(open, ControlColour, window, nameof(SC_UI_VCWindow.OpenButtonClicked));
        open.Child("Caption").Fill().Text(">_", SmallTextSize - 4, UIStyle.Accent, TextAlignment.Center, bold: true);
        window.OpenButton = open.GameObject;

        // Open: the panel, placed by the settings.
        var panel = rootRt.Child("WindowPanel").At(Ui.Centre, new Vector2(900, 900));
        // Takes raycasts so that a touch on a bare part of the panel stops here and does not reach
        // what lies beneath the console.
        panel.Image(null, PanelColour, raycast: true);
        window.WindowPanel = panel.GameObject;

        var header = panel.Child("Header").Stretch();
        // Raising the lower anchor to the top edge turns the stretched rectangle into a band along
        // the top. Its height then comes only from SizeDelta, and the centre is moved down by half
        // of it: with 100 units the centre is at -50 and the band covers 0 to -100.
        header.AnchorMin = new Vector2(0, 1);
        header.SizeDelta = new Vector2(0, HeaderHeight);
        header.AnchoredPosition = new Vector2(0, -HeaderHeight / 2);
        header.Image(null, HeaderColour);
        var back = HeaderButton(header, "BackButton", "Back", 0, window, nameof(SC_UI_VCWindow.BackButtonClicked));
        window.BackButton = back.GameObject;
        HeaderButton(header, "HomeButton", "Home", 1, window, nameof(SC_UI_VCWindow.HomeButtonClicked));
        var close = header.Child("CloseButton").At(Ui.Right, new Vector2(150, HeaderHeight - 20), new Vector2(-10, 0));
        // With the pivot on the right edge, the -10 offset is the gap to the header's border, so
        // the button covers 10 to 160 units from the right. The breadcrumb's right inset of 170
        // clears it.
        close.Pivot = new Vector2(1, 0.5f);
        FlatButton(close, ControlColour, window, nameof(SC_UI_VCWindow.CloseButtonClicked));
        close.Child("Caption").Fill().Text("Close", TextSize, UIStyle.Text, TextAlignment.Center);
        // The breadcrumb's box clips a long path, which is then right-aligned to keep its end in view.
        var crumbBox = header.Child("CategoryBox").Stretch(340, 0, 170, 0);
        // The box is inset 340 on the left because the two header buttons end at 320 (see
        // HeaderButton). A wider caption or a third slot needs this inset changed too.
        crumbBox.GameObject.AddComponent<RectMask2D>();
        var crumb = crumbBox.Child("CategoryText").Fill().Text("Home", TextSize, UIStyle.Text, TextAlignment.Center, bold: true);
        // Text switches wrapping on for each label, so one-line labels must turn it off
        // afterwards.
        crumb.WordWrap = false;
        window.CategoryText = crumb;

        var scrollRt = panel.Child("Scroll").Stretch(0, 0, 0, HeaderHeight);
        // An invisible image that still takes raycasts, so a drag that starts in the gaps between
        // rows or below the last one can scroll the list.
        scrollRt.Image(null, Color.Clear, raycast: true);
        var scroll = scrollRt.GameObject.AddComponent<ScrollRect>();
        var viewport = scrollRt.Child("Viewport").Fill();
        viewport.GameObject.AddComponent<RectMask2D>();
        var list = viewport.Child("ButtonList");
        // Anchored to the viewport's top edge with the pivot at the top, so the list grows
        // downward as rows are added and its first row stays at the top. Its width follows the
        // viewport, since SizeDelta adds nothing to the stretched anchors.
        list.AnchorMin = new Vector2(0, 1);
        list.AnchorMax = new Vector2(1, 1);
        list.Pivot = new Vector2(0.5f, 1);
        list.SizeDelta = Vector2.Zero;
        list.AnchoredPosition = Vector2.Zero;
        var column = list.Column(6);
        column.Padding = new RectOffset(10, 10, 10, 10);
        column.ChildForceExpandWidth = true;
        list.GameObject.AddComponent<ContentSizeFitter>();
        scroll.Content = list;
        scroll.Viewport = viewport;
        scroll.Horizontal = false;
        window.ButtonList = list.GameObject;

        // These three are templates outside the window's own hierarchy. They are built anew on
        // each Build, so two windows built this way would not share them.
        window.CommandCategoryPrefab = BuildRow();
        window.SeparatorPrefab = BuildSeparator();
        window.ParameterFoldPrefab = BuildFold();
        return root;
    }

    /// <summary>One list row: the background, the coloured bar, the name and the parameter count.</summary>
    private static GameObject BuildRow()
    {
        var go = GameObject.CreateTemplate<RectTransform>("P_VCCommandButton");
        var rt = (RectTransform)go.Transform;
        rt.SizeDelta = new Vector2(0, 75);
        var row = go.AddComponent<SC_UI_VCCommandButton>();
        // The row's colour comes from its picture, so the fold's tint (and white) multiply it.
        var background = rt.Image(Solid("VCRow", RowColour), Color.White, raycast: true);
        row.ButtonImage = background;
        // Multiplied with the row colour in the texture: 0.17, 0.21, 0.38 times 0.55, 0.62, 0.85
        // gives about 0.09, 0.13, 0.32. A white tint gives the plain row colour back.
        row.CommandButtonFoldActiveTint = FoldOpenTint;
        var button = go.AddComponent<Button>();
        button.TargetGraphic = background;
        button.OnClick.AddPersistent(row, nameof(SC_UI_VCCommandButton.OnButtonClick));

        row.TypeImage = Bar(rt, 14).Image(null, Color.White);

        // The left inset of 34 leaves 20 units after the 14-wide bar. The right inset of 210 keeps
        // clear of the parameter count, which takes 190 units plus its 16 offset; a longer name
        // ends in an ellipsis.
        var name = rt.Child("ButtonText").Stretch(34, 0, 210, 0).Text("", TextSize, UIStyle.Text, TextAlignment.Left);
        name.WordWrap = false;
        name.Overflow = TextOverflow.Ellipsis;
        row.ButtonText = name;
        var count = rt.Child("ParamText").At(Ui.Right, new Vector2(190, 60), new Vector2(-16, 0));
        count.Pivot = new Vector2(1, 0.5f);
        row.ParamText = count.Text("", SmallTextSize, UIStyle.Soft, TextAlignment.Right);
        // Placed at a negative offset, outside the row's left edge, so it does not cover the type
        // bar or the name.
        var index = rt.Child("IndexText").At(Ui.Left, new Vector2(40, 60), new Vector2(-40, 0));
        row.IndexText = index.Text("", SmallTextSize, UIStyle.Soft, TextAlignment.Center);
        return go;
    }

    private static GameObject BuildSeparator()
    {
        var go = GameObject.CreateTemplate<RectTransform>("P_VCSeparator");
        var rt = (RectTransform)go.Transform;
        rt.SizeDelta = new Vector2(0, 24);
        var line = rt.Child("Line");
        line.AnchorMin = new Vector2(0, 0.5f);
        line.AnchorMax = new Vector2(1, 0.5f);
        // On horizontally stretched anchors a width of -40 means 20 units short of the parent at
        // each end; the line is 4 thick, centred in the 24-high separator.
        line.SizeDelta = new Vector2(-40, 4);
        line.Image(null, new Color(UIStyle.Soft.R, UIStyle.Soft.G, UIStyle.Soft.B, 0.5f));
        return go;
    }

    /// <summary>The fold: its bar, the title, the parameter rows and the execute button, stacked.</summary>
    private static GameObject BuildFold()
    {
        var go = GameObject.CreateTemplate<RectTransform>("P_VCParameterFold");
        var rt = (RectTransform)go.Transform;
        rt.SizeDelta = new Vector2(0, 300);
        rt.Image(null, FoldColour);
        var fold = go.AddComponent<SC_UI_VCParameterFold>();
        // The children are stacked in the order they are created: title, parameter list, execute
        // button. The left padding of 34 keeps them clear of the 14-wide bar.
        var stack = rt.Column(8);
        stack.Padding = new RectOffset(34, 12, 8, 14);
        stack.ChildForceExpandWidth = true;

        var bar = Bar(rt, 14);
        // The bar is a child of the stacked object, so without this the column would place it as
        // one more entry and its full-height anchors would have no effect.
        bar.GameObject.AddComponent<LayoutElement>().IgnoreLayout = true;
        fold.TypeImage = bar.Image(null, Color.White);

        var title = rt.Child("Title");
        title.Prefer(height: 50);
        fold.ParameterTitleText = title.Text("Parameters", SmallTextSize, UIStyle.Accent, TextAlignment.Left, bold: true);

        // Starts empty, with a column of its own, so rows added to it later stay between the title
        // and the execute button.
        var list = rt.Child("ParameterList");
        var rows = list.Column(5);
        rows.ChildForceExpandWidth = true;
        fold.ParameterList = list.GameObject;

        var execute = rt.Child("ExecuteButton");
        execute.SizeDelta = new Vector2(0, 100);
        FlatButton(execute, UIStyle.Accent, fold, nameof(SC_UI_VCParameterFold.ExecuteButtonClicked));
        execute.Child("Caption").Fill().Text("Execute", TextSize, UIStyle.Ink, TextAlignment.Center, bold: true);
        fold.ExecuteButton = execute.GameObject;

        fold.ParameterItemPrefabLarge = BuildParameterRow(multiLine: true);
        fold.ParameterItemPrefabNormal = BuildParameterRow(multiLine: false);
        fold.ParameterHeaderPrefab = BuildHeader();
        return go;
    }

    /// <summary>
    /// A parameter row: the indented part holds the type bar, the name and the type-and-value layout,
    /// whose value cell carries the four widget holders. Multi-line puts the name above the value.
    /// </summary>
    private static GameObject BuildParameterRow(bool multiLine)
    {
        var go = GameObject.CreateTemplate<RectTransform>(multiLine ? "P_VCParameterItemLarge" : "P_VCParameterItemNormal");
        var rt = (RectTransform)go.Transform;
        rt.SizeDelta = new Vector2(0, multiLine ? 100 : 50);
        var item = go.AddComponent<SC_UI_VCParameterItem>();

        // The bar, the name and the value all hang under this one object, so moving its left edge
        // indents them together while the row keeps its full width.
        var indent = rt.Child("Indent").Stretch(20, 0, 0, 0);
        item.IndentTransform = indent;
        item.ParameterTypeImage = Bar(indent, 10).Image(null, Color.White);

        var name = indent.Child("Name").Stretch(24, 0, 0, 0);
        // The name and the value split the row at the same anchor, so these numbers must match
        // those of TypeValue below. A multi-line row of 100 gives the name the upper 44 units and
        // the value the lower 56, less 4 at top and bottom, so 48. A single-line row splits its
        // width instead, 32 percent to the name.
        if (multiLine) { name.AnchorMin = new Vector2(0, 0.56f); }
        else { name.AnchorMax = new Vector2(0.32f, 1); }
        var nameLabel = name.Text("", NameTextSize, UIStyle.Text, TextAlignment.Left);
        nameLabel.WordWrap = false;
        nameLabel.Overflow = TextOverflow.Ellipsis;
        item.ParameterNameText = nameLabel;

        var typeValue = indent.Child("TypeValue").Stretch(24, 4, 6, 4);
        if (multiLine) typeValue.AnchorMax = new Vector2(1, 0.56f);
        else typeValue.AnchorMin = new Vector2(0.32f, 0);
        var layout = typeValue.Row(12, TextAlignment.Left);
        layout.ChildForceExpandHeight = true;
        item.TypeValueHorizontalLayout = layout;
        var typeText = typeValue.Child("TypeText");
        // Multi-line rows have room for an enumeration's longer type name.
        typeText.Prefer(width: multiLine ? 170 : 110);
        var typeLabel = typeText.Text("", SmallTextSize, UIStyle.Soft, TextAlignment.Left);
        typeLabel.WordWrap = false;
        typeLabel.Overflow = TextOverflow.Ellipsis;
        item.ParameterTypeText = typeLabel;
        var value = typeValue.Child("Value");
        // No width of its own but all the flexible share, so the value cell takes what the type
        // text and the gap of 12 leave over.
        value.Prefer(width: 0, flexibleWidth: 1);

        // All four holders fill the same cell and each is switched off once built. A fresh copy of
        // the row therefore shows no widget until one holder is activated; two active at once
        // would overlap.
        item.BoolParameterObject = BoolHolder(value);
        item.NumericParameterObject = NumericHolder(value);
        item.TextParameterObject = TextHolder(value);
        item.EnumParameterObject = EnumHolder(value);
        return go;
    }

    /// <summary>
    /// Makes a fixed 56-unit box at the left of the cell. The check picture is the toggle's
    /// Graphic, so the toggle shows it when on and hides it when off. Only the holder is returned;
    /// the Toggle itself sits on the child object.
    /// </summary>
    private static GameObject BoolHolder(RectTransform value)
    {
        var holder = value.Child("BoolParameterObject").Fill();
        var box = holder.Child("Toggle").At(Ui.Left, new Vector2(56, 56));
        box.Pivot = new Vector2(0, 0.5f);
        var bg = box.Image(UISkin.Box, raycast: true);
        var check = box.Child("Check").Fill(6).Image(UISkin.Check);
        var toggle = box.GameObject.AddComponent<Toggle>();
        toggle.TargetGraphic = bg;
        toggle.Graphic = check;
        holder.GameObject.SetActive(false);
        return holder.GameObject;
    }

    private static GameObject NumericHolder(RectTransform value)
    {
        var holder = value.Child("NumericParameterObject").Fill();
        // The slider stops 236 units from the right edge and the input field is 224 wide, which
        // leaves a gap of 12 between them.
        var sliderRt = holder.Child("Slider").Stretch(0, 0, 236, 0);
        // Invisible but hit by raycasts, so a press beside the thin track still reaches the
        // slider.
        sliderRt.Image(null, Color.Clear, raycast: true);
        var track = sliderRt.Child("Track").Stretch(20, 0, 20, 0);
        track.AnchorMin = new Vector2(0, 0.5f);
        track.AnchorMax = new Vector2(1, 0.5f);
        track.SizeDelta = new Vector2(-40, 12);
        track.Image(null, TrackColour);
        var fillArea = track.Child("FillArea").Fill();
        var fill = fillArea.Child("Fill").Fill();
        fill.Image(null, UIStyle.AccentDark);
        // Inset by 20 on each side, half the 40-wide knob, so the knob stays within the slider at
        // both ends and its centre travels exactly the length of the track. A change of knob size
        // calls for the same change here and on the track.
        var handleArea = sliderRt.Child("HandleArea").Stretch(20, 0, 20, 0);
        var handle = handleArea.Child("Handle");
        handle.AnchorMin = new Vector2(0, 0.5f);
        handle.AnchorMax = new Vector2(0, 0.5f);
        handle.SizeDelta = new Vector2(40, 40);
        var knob = handle.Image(UISkin.Knob, raycast: true);
        var slider = sliderRt.GameObject.AddComponent<Slider>();
        slider.FillRect = fill;
        slider.HandleRect = handle;
        slider.TargetGraphic = knob;
        slider.MinValue = 0;
        slider.MaxValue = 1;
        // Set after the range so that it falls inside it, and without raising a change event while
        // the template is being built.
        slider.SetValueWithoutNotify(0.5f);
        var field = holder.Child("Input").At(Ui.Right, new Vector2(224, 0));
        // The size above has a height of 0; stretching the anchors from bottom to top makes that
        // mean the full height of the cell, in the single-line and the multi-line row alike.
        field.AnchorMin = new Vector2(1, 0);
        field.AnchorMax = new Vector2(1, 1);
        field.Pivot = new Vector2(1, 0.5f);
        Field(field);
        holder.GameObject.SetActive(false);
        return holder.GameObject;
    }

    private static GameObject TextHolder(RectTransform value)
    {
        var holder = value.Child("TextParameterObject").Fill();
        Field(holder.Child("Input").Fill());
        holder.GameObject.SetActive(false);
        return holder.GameObject;
    }

    /// <summary>
    /// Puts a 70-wide arrow at each end and the value between them, inset by 80 so 10 units stay
    /// free on either side. Unlike the other holders it carries its own component, which keeps
    /// references to both buttons and the text.
    /// </summary>
    private static GameObject EnumHolder(RectTransform value)
    {
        var holder = value.Child("EnumParameterObject").Fill();
        var widget = holder.GameObject.AddComponent<SC_UI_VCEnumParameter>();
        var left = holder.Child("Left").At(Ui.Left, new Vector2(70, 0));
        left.AnchorMin = new Vector2(0, 0);
        left.AnchorMax = new Vector2(0, 1);
        left.Pivot = new Vector2(0, 0.5f);
        widget.LeftArrowButton = ArrowButton(left, flip: true);
        var right = holder.Child("Right").At(Ui.Right, new Vector2(70, 0));
        right.AnchorMin = new Vector2(1, 0);
        right.AnchorMax = new Vector2(1, 1);
        right.Pivot = new Vector2(1, 0.5f);
        widget.RightArrowButton = ArrowButton(right, flip: false);
        var text = holder.Child("Value").Stretch(80, 0, 80, 0).Text("", SmallTextSize, UIStyle.Text, TextAlignment.Center);
        text.WordWrap = false;
        text.Overflow = TextOverflow.Ellipsis;
        widget.EnumText = text;
        holder.GameObject.SetActive(false);
        return holder.GameObject;
    }

    /// <summary>
    /// Binds no click handler, unlike FlatButton; the returned button goes into the enum
    /// component's field. One arrow picture serves both directions, with flip turning it half a
    /// circle about Z for the left side.
    /// </summary>
    private static Button ArrowButton(RectTransform rt, bool flip)
    {
        var bg = rt.Image(null, ControlColour, raycast: true);
        var button = rt.GameObject.AddComponent<Button>();
        button.TargetGraphic = bg;
        var arrow = rt.Child("Arrow").At(Ui.Centre, new Vector2(44, 44)).Image(UISkin.Arrow);
        if (flip) arrow.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI);
        return button;
    }

    /// <summary>A one-line text input: a dark field with the typed text on it.</summary>
    private static InputField Field(RectTransform rt)
    {
        // The background has to take the raycasts, because the label on it ignores them.
        var bg = rt.Image(null, TrackColour, raycast: true);
        var text = rt.Child("Text").Stretch(12, 0, 12, 0).Text("", SmallTextSize, UIStyle.Text, TextAlignment.Left);
        text.WordWrap = false;
        var field = rt.GameObject.AddComponent<InputField>();
        field.TargetGraphic = bg;
        field.TextComponent = text;
        return field;
    }

    private static GameObject BuildHeader()
    {
        var go = GameObject.CreateTemplate<RectTransform>("P_VCParameterHeader");
        var rt = (RectTransform)go.Transform;
        rt.SizeDelta = new Vector2(0, 56);
        var header = go.AddComponent<HorizonMiner.Game.SC_UI_VCParameterHeader>();
        // The right inset of 200 leaves room for the type text, 190 wide and 6 in from the edge.
        var name = rt.Child("Name").Stretch(24, 0, 200, 0).Text("", SmallTextSize, UIStyle.Text, TextAlignment.Left, bold: true);
        name.WordWrap = false;
        name.Overflow = TextOverflow.Ellipsis;
        header.HeaderNameText = name;
        var type = rt.Child("Type").At(Ui.Right, new Vector2(190, 56), new Vector2(-6, 0));
        type.Pivot = new Vector2(1, 0.5f);
        header.HeaderTypeText = type.Text("", SmallTextSize - 4, UIStyle.Soft, TextAlignment.Right);
        return go;
    }

    private static RectTransform HeaderButton(RectTransform header, string name, string caption, int slot, Component target, string method)
    {
        // Each slot is 160 wide, a 150 button and a gap of 10: slot 0 covers 10 to 160, slot 1
        // covers 170 to 320. The offsets only hold with the pivot moved to the left edge, as the
        // next line does.
        var rt = header.Child(name).At(Ui.Left, new Vector2(150, HeaderHeight - 20), new Vector2(10 + slot * 160, 0));
        rt.Pivot = new Vector2(0, 0.5f);
        FlatButton(rt, ControlColour, target, method);
        rt.Child("Caption").Fill().Text(caption, TextSize, UIStyle.Text, TextAlignment.Center);
        return rt;
    }

    /// <summary>
    /// Makes the rectangle itself the click area, coloured by an image without a sprite. Captions
    /// are added by the callers as children that ignore raycasts, so a press on the text still
    /// lands on the button.
    /// </summary>
    private static Button FlatButton(RectTransform rt, Color colour, Component target, string method)
    {
        var bg = rt.Image(null, colour, raycast: true);
        var button = rt.GameObject.AddComponent<Button>();
        button.TargetGraphic = bg;
        button.OnClick.AddPersistent(target, method);
        return button;
    }

    /// <summary>The coloured type bar along the left edge, the parent's full height.</summary>
    private static RectTransform Bar(RectTransform parent, float width)
    {
        // Returns only the rectangle, and the caller adds the image. The pivot on the left edge
        // makes the width extend inward, and a height of 0 on stretched anchors means the parent's
        // full height.
        var bar = parent.Child("TypeImage");
        bar.AnchorMin = new Vector2(0, 0);
        bar.AnchorMax = new Vector2(0, 1);
        bar.Pivot = new Vector2(0, 0.5f);
        bar.SizeDelta = new Vector2(width, 0);
        return bar;
    }

    private static Sprite Solid(string name, Color colour)
    {
        var texture = new Texture2D(4, 4, name);
        for (int y = 0; y < 4; y++)
            for (int x = 0; x < 4; x++) texture.SetPixel(x, y, colour);
        // Pixel writes take effect in the drawn texture only after Apply, so it has to follow the
        // loop.
        texture.Apply();
        return new Sprite(texture, name: name);
    }

    /// <summary>Plain labels in the default font (the console does not follow the game's font setting).</summary>
    private static Label Text(this RectTransform rt, string text, float size, Color color, TextAlignment alignment, bool bold = false)
    {
        var label = rt.GameObject.AddComponent<Label>();
        // Bold is written into the string as tags and is not a setting of the label, so text
        // assigned to the label later is bold only if it brings the tags itself.
        label.Text = bold ? "<b>" + text + "</b>" : text;
        label.FontSize = size;
        label.Color = color;
        label.Alignment = alignment;
        label.WordWrap = true;
        // Labels lie on top of buttons and fields; if they took raycasts they would catch the
        // presses meant for the picture below.
        label.RaycastTarget = false;
        return label;
    }
}
