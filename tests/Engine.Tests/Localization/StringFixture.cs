/*
 * Writes a temporary folder of per-locale JSON string tables and builds LocalizationSystem
 * instances over it. The constructor lays down the standard tables, Write adds or overwrites one
 * table, and Make points a new system at the same Root. Dispose removes the folder with whatever
 * was written into it.
 */
using HorizonMiner.Engine.Localization;

namespace HorizonMiner.Engine.Tests.Localization;

/// <summary>A throw-away strings folder: en (complete), fr (partial), de (broken), and a non-locale folder.</summary>
public sealed class StringFixture : IDisposable
{
    /// <summary>
    /// The fresh GUID keeps fixtures alive at the same time from sharing or deleting each other's
    /// files.
    /// </summary>
    public readonly string Root = Path.Combine(Path.GetTempPath(), "hm-strings-" + Guid.NewGuid().ToString("N"));

    public StringFixture()
    {
        Write("en", "Global", """
        {
          // comments and trailing commas are fine
          "Hello": "Hello",
          "Credits": "{0:N0} credits",
          "Price": "{0:0.00}",
          "Today": "Today is {0:d}",
          "ShipName": "Prospector",
          "BuyShip": "Buy the {0} for {1}?",
          "OnlyEnglish": "English only",
          "Braces": "Keep {braces} when there are no arguments",
          "TwoArgs": "{0} and {1}",
        }
        """);
        Write("en", "Meta", """{ "Footer": "Start Mining" }""");
        Write("fr", "Global", """
        {
          "Hello": "Bonjour",
          "Credits": "{0:N0} crédits",
          "Price": "{0:0.00}",
          "ShipName": "Prospecteur",
          "BuyShip": "Acheter le {0} pour {1} ?",
          "Count": 12
        }
        """);
        // The object is cut off after its first entry and never closed, so parsing this table
        // fails.
        Write("de", "Global", """{ "Hello": "Hallo", """);
        Directory.CreateDirectory(Path.Combine(Root, "not-a-locale-folder"));
        Write("qq", "Global", """{ "Hello": "Ahoy", "Price": "{0:0.00}" }""");
    }

    public void Write(string locale, string table, string json)
    {
        Directory.CreateDirectory(Path.Combine(Root, locale));
        File.WriteAllText(Path.Combine(Root, locale, table + ".json"), json);
    }

    /// <summary>
    /// With no arguments, an "en" selector is supplied so the locale does not depend on the caller.
    /// </summary>
    public LocalizationSystem Make(params IStartupLocaleSelector[] selectors) =>
        new(Root, selectors.Length == 0 ? new IStartupLocaleSelector[] { new SpecificLocaleSelector("en") } : selectors);

    public void Dispose()
    {
        // An IOException, such as from a file still held open, must not fail a finished test.
        try { Directory.Delete(Root, recursive: true); } catch (IOException) { }
    }
}
