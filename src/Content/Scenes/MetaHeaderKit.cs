using HorizonMiner.Content.UI;
using HorizonMiner.Engine.UI;

namespace HorizonMiner.Content.Scenes;

/// <summary>
/// The front-end header as the menu and pause screens place it along their top edge: the credit
/// balance in a pill on the left, the store and settings toggles on the right (lit while their
/// overlay is open; the gear turns half a turn).
/// </summary>
public static class MetaHeaderKit
{
    public const float Height = 150f;
    public const float ToggleSize = 120f;
    public const float EdgeInset = 30f;

    /// <summary>Builds the header under <paramref name="parent"/>, stretched along its top edge.</summary>
    public static SC_UI_W_MetaHeader Build(RectTransform parent)
    {
        var root = parent.Child("MetaHeader").AlongTop(Height);
        var header = root.GameObject.AddComponent<SC_UI_W_MetaHeader>();

        var credits = root.Child("Credits").At(Ui.TopLeft, new Vector2(470, 110), new Vector2(EdgeInset, -20));
        credits.Pivot = new Vector2(0, 1);
        credits.Image(UISkin.Pill);
        var amount = credits.Child("Amount").Stretch(28, 0, 28, 0);
        amount.Ticker(UIStyle.HeadingSize, UIStyle.Coin, TextAlignment.Left, credits: true, playAudio: true);
        amount.Bind<SC_UI_NumericTextTickerBind>(nameof(SC_UI_V_CurrencyViewModel.ResourceAmount));
        header.CurrencyWidget = credits.GameObject.AddComponent<SC_UI_W_CurrencyWidget>();

        header.SettingsToggle = Toggle(root, "SettingsToggle", -EdgeInset, UISkin.Gear, header, nameof(SC_UI_W_MetaHeader.OnSettingsToggled), turns: true);
        header.StoreToggle = Toggle(root, "StoreToggle", -EdgeInset - ToggleSize - 24, UISkin.Sheet(SheetIcon.Credit), header,
            nameof(SC_UI_W_MetaHeader.OnStoreToggled), turns: false);
        // A plus badge on the coin: more credits.
        var badge = ((RectTransform)header.StoreToggle.Transform).Child("Badge").At(Ui.TopRight, new Vector2(50, 50), new Vector2(-6, -6));
        badge.Pivot = new Vector2(1, 1);
        badge.Image(UISkin.Knob);
        badge.Child("Plus").Fill(8).Image(UISkin.Plus, UIStyle.Ink);
        return header;
    }

    private static SC_UI_Toggle Toggle(RectTransform root, string name, float x, Sprite mark, SC_UI_W_MetaHeader header, string handler, bool turns)
    {
        var rt = root.Child(name).At(Ui.TopRight, new Vector2(ToggleSize, ToggleSize), new Vector2(x, -15));
        rt.Pivot = new Vector2(1, 1);
        var background = rt.Image(UISkin.BackButton, raycast: true);
        var on = rt.Child("On").Fill().Image(UISkin.Button);
        var markRt = rt.Child("Mark").Fill(18);
        var markImage = markRt.Image(mark);
        markImage.PreserveAspect = true;
        var toggle = rt.GameObject.AddComponent<SC_UI_Toggle>();
        toggle.TargetGraphic = background;
        toggle.Graphic = on;
        toggle.SetIsOnWithoutNotify(false);
        if (turns) toggle.ToggleArrow = markRt;
        toggle.OnValueChanged.AddPersistent(header, handler);
        return toggle;
    }
}
