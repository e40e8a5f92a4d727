/*
 * Checks the moving and input-driven parts of the interface: spectrum bars, pulse, joystick, safe
 * area, click log, back key and fonts. The constructor builds a scaled canvas, and Node returns
 * the RectTransform of a new object under it. Tests then feed pointer, key or time input through
 * Host and step a frame so that it is handled. The label test at the end has its own class because
 * it needs no canvas.
 */
using HorizonMiner.Engine.UI;
using HorizonMiner.Game.Tests.Core;

namespace HorizonMiner.Game.Tests.UI;

[Collection("Game")]
public class EffectTests : GameFixture
{
    private readonly RectTransform _root;

    public EffectTests()
    {
        var canvas = GameObject.Create<RectTransform>("Canvas");
        canvas.AddComponent<CanvasScaler>();
        canvas.AddComponent<Canvas>();
        _root = (RectTransform)canvas.Transform;
    }

    private RectTransform Node(string name, Transform? parent = null) => (RectTransform)GameObject.Create<RectTransform>(name, parent ?? _root).Transform;

    /// <summary>
    /// Bins 256 to 767 are shared by eight bars, 512 / 8 = 64 each. Bar 0 averages 0.01, which
    /// times 100 is 1, the full height of 10. Bar 1 has every second bin filled, averages 0.005 and
    /// so reaches 5.
    /// </summary>
    [Fact]
    public void Spectrum_EightBarsAverage64BinsEach_AndASmallValueMaxesABar()
    {
        var spectrum = new float[1024];
        for (int b = 256; b < 320; b++) spectrum[b] = 0.01f;      // bar 0 only
        for (int b = 320; b < 384; b += 2) spectrum[b] = 0.01f;   // half of bar 1
        var targets = new float[8];
        SC_UI_AudioVisualizer.ComputeTargets(spectrum, targets, 256, 768, 0, 10, 100);
        Assert.Equal(10f, targets[0], 3);
        Assert.Equal(5f, targets[1], 3);
        Assert.All(targets.Skip(2), t => Assert.Equal(0f, t));
    }

    [Fact]
    public void SpectrumBars_JumpUpAndFallAt150PerSecond_EvenWhileGameTimeIsStopped()
    {
        // The bars are driven by hand here: nothing plays on the voice bus.
        var bar = Node("Bar");
        bar.SizeDelta = new Vector2(10, 0);
        var vizGo = Node("Viz").GameObject;
        // The object sleeps while the bars are assigned, so the component already has them when it
        // is enabled.
        vizGo.SetActive(false);
        var viz = vizGo.AddComponent<SC_UI_AudioVisualizer>();
        viz.AudioBars = new[] { bar };
        vizGo.SetActive(true);
        Host.Step();
        viz.AudioBarHeightTargets[0] = 10;
        // At 150 units a second a step of 0.016 s would allow only 2.4, so reaching 10 at once
        // shows that rising is not limited by the fall speed.
        viz.MoveBars(0.016f);
        Assert.Equal(10f, bar.SizeDelta.Y);
        viz.SetVisualisationEnabled(false);
        Time.TimeScale = 0;
        // Two frames of 1/30 s fall 5 units each, 150 / 30, which takes the bar from 10 to exactly
        // 0.
        Host.StepFrames(2, 1f / 30f);
        Assert.Equal(0f, bar.SizeDelta.Y, 3);
        Time.TimeScale = 1;
    }

    /// <summary>
    /// The scale goes from 2 to 4 in one second and back in the next, so it is near 3 both at 0.5 s
    /// on the way up and at 1.5 s on the way down. StopAnimation must restore the starting scale at
    /// once, without a frame.
    /// </summary>
    [Fact]
    public void Pulse_GrowsForItsTimeThenShrinks_AndStopSnapsBack()
    {
        var rt = Node("Pulse");
        rt.LocalScale = new Vector3(2, 2, 1);
        rt.GameObject.SetActive(false);
        var pulse = rt.GameObject.AddComponent<SC_UI_Pulse>();
        pulse.MaxScale = new Vector3(4, 4, 1);
        pulse.PulseTime = 1f;
        pulse.AutoPlay = true;
        rt.GameObject.SetActive(true);
        Host.StepSeconds(0.5f, 0.05f);
        Assert.InRange(rt.LocalScale.X, 2.9f, 3.1f);
        Host.StepSeconds(1.0f, 0.05f);
        Assert.False(pulse.IsScalingUp);
        Assert.InRange(rt.LocalScale.X, 2.9f, 3.2f);
        pulse.StopAnimation();
        Assert.Equal(new Vector3(2, 2, 1), rt.LocalScale);
    }

