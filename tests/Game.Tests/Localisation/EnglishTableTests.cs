/*
 * Checks the JSON string tables on disk against what the game asks of them. One theory compares a
 * hand-kept list of keys and argument counts with the English text, another pins the rendered
 * wording, a third test loads each table file and watches the log, and the last scans C# sources
 * and JSON content for key references. They find the tables through StringsRoot, which prefers a
 * checkout to the copies beside the binaries. The source scan needs the checkout and fails without
 * one.
 */
using System.Globalization;
using System.Text.RegularExpressions;
using HorizonMiner.Engine.Localization;
using HorizonMiner.Game.Tests.Core;

namespace HorizonMiner.Game.Tests.Localisation;

/// <summary>The shipped string tables: readable, and holding every key the game shows with the arguments it passes.</summary>
[Collection("Game")]
public sealed partial class EnglishTableTests : GameTestBase
{
    /// <summary>
    /// These names serve as the tables the reference scan looks in, the English files that must
    /// exist, and the only file names allowed under the strings folder. The regular expressions
    /// below repeat them, so a new table has to be added there as well.
    /// </summary>
    private static readonly string[] Tables = { "Global", "Meta", "Game" };

    /// <summary>Keys the game asks for, their table and how many arguments it passes.</summary>
    public static TheoryData<string, string, int> UsedKeys() => new()
    {
        { "Global", "Message_Yes", 0 }, { "Global", "Message_No", 0 }, { "Global", "Message_Ok", 0 },
        { "Global", "VersionFormat", 1 },
        { "Global", "Resource_Iron", 0 }, { "Global", "Resource_Nickel", 0 }, { "Global", "Resource_Platinum", 0 },
        { "Global", "Global_PercentFormatter", 1 }, { "Global", "Global_XToY", 2 },
        { "Global", "CloudSave_Title", 0 }, { "Global", "CloudSave_New_Body", 0 },
        { "Global", "RecoverSaveSuccessTitle", 0 }, { "Global", "RecoverSaveSuccessBody", 0 },
        { "Global", "RecoverSaveErrorTitle", 0 }, { "Global", "RecoverSaveErrorBody", 0 },
        { "Global", "GameServiceAndroidSignInWaitTitle", 0 }, { "Global", "GameServiceAndroidSignInWaitBody", 0 },
        { "Global", "GameServiceAndroidNotAuthenticatedTitle", 0 }, { "Global", "GameServiceAndroidNotAuthenticatedBody", 0 },
        { "Global", "LoginLogoutText", 1 }, { "Global", "LoginLogoutTextNoUser", 0 },
        { "Global", "LoginButtonText", 0 }, { "Global", "LogoutButtonText", 0 },
        { "Global", "LogoutConfirmationTitle", 0 }, { "Global", "LogoutConfirmationBody", 0 },
        { "Global", "LogoutErrorTitle", 0 }, { "Global", "LogoutErrorBody", 0 },
        { "Global", "LoginErrorTitle", 0 }, { "Global", "LoginErrorBody", 0 },
        { "Global", "Settings_Slider_PercentFormat", 1 },
        { "Global", "Settings_AbilityLocation_Left", 0 }, { "Global", "Settings_AbilityLocation_Right", 0 },
        { "Global", "Settings_CloudSaveMessageTitle", 0 }, { "Global", "Settings_CloudSaveMessageBody", 0 },
        { "Global", "Settings_LanguageSelectionTitle", 0 }, { "Global", "Settings_LanguageSelectionBody", 0 },
        { "Global", "Font_Normal", 0 }, { "Global", "Font_Dyslexia", 0 },
        { "Global", "Settings_Low", 0 }, { "Global", "Settings_Medium", 0 }, { "Global", "Settings_High", 0 },
        { "Global", "Settings_Custom", 0 }, { "Global", "Settings_Off", 0 }, { "Global", "Settings_FXAA", 0 },
        { "Global", "Settings_Some", 0 }, { "Global", "Settings_All", 0 },
        { "Global", "Store_Credits", 1 }, { "Global", "Store_WatchAd", 0 },
        { "Global", "Store_PurchaseLoading_Title", 0 }, { "Global", "Store_PurchaseLoading_Body", 0 },
        { "Global", "Store_Message_Title_PurchaseSuccess", 0 }, { "Global", "Store_Message_Body_PurchaseSuccess", 1 },
        { "Global", "Store_Message_Title_PurchaseFailed", 0 }, { "Global", "Store_Message_Body_PurchaseFailed", 1 },
        { "Global", "Store_Message_Title_Error", 0 }, { "Global", "Store_Message_Body_GenericStoreError", 0 },
        { "Global", "Store_AdNotOnline_Title", 0 }, { "Global", "Store_AdNotOnline_Body", 0 },
        { "Global", "Store_AdFailed_Title", 0 }, { "Global", "Store_AdFailed_Body", 0 },
        { "Global", "Store_AdWatched_Title", 0 }, { "Global", "Store_AdWatched_Body", 1 },
        { "Global", "Tutorial_TapToSkip", 0 }, { "Global", "Tutorial_TapToContinue", 0 },
        { "Global", "Tutorial_TapHighlightToContinue", 0 },
        { "Meta", "Meta_Footer_StartMining", 0 }, { "Meta", "Meta_Footer_Back", 0 },
        { "Meta", "Meta_Footer_SelectShip", 0 }, { "Meta", "Meta_Footer_BuyShip", 1 },
        { "Meta", "Meta_Footer_Skin", 0 }, { "Meta", "Meta_Footer_Ability", 0 },
        { "Meta", "Meta_Footer_SelectAbility", 0 }, { "Meta", "Meta_Footer_BuyAbility", 1 },
        { "Meta", "Meta_Footer_SelectSkin", 0 }, { "Meta", "Meta_Footer_BuySkin", 1 },
        { "Meta", "Meta_Message_Title_ShipDestroyed", 0 }, { "Meta", "Meta_Message_Body_ShipDestroyed", 0 },
        { "Meta", "Meta_Message_Title_ShipDamaged", 0 }, { "Meta", "Meta_Message_Body_ShipDamaged", 0 },
        { "Meta", "Meta_Message_Title_NoCredits", 0 },
        { "Meta", "Meta_Message_Title_BuyShip", 0 }, { "Meta", "Meta_Message_Body_BuyShip", 2 },
        { "Meta", "Meta_Message_Body_NoCreditShip", 0 },
        { "Meta", "Meta_Message_Title_ShipNoBought", 0 },
        { "Meta", "Meta_Message_Body_AbilityShipNoBought", 0 }, { "Meta", "Meta_Message_Body_SkinShipNoBought", 0 },
        { "Meta", "Meta_Message_Title_BuyAbility", 0 }, { "Meta", "Meta_Message_Body_BuyAbility", 2 },
        { "Meta", "Meta_Message_Body_NoCreditAbility", 0 },
        { "Meta", "Meta_Message_Title_BuySkin", 0 }, { "Meta", "Meta_Message_Body_BuySkin", 2 },
        { "Meta", "Meta_Message_Body_NoCreditSkin", 0 },
        { "Meta", "Meta_Message_Title_BuyUpgrade", 0 }, { "Meta", "Meta_Message_Body_BuyUpgrade", 1 },
        { "Meta", "Meta_Message_Body_NoCreditUpgrade", 0 },
        { "Meta", "Meta_Message_Title_RepairShip", 0 }, { "Meta", "Meta_Message_Body_RepairShip", 1 },
        { "Meta", "Meta_Message_Body_NoCreditRepair", 0 },
        { "Meta", "Meta_AbilityContainer_Title", 0 }, { "Meta", "Meta_SkinContainer_Title", 0 },
        { "Meta", "Ability_Stat_ValueFormat", 1 }, { "Meta", "Ability_Stat_ValueFormatPerSecond", 1 },
        { "Meta", "Ability_Stat_ValueFormatPercent", 1 }, { "Meta", "Ability_Stat_ValueFormatIncrease", 1 },
        { "Meta", "Ability_Stat_ValueFormatDegrees", 1 }, { "Meta", "Ability_Stat_ValueFormatSeconds", 1 },
        { "Meta", "Stat_Level_GenericFormatter", 1 },
        { "Game", "EndOfGame_RecoveredHeader", 0 }, { "Game", "EndOfGame_LostHeader", 0 },
        { "Game", "EndOfGame_TutorialVictory", 0 }, { "Game", "EndOfGame_TutorialDefeat", 0 },
        { "Game", "EndOfGame_Gains", 1 }, { "Game", "EndOfGame_PotentialGains", 1 },
        { "Game", "EndOfGame_HangerWarningTitle", 0 }, { "Game", "EndOfGame_HangerWarningBody", 0 },
        { "Game", "EndOfGame_FullCargoTtile", 0 }, { "Game", "EndOfGame_FullCargoBody", 0 },
        { "Game", "EndOfGame_PlayAgainWarningTitle", 0 }, { "Game", "EndOfGame_PlayAgainWarningBody", 0 },
    };

