using System.Globalization;
using HorizonMiner.Engine.Core;

namespace HorizonMiner.Engine.Localization;

/// <summary>
/// String tables by name, one set per locale, read from "&lt;root&gt;/&lt;locale&gt;/&lt;Table&gt;.json".
/// Tables are requested and released by name; a lookup in a table that was not requested loads it on
/// demand. An entry missing in the selected locale falls back to its parent language, then to the
/// fallback locale; missing everywhere it shows "[Table:Key]" and is logged once.
/// Main thread only; the locale-changed event is raised by the setter.
/// </summary>
public sealed class LocalizationSystem : ILocalesProvider
{
    public const string DefaultFallbackLocaleId = "en";

    private readonly Dictionary<(string Locale, string Table), StringTable> _cache = new();
    private readonly HashSet<string> _loaded = new(StringComparer.Ordinal);
    private readonly HashSet<(Report Kind, string Locale, string Table, string Key)> _reported = new();
    private readonly Dictionary<string, Locale[]> _chains = new(StringComparer.OrdinalIgnoreCase);
    private List<Locale>? _locales;
    private Locale? _selected;
    private bool _startupDone;

    public LocalizationSystem(string root, IEnumerable<IStartupLocaleSelector>? startupSelectors = null)
    {
        Root = root;
        StartupSelectors = new List<IStartupLocaleSelector>(startupSelectors ?? Localization.ProjectStartupSelectors());
    }

    /// <summary>The folder that holds one sub-folder per locale.</summary>
    public string Root { get; }

    /// <summary>Shown when neither the selected locale nor its parent language has an entry.</summary>
    public string FallbackLocaleId { get; set; } = DefaultFallbackLocaleId;

    /// <summary>
    /// Asked in order when the selected locale is first needed (and by <see cref="SelectStartupLocale"/>).
    /// Starts as a copy of the project's list (<see cref="Localization.ProjectStartupSelectors"/>).
    /// </summary>
    public List<IStartupLocaleSelector> StartupSelectors { get; }

    public static List<IStartupLocaleSelector> DefaultStartupSelectors() => new()
    {
        new SystemLocaleSelector(),
        new SpecificLocaleSelector(DefaultFallbackLocaleId),
    };

    public event Action<Locale>? SelectedLocaleChanged;

    // ---- locales -------------------------------------------------------------------------------

    public IReadOnlyList<Locale> Locales => _locales ??= ScanLocales();

    public IReadOnlyList<Locale> AvailableLocales => Locales;

    public Locale? GetLocale(string? identifier)
    {
        if (string.IsNullOrWhiteSpace(identifier)) return null;
        var all = Locales;
        for (int i = 0; i < all.Count; i++) if (all[i].Is(identifier)) return all[i];
        return null;
    }

    public bool IsStartupLocaleChosen => _startupDone;

    public Locale? SelectedLocale
    {
        get
        {
            if (!_startupDone) ChooseStartupLocale(raise: false);
            return _selected;
        }
        set
        {
            if (value == null)
            {
                Log.Warning("Localization: Ignored a request to select no locale.");
                return;
            }
            var ours = GetLocale(value.Identifier);
            if (ours == null)
            {
                Log.Warning("Localization: Locale \"" + value.Identifier + "\" is not available; the selection is unchanged.");
                return;
            }
            _startupDone = true;
            Apply(ours, raise: true);
        }
    }

    /// <summary>Runs the start-up selectors again and selects what they choose, raising the change event if it differs.</summary>
    public Locale? SelectStartupLocale() => ChooseStartupLocale(raise: true);

    private Locale? ChooseStartupLocale(bool raise)
    {
        _startupDone = true;
        Locale? chosen = null;
        for (int i = 0; i < StartupSelectors.Count && chosen == null; i++)
        {
            try
            {
                var candidate = StartupSelectors[i].GetStartupLocale(this);
                if (candidate != null) chosen = GetLocale(candidate.Identifier);
            }
            catch (Exception ex)
            {
                Log.Exception(ex, "Localization: Start-up selector " + StartupSelectors[i].GetType().Name + " failed");
            }
        }
        chosen ??= GetLocale(FallbackLocaleId) ?? (Locales.Count > 0 ? Locales[0] : null);
        if (chosen == null)
        {
            Log.Error("Localization: No locales found under " + Root + "; texts show their keys.");
            return null;
        }
        Apply(chosen, raise);
        return chosen;
    }

