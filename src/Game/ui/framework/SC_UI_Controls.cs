/*
 * Implements the interface's reusable controls: a percent slider, a wrapping stepper, a toggle
 * with a turning arrow, a label with tappable links, the tab bar and the currency counter. The
 * first three wrap or extend toolkit controls and report user changes through callbacks or
 * listeners. The tab bar and the counter are split into view models, which hold state and raise
 * events, and widgets, which show them. A tab click goes from button widget to button view model
 * to header view model, which tells the other tabs to hide. View models must be initialised before
 * a widget receives them, because the widgets read tabs and identifiers once.
 */
using HorizonMiner.Engine.Localization;
using HorizonMiner.Engine.UI;

namespace HorizonMiner.Game;

/// <summary>A percent slider: the toolkit slider plus a localised percentage label.</summary>
public class SC_UI_Slider : Behaviour
{
    public SC_LocText? LocTextComponent;
    public Slider? EngineSlider;
    [NonSerialized] public SC_S_LocTextData ValueLocText;
    [NonSerialized] public Action<float>? OnValueChangedCallback;
    [NonSerialized] private bool _subscribed;

    /// <summary>
    /// May be called again to change the range or the callback. It does not write the label, which
    /// gets its first text from SetValue or from a slider change.
    /// </summary>
    public void Init(float minimum, float maximum, Action<float>? onValueChanged)
    {
        if (EngineSlider == null) { Log.Error("SC_UI_Slider: no slider on " + GameObject.Name); return; }
        EngineSlider.MinValue = minimum;
        EngineSlider.MaxValue = maximum;
        OnValueChangedCallback = onValueChanged;
        ValueLocText = new SC_S_LocTextData("Global", "Settings_Slider_PercentFormat", 0f);
        // The listener is added once however often Init runs; a second one would call the callback
        // twice for each change. OnSliderChanged reads the callback field at call time, so a
        // replaced callback takes effect without subscribing again.
        if (!_subscribed)
        {
            EngineSlider.OnValueChanged.AddListener(OnSliderChanged);
            _subscribed = true;
        }
    }

    private void OnSliderChanged(float value)
    {
        OnValueChangedCallback?.Invoke(value);
        UpdateValueText(value);
    }

    /// <summary>
    /// Assigning the slider's value can run OnSliderChanged and so the callback. The label is also
    /// written directly, which covers a missing slider and a value that raises no change.
    /// </summary>
    public void SetValue(float value)
    {
        if (EngineSlider != null) EngineSlider.Value = value;
        UpdateValueText(value);
    }

    public float GetValue() => EngineSlider?.Value ?? 0f;

    /// <summary>The percentage, rounded half to even (0.125 shows 12, 0.135 shows 14).</summary>
    public static float Percent(float value) => MathF.Round(value * 100f, MidpointRounding.ToEven);

    public void UpdateValueText(float value)
    {
        // Before Init the struct is still its default, with no argument list, so it is built here;
        // SetValue can therefore come before Init.
        if (ValueLocText.Arguments == null) ValueLocText = new SC_S_LocTextData("Global", "Settings_Slider_PercentFormat", 0f);
        if (ValueLocText.Arguments!.Count == 0) ValueLocText.Arguments.Add(0f);
        // Replaces the one format argument in place, for example 0.5 becomes 50, so slot 0 must
        // exist by now.
        ValueLocText.Arguments[0] = Percent(value);
        LocTextComponent?.SetLocText(ValueLocText);
    }

    protected override void OnDestroy()
    {
        // Removes the listener only if Init added it and the slider reference is still set.
        if (_subscribed && EngineSlider != null) EngineSlider.OnValueChanged.RemoveListener(OnSliderChanged);
        _subscribed = false;
    }
}

