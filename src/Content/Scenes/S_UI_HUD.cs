/*
 * Creates the HUD's object tree in code and hands the finished pieces to SC_UI_S_HudScene, which
 * drives them at run time. Build makes the root, canvas and screen component first, because
 * everything after it needs them; then, for each layer, Layer makes an animated shell and a Build
 * method fills the content it returns. Data reaches the controls through binds that name view
 * model properties, and input leaves through persistent listeners that name methods on the screen
 * or on the mining bar. Layers are siblings under one canvas, so the order of the calls in Build
 * is also the drawing order.
 */
using HorizonMiner.Content.UI;
using HorizonMiner.Engine.Animation;
using HorizonMiner.Engine.UI;

namespace HorizonMiner.Content.Scenes;

/// <summary>
/// The run's HUD for a portrait phone: counters and pause along the top, the ship's meters under them,
/// the altitude tracker down the right edge, the mining bar with the mining and launch buttons at the
/// bottom while mining, the ability button in a bottom corner while flying, and the band vignette
/// behind everything. Each of the six layers slides and fades in and out on its own animator.
/// </summary>
public static class S_UI_HUD
{
    /// <summary>
    /// Lower than the level select's 250 and the loading screen's 1000, so both of those draw over
    /// the HUD.
    /// </summary>
    public const int SortingOrder = 100;
    /// <summary>
    /// Put on both touch targets of an ability corner, the large container and the round button in
    /// it, so a hit on either can be recognised by its tag.
    /// </summary>
    public const string AbilityContainerTag = "UIAbilityContainer";

    public static void Build(Scene scene)
    {
        var root = SceneRoots.CreateScreen<SC_SceneRoot>(EScene.S_UI_HUD);
        var rootRt = Ui.ScreenCanvas(root.GameObject, SortingOrder);
        var screen = root.GameObject.AddComponent<SC_UI_S_HudScene>();
        screen.RootSceneComponent = root;

        // Behind everything: the vignette must never cover a control.
        var warning = Layer(rootRt, screen, EHUDLayer.Warning, Vector2.Zero, out var warningContent);
        BuildWarning(warningContent, screen);

        // The offset is where the layer starts its slide and where it leaves to. Positive y is up,
        // so the counters and pause drop in from 220 above; the miner layer comes from 220 to the
        // right, and the ship and launch layers rise from below.
        var resources = Layer(rootRt, screen, EHUDLayer.Resources, new Vector2(0, 220), out var resourcesContent);
        BuildResources(resourcesContent, screen);

        var pause = Layer(rootRt, screen, EHUDLayer.Pause, new Vector2(0, 220), out var pauseContent);
        BuildPause(pauseContent, screen);

        var miner = Layer(rootRt, screen, EHUDLayer.Miner, new Vector2(220, 0), out var minerContent);
        BuildMiner(minerContent, screen);

        var ship = Layer(rootRt, screen, EHUDLayer.Ship, new Vector2(0, -400), out var shipContent);
        BuildShip(shipContent, screen);

        var launch = Layer(rootRt, screen, EHUDLayer.Launch, new Vector2(0, -500), out var launchContent);
        BuildLaunch(launchContent, screen);

        _ = (warning, resources, pause, miner, ship, launch);
    }

    // ---- layers --------------------------------------------------------------------------------

