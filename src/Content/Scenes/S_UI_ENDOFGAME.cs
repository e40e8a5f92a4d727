/*
 * Builds the end-of-run screen and its animation. Build makes the canvas and the screen component
 * first, because the section builders attach button clicks and references to that component, and
 * adds the animator last. Victory and defeat share one area of the panel; binds to visibility
 * properties of the view model decide what shows, while other binds feed texts, tickers and
 * sliders. The animator sets the timing: clip events call the screen's methods for each resource,
 * and a trigger starts the slide of the next asteroid. Clips find their objects by path, so the
 * object names given here matter.
 */
using HorizonMiner.Content.UI;
using HorizonMiner.Engine.Animation;
using HorizonMiner.Engine.UI;

namespace HorizonMiner.Content.Scenes;

/// <summary>
/// The end-of-run screen for a portrait phone: a tall panel over the dimmed run with the header, then
/// either the victory results (iron, nickel and platinum counted into credits, the total, cargo and
/// hull) or the defeat offer (revive by advert, offline countdown), the next asteroid's panel that
/// slides in after the results, and the row of Hangar / Mine again / tutorial buttons at the bottom.
/// </summary>
public static class S_UI_ENDOFGAME
{
    /// <summary>
    /// Lower than the 500 of S_UI_CREDITS, so the credits canvas sorts above this one.
    /// </summary>
    public const int SortingOrder = 300;

    /// <summary>Ticker speed of the results (the count takes 1 / speed seconds).</summary>
    public const float TickerSpeed = 1.5f;
    /// <summary>
    /// Seconds into the Results clip. At speed 1.5 a count takes about 0.67 s, so iron ends near
    /// 1.12 before nickel starts at 1.2, nickel near 1.87 before platinum at 1.95, and platinum
    /// near 2.62 before the clip ends at 2.8. With a lower TickerSpeed these must move apart, or
    /// the counts overlap.
    /// </summary>
    public const float IronAt = 0.45f, NickelAt = 1.2f, PlatinumAt = 1.95f, ResultsEnd = 2.8f;

    /// <summary>
    /// The fixed offsets in the builders are worked out for this size. A new height moves the
    /// button row, which hangs from the bottom edge, but not the sections placed from the top.
    /// </summary>
    private const float PanelWidth = 1000f, PanelHeight = 1780f;

    public static void Build(Scene scene)
    {
        var root = SceneRoots.CreateScreen<SC_SceneRoot>(EScene.S_UI_ENDOFGAME);
        var rootRt = Ui.ScreenCanvas(root.GameObject, SortingOrder);
        // Sits on the same object that BuildAnimator gives the Animator, whose clip events name
        // this component's methods.
        var screen = root.GameObject.AddComponent<SC_UI_S_EndOfGameScene>();
        screen.RootSceneComponent = root;

        var content = rootRt.Child("Content").Fill();
        // The clips fade Content as a whole, dimmer and panel together, through this group's
        // alpha.
        content.GameObject.AddComponent<CanvasGroup>();
        content.Blocker("Dim");
        var panel = content.Child("Panel").At(Ui.Centre, new Vector2(PanelWidth, PanelHeight));
        panel.Panel();

        var header = panel.Child("Header").At(Ui.Top, new Vector2(PanelWidth - 80, 120), new Vector2(0, -40));
        // Bound labels carry no key of their own: an authored key would win when the label wakes.
        header.LocText(UIStyle.TitleSize, UIStyle.Accent, TextAlignment.Center);
        header.Bind<SC_UI_LocTextBind>(nameof(SC_UI_V_EndOfGameViewModel.HeaderText));

        BuildVictory(panel, screen);
        BuildDefeat(panel, screen);
        BuildNewAsteroid(panel, screen);
        BuildButtons(panel, screen);

        // A row template made apart from the panel; BuildNewAsteroid only prepares the two empty
        // columns for asteroid rows.
        screen.CompositionPrefab = LevelStatRowKit.Template("CompositionRow", new Vector2(440, 64), 56, 4, 134, backdrop: false);
        screen.EndOfGameAnimator = BuildAnimator(root.GameObject);
    }

    // ---- victory -----------------------------------------------------------------------------------