/// <summary>A left/right value stepper over plain or localised values; it wraps around at both ends.</summary>
public class SC_UI_Stepper : Behaviour
{
    public Label? StepperText;
    public SC_LocText? LocTextComponent;
    [NonSerialized] public int StepperIndexValue;
    /// <summary>
    /// The number of values, not the highest index: with three values the index runs from 0 to 2.
    /// It is taken at Init, so adding to the list afterwards does not widen the range.
    /// </summary>
    [NonSerialized] public int MaxStepperValue;
    [NonSerialized] public List<string> StepperStringValues = new();
    [NonSerialized] public List<SC_S_LocTextData> StepperLocValues = new();
    [NonSerialized] public Action<int>? OnValueChangedCallback;
    [NonSerialized] public bool IsUsingLoc;

    public void Init(List<string> values, int activeIndex, Action<int>? onValueChanged)
    {
        // A null list counts as empty. The list is kept by reference, not copied, so the caller
        // should not shorten it while the stepper is in use.
        StepperStringValues = values ?? new List<string>();
        OnValueChangedCallback = onValueChanged;
        IsUsingLoc = false;
        MaxStepperValue = StepperStringValues.Count;
        StepperIndexValue = Clamp(activeIndex);
        // Shows the starting value without calling the callback, so setting up a screen does not
        // look like a choice by the player.
        Show(fire: false);
    }

    public void Init(List<SC_S_LocTextData> values, int activeIndex, Action<int>? onValueChanged)
    {
        StepperLocValues = values ?? new List<SC_S_LocTextData>();
        OnValueChangedCallback = onValueChanged;
        IsUsingLoc = true;
        MaxStepperValue = StepperLocValues.Count;
        StepperIndexValue = Clamp(activeIndex);
        Show(fire: false);
    }

    /// <summary>
    /// The empty case is handled first because Math.Clamp throws when its upper bound, here -1, is
    /// below the lower one. Otherwise an index outside the list moves to the nearest end: with
    /// three values, 7 becomes 2.
    /// </summary>
    private int Clamp(int index) => MaxStepperValue <= 0 ? 0 : Math.Clamp(index, 0, MaxStepperValue - 1);

    private void Show(bool fire)
    {
        // With no values the text stays as it is, but a requested callback still goes out, with
        // index 0.
        if (MaxStepperValue > 0)
        {
            if (IsUsingLoc) LocTextComponent?.SetLocText(StepperLocValues[StepperIndexValue]);
            else if (StepperText != null) StepperText.Text = StepperStringValues[StepperIndexValue];
        }
        if (fire) OnValueChangedCallback?.Invoke(StepperIndexValue);
    }

    /// <summary>
    /// Clamps instead of wrapping, unlike the two buttons. The callback runs when asked for, even
    /// if the index did not change.
    /// </summary>
    public void SetSelectedIndex(int index, bool fireCallback)
    {
        StepperIndexValue = Clamp(index);
        Show(fireCallback);
    }

    public int GetSelectedIndex() => StepperIndexValue;

    public void OnLeftButtonClicked()
    {
        SC_UIHelpers.PlaySound(SC_U_AudioEvents.Global.Click);
        if (MaxStepperValue <= 0) return;
        StepperIndexValue--;
        // Wraps from the first value to the last: with three values, 0 becomes -1 and then 2.
        if (StepperIndexValue < 0) StepperIndexValue = MaxStepperValue - 1;
        Show(fire: true);
    }

    public void OnRightButtonClicked()
    {
        SC_UIHelpers.PlaySound(SC_U_AudioEvents.Global.Click);
        // Also keeps the remainder below from dividing by zero. The click sound has played by
        // then, so an empty stepper is still heard.
        if (MaxStepperValue <= 0) return;
        // Wraps from the last value to the first: with three values, (2 + 1) % 3 is 0. With a
        // single value the index stays 0 and the callback still runs.
        StepperIndexValue = (StepperIndexValue + 1) % MaxStepperValue;
        Show(fire: true);
    }
}

