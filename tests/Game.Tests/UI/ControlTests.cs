/*
 * Steps interface controls frame by frame through the inherited Host and checks what they show,
 * when they call back and which clock they follow. The constructor builds a canvas root, Node
 * hangs objects under it, and Ticker and Writer place a control beside the Label it writes to. A
 * test then sets a value, advances time and reads the label or the recorded callbacks. Time scale
 * is static, so tests that stop it set it back to 1.
 */
using HorizonMiner.Engine.Localization;
using HorizonMiner.Engine.UI;
using HorizonMiner.Game.Tests.Core;

namespace HorizonMiner.Game.Tests.UI;

[Collection("Game")]
public class ControlTests : GameFixture
{
    private readonly RectTransform _root;

    public ControlTests()
    {
        var canvas = GameObject.Create<RectTransform>("Canvas");
        canvas.AddComponent<Canvas>();
        _root = (RectTransform)canvas.Transform;
        // Fixes the thousands separator, so that text formatted by the current culture gives
        // "1,500" on a machine with other regional settings.
        System.Globalization.CultureInfo.CurrentCulture = new System.Globalization.CultureInfo("en-GB");
    }

    private GameObject Node(string name, Transform? parent = null) => GameObject.Create<RectTransform>(name, parent ?? _root);

    /// <summary>
    /// Nothing links the two by hand, yet the ticker's text turns up in this label, so both have to
    /// sit on one object.
    /// </summary>
    private (SC_UI_NumericTextTicker ticker, Label label) Ticker()
    {
        var go = Node("Ticker");
        var label = go.AddComponent<Label>();
        var ticker = go.AddComponent<SC_UI_NumericTextTicker>();
        return (ticker, label);
    }

    /// <summary>
    /// Duration is 1 / rate whatever the distance: 100 to 0 at rate 2 takes 0.5 s, 0 to 350 at rate
    /// 1 takes 1 s. The count arrives although the time scale is zero, so it cannot depend on
    /// scaled time.
    /// </summary>
    [Theory]
    // from, to, rate, seconds to reach the goal
    [InlineData(100, 0, 2f, 0.5f)]
    [InlineData(100, 0, 0.5f, 2f)]
    [InlineData(0, 350, 1f, 1f)]
    public void Ticker_CountsAtItsRate_InUnscaledTime(int from, int to, float rate, float seconds)
    {
        var (ticker, label) = Ticker();
        ticker.SetNumericValue(new SC_S_ResourceForTicker(from, false, true, false, rate));
        Time.TimeScale = 0f;
        ticker.SetNumericValue(new SC_S_ResourceForTicker(to, true, false, false, rate));
        var seen = new List<int>();
        // One value is recorded per check, so the count over 60 is the time taken, give or take a
        // frame; the tolerance of 0.05 s is three frames.
        Host.StepUntil(() => { seen.Add(ticker.CurrentValue); return ticker.CurrentValue == to; }, 1000, 1f / 60f);
        Time.TimeScale = 1f;
        float took = seen.Count / 60f;
        Assert.InRange(took, seconds - 0.05f, seconds + 0.05f);
        // Values on the way are truncated toward zero and move one way.
        for (int i = 1; i < seen.Count; i++) Assert.True(from > to ? seen[i] <= seen[i - 1] : seen[i] >= seen[i - 1]);
        Assert.Equal(to.ToString("D4"), label.Text);
        Assert.Null(ticker.TickEventInstance);
    }

    /// <summary>
    /// With the third argument true the text is final before another frame runs, and no tick
    /// remains. Either the request's credits flag or AlwaysCredits selects the sprite form;
    /// otherwise short numbers are padded to four digits.
    /// </summary>
    [Theory]
    [InlineData(7, false, false, "0007")]
    [InlineData(42, false, false, "0042")]
    [InlineData(12345, false, false, "12345")]
    [InlineData(1500, true, false, "<sprite=0>1,500")]
    [InlineData(99, false, true, "<sprite=0>99")]
    public void Ticker_ShowsFourDigitsOrCurrency(int value, bool isCredits, bool alwaysCredits, string expected)
    {
        var (ticker, label) = Ticker();
        ticker.AlwaysCredits = alwaysCredits;
        Host.Step();
        ticker.SetNumericValue(new SC_S_ResourceForTicker(value, true, true, isCredits, 1f));
        Assert.Equal(expected, label.Text);
        Assert.Null(ticker.TickEventInstance);
    }

