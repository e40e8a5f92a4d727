using System.Globalization;
using HorizonMiner.Engine.Serialization;

namespace HorizonMiner.Game;

/// <summary>
/// File handling shared by the two save files. A save is written to a temporary file in the same folder,
/// flushed to disk and renamed over the old one, so a crash mid-write leaves the previous save whole. A file
/// that cannot be read is moved aside with a time stamp, never deleted, so nothing is lost for good.
/// </summary>
internal static class SC_SaveFileIO
{
    public const string TempSuffix = ".tmp";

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

    /// <summary>Test seam: wraps the stream a save is written through (to fail a write midway).</summary>
    internal static Func<Stream, Stream>? WriteStreamWrapper;

    public enum ReadOutcome { Missing, Loaded, Unreadable, CannotOpen }

    /// <summary>Reads the file's bytes; distinguishes a missing file from one that exists but cannot be opened.</summary>
    public static ReadOutcome TryReadBytes(string path, out byte[] bytes, out string error)
    {
        bytes = Array.Empty<byte>();
        error = "";
        if (!File.Exists(path)) return ReadOutcome.Missing;
        try
        {
            using var fs = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
            if (fs.Length > ReadOptions.MaxBytes)
            {
                error = $"The file is {fs.Length} bytes, more than the {ReadOptions.MaxBytes} allowed.";
                return ReadOutcome.Unreadable;
            }
            bytes = new byte[fs.Length];
            fs.ReadExactly(bytes);
            return ReadOutcome.Loaded;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            error = ex.Message;
            return ReadOutcome.CannotOpen;
        }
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

    /// <summary>Writes through a temporary file and an atomic rename; on failure the old file stays and the error is returned.</summary>
    public static bool WriteAtomic(string path, byte[] bytes, out string error)
    {
        error = "";
        string? temp = null;
        try
        {
            var folder = Path.GetDirectoryName(Path.GetFullPath(path))!;
            Directory.CreateDirectory(folder);
            temp = Path.Combine(folder, Path.GetFileName(path) + "." + Guid.NewGuid().ToString("N") + TempSuffix);
            using (var fs = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                var target = WriteStreamWrapper?.Invoke(fs) ?? fs;
                target.Write(bytes, 0, bytes.Length);
                target.Flush();
                fs.Flush(flushToDisk: true);
            }
            File.Move(temp, path, overwrite: true);
            temp = null;
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            error = ex.Message;
            return false;
        }
        finally
        {
            if (temp != null)
            {
                try { File.Delete(temp); }
                catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
            }
        }
    }

    /// <summary>Removes temporary files a crash left behind next to the save.</summary>
    public static void RemoveStaleTemporaries(string path)
    {
        try
        {
            var folder = Path.GetDirectoryName(Path.GetFullPath(path))!;
            if (!Directory.Exists(folder)) return;
            foreach (var file in Directory.EnumerateFiles(folder, Path.GetFileName(path) + ".*" + TempSuffix))
                File.Delete(file);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
    }

    /// <summary>
    /// Moves an unreadable save aside and logs it; when that fails, returns why the file must not be
    /// overwritten this session (null once it is out of the way).
    /// </summary>
    public static string? MoveAsideUnreadable(string path, string owner, string noun, string pronounWill)
    {
        var movedTo = Quarantine(path, out var moveError);
        if (movedTo != null)
        {
            Log.Info(owner + ": Unreadable " + noun + " moved aside to " + movedTo);
            return null;
        }
        Log.Warning(owner + ": Unable to move the unreadable " + noun + " aside (" + moveError + "); " + pronounWill + " not be overwritten this session");
        return "the unreadable " + noun + " at " + path + " could not be moved aside";
    }

    /// <summary>Moves an unreadable file aside as "name.unreadable-yyyyMMddTHHmmssZ"; null when it could not be moved.</summary>
    public static string? Quarantine(string path, out string error)
    {
        error = "";
        try
        {
            string stamp = Time.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
            string target = path + ".unreadable-" + stamp;
            for (int n = 2; File.Exists(target) || Directory.Exists(target); n++)
                target = path + ".unreadable-" + stamp + "-" + n.ToString(CultureInfo.InvariantCulture);
            File.Move(path, target);
            return target;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            error = ex.Message;
            return null;
        }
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