/// <summary>A toggle whose arrow turns half a turn (game time) each time it changes, notified or not.</summary>
public class SC_UI_Toggle : Toggle
{
    public RectTransform? ToggleArrow;
    public float ArrowRotationTime = 0.2f;
    [NonSerialized] public float CurrentTime;
    [NonSerialized] public bool ToggleJustChanged;
    /// <summary>
    /// Half a turn about the Z axis, since MathF.PI radians is 180 degrees.
    /// </summary>
    public Quaternion OnRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI);
    public Quaternion OffRotation = Quaternion.Identity;
    [NonSerialized] private bool _subscribed;

    protected override void Start()
    {
        base.Start();
        OnValueChanged.AddListener(OnToggleChanged);
        _subscribed = true;
    }

    private void OnToggleChanged(bool value) => ToggleJustChanged = true;

    /// <summary>
    /// Use this for silent changes. SetIsOnWithoutNotify skips the listener that raises
    /// ToggleJustChanged, so without setting the flag here the arrow would keep pointing the old
    /// way.
    /// </summary>
    public void SetIsOnWithoutNotify_USE_THIS_ONE(bool value)
    {
        SetIsOnWithoutNotify(value);
        ToggleJustChanged = true;
    }

    protected override void Update()
    {
        base.Update();
        if (!ToggleJustChanged) return;
        CurrentTime += Time.DeltaTime;
        // The share of the turn that is done: 0.05 s of the default 0.2 s gives 0.25, or 45 of the
        // 180 degrees. A time of zero or less gives 1 and finishes in this update.
        float t = ArrowRotationTime > 0 ? CurrentTime / ArrowRotationTime : 1f;
        // The target depends on IsOn now, not on what it was when the flag was raised. The clamp
        // matters on a long frame: 0.25 s of 0.2 s gives 1.25, which must land exactly on the end
        // rotation.
        if (ToggleArrow != null)
            ToggleArrow.LocalRotation = IsOn ? Quaternion.Slerp(OffRotation, OnRotation, MathUtil.Clamp01(t)) : Quaternion.Slerp(OnRotation, OffRotation, MathUtil.Clamp01(t));
        // Tested after the rotation is written, so the arrow reaches its end position before the
        // animation stops. Resetting the time lets the next turn start from zero.
        if (t >= 1f)
        {
            CurrentTime = 0;
            ToggleJustChanged = false;
        }
    }

    protected override void OnDestroy()
    {
        if (_subscribed) OnValueChanged.RemoveListener(OnToggleChanged);
        _subscribed = false;
    }
}

/// <summary>A label whose &lt;link&gt; under a tap opens its address (web addresses only).</summary>
public class SC_UI_TextMeshLink : Behaviour, IPointerClickHandler
{
    [NonSerialized] public Label? TextMeshText;
    [NonSerialized] public object? mainCamera;
    [NonSerialized] private bool _started;

    /// <summary>Opens an address; the desktop hands it to the system browser. Replaceable for tests.</summary>
    public static Action<string> UrlOpener = OpenWithSystem;

    protected override void OnEnable()
    {
        // OnEnable can run again each time the object is enabled; the lookups are done only the
        // first time.
        if (_started) return;
        _started = true;
        TextMeshText = GetComponent<Label>();
        mainCamera = HorizonMiner.Engine.Rendering.Camera.Main;
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        // Looks the label up again if there was none when the object was first enabled.
        TextMeshText ??= GetComponent<Label>();
        if (TextMeshText == null) return;
        int index = TextMeshText.FindIntersectingLink(eventData.Position);
        // A negative index means that the tap hit no link.
        if (index < 0) return;
        var url = TextMeshText.GetLinkId(index);
        // The link text is checked before it reaches UrlOpener, because the system opener on
        // Windows starts whatever the text names, which could be a file or a program.
        if (!IsWebAddress(url))
        {
            Log.Warning("SC_UI_TextMeshLink: refused to open '" + url + "', only http and https addresses open");
            return;
        }
        UrlOpener(url);
    }

    /// <summary>
    /// Needs an absolute address with a host. Relative text, null and schemes such as file or
    /// mailto give false; Uri lowers the case of the scheme, so HTTPS in capitals passes.
    /// </summary>
    public static bool IsWebAddress(string url) =>
        Uri.TryCreate(url, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps) && !string.IsNullOrEmpty(uri.Host);