    private static void BuildVictory(RectTransform panel, SC_UI_S_EndOfGameScene screen)
    {
        // Starts 180 below the panel's top, under the header, which ends at 160. Inside it the
        // parts follow from the top: resource rows 0 to 344, total 370 to 470, cargo 500 to 564,
        // hull 590 to 654, resumed note 670 to 720, multiply button 730 to 850. Making one part
        // taller means moving those after it.
        var victory = panel.Child("Victory").Stretch(50, 0, 50, 180);
        victory.Bind<SC_UI_VisibilityBind>(nameof(SC_UI_V_EndOfGameViewModel.VictoryVisibility));
        ResourceRow(victory, "Iron", 0, UISkin.Sheet(SheetIcon.Iron), UIStyle.Iron,
            nameof(SC_UI_V_EndOfGameViewModel.IronGainedResourceTicker), nameof(SC_UI_V_EndOfGameViewModel.IronConversionString), nameof(SC_UI_V_EndOfGameViewModel.IronCreditsTicker));
        ResourceRow(victory, "Nickel", 1, UISkin.Sheet(SheetIcon.Nickel), UIStyle.Nickel,
            nameof(SC_UI_V_EndOfGameViewModel.NickelGainedResourceTicker), nameof(SC_UI_V_EndOfGameViewModel.NickelConversionString), nameof(SC_UI_V_EndOfGameViewModel.NickelCreditsTicker));
        ResourceRow(victory, "Platinum", 2, UISkin.Sheet(SheetIcon.Platinum), UIStyle.Platinum,
            nameof(SC_UI_V_EndOfGameViewModel.PlatinumGainedResourceTicker), nameof(SC_UI_V_EndOfGameViewModel.PlatinumConversionString), nameof(SC_UI_V_EndOfGameViewModel.PlatinumCreditsTicker));

        var total = victory.Child("Total").At(Ui.Top, new Vector2(PanelWidth - 100, 100), new Vector2(0, -370));
        total.Image(UISkin.Pill, UIStyle.PanelFillLight);
        total.Child("Caption").Stretch(36, 0, 500, 0).LocText(UIStyle.BodySize, UIStyle.Soft, TextAlignment.Left, "Game", "EndOfGame_Total");
        var totalNumber = total.Child("Amount").Stretch(300, 0, 36, 0);
        // The one ticker here with audio; the resource rows count silently, so sounds do not pile
        // up.
        totalNumber.Ticker(UIStyle.HeadingSize, UIStyle.Coin, TextAlignment.Right, credits: true, playAudio: true);
        totalNumber.Bind<SC_UI_NumericTextTickerBind>(nameof(SC_UI_V_EndOfGameViewModel.GainedCreditsTicker));

        Meter(victory, "CargoMeter", -500, "EndOfGame_Cargo", UIStyle.Cargo, nameof(SC_UI_V_EndOfGameViewModel.CargoSpaceValue));
        Meter(victory, "HealthMeter", -590, "EndOfGame_Health", UIStyle.Health, nameof(SC_UI_V_EndOfGameViewModel.HealthValue));

        var resumed = victory.Child("Resumed").At(Ui.Top, new Vector2(PanelWidth - 100, 50), new Vector2(0, -670));
        resumed.LocText(UIStyle.SmallSize, UIStyle.Soft, TextAlignment.Center, "Game", "EndOfGame_Resumed");
        // Lies inside Victory, so the note needs both this property and the victory one to be
        // seen.
        resumed.Bind<SC_UI_VisibilityBind>(nameof(SC_UI_V_EndOfGameViewModel.HasResumedGameVisibility));

        var multiply = victory.Child("MultiplyButton").At(Ui.Top, new Vector2(760, 120), new Vector2(0, -730));
        multiply.Button(positive: true).OnClick.AddPersistent(screen, nameof(SC_UI_S_EndOfGameScene.OnAdMutiplyResourcesClicked));
        multiply.Child("Caption").Fill(10).LocText(UIStyle.ButtonTextSize, UIStyle.Ink, TextAlignment.Center, "Game", "EndOfGame_AdMultiply");
    }

