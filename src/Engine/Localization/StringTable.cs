/*
 * Holds localized text in memory and loads it from JSON files. PathFor builds the path for a
 * locale and table, and Load turns that file into a StringTable, which offers only lookups
 * afterwards. Load checks that the file exists and its size before parsing, then checks the root
 * and each entry. The failures it handles are logged and still yield a table carrying the
 * requested name, locale and path, so a caller sees Count 0 rather than null.
 */
using System.Text.Json;
using HorizonMiner.Engine.Core;

namespace HorizonMiner.Engine.Localization;

/// <summary>The entries of one table in one locale.</summary>
public sealed class StringTable
{
    private readonly Dictionary<string, string> _entries;

    public StringTable(string name, Locale locale, Dictionary<string, string>? entries = null, string? sourcePath = null)
    {
        Name = name;
        Locale = locale;
        // A supplied dictionary is kept by reference, so later changes to it show through this
        // table and its comparer decides how keys match.
        _entries = entries ?? new Dictionary<string, string>(StringComparer.Ordinal);
        SourcePath = sourcePath;
    }

    public string Name { get; }
    public Locale Locale { get; }
    public string? SourcePath { get; }
    public int Count => _entries.Count;
    public IEnumerable<string> Keys => _entries.Keys;

    /// <summary>
    /// On a miss this returns false and text is null despite its non-nullable type, so check the
    /// result before using it.
    /// </summary>
    public bool TryGetEntry(string key, out string text) => _entries.TryGetValue(key, out text!);

    public bool Contains(string key) => _entries.ContainsKey(key);
}

/// <summary>
/// Reads "content/strings/&lt;locale&gt;/&lt;Table&gt;.json": one JSON object of key → text.
/// Comments and trailing commas are allowed. A missing or unreadable file is logged with its path and
/// gives an empty table, so lookups fall back instead of failing.
/// </summary>
public static class StringTableFile
{
    /// <summary>
    /// Nesting deeper than 8 levels makes Parse throw a JsonException, which costs the whole table,
    /// not just one entry.
    /// </summary>
    private static readonly JsonDocumentOptions Options = new()
    {
        AllowTrailingCommas = true,
        CommentHandling = JsonCommentHandling.Skip,
        MaxDepth = 8,
    };

    /// <summary>Text files larger than this are refused rather than read into memory.</summary>
    public const long MaxFileBytes = 8 * 1024 * 1024;

    public static string PathFor(string root, string localeId, string table) => Path.Combine(root, localeId, table + ".json");

    public static StringTable Load(string path, string tableName, Locale locale)
    {
        var entries = new Dictionary<string, string>(StringComparer.Ordinal);
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists)
            {
                Log.Error("Localization: String table file not found: " + path);
                return new StringTable(tableName, locale, entries, path);
            }
            // Checked before ReadAllBytes so that an oversized file is never loaded; exactly
            // 8,388,608 bytes still passes.
            if (info.Length > MaxFileBytes)
            {
                Log.Error("Localization: String table file is too large (" + info.Length + " bytes): " + path);
                return new StringTable(tableName, locale, entries, path);
            }
            using var doc = JsonDocument.Parse(File.ReadAllBytes(path), Options);
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                Log.Error("Localization: String table file must hold one JSON object of key to text: " + path);
                return new StringTable(tableName, locale, entries, path);
            }
            foreach (var property in doc.RootElement.EnumerateObject())
            {
                // A number, null or nested object loses only its own entry; the rest still load.
                if (property.Value.ValueKind != JsonValueKind.String)
                {
                    Log.Error("Localization: Entry \"" + property.Name + "\" is not a string in " + path);
                    continue;
                }
                // EnumerateObject yields repeated names in file order: with "a":"1" then "a":"2",
                // the warning is logged and "2" stays.
                if (entries.ContainsKey(property.Name))
                    Log.Warning("Localization: Entry \"" + property.Name + "\" appears twice in " + path + "; the last one is used.");
                // GetString produces an ordinary string, so entries stay valid after doc is
                // disposed.
                entries[property.Name] = property.Value.GetString() ?? "";
            }
        }
        catch (JsonException ex)
        {
            Log.Error("Localization: String table file is not valid JSON: " + path + " (" + ex.Message + ")");
            entries.Clear();
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // Exceptions of types not caught here or above propagate to the caller.
            Log.Error("Localization: Unable to read string table file " + path + " (" + ex.Message + ")");
            entries.Clear();
        }
        return new StringTable(tableName, locale, entries, path);
    }
}
