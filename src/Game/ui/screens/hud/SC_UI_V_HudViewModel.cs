/*
 * Turns game messages into the values the HUD's widgets are bound to: pairs of current and maximum
 * become fractions, and mined amounts become ticker requests. Both view models subscribe in their
 * init method and unsubscribe in OnDestroy, with a stored delegate marking whether they are
 * subscribed. The ability icon arrives through a callback that may come after destruction, so a
 * flag and a stored handle settle who unloads it. The resource widget connects its view model to
 * the counters, and the hold button turns pointer events into paired press and release events.
 */
using HorizonMiner.Engine.UI;

namespace HorizonMiner.Game;

/// <summary>
/// What the HUD's meters show: health, fuel, energy and cargo as fractions of their maxima, whether
/// the fuel meter and the mining bar show, and the active ability's icon.
/// </summary>
public class SC_UI_V_HudViewModel : SC_UI_V_ViewModel
{
    private float HealthValueInternal;
    private float FuelValueInternal;
    private float EnergyValueInternal;
    private float CargoValueInternal;
    private bool FuelVisibilityInternal;
    private Sprite? AbilityIconInternal;
    private bool MiningEfficiencyVisibilityInternal;

    /// <summary>
    /// Held from the icon's arrival until OnDestroy, which needs it to unload the sprite. Before
    /// that it is the default handle, hence the IsValid test there.
    /// </summary>
    public SC_S_AssetHandle<Sprite> AbilityIconHandle;

    /// <summary>
    /// Set and cleared together, so _health alone shows whether all four listeners are in place.
    /// </summary>
    private Callback<float, float>? _health, _fuel, _energy, _cargo;
    /// <summary>
    /// Set by OnDestroy and not reset in this class; OnIconLoaded reads it to recognise a late
    /// arrival.
    /// </summary>
    private bool _destroyed;

    public float HealthValue { get => HealthValueInternal; set => SetValue(ref HealthValueInternal, value, nameof(HealthValue)); }
    public float FuelValue { get => FuelValueInternal; set => SetValue(ref FuelValueInternal, value, nameof(FuelValue)); }
    public float EnergyValue { get => EnergyValueInternal; set => SetValue(ref EnergyValueInternal, value, nameof(EnergyValue)); }
    public float CargoValue { get => CargoValueInternal; set => SetValue(ref CargoValueInternal, value, nameof(CargoValue)); }
    public bool FuelVisibility { get => FuelVisibilityInternal; set => SetValue(ref FuelVisibilityInternal, value, nameof(FuelVisibility)); }
    public Sprite? AbilityIcon { get => AbilityIconInternal; set => SetValue(ref AbilityIconInternal, value, nameof(AbilityIcon)); }
    public bool MiningEfficiencyVisibility { get => MiningEfficiencyVisibilityInternal; set => SetValue(ref MiningEfficiencyVisibilityInternal, value, nameof(MiningEfficiencyVisibility)); }

    /// <summary>
    /// Subscribes once, then reads the current ship for the fuel meter and the icon. The fractions
    /// are not read here: they keep their values until the first message for each arrives.
    /// </summary>
    public void Initialize()
    {
        if (_health == null)
        {
            _health = HealthValueChanged;
            _fuel = FuelValueChanged;
            _energy = EnergyValueChanged;
            _cargo = CargoValueChanged;
            SC_U_Messenger<float, float>.AddListener(SC_U_MessengerEvents.HEALTH_CHANGED, _health);
            SC_U_Messenger<float, float>.AddListener(SC_U_MessengerEvents.FUEL_CHANGED, _fuel);
            SC_U_Messenger<float, float>.AddListener(SC_U_MessengerEvents.ENERGY_CHANGED, _energy);
            SC_U_Messenger<float, float>.AddListener(SC_U_MessengerEvents.CARGO_SPACE_CHANGED, _cargo);
        }
        var profile = SC_AppInstance.Existing;
        var ship = profile?.GetCurrentShip();
        // Without a ship the fuel meter is hidden, as it is for a ship that ignores fuel usage.
        FuelVisibility = ship != null && !ship.IgnoreFuelUsage;
        // Within this class only this line shows the mining bar; CargoValueChanged only hides it.
        MiningEfficiencyVisibility = true;
        var ability = ship != null ? profile!.GetActiveAbilityOnShip(ship.ID) : null;
        var assets = SC_AssetManager.Existing;
        // With no ability, no asset manager or no valid key, no load starts and AbilityIcon stays
        // as it is.
        if (ability == null || assets == null || ability.AbilityIconAssRef == null || !ability.AbilityIconAssRef.RuntimeKeyIsValid()) return;
        assets.LoadSprite(ability.AbilityIconAssRef, OnIconLoaded);
    }

