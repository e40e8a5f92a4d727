namespace HorizonMiner.Game;

/// <summary>
/// A save file whose post-launch values the accessors of <see cref="SC_PostLaunchMaps"/> read and write:
/// the game save and the settings. Each keeps its four maps as fields of its own (moving them into a shared
/// member or base class would change the saved stream), and hands the accessors the maps of its current
/// instance, which they act on as the game reaches it.
/// </summary>
public interface SC_I_PostLaunchMaps
{
    Dictionary<string, float> Floats { get; }
    Dictionary<string, bool> Bools { get; }
    Dictionary<string, string> Strings { get; }
}

/// <summary>
/// The post-launch maps of the save records (game save, its tutorial record, settings): made, mended and
/// read in one place. Integers live in the float map; an absent key reads false, -1, -1.0 or the empty
/// string and is never added; the long map is carried but nothing reads it. None of these saves.
/// </summary>
public static class SC_PostLaunchMaps
{
    /// <summary>Four new empty maps.</summary>
    public static void New(out Dictionary<string, float> floats, out Dictionary<string, bool> bools,
        out Dictionary<string, string> strings, out Dictionary<string, long> longs)
    {
        floats = new Dictionary<string, float>();
        bools = new Dictionary<string, bool>();
        strings = new Dictionary<string, string>();
        longs = new Dictionary<string, long>();
    }

    /// <summary>Puts back an empty map for any that a stream left null; sets <paramref name="fixedAny"/> when it did.</summary>
    public static void RepairNulls(ref Dictionary<string, float> floats, ref Dictionary<string, bool> bools,
        ref Dictionary<string, string> strings, ref Dictionary<string, long> longs, ref bool fixedAny)
    {
        floats = SC_SaveFileIO.OrEmpty(floats, ref fixedAny);
        bools = SC_SaveFileIO.OrEmpty(bools, ref fixedAny);
        strings = SC_SaveFileIO.OrEmpty(strings, ref fixedAny);
        longs = SC_SaveFileIO.OrEmpty(longs, ref fixedAny);
    }

    public static bool GetPostLaunchBool(this SC_I_PostLaunchMaps save, string key) => SC_SaveFileIO.GetBool(save.Bools, key);
    public static void SetPostLaunchBool(this SC_I_PostLaunchMaps save, string key, bool value) => save.Bools[key] = value;
    public static int GetPostLaunchInt(this SC_I_PostLaunchMaps save, string key) => SC_SaveFileIO.GetInt(save.Floats, key);
    public static void SetPostLaunchInt(this SC_I_PostLaunchMaps save, string key, int value) => save.Floats[key] = value;
    public static void SetPostLaunchInt(this SC_I_PostLaunchMaps save, string key, float value) => save.Floats[key] = value;
    public static float GetPostLaunchFloat(this SC_I_PostLaunchMaps save, string key) => SC_SaveFileIO.GetFloat(save.Floats, key);
    public static string GetPostLaunchString(this SC_I_PostLaunchMaps save, string key) => SC_SaveFileIO.GetString(save.Strings, key);
    public static void SetPostLaunchString(this SC_I_PostLaunchMaps save, string key, string value) => save.Strings[key] = value;
}
