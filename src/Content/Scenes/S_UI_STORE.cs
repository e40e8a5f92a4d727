using HorizonMiner.Content.UI;
using HorizonMiner.Engine.Animation;
using HorizonMiner.Engine.UI;

namespace HorizonMiner.Content.Scenes;

/// <summary>
/// The store for a portrait phone: under the header of the screen below (which stays in reach, its store
/// toggle closes the store), a dimmer that takes every touch and a panel with the title, the free advert
/// offer and the four credit packs, one offer to a row: picture, amount and a price pill. A spinning
/// ring stands in for the offers until the purchase service is ready. It slides up from below and back.
/// </summary>
public static class S_UI_STORE
{
    /// <summary>Above the pause screen, under the credits and the message boxes.</summary>
    public const int SortingOrder = 400;

    public const float PanelWidth = 960f, PanelHeight = 1460f;
    /// <summary>The content's top below the top of the safe area: the header stays clear.</summary>
    public const float ContentTop = MetaHeaderKit.Height + 20f;
    /// <summary>The rows leave the left edge free for the developer console's tab.</summary>
    public const float ItemWidth = 880f, ItemHeight = 200f, ItemSpacing = 20f;
    public const float PillWidth = 280f, PillHeight = 120f, IconSize = 160f, AmountSize = 48f;

    public static void Build(Scene scene)
    {
        var root = SceneRoots.CreateScreen<SC_SceneRoot>(EScene.S_UI_STORE);
        var rootRt = Ui.ScreenCanvas(root.GameObject, SortingOrder);
        var screen = root.AddScreen<SC_UI_S_StoreScene>();

        // The slide moves "Content" from its place at rest, under the header.
        var content = rootRt.SafeArea().DimmedContent(ContentTop);
        var panel = content.Child("Panel").At(Ui.Top, new Vector2(PanelWidth, PanelHeight), new Vector2(0, -20));
        panel.Panel();
        panel.Child("Title").At(Ui.Top, new Vector2(PanelWidth - 80, 100), new Vector2(0, -36))
            .LocText(UIStyle.TitleSize, UIStyle.Accent, TextAlignment.Center, "Global", "Store_Title");

        screen.LoadingObject = panel.LoadingRing("Loading", 140, Ui.Centre);

        var offers = panel.Child("Offers").Stretch(0, 0, 0, 150);
        screen.UIPanelObject = offers.GameObject;
        Heading(offers, "FreeHeading", "Store_Free_Heading", 0);
        screen.AdContainer = List(offers, "AdContainer", 70, 1);
        Heading(offers, "PacksHeading", "Store_Packs_Heading", 70 + ItemHeight + 40);
        screen.IAPContainer = List(offers, "IAPContainer", 70 + ItemHeight + 40 + 70, SC_UI_S_StoreScene.PackIds.Length);
        screen.StoreItemPrefab = Item();

        screen.StoreAnimator = Ui.SlideAnimator(root.GameObject, "Store", "SafeArea/Body/Content", new Vector2(0, -1900), 0.3f,
            nameof(SC_UI_S_StoreScene.OnOutroAnimComplete));
    }

    private static void Heading(RectTransform offers, string name, string key, float top) =>
        offers.Child(name).At(Ui.Top, new Vector2(ItemWidth, 60), new Vector2(0, -top))
            .LocText(UIStyle.BodySize, UIStyle.Soft, TextAlignment.Left, "Global", key);

    /// <summary>A column of offers, <paramref name="rows"/> high, <paramref name="top"/> under the top of the offers.</summary>
    private static Transform List(RectTransform offers, string name, float top, int rows)
    {
        var list = offers.Child(name).At(Ui.Top, new Vector2(ItemWidth, rows * ItemHeight + (rows - 1) * ItemSpacing), new Vector2(0, -top));
        list.Column(ItemSpacing, TextAlignment.Top).ChildForceExpandWidth = true;
        return list;
    }

    /// <summary>
    /// One offer: a wide button with the picture on the left, the amount beside it and the pill on the
    /// right with the price or "Watch Ad". While the advert's cooldown runs a veil over the row takes its
    /// touches and the pill shows the time left.
    /// </summary>
    private static GameObject Item()
    {
        var go = GameObject.CreateTemplate<RectTransform>("StoreItem");
        var rt = (RectTransform)go.Transform;
        rt.SizeDelta = new Vector2(ItemWidth, ItemHeight);
        rt.Prefer(height: ItemHeight);
        var item = go.AddComponent<SC_UI_W_StoreItem>();

        var button = rt.Child("Button").Fill();
        button.Button(positive: false).OnClick.AddPersistent(item, nameof(SC_UI_W_StoreItem.OnButtonClicked));
        var icon = button.Child("Icon").At(Ui.Left, new Vector2(IconSize, IconSize), new Vector2(30 + IconSize / 2, 0));
        icon.Pivot = Ui.Centre; // the advert's picture shrinks about its middle
        var picture = icon.Image(null);
        picture.PreserveAspect = true;
        icon.Bind<SC_UI_ImageBind>(nameof(SC_UI_V_StoreItemViewModel.ItemSprite));
        item.IconImage = picture;
        var amount = button.Child("Amount").Stretch(30 + IconSize + 20, 0, 30 + PillWidth + 20, 0);
        amount.LocText(AmountSize, UIStyle.Coin, TextAlignment.Left);
        amount.Bind<SC_UI_LocTextBind>(nameof(SC_UI_V_StoreItemViewModel.UpperText));

        var pill = Pill(button, "Price", UISkin.Button);
        var watch = pill.Child("WatchAd").Fill(8);
        watch.LocText(UIStyle.ButtonTextSize, UIStyle.Ink, TextAlignment.Center);
        watch.Bind<SC_UI_LocTextBind>(nameof(SC_UI_V_StoreItemViewModel.LowerLocText));
        watch.Bind<SC_UI_VisibilityBind>(nameof(SC_UI_V_StoreItemViewModel.LowerLocTextActive));
        var cost = pill.Child("Cost").Fill(8);
        cost.Text("", UIStyle.ButtonTextSize, UIStyle.Ink, TextAlignment.Center, bold: true).WordWrap = false;
        cost.Bind<SC_UI_TextBind>(nameof(SC_UI_V_StoreItemViewModel.LowerStringText));
        cost.Bind<SC_UI_VisibilityBind>(nameof(SC_UI_V_StoreItemViewModel.LowerLocTextActive)).Invert = true;

        // Beside the button, not under it, so the veil's touches reach no button.
        var cooldown = rt.Child("Cooldown").Fill();
        cooldown.Image(UISkin.BackButton, UIStyle.Dim, raycast: true);
        cooldown.Bind<SC_UI_VisibilityBind>(nameof(SC_UI_V_StoreItemViewModel.CooldownActive));
        var timer = Pill(cooldown, "Timer", UISkin.Pill);
        var time = timer.Child("Time").Fill(8);
        time.Text("", UIStyle.ButtonTextSize, UIStyle.Text, TextAlignment.Center, bold: true).WordWrap = false;
        time.Bind<SC_UI_TextBind>(nameof(SC_UI_V_StoreItemViewModel.CooldownTimeText));
        return go;
    }

    private static RectTransform Pill(RectTransform parent, string name, Sprite sprite)
    {
        var pill = parent.Child(name).At(Ui.Right, new Vector2(PillWidth, PillHeight), new Vector2(-30, 0));
        pill.Image(sprite);
        return pill;
    }
}
