/*
 * Registers a test scene for each family of interface controls and builds its page in code.
 * Register ties a scene name to a filler method, and Page makes the shared frame (backdrop,
 * canvas, panel, titled column) before the filler adds its rows. The canvas is filled while
 * inactive; AudioBoot wakes it after the sound banks have loaded, so the fillers can set component
 * fields first. Controls that need starting values get a small Behaviour whose Start supplies
 * them, and the text and spectrum demos are driven by timers in Update.
 */
using HorizonMiner.Content.UI;
using HorizonMiner.Engine.Audio;
using HorizonMiner.Engine.UI;

namespace HorizonMiner.Content.Scenes;

/// <summary>
/// Test scenes of the interface controls, one per control family, each a panel over the backdrop:
/// "T_UI_BUTTONS", "T_UI_TOGGLES", "T_UI_SLIDERS", "T_UI_SCROLL", "T_UI_INPUT", "T_UI_TEXT",
/// "T_UI_TABS", "T_UI_EFFECTS", and "T_UI_CONTROLS" with a little of everything.
/// </summary>
public static class T_UI_CONTROLS
{
    public static void Register(SceneSystem scenes)
    {
        scenes.Register("T_UI_BUTTONS", _ => Page("Buttons", Buttons));
        scenes.Register("T_UI_TOGGLES", _ => Page("Toggles", Toggles));
        scenes.Register("T_UI_SLIDERS", _ => Page("Sliders", Sliders));
        scenes.Register("T_UI_SCROLL", _ => Page("Scroll view", Scroll));
        scenes.Register("T_UI_INPUT", _ => Page("Text input", TextInput));
        scenes.Register("T_UI_TEXT", _ => Page("Text", Text));
        scenes.Register("T_UI_TABS", _ => Page("Tabs and steppers", Tabs));
        scenes.Register("T_UI_EFFECTS", _ => Page("Effects", Effects));
        // Stacks three fillers in one column, so a filler must only append rows and not assume
        // that the column is empty.
        scenes.Register("T_UI_CONTROLS", _ => Page("Controls", c => { Buttons(c); Toggles(c); Sliders(c); }));
    }

    /// <summary>A titled panel over the backdrop whose column the filler adds rows to.</summary>
    private static void Page(string title, Action<RectTransform> fill)
    {
        T_UI_Backdrop.Build("Backdrop");
        var go = GameObject.Create<RectTransform>("Controls");
        var root = Ui.ScreenCanvas(go, 0);
        var panel = root.Child("Panel").Fill(60);
        panel.Stretch(50, 120, 50, 220);
        panel.Panel();
        var column = panel.Child("Column").Fill(UIStyle.PanelPadding);
        var layout = column.Column(34, TextAlignment.Top);
        // Rows set a preferred height only; their width comes from this.
        layout.ChildForceExpandWidth = true;
        var heading = column.Child("Heading");
        heading.Text(title, UIStyle.TitleSize, UIStyle.Accent, bold: true);
        heading.Prefer(height: 100);
        var audio = new GameObject("Audio").AddComponent<SC_M_AudioManager>();
        // Lives on an object of its own, outside the canvas: on the sleeping canvas its Start
        // would wait for the very wake-up it is meant to give.
        _boot = new GameObject("AudioBoot").AddComponent<AudioBoot>();
        _boot.Manager = audio;
        // Controls make their sound instances when first enabled: they wake once the banks are in.
        go.SetActive(false);
        _boot.WaitingForAudio.Add(go);
        // Runs with the canvas inactive, so fields set after AddComponent are in place before
        // those components start.
        fill(column);
        _boot = null;
    }

    /// <summary>
    /// Holds the loader only while Page runs.
    /// </summary>
    private static AudioBoot? _boot;

    /// <summary>Loads the global sound banks (the state machine does it in the game), then wakes what waits on them.</summary>
    public sealed class AudioBoot : Behaviour
    {
        public SC_M_AudioManager? Manager;
        public List<GameObject> WaitingForAudio = new();

        protected override void Start() => StartRoutine(Boot());

        /// <summary>
        /// Waits for the manager's load before waking the list; with no manager the objects wake at
        /// once.
        /// </summary>
        private System.Collections.IEnumerator Boot()
        {
            if (Manager != null) yield return Manager.Load();
            // An object may have been destroyed during the load, for instance when the scene was
            // left, so dead ones are skipped.
            foreach (var go in WaitingForAudio) if (go.IsAlive()) go.SetActive(true);
        }
    }