    /// <summary>
    /// Storing the handle makes this view model responsible for unloading it, which OnDestroy does.
    /// </summary>
    private void OnIconLoaded(SC_S_AssetHandle<Sprite> handle)
    {
        // A screen gone before its icon arrived gives the icon straight back.
        if (_destroyed)
        {
            if (handle.IsValid() && SC_AssetManager.Existing is { } assets) assets.UnloadSprite(handle);
            return;
        }
        AbilityIconHandle = handle;
        AbilityIcon = handle.Get();
    }

    public void ActivateAbility() => SC_U_Messenger.Broadcast(SC_U_MessengerEvents.UI_ACTIVATE_ABILITY);

    /// <summary>
    /// Stores the fraction: 30 of 120 gives 0.25. A maximum of zero keeps the last value, since the
    /// division would give infinity or NaN. Nothing is clamped, so a current value above the
    /// maximum gives more than 1. The fuel, energy and cargo handlers work the same way.
    /// </summary>
    public void HealthValueChanged(float currentValue, float maxValue)
    {
        if (maxValue == 0f) return;
        HealthValue = currentValue / maxValue;
    }

    public void FuelValueChanged(float currentValue, float maxValue)
    {
        if (maxValue == 0f) return;
        FuelValue = currentValue / maxValue;
    }

    public void EnergyValueChanged(float currentValue, float maxValue)
    {
        if (maxValue == 0f) return;
        EnergyValue = currentValue / maxValue;
    }

    /// <summary>
    /// The test is "at least 1", so an overfilled hold also counts as full: 50 of 50 and 55 of 50
    /// both hide the mining bar, 49 of 50 does not. A zero maximum returns before the test.
    /// </summary>
    public void CargoValueChanged(float currentValue, float maxValue)
    {
        if (maxValue == 0f) return;
        CargoValue = currentValue / maxValue;
        // A full hold ends mining for this HUD: the bar never comes back.
        if (CargoValue >= 1f) MiningEfficiencyVisibility = false;
    }

    public override void OnDestroy()
    {
        // Marks the end first, so an icon still loading is given back by OnIconLoaded instead of
        // being stored.
        _destroyed = true;
        if (_health != null)
        {
            SC_U_Messenger<float, float>.RemoveListener(SC_U_MessengerEvents.HEALTH_CHANGED, _health);
            SC_U_Messenger<float, float>.RemoveListener(SC_U_MessengerEvents.FUEL_CHANGED, _fuel!);
            SC_U_Messenger<float, float>.RemoveListener(SC_U_MessengerEvents.ENERGY_CHANGED, _energy!);
            SC_U_Messenger<float, float>.RemoveListener(SC_U_MessengerEvents.CARGO_SPACE_CHANGED, _cargo!);
            _health = _fuel = _energy = _cargo = null;
        }
        if (AbilityIconHandle.IsValid() && SC_AssetManager.Existing is { } assets) assets.UnloadSprite(AbilityIconHandle);
        // Clearing the handle keeps a second call from unloading the same sprite again.
        AbilityIconHandle = default;
    }
}

/// <summary>The mined iron, nickel and platinum, as requests to the counters' tickers.</summary>
public class SC_UI_V_ResourceDisplayViewModel : SC_UI_V_ViewModel
{
    private SC_S_ResourceForTicker IronAmountInternal;
    private SC_S_ResourceForTicker NickelAmountInternal;
    private SC_S_ResourceForTicker PlatinumAmountInternal;
    private Callback<EMiningResource, int, bool>? _changed;

    public SC_S_ResourceForTicker IronAmount { get => IronAmountInternal; set => SetValue(ref IronAmountInternal, value, nameof(IronAmount)); }
    public SC_S_ResourceForTicker NickelAmount { get => NickelAmountInternal; set => SetValue(ref NickelAmountInternal, value, nameof(NickelAmount)); }
    public SC_S_ResourceForTicker PlatinumAmount { get => PlatinumAmountInternal; set => SetValue(ref PlatinumAmountInternal, value, nameof(PlatinumAmount)); }

