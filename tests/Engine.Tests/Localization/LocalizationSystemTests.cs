/*
 * Tests the lookup of translated texts in JSON tables kept in one folder per locale. StringFixture
 * provides the folder tree and makes systems over it, and InLocale picks the locale for a test.
 * Lookups fall back to English and then to a bracketed key, and the tests count log lines to check
 * that each problem is reported once. The rest covers start-up selection, table loading and
 * release, the current system of a world, and reading LocalizedString from JSON.
 */
using System.Globalization;
using System.Text.Json;
using HorizonMiner.Engine.Hosting;
using HorizonMiner.Engine.Localization;
using HorizonMiner.Engine.Tests.Core;

namespace HorizonMiner.Engine.Tests.Localization;

public sealed class LocalizationSystemTests : EngineTest
{
    private readonly StringFixture _strings = new();

    // The fixture's French table holds a non-string entry and its German one is not JSON: loading them is an error.
    public LocalizationSystemTests() => LogSink.AllowErrors("Localization: Entry \"Count\" is not a string", "Localization: String table file is not valid JSON");

    protected override void TearDown()
    {
        _strings.Dispose();
    }

    /// <summary>
    /// Selecting the locale here happens before a test can subscribe, so a test's own listener does
    /// not see this first change.
    /// </summary>
    private LocalizationSystem InLocale(string id)
    {
        var system = _strings.Make();
        system.SelectedLocale = system.GetLocale(id);
        return system;
    }

    // The log is process-wide: count only lines that name this fixture's folder or keys.
    private int Lines(string fragment, LogLevel level) => LogSink.Count(fragment, level);

    [Fact]
    public void AvailableLocales_AreTheLocaleFolders_InOrder_SkippingOthers()
    {
        var system = _strings.Make();
        Assert.Equal(new[] { "de", "en", "fr", "qq" }, system.AvailableLocales.Select(l => l.Identifier));
        // The lookup ignores case: EN finds the locale whose folder is en.
        Assert.Equal("English", system.GetLocale("EN")!.Name);
        Assert.Equal(1, Lines("\"not-a-locale-folder\" in " + _strings.Root, LogLevel.Warning));
        // Tables without culture data still show, formatted invariantly.
        Assert.Same(CultureInfo.InvariantCulture, system.GetLocale("qq")!.Culture);
        // Even a locale without culture data can be selected and read; its numbers use the
        // invariant format, so 2.5 shows as 2.50 with a point.
        system.SelectedLocale = system.GetLocale("qq");
        Assert.Equal("Ahoy", system.GetLocalizedString("Global", "Hello"));
        Assert.Equal("2.50", system.GetLocalizedString("Global", "Price", new object?[] { 2.5f }));
    }

    /// <summary>
    /// Each row holds locale, key, arguments and expected text. Where separators or date order
    /// depend on the culture data of the machine, the expected text is formatted with that same
    /// culture and not written out. The last rows are the fallbacks: a key only English has, a
    /// German table that cannot be read, and a text with two places given one argument, which is
    /// shown unformatted.
    /// </summary>
    public static TheoryData<string, string, object?[], string> Lookups()
    {
        var date = new DateTime(2026, 3, 14);
        return new()
        {
            { "en", "Hello", Array.Empty<object?>(), "Hello" },
            { "fr", "Hello", Array.Empty<object?>(), "Bonjour" },
            { "en", "Credits", new object?[] { 1234567 }, string.Format(CultureInfo.GetCultureInfo("en"), "{0:N0} credits", 1234567) },
            { "fr", "Credits", new object?[] { 1234567 }, string.Format(CultureInfo.GetCultureInfo("fr"), "{0:N0} crédits", 1234567) },
            { "fr", "Price", new object?[] { 2.5f }, "2,50" },
            { "en", "Price", new object?[] { 2.5f }, "2.50" },
            { "en", "Today", new object?[] { date }, "Today is " + date.ToString("d", CultureInfo.GetCultureInfo("en")) },
            { "en", "Braces", Array.Empty<object?>(), "Keep {braces} when there are no arguments" },
            { "en", "BuyShip", new object?[] { new LocalizedString("Global", "ShipName"), "<sprite=0>500" }, "Buy the Prospector for <sprite=0>500?" },
            { "fr", "BuyShip", new object?[] { new LocalizedString("Global", "ShipName"), "<sprite=0>500" }, "Acheter le Prospecteur pour <sprite=0>500 ?" },
            { "fr", "OnlyEnglish", Array.Empty<object?>(), "English only" },
            { "de", "Hello", Array.Empty<object?>(), "Hello" },
            { "en", "TwoArgs", new object?[] { "a" }, "{0} and {1}" },
        };
    }

