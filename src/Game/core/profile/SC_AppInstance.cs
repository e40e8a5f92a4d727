namespace HorizonMiner.Game;

/// <summary>
/// The catalogues (levels, ships, obstacles, upgrade tables, resource values) as the editor sets them, the
/// ship and level of the next run, and the front end's hand-over to the menu screen. The economy's rules
/// live in <see cref="SC_PlayerEconomy"/>, which this singleton calls with its catalogues, the game save's
/// profile and the save manager: it holds no player state of its own, and each change is saved at once
/// with its reason.
/// </summary>
public class SC_AppInstance : SC_BaseSingleton<SC_AppInstance>, SC_I_EconomyCatalogue
{
    public SC_SO_LevelData? DefaultLevel;
    public List<SC_SO_LevelData> Levels = new();
    public bool UseDebugLevelView;
    public int MinLevelsPerDifficultToDisplay = 1;
    public int MaxLevelsPerDifficultToDisplay = 3;
    public SC_SO_LevelData? TutorialLevel;
    public List<SC_SO_ObstacleData> Obstacles = new();
    public SC_SO_ShipData? DefaultShip;
    public List<SC_SO_ShipData> Ships = new();
    public SC_SO_UpgradeData? BaseUpgradeData;
    public SC_SO_MiningResourceData? MiningResourceValues;
    public float MinShipHealthPercentToContinue = 0.5f;
    public SC_SO_LevelData? CurrentLevel;
    public SC_SO_ShipData? CurrentShip;
    public bool ShouldShowRepairSoftLockTutorial;
    [NonSerialized] public SC_MetaInitData? MetaInitData;
    [NonSerialized] private SC_PlayerEconomy? _economy;

    /// <summary>The economy's rules over this object's catalogues and the current game save.</summary>
    public SC_PlayerEconomy Economy => _economy ??= new SC_PlayerEconomy(this, () => Profile, Save);

    private static SC_PlayerProfileSave Profile => SC_GameSaveFile.Instance.PlayerProfile;

    private static void Save(EGameSaveType reason) => SC_SaveManager.Existing?.SaveGameData(reason, null);

    List<SC_SO_ShipData> SC_I_EconomyCatalogue.Ships => Ships;
    List<SC_SO_LevelData> SC_I_EconomyCatalogue.Levels => Levels;
    SC_SO_LevelData? SC_I_EconomyCatalogue.TutorialLevel => TutorialLevel;
    SC_SO_UpgradeData? SC_I_EconomyCatalogue.BaseUpgradeData => BaseUpgradeData;
    bool SC_I_EconomyCatalogue.UseDebugLevelView => UseDebugLevelView;
    int SC_I_EconomyCatalogue.MinLevelsPerDifficultToDisplay => MinLevelsPerDifficultToDisplay;
    int SC_I_EconomyCatalogue.MaxLevelsPerDifficultToDisplay => MaxLevelsPerDifficultToDisplay;
    float SC_I_EconomyCatalogue.MinShipHealthPercentToContinue => MinShipHealthPercentToContinue;

    // ---- start-up and catalogues ---------------------------------------------------

    /// <summary>Once at start, after the saves: picks the default ship and level, and sets up a new game.</summary>
    public void Load()
    {
        CurrentLevel ??= DefaultLevel;
        CurrentShip ??= DefaultShip;
        if (SC_GameSaveFile.Instance.GetIsNewGame()) SetupNewSave();
    }

    /// <summary>New game: the always-available ships and skins are bought, and every ship's first ability is given.</summary>
    public void SetupNewSave() => Economy.SetupNewSave();

    public List<SC_SO_LevelData> GetLevels() => Levels;
    public SC_SO_LevelData? GetTutorialLevel() => TutorialLevel;
    public List<SC_SO_ShipData> GetShips() => Ships;
    public SC_SO_UpgradeData? GetBaseUpgradeData() => BaseUpgradeData;
    public SC_SO_MiningResourceData? GetMiningResourceData() => MiningResourceValues;
    public bool IsUsingDebugLevelView() => UseDebugLevelView;
    public float GetMinHealthPercentToContinue() => MinShipHealthPercentToContinue;

    public SC_SO_LevelData? GetLevel(string id) => Economy.GetLevel(id);