    // The repository's folder when the tests run from a checkout (copies in bin may hold stale files).
    private static string StringsRoot =>
        RepositoryRoot() is { } root ? Path.Combine(root, "content", "strings") : Path.Combine(AppContext.BaseDirectory, "content", "strings");

    /// <summary>
    /// Reads the file again on each call and shares nothing between cases, so a theory row loads
    /// its table afresh.
    /// </summary>
    private static StringTable English(string table)
    {
        var en = new Locale("en", CultureInfo.GetCultureInfo("en"));
        return StringTableFile.Load(StringTableFile.PathFor(StringsRoot, "en", table), table, en);
    }

    /// <summary>
    /// Captures the index and skips any alignment or format after it: "{0}", "{0:N0}" and "{1,5}"
    /// give 0, 0 and 1.
    /// </summary>
    [GeneratedRegex(@"\{(\d+)(?:[,:][^}]*)?\}")]
    private static partial Regex Placeholder();

    /// <summary>
    /// Holds text and caller together in both directions: a placeholder beyond the arguments would
    /// make formatting throw, and an argument without a placeholder would silently vanish from the
    /// text. When a screen starts passing another argument, the count in UsedKeys and the English
    /// text must change together.
    /// </summary>
    [Theory]
    [MemberData(nameof(UsedKeys))]
    public void UsedKey_IsInItsEnglishTable_AndUsesExactlyItsArguments(string table, string key, int argumentCount)
    {
        Assert.True(English(table).TryGetEntry(key, out var text), "missing " + table + ":" + key);
        Assert.False(string.IsNullOrWhiteSpace(text));
        // Distinct lets a text repeat an argument and Order lets it use them in any sequence. "{1}
        // of {0}, {1}" yields 1, 0, 1, which becomes 0, 1 and matches a count of 2; "{0} {2}"
        // yields 0, 2 and fails.
        var used = Placeholder().Matches(text).Select(m => int.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture)).Distinct().Order();
        // For a count of 0 the expected range is empty, so a single placeholder in the text is
        // enough to fail.
        Assert.Equal(Enumerable.Range(0, argumentCount), used);
        if (argumentCount > 0)
        {
            // Formatting is run only for its exceptions, and the result is dropped. A fractional
            // number stands in each place, so stray braces throw here, and so does an integer-only
            // format such as "{0:D}".
            var args = Enumerable.Repeat<object>(1234.5f, argumentCount).ToArray();
            _ = string.Format(CultureInfo.GetCultureInfo("en"), text, args);
        }
    }

    // What the player reads for the values the game passes (as the screens format them).
    [Theory]
    [InlineData("Global", "Settings_Slider_PercentFormat", 50f, "50%")]
    [InlineData("Global", "Global_PercentFormatter", 35f, "35%")]
    [InlineData("Global", "Global_PercentFormatter", 12.5f, "12.5%")]
    [InlineData("Global", "Store_Credits", "1,000", "1,000 Credits")]
    [InlineData("Global", "Store_AdWatched_Body", 1500, "Thanks for watching! You earned 1,500 credits.")]
    [InlineData("Global", "VersionFormat", "0.1.0", "Version 0.1.0")]
    [InlineData("Meta", "Meta_Footer_BuyShip", "<sprite=0>2,500", "Buy <sprite=0>2,500")]
    [InlineData("Meta", "Ability_Stat_ValueFormatDegrees", 45f, "45°")]
    [InlineData("Meta", "Ability_Stat_ValueFormatPerSecond", 2.25f, "2.25/s")]
    [InlineData("Meta", "Ability_Stat_ValueFormatPercent", 80f, "80%")]
    [InlineData("Meta", "Stat_Level_GenericFormatter", 3, "3")]
    [InlineData("Meta", "Stat_Level_GenericFormatter", 7.25f, "7.3")]
    [InlineData("Game", "EndOfGame_Gains", "1,234", "Earned <sprite=0>1,234")]
    public void EnglishText_ReadsWellWithTheValuesTheGamePasses(string table, string key, object argument, string expected)
    {
        var text = English(table);
        Assert.True(text.TryGetEntry(key, out var format));
        // The argument's type matters, because number formats in the text apply to numbers but not
        // to strings. The string "1,000" passes through as it stands, while the int 1500 gets its
        // separator from the table's own format and the float 7.25 is rounded to "7.3".
        Assert.Equal(expected, string.Format(CultureInfo.GetCultureInfo("en"), format, argument));
    }

    /// <summary>
    /// Covers the files of each language folder, not just English, since a broken translation would
    /// otherwise show up only when a player selects that language.
    /// </summary>
    [Fact]
    public void EveryShippedTableFile_ReadsWithoutErrors()
    {
        var files = Directory.GetFiles(StringsRoot, "*.json", SearchOption.AllDirectories);
        // Without this check an empty folder would let the loop and the final Assert.All pass with
        // nothing tested.
        Assert.NotEmpty(files);
        foreach (var file in files)
        {
            // The table is named after its file. The locale is a plain "en" with the invariant
            // culture whatever folder the file lies in, because the test is about reading the file
            // and formats none of its text.
            var table = StringTableFile.Load(file, Path.GetFileNameWithoutExtension(file), new Locale("en", CultureInfo.InvariantCulture));
            Assert.True(table.Count > 0, file);
            // The loader's complaints are looked for in the log rather than as exceptions.
            // Filtering by the file's path keeps messages about other things from failing this
            // test.
            Assert.DoesNotContain(LogSink.Messages(LogLevel.Error), m => m.Contains(file, StringComparison.Ordinal));
            Assert.DoesNotContain(LogSink.Messages(LogLevel.Warning), m => m.Contains(file, StringComparison.Ordinal));
        }
        // The loop above accepts whatever files it finds, so a missing English table would go
        // unnoticed without this separate check.
        foreach (var table in Tables) Assert.True(File.Exists(StringTableFile.PathFor(StringsRoot, "en", table)), table);
        // The localisation manager keeps exactly these loaded by area; any other table would never be.
        Assert.All(files, f => Assert.Contains(Path.GetFileNameWithoutExtension(f), Tables));
    }

    /// <summary>The repository root, found from the test binaries, or null when running elsewhere.</summary>
    private static string? RepositoryRoot()
    {
        // Climbs from the folder of the test binaries, one parent at a time, until a folder holds
        // the solution file. Parent is null at the top of the drive, which ends the loop.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "HorizonMiner.slnx"))) return dir.FullName;
        // Null is an expected answer: StringsRoot then turns to the copied strings, whereas the
        // reference scan asserts that a root was found.
        return null;
    }

    // ("Meta", "Key") in code, as the localised-text record is built, or ("Meta", "TitleKey", "BodyKey")
    // as message boxes are asked for.
    [GeneratedRegex(@"""(Global|Meta|Game)""((?:\s*,\s*""[A-Za-z][A-Za-z0-9_]*"")+)")]
    private static partial Regex CodeReference();

    /// <summary>
    /// Takes a captured list apart into single keys. The quotes are part of the match, so ',
    /// "A_Title", "A_Body"' gives A_Title and A_Body, and a bare key has to be quoted before it is
    /// passed in.
    /// </summary>
    [GeneratedRegex(@"""([A-Za-z][A-Za-z0-9_]*)""")]
    private static partial Regex QuotedKey();

    // table: "Meta", key: "Key" as named arguments of the layout helpers.
    [GeneratedRegex(@"table:\s*""(Global|Meta|Game)""\s*,\s*key:\s*(""[A-Za-z][A-Za-z0-9_]*"")")]
    private static partial Regex NamedCodeReference();

    // "Meta:Key" or { "table": "Meta", "key": "Key" } in data files.
    [GeneratedRegex(@"""(Global|Meta|Game):([A-Za-z][A-Za-z0-9_]*)""|""table""\s*:\s*""(Global|Meta|Game)""\s*,\s*""key""\s*:\s*""([A-Za-z][A-Za-z0-9_]*)""", RegexOptions.IgnoreCase)]
    private static partial Regex DataReference();

    // A key ending in '_' is a prefix that code completes (numbered tips): some key must start with it.
    private static bool HasKey(HorizonMiner.Engine.Localization.StringTable table, string key) =>
        key.EndsWith('_') ? table.Keys.Any(k => k.StartsWith(key, StringComparison.Ordinal)) : table.Contains(key);

    /// <summary>
    /// Complements the hand-kept list in UsedKeys: the scan picks up new references by itself, but
    /// it sees only keys written as literals in one of the known shapes and says nothing about
    /// their arguments. A helper that takes its table and key in another shape needs a pattern of
    /// its own.
    /// </summary>
    [Fact]
    public void EveryKeyReferencedByCodeOrData_IsInTheEnglishTables()
    {
        var root = RepositoryRoot();
        Assert.NotNull(root);
        // The three tables are loaded once and reused for each file scanned. Lookup is
        // case-sensitive although the data pattern ignores case, so "meta:Footer" in a data file
        // is matched, finds no table called "meta" and is reported as missing.
        var tables = Tables.ToDictionary(t => t, English);
        var missing = new List<string>();
        void Check(string file, Regex pattern, bool keyList)
        {
            foreach (Match m in pattern.Matches(File.ReadAllText(file)))
            {
                // Code gives a list of quoted keys; data gives one bare key (as an object: groups 3 and 4).
                var table = m.Groups[1].Success ? m.Groups[1].Value : m.Groups[3].Value;
                // Brings both sources to the quoted form that QuotedKey expects. In code, group 2
                // already holds quoted keys. In data, "Meta:Footer" fills groups 1 and 2 and the
                // object form fills 3 and 4, so the bare key is wrapped in quotes here.
                var keys = keyList ? m.Groups[2].Value : "\"" + (m.Groups[1].Success ? m.Groups[2].Value : m.Groups[4].Value) + "\"";
                foreach (Match key in QuotedKey().Matches(keys))
                    if (!tables.TryGetValue(table, out var t) || !HasKey(t, key.Groups[1].Value))
                        missing.Add(table + ":" + key.Groups[1].Value + " (" + Path.GetRelativePath(root!, file) + ")");
            }
        }
        // Only these source folders are scanned. Test code stays out, since tests name keys of
        // their own, such as "Hello", that the shipped tables need not hold.
        foreach (var dir in new[] { "src/Game", "src/Content", "src/App" })
        {
            var path = Path.Combine(root!, dir);
            // A folder that is absent is skipped without a failure, so renaming one of them means
            // changing the list above, or its references drop out of the check.
            if (!Directory.Exists(path)) continue;
            foreach (var file in Directory.GetFiles(path, "*.cs", SearchOption.AllDirectories))
                if (!file.Contains(Path.DirectorySeparatorChar + "obj" + Path.DirectorySeparatorChar, StringComparison.Ordinal))
                {
                    // The two patterns do not report the same reference twice: in 'table: "Meta",
                    // key: "X"' the word key: stands between the quoted strings, which stops the
                    // positional pattern from matching.
                    Check(file, CodeReference(), keyList: true);
                    Check(file, NamedCodeReference(), keyList: true);
                }
        }
        var data = Path.Combine(root!, "content");
        // The strings folder is left out because it holds the tables themselves, not references to
        // them.
        foreach (var file in Directory.GetFiles(data, "*.json", SearchOption.AllDirectories))
            if (!file.StartsWith(Path.Combine(data, "strings"), StringComparison.Ordinal)) Check(file, DataReference(), keyList: false);
        // Misses are gathered across all files and asserted once, so one run covers the whole scan
        // instead of stopping at the first bad key. Each entry names table, key and file.
        Assert.Empty(missing);
    }
}