    /// <summary>
    /// A LocalizedString passed as an argument is resolved in the selected locale too, so the
    /// French BuyShip shows Prospecteur and not Prospector.
    /// </summary>
    [Theory]
    [MemberData(nameof(Lookups))]
    public void GetLocalizedString_FormatsInTheLocaleCulture_WithFallbacks(string locale, string key, object?[] args, string expected)
    {
        var system = InLocale(locale);
        Assert.Equal(expected, system.GetLocalizedString("Global", key, args));
    }

    [Fact]
    public void MissingKey_ShowsTableAndKeyInBrackets_AndWarnsOncePerKey()
    {
        var system = InLocale("en");
        Assert.Equal("[Global:NoSuchKey_1f]", system.GetLocalizedString("Global", "NoSuchKey_1f"));
        // Arguments change nothing for a missing key, and this second lookup must not add a
        // warning.
        Assert.Equal("[Global:NoSuchKey_1f]", system.GetLocalizedString("Global", "NoSuchKey_1f", new object?[] { 3 }));
        Assert.Equal("[Meta:NoSuchKey_1f]", system.GetLocalizedString("Meta", "NoSuchKey_1f"));
        // Warnings are counted by table and key together: two lookups in Global give one line, and
        // the same key in Meta gives a line of its own.
        Assert.Equal(1, Lines("\"NoSuchKey_1f\" in table \"Global\"", LogLevel.Warning));
        Assert.Equal(1, Lines("\"NoSuchKey_1f\" in table \"Meta\"", LogLevel.Warning));
    }

    [Fact]
    public void FallbackToEnglish_IsLoggedOncePerKey()
    {
        var system = InLocale("fr");
        system.GetLocalizedString("Global", "OnlyEnglish");
        // The repeated lookup still returns the English text but must stay silent, so a text drawn
        // every frame cannot flood the log.
        system.GetLocalizedString("Global", "OnlyEnglish");
        Assert.Equal(1, Lines("\"OnlyEnglish\" in table \"Global\" for locale fr; using en", LogLevel.Warning));
    }

    /// <summary>
    /// The two rows cover a file that exists but cannot be parsed and a file that is absent. Both
    /// have to log an error with the full path and still show the English text.
    /// </summary>
    [Theory]
    [InlineData("de", "Global", "not valid JSON")]
    [InlineData("fr", "Meta", "not found")]
    public void BrokenOrMissingTableFile_IsAnErrorNamingTheFile_AndEnglishIsShown(string locale, string table, string reason)
    {
        LogSink.AllowErrors("Localization: String table file not found");
        var system = InLocale(locale);
        // Each table is probed with a key that English has: Footer in Meta and Hello in Global.
        var expected = table == "Meta" ? "Start Mining" : "Hello";
        Assert.Equal(expected, system.GetLocalizedString(table, table == "Meta" ? "Footer" : "Hello"));
        var file = Path.Combine(_strings.Root, locale, table + ".json");
        // Path and reason must stand in the same message, so an error about another file does not
        // satisfy the check.
        Assert.Contains(LogSink.Messages(LogLevel.Error), m => m.Contains(file, StringComparison.Ordinal) && m.Contains(reason, StringComparison.Ordinal));
    }

    [Fact]
    public void NonStringEntry_IsReportedWithItsKey_AndTheRestOfTheTableLoads()
    {
        // The French table holds a number under Count; only that entry is dropped, and its
        // neighbour Hello still reads as French.
        var system = InLocale("fr");
        Assert.Equal("Bonjour", system.GetLocalizedString("Global", "Hello"));
        Assert.Equal(1, Lines("Entry \"Count\" is not a string in " + Path.Combine(_strings.Root, "fr", "Global.json"), LogLevel.Error));
    }

