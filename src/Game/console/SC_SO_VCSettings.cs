/*
 * Holds the tunable values of the debug console and hands out one shared instance of them.
 * GetSettings loads the asset through the asset loader on first use, keeps it in a static field
 * and returns that field from then on. The range getters go through Pick, which maps a numeric
 * type to its default minimum, maximum or slider range. A caller must be ready for null from both:
 * from GetSettings when no world exists or the load fails, and from the range getters for a type
 * without an entry.
 */
using HorizonMiner.Engine.Assets;
using KeyCode = HorizonMiner.Engine.Input.Key;

namespace ZentoVisualCommands;

/// <summary>Every setting of the debug console; authored as a JSON file, never written at run time.</summary>
public sealed class SC_SO_VCSettings : DataAsset
{
    /// <summary>
    /// Shared by the whole process and not tied to a world, so settings loaded in one world are
    /// returned in the next until ResetForTests clears them.
    /// </summary>
    public static SC_SO_VCSettings? SettingsInstance;

    /// <summary>
    /// The initialisers below also act as a fallback configuration: command rows create a new
    /// SC_SO_VCSettings when GetSettings returns null, and then run on exactly these values.
    /// </summary>
    public bool ShouldVCSystemBeActive = true;
    public bool ShouldDisableVCSystemInDevelopmentBuilds = false;
    public bool ShouldDisableVCSystemInReleaseBuilds = true;
    public bool ShouldMarkAsDontDestroyOnLoad = true;
    public bool ShouldCreateEventSystem = true;
    public bool ShouldRepostionOnWindowResize = true;

    public EVCAnchorPosition WindowAnchorPositionPC = EVCAnchorPosition.BottomLeft;
    public float WindowSizePCX = 40f, WindowSizePCY = 50f;
    public Vector2 WindowOffsetPC = new(20f, 20f);
    public EVCAnchorPosition OpenButtonAnchorPC = EVCAnchorPosition.BottomLeft;
    public float OpenButtonSizePCX = 4f, OpenButtonSizePCY = 8f;
    public Vector2 OpenButtonOffsetPC = new(20f, 20f);

    public EVCAnchorPosition WindowAnchorPositionMobileH = EVCAnchorPosition.TopLeft;
    public float WindowSizeMobileHX = 50f, WindowSizeMobileHY = 90f;
    public Vector2 WindowOffsetMobileH = new(50f, 50f);
    public EVCAnchorPosition OpenButtonAnchorMobileH = EVCAnchorPosition.TopLeft;
    public float OpenButtonSizeMobileHX = 4f, OpenButtonSizeMobileHY = 8f;
    public Vector2 OpenButtonOffsetMobileH = new(50f, 50f);

    public EVCAnchorPosition WindowAnchorPositionMobileV = EVCAnchorPosition.BottomLeft;
    public float WindowSizeMobileVX = 90f, WindowSizeMobileVY = 50f;
    public Vector2 WindowOffsetMobileV = new(50f, 50f);
    public EVCAnchorPosition OpenButtonAnchorMobileV = EVCAnchorPosition.BottomLeft;
    public float OpenButtonSizeMobileVX = 8f, OpenButtonSizeMobileVY = 4f;
    public Vector2 OpenButtonOffsetMobileV = new(50f, 50f);

    public EVCItemSize CategorySizePC = EVCItemSize.Normal;
    /// <summary>
    /// Command rows read the H size when SC_U_VCHelpers.IsLandscape() is true and the V size
    /// otherwise.
    /// </summary>
    public EVCItemSize CategorySizeMobileH = EVCItemSize.Large, CategorySizeMobileV = EVCItemSize.Large;
    /// <summary>
    /// Row heights: Large selects the second value and anything else the first, so with these
    /// defaults a category row is 75 high in both orientations.
    /// </summary>
    public float CategoryNormalItemSize = 50f, CategoryLargeItemSize = 75f;
    public string CategoryDelimiter = ".";
    /// <summary>
    /// Channels run from 0 to 1, so 0.7490196 is 191 of 255 and 0.2666667 is 68 of 255.
    /// </summary>
    public Color CategoryColor = new(0.7490196f, 0.2666667f, 0.2666667f, 1f);
    /// <summary>
    /// Changes only the text a category row shows; the tree node keeps its category string as it
    /// is.
    /// </summary>
    public bool AddSpacesToCategoryText = true;

    public EVCItemSize CommandSizePC = EVCItemSize.Normal;
    public EVCItemSize CommandSizeMobileH = EVCItemSize.Large, CommandSizeMobileV = EVCItemSize.Large;
    public float CommandNormalItemSize = 50f, CommandLargeItemSize = 75f;
    public bool CloseOnCommandExecute = true;
    public bool ShowStaticCommands = true;
    public Color CommandColor = new(0.4039216f, 0.2588235f, 0.7490196f, 1f);
    /// <summary>
    /// Read when an SC_S_VCCommandData is constructed, so a later change does not rename commands
    /// already built. A command with a friendly name ignores it.
    /// </summary>
    public bool AddSpacesToCommandText = true;