    public SC_SO_ShipData? GetShip(string id) => Economy.GetShip(id);

    public SC_SO_ObstacleData? GetObstacleDataFromType(EObstacle type)
    {
        foreach (var o in Obstacles)
            if (o != null && o.ObstacleType == type) return o;
        return null;
    }

    public List<SC_SO_ShipData> GetOwnedShips() => Economy.GetOwnedShips();

    public List<SC_SO_ShipData> GetShipsToBuy() => new(Ships);

    public bool IsShipAlwaysAvailble(string id) => GetShip(id)?.IsAlwaysAvailable ?? false;

    // ---- run selection (not saved) ----------------------------------------------------

    public void SetShipToLoad(SC_SO_ShipData ship) => CurrentShip = ship;
    public SC_SO_ShipData? GetCurrentShip() => CurrentShip;
    public void SetLevelToLoad(SC_SO_LevelData level) => CurrentLevel = level;
    public SC_SO_LevelData? GetCurrentLevel() => CurrentLevel;

    // ---- front-end selections (saved) ---------------------------------------------------

    public string? GetActiveMetaHangerShipID() => Profile.CurrentlySelectedShipInHanger;

    public void SetActiveMetaHangerShipID(string id)
    {
        Profile.CurrentlySelectedShipInHanger = id;
        Save(EGameSaveType.MetaHangerActiveShipChanged);
    }

    public string? GetActiveMetaLevelID() => Profile.CurrentlySelectedLevelInMeta;

    public void SetActiveMetaLevelID(string id)
    {
        Profile.CurrentlySelectedLevelInMeta = id;
        Save(EGameSaveType.MetaActiveLevelChanged);
    }

    // ---- credits ---------------------------------------------------------------------------

    public int GetCreditAmount() => Economy.GetCreditAmount();
    public bool HasCredits(int amount) => Economy.HasCredits(amount);
    public bool RemoveCredits(int amount) => Economy.RemoveCredits(amount);
    public void AddCredits(int amount, bool saveGame) => Economy.AddCredits(amount, saveGame);

    // ---- ownership and purchases -------------------------------------------------------------

    public bool IsShipOwned(string id) => Economy.IsShipOwned(id);
    public bool BuyShip(string id) => Economy.BuyShip(id);
    public bool IsSkinOwned(string shipID, string skinID) => Economy.IsSkinOwned(shipID, skinID);
    public List<SC_SkinSaveData>? GetSkinsForShip(string id) => Economy.GetSkinsForShip(id);
    public bool BuySkin(string shipID, string skinId) => Economy.BuySkin(shipID, skinId);
    public bool IsAbilityOwned(string shipID, string abilityID) => Economy.IsAbilityOwned(shipID, abilityID);
    public List<SC_AbilitySaveData>? GetAbilitiesForShip(string id) => Economy.GetAbilitiesForShip(id);
    public bool BuyAbility(string shipID, string abilityId, bool ignoreCost) => Economy.BuyAbility(shipID, abilityId, ignoreCost);
    public bool UnlockLevel(string id) => Economy.UnlockLevel(id);
    public bool IsLevelUnlocked(string id) => Economy.IsLevelUnlocked(id);

    // ---- loadout ------------------------------------------------------------------------------

    public SC_SO_Skin? GetActiveSkinOnShip(string shipID) => Economy.GetActiveSkinOnShip(shipID);
    public SC_SO_Skin? GetDefaultSkinOnShip(string shipID) => Economy.GetDefaultSkinOnShip(shipID);
    public void SetActiveSkinOnShip(string shipID, string skinID) => Economy.SetActiveSkinOnShip(shipID, skinID);
    public SC_SO_Ability? GetActiveAbilityOnShip(string shipID) => Economy.GetActiveAbilityOnShip(shipID);
    public SC_SO_Ability? GetDefaultAbilityOnShip(string shipID) => Economy.GetDefaultAbilityOnShip(shipID);
    public void SetActiveAbilityOnShip(string shipID, string abilityID) => Economy.SetActiveAbilityOnShip(shipID, abilityID);

    // ---- health, fuel and repair --------------------------------------------------------------