    [Fact]
    public void ArgumentsThatDoNotFitTheText_ShowTheTextAndWarnOnce()
    {
        var system = InLocale("en");
        system.GetLocalizedString("Global", "TwoArgs", new object?[] { 1 });
        // The argument differs from the call above, but the warning belongs to the key and is not
        // repeated.
        system.GetLocalizedString("Global", "TwoArgs", new object?[] { 2 });
        Assert.Equal(1, Lines("\"TwoArgs\" in table \"Global\" (en) does not fit", LogLevel.Warning));
    }

    [Fact]
    public void SelectingALocale_RaisesTheChangeEventOnlyOnRealChanges()
    {
        var system = InLocale("en");
        var seen = new List<string>();
        system.SelectedLocaleChanged += l => seen.Add(l.Identifier);
        // Four assignments, one event: en is already selected, fr is a real change, ja has no
        // folder and is refused with a warning while fr stays, and the last fr is selected
        // already.
        system.SelectedLocale = system.GetLocale("en");
        system.SelectedLocale = system.GetLocale("fr");
        system.SelectedLocale = new Locale("ja", CultureInfo.GetCultureInfo("ja"));
        system.SelectedLocale = system.GetLocale("fr");
        Assert.Equal(new[] { "fr" }, seen);
        Assert.Equal("fr", system.SelectedLocale!.Identifier);
        Assert.Equal("Bonjour", system.GetLocalizedString("Global", "Hello"));
        Assert.Equal(1, Lines("Locale \"ja\" is not available", LogLevel.Warning));
    }

    [Fact]
    public void AFailingChangeListener_DoesNotStopTheOthers()
    {
        LogSink.AllowErrors("Localization: A locale-changed listener failed");
        var system = InLocale("en");
        bool reached = false;
        // Subscribed before the listener that sets the flag, so the flag is set only if the
        // exception is caught for each listener.
        system.SelectedLocaleChanged += _ => throw new InvalidOperationException("listener boom 7c");
        system.SelectedLocaleChanged += _ => reached = true;
        system.SelectedLocale = system.GetLocale("fr");
        Assert.True(reached);
        Assert.Equal(1, Lines("listener boom 7c", LogLevel.Error));
    }

    /// <summary>
    /// Stands for a selector that breaks during start-up; the system must log it and ask the next
    /// one.
    /// </summary>
    private sealed class ThrowingSelector : IStartupLocaleSelector
    {
        public Locale? GetStartupLocale(ILocalesProvider availableLocales) => throw new InvalidOperationException("selector boom");
    }

    /// <summary>
    /// Turns a spec such as system:de-DE into a selector, because InlineData can hold only
    /// constants. The split stops after the first colon, so the rest reaches the selector whole.
    /// </summary>
    private static IStartupLocaleSelector Selector(string spec)
    {
        var parts = spec.Split(':', 2);
        return parts[0] switch
        {
            "id" => new SpecificLocaleSelector(parts[1]),
            "system" => new SystemLocaleSelector(CultureInfo.GetCultureInfo(parts[1])),
            "throw" => new ThrowingSelector(),
            _ => throw new ArgumentException(spec),
        };
    }

    /// <summary>
    /// Selectors are tried from left to right until one gives an available locale. System cultures
    /// match on their language: fr-CA finds fr and de-AT finds de. Neither pt-BR nor ja-JP has a
    /// folder, so the third row goes on to en.
    /// </summary>
    [Theory]
    [InlineData("id:fr|system:de-DE|id:en", "fr")]
    [InlineData("id:|system:fr-CA|id:en", "fr")]
    [InlineData("id:pt-BR|system:ja-JP|id:en", "en")]
    [InlineData("system:de-AT|id:en", "de")]
    [InlineData("throw|id:fr", "fr")]
    [InlineData("", "en")]
    public void StartupSelectors_AreAskedInOrder_FirstChoiceWins(string selectors, string expected)
    {
        LogSink.AllowErrors("Localization: Start-up selector ThrowingSelector failed");
        // No selectors needs its own case, since splitting an empty text still yields one part,
        // which Selector would reject. With an empty list the system settles on en.
        var list = selectors.Length == 0 ? Array.Empty<IStartupLocaleSelector>() : selectors.Split('|').Select(Selector).ToArray();
        var system = new LocalizationSystem(_strings.Root, list);
        Assert.Equal(expected, system.SelectedLocale!.Identifier);
    }

