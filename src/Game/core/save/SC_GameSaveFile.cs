using System.Globalization;

namespace HorizonMiner.Game;

/// <summary>
/// The game save: profile, tutorial progress, advert bookkeeping and time stamps (Unix seconds, UTC),
/// written whole as one MS-NRBF stream to "VRKSaveV2.dat" in the persistent-data folder.
/// </summary>
[Serializable]
public class SC_GameSaveFile : SC_I_PostLaunchMaps
{
    public const string FileName = "VRKSaveV2.dat";

    private static string? FilePath;
    private static SC_GameSaveFile? InstanceInternal;
    // Set when a save exists that could not be opened or moved aside: we never write over it this session.
    private static SC_SaveFileWriter Writer = NewWriter();

    [NonSerialized] public bool IsNewGame;

    public SC_PlayerProfileSave PlayerProfile = null!;
    public SC_TutorialSaveData TutorialData = null!;
    public Dictionary<string, float> StatSaveDataDict = null!;
    public long LastSaveTime;
    public long LastStoreAdWatchTime;
    public int AdsWatchedInMeta;
    public bool HasMadeFirstVoluntaryInteraction;
    public long InitialCreationTime;
    public Dictionary<string, float> PostLaunchFloatData;
    public Dictionary<string, bool> PostLaunchBoolData;
    public Dictionary<string, string> PostLaunchStringData;
    public Dictionary<string, long> PostLaunchLongData;

    public SC_GameSaveFile() =>
        SC_PostLaunchMaps.New(out PostLaunchFloatData, out PostLaunchBoolData, out PostLaunchStringData, out PostLaunchLongData);

    // The post-launch accessors (SC_PostLaunchMaps) act on the current save.
    Dictionary<string, float> SC_I_PostLaunchMaps.Floats => Instance.PostLaunchFloatData;
    Dictionary<string, bool> SC_I_PostLaunchMaps.Bools => Instance.PostLaunchBoolData;
    Dictionary<string, string> SC_I_PostLaunchMaps.Strings => Instance.PostLaunchStringData;

    /// <summary>The current game save, created with constructor values on first use.</summary>
    public static SC_GameSaveFile Instance => InstanceInternal ??= new SC_GameSaveFile();

    /// <summary>Full path of the save, fixed when first asked.</summary>
    public static string GetFilePath() =>
        FilePath ??= string.Format(CultureInfo.InvariantCulture, "{0}/" + FileName, Application.PersistentDataPath);

    public static bool Exists() => File.Exists(GetFilePath());

    /// <summary>Deletes the save file when it exists (an explicit request of the player).</summary>
    public static void Delete()
    {
        var path = GetFilePath();
        if (!File.Exists(path)) return;
        try
        {
            File.Delete(path);
            Log.Info("SC_GameSaveFile: Game deleted success");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error("SC_GameSaveFile: Unable to delete save " + path + ": " + ex.Message);
        }
    }

    /// <summary>Reads the save into <see cref="Instance"/>; a missing, unreadable or locked file gives defaults and a new game.</summary>
    public void Load()
    {
        var path = GetFilePath();
        Log.Info("SC_GameSaveFile: Trying to load save from: " + path);
        SC_SaveFileIO.RemoveStaleTemporaries(path);
        switch (SC_SaveFileIO.TryReadBytes(path, out var bytes, out var error))
        {
            case SC_SaveFileIO.ReadOutcome.Missing:
                Log.Info("SC_GameSaveFile: Save does not exist loading defaults");
                StartNewGame();
                return;
            case SC_SaveFileIO.ReadOutcome.CannotOpen:
                Writer.BlockedReason = "the save at " + path + " could not be opened";
                Log.Error("SC_GameSaveFile: Unable to open save file, playing on defaults without overwriting it. Exception: " + path + ": " + error);
                StartNewGame();
                return;
            case SC_SaveFileIO.ReadOutcome.Loaded:
                var loaded = FromBytes(bytes, out error);
                if (loaded != null)
                {
                    InstanceInternal = loaded;
                    Log.Info("SC_GameSaveFile: Save file loaded successfully!");
                    return;
                }
                break;
        }

        Log.Error("SC_GameSaveFile: Outdated or invalid save file. Exception: " + path + ": " + error);
        var blocked = SC_SaveFileIO.MoveAsideUnreadable(path, "SC_GameSaveFile", "save", "it will");
        if (blocked != null) Writer.BlockedReason = blocked;
        StartNewGame();
    }

    private static void StartNewGame()
    {
        var save = Instance;
        save.SetDefaultValues();
        save.IsNewGame = true;
    }