    private static void OpenWithSystem(string url)
    {
        if (Application.IsHeadless) { Log.Info("SC_UI_TextMeshLink: would open " + url); return; }
        try
        {
            // Windows opens the address itself through the shell; the other systems start a helper
            // program with the address as its argument. ArgumentList passes it as one argument, so
            // its characters need no quoting.
            var psi = new System.Diagnostics.ProcessStartInfo { FileName = OperatingSystem.IsWindows() ? url : OperatingSystem.IsMacOS() ? "open" : "xdg-open", UseShellExecute = OperatingSystem.IsWindows() };
            if (!OperatingSystem.IsWindows()) psi.ArgumentList.Add(url);
            // Dispose lets go of the process handle only; the browser keeps running.
            System.Diagnostics.Process.Start(psi)?.Dispose();
        }
        catch (Exception ex) when (ex is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            Log.Warning("SC_UI_TextMeshLink: cannot open " + url + ": " + ex.Message);
        }
    }
}

// ---- tabs -----------------------------------------------------------------------------------

public enum ETab
{
    /// <summary>
    /// The value a button widget holds until it receives a view model.
    /// </summary>
    None = 0,
    Meta_Hanger = 1,
    Meta_Shop = 2,
    Settings_General = 3,
    Settings_Audio = 4,
    Settings_Accessibility = 5,
    Settings_Graphics = 6,
}

/// <summary>One tab of a tab bar, set on the owning screen.</summary>
[Serializable]
public struct SC_S_TabData
{
    public LocalizedString Name;
    public ETab TabIdentifier;
    public GameObject? TabObject;
}

public delegate void OnTabSelectedDelegate(ETab tab);
public delegate void OnTabUnSelectedDelegate();

/// <summary>
/// Holds the state of one tab and the object it shows. A click is announced through
/// TabSelectedEvent; the header answers by calling OnTabHeaderTabClicked on its tabs, which hides
/// the objects of the others.
/// </summary>
public class SC_UI_V_TabButtonViewModel : SC_UI_V_ViewModel
{
    private SC_S_LocTextData TabNameInternal;
    public ETab TabIdentifier;
    public GameObject? TabObject;
    public event OnTabSelectedDelegate? TabSelectedEvent;
    public event OnTabUnSelectedDelegate? TabUnSelectedEvent;

    /// <summary>
    /// The name passed to SetValue must match the property's exactly, because bindings compare the
    /// announced name by ordinal.
    /// </summary>
    public SC_S_LocTextData TabName { get => TabNameInternal; set => SetValue(ref TabNameInternal, value, "TabName"); }

    public void Initialise(SC_S_TabData data)
    {
        TabName = new SC_S_LocTextData(data.Name ?? new LocalizedString());
        TabObject = data.TabObject;
        TabIdentifier = data.TabIdentifier;
    }

    public void OnCurrentTabClicked()
    {
        // The event comes first, so the other tabs are hidden before this one is shown. If two
        // tabs share one object, it ends up visible; the reverse order would leave it hidden.
        TabSelectedEvent?.Invoke(TabIdentifier);
        SetTabObjectActive(true);
    }

    public void SetTabObjectActive(bool active)
    {
        if (TabObject.IsAlive()) TabObject.SetActive(active);
    }

    public void OnTabHeaderTabClicked(ETab tab)
    {
        // The chosen tab leaves itself alone. The others all raise their unselected event, even if
        // already hidden: in a bar of four different tabs, one click raises three.
        if (tab == TabIdentifier) return;
        SetTabObjectActive(false);
        TabUnSelectedEvent?.Invoke();
    }

    public ETab GetTabID() => TabIdentifier;

    public void SubscribeToTabSelected(OnTabSelectedDelegate handler) => TabSelectedEvent += handler;
    public void UnsubscribeFromTabSelected(OnTabSelectedDelegate handler) => TabSelectedEvent -= handler;
    public void SubscribeToTabUnSelected(OnTabUnSelectedDelegate handler) => TabUnSelectedEvent += handler;
    public void UnsubscribeFromTabUnSelected(OnTabUnSelectedDelegate handler) => TabUnSelectedEvent -= handler;
}