    [Fact]
    public void NoStringsFolder_GivesNoLocales_AndBracketedKeys()
    {
        LogSink.AllowErrors("Localization: String folder not found", "Localization: No locales found under");
        // A path below the fixture's root that is never created, so the counted error line can
        // only come from this test.
        var missing = Path.Combine(_strings.Root, "nowhere");
        var system = new LocalizationSystem(missing);
        Assert.Empty(system.AvailableLocales);
        Assert.Null(system.SelectedLocale);
        Assert.Equal("[Global:Hello]", system.GetLocalizedString("Global", "Hello"));
        Assert.Equal(1, Lines("String folder not found: " + missing, LogLevel.Error));
    }

    [Fact]
    public void Tables_AreRequestedAndReleasedByName_AndReleaseRereadsTheFile()
    {
        using var host = new HeadlessHost();
        var system = InLocale("en");
        var op = system.GetTableAsync("Meta");
        // The table is readable as soon as it is requested, but the operation reports completion
        // only after the host steps, so waiting code resumes on a later frame.
        Assert.True(system.IsTableLoaded("Meta"));
        Assert.False(op.IsDone);
        host.Step();
        Assert.True(op.IsDone);
        Assert.Equal("Meta", op.Result!.Name);
        Assert.Equal("Start Mining", system.GetLocalizedString("Meta", "Footer"));

        _strings.Write("en", "Meta", """{ "Footer": "Go Mining" }""");
        // The file has changed on disk, yet the loaded table still answers with the old text until
        // it is released.
        Assert.Equal("Start Mining", system.GetLocalizedString("Meta", "Footer"));
        system.ReleaseTable("Meta");
        Assert.False(system.IsTableLoaded("Meta"));
        // The lookup loads the released table again by itself, which is why it counts as loaded
        // afterwards.
        Assert.Equal("Go Mining", system.GetLocalizedString("Meta", "Footer"));
        Assert.True(system.IsTableLoaded("Meta"));
    }

    [Fact]
    public void Current_IsPerWorld_AndCanBeReplaced()
    {
        // The new host supplies the world that Current belongs to. Its first use creates a system
        // over the strings folder in that world's content path, and later uses return the same
        // object.
        using var host = new HeadlessHost();
        var first = Engine.Localization.Localization.Current;
        Assert.Same(first, Engine.Localization.Localization.Current);
        Assert.Equal(Path.Combine(host.World.App.ContentPath, "strings"), first.Root);
        var mine = Engine.Localization.Localization.Install(InLocale("fr"));
        Assert.Same(mine, Engine.Localization.Localization.Current);
        // A LocalizedString holds no system of its own; it resolves through Current, so it now
        // follows the installed French one.
        Assert.Equal("Prospecteur", new LocalizedString("Global", "ShipName").GetLocalizedString());
    }

    /// <summary>
    /// A reference can be written as one Table:Key text or as an object with table and key. An
    /// empty text and a JSON null both give a value whose two parts are empty, so data files may
    /// leave a text unset.
    /// </summary>
    [Theory]
    [InlineData("\"Meta:Ship_Name\"", "Meta", "Ship_Name")]
    [InlineData("{ \"table\": \"Game\", \"key\": \"EndOfGame_Gains\" }", "Game", "EndOfGame_Gains")]
    [InlineData("\"\"", "", "")]
    [InlineData("null", "", "")]
    public void LocalizedString_ReadsFromDataFiles(string json, string table, string key)
    {
        var value = JsonSerializer.Deserialize<LocalizedString>(json)!;
        Assert.Equal(table, value.TableReference);
        Assert.Equal(key, value.TableEntryReference);
    }

    /// <summary>
    /// Text that is not empty needs a colon and a key after it, and a number is refused; each case
    /// must surface as JsonException, the error JSON callers already handle.
    /// </summary>
    [Theory]
    [InlineData("\"NoColon\"")]
    [InlineData("\"Meta:\"")]
    [InlineData("42")]
    public void LocalizedString_RejectsMalformedReferences(string json) =>
        Assert.Throws<JsonException>(() => JsonSerializer.Deserialize<LocalizedString>(json));
}