    /// <summary>Icon, amount mined, credit factor and the credits it became, on one line.</summary>
    private static void ResourceRow(RectTransform parent, string name, int index, Sprite icon, Color colour,
        string resourceProperty, string conversionProperty, string creditsProperty)
    {
        // Rows are 104 high and 120 apart, so index 1 starts at 120, 16 below the end of the
        // first. Across the 900 width: icon 20 to 100, amount 120 to 340, factor 350 to 530,
        // credits 540 to 870.
        var row = parent.Child(name).At(Ui.Top, new Vector2(PanelWidth - 100, 104), new Vector2(0, -index * 120f));
        row.Image(UISkin.Pill, UIStyle.RowLift);
        row.Child("Icon").At(Ui.Left, new Vector2(80, 80), new Vector2(20, 0)).Image(icon);
        var amount = row.Child("Amount").At(Ui.Left, new Vector2(220, 80), new Vector2(120, 0));
        // The offset is measured to the pivot, so with the pivot on the left edge the number's box
        // begins at 120.
        amount.Pivot = new Vector2(0, 0.5f);
        amount.Ticker(UIStyle.BodySize, colour, TextAlignment.Left, credits: false, playAudio: false);
        amount.Bind<SC_UI_NumericTextTickerBind>(resourceProperty);

        var factor = row.Child("Factor").At(Ui.Left, new Vector2(180, 80), new Vector2(350, 0));
        factor.Pivot = new Vector2(0, 0.5f);
        factor.Child("Times").At(Ui.Left, new Vector2(40, 80), Vector2.Zero).Text("x", UIStyle.SmallSize, UIStyle.Soft, TextAlignment.Left);
        var factorValue = factor.Child("Value").Stretch(40, 0, 0, 0);
        // Empty until the bind delivers the factor, and kept on one line beside the "x".
        factorValue.Text("", UIStyle.SmallSize, UIStyle.Soft, TextAlignment.Left).WordWrap = false;
        factorValue.Bind<SC_UI_TextBind>(conversionProperty);

        var credits = row.Child("Credits").Stretch(540, 0, 30, 0);
        credits.Ticker(UIStyle.BodySize, UIStyle.Coin, TextAlignment.Right, credits: true, playAudio: false);
        credits.Bind<SC_UI_NumericTextTickerBind>(creditsProperty);
    }

    // ---- defeat ------------------------------------------------------------------------------------

    private static void BuildDefeat(RectTransform panel, SC_UI_S_EndOfGameScene screen)
    {
        // Covers the same rectangle as Victory. The two have separate visibility properties, so
        // the view model must show only one at a time or they are drawn over each other.
        var defeat = panel.Child("Defeat").Stretch(50, 0, 50, 180);
        defeat.Bind<SC_UI_VisibilityBind>(nameof(SC_UI_V_EndOfGameViewModel.DefeatVisibility));
        defeat.Child("Icon").At(Ui.Top, new Vector2(220, 220), new Vector2(0, -40)).Image(UISkin.Sheet(SheetIcon.Warning), UIStyle.Error);
        defeat.Child("Body").At(Ui.Top, new Vector2(PanelWidth - 140, 180), new Vector2(0, -300))
            .LocText(UIStyle.BodySize, UIStyle.Text, TextAlignment.Center, "Game", "EndOfGame_DefeatBody");

        var resume = defeat.Child("ResumeButton").At(Ui.Top, new Vector2(780, 140), new Vector2(0, -540));
        resume.Button(positive: true).OnClick.AddPersistent(screen, nameof(SC_UI_S_EndOfGameScene.OnAdResumeButtonClicked));
        resume.Child("Caption").Fill(10).LocText(UIStyle.ButtonTextSize, UIStyle.Ink, TextAlignment.Center, "Game", "EndOfGame_AdResume");

        var noWifi = defeat.Child("NoWifi").At(Ui.Top, new Vector2(PanelWidth - 140, 200), new Vector2(0, -720));
        noWifi.Image(UISkin.Pill, UIStyle.VeilLight);
        noWifi.Child("Text").Stretch(30, 90, 30, 10).LocText(UIStyle.SmallSize, UIStyle.Warning, TextAlignment.Center, "Game", "EndOfGame_NoWifi");
        // Uses the lower 100 of the 200 high box; the text above it spans 10 to 110 from the top.
        var countdown = noWifi.Child("Countdown").Stretch(30, 0, 30, 100);
        countdown.Text("", UIStyle.TitleSize, UIStyle.Warning).WordWrap = false;
        countdown.Bind<SC_UI_TextBind>(nameof(SC_UI_V_EndOfGameViewModel.NoWifiCountdownString));
        // Bound on the box rather than on its labels, so background, text and countdown come and
        // go together.
        noWifi.Bind<SC_UI_VisibilityBind>(nameof(SC_UI_V_EndOfGameViewModel.NoWifiVisibility));
    }

