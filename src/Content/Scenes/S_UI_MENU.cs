/*
 * Builds the menu scene in code as one tree of rects under a screen canvas and hands references to
 * the components that run it. Build makes the root and the screen component, then gives each part
 * its own full-size layer through Group and lets one builder fill it. Parts that show data bind
 * their rects to view model properties by name, and clicks leave through persistent listeners that
 * name a method on a component. The animators find what they move by child path, so the names
 * given to children are also keys for the clips.
 */
using HorizonMiner.Content.UI;
using HorizonMiner.Engine.Animation;
using HorizonMiner.Engine.Localization;
using HorizonMiner.Engine.UI;

namespace HorizonMiner.Content.Scenes;

/// <summary>
/// The front end's home screen for a portrait phone, over the hangar: the header along the top, the
/// hangar and shop tabs under it, the carousel arrows with the position between them on the right edge;
/// from the bottom up the footer, the two columns of statistics and the repair panel. The ship in front
/// stands in the free middle. The header drops in and the footer rises when
/// the menu shows.
/// </summary>
public static class S_UI_MENU
{
    /// <summary>
    /// Under the pause screen's 300 and the settings' 400, so both cover the menu when they open.
    /// </summary>
    public const int SortingOrder = 200;

    public const float TabsTop = 165f, TabsHeight = 110f;
    /// <summary>
    /// The lower half stacks upward from the footer, each constant built on the one before, so a
    /// taller footer or row lifts everything above it.
    /// </summary>
    public const float StatsBottom = MetaFooterKit.Height + 15f, StatRowHeight = 110f, StatRowSpacing = 10f;
    /// <summary>
    /// Three rows and the two gaps between them: 3 * 110 + 2 * 10 = 350. A fourth row would need
    /// 470 and run out of the panel.
    /// </summary>
    public const float StatsHeight = StatRowHeight * 3 + StatRowSpacing * 2;
    /// <summary>
    /// The foot of the repair panel lies 15 + 350 + 15 = 380 above the top of the footer.
    /// </summary>
    public const float RepairBottom = StatsBottom + StatsHeight + 15f, RepairHeight = 100f;
    public const float ArrowWidth = 120f, ArrowHeight = 110f, EdgeInset = 24f;
    /// <summary>The arrows' rail on the right edge: its centre above the screen's middle, and the step to each arrow.</summary>
    public const float RailCentre = 200f, RailStep = 170f;
    /// <summary>
    /// Two columns of 515 and the gap of 10 that BuildStats adds make a panel 1040 wide.
    /// </summary>
    public const float StatColumnWidth = 515f, StatCostButtonWidth = 190f;
    /// <summary>Segments of a statistic's bar: the base and one per upgrade tier.</summary>
    public const int BarSegments = 6;

    /// <summary>
    /// The root and its canvas come first, since every part hangs under them. The animator comes
    /// last, when the layers its clips name exist.
    /// </summary>
    public static void Build(Scene scene)
    {
        var root = SceneRoots.CreateScreen<SC_SceneRoot>(EScene.S_UI_MENU);
        var rootRt = Ui.ScreenCanvas(root.GameObject, SortingOrder);
        var screen = root.GameObject.AddComponent<SC_UI_S_MenuScene>();
        // Root and screen are linked both ways: the screen keeps its root, and the root keeps the
        // screen as its load interface implementor.
        screen.RootSceneComponent = root;
        root.RootLoadInterfaceImplementor = screen;

        var content = rootRt.Child("Content").Fill();
        screen.MenuCanvasGroup = content.GameObject.AddComponent<CanvasGroup>();
        // The menu starts clear and lets touches through. The menu clips drive alpha alone, so
        // touch blocking has to be switched separately when the menu shows.
        screen.MenuCanvasGroup.Alpha = 0f;
        screen.MenuCanvasGroup.BlocksRaycasts = false;
        var safe = content.SafeArea();

        screen.MetaHeader = MetaHeaderKit.Build(Group(screen, safe, "HeaderGroup"));
        BuildTabs(screen, Group(screen, safe, "TabGroup"));
        BuildCarouselControls(screen, Group(screen, safe, "CarouselGroup"));
        BuildRepair(screen, Group(screen, safe, "RepairGroup"));
        BuildStats(screen, Group(screen, safe, "StatGroup"));
        var footer = MetaFooterKit.Build(Group(screen, safe, "FooterGroup"));
        screen.MetaFooter = footer;
        screen.MainConfirmButton = footer.MainButtonRect;

        screen.MenuAnimator = MenuAnimator(root.GameObject);
    }