/// <summary>
/// Owns the button view models and turns a click on one of them into a single selection event for
/// the whole bar.
/// </summary>
public class SC_UI_V_TabHeaderViewModel : SC_UI_V_ViewModel
{
    public List<SC_UI_V_TabButtonViewModel> TabButtonViewModels = new();
    public event OnTabSelectedDelegate? TabSelectedEvent;

    /// <summary>
    /// Selects no tab; the owner does that afterwards, for example through the header widget's
    /// SetTabActive. Tabs are appended, so a second call adds to those already there.
    /// </summary>
    public void Initialise(List<SC_S_TabData> tabs)
    {
        foreach (var data in tabs)
        {
            var vm = new SC_UI_V_TabButtonViewModel();
            vm.Initialise(data);
            vm.SubscribeToTabSelected(OnTabSelected);
            TabButtonViewModels.Add(vm);
        }
    }

    public void OnTabSelected(ETab tab)
    {
        // Hides the other tabs before telling the bar's listeners, who therefore run when the old
        // tab's object is off and the new one's is not yet on.
        for (int i = 0; i < TabButtonViewModels.Count; i++) TabButtonViewModels[i].OnTabHeaderTabClicked(tab);
        TabSelectedEvent?.Invoke(tab);
    }

    public List<SC_UI_V_TabButtonViewModel> GetTabViewModels() => TabButtonViewModels;

    public void SubscribeToTabSelected(OnTabSelectedDelegate handler) => TabSelectedEvent += handler;
    public void UnsubscribeFromTabSelected(OnTabSelectedDelegate handler) => TabSelectedEvent -= handler;

    public override void OnDestroy()
    {
        foreach (var vm in TabButtonViewModels) vm.UnsubscribeFromTabSelected(OnTabSelected);
    }
}

public class SC_UI_W_TabButton : SC_UI_W_Widget
{
    public Toggle? TabToggle;
    [NonSerialized] public SC_UI_V_TabButtonViewModel? ButtonViewModel;
    [NonSerialized] public ETab CurrentTab;

    public override void SetDataContext(SC_UI_V_ViewModel? viewModel)
    {
        ViewModel = viewModel;
        OnViewModelChanged();
        ButtonViewModel = GetDataContext<SC_UI_V_TabButtonViewModel>();
        // The identifier is copied once, so the view model must have been initialised before it is
        // handed over.
        if (ButtonViewModel != null) CurrentTab = ButtonViewModel.GetTabID();
    }

    public void SetToggleGroup(ToggleGroup group)
    {
        if (TabToggle != null) TabToggle.Group = group;
    }

    public void SetToggle(bool isOn, bool withoutNotify)
    {
        if (TabToggle == null) return;
        if (withoutNotify) TabToggle.SetIsOnWithoutNotify(isOn);
        else TabToggle.IsOn = isOn;
    }

    /// <summary>Bound to the tab's toggle click (tabs play no click sound).</summary>
    public void OnToggleClicked()
    {
        // A click that turned the toggle off selects nothing. Without a toggle, the click counts
        // as a selection.
        if (TabToggle != null && !TabToggle.IsOn) return;
        ButtonViewModel?.OnCurrentTabClicked();
    }

    public ETab GetTabID() => CurrentTab;
}

public class SC_UI_W_TabHeader : SC_UI_W_Widget
{
    public GameObject? TabHeaderButtonPrefab;
    public Transform? TabButtonContainer;
    public ToggleGroup? TabToggleGroup;
    [NonSerialized] public SC_UI_V_TabHeaderViewModel? TabHeaderViewModel;
    [NonSerialized] public List<SC_UI_W_TabButton> TabButtons = new();

