using System.Text.RegularExpressions;
using HorizonMiner.Engine.Input;

namespace ZentoVisualCommands;

public static partial class SC_U_VCHelpers
{
    public const string SettingsResourcePath = "Settings/SO_VCSettings";
    public const string SettingsAssetPath = "content/Settings/SO_VCSettings.json";
    public const string CommandWindowPath = "Prefabs/P_VCWindow";

#if DEBUG
    public const bool BuiltAsDebug = true;
#else
    public const bool BuiltAsDebug = false;
#endif

    /// <summary>Whether this is a debug build; release builds may switch the console off (a test may pretend either).</summary>
    public static bool IsDebugBuild = BuiltAsDebug;

    public static void ResetForTests() => IsDebugBuild = BuiltAsDebug;

    [GeneratedRegex("([a-z](?=[A-Z]|[0-9])|[A-Z](?=[A-Z][a-z]|[0-9])|[0-9](?=[^0-9]))")]
    private static partial Regex SpacePattern();

    public static string AddSpacesToString(string inString) => SpacePattern().Replace(inString, "$1 ");

    /// <summary>Whether the landscape settings apply: the device is held landscape left or right (lying flat is portrait).</summary>
    public static bool IsLandscape() => IsLandscape(Input.DeviceOrientation);

    public static bool IsLandscape(DeviceOrientation orientation) =>
        orientation is DeviceOrientation.LandscapeLeft or DeviceOrientation.LandscapeRight;
}
