using HorizonMiner.Engine.Assets;

namespace HorizonMiner.Game;

/// <summary>Base of every authored definition: identified by its string ID, never by reference.</summary>
public abstract class SC_SO_Data : DataAsset
{
    /// <summary>Every definition carries one: the saves and the catalogue find definitions by it.</summary>
    [System.Text.Json.Serialization.JsonRequired]
    public string ID = "";

    static SC_SO_Data() => SC_DataImporters.EnsureRegistered();

    /// <summary>Authoring: gives the definition a fresh random ID.</summary>
    public void GenerateUniqueID() => ID = Guid.NewGuid().ToString();
}
