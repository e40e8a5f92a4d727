/*
 * Keeps one shared settings object in memory and moves it between there and disk. Instance creates
 * it on first use, Load fills it from the file or from SetDefaultValues, and Save encodes it
 * through the static Writer. Load, Save and the post-launch maps act on Instance rather than on
 * the object they are called on. When a file exists but can't be used, Load may set a blocked
 * reason on Writer, so that defaults don't overwrite a file that was never read.
 */
using System.Globalization;

namespace HorizonMiner.Game;

/// <summary>
/// The player's settings (graphics, audio, language, accessibility, tutorial skips), written whole as one
/// MS-NRBF stream to "VRKSettings.dat" in the persistent-data folder.
/// </summary>
[Serializable]
public class SC_SettingsSaveFile : SC_I_PostLaunchMaps
{
    public const string FileName = "VRKSettings.dat";

    private static SC_SettingsSaveFile? InstanceInternal;
    /// <summary>
    /// True once Load has finished, even when it ended in defaults, so it doesn't tell whether a
    /// file was read.
    /// </summary>
    private static bool IsLoaded;
    private static SC_SaveFileWriter Writer = NewWriter();

    public bool ShouldSkipCinematics;
    public bool ShouldSkipLinearTutorial;
    public bool ShouldSkipNonLinearTutorial;
    public int QualityModeIndex;
    public float RenderScale;
    public int TextureQualityIndex;
    public int AntiAliasingIndex;
    public int ParticlesIndex;
    public bool UseBloom;
    public bool UseChromaticAbberation;
    public bool UseDepthOfField;
    public bool UseRenderTextures;
    public bool ShadowsEnabled;
    public float MasterVolume;
    public float MusicVolume;
    public float SFXVolume;
    public float AmbienceVolume;
    public bool Mute;
    public string? LocaleCode;
    public EFont CurrentFontChoice;
    public bool CloudSaveEnabled;
    public bool ActivateAbilityOnDoubleClick;
    public int AbilityLocationIndex;
    public bool ShouldDeleteSettingsOnRestart;
    public Dictionary<string, float> PostLaunchFloatData;
    public Dictionary<string, bool> PostLaunchBoolData;
    public Dictionary<string, string> PostLaunchStringData;
    public Dictionary<string, long> PostLaunchLongData;

    /// <summary>
    /// Gives usable volumes, render scale and empty maps before Load runs. The result differs from
    /// SetDefaultValues: here CloudSaveEnabled stays false, QualityModeIndex stays 0 and the
    /// notification keys are absent.
    /// </summary>
    public SC_SettingsSaveFile()
    {
        MasterVolume = 1f;
        MusicVolume = 1f;
        SFXVolume = 1f;
        AmbienceVolume = 1f;
        RenderScale = 1f;
        ActivateAbilityOnDoubleClick = true;
        SC_PostLaunchMaps.New(out PostLaunchFloatData, out PostLaunchBoolData, out PostLaunchStringData, out PostLaunchLongData);
    }

    // The post-launch accessors (SC_PostLaunchMaps) act on the current settings.
    Dictionary<string, float> SC_I_PostLaunchMaps.Floats => Instance.PostLaunchFloatData;
    Dictionary<string, bool> SC_I_PostLaunchMaps.Bools => Instance.PostLaunchBoolData;
    Dictionary<string, string> SC_I_PostLaunchMaps.Strings => Instance.PostLaunchStringData;

    public static SC_SettingsSaveFile Instance => InstanceInternal ??= new SC_SettingsSaveFile();

    public static bool GetIsLoaded() => IsLoaded;

    /// <summary>Formatted anew at each use.</summary>
    public static string GetFilePath() =>
        string.Format(CultureInfo.InvariantCulture, "{0}/" + FileName, Application.PersistentDataPath);

