using HorizonMiner.Engine.Localization;

namespace HorizonMiner.Game;

/// <summary>
/// Start-up selector that restores the language the player chose: the settings file's locale code.
/// No code (or one we no longer ship) leaves the choice to the next selectors.
/// </summary>
[Serializable]
public sealed class SC_ZentoLocaleSelector : IStartupLocaleSelector
{
    public Locale? GetStartupLocale(ILocalesProvider availableLocales)
    {
        var code = SC_SettingsSaveFile.Instance.LocaleCode;
        if (string.IsNullOrEmpty(code)) return null;
        return availableLocales.GetLocale(code);
    }

    /// <summary>
    /// Lists the selector first in the project's start-up selectors and, when the running package has
    /// already picked its locale, picks again so the saved choice wins.
    /// </summary>
    public static void Register()
    {
        Localization.AddProjectStartupSelectorFirst(new SC_ZentoLocaleSelector());
        var package = Localization.Current;
        bool listed = false;
        foreach (var s in package.StartupSelectors) listed |= s is SC_ZentoLocaleSelector;
        if (listed) return;
        package.StartupSelectors.Insert(0, new SC_ZentoLocaleSelector());
        if (package.IsStartupLocaleChosen) package.SelectStartupLocale();
    }
}