    /// <summary>A full-size layer with the canvas group the tutorial locks.</summary>
    private static RectTransform Group(SC_UI_S_MenuScene screen, RectTransform safe, string name)
    {
        // The screen's list grows in the order Build calls this: header 0, tabs 1, carousel 2,
        // repair 3, statistics 4, footer 5. Moving a call shifts those positions. HeaderGroup and
        // FooterGroup are also written out in MenuAnimator's paths, so a rename has to reach both
        // places.
        var group = safe.Child(name).Fill();
        screen.CanvasGroups.Add(group.GameObject.AddComponent<CanvasGroup>());
        return group;
    }

    // ---- tabs ------------------------------------------------------------------------------------

    private static void BuildTabs(SC_UI_S_MenuScene screen, RectTransform group)
    {
        var bar = group.Child("TabHeader").At(Ui.Top, new Vector2(760, TabsHeight), new Vector2(0, -TabsTop));
        screen.TabHeader = bar.TabBar(TabsHeight);
        // The hangar is entry 0 and the shop entry 1. Unlike the settings' tabs these carry no
        // TabObject, so a tab here brings no page of its own to show.
        screen.TabData.Add(new SC_S_TabData { Name = new LocalizedString("Meta", "Meta_Tab_Hangar"), TabIdentifier = ETab.Meta_Hanger });
        screen.TabData.Add(new SC_S_TabData { Name = new LocalizedString("Meta", "Meta_Tab_Shop"), TabIdentifier = ETab.Meta_Shop });
    }

    // ---- arrows and position -----------------------------------------------------------------------

    private static void BuildCarouselControls(SC_UI_S_MenuScene screen, RectTransform group)
    {
        var arrows = group.Child("CarouselArrows").Fill();
        // One controller serves both arrows, so it sits on their shared parent and is added before
        // their clicks are wired to it.
        var controller = arrows.GameObject.AddComponent<SC_UI_CarouselButtonController>();
        controller.LerpToColor = UIStyle.AccentLight;
        controller.DistanceToTravel = 12f;

        // Along the right edge beside the ship: the upper arrow, the position, the lower arrow.
        var up = arrows.Child("UpArrow").At(Ui.Right, new Vector2(ArrowWidth, ArrowHeight), new Vector2(-EdgeInset, RailCentre + RailStep));
        // With the pivot on the right edge, the inset of 24 is the gap to the edge whatever the
        // width. The arrows centre on 200 + 170 = 370 and 200 - 170 = 30 above the middle, so they
        // cover 315 to 425 and -25 to 85. The indicator, 180 high around 200, covers 110 to 290,
        // which leaves 25 units free on each side of it.
        up.Pivot = new Vector2(1, 0.5f);
        up.Button(positive: false).OnClick.AddPersistent(controller, nameof(SC_UI_CarouselButtonController.OnCarouselUpButtonPressed));
        controller.CarouselUpRectTransform = up;
        controller.CarouselUpImage = ArrowMark(up, 90f);

        var down = arrows.Child("DownArrow").At(Ui.Right, new Vector2(ArrowWidth, ArrowHeight), new Vector2(-EdgeInset, RailCentre - RailStep));
        down.Pivot = new Vector2(1, 0.5f);
        down.Button(positive: false).OnClick.AddPersistent(controller, nameof(SC_UI_CarouselButtonController.OnCarouselDownButtonPressed));
        controller.CarouselDownRectTransform = down;
        controller.CarouselDownImage = ArrowMark(down, -90f);
        screen.CarouselButtonController = controller;

        // The current number over the count.
        var indicator = group.Child("CarouselIndicator").At(Ui.Right, new Vector2(ArrowWidth, 180), new Vector2(-EdgeInset, RailCentre));
        indicator.Pivot = new Vector2(1, 0.5f);
        indicator.Image(UISkin.Pill);
        // Counted from the foot of the 180 high pill, this label fills 92 to 172, the divider 88
        // to 92 and the total 8 to 88. The insets of the two labels mirror each other, so change
        // them together.
        var current = indicator.Child("Current").Stretch(0, 92, 0, 8);
        current.Text("0", UIStyle.HeadingSize, UIStyle.Accent).WordWrap = false;
        indicator.Child("Divider").At(Ui.Centre, new Vector2(60, 4), new Vector2(0, 0)).Image(null, UIStyle.Soft);
        var total = indicator.Child("Total").Stretch(0, 8, 0, 92);
        total.Text("0", UIStyle.BodySize, UIStyle.Soft).WordWrap = false;
        var component = indicator.GameObject.AddComponent<SC_UI_MetaCarouselIndicator>();
        // Text leaves its Label on the rect's own object; it is fetched back because the component
        // holds labels and not rects.
        component.CurrentIndexText = current.GameObject.GetComponent<Label>();
        component.TotalText = total.GameObject.GetComponent<Label>();
        screen.CarouselIndicator = component;
    }