    /// <summary>
    /// A full-screen layer whose animator stays awake on the layer while its content comes and goes:
    /// "Hidden" (content off), "Intro" (slides in from the offset and fades in), "Shown", "Outro".
    /// </summary>
    private static RectTransform Layer(RectTransform parent, SC_UI_S_HudScene screen, EHUDLayer layer, Vector2 slideFrom, out RectTransform content)
    {
        // The animator goes on this outer object and switches only the child. If it switched off
        // its own object it would stop with it, and no later trigger could bring the layer back.
        var rt = parent.Child(layer + "Layer").Fill();
        // The clips below find this child by the path "Content", so the name has to stay the same
        // in all of them.
        content = rt.Child("Content").Fill();
        content.GameObject.AddComponent<CanvasGroup>();
        // Off from the start, matching the Hidden state, so nothing flashes up before the animator
        // has applied its first pose.
        content.GameObject.SetActive(false);

        const float inTime = 0.35f, outTime = 0.25f;
        // A looping clip that only holds the content off; its one-second length has no visible
        // effect.
        var hidden = new AnimationClip("Hidden", 1f, loop: true).Active("Content", 0f, false);
        var intro = new AnimationClip("Intro", inTime)
            .Active("Content", 0f, true)
            .Alpha("Content", 0f, 1f, 0f, inTime, Ease.OutQuad)
            .Position("Content", slideFrom, Vector2.Zero, 0f, inTime, Ease.OutBack);
        // Start and end values are equal on purpose: the loop holds the content at full alpha and
        // zero offset, the pose in which Intro ends and from which Outro starts.
        var shown = new AnimationClip("Shown", 1f, loop: true)
            .Active("Content", 0f, true)
            .Alpha("Content", 1f, 1f, 0f, 1f)
            .Position("Content", Vector2.Zero, Vector2.Zero, 0f, 1f);
        // The content is switched off at 0.25 s, the clip's end, and not at its start, since
        // otherwise the fade and the slide would run on an inactive object and never be seen.
        var outro = new AnimationClip("Outro", outTime)
            .Alpha("Content", 1f, 0f, 0f, outTime, Ease.InQuad)
            .Position("Content", Vector2.Zero, slideFrom, 0f, outTime, Ease.InQuad)
            .Active("Content", outTime, false);
        var animator = rt.GameObject.AddComponent<Animator>();
        // Unscaled time keeps the layers moving when the game's time scale is zero.
        animator.UpdateMode = AnimatorUpdateMode.UnscaledTime;
        // Intro and Outro pass on to their resting states by themselves when they end. The two
        // triggers work from any state, so an outro can cut into an intro that is still running.
        animator.Controller = new AnimatorController(layer + "Layer")
            .State(hidden)
            .State(intro)
            .State(shown)
            .State(outro)
            .AtEnd("Intro", "Shown")
            .AtEnd("Outro", "Hidden")
            .AnyOnTrigger(SC_UI_S_HudScene.IntroTrigger, "Intro")
            .AnyOnTrigger(SC_UI_S_HudScene.OutroTrigger, "Outro");
        // Pairs the layer's enum value with its animator, which lets the screen pick out one layer
        // and fire its triggers.
        screen.HudLayers.Add(new SC_S_HudLayer(layer, animator));
        return rt;
    }

    // ---- warning ---------------------------------------------------------------------------------

    private static void BuildWarning(RectTransform content, SC_UI_S_HudScene screen)
    {
        // Starts fully transparent, so the layer can be shown without any tint until the warning
        // component gives the image a colour.
        var vignette = content.Child("Vignette").Fill().Image(VignetteSprite(), Color.Clear);
        var group = content.Child("WarningMessage").At(Ui.Top, new Vector2(760, 110), new Vector2(0, -560));
        // A second canvas group below the layer's own. The layer's clips write the alpha of
        // "Content" while this one belongs to the message, so the message can be faded without the
        // two overwriting each other.
        var canvasGroup = group.GameObject.AddComponent<CanvasGroup>();
        canvasGroup.Alpha = 0f;
        group.Image(UISkin.Pill, UIStyle.Veil);
        var iconLeft = group.Child("IconLeft").At(Ui.Left, new Vector2(90, 90), new Vector2(24, 0)).Image(UISkin.Sheet(SheetIcon.Warning));
        var iconRight = group.Child("IconRight").At(Ui.Right, new Vector2(90, 90), new Vector2(-24, 0)).Image(UISkin.Sheet(SheetIcon.Warning));
        // Each icon takes 24 of margin and 90 of width, 114 in all, so an inset of 120 on both
        // sides keeps the text 6 clear of them.
        group.Child("Text").Stretch(120, 0, 120, 0).LocText(UIStyle.HeadingSize, UIStyle.Warning, table: "Game", key: "HUD_Warning");

        var component = content.GameObject.AddComponent<SC_UI_HUDWarning>();
        component.WarningCanvasGroup = canvasGroup;
        component.VignetteImages = new[] { vignette };
        component.WarningIcons = new[] { iconLeft, iconRight };
        screen.WarningComponent = component;
    }

