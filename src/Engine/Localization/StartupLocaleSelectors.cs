using System.Globalization;

namespace HorizonMiner.Engine.Localization;

/// <summary>What a start-up selector may choose from.</summary>
public interface ILocalesProvider
{
    IReadOnlyList<Locale> Locales { get; }

    /// <summary>The locale with exactly this identifier (ignoring case), or null.</summary>
    Locale? GetLocale(string? identifier);
}

/// <summary>
/// Picks the locale at start-up. Selectors are asked in order; the first that returns a locale wins,
/// and null passes the choice to the next one.
/// </summary>
public interface IStartupLocaleSelector
{
    Locale? GetStartupLocale(ILocalesProvider availableLocales);
}

/// <summary>A fixed identifier, such as one given on the command line or the default language.</summary>
public sealed class SpecificLocaleSelector : IStartupLocaleSelector
{
    public string LocaleId;

    public SpecificLocaleSelector(string localeId) => LocaleId = localeId;

    public Locale? GetStartupLocale(ILocalesProvider availableLocales) =>
        string.IsNullOrWhiteSpace(LocaleId) ? null : availableLocales.GetLocale(LocaleId);
}

/// <summary>
/// The user's interface language: the exact culture if shipped, otherwise its parent language
/// ("fr-CA" falls back to "fr").
/// </summary>
public sealed class SystemLocaleSelector : IStartupLocaleSelector
{
    /// <summary>The culture to match; the current UI culture when null.</summary>
    public CultureInfo? Culture;

    public SystemLocaleSelector(CultureInfo? culture = null) => Culture = culture;

    public Locale? GetStartupLocale(ILocalesProvider availableLocales)
    {
        for (var c = Culture ?? CultureInfo.CurrentUICulture; !string.IsNullOrEmpty(c.Name); c = c.Parent)
        {
            var found = availableLocales.GetLocale(c.Name);
            if (found != null) return found;
        }
        return null;
    }
}