    private void Apply(Locale locale, bool raise)
    {
        if (ReferenceEquals(_selected, locale)) return;
        _selected = locale;
        Log.Info("Localization: Selected locale " + locale + ".");
        if (!raise) return;
        var handlers = SelectedLocaleChanged;
        if (handlers == null) return;
        foreach (var d in handlers.GetInvocationList())
        {
            try { ((Action<Locale>)d)(locale); }
            catch (Exception ex) { Log.Exception(ex, "Localization: A locale-changed listener failed"); }
        }
    }

    private List<Locale> ScanLocales()
    {
        var list = new List<Locale>();
        if (!Directory.Exists(Root))
        {
            Log.Error("Localization: String folder not found: " + Root);
            return list;
        }
        var dirs = Directory.GetDirectories(Root);
        Array.Sort(dirs, StringComparer.OrdinalIgnoreCase);
        foreach (var dir in dirs)
        {
            var id = Path.GetFileName(dir);
            var culture = Locale.TryGetCulture(id);
            if (culture == null)
            {
                // Tables under a name the platform has no culture for (or no culture data at all) still
                // show, formatted invariantly, rather than leaving the game without text.
                if (Directory.GetFiles(dir, "*.json").Length == 0)
                {
                    Log.Warning("Localization: Folder \"" + id + "\" in " + Root + " is not a known locale; skipped.");
                    continue;
                }
                Log.Warning("Localization: No culture data for locale \"" + id + "\"; its texts are formatted invariantly.");
                culture = CultureInfo.InvariantCulture;
            }
            list.Add(new Locale(id, culture, culture == CultureInfo.InvariantCulture ? id : null));
        }
        return list;
    }

    // ---- tables --------------------------------------------------------------------------------

    public bool IsTableLoaded(string tableName) => _loaded.Contains(tableName);

    public IReadOnlyCollection<string> LoadedTables => _loaded;

    /// <summary>Loads the table for the selected locale; the operation completes on the next frame.</summary>
    public AsyncOperation<StringTable> GetTableAsync(string tableName)
    {
        var table = GetTable(tableName);
        var op = new AsyncOperation<StringTable>();
        var world = World.Current;
        if (world != null) world.Post(() => op.Complete(table));
        else op.Complete(table);
        return op;
    }

    /// <summary>The table in the selected locale, loaded now if needed (empty when it has no file or no locale exists).</summary>
    public StringTable GetTable(string tableName)
    {
        _loaded.Add(tableName);
        var locale = SelectedLocale;
        return locale == null ? new StringTable(tableName, NoLocale) : TableFor(locale, tableName);
    }

    /// <summary>Forgets the table in every locale; a later lookup loads it again.</summary>
    public void ReleaseTable(string tableName)
    {
        _loaded.Remove(tableName);
        List<(string, string)>? drop = null;
        foreach (var key in _cache.Keys)
            if (string.Equals(key.Table, tableName, StringComparison.Ordinal)) (drop ??= new()).Add(key);
        if (drop != null) foreach (var key in drop) _cache.Remove(key);
    }

    private StringTable TableFor(Locale locale, string tableName)
    {
        var cacheKey = (locale.Identifier, tableName);
        if (!_cache.TryGetValue(cacheKey, out var table))
        {
            table = StringTableFile.Load(StringTableFile.PathFor(Root, locale.Identifier, tableName), tableName, locale);
            _cache[cacheKey] = table;
        }
        return table;
    }

    private static readonly Locale NoLocale = new("", CultureInfo.InvariantCulture, "");

    // ---- lookups -------------------------------------------------------------------------------

