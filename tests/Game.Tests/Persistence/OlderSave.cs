namespace HorizonMiner.Game.Tests.Persistence.OlderSave;

/// <summary>An older game save with fewer members, written under the current class name.</summary>
[Serializable]
public sealed class SC_GameSaveFile
{
    public SC_PlayerProfileSave? PlayerProfile;
    public long LastSaveTime;
}
