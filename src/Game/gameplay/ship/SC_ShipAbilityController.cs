namespace HorizonMiner.Game;

/// <summary>
/// Loads the template of the ship's ability, makes the ability object and forwards activation, damage and
/// restarts to it. On the run's ship it also tells the HUD the ability's real state ("active_ability")
/// whenever that changes, whoever switched it: a refused cost or a drained reactor included.
/// </summary>
public class SC_ShipAbilityController : Behaviour
{
    public SC_ShipController? ShipController;
    public SC_SO_Ability? ActiveAbility;
    public SC_SO_Ability? PreviewAbility;
    public SC_SO_ShipData? ShipData;
    public SC_ShipAbility? CurrentShipAbility;
    public SC_S_AssetHandle<GameObject> AbilityHandle;
    public GameObject? AbilityObject;
    /// <summary>Set for the run's ship, whose HUD shows the ability button.</summary>
    public bool AnnounceActiveState;

    [NonSerialized] private bool _lastAnnounced;
    /// <summary>The load under way for a preview or a refresh; a newer one replaces it.</summary>
    [NonSerialized] private Routine? _loading;

    public IEnumerator Load(SC_SO_ShipData shipData)
    {
        ShipData = shipData;
        ActiveAbility = SC_AppInstance.Existing?.GetActiveAbilityOnShip(shipData.ID);
        yield return LoadAndSetAbility(ActiveAbility, false);
    }

    public void RefreshAbility()
    {
        if (ShipData != null) ActiveAbility = SC_AppInstance.Existing?.GetActiveAbilityOnShip(ShipData.ID);
        Reload(ActiveAbility, false);
    }

    public void SetPreviewAbility(SC_SO_Ability ability)
    {
        PreviewAbility = ability;
        if (CurrentShipAbility.IsAlive()) CurrentShipAbility!.UnPreview();
        Reload(ability, true);
    }

    /// <summary>Ends an ability preview (named as the front end calls it).</summary>
    public void UnsetPreviewSkin()
    {
        PreviewAbility = null;
        if (CurrentShipAbility.IsAlive()) CurrentShipAbility!.UnPreview();
        Reload(ActiveAbility, false);
    }

    /// <summary>
    /// Equipping and closing the overlay in one tap start two loads: the newer one gives the older one's
    /// template back, so the older one, which would wait for it for ever, is stopped.
    /// </summary>
    private void Reload(SC_SO_Ability? ability, bool shouldPreview)
    {
        StopRoutine(_loading);
        _loading = StartRoutine(LoadAndSetAbility(ability, shouldPreview));
    }

    public IEnumerator LoadAndSetAbility(SC_SO_Ability? ability, bool shouldPreview)
    {
        var assets = SC_AssetManager.Existing;
        if (AbilityHandle.IsValid() && assets.IsAlive()) assets!.UnloadTemplate(AbilityHandle);
        AbilityHandle = default;
        if (AbilityObject.IsAlive()) GameObject.Destroy(AbilityObject!);
        AbilityObject = null;
        CurrentShipAbility = null;
        if (ability == null || assets == null) yield break;

        var handle = assets.LoadTemplate(ability.AbilityPrefabAssRef);
        AbilityHandle = handle;
        yield return handle.AsyncHandle;
        var template = handle.Get();
        if (template == null)
        {
            Log.Warning("SC_ShipAbilityController: No ability template for " + ability.ID);
            yield break;
        }
        AbilityObject = GameObject.Instantiate(template, Transform);
        CurrentShipAbility = AbilityObject.GetComponentInChildren<SC_ShipAbility>(true);
        if (CurrentShipAbility == null) yield break;
        CurrentShipAbility.Init(ability, ShipController, ShipData);
        if (shouldPreview && ShipData != null && SC_AppInstance.Existing?.GetShipHealth(ShipData.ID) != 0f)
            CurrentShipAbility.Preview(true);
    }

    public void ActivateAbility()
    {
        if (CurrentShipAbility.IsAlive()) CurrentShipAbility!.Activate(false);
        AnnounceIfChanged(force: true);
    }

    public void DeactivateAbility()
    {
        if (CurrentShipAbility.IsAlive()) CurrentShipAbility!.Deactivate();
        AnnounceIfChanged(force: false);
    }

    public float TakeDamage(float amount) => CurrentShipAbility.IsAlive() ? CurrentShipAbility!.TakeDamage(amount) : 0f;

    public bool IsAbilityActive() => CurrentShipAbility.IsAlive() && CurrentShipAbility!.GetIsAbilityActive();

    public void Restart()
    {
        if (CurrentShipAbility.IsAlive()) CurrentShipAbility!.Restart();
        AnnounceIfChanged(force: false);
    }

    // An ability may switch itself off (its drain refused); the HUD must not keep showing it on.
    protected override void LateUpdate() => AnnounceIfChanged(force: false);

    /// <summary>Tells the HUD the real state when it changed, or after an activation attempt in any case.</summary>
    public void AnnounceIfChanged(bool force)
    {
        if (!AnnounceActiveState) return;
        bool active = IsAbilityActive();
        if (!force && active == _lastAnnounced) return;
        _lastAnnounced = active;
        SC_U_Messenger<bool>.Broadcast(SC_U_MessengerEvents.ACTIVATE_ABILITY, active, EMessengerMode.DONT_REQUIRE_LISTENER);
    }

    protected override void OnDestroy()
    {
        var assets = SC_AssetManager.Existing;
        if (AbilityHandle.IsValid() && assets.IsAlive()) assets!.UnloadTemplate(AbilityHandle);
    }
}