    /// <summary>
    /// Each axis is limited on its own, so a far corner gives (1, 1) and the knob moves 50 units on
    /// both axes. Pointer y grows downward while Direction.Y grows upward, which is why y = 1 on
    /// the screen gives +1.
    /// </summary>
    [Fact]
    public void Joystick_ACornerGivesOneOne_NotAUnitVector_AndReleaseRecentres()
    {
        var bg = Node("Base");
        bg.SizeDelta = new Vector2(400, 400);
        var bgImage = bg.GameObject.AddComponent<Image>();
        var knob = Node("Knob", bg);
        var knobImage = knob.GameObject.AddComponent<Image>();
        // The knob lies over the base, so it must not catch the pointer itself; the press has to
        // reach the object that carries the joystick.
        knobImage.RaycastTarget = false;
        SC_UI_Joystick stick;
        using (World.Construct())   // as a scene builder sets it up: the images are in place when it wakes
        {
            stick = bg.GameObject.AddComponent<SC_UI_Joystick>();
            stick.BackgroundImage = bgImage;
            stick.JoystickImage = knobImage;
            stick.JoystickVisualDistance = 50;
        }
        Host.Step();
        // The base spans 170..370 x 380..580 on the 540x960 screen; drag far past its top-right corner.
        Host.Input.SetPointer(0, 300, 480, true);
        Host.Step();
        Host.Input.SetPointer(0, 539, 1, true);
        Host.Step();
        Assert.Equal(new Vector2(1, 1), stick.Direction);
        Assert.Equal(new Vector2(50, 50), knob.AnchoredPosition);
        Host.Input.SetPointer(0, 539, 1, false);
        Host.Step();
        Assert.Equal(Vector2.Zero, stick.Direction);
        Assert.Equal(Vector2.Zero, knob.AnchoredPosition);
    }

    /// <summary>
    /// Pixels are divided by the scale of 0.5. The bottom inset of 20 becomes 40 units; the top
    /// inset is 960 - 20 - 900 = 40 pixels and becomes 80, negative because the upper edge moves
    /// down. The offsets are in place as soon as the component is added.
    /// </summary>
    [Fact]
    public void SafeArea_InsetsBecomeOffsetsInCanvasUnits_ATopInsetPushesTheTopDown()
    {
        try
        {
            // 540x960 screen, 0.5 pixels per unit; a 40-pixel notch at the top and 20 at the bottom.
            ScreenSafeArea.Set(new Rect(0, 20, 540, 900));
            var rt = Node("Safe");
            Host.Step();
            rt.GameObject.AddComponent<SC_UI_SafeArea>();
            Assert.Equal(new Vector2(0, 40), rt.OffsetMin);
            Assert.Equal(new Vector2(0, -80), rt.OffsetMax);
        }
        finally { ScreenSafeArea.Set(null); }
    }

    /// <summary>
    /// Both images cover the middle of the screen, and the one in front is listed first. Two
    /// presses with a release between them must give two separate messages.
    /// </summary>
    [Fact]
    public void ClickLogger_NumbersHitsFromZero_EachTap()
    {
        var back = Node("Back");
        back.SizeDelta = new Vector2(400, 400);
        back.GameObject.AddComponent<Image>();
        var front = Node("Front", back);
        front.GameObject.AddComponent<Image>();
        new GameObject("Logger").AddComponent<SC_UI_ClickLogger>();
        Host.Step();
        for (int i = 0; i < 2; i++)
        {
            Host.Input.SetPointer(0, 270, 480, true);
            Host.Step();
            Host.Input.SetPointer(0, 270, 480, false);
            Host.Step();
        }
        var lines = LogSink.Messages(LogLevel.Info).Where(m => m.StartsWith("UI Raycast Hit Results: \n")).ToList();
        Assert.Equal(2, lines.Count);
        Assert.All(lines, l => Assert.Equal("UI Raycast Hit Results: \nResult 0: Canvas/Back/Front \nResult 1: Canvas/Back \n", l));
    }