    /// <summary>
    /// Adds an empty child of a fixed preferred height; the column's layout stacks it below the
    /// earlier ones. This is not the Row extension on RectTransform, which adds a horizontal layout
    /// inside a row.
    /// </summary>
    private static RectTransform Row(RectTransform column, string name, float height)
    {
        var row = column.Child(name);
        row.Prefer(height: height);
        return row;
    }

    /// <summary>
    /// Returns the label so that a filler can rewrite it later, as Buttons does to show the last
    /// press.
    /// </summary>
    private static Label Caption(RectTransform column, string text)
    {
        var row = Row(column, "Caption", 56);
        return row.Text(text, UIStyle.SmallSize, UIStyle.Soft, TextAlignment.Left);
    }

    private static void Buttons(RectTransform column)
    {
        var status = Caption(column, "Press a button");
        var row = Row(column, "Buttons", UIStyle.ButtonHeight).Row(40, TextAlignment.Center);
        row.ChildForceExpandHeight = true;
        foreach (var (name, positive) in new[] { ("Play", true), ("Back", false) })
        {
            var b = ((RectTransform)row.Transform).Child(name);
            b.Prefer(width: UIStyle.ButtonWidth);
            // Each pass of the loop has its own name, so each handler reports its own button: the
            // one reading PLAY writes "Play pressed".
            b.TextButton(name.ToUpperInvariant(), positive).OnClick.AddListener(() =>
            {
                status.Text = name + " pressed";
                SC_UIHelpers.PlaySound(SC_U_AudioEvents.Global.Click);
            });
        }
        var lockedRow = Row(column, "Disabled", UIStyle.ButtonHeight);
        // This row has no layout group, so the button keeps the size given here, one and a half
        // times the usual width.
        var disabled = lockedRow.Child("Locked").At(Ui.Centre, new Vector2(UIStyle.ButtonWidth * 1.5f, UIStyle.ButtonHeight));
        disabled.TextButton("LOCKED").Interactable = false;
    }

    private static void Toggles(RectTransform column)
    {
        Caption(column, "Check boxes and a group (one on at a time)");
        var a = Row(column, "Music", 100).CheckToggle("Music", true);
        var b = Row(column, "Effects", 100).CheckToggle("Sound effects", true);
        _ = a; _ = b;
        var groupRow = Row(column, "Group", 100);
        var group = groupRow.GameObject.AddComponent<ToggleGroup>();
        groupRow.Row(20, TextAlignment.Left).ChildForceExpandWidth = true;
        foreach (var q in new[] { "Low", "Medium", "High" })
        {
            // Only Medium starts on, so the toggles already obey the one-at-a-time rule when they
            // join the group.
            var t = groupRow.Child(q).CheckToggle(q, q == "Medium");
            t.Group = group;
        }
        var arrowRow = Row(column, "Arrow", 100);
        var arrowToggleGo = arrowRow.At(Ui.Left, new Vector2(600, 100)).With(r => r.Pivot = new Vector2(0, 0.5f));
        // Takes the pointer for the whole pill, and serves as the toggle's target graphic below.
        arrowToggleGo.Image(UISkin.Pill, raycast: true);
        var arrow = arrowToggleGo.Child("Arrow").At(Ui.Right, new Vector2(70, 70), new Vector2(-50, 0));
        arrow.Image(UISkin.Arrow);
        // The right inset of 120 keeps the text clear of the arrow, which is 70 wide and set 50 in
        // from the edge.
        arrowToggleGo.Child("Label").Stretch(30, 0, 120, 0).Text("More details", UIStyle.BodySize, alignment: TextAlignment.Left);
        var toggle = arrowToggleGo.GameObject.AddComponent<SC_UI_Toggle>();
        toggle.ToggleArrow = arrow;
        toggle.TargetGraphic = arrowToggleGo.GameObject.GetComponent<Image>();
    }

    private static void Sliders(RectTransform column)
    {
        Caption(column, "Volume");
        var row = Row(column, "Volume", 110);
        var percent = row.PercentSlider(0.8f);
        // The slider is set up in a Start method, which runs only once the canvas has been woken.
        row.GameObject.AddComponent<SliderInit>().Slider = percent;
    }

    public sealed class SliderInit : Behaviour
    {
        public SC_UI_Slider? Slider;
        protected override void Start()
        {
            HorizonMiner.Engine.Localization.Localization.Current.GetTable("Global");
            Slider?.Init(0, 1, null);
            // Puts the slider's own value back through SetValue once Init has set it up.
            Slider?.SetValue(Slider.GetValue());
        }
    }