    /// <summary>
    /// Puts the counters to zero without counting, then starts listening. In this order the zeros
    /// cannot overwrite an amount that a message has just delivered. A repeated call resets the
    /// counters but adds no second listener.
    /// </summary>
    public void Init()
    {
        UpdateResource(EMiningResource.Iron, 0, true);
        UpdateResource(EMiningResource.Nickel, 0, true);
        UpdateResource(EMiningResource.Platinum, 0, true);
        if (_changed != null) return;
        _changed = ResourceChanged;
        SC_U_Messenger<EMiningResource, int, bool>.AddListener(SC_U_MessengerEvents.MINING_RESOURCE_CHANGED, _changed);
    }

    /// <summary>
    /// Wraps the amount in a ticker request and assigns it to the property of its resource, which
    /// notifies the bound counter. A type other than these three changes nothing.
    /// </summary>
    public void UpdateResource(EMiningResource resourceType, int resourceAmount, bool jumpToNumber)
    {
        var request = new SC_S_ResourceForTicker(resourceAmount, shouldPlayAudio: false, shouldJumpToNumber: jumpToNumber, isCredits: false, timeToLast: 1f);
        switch (resourceType)
        {
            case EMiningResource.Iron: IronAmount = request; break;
            case EMiningResource.Nickel: NickelAmount = request; break;
            case EMiningResource.Platinum: PlatinumAmount = request; break;
        }
    }

    public void ResourceChanged(EMiningResource resourceType, int resourceAmount, bool JumpToNumber) =>
        UpdateResource(resourceType, resourceAmount, JumpToNumber);

    public override void OnDestroy()
    {
        if (_changed == null) return;
        SC_U_Messenger<EMiningResource, int, bool>.RemoveListener(SC_U_MessengerEvents.MINING_RESOURCE_CHANGED, _changed);
        _changed = null;
    }
}

/// <summary>
/// The iron, nickel and platinum counters. Given none they stop following (their bindings disconnect);
/// a view model of another kind is a programming error and fails loudly, as everywhere in the framework.
/// </summary>
public class SC_UI_W_ResourceDisplay : SC_UI_W_Widget
{
    [NonSerialized] public SC_UI_V_ResourceDisplayViewModel? ResourceDisplayViewModel;

    public override void SetDataContext(SC_UI_V_ViewModel? viewModel)
    {
        // The counters may be given their data while their layer has never been shown (not yet woken).
        if (CachedBindings == null) BuildBindingCache();
        base.SetDataContext(viewModel);
        ResourceDisplayViewModel = GetDataContext<SC_UI_V_ResourceDisplayViewModel>();
    }

    /// <summary>
    /// If the view model was set before the widget was created, its values are pushed to the
    /// bindings again now.
    /// </summary>
    protected override void OnCreated()
    {
        base.OnCreated();
        if (ViewModel != null) RefreshBindings();
    }
}

/// <summary>A button that also reports when it is pressed and let go (the mining button is held).</summary>
public class SC_UI_HoldButton : Button
{
    public UIEvent OnPress = new();
    public UIEvent OnRelease = new();
    /// <summary>
    /// True from OnPress to the matching OnRelease. This flag keeps the two events paired.
    /// </summary>
    [NonSerialized] private bool _held;

    public bool IsHeld => _held;

    /// <summary>
    /// A second pointer going down during a hold is ignored, so listeners get one OnPress per hold.
    /// </summary>
    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        if (!IsInteractable() || _held) return;
        _held = true;
        OnPress.Invoke();
    }

    /// <summary>
    /// Does not ask whether the button is still interactable: one disabled during the hold must
    /// still report its release.
    /// </summary>
    public override void OnPointerUp(PointerEventData eventData)
    {
        base.OnPointerUp(eventData);
        Release();
    }

    // A button hidden while held (cargo full, launch) must not leave the press standing.
    protected override void OnDisable()
    {
        Release();
        base.OnDisable();
    }

    /// <summary>
    /// The flag is cleared before the event, so a listener that hides the button, and so reaches
    /// here again through OnDisable, does not cause a second OnRelease.
    /// </summary>
    private void Release()
    {
        if (!_held) return;
        _held = false;
        OnRelease.Invoke();
    }
}
