/*
 * Lays out the ability overlay and wires it to its widgets. Build creates the panel, puts the
 * container widget on it and fills that widget's references: the scrolling list with its toggle
 * group, the details area and the loading ring. Entry and StatRow make row templates apart from
 * the panel, which the widgets receive as AbilityItem and AbilityStatItem. Texts, sprites and
 * visibility arrive through binds that name view model properties, so the layout itself holds no
 * ability data.
 */
using HorizonMiner.Content.UI;
using HorizonMiner.Engine.UI;

namespace HorizonMiner.Content.Scenes;

/// <summary>
/// The ability overlay for a portrait phone: a panel over the menu's statistics, just above the footer,
/// with the title, the ship's abilities down the left (icon, name, owned or locked) and the chosen
/// one's description and statistics on the right. It slides in from the left, the side of the footer's
/// ability toggle, and out again.
/// </summary>
public static class S_UI_ABILITIES
{
    public const float PanelHeight = 580f;
    /// <summary>
    /// The list starts 100 below the panel's top and is 440 high, so it ends at 540 and leaves 40
    /// of the panel's 580 free.
    /// </summary>
    public const float ListWidth = 380f, ListHeight = 440f, ListTop = 100f;
    /// <summary>
    /// What remains beside the list after three paddings: the left edge, the gap between list and
    /// details, and the right edge.
    /// </summary>
    public const float DetailsWidth = OverlayKit.PanelWidth - ListWidth - 3 * OverlayKit.Padding;
    /// <summary>
    /// Four entries fill the list without scrolling: 4 x 96 plus 3 x 12 is 420, and the scroll
    /// view's padding of 10 above and below makes 440.
    /// </summary>
    public const float EntryHeight = 96f, EntrySpacing = 12f, IconSize = 72f;
    public const float DescriptionHeight = 130f, RowHeight = 48f, RowSpacing = 6f;

    public static void Build(Scene scene)
    {
        var root = SceneRoots.CreateScreen<SC_SceneRoot>(EScene.S_UI_ABILITIES);
        var panel = OverlayKit.Panel(root.GameObject, PanelHeight);
        var screen = root.AddScreen<SC_UI_S_AbilityScene>();

        var container = panel.GameObject.AddComponent<SC_UI_W_AbilityContainer>();
        screen.AbilityContainer = container;
        OverlayKit.Title(panel, nameof(SC_UI_V_AbilityContainerViewModel.TitleText));
        // Moved down by half the title's height, which centres the ring in the area under the
        // title.
        container.LoadingObject = panel.LoadingRing("Loading", 140f, Ui.Centre, new Vector2(0, -OverlayKit.TitleHeight / 2));

        var list = panel.Child("List").At(Ui.TopLeft, new Vector2(ListWidth, ListHeight), new Vector2(OverlayKit.Padding, -ListTop));
        container.UIPanelObject = list.GameObject;
        container.AbilityParent = list.VerticalScrollView(null, EntrySpacing, new RectOffset(10, 10, 10, 10), out var scroll);
        container.UIPanelScrollRect = scroll;
        container.AbilityToggleGroup = list.GameObject.AddComponent<ToggleGroup>();
        container.AbilityItem = Entry();

        var details = panel.Child("Details").At(Ui.TopRight, new Vector2(DetailsWidth, ListHeight), new Vector2(-OverlayKit.Padding, -ListTop));
        container.DetailsUIPanelObject = details.GameObject;
        container.AbilityDetails = Details(details);

        // The screen's method is handed over by name, to be told when the slide out has ended.
        screen.AbilityAnimator = OverlayKit.SlideAnimator(root.GameObject, fromLeft: true, nameof(SC_UI_S_AbilityScene.OnOutroAnimComplete));
    }