    private static void Scroll(RectTransform column)
    {
        Caption(column, "Drag or use the mouse wheel");
        var viewRow = Row(column, "View", 1100);
        // Leaves 50 free on the right: 30 for the scrollbar and 20 as a gap.
        var view = viewRow.Child("Viewport").Stretch(0, 0, 50, 0);
        // The anchors run from the bottom to the top of the right edge, so a height of 0 means
        // exactly the row's height. The pivot on that edge keeps the bar's 30 units inside the
        // row.
        var barRt = viewRow.Child("Scrollbar").At(Ui.Right, new Vector2(30, 0)).With(r => { r.AnchorMin = new Vector2(1, 0); r.AnchorMax = new Vector2(1, 1); r.Pivot = new Vector2(1, 0.5f); });
        var content = view.VerticalScrollView(barRt, 16, new RectOffset(20, 20, 20, 20), out _);
        // The items alone need 24 times 110, or 2640 units, well over the 1100 of the view, so
        // there is something to scroll.
        for (int i = 1; i <= 24; i++)
        {
            var item = content.Child("Item" + i);
            item.Prefer(height: 110);
            item.Image(UISkin.Pill, raycast: true);
            item.GameObject.AddComponent<Button>();
            item.Child("Label").Fill(24).Text("Level " + i + "   " + SC_UIHelpers.GetCurrencyString(i * 250, false), UIStyle.BodySize, alignment: TextAlignment.Left);
        }
    }

    private static void TextInput(RectTransform column)
    {
        foreach (var (caption, type) in new[] { ("Pilot name", InputContentType.Name), ("Credits (digits only)", InputContentType.IntegerNumber), ("Code", InputContentType.Password) })
        {
            Caption(column, caption);
            var row = Row(column, caption, 110);
            // The field's component sits on this object, so its image must take the pointer for a
            // tap to reach it.
            row.Image(UISkin.Field, raycast: true);
            var text = row.Child("Text").Fill(24);
            var label = text.Text("", UIStyle.BodySize, alignment: TextAlignment.Left);
            // Has the same inset as the typed text, so the hint lies exactly where the input will
            // appear.
            var placeholder = row.Child("Placeholder").Fill(24).Text("Tap to type", UIStyle.BodySize, UIStyle.Soft, TextAlignment.Left);
            var field = row.GameObject.AddComponent<InputField>();
            field.TextComponent = label;
            field.Placeholder = placeholder;
            field.ContentType = type;
            field.CharacterLimit = 16;
        }
    }

    private static void Text(RectTransform column)
    {
        Caption(column, "Rich text, inline sprites and a link");
        var rich = Row(column, "Rich", 200);
        rich.Text("<b>Bold</b>, <color=#ff6b6b>colour</color>, <size=60>size</size> and " + SC_UIHelpers.GetCurrencyString(1250000, false)
            + " <sprite=1><sprite=2><sprite=3>  <link=\"https://example.org\"><color=#7fd1ff>example.org</color></link>", UIStyle.BodySize, alignment: TextAlignment.Left)
            .RaycastTarget = true;
        rich.GameObject.AddComponent<SC_UI_TextMeshLink>();

        Caption(column, "Numeric ticker (counts up and down)");
        var tickerRow = Row(column, "Ticker", 90);
        // Left empty, like the typewriter's text further down, because TextDemo supplies the
        // content once it runs.
        tickerRow.Text("", UIStyle.HeadingSize, UIStyle.Accent, TextAlignment.Left);
        var ticker = tickerRow.GameObject.AddComponent<SC_UI_NumericTextTicker>();

        Caption(column, "Typewriter");
        var writerRow = Row(column, "Writer", 260);
        writerRow.Text("", UIStyle.BodySize, alignment: TextAlignment.TopLeft);
        var writer = writerRow.GameObject.AddComponent<SC_UI_TextWriter>();

        Caption(column, "Font (normal or dyslexia-friendly)");
        var fontRow = Row(column, "Font", 100);
        var fontToggle = fontRow.CheckToggle("Dyslexia-friendly font");
        var sample = Row(column, "Sample", 100);
        var loc = sample.LocText(UIStyle.BodySize, UIStyle.Text, TextAlignment.Left, "Global", "Message_Ok");
        // Relies on LocText having put an SC_UI_MeshText on the same object; the toggle changes
        // the font through it.
        var meshText = sample.GameObject.GetComponent<SC_UI_MeshText>()!;
        fontToggle.OnValueChanged.AddListener(on => meshText.SetFontFromSelection(on ? EFont.Dyslexia : EFont.Normal));
        _ = loc;

        var demo = column.GameObject.AddComponent<TextDemo>();
        demo.Ticker = ticker;
        demo.Writer = writer;
    }

