/*
 * Compares three sources by name: the constants of SC_U_AudioEvents, read by reflection, the event
 * lists in the bank files under content/audio, and the source text of the game's projects.
 * Catalogue turns the constants into rows, which feed the theory directly and are used again as a
 * plain list for the check in the other direction. BankEvents parses a bank file afresh on each
 * call, and Root finds the repository so that the tests work from any build output folder inside
 * it. No audio is played and no world is started.
 */
using System.Reflection;
using System.Text.RegularExpressions;
using HorizonMiner.Engine.Audio;

namespace HorizonMiner.Game.Tests.Audio;

/// <summary>
/// The sound catalogue against the shipped banks: each constant names an event of the bank its group
/// says (the engine's bank test plays every one of those), every event of the banks has its constant, and
/// the game's code names sounds only through the catalogue.
/// </summary>
public partial class AudioEventCatalogueTests
{
    private static string Root()
    {
        // Climbs from the folder of the test binaries to the first parent holding the solution
        // file. Running outside the repository ends in the exception below, not in a null path.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "HorizonMiner.slnx"))) return dir.FullName;
        throw new DirectoryNotFoundException("Repository root (HorizonMiner.slnx) not found above " + AppContext.BaseDirectory);
    }

    /// <summary>
    /// A new group has to be added here, and its bank to the list in
    /// EveryEventOfTheBanks_HasItsConstant_Once, or its events go unchecked.
    /// </summary>
    private static readonly Type[] Groups = { typeof(SC_U_AudioEvents.Global), typeof(SC_U_AudioEvents.Meta), typeof(SC_U_AudioEvents.Game) };

    /// <summary>(bank, constant name, path) for every constant of the catalogue.</summary>
    public static TheoryData<string, string, string> Catalogue()
    {
        var d = new TheoryData<string, string, string>();
        foreach (var group in Groups)
        {
            // nameof yields just the name "Bank", so the same lookup serves all three groups; a
            // group without that constant would fail here.
            var bank = (string)group.GetField(nameof(SC_U_AudioEvents.Global.Bank))!.GetRawConstantValue()!;
            // IsLiteral keeps only const fields. Bank is left out because it holds the bank's
            // name, not an event path.
            foreach (var field in group.GetFields(BindingFlags.Public | BindingFlags.Static))
                if (field.IsLiteral && field.Name != nameof(SC_U_AudioEvents.Global.Bank))
                    d.Add(bank, field.Name, (string)field.GetRawConstantValue()!);
        }
        return d;
    }

    private static List<string> BankEvents(string bank) =>
        BankFile.Parse(File.ReadAllText(Path.Combine(Root(), "content", "audio", bank + ".json"))).Events!.Select(e => e.Path).ToList();

    [Theory]
    [MemberData(nameof(Catalogue))]
    public void EveryConstant_NamesAnEventOfItsBank(string bank, string name, string path) =>
        Assert.True(BankEvents(bank).Contains(path), $"{name} = \"{path}\" is not in the {bank} bank");

    [Fact]
    public void EveryEventOfTheBanks_HasItsConstant_Once()
    {
        // The constant's name is dropped, so two constants with the same path in the same bank
        // become equal pairs and make the distinct count fall short.
        var listed = Catalogue().Select(row => ((string)row[0], (string)row[2])).ToList();
        Assert.Equal(listed.Count, listed.Distinct().Count());
        foreach (var bank in new[] { "Global", "Meta", "Game" })
            foreach (var path in BankEvents(bank))
                Assert.True(listed.Contains((bank, path)), $"\"{path}\" of the {bank} bank has no constant in SC_U_AudioEvents");
    }

    [Fact]
    public void GameCode_NamesSoundsOnlyThroughTheCatalogue()
    {
        var root = Root();
        var catalogue = Path.Combine(root, "src", "Game", "services", "audio", "SC_U_AudioEvents.cs");
        var offenders = new List<string>();
        foreach (var project in new[] { "Game", "Content", "App" })
            foreach (var file in Directory.EnumerateFiles(Path.Combine(root, "src", project), "*.cs", SearchOption.AllDirectories))
            {
                // The comparison with the catalogue is on the path text, which works because both
                // paths are built from the same root. Build output under obj is skipped, as it is
                // not source.
                if (file == catalogue || file.Contains(Path.DirectorySeparatorChar + "obj" + Path.DirectorySeparatorChar)) continue;
                var lines = File.ReadAllLines(file);
                for (int i = 0; i < lines.Length; i++)
                    if (EventLiteral().IsMatch(lines[i])) offenders.Add(Path.GetRelativePath(root, file) + ":" + (i + 1));
            }
        Assert.True(offenders.Count == 0, "event paths written out instead of SC_U_AudioEvents: " + string.Join(", ", offenders));
    }

    /// <summary>
    /// The opening quote is part of the pattern: a literal that starts with the prefix is caught,
    /// while a path mentioned in a comment without quotes is not.
    /// </summary>
    [GeneratedRegex("\"event:/")]
    private static partial Regex EventLiteral();
}
