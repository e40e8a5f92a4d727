using HorizonMiner.Content.UI;
using HorizonMiner.Engine.Animation;
using HorizonMiner.Engine.UI;

namespace HorizonMiner.Content.Scenes;

/// <summary>
/// The tutorial overlay over every other screen but the loading screen and message boxes, from the back:
/// the dimming (with the ring-shaped dimming for an obstacle and the layer a highlighted control is lifted
/// into, behind a pulsing frame), the input blocker, and in the safe area the message panel: RX-58's icon
/// with the voice's spectrum bars under it, the speaker's name, the typed body and the flashing prompt.
/// The message fades and grows in, and fades out, on unscaled time.
/// </summary>
public static class S_UI_TUTORIAL
{
    public const int SortingOrder = 600;
    /// <summary>The message panel, in canvas units of the 1080×1920 reference.</summary>
    public static readonly Vector2 MessageSize = new(960, 330);
    public const int SpectrumBars = 8;
    private const float DimAlpha = 0.66f;

    public static void Build(Scene scene)
    {
        var root = SceneRoots.CreateScreen<SC_SceneRoot>(EScene.S_UI_TUTORIAL);
        var rootRt = Ui.ScreenCanvas(root.GameObject, SortingOrder);
        var screen = root.GameObject.AddComponent<SC_UI_S_TutorialScene>();
        screen.RootSceneComponent = root;

        var passThrough = root.GameObject.AddComponent<SC_UI_TutorialDimmerClickPassThrough>();
        screen.ClickPassThrough = passThrough;

        screen.TutorialDimmer = BuildDimmer(rootRt, passThrough);

        var blocker = rootRt.Child("InputBlocker").Fill();
        blocker.Image(null, Color.Clear, raycast: true);
        screen.InputBlocker = blocker.GameObject;
        passThrough.BlockingLayers.Add(blocker.GameObject);
        passThrough.BlockingLayers.Add(screen.TutorialDimmer.TutorialDimmerImage!.GameObject);

        var safe = rootRt.SafeArea();
        screen.TutorialMessageWidget = BuildMessage(safe);

        screen.TutorialAnimator = BuildAnimator(root.GameObject);
    }

    // ---- dimming -------------------------------------------------------------------------------------

    private static SC_UI_TutorialDimmer BuildDimmer(RectTransform rootRt, SC_UI_TutorialDimmerClickPassThrough passThrough)
    {
        var layer = rootRt.Child("Dimmer").Fill();
        var dimmer = layer.GameObject.AddComponent<SC_UI_TutorialDimmer>();
        dimmer.ClickPassThrough = passThrough;

        var image = layer.Child("DimmerImage").Fill().Image(null, new Color(UIStyle.Dim.R, UIStyle.Dim.G, UIStyle.Dim.B, DimAlpha));
        dimmer.TutorialDimmerImage = image;
        image.GameObject.SetActive(false);

        // Around an obstacle the camera has centred on: the screen dims except a round window in the middle.
        var ring = layer.Child("ObstacleDimmer").Fill();
        const float window = 560;
        var dim = new Color(UIStyle.Dim.R, UIStyle.Dim.G, UIStyle.Dim.B, DimAlpha);
        Band(ring, "Top", new Vector2(0, 0.5f), new Vector2(1, 1), new Vector2(0, window / 2), Vector2.Zero, dim);
        Band(ring, "Bottom", new Vector2(0, 0), new Vector2(1, 0.5f), Vector2.Zero, new Vector2(0, -window / 2), dim);
        Band(ring, "Left", new Vector2(0, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0, -window / 2), new Vector2(-window / 2, window / 2), dim);
        Band(ring, "Right", new Vector2(0.5f, 0.5f), new Vector2(1, 0.5f), new Vector2(window / 2, -window / 2), new Vector2(0, window / 2), dim);
        ring.Child("Ring").At(Ui.Centre, new Vector2(window, window)).Image(UISkin.Ring, UIStyle.AccentLight);
        dimmer.TutorialObstacleDimmer = ring.GameObject;
        ring.GameObject.SetActive(false);

        var lifted = layer.Child("ParentUICanvas").Fill();
        dimmer.ParentUICanvas = lifted;
        var frame = lifted.Child("HighlightFrame").At(Ui.Centre, new Vector2(200, 200));
        frame.Image(UISkin.Frame, UIStyle.Accent);
        var pulse = frame.GameObject.AddComponent<SC_UI_Pulse>();
        pulse.MaxScale = new Vector3(1.06f, 1.06f, 1);
        pulse.PulseTime = 0.6f;
        dimmer.ParentUICanvasPulse = pulse;
        frame.GameObject.SetActive(false);
        return dimmer;
    }