    public sealed class TextDemo : Behaviour
    {
        public SC_UI_NumericTextTicker? Ticker;
        public SC_UI_TextWriter? Writer;
        /// <summary>
        /// Starts above the 4 second limit, so the first Update fills both texts at once instead of
        /// leaving them blank.
        /// </summary>
        private float _t = 10f;
        private bool _up;

        protected override void Update()
        {
            // Unscaled time keeps the demo running even when the game's time scale is zero.
            _t += Time.UnscaledDeltaTime;
            if (_t < 4f) return;
            _t = 0;
            // Flipped before use, so the first value is 25000, then 120, and so on in turn every 4
            // seconds.
            _up = !_up;
            Ticker?.SetNumericValue(new SC_S_ResourceForTicker(_up ? 25000 : 120, true, false, true, 0.5f));
            // The same text is written again on each turn, so a run still in progress is ended
            // first.
            Writer?.ForceStop();
            Writer?.SetText("Commander, the <b>asteroid</b> is sinking toward the <color=#ff6b6b>black hole</color>. Mine fast and launch before it is too late.", 3f, false);
        }
    }

    private static void Tabs(RectTransform column)
    {
        var headerRow = Row(column, "Tabs", 120);
        var pagesRow = Row(column, "Pages", 300);
        var tabs = new List<SC_S_TabData>();
        // The second value is the key of the tab's name in the Global table. The page itself shows
        // the identifier, such as "Settings_Audio page".
        foreach (var (tab, text) in new[] { (ETab.Settings_General, "Resource_Iron"), (ETab.Settings_Audio, "Resource_Nickel"), (ETab.Settings_Graphics, "Resource_Platinum") })
        {
            var page = pagesRow.Child(tab.ToString()).Fill();
            page.Image(UISkin.Field);
            page.Child("Text").Fill(30).Text(tab + " page", UIStyle.HeadingSize);
            // Must agree with the tab that TabsInit selects, or the visible page and the marked
            // tab differ until then.
            page.GameObject.SetActive(tab == ETab.Settings_General);
            tabs.Add(new SC_S_TabData { Name = new HorizonMiner.Engine.Localization.LocalizedString("Global", text), TabIdentifier = tab, TabObject = page.GameObject });
            _ = text;
        }
        var header = headerRow.TabBar();
        var init = headerRow.GameObject.AddComponent<TabsInit>();
        init.Tabs = tabs;
        init.Header = header;

        Caption(column, "Stepper");
        var stepRow = Row(column, "Stepper", 110);
        var stepper = stepRow.Stepper();
        stepRow.GameObject.AddComponent<StepperInit>().Stepper = stepper;
    }

    public sealed class TabsInit : Behaviour
    {
        public List<SC_S_TabData> Tabs = new();
        public SC_UI_W_TabHeader? Header;
        protected override void Start()
        {
            // The tab names are strings of the Global table, so it is asked for before the header
            // gets them.
            HorizonMiner.Engine.Localization.Localization.Current.GetTable("Global");
            var vm = new SC_UI_V_TabHeaderViewModel();
            // The view model receives the tabs before the header is bound to it, and the active
            // tab is chosen last, when the header has its list.
            vm.Initialise(Tabs);
            Header?.SetDataContext(vm);
            Header?.SetTabActive(ETab.Settings_General, true);
        }
    }

    public sealed class StepperInit : Behaviour
    {
        public SC_UI_Stepper? Stepper;
        protected override void Start() => Stepper?.Init(new List<string> { "Low", "Medium", "High", "Custom" }, 1, null);
    }