    // ---- next asteroid -------------------------------------------------------------------------------

    private static void BuildNewAsteroid(RectTransform panel, SC_UI_S_EndOfGameScene screen)
    {
        var container = panel.Child("NewAsteroid");
        // With both anchors on one point, SizeDelta is the real size: 900 wide. The height is read
        // from the screen component during the build, so it is the value that component starts
        // with.
        container.AnchorMin = container.AnchorMax = new Vector2(0.5f, 1f);
        container.Pivot = new Vector2(0.5f, 1f);
        container.SizeDelta = new Vector2(PanelWidth - 100, screen.SizeOfNewAsteroidAt3);
        // Leaves 20 under the multiply button, which ends at 180 + 730 + 120 = 1050 - 20 below the
        // panel's top.
        container.AnchoredPosition = new Vector2(0, -1050);
        container.Bind<SC_UI_VisibilityBind>(nameof(SC_UI_V_EndOfGameViewModel.NextAsteroidVisibility));
        screen.NewAsteroidContainer = container;

        // Slides in from the right once the results have counted up.
        var slide = container.Child("Slide").Fill();
        // The clips move this child and not the container, so the container's own position and
        // size stay independent of the animation.
        slide.Image(UISkin.Panel, UIStyle.PanelFillLight);
        screen.CurrentCompositionTransform = Column(slide, "Current", 0f, "EndOfGame_CurrentAsteroid");
        screen.NextCompositionTransform = Column(slide, "Next", 1f, "EndOfGame_NextAsteroid");

        var gains = slide.Child("Gains").Stretch(30, 0, 30, 0);
        // Lowering the top anchor to 0 pins the stretched label to the bottom edge. SizeDelta then
        // means the full width less 60, 30 on each side, and a height of 60, so the label spans 96
        // to 156 above the edge.
        gains.AnchorMax = new Vector2(1, 0);
        gains.Pivot = new Vector2(0.5f, 0);
        gains.SizeDelta = new Vector2(-60, 60);
        gains.AnchoredPosition = new Vector2(0, 96);
        gains.LocText(UIStyle.SmallSize, UIStyle.Text, TextAlignment.Center);
        gains.Bind<SC_UI_LocTextBind>(nameof(SC_UI_V_EndOfGameViewModel.GainsText));
        var potential = slide.Child("PotentialGains").Stretch(30, 0, 30, 0);
        // Pinned like the gains label but lower, from 24 to 94 above the edge, which leaves 2
        // between them.
        potential.AnchorMax = new Vector2(1, 0);
        potential.Pivot = new Vector2(0.5f, 0);
        potential.SizeDelta = new Vector2(-60, 70);
        potential.AnchoredPosition = new Vector2(0, 24);
        potential.LocText(UIStyle.SmallSize, UIStyle.Accent, TextAlignment.Center);
        potential.Bind<SC_UI_LocTextBind>(nameof(SC_UI_V_EndOfGameViewModel.PotentialGainsText));
    }

    /// <summary>Half of the panel: a caption and the rows of one asteroid under it.</summary>
    private static Transform Column(RectTransform parent, string name, float side, string captionKey)
    {
        var half = parent.Child(name);
        // Side 0 spans anchors 0 to 0.5 and side 1 spans 0.5 to 1. Each half of the 900 wide slide
        // is 450, less 30 for spacing: 420, the width of the caption.
        half.AnchorMin = new Vector2(side * 0.5f, 1);
        half.AnchorMax = new Vector2(side * 0.5f + 0.5f, 1);
        half.Pivot = new Vector2(0.5f, 1);
        half.SizeDelta = new Vector2(-30, 290);
        half.AnchoredPosition = new Vector2(0, -20);
        half.Child("Caption").At(Ui.Top, new Vector2(420, 56), Vector2.Zero)
            .LocText(UIStyle.SmallSize, side == 0f ? UIStyle.Soft : UIStyle.Accent, TextAlignment.Center, "Game", captionKey);
        // Starts 66 down to clear the 56 high caption, leaving 224 of the 290. Three rows of 64
        // with gaps of 8 take 208; a fourth would need 280.
        var rows = half.Child("Rows").Stretch(0, 0, 0, 66);
        var layout = rows.Column(8, TextAlignment.Top);
        layout.ChildForceExpandWidth = true;
        return rows;
    }