    /// <summary>One dark band of the obstacle dimming, between two anchors with edge offsets.</summary>
    private static void Band(RectTransform parent, string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 offsetMin, Vector2 offsetMax, Color colour)
    {
        var band = parent.Child(name);
        band.AnchorMin = anchorMin;
        band.AnchorMax = anchorMax;
        band.Pivot = new Vector2(0.5f, 0.5f);
        band.SizeDelta = offsetMax - offsetMin;
        band.AnchoredPosition = (offsetMin + offsetMax) * 0.5f;
        band.Image(null, colour);
    }

    // ---- the message ---------------------------------------------------------------------------------

    private static SC_UI_W_TutorialMesssageWidget BuildMessage(RectTransform safe)
    {
        var message = safe.Child("Message").At(new Vector2(0.5f, 0.5f), MessageSize);
        message.Pivot = new Vector2(0.5f, 0.5f);
        var widget = message.GameObject.AddComponent<SC_UI_W_TutorialMesssageWidget>();

        // What shows; the animator switches it on and off with the message.
        var panel = message.Child("Panel").Fill();
        panel.GameObject.AddComponent<CanvasGroup>();
        panel.Image(UISkin.Panel, Color.White);
        panel.Child("Edge").Fill(-4).Image(UISkin.Box, new Color(UIStyle.Accent.R, UIStyle.Accent.G, UIStyle.Accent.B, 0.55f));

        var iconFrame = panel.Child("IconFrame").At(new Vector2(0, 1), new Vector2(190, 190), new Vector2(26, -26));
        iconFrame.Pivot = new Vector2(0, 1);
        iconFrame.AnchoredPosition = new Vector2(26, -26);
        iconFrame.Image(UISkin.Ring, UIStyle.PanelFillLight);
        var icon = iconFrame.Child("Icon").Fill(22);
        icon.Image(null).PreserveAspect = true;
        icon.Bind<SC_UI_ImageBind>(nameof(SC_UI_V_TutorialMessageViewModel.TutorialSprite));

        widget.AudioVizualizer = BuildSpectrum(panel);

        var speaker = panel.Child("Speaker").At(new Vector2(0, 1), new Vector2(700, 56), new Vector2(240, -24));
        speaker.Pivot = new Vector2(0, 1);
        speaker.AnchoredPosition = new Vector2(240, -24);
        speaker.LocText(UIStyle.ButtonTextSize, UIStyle.Accent, TextAlignment.Left);
        speaker.Bind<SC_UI_LocTextBind>(nameof(SC_UI_V_TutorialMessageViewModel.TutorialSpeakerText));

        var body = panel.Child("Body").Stretch(240, 70, 30, 86);
        var bodyText = body.Text("", 38, UIStyle.Text, TextAlignment.TopLeft);
        bodyText.WordWrap = true;
        widget.TextWriter = body.GameObject.AddComponent<SC_UI_TextWriter>();
        body.Bind<SC_UI_TextWriterBind>(nameof(SC_UI_V_TutorialMessageViewModel.TutorialBodyText));

        var prompt = panel.Child("Prompt").At(new Vector2(1, 0), new Vector2(660, 52), new Vector2(-30, 18));
        prompt.Pivot = new Vector2(1, 0);
        prompt.AnchoredPosition = new Vector2(-30, 18);
        prompt.GameObject.AddComponent<CanvasGroup>();
        prompt.LocText(30, UIStyle.AccentLight, TextAlignment.Right);
        prompt.Bind<SC_UI_LocTextBind>(nameof(SC_UI_V_TutorialMessageViewModel.PromptText));
        prompt.Bind<SC_UI_VisibilityBind>(nameof(SC_UI_V_TutorialMessageViewModel.PromptTextVisibility));

        // Taps on the message: a clear layer over the whole panel.
        var tap = panel.Child("TapArea").Fill();
        var tapImage = tap.Image(null, Color.Clear, raycast: true);
        var button = tap.GameObject.AddComponent<Button>();
        button.TargetGraphic = tapImage;
        button.Transition = SelectionTransition.None;
        button.OnClick.AddPersistent(widget, nameof(SC_UI_W_TutorialMesssageWidget.OnMessageTapped));
        widget.ButtonImage = tapImage;

        widget.MessageAnimator = BuildPromptAnimator(message.GameObject);
        return widget;
    }