    private static void Effects(RectTransform column)
    {
        Caption(column, "Pulse, spin and sheen");
        var row = Row(column, "Row", 220);
        // The row has no layout group; the three samples are spread by anchor fractions of its
        // width, 0.15, 0.42 and 0.77.
        var pulse = row.Child("Pulse").At(new Vector2(0.15f, 0.5f), new Vector2(160, 160));
        pulse.Image(UISkin.Knob);
        var p = pulse.GameObject.AddComponent<SC_UI_Pulse>();
        p.MaxScale = new Vector3(1.25f, 1.25f, 1);
        p.AutoPlay = true;
        var spin = row.Child("Spin").At(new Vector2(0.42f, 0.5f), new Vector2(160, 160));
        spin.Image(UISkin.Ring);
        spin.GameObject.AddComponent<SC_UI_Rotate>().RotationSpeed = -180f;
        var sheenButton = row.Child("SheenButton").At(new Vector2(0.77f, 0.5f), new Vector2(250, 120));
        sheenButton.TextButton("BUY");
        // Clips the sheen to the button, so it is seen only while it crosses.
        sheenButton.GameObject.AddComponent<RectMask2D>();
        var sheen = sheenButton.Child("Sheen").At(Ui.Centre, new Vector2(90, 130));
        sheen.Image(UISkin.Sheen);
        var s = sheen.GameObject.AddComponent<SC_UI_Sheen>();
        // The button reaches 125 either side of its centre and the sheen is 90 wide. At 220 its
        // near edge is at 175, so it is fully hidden at both ends of its run.
        s.MinPositionX = -220;
        s.MaxPostionX = 220;
        s.SheenTime = 0.6f;
        s.SheenWaitTime = 1.2f;

        Caption(column, "Voice spectrum (one of RX-58's lines on the voice bus)");
        var bars = Row(column, "Spectrum", 220);
        var list = new List<RectTransform>();
        for (int i = 0; i < 12; i++)
        {
            var bar = bars.Child("Bar" + i);
            // Puts each bar in the middle of its own twelfth of the row: bar 0 at about 0.04, bar
            // 11 at about 0.96. With both anchors equal, SizeDelta is the bar's real size.
            bar.AnchorMin = bar.AnchorMax = new Vector2((i + 0.5f) / 12f, 0.5f);
            bar.SizeDelta = new Vector2(40, 10);
            bar.Image(UISkin.Fill);
            list.Add(bar);
        }
        var viz = bars.GameObject.AddComponent<SC_UI_AudioVisualizer>();
        viz.AudioBars = list.ToArray();
        viz.MaxAudioBarHeight = 200;
        // Matches the height of 10 the bars are built with; the maximum of 200 still fits the 220
        // row.
        viz.MinAudioBarHeight = 10;
        viz.WindowVisulisationStart = 2;
        viz.WindowVisulisationEnd = 98;
        bars.GameObject.AddComponent<SpectrumDemo>().Visualizer = viz;

        Caption(column, "Joystick");
        var stickRow = Row(column, "Stick", 360);
        var bg = stickRow.Child("Base").At(Ui.Centre, new Vector2(320, 320));
        // The joystick component sits on the base, so the base's image takes the pointer.
        var bgImage = bg.Image(UISkin.Box, new Color(1, 1, 1, 0.8f), raycast: true);
        var knob = bg.Child("Knob").At(Ui.Centre, new Vector2(150, 150));
        var knobImage = knob.Image(UISkin.Knob);
        var stick = bg.GameObject.AddComponent<SC_UI_Joystick>();
        stick.BackgroundImage = bgImage;
        stick.JoystickImage = knobImage;
        stick.JoystickVisualDistance = 110;
    }

    /// <summary>Every two seconds switches the bars on with one of RX-58's lines on the voice bus, or off again.</summary>
    public sealed class SpectrumDemo : Behaviour
    {
        public SC_UI_AudioVisualizer? Visualizer;
        /// <summary>
        /// Starts at zero, so the first switch-on comes after two seconds.
        /// </summary>
        private float _t;
        private bool _on;
        private AudioClip? _line;
        /// <summary>
        /// The one instance held at a time; it is released before the next is made and when the
        /// object is destroyed.
        /// </summary>
        private EventInstance? _playing;

        protected override void Update()
        {
            _t += Time.UnscaledDeltaTime;
            if (_t < 2f) return;
            _t = 0;
            _on = !_on;
            Visualizer?.SetVisualisationEnabled(_on);
            var mixer = AudioSystem.Current?.Mixer;
            // On an off turn only the bars change; without a mixer the bars still switch, but no
            // line is played.
            if (!_on || mixer == null) return;
            // Read from disk on the first turn that needs it and reused afterwards; while it is
            // null, each later on turn tries again.
            _line ??= LoadLine();
            if (_line == null) return;
            _playing?.Release();
            // Played on the voice bus, the one this sample's caption names for the spectrum.
            _playing = mixer.CreateClipInstance(_line, false, mixer.GetBus("bus:/Master/VO"));
            _playing.Start();
        }

        private static AudioClip? LoadLine()
        {
            var path = Path.Combine(Application.ContentPath, "audio", "voice", "Tutorial_MetaFirst_Welcome.wav");
            // A missing recording gives null, which Update takes as a turn without sound.
            return File.Exists(path) ? AudioClip.FromWav("rx58", File.ReadAllBytes(path)) : null;
        }

        protected override void OnDestroy() => _playing?.Release();
    }
}
