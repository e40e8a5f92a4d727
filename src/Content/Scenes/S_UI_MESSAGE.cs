/*
 * Builds the message scene: one box with a widget that controls its look and buttons, and a
 * template for those buttons. Title, body, busy ring and button row are bound to the message view
 * model, so a message changes what they show without rebuilding the tree. Build makes the rects
 * first, then the widget that refers to them, then the animator, and last the screen component
 * that holds widget and animator.
 */
using HorizonMiner.Content.UI;
using HorizonMiner.Engine.UI;

namespace HorizonMiner.Content.Scenes;

/// <summary>
/// The message boxes: a dimmed layer over everything with one box (title, body, busy ring, a row of
/// buttons). Opened at start-up before anything else and kept open; drawn above every screen, the loading
/// screen included, since start-up asks its questions (sign-in, a newer cloud save) while that is up.
/// </summary>
public static class S_UI_MESSAGE
{
    /// <summary>
    /// Derived from the loading screen's order, so the boxes stay 100 above it if that number
    /// changes.
    /// </summary>
    public const int SortingOrder = S_UI_LOADING.SortingOrder + 100;

    public static void Build(Scene scene)
    {
        // The warning colours are the interface's global data, when the bootstrap has it.
        var global = SC_Bootstrap.Existing?.GetUIGlobalData();
        // Runs before any colour or picture is taken from the style below. Without a bootstrap or
        // its data, the style keeps the colours it has.
        if (global != null) UIStyle.ApplyGlobalData(global.MetaRedWarningColor, global.MetaYellowWarningColor);
        var root = SceneRoots.CreateScreen<SC_SceneRoot>(EScene.S_UI_MESSAGE);
        var rootRt = Ui.ScreenCanvas(root.GameObject, SortingOrder);

        var box = rootRt.Child("MessageBox").Fill();
        var content = box.Child("Content").Fill();
        content.GameObject.AddComponent<CanvasGroup>();
        content.Blocker("Dim");

        var panel = content.Child("Panel").At(Ui.Centre, new Vector2(920, 760));
        // Kept because the widget receives this image with four pictures for it: standard,
        // warning, error and loading.
        var background = panel.Panel();
        var column = panel.Child("Column").Fill(UIStyle.PanelPadding);
        // The 36 is the gap between rows. Title, gap and body together take 90 + 36 + 330 = 456
        // units.
        var layout = column.Column(36, TextAlignment.Top);
        layout.ChildForceExpandWidth = true;

        var title = column.Child("Title");
        title.LocText(UIStyle.HeadingSize, UIStyle.Accent);
        title.Prefer(height: 90);
        title.Bind<SC_UI_LocTextBind>(nameof(SC_UI_V_MessageViewModel.MessageTitleText));

        var body = column.Child("Body");
        body.LocText(UIStyle.BodySize, UIStyle.Text);
        body.Prefer(height: 330);
        body.Bind<SC_UI_LocTextBind>(nameof(SC_UI_V_MessageViewModel.MessageBodyText));

        var loading = column.Child("Loading");
        loading.Prefer(height: 140);
        loading.LoadingRing("Ring", 130, Ui.Centre);
        loading.Bind<SC_UI_VisibilityBind>(nameof(SC_UI_V_MessageViewModel.LoadingVisibility));

        var buttons = column.Child("Buttons");
        buttons.Prefer(height: UIStyle.ButtonHeight);
        var row = buttons.Row(40, TextAlignment.Center);
        row.ChildForceExpandHeight = true;
        buttons.Bind<SC_UI_VisibilityBind>(nameof(SC_UI_V_MessageViewModel.ButtonVisibility));

        var template = ButtonTemplate();

        var widget = box.GameObject.AddComponent<SC_UI_W_Message>();
        widget.ButtonPrefab = template;
        widget.BackgroundImage = background;
        widget.StandardBackgroundSprite = UISkin.Panel;
        widget.WarningBackgroundSprite = UISkin.PanelWarning;
        widget.ErrorBackgroundSprite = UISkin.PanelError;
        widget.LoadingBackgroundSprite = UISkin.PanelLoading;
        widget.ButtonPanelParent = buttons;

        // The callback is passed as a bare name with no target. The widget that has the method
        // sits on the same object as the animator, so keep the two together.
        var animator = Ui.PopAnimator(box.GameObject, "Content", "Content/Panel", nameof(SC_UI_W_Message.OnOutroAnimComplete));

        var screen = root.GameObject.AddComponent<SC_UI_S_MessageScene>();
        screen.RootSceneComponent = root;
        screen.MessageWidget = widget;
        screen.MessageAnimator = animator;
    }

    /// <summary>One message button: picture by the button's kind, a localised caption, the click wired to the widget.</summary>
    private static GameObject ButtonTemplate()
    {
        var go = GameObject.CreateTemplate<RectTransform>("MessageButton");
        var rt = (RectTransform)go.Transform;
        rt.SizeDelta = new Vector2(UIStyle.ButtonWidth, UIStyle.ButtonHeight);
        rt.Prefer(width: UIStyle.ButtonWidth, height: UIStyle.ButtonHeight);
        // The positive look is only the start: the widget below gets pictures and caption colours
        // for both the normal and the back kind.
        var button = rt.Button(positive: true);
        var caption = rt.Child("Caption").Fill(10);
        caption.LocText(UIStyle.ButtonTextSize, UIStyle.Ink);
        caption.GameObject.GetComponent<Label>()!.Text = "";
        caption.Bind<SC_UI_LocTextBind>(nameof(SC_UI_V_MessageButtonViewModel.ButtonText));
        var widget = go.AddComponent<SC_UI_W_MessageButton>();
        widget.NormalButtonImage = UISkin.Button;
        widget.NormalButtonImagePressed = UISkin.ButtonPressed;
        widget.BackButtonImage = UISkin.BackButton;
        widget.BackButtonImagePressed = UISkin.BackButtonPressed;
        widget.ButtonComponent = button;
        widget.CaptionLabel = caption.GameObject.GetComponent<Label>();
        widget.PositiveCaptionColor = UIStyle.Ink;
        widget.BackCaptionColor = UIStyle.Text;
        // Wired last because the widget must exist first, and it in turn already holds this
        // button.
        button.OnClick.AddPersistent(widget, nameof(SC_UI_W_MessageButton.OnButtonClicked));
        return go;
    }
}