    /// <summary>The chevron of an arrow button, turned to point up (90) or down (-90).</summary>
    private static Image ArrowMark(RectTransform button, float degrees)
    {
        var mark = button.Child("Mark").At(Ui.Centre, new Vector2(70, 70));
        // The picture points right when unturned, so 90 * pi / 180 = 1.571 radians about Z turns
        // it up and the negative angle turns it down. The turn is on this child alone, so the
        // button's own rect stays upright.
        mark.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, degrees * MathF.PI / 180f);
        return mark.Image(UISkin.Arrow);
    }

    // ---- repair ----------------------------------------------------------------------------------

    private static void BuildRepair(SC_UI_S_MenuScene screen, RectTransform group)
    {
        var panel = group.Child("MetaRepair").At(Ui.Bottom, new Vector2(800, RepairHeight), new Vector2(0, RepairBottom));
        var repair = panel.GameObject.AddComponent<SC_UI_W_MetaRepair>();
        // The fade in SlideAnimator uses the empty path, meaning the panel itself, so the group
        // belongs here and not on Body.
        repair.RepairCanvasGroup = panel.GameObject.AddComponent<CanvasGroup>();
        panel.Button(positive: false).OnClick.AddPersistent(repair, nameof(SC_UI_W_MetaRepair.OnRepairClicked));
        screen.MetaRepair = repair;
        screen.RepairButton = panel;

        // Everything that slides hangs under Body. The panel, which takes the click, keeps its
        // place while Body moves.
        var body = panel.Child("Body").Fill();
        var icon = body.Child("Icon").At(Ui.Left, new Vector2(76, 76), new Vector2(22, 0));
        icon.Pivot = new Vector2(0, 0.5f);
        icon.Image(UISkin.Wrench);
        icon.Bind<SC_UI_ColorBind>(nameof(SC_UI_V_MetaRepairViewModel.IconColor));

        // Across the 800 wide panel the icon takes 22 to 98, the hull bar 120 to 500 and the price
        // 520 to 784. Widening one means moving its neighbour.
        var health = body.Child("Health").Stretch(120, 36, 300, 36);
        var slider = health.Slider(0, 1, 1);
        slider.Interactable = false;
        // The bar only shows the hull: the whole panel is the button.
        slider.GameObject.GetComponent<Image>()!.RaycastTarget = false;
        // Relies on Slider having made a handle. It is switched off because nobody drags this bar.
        slider.HandleRect!.GameObject.SetActive(false);
        health.Bind<SC_UI_SliderBind>(nameof(SC_UI_V_MetaRepairViewModel.HealthSliderValue));
        repair.HealthSlider = slider;

        var price = body.Child("Price").Stretch(520, 14, 16, 14);
        // Only the picture of a button: the click is wired on the panel, so a tap on the price and
        // one beside it do the same.
        price.Image(UISkin.Button);
        price.Child("Caption").Stretch(20, 0, 130, 0).LocText(UIStyle.SmallSize, UIStyle.Ink, TextAlignment.Left, "Meta", "Meta_Repair");
        // The price box is 800 - 520 - 16 = 264 wide. Its caption ends at 264 - 130 = 134 and the
        // cost starts at 136, so the two never overlap.
        var cost = price.Child("Cost").Stretch(136, 0, 18, 0);
        cost.Text("", UIStyle.SmallSize, UIStyle.Ink, TextAlignment.Right, bold: false).WordWrap = false;
        cost.Bind<SC_UI_TextBind>(nameof(SC_UI_V_MetaRepairViewModel.CostText));
        // Bound on the cost alone, so the caption stays when the cost is hidden.
        cost.Bind<SC_UI_VisibilityBind>(nameof(SC_UI_V_MetaRepairViewModel.CostTextVisibility));

        // While off, Body rests 40 units lower. The state names also name the moving clips, here
        // OnComing and OffGoing.
        repair.MetaRepairAnimator = SlideAnimator(panel.GameObject, "Body", new Vector2(0, -40), "AnimateOn", "AnimateOff", "On", "Off");
    }

    // ---- statistics --------------------------------------------------------------------------------

    private static void BuildStats(SC_UI_S_MenuScene screen, RectTransform group)
    {
        var panel = group.Child("MetaStatContainer").At(Ui.Bottom, new Vector2(StatColumnWidth * 2 + 10, StatsHeight), new Vector2(0, StatsBottom));
        // The clips below fade the empty path, which is this panel, so it needs a canvas group of
        // its own.
        panel.GameObject.AddComponent<CanvasGroup>();
        var container = panel.GameObject.AddComponent<SC_UI_W_MetaStatContainer>();
        screen.MetaStatContainer = container;
        screen.StatContainer = panel;
        container.LeftStatContainer = Column(panel, "Left", 0f);
        container.RightStatContainer = Column(panel, "Right", 1f);
        // Two templates fill four fields: the left and right columns share one for each mode, so a
        // change to a row shows on both sides.
        var hangar = StatRow(shop: false);
        var shop = StatRow(shop: true);
        container.MetaStatPrefabLeft = hangar;
        container.MetaStatPrefabRight = hangar;
        container.MetaStatShopPrefabLeft = shop;
        container.MetaStatShopPrefabRight = shop;

        // The tracks run between zero, the resting position that Column sets, and one column width
        // outward. Their paths are the names passed to Column above.
        var moveOut = new AnimationClip("MoveOut", 0.2f)
            .Position("Left", Vector2.Zero, new Vector2(-StatColumnWidth, 0), 0f, 0.2f, Ease.InQuad)
            .Position("Right", Vector2.Zero, new Vector2(StatColumnWidth, 0), 0f, 0.2f, Ease.InQuad)
            .Alpha("", 1f, 0f, 0f, 0.2f);
        // From and to are equal, so this looping clip holds the columns in their outer place
        // instead of moving them.
        var hidden = new AnimationClip("Out", 1f, loop: true)
            .Position("Left", new Vector2(-StatColumnWidth, 0), new Vector2(-StatColumnWidth, 0), 0f, 1f)
            .Position("Right", new Vector2(StatColumnWidth, 0), new Vector2(StatColumnWidth, 0), 0f, 1f)
            .Alpha("", 0f, 0f, 0f, 1f);
        var moveIn = new AnimationClip("MoveIn", 0.25f)
            .Position("Left", new Vector2(-StatColumnWidth, 0), Vector2.Zero, 0f, 0.25f, Ease.OutQuad)
            .Position("Right", new Vector2(StatColumnWidth, 0), Vector2.Zero, 0f, 0.25f, Ease.OutQuad)
            .Alpha("", 0f, 1f, 0f, 0.25f);
        var shown = new AnimationClip("Shown", 1f, loop: true);
        // Out until the first carousel move ends; the columns slide apart while the carousel moves.
        var animator = Ui.InOutAnimator(panel.GameObject, "MetaStats", hidden, moveIn, shown, moveOut, "EndCarouselMove", "StartCarouselMove");
        container.MetaStatAnimator = animator;
    }

    private static RectTransform Column(RectTransform panel, string name, float side)
    {
        var column = panel.Child(name);
        // A side of 0 gives anchors 0 to 0.5 and a side of 1 gives 0.5 to 1. Half of the 1040 wide
        // panel is 520, less 10 leaves 510, and the centred pivot puts 5 on each side, so the
        // columns stand 10 apart.
        column.AnchorMin = new Vector2(side * 0.5f, 0);
        column.AnchorMax = new Vector2(side * 0.5f + 0.5f, 1);
        column.Pivot = new Vector2(0.5f, 0.5f);
        column.SizeDelta = new Vector2(-10, 0);
        column.AnchoredPosition = Vector2.Zero;
        var layout = column.Column(StatRowSpacing, TextAlignment.Top);
        layout.ChildForceExpandWidth = true;
        return column;
    }

    /// <summary>
    /// One statistic row: its name over its value on the left, the bar of tiers along its foot and, in
    /// the hangar, the price of the next upgrade as a button on the right.
    /// </summary>
    private static GameObject StatRow(bool shop)
    {
        // Builds a template, not a row on screen. The text on the left is common to both modes;
        // the bar and the price button are for the hangar only.
        var go = GameObject.CreateTemplate<RectTransform>(shop ? "MetaStatShop" : "MetaStat");
        var rt = (RectTransform)go.Transform;
        rt.SizeDelta = new Vector2(StatColumnWidth, StatRowHeight);
        rt.Prefer(height: StatRowHeight);
        rt.Image(UISkin.Pill);
        var row = go.AddComponent<SC_UI_W_MetaStat>();

        var stats = rt.Child("Stats");
        stats.AnchorMin = new Vector2(0, 0);
        stats.AnchorMax = new Vector2(0, 1);
        stats.Pivot = new Vector2(0, 0.5f);
        // Anchored and pivoted on the left with a fixed width, so a change of width moves only the
        // right edge. It starts at the wide size, 515 - 20 = 495.
        stats.SizeDelta = new Vector2(StatColumnWidth - 20, 0);
        stats.AnchoredPosition = new Vector2(10, 0);
        // Counted from the foot of the 110 high row, the name takes 64 to 106 and the value 17 to
        // 64, which keeps both clear of the bar at 5 to 15.
        var name = stats.Child("Name").Stretch(14, 64, 6, 4);
        name.LocText(UIStyle.SmallSize, UIStyle.Soft, TextAlignment.Left);
        name.Bind<SC_UI_LocTextBind>(nameof(SC_UI_V_MetaStatViewModel.StatName));
        var value = stats.Child("Value").Stretch(14, 17, 6, 46);
        value.Text("", UIStyle.BodySize, UIStyle.Text, TextAlignment.Left).WordWrap = false;
        value.Bind<SC_UI_TextBind>(nameof(SC_UI_V_MetaStatViewModel.StatValue));
        // The shop row is complete here. Its component never receives the container rect, the two
        // widths or the bar images, so code that uses them must allow for that.
        if (shop) return go;

        row.StatsContainerRect = stats;
        row.StatWithoutUpgradeButtonWidth = StatColumnWidth - 20;
        // 515 - 190 - 30 = 295, short enough for the texts to end before the price button. Both
        // widths are only stored here; the rect itself is not resized.
        row.StatWithUpgradeButtonWidth = StatColumnWidth - StatCostButtonWidth - 30;

        var bar = rt.Child("Bar");
        bar.AnchorMin = new Vector2(0, 0);
        bar.AnchorMax = new Vector2(0, 0);
        bar.Pivot = new Vector2(0, 0);
        bar.SizeDelta = new Vector2(StatColumnWidth - StatCostButtonWidth - 60, 10);
        bar.AnchoredPosition = new Vector2(24, 5);
        bar.Bind<SC_UI_VisibilityBind>(nameof(SC_UI_V_MetaStatViewModel.UpgradeVisibility));
        row.UpgradeBarImages = new Image[BarSegments];
        for (int i = 0; i < BarSegments; i++)
        {
            var segment = bar.Child("Segment" + i);
            // Each segment spans one sixth of the bar: segment 0 from 0 to 1/6, segment 5 from 5/6
            // to 1. The cast matters, since i / BarSegments in whole numbers would be 0 for every
            // i. The offsets take 3 off each side, which leaves 6 between neighbours.
            segment.AnchorMin = new Vector2((float)i / BarSegments, 0);
            segment.AnchorMax = new Vector2((float)(i + 1) / BarSegments, 1);
            segment.OffsetMin = new Vector2(3, 0);
            segment.OffsetMax = new Vector2(-3, 0);
            row.UpgradeBarImages[i] = segment.Image(UISkin.BarSegment);
        }

        var button = rt.Child("UpgradeButton").At(Ui.Right, new Vector2(StatCostButtonWidth, StatRowHeight - 24), new Vector2(-12, 0));
        button.Pivot = new Vector2(1, 0.5f);
        // The click targets the row component on this same template, which is why that component
        // is added before the button.
        button.Button(positive: true).OnClick.AddPersistent(row, nameof(SC_UI_W_MetaStat.OnUpgradeClicked));
        // Bound apart from the bar's UpgradeVisibility, so the price can go while the bar stays.
        button.Bind<SC_UI_VisibilityBind>(nameof(SC_UI_V_MetaStatViewModel.CostVisibility));
        var cost = button.Child("Cost").Fill(10);
        cost.Text("", UIStyle.SmallSize, UIStyle.Ink, TextAlignment.Center).WordWrap = false;
        cost.Bind<SC_UI_TextBind>(nameof(SC_UI_V_MetaStatViewModel.CostText));
        return go;
    }

    // ---- animation -----------------------------------------------------------------------------------

    /// <summary>
    /// The menu's in and out: hidden at first; "AnimateIn" fades it in while the header drops and the
    /// footer rises into place, "AnimateOut" the reverse. Unscaled time.
    /// </summary>
    private static Animator MenuAnimator(GameObject owner)
    {
        // Paths start at the owner, the scene root, and must match the rects made in Build.
        const string header = "Content/SafeArea/HeaderGroup", footer = "Content/SafeArea/FooterGroup";
        // Positive y is up: the header waits its own height and 40 more above its place, the
        // footer the same way below.
        var headerOff = new Vector2(0, MetaHeaderKit.Height + 40);
        var footerOff = new Vector2(0, -(MetaFooterKit.Height + 40));
        var hidden = new AnimationClip("Hidden", 1f, loop: true).Alpha("Content", 0f, 0f, 0f, 1f)
            .Position(header, headerOff, headerOff, 0f, 1f).Position(footer, footerOff, footerOff, 0f, 1f);
        var intro = new AnimationClip("In", 0.35f).Alpha("Content", 0f, 1f, 0f, 0.25f)
            .Position(header, headerOff, Vector2.Zero, 0f, 0.35f, Ease.OutBack).Position(footer, footerOff, Vector2.Zero, 0f, 0.35f, Ease.OutBack);
        var shown = new AnimationClip("Shown", 1f, loop: true).Alpha("Content", 1f, 1f, 0f, 1f);
        // The fade starts 0.05 seconds after the slide, so the bars are already moving when the
        // menu begins to pale.
        var outro = new AnimationClip("Out", 0.3f).Alpha("Content", 1f, 0f, 0.05f, 0.25f)
            .Position(header, Vector2.Zero, headerOff, 0f, 0.3f, Ease.InQuad).Position(footer, Vector2.Zero, footerOff, 0f, 0.3f, Ease.InQuad);
        return Ui.InOutAnimator(owner, "Menu", hidden, intro, shown, outro, "AnimateIn", "AnimateOut");
    }

    /// <summary>A panel that fades and slides its body in on one trigger and out on the other; hidden at first.</summary>
    private static Animator SlideAnimator(GameObject owner, string body, Vector2 offset, string onTrigger, string offTrigger, string onState, string offState)
    {
        // The owner needs a canvas group for the empty path and a child named by body for the
        // slide. Both resting clips repeat one value as from and to, which holds the pose.
        var off = new AnimationClip(offState, 1f, loop: true).Alpha("", 0f, 0f, 0f, 1f).Position(body, offset, offset, 0f, 1f);
        var goingOff = new AnimationClip(offState + "Going", 0.2f).Alpha("", 1f, 0f, 0f, 0.2f).Position(body, Vector2.Zero, offset, 0f, 0.2f, Ease.InQuad);
        var comingOn = new AnimationClip(onState + "Coming", 0.25f).Alpha("", 0f, 1f, 0f, 0.25f).Position(body, offset, Vector2.Zero, 0f, 0.25f, Ease.OutQuad);
        var on = new AnimationClip(onState, 1f, loop: true).Alpha("", 1f, 1f, 0f, 1f).Position(body, Vector2.Zero, Vector2.Zero, 0f, 1f);
        // The order is hidden, in, shown, out, then the in and out triggers. All four clips have
        // the same type, so a swapped pair would still compile.
        return Ui.InOutAnimator(owner, owner.Name, off, comingOn, on, goingOff, onTrigger, offTrigger);
    }
}