    // ---- top: counters and pause -------------------------------------------------------------------

    private static void BuildResources(RectTransform content, SC_UI_S_HudScene screen)
    {
        // The width is exactly filled: three counters of 248 and two gaps of 18 make 780. Another
        // counter, or a wider one, needs a wider bar.
        var bar = content.Child("ResourceDisplay").At(Ui.TopLeft, new Vector2(780, 110), new Vector2(36, -40));
        var row = bar.Row(18, TextAlignment.Left);
        row.ChildForceExpandHeight = true;
        Counter(bar, "Iron", UISkin.Sheet(SheetIcon.Iron), UIStyle.Iron, nameof(SC_UI_V_ResourceDisplayViewModel.IronAmount));
        Counter(bar, "Nickel", UISkin.Sheet(SheetIcon.Nickel), UIStyle.Nickel, nameof(SC_UI_V_ResourceDisplayViewModel.NickelAmount));
        Counter(bar, "Platinum", UISkin.Sheet(SheetIcon.Platinum), UIStyle.Platinum, nameof(SC_UI_V_ResourceDisplayViewModel.PlatinumAmount));
        screen.ResourceDisplay = bar.GameObject.AddComponent<SC_UI_W_ResourceDisplay>();
    }

    private static void Counter(RectTransform parent, string name, Sprite icon, Color colour, string property)
    {
        var pill = parent.Child(name);
        pill.Prefer(width: 248, height: 110);
        pill.Image(UISkin.Pill, UIStyle.OverPlay);
        pill.Child("Icon").At(Ui.Left, new Vector2(72, 72), new Vector2(16, 0)).Image(icon);
        // The icon ends at 16 + 72 = 88, so the number starts 8 after it.
        var number = pill.Child("Amount").Stretch(96, 0, 16, 0);
        Number(number, "0000", UIStyle.BodySize, colour, TextAlignment.Left);
        var ticker = number.GameObject.AddComponent<SC_UI_NumericTextTicker>();
        ticker.ShouldPlayTickAudio = false;
        // The bind sits on the same object as the label and its ticker. It takes the property as a
        // string, and the callers pass nameof so that a rename in the view model is caught by the
        // compiler.
        number.Bind<SC_UI_NumericTextTickerBind>(property);
    }

    private static void BuildPause(RectTransform content, SC_UI_S_HudScene screen)
    {
        var rt = content.Child("PauseButton").At(Ui.TopRight, new Vector2(130, 130), new Vector2(-36, -30));
        var button = rt.Button(positive: false);
        rt.Child("Icon").Fill(34).Image(PauseSprite());
        // The listener is stored as a target and a method name; nameof makes the compiler notice
        // if the method is renamed.
        button.OnClick.AddPersistent(screen, nameof(SC_UI_S_HudScene.PauseGame));
    }

    // ---- miner: cargo meter and altitude tracker ---------------------------------------------------

    private static void BuildMiner(RectTransform content, SC_UI_S_HudScene screen)
    {
        // Shares the left column with two other layers: the counters end at 40 + 110 = 150, this
        // meter covers 170 to 234, and the ship's meters start at 246. A change of height here has
        // to be carried over to them.
        var cargo = content.Child("CargoMeter").At(Ui.TopLeft, new Vector2(560, 64), new Vector2(36, -170));
        Meter(cargo, "HUD_Cargo", UIStyle.Cargo, nameof(SC_UI_V_HudViewModel.CargoValue));

        var tracker = content.Child("LevelLocation").At(Ui.Right, new Vector2(150, 1080), new Vector2(-24, 40));
        BuildTracker(tracker, screen);
    }

