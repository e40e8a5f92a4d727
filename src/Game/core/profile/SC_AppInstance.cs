namespace HorizonMiner.Game;

/// <summary>
/// The catalogues (levels, ships, obstacles, upgrade tables, resource values) and every rule of the
/// player's economy. It holds no player state of its own: the profile of the game save is read afresh on
/// every call and each change is saved at once through the save manager with its reason.
/// </summary>
public class SC_AppInstance : SC_BaseSingleton<SC_AppInstance>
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

    private static SC_PlayerProfileSave Profile => SC_GameSaveFile.Instance.PlayerProfile;

    private static void Save(EGameSaveType reason) => SC_SaveManager.Instance?.SaveGameData(reason, null);

    // ---- start-up and catalogues ---------------------------------------------------

    /// <summary>Once at start, after the saves: picks the default ship and level, and sets up a new game.</summary>
    public void Load()
    {
        CurrentLevel ??= DefaultLevel;
        CurrentShip ??= DefaultShip;
        if (SC_GameSaveFile.Instance.GetIsNewGame()) SetupNewSave();
    }

    /// <summary>New game: the always-available ships and skins are bought, and every ship's first ability is given.</summary>
    public void SetupNewSave()
    {
        foreach (var ship in Ships)
        {
            if (ship == null) continue;
            if (ship.IsAlwaysAvailable) BuyShip(ship.ID);
            foreach (var skin in ship.ShipSkins)
                if (skin != null && skin.IsAlwaysAvailable) BuySkin(ship.ID, skin.ID);
            if (ship.ShipAbilities.Count > 0 && ship.ShipAbilities[0] != null) BuyAbility(ship.ID, ship.ShipAbilities[0].ID, true);
            else Log.Warning("SC_AppInstance: Ship " + ship.ID + " has no ability to start with");
        }
    }

    public List<SC_SO_LevelData> GetLevels() => Levels;
    public SC_SO_LevelData? GetTutorialLevel() => TutorialLevel;
    public List<SC_SO_ShipData> GetShips() => Ships;
    public SC_SO_UpgradeData? GetBaseUpgradeData() => BaseUpgradeData;
    public SC_SO_MiningResourceData? GetMiningResourceData() => MiningResourceValues;
    public bool IsUsingDebugLevelView() => UseDebugLevelView;
    public float GetMinHealthPercentToContinue() => MinShipHealthPercentToContinue;

    public SC_SO_LevelData? GetLevel(string id)
    {
        if (TutorialLevel != null && TutorialLevel.ID == id) return TutorialLevel;
        foreach (var level in Levels)
            if (level != null && level.ID == id) return level;
        return null;
    }

    public SC_SO_ShipData? GetShip(string id)
    {
        foreach (var ship in Ships)
            if (ship != null && ship.ID == id) return ship;
        return null;
    }

    public SC_SO_ObstacleData? GetObstacleDataFromType(EObstacle type)
    {
        foreach (var o in Obstacles)
            if (o != null && o.ObstacleType == type) return o;
        return null;
    }

    public List<SC_SO_ShipData> GetOwnedShips()
    {
        var owned = new List<SC_SO_ShipData>();
        foreach (var ship in Ships)
            if (ship != null && IsShipOwned(ship.ID)) owned.Add(ship);
        return owned;
    }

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

    public int GetCreditAmount() => Profile.CreditAmount;

    public bool HasCredits(int amount) => Profile.CreditAmount >= amount;

    /// <summary>Takes credits when the balance covers them; never saves (its callers do). Negative amounts are refused.</summary>
    public bool RemoveCredits(int amount)
    {
        if (amount < 0)
        {
            Log.Error("SC_AppInstance: Refusing to remove a negative amount of credits: " + amount);
            return false;
        }
        var profile = Profile;
        if (profile.CreditAmount < amount) return false;
        profile.CreditAmount -= amount;
        SC_U_Messenger<int, bool>.Broadcast(SC_U_MessengerEvents.CREDITS_CHANGED, profile.CreditAmount, false, EMessengerMode.DONT_REQUIRE_LISTENER);
        return true;
    }

    /// <summary>Adds to the balance and the lifetime credits; negative amounts are refused.</summary>
    public void AddCredits(int amount, bool saveGame)
    {
        if (amount < 0)
        {
            Log.Error("SC_AppInstance: Refusing to add a negative amount of credits: " + amount);
            return;
        }
        var profile = Profile;
        profile.CreditAmount = SaturatingAdd(profile.CreditAmount, amount);
        profile.TotalCreditsGained = SaturatingAdd(profile.TotalCreditsGained, amount);
        SC_U_Messenger<int, bool>.Broadcast(SC_U_MessengerEvents.CREDITS_CHANGED, profile.CreditAmount, false, EMessengerMode.DONT_REQUIRE_LISTENER);
        if (saveGame) Save(EGameSaveType.ResourcesGained);
    }

    private static int SaturatingAdd(int a, int b) => (int)Math.Min(int.MaxValue, (long)a + b);

    // ---- ownership and purchases -------------------------------------------------------------

    public bool IsShipOwned(string id) => GetShipSaveData(id) != null;

    /// <summary>Buys a ship at its price; refused when already owned or unaffordable.</summary>
    public bool BuyShip(string id)
    {
        var ship = GetShip(id);
        if (ship == null)
        {
            Log.Error("SC_AppInstance: Unable to buy unknown ship " + id);
            return false;
        }
        if (IsShipOwned(id))
        {
            Log.Warning("SC_AppInstance: Ship " + id + " is already owned");
            return false;
        }
        if (!RemoveCredits(ship.CostToBuy)) return false;
        Profile.ShipData.Add(new SC_ShipSaveData(id, ship.Health, ship.EngineFuel));
        Save(EGameSaveType.ShipBought);
        return true;
    }

    public bool IsSkinOwned(string shipID, string skinID)
    {
        var list = GetSkinsForShip(shipID);
        if (list == null) return false;
        foreach (var s in list)
            if (s.ID == skinID) return true;
        return false;
    }

    public List<SC_SkinSaveData>? GetSkinsForShip(string id) => Profile.SkinData.TryGetValue(id, out var list) ? list : null;

    public bool BuySkin(string shipID, string skinId)
    {
        var skin = FindSkin(GetShip(shipID), skinId);
        if (skin == null)
        {
            Log.Error("SC_AppInstance: Unable to buy unknown skin " + skinId + " for ship " + shipID);
            return false;
        }
        if (IsSkinOwned(shipID, skinId)) return false;
        if (!RemoveCredits(skin.CostToBuy)) return false;
        var skins = Profile.SkinData;
        if (!skins.TryGetValue(shipID, out var list)) skins[shipID] = list = new List<SC_SkinSaveData>();
        list.Add(new SC_SkinSaveData(skinId));
        Save(EGameSaveType.SkinBought);
        return true;
    }

    public bool IsAbilityOwned(string shipID, string abilityID)
    {
        var list = GetAbilitiesForShip(shipID);
        if (list == null) return false;
        foreach (var a in list)
            if (a.ID == abilityID) return true;
        return false;
    }

    public List<SC_AbilitySaveData>? GetAbilitiesForShip(string id) => Profile.AbilityData.TryGetValue(id, out var list) ? list : null;

    public bool BuyAbility(string shipID, string abilityId, bool ignoreCost)
    {
        var ability = FindAbility(GetShip(shipID), abilityId);
        if (ability == null)
        {
            Log.Error("SC_AppInstance: Unable to buy unknown ability " + abilityId + " for ship " + shipID);
            return false;
        }
        if (IsAbilityOwned(shipID, abilityId)) return false;
        if (!ignoreCost && !RemoveCredits(ability.CostToBuy)) return false;
        var abilities = Profile.AbilityData;
        if (!abilities.TryGetValue(shipID, out var list)) abilities[shipID] = list = new List<SC_AbilitySaveData>();
        list.Add(new SC_AbilitySaveData(abilityId));
        Save(EGameSaveType.AbilityBought);
        return true;
    }

    public bool UnlockLevel(string id)
    {
        var level = GetLevel(id);
        if (level == null)
        {
            Log.Error("SC_AppInstance: Unable to unlock unknown level " + id);
            return false;
        }
        if (IsLevelUnlocked(id)) return false;
        if (!RemoveCredits(level.CostToUnlock)) return false;
        Profile.LevelData.Add(new SC_S_LevelSaveData(id));
        Save(EGameSaveType.LevelBought);
        return true;
    }

    public bool IsLevelUnlocked(string id)
    {
        foreach (var l in Profile.LevelData)
            if (l.ID == id) return true;
        return false;
    }

    private static SC_SO_Skin? FindSkin(SC_SO_ShipData? ship, string? id)
    {
        if (ship == null) return null;
        foreach (var s in ship.ShipSkins)
            if (s != null && s.ID == id) return s;
        return null;
    }

    private static SC_SO_Ability? FindAbility(SC_SO_ShipData? ship, string? id)
    {
        if (ship == null) return null;
        foreach (var a in ship.ShipAbilities)
            if (a != null && a.ID == id) return a;
        return null;
    }

    // ---- loadout ------------------------------------------------------------------------------

    public SC_SO_Skin? GetActiveSkinOnShip(string shipID)
    {
        var ship = GetShip(shipID);
        if (ship == null) return null;
        var record = GetShipSaveData(shipID);
        if (record != null && !string.IsNullOrEmpty(record.ActiveSkinID)) return FindSkin(ship, record.ActiveSkinID);
        return GetDefaultSkinOnShip(shipID);
    }

    public SC_SO_Skin? GetDefaultSkinOnShip(string shipID)
    {
        var ship = GetShip(shipID);
        return ship != null && ship.ShipSkins.Count > 0 ? ship.ShipSkins[0] : null;
    }

    public void SetActiveSkinOnShip(string shipID, string skinID)
    {
        var record = RequireOwned(shipID, "set the skin of");
        if (record == null) return;
        record.ActiveSkinID = skinID;
        Save(EGameSaveType.SkinChanged);
    }

    public SC_SO_Ability? GetActiveAbilityOnShip(string shipID)
    {
        var ship = GetShip(shipID);
        if (ship == null) return null;
        var record = GetShipSaveData(shipID);
        if (record != null && !string.IsNullOrEmpty(record.ActiveAbilityID)) return FindAbility(ship, record.ActiveAbilityID);
        return GetDefaultAbilityOnShip(shipID);
    }

    public SC_SO_Ability? GetDefaultAbilityOnShip(string shipID)
    {
        var ship = GetShip(shipID);
        return ship != null && ship.ShipAbilities.Count > 0 ? ship.ShipAbilities[0] : null;
    }

    public void SetActiveAbilityOnShip(string shipID, string abilityID)
    {
        var record = RequireOwned(shipID, "set the ability of");
        if (record == null) return;
        record.ActiveAbilityID = abilityID;
        Save(EGameSaveType.AbilityChanged);
    }

    private SC_ShipSaveData? RequireOwned(string shipID, string action)
    {
        var record = GetShipSaveData(shipID);
        if (record == null) Log.Error("SC_AppInstance: Unable to " + action + " ship " + shipID + ", it is not owned");
        return record;
    }

    // ---- health, fuel and repair --------------------------------------------------------------

    public SC_ShipSaveData? GetShipSaveData(string id)
    {
        foreach (var s in Profile.ShipData)
            if (s.ID == id) return s;
        return null;
    }

    public float GetShipHealth(string shipID) => GetShipSaveData(shipID)?.Health ?? -1f;

    public float GetShipFuel(string shipID) => GetShipSaveData(shipID)?.Fuel ?? -1f;

    public void SetShipHealth(string shipID, float health)
    {
        var record = RequireOwned(shipID, "set the health of");
        if (record == null) return;
        record.Health = health;
        Save(EGameSaveType.ShipHealthSet);
    }

    public void SetShipFuel(string shipID, float fuel)
    {
        var record = RequireOwned(shipID, "set the fuel of");
        if (record == null) return;
        record.Fuel = fuel;
        Save(EGameSaveType.ShipFuelSet);
    }

    public float GetShipHealthPercent(string shipID)
    {
        float max = GetCurrentShipStatValue(EStat.Health, shipID);
        return max > 0f ? GetShipHealth(shipID) / max : 0f;
    }

    /// <summary>
    /// Credits to bring the ship to full health, never negative. When the player cannot pay, the ship
    /// allows a free repair and no owned ship is fit to fly, the repair is free (the soft-lock rule).
    /// </summary>
    public int GetCostToRepairShip(string shipID)
    {
        var ship = GetShip(shipID);
        var record = GetShipSaveData(shipID);
        if (ship == null || record == null) return 0;
        float max = GetCurrentShipStatValue(EStat.Health, shipID);
        int cost = Math.Max(0, (int)(ship.CostToRepairPerHealthPoint * (max - record.Health)));
        if (Profile.CreditAmount >= cost || !ship.FreeRepairWithNoWayToContinue || !DoAllShipsNeedRepair()) return cost;
        ShouldShowRepairSoftLockTutorial = true;
        Log.Info("SC_AppInstacne: Returning repair cost 0 due to limited funds");
        return 0;
    }

    /// <summary>True when no owned ship has at least the minimum health fraction (also when none is owned).</summary>
    public bool DoAllShipsNeedRepair()
    {
        foreach (var record in Profile.ShipData)
        {
            if (GetShip(record.ID) == null) continue;
            float max = GetCurrentShipStatValue(EStat.Health, record.ID);
            if (max > 0f && record.Health / max >= MinShipHealthPercentToContinue) return false;
        }
        return true;
    }

    public bool RepairShip(string shipID, bool ignoreCost)
    {
        var ship = GetShip(shipID);
        var record = GetShipSaveData(shipID);
        if (ship == null || record == null)
        {
            Log.Error("SC_AppInstance: Unable to repair ship " + shipID + ", it is not owned");
            return false;
        }
        float max = GetCurrentShipStatValue(EStat.Health, shipID);
        if (!ignoreCost)
        {
            int cost = Math.Max(0, (int)((max - record.Health) * ship.CostToRepairPerHealthPoint));
            if (!RemoveCredits(cost)) return false;
        }
        record.Health = max;
        Save(EGameSaveType.ShipRepaired);
        return true;
    }

    public bool GetShouldShowRepairSoftLockTutorial() => ShouldShowRepairSoftLockTutorial;
    public void SetShouldShowRepairSoftLockTutorial(bool value) => ShouldShowRepairSoftLockTutorial = value;

    // ---- statistics and upgrades ----------------------------------------------------------------

    private SC_UpgradeData? FindUpgradeTable(EStat stat)
    {
        if (BaseUpgradeData != null)
            foreach (var table in BaseUpgradeData.Upgrades)
                if (table != null && table.ShipStat == stat) return table;
        Log.Error("SC_M_GameInstance: Unable to find upgrade data for upgrade type: " + stat);
        return null;
    }

    /// <summary>The definition's value; -1 for level statistics, None and unknown ships.</summary>
    public float GetBaseShipStatValue(EStat stat, string id)
    {
        if (stat is >= EStat.SpawnHeight and <= EStat.Hazards or EStat.None) return -1f;
        var ship = GetShip(id);
        return ship == null ? -1f : ship.GetBaseStat(stat);
    }

    /// <summary>Base value, plus base times the owned tier's increase; -1 without a table or with a bad tier.</summary>
    public float GetCurrentShipStatValue(EStat stat, string id)
    {
        var table = FindUpgradeTable(stat);
        if (table == null) return -1f;
        int tier = GetShipUpgradeIndex(id, stat);
        if (tier >= table.Upgrades.Count || tier < -1)
        {
            Log.Error("SC_M_GameInstance: upgrade index: " + tier + " is invalid for: " + stat);
            return -1f;
        }
        float value = GetBaseShipStatValue(stat, id);
        if (tier == -1) return value;
        return value + value * table.Upgrades[tier].PercentIncrease;
    }

    /// <summary>The owned tier (0 = first), or -1 when the ship is not owned or has none.</summary>
    public int GetShipUpgradeIndex(string id, EStat stat)
    {
        var record = GetShipSaveData(id);
        return record != null && record.StatUpgradeIndexes.TryGetValue(stat, out var tier) ? tier : -1;
    }

    public void SetShipUpgradeIndex(string id, EStat stat, int index)
    {
        var record = RequireOwned(id, "upgrade");
        if (record == null) return;
        record.StatUpgradeIndexes[stat] = index;
        Save(EGameSaveType.UpgradeBought);
    }

    /// <summary>The next tier's price times the ship's modifier (truncated), or -1 when the last tier is owned.</summary>
    public int GetNextUpgradeCost(EStat stat, string id)
    {
        var table = FindUpgradeTable(stat);
        if (table == null) return -1;
        var ship = GetShip(id);
        if (ship == null) return -1;
        int next = GetShipUpgradeIndex(id, stat) + 1;
        if (next < 0 || next >= table.Upgrades.Count) return -1;
        return (int)(ship.UpgradeCostModifier * (float)table.Upgrades[next].Cost);
    }

    public bool CanUpgradeShipStat(EStat stat, string id) => GetNextUpgradeCost(stat, id) != -1;

    public bool UnlockShipUpgrade(EStat stat, string id)
    {
        if (!IsShipOwned(id)) return false;
        int cost = GetNextUpgradeCost(stat, id);
        if (cost == -1) return false;
        if (!RemoveCredits(cost)) return false;
        SetShipUpgradeIndex(id, stat, GetShipUpgradeIndex(id, stat) + 1);
        return true;
    }

    // ---- levels offered ---------------------------------------------------------------------------

    /// <summary>
    /// A random choice of levels per difficulty (Easy, then Medium, then Hard), or every level in the
    /// debug view. A difficulty with fewer levels than drawn shows all it has, with a warning.
    /// </summary>
    public List<SC_SO_LevelData> GetLevelsToDisplay()
    {
        if (UseDebugLevelView) return Levels;
        var counts = new int[3];
        for (int d = 0; d < 3; d++) counts[d] = Rng.Range(MinLevelsPerDifficultToDisplay, MaxLevelsPerDifficultToDisplay + 1);

        var positions = new List<int>[3] { new(), new(), new() };
        for (int i = 0; i < Levels.Count; i++)
        {
            var level = Levels[i];
            if (level == null) continue;
            int d = (int)level.LevelDifficulty;
            if (d is >= 0 and < 3) positions[d].Add(i);
        }

        var result = new List<SC_SO_LevelData>();
        for (int d = 0; d < 3; d++)
        {
            if (positions[d].Count < counts[d])
            {
                Log.Warning("SC_AppInstance: Unable to get levels to display: only " + positions[d].Count + " " + (ELevelDifficulty)d
                            + " levels for " + counts[d] + " places; showing those");
                counts[d] = positions[d].Count;
            }
            int groupStart = result.Count;
            for (int n = 0; n < counts[d]; n++)
            {
                SC_SO_LevelData pick;
                do pick = Levels[positions[d][Rng.Range(0, positions[d].Count)]];
                while (result.IndexOf(pick, groupStart) >= 0);
                result.Add(pick);
            }
        }
        return result;
    }

    // ---- run results --------------------------------------------------------------------------------

    /// <summary>Applies a finished run: only a victory adds its credits (balance and lifetime) and saves, with the cloud copy.</summary>
    public void ApplyGameStatsToProfile(SC_S_GameStats stats) =>
        ApplyRunResult(stats.GameOutcome == EGameOutcome.VICTORY, stats.CreditsGained);

    /// <summary>After a won run the credits are added to the balance and lifetime credits and saved (with the cloud copy).</summary>
    public void ApplyRunResult(bool victory, int creditsGained)
    {
        if (!victory) return;
        var profile = Profile;
        int credits = Math.Max(0, creditsGained);
        profile.CreditAmount = SaturatingAdd(profile.CreditAmount, credits);
        profile.TotalCreditsGained = SaturatingAdd(profile.TotalCreditsGained, credits);
        Save(EGameSaveType.ResourcesGained);
    }

    // ---- front-end hand-over ---------------------------------------------------------------

    /// <summary>The front end's carousels, kept until the menu screen has picked them up.</summary>
    public void AddMetaData(SC_M_MetaManager metaManager, List<SC_MetaInitCarouselData> carouelData) =>
        MetaInitData = new SC_MetaInitData(metaManager, carouelData);

    public bool IsMetaDataValid() => MetaInitData != null;
    public SC_MetaInitData? GetMetaData() => MetaInitData;
    public void ClearMetaData() => MetaInitData = null;
}