    /// <summary>Decodes and checks a game save (local file, cloud copy or picked save); null with the reason when it is not one.</summary>
    public static SC_GameSaveFile? FromBytes(byte[]? bytes, out string error)
    {
        if (bytes == null || bytes.Length == 0)
        {
            error = "no data";
            return null;
        }
        var save = SC_SaveFileIO.Decode<SC_GameSaveFile>(bytes, out error);
        if (save == null) return null;
        if (save.PlayerProfile == null)
        {
            error = "the save has no player profile";
            return null;
        }
        if (save.TutorialData == null)
        {
            error = "the save has no tutorial record";
            return null;
        }
        if (save.RepairNulls()) Log.Warning("SC_GameSaveFile: Save had empty collections stored as null; they were restored empty");
        return save;
    }

    public byte[] ToBytes() => SC_SaveFileIO.Encode(this);

    private bool RepairNulls()
    {
        bool fixedAny = false;
        StatSaveDataDict = SC_SaveFileIO.OrEmpty(StatSaveDataDict, ref fixedAny);
        SC_PostLaunchMaps.RepairNulls(ref PostLaunchFloatData, ref PostLaunchBoolData, ref PostLaunchStringData, ref PostLaunchLongData, ref fixedAny);
        var p = PlayerProfile;
        p.LevelData = SC_SaveFileIO.OrEmpty(p.LevelData, ref fixedAny);
        p.ShipData = SC_SaveFileIO.OrEmpty(p.ShipData, ref fixedAny);
        p.SkinData = SC_SaveFileIO.OrEmpty(p.SkinData, ref fixedAny);
        p.AbilityData = SC_SaveFileIO.OrEmpty(p.AbilityData, ref fixedAny);
        // Records without an ID own nothing; drop them rather than trip over them later.
        if (p.ShipData.RemoveAll(s => s == null || s.ID == null) > 0) fixedAny = true;
        foreach (var ship in p.ShipData) ship.StatUpgradeIndexes = SC_SaveFileIO.OrEmpty(ship.StatUpgradeIndexes, ref fixedAny);
        foreach (var list in p.SkinData.Values)
            if (list != null && list.RemoveAll(s => s == null || s.ID == null) > 0) fixedAny = true;
        foreach (var list in p.AbilityData.Values)
            if (list != null && list.RemoveAll(a => a == null || a.ID == null) > 0) fixedAny = true;
        foreach (var key in p.SkinData.Keys.ToList())
            if (p.SkinData[key] == null) { p.SkinData[key] = new List<SC_SkinSaveData>(); fixedAny = true; }
        foreach (var key in p.AbilityData.Keys.ToList())
            if (p.AbilityData[key] == null) { p.AbilityData[key] = new List<SC_AbilitySaveData>(); fixedAny = true; }
        if (TutorialData.RepairNulls()) fixedAny = true;
        return fixedAny;
    }

    /// <summary>Writes <see cref="Instance"/> to the file, stamping the save time first when asked. False when nothing was written.</summary>
    public bool Save(bool AppendLastSaveTime)
    {
        var path = GetFilePath();
        Log.Info("SC_GameSaveFile: Saving to: " + path);
        var save = Instance;
        if (AppendLastSaveTime) save.LastSaveTime = SC_SaveFileIO.UnixNow();
        return Writer.Write(path, save.ToBytes());
    }

    private static SC_SaveFileWriter NewWriter() => new("SC_GameSaveFile", "SC_GameSaveFile: Game saved success",
        "SC_GameSaveFile: Unable to save game, the previous save is kept.", "progress is kept for this session only and the file is left as it is");

    /// <summary>Makes the given save (a cloud copy) the current one; writes nothing.</summary>
    public void SetSaveData(SC_GameSaveFile saveData) => InstanceInternal = saveData;

    public void SetDefaultValues()
    {
        PlayerProfile = new SC_PlayerProfileSave();
        StatSaveDataDict = new Dictionary<string, float>();
        TutorialData = new SC_TutorialSaveData();
        HasMadeFirstVoluntaryInteraction = false;
        LastStoreAdWatchTime = 0;
        AdsWatchedInMeta = 0;
        InitialCreationTime = SC_SaveFileIO.UnixNow();
        LastSaveTime = InitialCreationTime;
        SC_PostLaunchMaps.New(out PostLaunchFloatData, out PostLaunchBoolData, out PostLaunchStringData, out PostLaunchLongData);
        PostLaunchFloatData[SC_U_PostLaunchSettingNames.ACTIVE_REMINDER_NOTIFICATION] = -1f;
    }

    public bool GetIsNewGame() => IsNewGame;

    public SC_TutorialSaveData GetTutorialData() => Instance.TutorialData;

    /// <summary>Seconds between creation and the last save: the cloud copy's played time.</summary>
    public TimeSpan GetTimePlayed() => TimeSpan.FromSeconds(unchecked((int)(LastSaveTime - InitialCreationTime)));

    public int GetTotalAccumulatedCredits() => PlayerProfile.TotalCreditsGained;

    /// <summary>Forgets the instance, the path and the write block (between tests).</summary>
    public static void ResetForTests()
    {
        InstanceInternal = null;
        FilePath = null;
        Writer = NewWriter();
    }
}