    /// <summary>The voice's spectrum: a row of bars under the icon that jump with the speech and fall back.</summary>
    private static SC_UI_AudioVisualizer BuildSpectrum(RectTransform panel)
    {
        var row = panel.Child("Spectrum").At(new Vector2(0, 0), new Vector2(190, 70), new Vector2(26, 22));
        row.Pivot = Vector2.Zero;
        row.AnchoredPosition = new Vector2(26, 22);
        var bars = new RectTransform[SpectrumBars];
        const float gap = 6, width = (190 - gap * (SpectrumBars - 1)) / SpectrumBars;
        for (int i = 0; i < SpectrumBars; i++)
        {
            var bar = row.Child("Bar" + i).At(Vector2.Zero, new Vector2(width, 6), new Vector2(i * (width + gap), 0));
            bar.Pivot = Vector2.Zero;
            bar.AnchoredPosition = new Vector2(i * (width + gap), 0);
            bar.Image(null, UIStyle.Accent);
            bars[i] = bar;
        }
        var viz = row.GameObject.AddComponent<SC_UI_AudioVisualizer>();
        viz.AudioBars = bars;
        viz.BusToWatch = "bus:/Master/VO";
        // The speech band (about 190 Hz to 3.2 kHz of a 2,048-sample window at 48 kHz), shared among the bars.
        viz.WindowSize = 1024;
        viz.WindowVisulisationStart = 8;
        viz.WindowVisulisationEnd = 8 + SpectrumBars * 16;
        viz.MinAudioBarHeight = 6;
        viz.MaxAudioBarHeight = 70;
        viz.SpectrumScaleModifier = 40;
        viz.AudioBarDegredationPerSecond = 220;
        return viz;
    }

    /// <summary>"Steady" or "Flash" for the prompt: the triggers "StartFlashPrompt" and "StopFlashPrompt".</summary>
    private static Animator BuildPromptAnimator(GameObject message)
    {
        var steady = new AnimationClip("Steady", 1f, loop: true).Alpha("Panel/Prompt", 1f, 1f, 0f, 1f);
        var flash = new AnimationClip("Flash", 1.1f, loop: true)
            .Key("Panel/Prompt", AnimatedProperty.Alpha, 0f, new Vector4(1), Ease.InOutQuad)
            .Key("Panel/Prompt", AnimatedProperty.Alpha, 0.55f, new Vector4(0.25f), Ease.InOutQuad)
            .Key("Panel/Prompt", AnimatedProperty.Alpha, 1.1f, new Vector4(1));
        var animator = message.AddComponent<Animator>();
        animator.UpdateMode = AnimatorUpdateMode.UnscaledTime;
        animator.Controller = new AnimatorController("TutorialPrompt")
            .State(steady)
            .State(flash)
            .AnyOnTrigger("StartFlashPrompt", "Flash")
            .AnyOnTrigger("StopFlashPrompt", "Steady");
        return animator;
    }

    /// <summary>
    /// The overlay's "AnimateIn" / "AnimateOut": the message (and a dimming the step shows) fades and grows
    /// in, then fades out; the end of each calls the screen's OnAnimateOnFinished or OnAnimateOffFinished.
    /// </summary>
    private static Animator BuildAnimator(GameObject root)
    {
        const string panel = "SafeArea/Message/Panel", dim = "Dimmer/DimmerImage";
        const float inTime = 0.3f, outTime = 0.22f;
        var hidden = new AnimationClip("Hidden", 1f, loop: true).Active(panel, 0f, false);
        var intro = new AnimationClip("Intro", inTime)
            .Active(panel, 0f, true)
            .Alpha(panel, 0f, 1f, 0f, inTime, Ease.OutQuad)
            .Scale(panel, new Vector3(0.9f, 0.9f, 1), Vector3.One, 0f, inTime, Ease.OutBack)
            .Alpha(dim, 0f, DimAlpha, 0f, inTime, Ease.OutQuad)
            .Event(inTime, nameof(SC_UI_S_TutorialScene.OnAnimateOnFinished));
        var shown = new AnimationClip("Shown", 1f, loop: true)
            .Active(panel, 0f, true)
            .Alpha(panel, 1f, 1f, 0f, 1f)
            .Alpha(dim, DimAlpha, DimAlpha, 0f, 1f);
        var outro = new AnimationClip("Outro", outTime)
            .Alpha(panel, 1f, 0f, 0f, outTime, Ease.InQuad)
            .Scale(panel, Vector3.One, new Vector3(0.95f, 0.95f, 1), 0f, outTime, Ease.InQuad)
            .Event(outTime, nameof(SC_UI_S_TutorialScene.OnAnimateOffFinished));
        return Ui.InOutAnimator(root, "TutorialOverlay", hidden, intro, shown, outro, "AnimateIn", "AnimateOut");
    }
}