    public SC_ShipSaveData? GetShipSaveData(string id) => Economy.GetShipSaveData(id);
    public float GetShipHealth(string shipID) => Economy.GetShipHealth(shipID);
    public float GetShipFuel(string shipID) => Economy.GetShipFuel(shipID);
    public void SetShipHealth(string shipID, float health) => Economy.SetShipHealth(shipID, health);
    public void SetShipFuel(string shipID, float fuel) => Economy.SetShipFuel(shipID, fuel);
    public float GetShipHealthPercent(string shipID) => Economy.GetShipHealthPercent(shipID);

    /// <summary>The repair cost; a free repair under the soft-lock rule also raises the soft-lock hint's flag.</summary>
    public int GetCostToRepairShip(string shipID)
    {
        int cost = Economy.GetCostToRepairShip(shipID, out bool softLock);
        if (softLock) ShouldShowRepairSoftLockTutorial = true;
        return cost;
    }

    public bool DoAllShipsNeedRepair() => Economy.DoAllShipsNeedRepair();
    public bool RepairShip(string shipID, bool ignoreCost) => Economy.RepairShip(shipID, ignoreCost);

    public bool GetShouldShowRepairSoftLockTutorial() => ShouldShowRepairSoftLockTutorial;
    public void SetShouldShowRepairSoftLockTutorial(bool value) => ShouldShowRepairSoftLockTutorial = value;

    // ---- statistics and upgrades ----------------------------------------------------------------

    public float GetBaseShipStatValue(EStat stat, string id) => Economy.GetBaseShipStatValue(stat, id);
    public float GetCurrentShipStatValue(EStat stat, string id) => Economy.GetCurrentShipStatValue(stat, id);
    public int GetShipUpgradeIndex(string id, EStat stat) => Economy.GetShipUpgradeIndex(id, stat);
    public void SetShipUpgradeIndex(string id, EStat stat, int index) => Economy.SetShipUpgradeIndex(id, stat, index);
    public int GetNextUpgradeCost(EStat stat, string id) => Economy.GetNextUpgradeCost(stat, id);
    public bool CanUpgradeShipStat(EStat stat, string id) => Economy.CanUpgradeShipStat(stat, id);
    public bool UnlockShipUpgrade(EStat stat, string id) => Economy.UnlockShipUpgrade(stat, id);

    // ---- levels offered ---------------------------------------------------------------------------

    /// <summary>A random choice of levels per difficulty, or every level in the debug view.</summary>
    public List<SC_SO_LevelData> GetLevelsToDisplay() => Economy.GetLevelsToDisplay();

    // ---- run results --------------------------------------------------------------------------------

    /// <summary>Applies a finished run: only a victory adds its credits (balance and lifetime) and saves, with the cloud copy.</summary>
    public void ApplyGameStatsToProfile(SC_S_GameStats stats) =>
        ApplyRunResult(stats.GameOutcome == EGameOutcome.VICTORY, stats.CreditsGained);

    /// <summary>After a won run the credits are added to the balance and lifetime credits and saved (with the cloud copy).</summary>
    public void ApplyRunResult(bool victory, int creditsGained) => Economy.ApplyRunResult(victory, creditsGained);

    // ---- front-end hand-over ---------------------------------------------------------------

    /// <summary>The front end's carousels, kept until the menu screen has picked them up.</summary>
    public void AddMetaData(SC_M_MetaManager metaManager, List<SC_MetaInitCarouselData> carouelData) =>
        MetaInitData = new SC_MetaInitData(metaManager, carouelData);

    /// <summary>
    /// Only while the front-end world that published them is loaded: a later menu must never build its
    /// items from the emptied carousels of a world that has gone (it would know none of the new items).
    /// </summary>
    public bool IsMetaDataValid() => MetaInitData != null && MetaInitData.MetaManager.IsAlive();
    public SC_MetaInitData? GetMetaData() => IsMetaDataValid() ? MetaInitData : null;
    public void ClearMetaData() => MetaInitData = null;

    /// <summary>Withdraws that front end's carousels, if they are still waiting for a menu.</summary>
    public void ClearMetaData(SC_M_MetaManager publisher)
    {
        if (MetaInitData != null && MetaInitData.MetaManager == publisher) MetaInitData = null;
    }
}