    /// <summary>Reads the settings into <see cref="Instance"/>; never writes the file.</summary>
    public void Load()
    {
        var path = GetFilePath();
        SC_SaveFileIO.RemoveStaleTemporaries(path);
        switch (SC_SaveFileIO.TryReadBytes(path, out var bytes, out var error))
        {
            case SC_SaveFileIO.ReadOutcome.Missing:
                // A missing file isn't treated as an error, so nothing is logged here and Writer
                // gets no blocked reason.
                Instance.SetDefaultValues();
                IsLoaded = true;
                return;
            case SC_SaveFileIO.ReadOutcome.CannotOpen:
                // The file may still hold good settings, so the writer is given a reason to hold
                // back before defaults replace the values in memory. Its messages say that changes
                // then last for this session only.
                Writer.BlockedReason = "the settings at " + path + " could not be opened";
                Log.Error("SC_SettingsSaveFile: Unable to open settings file, using defaults without overwriting it. Exception: " + path + ": " + error);
                Instance.SetDefaultValues();
                IsLoaded = true;
                return;
            case SC_SaveFileIO.ReadOutcome.Loaded:
                var loaded = SC_SaveFileIO.Decode<SC_SettingsSaveFile>(bytes, out error);
                if (loaded != null)
                {
                    // Runs before the object is published, so readers of Instance don't meet null
                    // maps.
                    if (loaded.RepairNulls()) Log.Warning("SC_SettingsSaveFile: Settings had empty maps stored as null; they were restored empty");
                    // Swaps the shared object, so a reference taken from Instance before Load goes
                    // on pointing to the old settings.
                    InstanceInternal = loaded;
                    Log.Info("SC_SettingsSaveFile: Settings file loaded successfully!");
                    IsLoaded = true;
                    return;
                }
                // Decode gave null: leave the switch with its error text and treat the file as
                // unreadable below.
                break;
        }

        Log.Error("SC_SettingsSaveFile: Outdated or invalid settings file. Exception: " + path + ": " + error);
        // A non-null result becomes the blocked reason; null leaves the writer as it was, so later
        // saves can use this path.
        var blocked = SC_SaveFileIO.MoveAsideUnreadable(path, "SC_SettingsSaveFile", "settings", "they will");
        if (blocked != null) Writer.BlockedReason = blocked;
        Instance.SetDefaultValues();
        IsLoaded = true;
    }

    private bool RepairNulls()
    {
        bool fixedAny = false;
        SC_PostLaunchMaps.RepairNulls(ref PostLaunchFloatData, ref PostLaunchBoolData, ref PostLaunchStringData, ref PostLaunchLongData, ref fixedAny);
        return fixedAny;
    }

    /// <summary>Writes <see cref="Instance"/> to the settings file. False when nothing was written.</summary>
    public bool Save()
    {
        var path = GetFilePath();
        return Writer.Write(path, SC_SaveFileIO.Encode(Instance));
    }

    private static SC_SaveFileWriter NewWriter() => new("SC_SettingsSaveFile", "SC_SettingsSaveFile: Settings saved successfully!",
        "SC_SettingsSaveFile: Unable to save settings, the previous file is kept.", "changes are kept for this session only and the file is left as it is");

    /// <summary>
    /// Removes only the file: Instance keeps its values in memory. IsLoaded is cleared after
    /// File.Delete returns, so a missing file or a caught I/O or access failure leaves it
    /// unchanged.
    /// </summary>
    public static void Delete()
    {
        var path = GetFilePath();
        if (!File.Exists(path)) return;
        try
        {
            File.Delete(path);
            IsLoaded = false;
            Log.Info("SC_SettingSaveFile: Settings delete success");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error("SC_SettingsSaveFile: Unable to delete settings " + path + ": " + ex.Message);
        }
    }

    /// <summary>
    /// Resets the settings in place, so existing references to this object see the defaults. A
    /// field added to the class needs a line here too, or its earlier value survives the reset.
    /// </summary>
    public void SetDefaultValues()
    {
        ShouldSkipCinematics = false;
        ShouldSkipLinearTutorial = false;
        ShouldSkipNonLinearTutorial = false;
        QualityModeIndex = 1;
        RenderScale = 1f;
        TextureQualityIndex = 0;
        AntiAliasingIndex = 0;
        ParticlesIndex = 0;
        UseBloom = false;
        UseChromaticAbberation = false;
        UseDepthOfField = false;
        UseRenderTextures = false;
        ShadowsEnabled = false;
        MasterVolume = 1f;
        MusicVolume = 1f;
        SFXVolume = 1f;
        AmbienceVolume = 1f;
        Mute = false;
        LocaleCode = null;
        CurrentFontChoice = EFont.Normal;
        CloudSaveEnabled = true;
        ActivateAbilityOnDoubleClick = true;
        AbilityLocationIndex = 0;
        ShouldDeleteSettingsOnRestart = false;
        SC_PostLaunchMaps.New(out PostLaunchFloatData, out PostLaunchBoolData, out PostLaunchStringData, out PostLaunchLongData);
        // These entries have to come after New, which assigns fresh maps and would otherwise drop
        // them.
        PostLaunchBoolData[SC_U_PostLaunchSettingNames.NOTIFICATIONS_ENABLED] = true;
        PostLaunchBoolData[SC_U_PostLaunchSettingNames.IOS_NOTIFICATIONS_ENABLED] = true;
    }

    public static void ResetForTests()
    {
        InstanceInternal = null;
        IsLoaded = false;
        // A new writer also drops any BlockedReason left by an earlier Load.
        Writer = NewWriter();
    }
}
