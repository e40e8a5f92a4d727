using HorizonMiner.Engine.Platform.Files;
using HorizonMiner.Engine.Serialization;

namespace HorizonMiner.Game;

/// <summary>
/// File handling shared by the two save files. A save is written to a temporary file in the same folder,
/// synced to disk and renamed over the old one, so a crash mid-write leaves the previous save whole. A file
/// that cannot be read is moved aside with a time stamp, never deleted, so nothing is lost for good; only
/// regular files are ever opened.
/// </summary>
internal static class SC_SaveFileIO
{
    public const string TempSuffix = DurableFile.TempSuffix;

    /// <summary>The classes a save file may contain; nothing else is ever created from a stream.</summary>
    public static readonly NrbfTypeRegistry Registry = new NrbfTypeRegistry()
        .Register<SC_GameSaveFile>()
        .Register<SC_PlayerProfileSave>()
        .Register<SC_ShipSaveData>()
        .Register<SC_SkinSaveData>()
        .Register<SC_AbilitySaveData>()
        .Register<SC_S_LevelSaveData>()
        .Register<SC_TutorialSaveData>()
        .Register<SC_S_TutorialTrigger>()
        .Register<ETutorialSection>()
        .Register<ETutorialStage>()
        .Register<EStat>()
        .Register<EFont>()
        .Register<SC_SettingsSaveFile>();

    /// <summary>Saves are small; anything far larger is not ours.</summary>
    public static readonly NrbfReadOptions ReadOptions = new() { MaxBytes = 4 * 1024 * 1024, MaxCollectionLength = 50_000 };

    public enum ReadOutcome { Missing, Loaded, Unreadable, CannotOpen }

    public enum WriteOutcome { Written, ReadOnly, Failed }

    /// <summary>
    /// Reads the file's bytes. A missing file, a readable one, one that is not a save (too large, a pipe or
    /// device: it is moved aside like a damaged one) and one that exists but cannot be opened (a folder in
    /// its place, no permission: kept, and never overwritten this session) are told apart.
    /// </summary>
    public static ReadOutcome TryReadBytes(string path, out byte[] bytes, out string error)
    {
        var read = UntrustedFile.Read(path, ReadOptions.MaxBytes);
        bytes = read.Bytes;
        error = read.Error;
        return read.Status switch
        {
            UntrustedReadStatus.Missing => ReadOutcome.Missing,
            UntrustedReadStatus.Read => ReadOutcome.Loaded,
            UntrustedReadStatus.TooLarge or UntrustedReadStatus.NotRegular => ReadOutcome.Unreadable,
            _ => ReadOutcome.CannotOpen,
        };
    }

    /// <summary>Decodes a save of root class <typeparamref name="T"/>; every failure becomes an error text.</summary>
    public static T? Decode<T>(byte[] bytes, out string error) where T : class
    {
        try
        {
            error = "";
            return NrbfSerializer.Deserialize<T>(bytes, Registry, ReadOptions);
        }
        catch (NrbfFormatException ex)
        {
            error = ex.Message;
            return null;
        }
    }

    public static byte[] Encode(object root) => NrbfSerializer.Serialize(root, Registry);

    /// <summary>
    /// Writes through a synced temporary file and an atomic rename (through a link to its target); on
    /// failure the old file stays and the error is returned. A read-only file is left untouched.
    /// </summary>
    public static WriteOutcome WriteAtomic(string path, byte[] bytes, out string error)
    {
        var result = DurableFile.Write(path, bytes);
        error = result.Error;
        return result.Status switch
        {
            DurableWriteStatus.Written => WriteOutcome.Written,
            DurableWriteStatus.ReadOnly => WriteOutcome.ReadOnly,
            _ => WriteOutcome.Failed,
        };
    }

    /// <summary>
    /// Removes temporary files a crash left behind next to the save. Only the holder of the data folder's
    /// lock does: another instance's temporary file may be in flight.
    /// </summary>
    public static void RemoveStaleTemporaries(string path)
    {
        if (!DataFolderLock.IsHeldFor(World.Require().App, path)) return;
        DurableFile.RemoveStaleTemporaries(path);
    }

    /// <summary>
    /// Moves an unreadable save aside and logs it; when that fails, returns why the file must not be
    /// overwritten this session (null once it is out of the way).
    /// </summary>
    public static string? MoveAsideUnreadable(string path, string owner, string noun, string pronounWill)
    {
        var movedTo = UntrustedFile.MoveAside(path, out var moveError);
        if (movedTo != null)
        {
            Log.Info(owner + ": Unreadable " + noun + " moved aside to " + movedTo);
            return null;
        }
        Log.Warning(owner + ": Unable to move the unreadable " + noun + " aside (" + moveError + "); " + pronounWill + " not be overwritten this session");
        return "the unreadable " + noun + " at " + path + " could not be moved aside";
    }

    public static long UnixNow() => new DateTimeOffset(DateTime.SpecifyKind(Time.UtcNow, DateTimeKind.Utc)).ToUnixTimeSeconds();

    public static List<T> OrEmpty<T>(List<T>? list, ref bool fixedAny)
    {
        if (list != null) return list;
        fixedAny = true;
        return new List<T>();
    }

    public static Dictionary<TKey, TValue> OrEmpty<TKey, TValue>(Dictionary<TKey, TValue>? map, ref bool fixedAny) where TKey : notnull
    {
        if (map != null) return map;
        fixedAny = true;
        return new Dictionary<TKey, TValue>();
    }

    // Post-launch look-ups shared by both files: absent keys give fixed values and are never added.
    public static bool GetBool(Dictionary<string, bool> map, string key) => map.TryGetValue(key, out var v) && v;
    public static int GetInt(Dictionary<string, float> map, string key) => map.TryGetValue(key, out var v) ? (int)v : -1;
    public static float GetFloat(Dictionary<string, float> map, string key) => map.TryGetValue(key, out var v) ? v : -1f;
    public static string GetString(Dictionary<string, string> map, string key) => map.TryGetValue(key, out var v) && v != null ? v : "";
}