    public EVCItemSize ParameterSizePC = EVCItemSize.Normal;
    public EVCItemSize ParameterSizeMobileH = EVCItemSize.Large, ParameterSizeMobileV = EVCItemSize.Large;
    public EVCParameterDisplayType ParameterDisplayTypePC = EVCParameterDisplayType.SingleLine;
    public EVCParameterDisplayType ParameterDisplayTypeMobileH = EVCParameterDisplayType.MultiLine;
    public EVCParameterDisplayType ParameterDisplayTypeMobileV = EVCParameterDisplayType.MultiLine;
    public float ParameterNormalItemSize = 50f, ParameterLargeItemSize = 100f;
    public Color ParameterDefaultColor = new(0.2039216f, 0.7490196f, 0.2039216f, 1f);
    public bool ReverseParameterTypeValueOrder = false;
    public bool UseUniqueColorForParameterTypes = true;
    public Color ByteParameterColor = new(0f, 0.3215686f, 0.3254902f, 1f);
    public Color SByteParameterColor = new(0f, 0.4287338f, 0.4339623f, 1f);
    public Color ShortParameterColor = new(0.1195265f, 0.3207547f, 0.2089613f, 1f);
    public Color UShortParameterColor = new(0.1625133f, 0.4150943f, 0.2730175f, 1f);
    public Color IntParameterColor = new(0.1803922f, 0.5450981f, 0.3411765f, 1f);
    public Color UIntParameterColor = new(0.2369616f, 0.6698113f, 0.4277878f, 1f);
    public Color LongParameterColor = new(0.6784314f, 0.8745098f, 0.6784314f, 1f);
    public Color ULongParameterColor = new(0.7305091f, 0.9056604f, 0.7305091f, 1f);
    public Color FloatParameterColor = new(0.6039216f, 0.8039216f, 0.1960784f, 1f);
    public Color DoubleParameterColor = new(0.7594339f, 1f, 0.2688679f, 1f);
    public Color CharParameterColor = new(1f, 0.3349057f, 1f, 1f);
    public Color StringParameterColor = new(1f, 0f, 1f, 1f);
    public Color BoolParameterColor = new(0.5f, 0f, 0f, 1f);
    public Color EnumParameterColor = new(0.3489771f, 0f, 1f, 1f);

    /// <summary>
    /// Each min, max and slider triple is declared in the type it serves, because Pick boxes the
    /// field as it is. Changing a field's type would make a caller that unboxes to the parameter
    /// type throw.
    /// </summary>
    public sbyte DefaultSByteRangeMin = -128, DefaultSByteRangeMax = 127, DefaultSByteSliderRange = 127;
    public byte DefaultByteRangeMin = 0, DefaultByteRangeMax = 255, DefaultByteSliderRange = 127;
    public short DefaultShortRangeMin = -100, DefaultShortRangeMax = 100, DefaultShortSliderRange = 100;
    public ushort DefaultUShortRangeMin = 0, DefaultUShortRangeMax = 100, DefaultUShortSliderRange = 100;
    public int DefaultIntRangeMin = -500, DefaultIntRangeMax = 500, DefaultIntSliderRange = 500;
    public uint DefaultUIntRangeMin = 0, DefaultUIntRangeMax = 1000, DefaultUIntSliderRange = 500;
    public long DefaultLongRangeMin = -2000, DefaultLongRangeMax = 2000, DefaultLongSliderRange = 1000;
    public ulong DefaultULongRangeMin = 0, DefaultULongRangeMax = 10000, DefaultULongSliderRange = 5000;
    public float DefaultFloatRangeMin = -1f, DefaultFloatRangeMax = 1f, DefaultFloatSliderRange = 1f;
    public int DefaultFloatSliderDecimalPlaces = 2;
    public double DefaultDoubleRangeMin = -1.0, DefaultDoubleRangeMax = 1.0, DefaultDoubleSliderRange = 2.0;
    public int DefaultDoubleSliderDecimalPlaces = 4;
    /// <summary>
    /// Pick has no branch for vectors or quaternions, so asking a range getter for typeof(Vector2)
    /// gives a warning and null; these values have to be read from the fields directly.
    /// </summary>
    public float DefaultVec2RangeMin = 0f, DefaultVec2RangeMax = 10f, DefaultVec2SliderRange = 10f;
    public float DefaultVec3RangeMin = 0f, DefaultVec3RangeMax = 10f, DefaultVec3SliderRange = 10f;
    public float DefaultVec4RangeMin = 0f, DefaultVec4RangeMax = 10f, DefaultVec4SliderRange = 10f;
    public float DefaultQuaternionRangeMin = 0f, DefaultQuaternionRangeMax = 10f, DefaultQuaternionSliderRange = 10f;