    /// <summary>
    /// After 0.3 s the count toward 500 is still under way. Asking for the value already reached
    /// leaves nothing to count, so the tick must end without a further frame.
    /// </summary>
    [Fact]
    public void Ticker_ARequestThatLandsOnItsGoal_StopsTheTick()
    {
        var (ticker, _) = Ticker();
        Host.Step();
        ticker.SetNumericValue(new SC_S_ResourceForTicker(500, true, false, true, 1f));
        Host.StepSeconds(0.3f);
        ticker.SetNumericValue(new SC_S_ResourceForTicker(ticker.CurrentValue, false, false, true, 1f));
        Assert.Null(ticker.TickEventInstance);
    }

    private (SC_UI_TextWriter writer, Label label) Writer()
    {
        var go = Node("Writer");
        var label = go.AddComponent<Label>();
        var writer = go.AddComponent<SC_UI_TextWriter>();
        Host.Step();
        return (writer, label);
    }

    /// <summary>
    /// The pace comes from the raw length, tag characters included: seven characters in 7 s make
    /// one step a second. The tag takes no step of its own, so four steps finish the text and the
    /// fifth changes nothing.
    /// </summary>
    [Fact]
    public void Typewriter_RevealsTagsWhole_OneStepEach()
    {
        var (writer, label) = Writer();
        writer.SetText("ab<b>cd", 7f, false);   // one character per second
        var shown = new List<string>();
        for (int i = 0; i < 5; i++)
        {
            Host.StepSeconds(1f, 0.5f);
            shown.Add(label.Text);
        }
        Assert.Equal(new[] { "a", "ab<b>", "ab<b>c", "ab<b>cd", "ab<b>cd" }, shown);
    }

    /// <summary>
    /// A tag after a character appears together with it, and a leading tag appears with the first
    /// character behind it. In the third row the bracket never closes, and the remainder comes out
    /// with the x.
    /// </summary>
    [Theory]
    [InlineData("ab<b>cd", "a|ab<b>|ab<b>c|ab<b>cd")]
    [InlineData("<b>hi</b>", "<b>h|<b>hi</b>")]
    [InlineData("x<b", "x<b")]
    [InlineData("a<size=50%>b", "a<size=50%>|a<size=50%>b")]
    public void Typewriter_RevealTable(string text, string steps)
    {
        var (writer, label) = Writer();
        var expected = steps.Split('|');
        writer.SetText(text, text.Length, false);
        var shown = new List<string>();
        for (int i = 0; i < expected.Length; i++)
        {
            Host.StepSeconds(1f, 0.5f);
            shown.Add(label.Text);
        }
        Assert.Equal(expected, shown);
    }

    /// <summary>
    /// A new SetText keeps the count of revealed characters and ForceStop clears it, which is why
    /// "again" starts from its first letter while "world!" does not.
    /// </summary>
    [Fact]
    public void Typewriter_ZeroTime_ShowsEverythingAtTheFirstFrame_AndKeepsItsCountUntilForceStop()
    {
        var (writer, label) = Writer();
        // The length of an unknown voice line can come back as nothing or less.
        writer.SetText("hi", -0.001f, false);
        Host.Step();
        Assert.Equal("hi", label.Text);
        writer.ForceStop();
        writer.SetText("hello", 0f, false);
        Host.Step();
        Assert.Equal("hello", label.Text);

        writer.SetText("world!", 6f, false);
        Host.StepSeconds(1f, 0.5f);
        // Continues from the former count (5), so the next step shows six characters.
        Assert.Equal("world!", label.Text);

        writer.ForceStop();
        writer.SetText("again", 5f, false);
        Host.StepSeconds(1f, 0.5f);
        Assert.Equal("a", label.Text);
    }

    /// <summary>
    /// A half goes to the even neighbour: 0.125 is 12.5 percent and gives 12, 0.135 is 13.5 and
    /// gives 14, 0.005 is 0.5 and gives 0.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 50f)]
    [InlineData(0.125f, 12f)]
    [InlineData(0.135f, 14f)]
    [InlineData(0.005f, 0f)]
    [InlineData(1f, 100f)]
    public void SliderText_RoundsThePercentHalfToEven(float value, float percent)
    {
        Assert.Equal(percent, SC_UI_Slider.Percent(value));
    }