    private static void BuildTracker(RectTransform tracker, SC_UI_S_HudScene screen)
    {
        // Stands above the tracker's top edge: the caption covers 112 down to 62, and the distance
        // below it 62 down to 2.
        var caption = tracker.Child("Caption").At(Ui.Top, new Vector2(260, 50), new Vector2(-50, 112));
        caption.LocText(UIStyle.SmallSize, UIStyle.Soft, TextAlignment.Right, "Game", "HUD_Mothership");
        var distance = tracker.Child("Distance").At(Ui.Top, new Vector2(260, 60), new Vector2(-50, 62));
        var distanceText = Number(distance, "0", UIStyle.BodySize, UIStyle.Text, TextAlignment.Right);

        var frame = tracker.Child("Frame").At(Ui.Right, new Vector2(52, 1080), Vector2.Zero);
        frame.Image(UISkin.Track);
        // The inset of 6 leaves the track's rim visible and gives the bands an area of 40 by 1068.
        // The column has no spacing, so neighbouring bands touch.
        var strip = frame.Child("Bands").Fill(6);
        var column = strip.Column(0, TextAlignment.Top);
        column.ChildForceExpandWidth = true;

        var loc = tracker.GameObject.AddComponent<SC_UI_HUDLevelLocation>();
        loc.ImageContainerTransform = strip;
        loc.DistanceText = distanceText;

        // One band of the strip: an image whose share of the height is its flexible height.
        var band = GameObject.CreateTemplate<RectTransform>("Band");
        band.AddComponent<Image>();
        band.AddComponent<LayoutElement>();
        loc.ImageItemPrefab = band;

        // One hazard marker: a warning sign beside the strip at the pattern's height.
        var hazard = GameObject.CreateTemplate<RectTransform>("HazardMarker");
        var hazardRt = ((RectTransform)hazard.Transform).Place(Ui.Right, new Vector2(150, 1080), Vector2.Zero);
        // Ends 60 before the marker's right edge, more than the track's width of 52, so the sign
        // stands beside the strip instead of covering it.
        var hazardArea = hazardRt.Child("Area").Stretch(0, 0, 60, 0);
        var hazardIcon = hazardArea.Child("Icon");
        hazardIcon.AnchorMin = new Vector2(1, 0);
        hazardIcon.AnchorMax = new Vector2(1, 0);
        hazardIcon.Pivot = new Vector2(1, 0.5f);
        hazardIcon.SizeDelta = new Vector2(56, 56);
        hazardIcon.Image(UISkin.Sheet(SheetIcon.Warning));
        // Every marker has its own full-height slider, so several can stand at different heights
        // over the same strip. A value of 0.25 puts the sign a quarter of the way up, at 270 of
        // 1080.
        var hazardSlider = hazard.AddComponent<Slider>();
        hazardSlider.Direction = SliderDirection.BottomToTop;
        hazardSlider.HandleRect = hazardIcon;
        // The slider only shows a position; a touch must not drag it.
        hazardSlider.Interactable = false;
        loc.WarningItemPrefab = hazard;

        // The ship's arrow rides up the strip's left side.
        var arrowRt = tracker.Child("Arrow").At(Ui.Right, new Vector2(110, 1080), new Vector2(-40, 0));
        var handleArea = arrowRt.Child("Area").Fill();
        var handle = handleArea.Child("Ship");
        handle.AnchorMin = new Vector2(0, 0);
        handle.AnchorMax = new Vector2(1, 0);
        handle.Pivot = new Vector2(0.5f, 0.5f);
        // The anchors span the area's width, so a width delta of 0 means the full 110, and only
        // the height of 56 is a size of its own. The marker then sits at the left end of that
        // handle.
        handle.SizeDelta = new Vector2(0, 56);
        handle.Child("Marker").At(Ui.Left, new Vector2(56, 56), Vector2.Zero).Image(ShipMarkerSprite(), UIStyle.Accent);
        var arrow = arrowRt.GameObject.AddComponent<Slider>();
        arrow.Direction = SliderDirection.BottomToTop;
        arrow.HandleRect = handle;
        arrow.Interactable = false;
        loc.ArrowSlider = arrow;
        screen.LevelLocation = loc;
    }

    // ---- ship: health, fuel and energy meters, the ability button -----------------------------------

