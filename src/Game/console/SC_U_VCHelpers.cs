using System.Text.RegularExpressions;

namespace ZentoVisualCommands;

public static partial class SC_U_VCHelpers
{
    public const string SettingsResourcePath = "Settings/SO_VCSettings";
    public const string SettingsAssetPath = "content/Settings/SO_VCSettings.json";
    public const string CommandWindowPath = "Prefabs/P_VCWindow";

    /// <summary>Whether this is a debug build; release builds may switch the console off.</summary>
#if DEBUG
    public static bool IsDebugBuild = true;
#else
    public static bool IsDebugBuild = false;
#endif

    [GeneratedRegex("([a-z](?=[A-Z]|[0-9])|[A-Z](?=[A-Z][a-z]|[0-9])|[0-9](?=[^0-9]))")]
    private static partial Regex SpacePattern();

    public static string AddSpacesToString(string inString) => SpacePattern().Replace(inString, "$1 ");
}