    /// <summary>
    /// While both want the key, the store receives it and the pause modal does not. The release and
    /// the extra frame make the next Escape a new press, and once the store stops showing, that
    /// press goes to the pause modal.
    /// </summary>
    [Fact]
    public void BackKey_GoesToTheTopmostModalOnly()
    {
        var pause = new GameObject("Pause").AddComponent<Modal>();
        pause.Priority = SC_U_BackKey.PriorityPause;
        var store = new GameObject("Store").AddComponent<Modal>();
        store.Priority = SC_U_BackKey.PriorityStoreSettings;
        Host.Step();
        Host.Input.SetKey(HorizonMiner.Engine.Input.Key.Escape, true);
        Host.Step();
        Host.Input.SetKey(HorizonMiner.Engine.Input.Key.Escape, false);
        Host.Step();
        Assert.Equal((0, 1), (pause.Presses, store.Presses));
        store.Showing = false;
        Host.Input.SetKey(HorizonMiner.Engine.Input.Key.Escape, true);
        Host.Step();
        Assert.Equal((1, 1), (pause.Presses, store.Presses));
    }

    /// <summary>
    /// Registered only while enabled. Priority and Showing are read through properties, so a test
    /// can change them after registration.
    /// </summary>
    private sealed class Modal : Behaviour, SC_I_BackKeyModal
    {
        public int Priority;
        public bool Showing = true;
        public int Presses;
        public int BackKeyPriority => Priority;
        public bool WantsBackKey => Showing;
        public void OnBackKey() => Presses++;
        protected override void OnEnable() => SC_U_BackKey.Register(this);
        protected override void OnDisable() => SC_U_BackKey.Unregister(this);
    }

    /// <summary>
    /// The save flag is the evidence: the same call leaves it false before Meta_Second is completed
    /// and sets it afterwards.
    /// </summary>
    [Fact]
    public void FirstInteraction_IsSentOncePerSave_AndOnlyAfterTheSecondFrontEndSection()
    {
        var save = SC_GameSaveFile.Instance;
        save.SetDefaultValues();
        SC_UIHelpers.CheckAndPotentiallyFireFirstInteractionEvent("Button_Shop");
        Assert.False(save.HasMadeFirstVoluntaryInteraction);
        save.TutorialData.CompletedTutorialSections.Add(ETutorialSection.Meta_Second);
        SC_UIHelpers.CheckAndPotentiallyFireFirstInteractionEvent("Button_Shop");
        Assert.True(save.HasMadeFirstVoluntaryInteraction);
    }

    /// <summary>
    /// Only the Dyslexia type has a package here, so Normal must come back as null rather than as
    /// some other font.
    /// </summary>
    [Fact]
    public void FontAsset_ComesFromTheFontPackages_NoneWhenNoneMatches()
    {
        var bootstrap = new GameObject("Bootstrap").AddComponent<SC_Bootstrap>();
        bootstrap.Enabled = false;
        bootstrap.UIGlobalData = new SC_SO_UIGlobalData();
        bootstrap.UIGlobalData.FontPackages.Add(new SC_S_FontPackage { FontType = EFont.Dyslexia, FontAsset = new("fonts/OpenDyslexic-Regular.otf") });
        Assert.Equal("OpenDyslexic-Regular", SC_UIHelpers.GetFontAssetFromType(EFont.Dyslexia)!.Name);
        Assert.Null(SC_UIHelpers.GetFontAssetFromType(EFont.Normal));
    }
}

[Collection("Game")]
public class FontFollowingLabelTests : GameFixture
{
    /// <summary>
    /// The choice is saved before the label is created, since the label takes its first font from
    /// there. Destroying it must also drop its FONT_CHANGED listener, which is checked a frame
    /// later by the missing key.
    /// </summary>
    [Fact]
    public void MeshText_StartsInTheSavedFontChoice_AndFollowsFontChanged()
    {
        SC_SettingsSaveFile.Instance.CurrentFontChoice = EFont.Dyslexia;
        var label = GameObject.Create<RectTransform>("Label").AddComponent<SC_UI_MeshText>();
        Assert.Equal("OpenDyslexic-Regular", label.Font!.Name);
        SC_U_Messenger<EFont>.Broadcast(SC_U_MessengerEvents.FONT_CHANGED, EFont.Normal);
        Assert.Equal("DejaVuSans", label.Font!.Name);
        GameObject.Destroy(label.GameObject);
        Host.Step();
        Assert.False(SC_U_Messenger.eventTable.ContainsKey(SC_U_MessengerEvents.FONT_CHANGED));
    }
}