    // ---- buttons -------------------------------------------------------------------------------------

    private static void BuildButtons(RectTransform panel, SC_UI_S_EndOfGameScene screen)
    {
        var bar = panel.Child("Buttons").Stretch(40, 0, 40, 0);
        // Pins the bar to the panel's bottom edge, 920 wide and 44 above it. The exit button with
        // one other needs 290 + 24 + 330 = 644 of that width.
        bar.AnchorMax = new Vector2(1, 0);
        bar.Pivot = new Vector2(0.5f, 0);
        bar.SizeDelta = new Vector2(-80, UIStyle.ButtonHeight);
        bar.AnchoredPosition = new Vector2(0, 44);
        var row = bar.Row(24, TextAlignment.Center);
        row.ChildForceExpandHeight = true;

        var exit = bar.Child("ExitButton");
        exit.Prefer(width: 290, height: UIStyle.ButtonHeight);
        exit.Button(positive: false).OnClick.AddPersistent(screen, nameof(SC_UI_S_EndOfGameScene.OnExitButtonClicked));
        exit.Child("Caption").Fill(10).LocText(UIStyle.ButtonTextSize, UIStyle.Text, TextAlignment.Center, "Game", "EndOfGame_Exit");
        // Must follow the Button call above, which gives the object the component fetched here.
        screen.FirstSelectedItem = exit.GameObject.GetComponent<Button>();

        var again = bar.Child("PlayAgainButton");
        again.Prefer(width: 330, height: UIStyle.ButtonHeight);
        again.Button(positive: true).OnClick.AddPersistent(screen, nameof(SC_UI_S_EndOfGameScene.OnPlayAgainButtonClicked));
        again.Child("Caption").Fill(10).LocText(UIStyle.ButtonTextSize, UIStyle.Ink, TextAlignment.Center, "Game", "EndOfGame_PlayAgain");
        // Uses the same property as the next asteroid's container, so the offer to mine again is
        // switched together with it.
        again.Bind<SC_UI_VisibilityBind>(nameof(SC_UI_V_EndOfGameViewModel.NextAsteroidVisibility));

        var tutorial = bar.Child("TutorialButton");
        tutorial.Prefer(width: 330, height: UIStyle.ButtonHeight);
        tutorial.Button(positive: true).OnClick.AddPersistent(screen, nameof(SC_UI_S_EndOfGameScene.OnTutorialButtonPressed));
        var caption = tutorial.Child("Caption").Fill(10);
        caption.LocText(UIStyle.ButtonTextSize, UIStyle.Ink, TextAlignment.Center);
        // This caption comes from the view model, unlike the fixed captions of the other two
        // buttons.
        caption.Bind<SC_UI_LocTextBind>(nameof(SC_UI_V_EndOfGameViewModel.TutorialButtonText));
        tutorial.Bind<SC_UI_VisibilityBind>(nameof(SC_UI_V_EndOfGameViewModel.TutorialVisibility));
    }

    // ---- animation -----------------------------------------------------------------------------------

