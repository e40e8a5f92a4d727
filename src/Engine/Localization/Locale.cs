using System.Globalization;

namespace HorizonMiner.Engine.Localization;

/// <summary>One language the game ships: a folder of string tables named by its identifier ("en", "fr-FR").</summary>
public sealed class Locale
{
    public Locale(string identifier, CultureInfo culture, string? name = null)
    {
        Identifier = identifier;
        Culture = culture;
        Name = name ?? DisplayName(culture, identifier);
    }

    public string Identifier { get; }
    public CultureInfo Culture { get; }

    /// <summary>The language's own name, as a language picker shows it ("English", "Français").</summary>
    public string Name { get; }

    public bool Is(string? code) => code != null && string.Equals(Identifier, code, StringComparison.OrdinalIgnoreCase);

    public override string ToString() => Identifier + " (" + Name + ")";

    /// <summary>The culture for a locale identifier, or null when the platform does not know it.</summary>
    public static CultureInfo? TryGetCulture(string identifier)
    {
        if (string.IsNullOrWhiteSpace(identifier)) return null;
        try
        {
            return CultureInfo.GetCultureInfo(identifier, predefinedOnly: true);
        }
        catch (CultureNotFoundException)
        {
            return null;
        }
    }

    private static string DisplayName(CultureInfo culture, string identifier)
    {
        var native = culture.NativeName;
        if (string.IsNullOrEmpty(native)) return identifier;
        return char.ToUpper(native[0], culture) + native[1..];
    }
}