    /// <summary>
    /// The callback follows changes, not calls: Init records nothing, and the repeated 0.5 is
    /// silent. The text receives the percent, 50, rather than the fraction.
    /// </summary>
    [Fact]
    public void Slider_SetValueRunsTheCallbackAndShowsThePercent()
    {
        var go = Node("Slider");
        var engine = go.AddComponent<Slider>();
        var textGo = Node("Text", go.Transform);
        textGo.AddComponent<Label>();
        var loc = textGo.AddComponent<SC_LocText>();
        var slider = go.AddComponent<SC_UI_Slider>();
        slider.EngineSlider = engine;
        slider.LocTextComponent = loc;
        var values = new List<float>();
        slider.Init(0, 1, values.Add);
        slider.SetValue(0.5f);
        slider.SetValue(0.5f);
        Assert.Equal(new[] { 0.5f }, values);
        Assert.Equal(50f, slider.ValueLocText.Arguments![0]);
    }

    /// <summary>
    /// With three entries, left from 0 lands on 2 and right from 2 lands on 0. SetSelectedIndex
    /// runs the callback by its second argument, even if that index is already selected.
    /// </summary>
    [Fact]
    public void Stepper_WrapsAtBothEnds_AndRunsTheCallback()
    {
        var go = Node("Stepper");
        var label = Node("Value", go.Transform).AddComponent<Label>();
        var stepper = go.AddComponent<SC_UI_Stepper>();
        stepper.StepperText = label;
        var calls = new List<int>();
        stepper.Init(new List<string> { "Low", "Medium", "High" }, 0, calls.Add);
        Assert.Empty(calls);
        Assert.Equal("Low", label.Text);
        stepper.OnLeftButtonClicked();
        Assert.Equal((2, "High"), (stepper.GetSelectedIndex(), label.Text));
        stepper.OnRightButtonClicked();
        Assert.Equal(0, stepper.GetSelectedIndex());
        stepper.SetSelectedIndex(1, false);
        Assert.Equal(new[] { 2, 0 }, calls);
        stepper.SetSelectedIndex(1, true);
        Assert.Equal(new[] { 2, 0, 1 }, calls);
    }

    /// <summary>
    /// ToggleJustChanged survives half a second of stopped time and clears within 0.3 s once the
    /// scale is 1, so the turn needs scaled time, unlike the ticker's count.
    /// </summary>
    [Fact]
    public void ArrowToggle_SilentSetStaysSilent_ButTurnsTheArrowInGameTime()
    {
        var go = Node("Toggle");
        go.AddComponent<Image>();
        var arrow = (RectTransform)Node("Arrow", go.Transform).Transform;
        var toggle = go.AddComponent<SC_UI_Toggle>();
        toggle.ToggleArrow = arrow;
        int events = 0;
        toggle.OnValueChanged.AddListener(_ => events++);
        Host.Step();
        toggle.SetIsOnWithoutNotify_USE_THIS_ONE(true);
        Time.TimeScale = 0f;
        Host.StepSeconds(0.5f);
        Assert.True(toggle.ToggleJustChanged);
        Time.TimeScale = 1f;
        Host.StepSeconds(0.3f);
        Assert.False(toggle.ToggleJustChanged);
        Assert.Equal(0, events);
        // W is the cosine of half the angle, so a half turn has W near 0 and gives 2 * 90 = 180
        // degrees. Abs merges the two quaternions of one rotation; the clamp keeps a rounding
        // excess over 1 from producing NaN.
        var angle = 2 * MathF.Acos(Math.Clamp(MathF.Abs(arrow.LocalRotation.W), 0, 1)) * MathUtil.Rad2Deg;
        Assert.InRange(angle, 179f, 181f);
    }