    /// <summary>
    /// "Results": the screen fades in and the three resources count up one after the other, then
    /// "Shown" holds; the trigger "AnimateNewAsteroid" slides the next asteroid in from the right.
    /// Unscaled time: the run stands still under this screen.
    /// </summary>
    private static Animator BuildAnimator(GameObject root)
    {
        // Path from the root through the names given in Build, BuildNewAsteroid and here; renaming
        // any object on it means changing this string too.
        const string slide = "Content/Panel/NewAsteroid/Slide";
        // The slide is 900 wide and centred, so at an offset of 1200 its left edge is 750 right of
        // the centre, 250 past the panel's edge at 500.
        var offscreen = new Vector2(1200, 0);
        // The fade is over at 0.3 s, before the first count at 0.45. The position track has equal
        // start and end values to keep the slide away for the whole clip. The three resource
        // events pass TickerSpeed along; the last one reports that the counts have had their time.
        var results = new AnimationClip("Results", ResultsEnd)
            .Alpha("Content", 0f, 1f, 0f, 0.3f, Ease.OutQuad)
            .Position(slide, offscreen, offscreen, 0f, ResultsEnd)
            .Event(IronAt, nameof(SC_UI_S_EndOfGameScene.OnIronResourceStartAnim), TickerSpeed)
            .Event(NickelAt, nameof(SC_UI_S_EndOfGameScene.OnNickelResourceStartAnim), TickerSpeed)
            .Event(PlatinumAt, nameof(SC_UI_S_EndOfGameScene.OnPlatinumResourceStartAnim), TickerSpeed)
            .Event(ResultsEnd, nameof(SC_UI_S_EndOfGameScene.OnResourceAnimComplete));
        // Repeats the end values of Results in a loop, so the screen rests there until the trigger
        // comes.
        var shown = new AnimationClip("Shown", 1f, loop: true)
            .Alpha("Content", 1f, 1f, 0f, 1f)
            .Position(slide, offscreen, offscreen, 0f, 1f);
        const float slideTime = 0.45f;
        // OutBack runs slightly past the target and settles back on it; the event reports the
        // arrival at 0.45 s.
        var newAsteroid = new AnimationClip("NewAsteroid", slideTime)
            .Position(slide, offscreen, Vector2.Zero, 0f, slideTime, Ease.OutBack)
            .Event(slideTime, nameof(SC_UI_S_EndOfGameScene.OnNewAsteroidAnimComplete));
        // Keeps the slide at zero offset, where the previous clip left it.
        var newShown = new AnimationClip("NewAsteroidShown", 1f, loop: true)
            .Alpha("Content", 1f, 1f, 0f, 1f)
            .Position(slide, Vector2.Zero, Vector2.Zero, 0f, 1f);
        var animator = root.AddComponent<Animator>();
        animator.UpdateMode = AnimatorUpdateMode.UnscaledTime;
        // Transitions refer to states by clip name, so those strings must match the names above.
        // The trigger works from any state: set before 2.8 s, it would leave Results ahead of its
        // closing event.
        animator.Controller = new AnimatorController("EndOfGame")
            .State(results)
            .State(shown)
            .State(newAsteroid)
            .State(newShown)
            .AtEnd("Results", "Shown")
            .AtEnd("NewAsteroid", "NewAsteroidShown")
            .AnyOnTrigger(SC_UI_S_EndOfGameScene.NewAsteroidTrigger, "NewAsteroid");
        return animator;
    }

    // ---- shared parts ----------------------------------------------------------------------------------

    private static void Meter(RectTransform parent, string name, float y, string captionKey, Color colour, string property)
    {
        // Caption on the first 200, track from 210 to the right end. The track is 44 high (64 less
        // 10 above and below), and the fill sits 5 inside it.
        var rt = parent.Child(name).At(Ui.Top, new Vector2(PanelWidth - 100, 64), new Vector2(0, y));
        rt.Child("Caption").At(Ui.Left, new Vector2(200, 64), Vector2.Zero)
            .LocText(UIStyle.SmallSize, UIStyle.Text, TextAlignment.Left, "Game", captionKey);
        var track = rt.Child("Track").Stretch(210, 10, 0, 10);
        track.Image(UISkin.Track);
        var fill = track.Child("FillArea").Fill(5).Child("Fill").Fill();
        fill.Image(UISkin.Fill, colour);
        var slider = rt.GameObject.AddComponent<Slider>();
        slider.FillRect = fill;
        // Display only: the player cannot drag it, and its value comes through the bind.
        slider.Interactable = false;
        // Starts the bar empty without raising a change event, before the bind is attached.
        slider.SetValueWithoutNotify(0f);
        rt.Bind<SC_UI_SliderBind>(property);
    }
}