    private static void BuildShip(RectTransform content, SC_UI_S_HudScene screen)
    {
        // Three meters of 64 and two gaps of 12 need 216 of the 230 available.
        var meters = content.Child("ShipMeters").At(Ui.TopLeft, new Vector2(560, 230), new Vector2(36, -246));
        var column = meters.Column(12, TextAlignment.Top);
        column.ChildForceExpandWidth = true;
        var health = meters.Child("HealthMeter");
        health.Prefer(height: 64);
        Meter(health, "HUD_Health", UIStyle.Health, nameof(SC_UI_V_HudViewModel.HealthValue));
        var fuel = meters.Child("FuelMeter");
        fuel.Prefer(height: 64);
        Meter(fuel, "HUD_Fuel", UIStyle.Fuel, nameof(SC_UI_V_HudViewModel.FuelValue));
        fuel.Bind<SC_UI_VisibilityBind>(nameof(SC_UI_V_HudViewModel.FuelVisibility));
        var energy = meters.Child("EnergyMeter");
        energy.Prefer(height: 64);
        Meter(energy, "HUD_Energy", UIStyle.Energy, nameof(SC_UI_V_HudViewModel.EnergyValue));
        // Despite the field's name this is the whole column, with the fuel and energy meters as
        // well as health.
        screen.HealthBarTransform = meters;

        var buttons = content.Child("AbilityButtons").Stretch(0, 0, 0, 0);
        // Stretch has anchored the strip to all four sides. Pulling the upper anchor down to y = 0
        // leaves it full width along the bottom edge, where the height delta becomes an absolute
        // 380, and the pivot at the bottom makes it grow upward.
        buttons.AnchorMax = new Vector2(1, 0);
        buttons.SizeDelta = new Vector2(0, 380);
        buttons.Pivot = new Vector2(0.5f, 0);
        var left = AbilityContainer(buttons, "AbilityContainerLeft", new Vector2(0, 0), screen, out var toggleLeft);
        var right = AbilityContainer(buttons, "AbilityContainerRight", new Vector2(1, 0), screen, out var toggleRight);
        screen.AbilityToggleLeft = toggleLeft;
        screen.AbilityToggleRight = toggleRight;
        screen.AbilityContainerRects = new[] { left, right };
        screen.AbilityButtonTransform = buttons;
    }

    private static RectTransform AbilityContainer(RectTransform parent, string name, Vector2 corner, SC_UI_S_HudScene screen, out Toggle toggle)
    {
        var container = parent.Child(name).At(corner, new Vector2(380, 380), Vector2.Zero);
        container.GameObject.Tag = AbilityContainerTag;
        // The whole corner is the ability's: a near miss does not steer the ship.
        container.Image(null, Color.Clear, raycast: true);
        var button = container.Child("AbilityToggle").At(Ui.Centre, new Vector2(250, 250), Vector2.Zero);
        button.GameObject.Tag = AbilityContainerTag;
        var background = button.Image(RoundSprite(), UIStyle.PanelFillLight, raycast: true);
        // The negative inset makes the ring larger than the button, 278 against 250, so that it
        // straddles the disc's edge: it runs from about 110 to 135 from the centre, and the disc
        // ends at 120.
        var glow = button.Child("On").Fill(-14).Image(RingSprite(), UIStyle.Accent);
        var icon = button.Child("Icon").Fill(44);
        // An image without a sprite draws a plain rectangle, as the mining bar's bands do, so a
        // transparent sprite stands in here until the bind supplies an icon.
        icon.Image(BlankSprite()).PreserveAspect = true;
        icon.Bind<SC_UI_ImageBind>(nameof(SC_UI_V_HudViewModel.AbilityIcon));
        toggle = button.GameObject.AddComponent<Toggle>();
        toggle.TargetGraphic = background;
        toggle.Graphic = glow;
        // Set without notifying, and before the listener is added, so that building the HUD cannot
        // activate the ability.
        toggle.SetIsOnWithoutNotify(false);
        toggle.OnValueChanged.AddPersistent(screen, nameof(SC_UI_S_HudScene.ActivateAbility));
        return container;
    }

    // ---- launch: mining bar, mining and launch buttons ---------------------------------------------