    /// <summary>
    /// The subscriber notes which pages are active at the moment it is called. The expected string
    /// lists the audio page alone, so the others are hidden by then and the audio page is already
    /// active.
    /// </summary>
    [Fact]
    public void TabHeader_TellsTheScreenAfterOtherPagesHide_AndBeforeTheNewPageShows()
    {
        var pages = new Dictionary<ETab, GameObject>();
        var tabs = new List<SC_S_TabData>();
        foreach (var t in new[] { ETab.Settings_General, ETab.Settings_Audio, ETab.Settings_Graphics })
        {
            pages[t] = Node(t.ToString());
            tabs.Add(new SC_S_TabData { Name = new LocalizedString("Global", "Message_Ok"), TabIdentifier = t, TabObject = pages[t] });
        }
        var header = new SC_UI_V_TabHeaderViewModel();
        header.Initialise(tabs);
        string? seen = null;
        header.SubscribeToTabSelected(tab => seen = tab + ":" + string.Join(",", pages.Where(p => p.Value.ActiveSelf).Select(p => p.Key)));
        header.GetTabViewModels()[1].OnCurrentTabClicked();
        Assert.Equal("Settings_Audio:Settings_Audio", seen);
        Assert.True(pages[ETab.Settings_Audio].ActiveSelf);
        Assert.False(pages[ETab.Settings_General].ActiveSelf);
    }

    [Fact]
    public void Typewriter_LinkOpensOnlyWebAddresses()
    {
        Assert.True(SC_UI_TextMeshLink.IsWebAddress("https://example.org/credits"));
        Assert.True(SC_UI_TextMeshLink.IsWebAddress("http://example.org"));
        Assert.False(SC_UI_TextMeshLink.IsWebAddress("file:///etc/passwd"));
        Assert.False(SC_UI_TextMeshLink.IsWebAddress("javascript:alert(1)"));
        Assert.False(SC_UI_TextMeshLink.IsWebAddress("rm -rf /"));
    }

    /// <summary>
    /// The broadcast reaches the view model, whose ResourceAmount is bound to the ticker. Half way
    /// from 100 to 350 is 225, hence the range 200 to 240; after 1.1 s the count must be complete.
    /// </summary>
    [Fact]
    public void CurrencyCounter_CountsToTheNewBalanceOverOneSecond()
    {
        var vm = new SC_UI_V_CurrencyViewModel();
        vm.Initialise(ECurrencyType.Credits, 100);
        var (ticker, label) = Ticker();
        var bind = ticker.GameObject.AddComponent<SC_UI_NumericTextTickerBind>();
        bind.ViewModelProperty = "ResourceAmount";
        var widget = ticker.GameObject.AddComponent<SC_UI_W_CurrencyWidget>();
        widget.BuildBindingCache();
        Host.Step();
        widget.SetDataContext(vm);
        Assert.Equal("<sprite=0>100", label.Text);

        SC_U_Messenger<int, bool>.Broadcast(SC_U_MessengerEvents.CREDITS_CHANGED, 350, false);
        Host.StepSeconds(0.5f);
        Assert.InRange(ticker.CurrentValue, 200, 240);
        Host.StepSeconds(0.6f);
        Assert.Equal("<sprite=0>350", label.Text);
        vm.OnDestroy();
        Assert.False(SC_U_Messenger.eventTable.ContainsKey(SC_U_MessengerEvents.CREDITS_CHANGED));
    }

    /// <summary>
    /// The conversion depends on the statistic: both maximum speeds are multiplied by 5, fuel use
    /// and recharge rate by 60, and health stays as it is. Three hazards must give -1. Results are
    /// compared to three decimals.
    /// </summary>
    [Theory]
    [InlineData(EStat.EngineMaxSpeedVertical, 15f, 75f)]
    [InlineData(EStat.EngineMaxSpeedHorizontal, 10f, 50f)]
    [InlineData(EStat.EngineAcclerationVertical, 0.75f, 50f)]
    [InlineData(EStat.EngineFuelUse, 0.5f, 30f)]
    [InlineData(EStat.ReactorEnergyRechargeRate, 0.25f, 15f)]
    [InlineData(EStat.Hazards, 3f, -1f)]
    [InlineData(EStat.Health, 120f, 120f)]
    public void StatisticDisplayValues_ConvertByStatistic(EStat stat, float value, float shown)
    {
        Assert.Equal(shown, SC_UIHelpers.ToDisplay(stat, value), 3);
    }
}