    /// <summary>The entry's text in the selected locale or its fallbacks, without formatting; no warnings.</summary>
    public bool TryGetEntry(string tableName, string key, out string text)
    {
        text = "";
        var locale = SelectedLocale;
        if (locale == null) return false;
        return TryResolve(locale, tableName, key, out text, out _);
    }

    public string GetLocalizedString(string tableName, string key) => GetLocalizedString(tableName, key, null);

    public string GetLocalizedString(LocalizedString reference, IReadOnlyList<object?>? arguments)
    {
        if (reference.IsEmpty) return "";
        return GetLocalizedString(reference.TableReference, reference.TableEntryReference, arguments);
    }

    /// <summary>
    /// The entry formatted with the arguments in the locale's culture. Arguments that are
    /// <see cref="LocalizedString"/>s are replaced by their own text first. No arguments: the text as written.
    /// </summary>
    public string GetLocalizedString(string tableName, string key, IReadOnlyList<object?>? arguments)
    {
        if (string.IsNullOrEmpty(tableName) || string.IsNullOrEmpty(key)) return "";
        if (!_loaded.Contains(tableName))
        {
            _loaded.Add(tableName);
            Log.Info("Localization: Table \"" + tableName + "\" was not requested; loaded on demand.");
        }
        var locale = SelectedLocale;
        if (locale == null || !TryResolve(locale, tableName, key, out var text, out var from))
        {
            if (FirstReport(Report.Missing, locale?.Identifier ?? "", tableName, key))
                Log.Warning("Localization: No entry \"" + key + "\" in table \"" + tableName + "\" for locale " + (locale?.Identifier ?? "(none)") + ".");
            return "[" + tableName + ":" + key + "]";
        }
        if (!ReferenceEquals(from, locale))
            if (FirstReport(Report.Fallback, locale.Identifier, tableName, key))
                Log.Warning("Localization: No entry \"" + key + "\" in table \"" + tableName + "\" for locale " + locale.Identifier + "; using " + from.Identifier + ".");
        if (arguments == null || arguments.Count == 0) return text;
        return Format(locale, tableName, key, text, arguments);
    }

    private string Format(Locale locale, string tableName, string key, string text, IReadOnlyList<object?> arguments)
    {
        var args = new object?[arguments.Count];
        for (int i = 0; i < args.Length; i++)
            args[i] = arguments[i] is LocalizedString nested ? GetLocalizedString(nested, null) : arguments[i];
        try
        {
            return string.Format(locale.Culture, text, args);
        }
        catch (FormatException ex)
        {
            if (FirstReport(Report.Format, locale.Identifier, tableName, key))
                Log.Warning("Localization: Entry \"" + key + "\" in table \"" + tableName + "\" (" + locale.Identifier + ") does not fit its "
                + args.Length + " argument(s): " + ex.Message);
            return text;
        }
    }

    private bool TryResolve(Locale locale, string tableName, string key, out string text, out Locale from)
    {
        var chain = ChainFor(locale);
        for (int i = 0; i < chain.Length; i++)
        {
            if (TableFor(chain[i], tableName).TryGetEntry(key, out text))
            {
                from = chain[i];
                return true;
            }
        }
        text = "";
        from = locale;
        return false;
    }

    /// <summary>The locale, then its parent languages that are shipped, then the fallback locale.</summary>
    private Locale[] ChainFor(Locale locale)
    {
        if (_chains.TryGetValue(locale.Identifier, out var chain)) return chain;
        var list = new List<Locale> { locale };
        for (var c = locale.Culture.Parent; !string.IsNullOrEmpty(c.Name); c = c.Parent)
        {
            var parent = GetLocale(c.Name);
            if (parent != null && !list.Contains(parent)) list.Add(parent);
        }
        var fallback = GetLocale(FallbackLocaleId);
        if (fallback != null && !list.Contains(fallback)) list.Add(fallback);
        chain = list.ToArray();
        _chains[locale.Identifier] = chain;
        return chain;
    }

    private enum Report { Missing, Fallback, Format }

    // Each problem is logged once per locale, table and key, however often the text is shown.
    private bool FirstReport(Report kind, string locale, string table, string key) => _reported.Add((kind, locale, table, key));
}