    public override void SetDataContext(SC_UI_V_ViewModel? viewModel)
    {
        ViewModel = viewModel;
        OnViewModelChanged();
        TabHeaderViewModel = GetDataContext<SC_UI_V_TabHeaderViewModel>();
        if (TabHeaderViewModel == null || TabHeaderButtonPrefab == null) return;
        // Makes one button from the template for each tab that exists now; tabs added to the view
        // model later get none.
        foreach (var vm in TabHeaderViewModel.GetTabViewModels())
        {
            // Without a container the buttons are placed under the header's own transform.
            var copy = GameObject.Instantiate(TabHeaderButtonPrefab, TabButtonContainer ?? Transform, false);
            var button = copy.GetComponent<SC_UI_W_TabButton>();
            if (button == null) { Log.Error("SC_UI_W_TabHeader: the tab template has no SC_UI_W_TabButton"); continue; }
            if (TabToggleGroup != null) button.SetToggleGroup(TabToggleGroup);
            button.SetDataContext(vm);
            TabButtons.Add(button);
        }
    }

    public List<SC_UI_W_TabButton> GeneratedTabs() => TabButtons;

    /// <summary>
    /// Turns on the buttons with this identifier and does not turn the others off itself. An
    /// identifier that no button has changes nothing.
    /// </summary>
    public void SetTabActive(ETab tab, bool withoutNotify)
    {
        foreach (var b in TabButtons)
            if (b.CurrentTab == tab) b.SetToggle(true, withoutNotify);
    }

    public void ShowTabHeader(bool show) => GameObject.SetActive(show);
}

// ---- currency counter -------------------------------------------------------------------------

public enum ECurrencyType
{
    None = 0,
    Credits = 1,
    Gems = 2,
}

/// <summary>The credit balance of the header, counting to each new balance in one second with the tick.</summary>
public class SC_UI_V_CurrencyViewModel : SC_UI_V_ViewModel
{
    private SC_S_ResourceForTicker ResourceAmountInternal;
    public ECurrencyType CurrencyType;
    public bool ShouldUseAudioTick;
    public string CurrentListeningEvent = "";
    private bool _subscribed;

    public SC_S_ResourceForTicker ResourceAmount { get => ResourceAmountInternal; set => SetValue(ref ResourceAmountInternal, value, "ResourceAmount"); }

    public void Initialise(ECurrencyType type, int initialAmount)
    {
        CurrencyType = type;
        // Only credits have a change event. Another currency listens to nothing and keeps its
        // first amount until UpdateResource is called directly.
        CurrentListeningEvent = type == ECurrencyType.Credits ? SC_U_MessengerEvents.CREDITS_CHANGED : "";
        ShouldUseAudioTick = type == ECurrencyType.Credits;
        // The opening balance jumps into place without sound, so the counter does not count up
        // from zero when the screen opens.
        UpdateResource(initialAmount, false, true);
        if (CurrentListeningEvent.Length == 0) return;
        SC_U_Messenger<int, bool>.AddListener(CurrentListeningEvent, ResourceChanged);
        _subscribed = true;
    }

    public void UpdateResource(int amount, bool playAudio, bool jump) =>
        ResourceAmount = new SC_S_ResourceForTicker(amount, playAudio, jump, true, 1f);

    /// <summary>
    /// Runs on the messenger's announcement: for credits, a balance of 500 with jump false makes
    /// the ticker count to 500 in one second with the tick sound.
    /// </summary>
    public void ResourceChanged(int amount, bool jump) => UpdateResource(amount, ShouldUseAudioTick, jump);

    public override void OnDestroy()
    {
        // The messenger is static and would keep calling this view model after its screen is gone.
        // The event name must still be the one used in Initialise, so do not change it while
        // subscribed.
        if (_subscribed) SC_U_Messenger<int, bool>.RemoveListener(CurrentListeningEvent, ResourceChanged);
        _subscribed = false;
    }
}

/// <summary>
/// Keeps a typed reference to the view model for its owner; the amount itself reaches the ticker
/// through a binding on ResourceAmount.
/// </summary>
public class SC_UI_W_CurrencyWidget : SC_UI_W_Widget
{
    [NonSerialized] public SC_UI_V_CurrencyViewModel? CurrencyViewModel;

    public override void SetDataContext(SC_UI_V_ViewModel? viewModel)
    {
        ViewModel = viewModel;
        OnViewModelChanged();
        CurrencyViewModel = GetDataContext<SC_UI_V_CurrencyViewModel>();
    }
}