    private static void BuildLaunch(RectTransform content, SC_UI_S_HudScene screen)
    {
        var mining = content.Child("Mining").Fill();
        // Bound on the parent of the bar and the mining button, so the two show and hide together.
        // The launch button hangs on the content itself and is not affected.
        mining.Bind<SC_UI_VisibilityBind>(nameof(SC_UI_V_HudViewModel.MiningEfficiencyVisibility));

        var barFrame = mining.Child("MiningEfficiencyBar").At(Ui.Left, new Vector2(150, 820), new Vector2(40, 40));
        barFrame.Image(UISkin.Panel, UIStyle.FrameOverPlay);
        // Leaves 70 by 768 inside the frame. The bands and the marker share this area, so heights
        // on one can be compared directly with heights on the other.
        var container = barFrame.Child("Container").Stretch(40, 26, 40, 26);
        container.Image(null, UIStyle.TrackFill);
        var good = container.Child("GoodBand").Stretch(0, 0, 0, 0);
        good.Image(null, UIStyle.GoodBand);
        // Created after the good band and before the marker: the best band draws over the good
        // one, and the marker over both.
        var best = container.Child("BestBand").Stretch(0, 0, 0, 0);
        best.Image(null, UIStyle.BestBand);
        var markerArea = container.Child("Marker").Fill();
        var markerHandle = markerArea.Child("Handle");
        markerHandle.AnchorMin = new Vector2(0, 0);
        markerHandle.AnchorMax = new Vector2(1, 0);
        markerHandle.Pivot = new Vector2(0.5f, 0.5f);
        // The anchors span the container's 70, so a delta of 64 makes the marker 134 wide,
        // reaching 32 past the bands on each side.
        markerHandle.SizeDelta = new Vector2(64, 30);
        // A dark edge keeps the white marker readable over both bands.
        markerHandle.Image(null, UIStyle.Ink);
        markerHandle.Child("Line").Fill(5).Image(null, UIStyle.Text);
        var marker = markerArea.GameObject.AddComponent<Slider>();
        marker.Direction = SliderDirection.BottomToTop;
        marker.HandleRect = markerHandle;
        marker.Interactable = false;

        // Has to exist before the mining button is wired, because that button's press and release
        // go to this component and not to the screen.
        var bar = barFrame.GameObject.AddComponent<SC_UI_MiningEfficiency>();
        bar.ContainerRectTransform = container;
        bar.GoodTransform = good;
        bar.BestTransform = best;
        bar.LocationSlider = marker;
        screen.MiningEfficiency = bar;
        screen.MiningEfficiencyBarTransform = barFrame;

        // Reaches from 400 left to 60 right of the centre line, while the launch button takes the
        // last 370 before the right edge. The two stay apart as long as the canvas is wider than
        // 860.
        var mineRt = mining.Child("MiningButton").At(Ui.Bottom, new Vector2(460, 220), new Vector2(-170, 90));
        var mineImage = mineRt.Image(UISkin.Button, raycast: true);
        var mine = mineRt.GameObject.AddComponent<SC_UI_HoldButton>();
        mine.TargetGraphic = mineImage;
        mine.Transition = SelectionTransition.SpriteSwap;
        mine.PressedSprite = UISkin.ButtonPressed;
        mineRt.Child("Caption").Fill(16).LocText(UIStyle.ButtonTextSize, UIStyle.Ink, table: "Game", key: "HUD_Mine");
        mine.OnPress.AddPersistent(bar, nameof(SC_UI_MiningEfficiency.OnMiningButtonClicked));
        mine.OnRelease.AddPersistent(bar, nameof(SC_UI_MiningEfficiency.OnMiningButtonReleased));

        var launchRt = content.Child("LaunchButton").At(new Vector2(1, 0), new Vector2(330, 220), new Vector2(-40, 90));
        var launch = launchRt.Button(positive: false);
        launchRt.Child("Caption").Fill(16).LocText(UIStyle.ButtonTextSize, UIStyle.Text, table: "Game", key: "HUD_Launch");
        launch.OnClick.AddPersistent(screen, nameof(SC_UI_S_HudScene.LaunchShipButtonClicked));
    }

    // ---- shared parts ----------------------------------------------------------------------------

    /// <summary>A one-line number in the chosen font (normal or dyslexia-friendly), set by code.</summary>
    private static Label Number(RectTransform rt, string text, float size, Color colour, TextAlignment alignment)
    {
        var label = rt.GameObject.AddComponent<SC_UI_MeshText>();
        label.Text = text;
        label.FontSize = size;
        label.Color = colour;
        label.Alignment = alignment;
        // A long number runs on in one line instead of breaking into a second one.
        label.WordWrap = false;
        label.RaycastTarget = false;
        return label;
    }

