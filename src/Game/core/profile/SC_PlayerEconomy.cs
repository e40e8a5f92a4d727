namespace HorizonMiner.Game;

/// <summary>
/// Every rule of the player's economy: credits, ownership of ships, skins, abilities and levels, ship
/// health and fuel, repair costs with the soft-lock rule, statistic values and upgrade tiers, the levels
/// offered for selection and a finished run's credits. A plain object over three things it is given: the
/// authored catalogue, the profile of the game save (asked for afresh on every call, so a loaded or
/// adopted save is seen at once) and the save action that records a change with its reason. It holds no
/// state of its own, so it runs without a world; <see cref="SC_AppInstance"/> is the game's front door to it.
/// </summary>
public sealed class SC_PlayerEconomy
{
    private readonly SC_I_EconomyCatalogue _catalogue;
    private readonly Func<SC_PlayerProfileSave> _profile;
    private readonly Action<EGameSaveType> _save;

    public SC_PlayerEconomy(SC_I_EconomyCatalogue catalogue, Func<SC_PlayerProfileSave> profile, Action<EGameSaveType> save)
    {
        _catalogue = catalogue;
        _profile = profile;
        _save = save;
    }

    private SC_PlayerProfileSave Profile => _profile();

    private void Save(EGameSaveType reason) => _save(reason);

    // ---- new game and catalogue look-ups --------------------------------------------

    /// <summary>New game: the always-available ships and skins are bought, and every ship's first ability is given.</summary>
    public void SetupNewSave()
    {
        foreach (var ship in _catalogue.Ships)
        {
            if (ship == null) continue;
            if (ship.IsAlwaysAvailable) BuyShip(ship.ID);
            foreach (var skin in ship.ShipSkins)
                if (skin != null && skin.IsAlwaysAvailable) BuySkin(ship.ID, skin.ID);
            if (ship.ShipAbilities.Count > 0 && ship.ShipAbilities[0] != null) BuyAbility(ship.ID, ship.ShipAbilities[0].ID, true);
            else Log.Warning("SC_AppInstance: Ship " + ship.ID + " has no ability to start with");
        }
    }

    public SC_SO_LevelData? GetLevel(string id)
    {
        var tutorial = _catalogue.TutorialLevel;
        if (tutorial != null && tutorial.ID == id) return tutorial;
        foreach (var level in _catalogue.Levels)
            if (level != null && level.ID == id) return level;
        return null;
    }

    public SC_SO_ShipData? GetShip(string id)
    {
        foreach (var ship in _catalogue.Ships)
            if (ship != null && ship.ID == id) return ship;
        return null;
    }

    public List<SC_SO_ShipData> GetOwnedShips()
    {
        var owned = new List<SC_SO_ShipData>();
        foreach (var ship in _catalogue.Ships)
            if (ship != null && IsShipOwned(ship.ID)) owned.Add(ship);
        return owned;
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
    /// allows a free repair and no owned ship is fit to fly, the repair is free (the soft-lock rule):
    /// <paramref name="softLock"/> then tells the caller that the soft-lock hint is due.
    /// </summary>
    public int GetCostToRepairShip(string shipID, out bool softLock)
    {
        softLock = false;
        var ship = GetShip(shipID);
        var record = GetShipSaveData(shipID);
        if (ship == null || record == null) return 0;
        float max = GetCurrentShipStatValue(EStat.Health, shipID);
        int cost = Math.Max(0, (int)(ship.CostToRepairPerHealthPoint * (max - record.Health)));
        if (Profile.CreditAmount >= cost || !ship.FreeRepairWithNoWayToContinue || !DoAllShipsNeedRepair()) return cost;
        softLock = true;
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
            if (max > 0f && record.Health / max >= _catalogue.MinShipHealthPercentToContinue) return false;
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

    // ---- statistics and upgrades ----------------------------------------------------------------

    private SC_UpgradeData? FindUpgradeTable(EStat stat)
    {
        var tables = _catalogue.BaseUpgradeData;
        if (tables != null)
            foreach (var table in tables.Upgrades)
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
        var levels = _catalogue.Levels;
        if (_catalogue.UseDebugLevelView) return levels;
        var counts = new int[3];
        for (int d = 0; d < 3; d++) counts[d] = Rng.Range(_catalogue.MinLevelsPerDifficultToDisplay, _catalogue.MaxLevelsPerDifficultToDisplay + 1);

        var positions = new List<int>[3] { new(), new(), new() };
        for (int i = 0; i < levels.Count; i++)
        {
            var level = levels[i];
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
                do pick = levels[positions[d][Rng.Range(0, positions[d].Count)]];
                while (result.IndexOf(pick, groupStart) >= 0);
                result.Add(pick);
            }
        }
        return result;
    }

    // ---- run results --------------------------------------------------------------------------------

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
}