    /// <summary>One ability: its icon (a ring while it loads), its name and the owned or locked mark, on a toggle lit while chosen.</summary>
    private static GameObject Entry()
    {
        var go = GameObject.CreateTemplate<RectTransform>("AbilityItem");
        var rt = (RectTransform)go.Transform;
        // The scroll view pads 10 on each side, so an entry is 20 narrower than the list: 360 of
        // 380.
        rt.SizeDelta = new Vector2(ListWidth - 20, EntryHeight);
        rt.Prefer(height: EntryHeight);
        var toggle = rt.LitToggle<Toggle>(UISkin.Panel);
        var entry = go.AddComponent<SC_UI_W_AbilityItem>();
        entry.AbilityToggle = toggle;
        entry.ToggleOnColour = Color.White;
        entry.ToggleOffColor = new Color(0.78f, 0.8f, 0.88f, 1f);
        toggle.OnValueChanged.AddPersistent(entry, nameof(SC_UI_W_AbilityItem.OnAbilityToggled));

        var icon = rt.Child("Icon").At(Ui.Left, new Vector2(IconSize, IconSize), new Vector2(14, 0));
        icon.Image(null).PreserveAspect = true;
        icon.Bind<SC_UI_ImageBind>(nameof(SC_UI_V_AbilityItemViewModel.AbilitySprite));
        // Takes the icon's exact place and size, and has a visibility property of its own.
        var ring = rt.LoadingRing("IconLoading", IconSize, Ui.Left, new Vector2(14, 0));
        ((RectTransform)ring.Transform).Bind<SC_UI_VisibilityBind>(nameof(SC_UI_V_AbilityItemViewModel.LoadingVisibility));

        // The left inset of 100 clears the icon (14 + 72 + 14); the right inset of 56 clears the
        // mark, which is 40 wide and 12 from the edge, so 52.
        var name = rt.Child("Name").Stretch(14 + IconSize + 14, 6, 56, 6);
        name.LocText(UIStyle.SmallSize, UIStyle.Text, TextAlignment.Left);
        name.Bind<SC_UI_LocTextBind>(nameof(SC_UI_V_AbilityItemViewModel.AbilityNameText));
        OverlayKit.OwnershipMarks(rt, 40f, Ui.Right, new Vector2(-12, 0),
            nameof(SC_UI_V_AbilityItemViewModel.IsOwnedVisibility), nameof(SC_UI_V_AbilityItemViewModel.IsLockedVisibility));
        return go;
    }

    /// <summary>The description over a column of statistic rows.</summary>
    private static SC_UI_W_AbilityDetails Details(RectTransform details)
    {
        var widget = details.GameObject.AddComponent<SC_UI_W_AbilityDetails>();
        var description = details.Child("Description").At(Ui.Top, new Vector2(DetailsWidth, DescriptionHeight), Vector2.Zero);
        description.LocText(UIStyle.SmallSize, UIStyle.Text, TextAlignment.TopLeft);
        description.Bind<SC_UI_LocTextBind>(nameof(SC_UI_V_AbilityDetailsViewModel.AbilityDescriptionText));
        // Takes the 300 left under the description and a gap of 10. This column does not scroll:
        // five rows need 5 x 48 + 4 x 6 = 264, a sixth would need 318.
        var rows = details.Child("Stats").At(Ui.Top, new Vector2(DetailsWidth, ListHeight - DescriptionHeight - 10), new Vector2(0, -DescriptionHeight - 10));
        rows.Column(RowSpacing, TextAlignment.Top).ChildForceExpandWidth = true;
        widget.AbilityStatParent = rows;
        widget.AbilityStatItem = StatRow();
        return widget;
    }

    /// <summary>A statistic's name on the left and its value on the right.</summary>
    private static GameObject StatRow()
    {
        var go = GameObject.CreateTemplate<RectTransform>("AbilityStatItem");
        var rt = (RectTransform)go.Transform;
        rt.SizeDelta = new Vector2(DetailsWidth, RowHeight);
        rt.Prefer(height: RowHeight);
        rt.Image(UISkin.Pill);
        go.AddComponent<SC_UI_W_AbilityStatItem>();
        var name = rt.Child("Name").Stretch(18, 0, 190, 0);
        name.LocText(UIStyle.SmallSize, UIStyle.Soft, TextAlignment.Left);
        name.Bind<SC_UI_LocTextBind>(nameof(SC_UI_V_AbilityStatItemViewModel.AbilityStatNameText));
        // Starts 180 before the right edge, where the name has already ended at 190, so 10 stay
        // free between them; the value itself gets 162.
        var value = rt.Child("Value").Stretch(DetailsWidth - 180, 0, 18, 0);
        value.LocText(UIStyle.SmallSize, UIStyle.Text, TextAlignment.Right);
        value.Bind<SC_UI_LocTextBind>(nameof(SC_UI_V_AbilityStatItemViewModel.AbilityStatValueText));
        return go;
    }
}
