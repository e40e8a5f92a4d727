using HorizonMiner.Content.UI;
using HorizonMiner.Engine.UI;

namespace HorizonMiner.Content.Scenes;

/// <summary>
/// The front-end footer as the menu screen places it along its bottom edge: the name of the item in
/// front over a row of the ability toggle, the main button and the skin toggle; the level footer puts
/// "Back" left of the main button instead. A turning ring stands in for the row while the carousel moves.
/// </summary>
public static class MetaFooterKit
{
    public const float Height = 330f;
    public const float ButtonWidth = 480f;
    public const float ButtonHeight = 150f;
    public const float ToggleWidth = 250f;
    public const float EdgeInset = 20f;
    public const float BottomInset = 20f;

    /// <summary>Builds the footer under <paramref name="parent"/>, stretched along its bottom edge.</summary>
    public static SC_UI_W_MetaFooter Build(RectTransform parent)
    {
        var root = parent.Child("MetaFooter").AlongBottom(Height);
        // The widget goes on first so the controls below can name it as their target.
        var footer = root.GameObject.AddComponent<SC_UI_W_MetaFooter>();

        footer.LoadingSpinner = root.LoadingRing("LoadingSpinner", 120, Ui.Bottom, new Vector2(0, BottomInset + (ButtonHeight - 120) / 2));

        var panel = root.Child("UIPanel").Fill();
        footer.UIPanel = panel.GameObject;

        var name = panel.Child("FooterText").At(Ui.Top, new Vector2(1000, 90), new Vector2(0, -20));
        name.LocText(UIStyle.HeadingSize, UIStyle.Text, TextAlignment.Center);
        name.Bind<SC_UI_LocTextBind>(nameof(SC_UI_V_MetaFooterViewModel.FooterText));

        var main = panel.Child("MainButton").At(Ui.Bottom, new Vector2(ButtonWidth, ButtonHeight), new Vector2(0, BottomInset));
        main.Button(positive: true).OnClick.AddPersistent(footer, nameof(SC_UI_W_MetaFooter.OnMainButtonClicked));
        Caption(main, UIStyle.Ink, nameof(SC_UI_V_MetaFooterViewModel.MainButtonText));
        main.Bind<SC_UI_VisibilityBind>(nameof(SC_UI_V_MetaFooterViewModel.MainButtonVisibility));
        footer.MainButtonRect = main;

        var secondary = panel.Child("SecondaryButton").At(Ui.Bottom, new Vector2(ButtonWidth, ButtonHeight), new Vector2(-footer.MainButtonOffsetWhenNotCentral, BottomInset));
        secondary.Button(positive: false).OnClick.AddPersistent(footer, nameof(SC_UI_W_MetaFooter.OnSecondaryButtonClicked));
        Caption(secondary, UIStyle.Text, nameof(SC_UI_V_MetaFooterViewModel.SecondaryButtonText));
        secondary.Bind<SC_UI_VisibilityBind>(nameof(SC_UI_V_MetaFooterViewModel.SecondaryButtonVisibility));

        footer.LeftHandToggle = OverlayToggle(panel, "LeftToggle", left: true, UISkin.Bolt, footer, nameof(SC_UI_W_MetaFooter.OnLeftButtonToggled),
            nameof(SC_UI_V_MetaFooterViewModel.LeftButtonText), nameof(SC_UI_V_MetaFooterViewModel.LeftButtonVisibility));
        footer.RightHandToggle = OverlayToggle(panel, "RightToggle", left: false, UISkin.Drop, footer, nameof(SC_UI_W_MetaFooter.OnRightButtonToggled),
            nameof(SC_UI_V_MetaFooterViewModel.RightButtonText), nameof(SC_UI_V_MetaFooterViewModel.RightButtonVisibility));
        return footer;
    }

    private static void Caption(RectTransform button, Color colour, string property)
    {
        var caption = button.Child("Caption").Fill(12);
        // Bound labels carry no key of their own: an authored key would win when the label wakes.
        caption.LocText(UIStyle.ButtonTextSize, colour, TextAlignment.Center);
        caption.Bind<SC_UI_LocTextBind>(property);
    }

    /// <summary>An overlay toggle at one end of the row: its mark over its caption, lit while on.</summary>
    private static Toggle OverlayToggle(RectTransform panel, string name, bool left, Sprite mark, SC_UI_W_MetaFooter footer,
        string handler, string textProperty, string visibilityProperty)
    {
        var anchor = left ? new Vector2(0, 0) : new Vector2(1, 0);
        var rt = panel.Child(name).At(anchor, new Vector2(ToggleWidth, ButtonHeight), new Vector2(left ? EdgeInset : -EdgeInset, BottomInset));
        // While on the toggle wears the panel's accent edge over its button picture.
        var toggle = rt.LitToggle<Toggle>(UISkin.Panel);
        rt.Child("Mark").At(Ui.Top, new Vector2(64, 64), new Vector2(0, -12)).Image(mark);
        var caption = rt.Child("Caption").Stretch(8, 8, 8, 78);
        caption.LocText(UIStyle.SmallSize, UIStyle.Text, TextAlignment.Center);
        caption.Bind<SC_UI_LocTextBind>(textProperty);
        toggle.OnValueChanged.AddPersistent(footer, handler);
        rt.Bind<SC_UI_VisibilityBind>(visibilityProperty);
        return toggle;
    }
}