    /// <summary>A labelled meter: caption on the left, a track with a coloured fill bound to a fraction.</summary>
    private static void Meter(RectTransform rt, string captionKey, Color colour, string property)
    {
        rt.Child("Caption").At(Ui.Left, new Vector2(170, 64), Vector2.Zero)
            .LocText(UIStyle.SmallSize, UIStyle.Text, TextAlignment.Left, "Game", captionKey);
        // The caption takes 170, so the track starts 6 after it; the vertical insets leave 44 of
        // the meter's 64.
        var track = rt.Child("Track").Stretch(176, 10, 0, 10);
        track.Image(UISkin.Track);
        var fillArea = track.Child("FillArea").Fill(5);
        var fill = fillArea.Child("Fill").Fill();
        fill.Image(UISkin.Fill, colour);
        var slider = rt.GameObject.AddComponent<Slider>();
        // The slider sizes the fill within FillArea, which lies 5 inside the track. In a meter 560
        // wide that area is 374, so a value of 0.5 fills 187.
        slider.FillRect = fill;
        slider.Interactable = false;
        // Reads as full until the bind delivers a value, and raises no change event while
        // building.
        slider.SetValueWithoutNotify(1f);
        rt.Bind<SC_UI_SliderBind>(property);
    }

    // ---- pictures ---------------------------------------------------------------------------------

    /// <summary>Clear in the middle, solid toward the edges: tinted and faded by the vignette.</summary>
    private static Sprite VignetteSprite() => SpriteDrawer.Mask("HudVignette", 128, static (x, y) =>
    {
        float dx = (x - 0.5f) * 2f, dy = (y - 0.5f) * 2f;
        // The weights make the sides stronger than the top and bottom. The centre gives d = 0 and
        // stays clear, the middle of a side gives 1.05 and about 0.74 opacity, the middle of the
        // top 0.95 and about 0.55, and a corner 1.41, which clamps to solid.
        float d = MathF.Sqrt(dx * dx * 1.1f + dy * dy * 0.9f);
        float t = Math.Clamp((d - 0.55f) / 0.75f, 0f, 1f);
        // Smoothstep: the slope is zero at both ends, so no edge shows where the fade begins or
        // where it becomes solid.
        return t * t * (3 - 2 * t);
    });

    /// <summary>Nothing to see until the ability's icon has loaded.</summary>
    private static Sprite BlankSprite() => SpriteDrawer.Mask("HudBlank", 4, static (x, y) => 0f);

    /// <summary>
    /// Two bars, x from 0.23 to 0.43 and from 0.57 to 0.77, both with y from 0.14 to 0.86.
    /// </summary>
    private static Sprite PauseSprite() => SpriteDrawer.Mask("HudPause", 96, static (x, y) =>
        (MathF.Abs(x - 0.33f) < 0.1f || MathF.Abs(x - 0.67f) < 0.1f) && MathF.Abs(y - 0.5f) < 0.36f ? 1f : 0f);

    /// <summary>
    /// A radius of 0.48 instead of 0.5 keeps the disc from being cut flat at the picture's border.
    /// </summary>
    private static Sprite RoundSprite() => SpriteDrawer.Mask("HudRound", 128, static (x, y) =>
        MathF.Sqrt((x - 0.5f) * (x - 0.5f) + (y - 0.5f) * (y - 0.5f)) <= 0.48f ? 1f : 0f);

    /// <summary>
    /// A band 0.09 wide around radius 0.44, from 0.395 to 0.485, which also stays inside the
    /// border.
    /// </summary>
    private static Sprite RingSprite() => SpriteDrawer.Mask("HudRing", 128, static (x, y) =>
        MathF.Abs(MathF.Sqrt((x - 0.5f) * (x - 0.5f) + (y - 0.5f) * (y - 0.5f)) - 0.44f) <= 0.045f ? 1f : 0f);

    /// <summary>A triangle pointing right, at the strip.</summary>
    private static Sprite ShipMarkerSprite() => SpriteDrawer.Mask("HudShipMarker", 96, static (x, y) =>
        x > 0.12f && x < 0.9f && MathF.Abs(y - 0.5f) < (0.9f - x) * 0.55f ? 1f : 0f);
}
