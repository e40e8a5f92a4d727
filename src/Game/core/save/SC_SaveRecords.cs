/*
 * Holds the serializable records of what the player owns. SC_PlayerProfileSave is the container,
 * and its lists and dictionaries carry one small data record per ship, skin, ability or level,
 * whose constructor stores the arguments it is given.
 */
namespace HorizonMiner.Game;

/// <summary>The player's credits, owned content and front-end selections.</summary>
[Serializable]
public class SC_PlayerProfileSave
{
    public int CreditAmount = 1000;
    public List<SC_S_LevelSaveData> LevelData = new();
    public List<SC_ShipSaveData> ShipData = new();
    public Dictionary<string, List<SC_SkinSaveData>> SkinData = new();
    public Dictionary<string, List<SC_AbilitySaveData>> AbilityData = new();
    public string? CurrentlySelectedShipInHanger;
    public string? CurrentlySelectedLevelInMeta;
    /// <summary>
    /// Starts equal to CreditAmount, so the opening 1000 credits already count in the total.
    /// </summary>
    public int TotalCreditsGained = 1000;
}

/// <summary>One owned ship.</summary>
[Serializable]
public class SC_ShipSaveData
{
    public string ID;
    public float Health;
    public float Fuel;
    public Dictionary<EStat, int> StatUpgradeIndexes = new();
    public string? ActiveSkinID;
    public string? ActiveAbilityID;

    public SC_ShipSaveData(string id, float health, float fuel)
    {
        ID = id;
        Health = health;
        Fuel = fuel;
    }
}

/// <summary>One owned skin.</summary>
[Serializable]
public class SC_SkinSaveData
{
    public string ID;

    public SC_SkinSaveData(string id) { ID = id; }
}

/// <summary>One owned ability.</summary>
[Serializable]
public class SC_AbilitySaveData
{
    public string ID;

    public SC_AbilitySaveData(string id) { ID = id; }
}

/// <summary>One level unlocked by purchase.</summary>
[Serializable]
public struct SC_S_LevelSaveData
{
    /// <summary>
    /// The type is a struct, so indexing LevelData yields a copy; a changed value has to be
    /// assigned back to the list.
    /// </summary>
    public string ID;

    public SC_S_LevelSaveData(string id) { ID = id; }
}