    public bool ShouldUseKeyboardInput = true;
    public KeyCode ToggleWindowKey = KeyCode.BackQuote;
    public KeyCode FirstModifierKey = KeyCode.None, SecondModifierKey = KeyCode.None;
    public KeyCode BackKey = KeyCode.Escape;
    public KeyCode HomeKey = KeyCode.Home;
    public bool AllowNumberKeysToTriggerCommands = true;
    public Vector2 VCUIReferenceResolution = new(1920f, 1080f);

    /// <summary>The asset, loaded on first use; null (with an error) while it cannot be loaded, retried next call.</summary>
    public static SC_SO_VCSettings? GetSettings()
    {
        if (SettingsInstance != null) return SettingsInstance;
        SC_SO_VCSettings? loaded = null;
        // Without a current world no load is attempted, and the call ends in the same error and
        // null as a failed load.
        if (World.Current != null)
        {
            var handle = AssetLoader.Current.LoadNow<SC_SO_VCSettings>(SC_U_VCHelpers.SettingsResourcePath);
            // Only a failed handle is released here; a successful one stays held while its result
            // goes on living in the static field.
            if (handle.Status == AsyncOperationStatus.Succeeded) loaded = handle.Result;
            else handle.Release();
        }
        if (loaded == null) Log.Error("QMV - SC_SO_Settings: Unable to create settings");
        SettingsInstance = loaded;
        return loaded;
    }

    /// <summary>
    /// Forces the next GetSettings to load again, so one test's settings do not reach the next.
    /// </summary>
    public static void ResetForTests() => SettingsInstance = null;

    /// <summary>
    /// Each getter passes its own name, so the warning for an unsupported type says which lookup
    /// failed.
    /// </summary>
    public object? GetDefaultRangeMinFromType(Type type) => Pick(type, "GetDefaultRangeMinFromType", 0);
    public object? GetDefaultRangeMaxFromType(Type type) => Pick(type, "GetDefaultRangeMaxFromType", 1);
    public object? GetDefaultSliderRangeFromType(Type type) => Pick(type, "GetDefaultSliderRangeFromType", 2);

    // which: 0 min, 1 max, 2 slider half-width; tested in the documented order.
    private object? Pick(Type type, string caller, int which)
    {
        // Types are matched exactly, so an enum does not fall into the branch of its underlying
        // int. The three arms share the field's type and the result is boxed as that type:
        // typeof(byte) with which 1 gives a boxed byte 255, which must be unboxed as byte, not
        // int.
        if (type == typeof(int)) return which switch { 0 => DefaultIntRangeMin, 1 => DefaultIntRangeMax, _ => DefaultIntSliderRange };
        if (type == typeof(uint)) return which switch { 0 => DefaultUIntRangeMin, 1 => DefaultUIntRangeMax, _ => DefaultUIntSliderRange };
        if (type == typeof(long)) return which switch { 0 => DefaultLongRangeMin, 1 => DefaultLongRangeMax, _ => DefaultLongSliderRange };
        if (type == typeof(ulong)) return which switch { 0 => DefaultULongRangeMin, 1 => DefaultULongRangeMax, _ => DefaultULongSliderRange };
        if (type == typeof(byte)) return which switch { 0 => DefaultByteRangeMin, 1 => DefaultByteRangeMax, _ => DefaultByteSliderRange };
        if (type == typeof(sbyte)) return which switch { 0 => DefaultSByteRangeMin, 1 => DefaultSByteRangeMax, _ => DefaultSByteSliderRange };
        if (type == typeof(short)) return which switch { 0 => DefaultShortRangeMin, 1 => DefaultShortRangeMax, _ => DefaultShortSliderRange };
        if (type == typeof(ushort)) return which switch { 0 => DefaultUShortRangeMin, 1 => DefaultUShortRangeMax, _ => DefaultUShortSliderRange };
        if (type == typeof(float)) return which switch { 0 => DefaultFloatRangeMin, 1 => DefaultFloatRangeMax, _ => DefaultFloatSliderRange };
        if (type == typeof(double)) return which switch { 0 => DefaultDoubleRangeMin, 1 => DefaultDoubleRangeMax, _ => DefaultDoubleSliderRange };
        // Reached by types a command may still take, such as bool, char, string and enums, so null
        // here does not mean that the parameter itself is unsupported.
        Log.Warning("QMV - SC_SO_VCSettings: Type not supported in " + caller);
        return null;
    }
}
