using System.Text;
using HorizonMiner.Engine.Platform;
using HorizonMiner.Engine.Platform.GameServices;
using HorizonMiner.Game.Tests.Content;
using HorizonMiner.Game.Tests.Core;
using HorizonMiner.Game.Tests.Persistence;

namespace HorizonMiner.Game.Tests.App;

/// <summary>
/// The prepared data folders under tests/play/data that a play script names on its "# data:" line (CI
/// copies the folder into the script's fresh data folder): each file is made here from a recipe, so the
/// committed bytes are what the game writes and reads today. After a change of the save classes, run
/// the tests with HM_WRITE_PLAY_DATA=1 to write them again.
/// </summary>
[Collection("Game")]
public sealed class PlayDataTests : GameFixture
{
    /// <summary>The creation time (and so the cloud name) of the cloud copy the recovery script picks.</summary>
    public const long CloudCopyCreated = 1_700_000_000;
    public const int CloudCopyCredits = 48_250;

    private static string PlayFolder => Path.Combine(Directory.GetParent(ContentFiles.RepositoryContent)!.FullName, "tests", "play");

    /// <summary>Settings of a returning player: the tutorial and the cinematics skipped, everything else as new.</summary>
    private static byte[] ReturningPlayerSettings()
    {
        var s = new SC_SettingsSaveFile();
        s.SetDefaultValues();
        s.ShouldSkipLinearTutorial = true;
        s.ShouldSkipNonLinearTutorial = true;
        s.ShouldSkipCinematics = true;
        return SC_SaveFileIO.Encode(s);
    }

    /// <summary>Settings of a player who finished the tutorial: both its parts skipped, everything else as new.</summary>
    private static byte[] SkipTutorialSettings()
    {
        var s = new SC_SettingsSaveFile();
        s.SetDefaultValues();
        s.ShouldSkipLinearTutorial = true;
        s.ShouldSkipNonLinearTutorial = true;
        return SC_SaveFileIO.Encode(s);
    }

    public const int LoadoutCredits = 2_400;

    /// <summary>A player past the tutorial with the credits for the Shield and the Nightjar, the Scout's hull worn to 70.</summary>
    private static SC_GameSaveFile LoadoutSave()
    {
        var save = CloudCopy.Save(CloudCopyCreated, LoadoutCredits);
        save.PlayerProfile.ShipData[0].Health = 70f;
        return save;
    }

    private static SC_GameSaveFile CloudSave() => CloudCopy.Save(CloudCopyCreated, CloudCopyCredits);

    /// <summary>
    /// The store's customer: through the whole tutorial, the scout at full health and fuel, the starting
    /// 1,000 credits, made on 1 January 2026.
    /// </summary>
    private static SC_GameSaveFile StoreCustomerSave()
    {
        var save = NewGameSave.Make();
        save.InitialCreationTime = save.LastSaveTime = new DateTimeOffset(2026, 1, 1, 0, 0, 0, TimeSpan.Zero).ToUnixTimeSeconds();
        save.TutorialData.SetTutorialLinearSkipped();
        save.TutorialData.SetTutorialNonLinearSkipped();
        return save;
    }

    /// <summary>Every prepared file: folder, path inside it, bytes.</summary>
    private static IEnumerable<(string Folder, string File, byte[] Bytes)> Recipes()
    {
        yield return ("returning-player", SC_SettingsSaveFile.FileName, ReturningPlayerSettings());
        yield return ("skip-tutorial", SC_SettingsSaveFile.FileName, SkipTutorialSettings());
        yield return ("loadout", SC_SettingsSaveFile.FileName, SkipTutorialSettings());
        yield return ("loadout", SC_GameSaveFile.FileName, LoadoutSave().ToBytes());
        yield return ("offline-start", SC_SettingsSaveFile.FileName, ReturningPlayerSettings());
        yield return ("offline-start", PlatformSettings.FileName, Encoding.UTF8.GetBytes("{ \"gameServices\": \"offline\" }\n"));
        yield return ("cloud-recovery", SC_SettingsSaveFile.FileName, ReturningPlayerSettings());
        yield return ("cloud-recovery", PlatformSettings.FileName, Encoding.UTF8.GetBytes("{ \"gameServices\": \"signed-in\" }\n"));
        var copy = CloudSave();
        yield return ("cloud-recovery", DesktopGameServices.FolderName + "/" + CloudCopy.Name(copy), copy.ToBytes());
        yield return ("cloud-recovery", DesktopGameServices.FolderName + "/" + CloudCopy.Name(copy) + ".meta.json", CloudCopy.Sidecar(copy));
        yield return ("store-customer", SC_GameSaveFile.FileName, StoreCustomerSave().ToBytes());
        // Adverts need the internet check to pass; "reachable" passes it without a network.
        yield return ("store-customer", PlatformSettings.FileName, Encoding.UTF8.GetBytes("{ \"web\": \"reachable\" }\n"));
    }

    [Fact]
    public void CommittedPlayData_MatchTheirRecipes()
    {
        bool write = Environment.GetEnvironmentVariable("HM_WRITE_PLAY_DATA") == "1";
        var stale = new List<string>();
        foreach (var (folder, file, bytes) in Recipes())
        {
            var path = Path.Combine(PlayFolder, "data", folder, file);
            if (write)
            {
                Directory.CreateDirectory(Path.GetDirectoryName(path)!);
                File.WriteAllBytes(path, bytes);
            }
            if (!File.Exists(path) || !File.ReadAllBytes(path).AsSpan().SequenceEqual(bytes)) stale.Add(Path.Combine(folder, file));
        }
        Assert.True(stale.Count == 0, "stale prepared play data (run the tests with HM_WRITE_PLAY_DATA=1): " + string.Join(", ", stale));
    }

    [Fact]
    public void PreparedFiles_ReadInTheGame_AsTheScriptsNeedThem()
    {
        var settings = SC_SaveFileIO.Decode<SC_SettingsSaveFile>(ReturningPlayerSettings(), out var error);
        Assert.True(settings != null, error);
        Assert.True(settings!.ShouldSkipLinearTutorial && settings.ShouldSkipNonLinearTutorial && settings.ShouldSkipCinematics);
        settings = SC_SaveFileIO.Decode<SC_SettingsSaveFile>(SkipTutorialSettings(), out error);
        Assert.True(settings != null, error);
        Assert.True(settings!.ShouldSkipLinearTutorial && settings.ShouldSkipNonLinearTutorial && !settings.ShouldSkipCinematics);
        var copy = SC_GameSaveFile.FromBytes(CloudSave().ToBytes(), out error);
        Assert.True(copy != null, error);
        Assert.Equal(CloudCopyCredits, copy!.PlayerProfile.CreditAmount);
        Assert.Matches("^[0-9]+-VRKSaveV2.dat$", CloudCopy.Name(copy));
        var platform = PlatformSettings.Load(Path.Combine(PlayFolder, "data", "cloud-recovery"));
        Assert.Equal("signed-in", platform.GameServices);
        var customer = SC_GameSaveFile.FromBytes(StoreCustomerSave().ToBytes(), out error);
        Assert.True(customer != null, error);
        Assert.True(customer!.TutorialData.IsComplete && customer.TutorialData.IsSectionComplete(ETutorialSection.Game));
        Assert.Equal((1000, "ship_scout"), (customer.PlayerProfile.CreditAmount, customer.PlayerProfile.ShipData.Single().ID));
        Assert.Equal("reachable", PlatformSettings.Load(Path.Combine(PlayFolder, "data", "store-customer")).Web);
        Assert.Equal("offline", PlatformSettings.Load(Path.Combine(PlayFolder, "data", "offline-start")).GameServices);
        Assert.Empty(LogSink.Messages(LogLevel.Error));
        Assert.Empty(LogSink.Messages(LogLevel.Warning));
    }

    /// <summary>
    /// Every prepared game save, the cloud copies too, owns what a first start gives every player (the
    /// standard skins, each ship's first ability): a save without them shows states no player can reach,
    /// such as the starting ability for sale.
    /// </summary>
    [Fact]
    public void PreparedGameSaves_OwnWhatEveryNewGameOwns()
    {
        var given = NewGameSave.Make().PlayerProfile;
        Assert.NotEmpty(given.SkinData);
        Assert.NotEmpty(given.AbilityData);
        var saves = Directory.GetFiles(Path.Combine(PlayFolder, "data"), "*" + SC_GameSaveFile.FileName, SearchOption.AllDirectories);
        Assert.NotEmpty(saves);
        foreach (var file in saves)
        {
            var save = SC_GameSaveFile.FromBytes(File.ReadAllBytes(file), out var error);
            Assert.True(save != null, file + ": " + error);
            foreach (var ship in save!.PlayerProfile.ShipData)
            {
                foreach (var skin in given.SkinData.GetValueOrDefault(ship.ID) ?? new())
                    Assert.True(save.PlayerProfile.SkinData.GetValueOrDefault(ship.ID)?.Any(s => s.ID == skin.ID) == true, $"{file}: {ship.ID} lacks the skin {skin.ID}");
                foreach (var ability in given.AbilityData.GetValueOrDefault(ship.ID) ?? new())
                    Assert.True(save.PlayerProfile.AbilityData.GetValueOrDefault(ship.ID)?.Any(a => a.ID == ability.ID) == true, $"{file}: {ship.ID} lacks the ability {ability.ID}");
            }
        }
    }

    [Fact]
    public void EveryScriptsDataLine_NamesAPreparedFolder()
    {
        foreach (var script in Directory.GetFiles(PlayFolder, "*.script"))
            foreach (var line in File.ReadLines(script))
            {
                var m = System.Text.RegularExpressions.Regex.Match(line, @"^#\s*data:\s*(\S+)\s*$");
                if (m.Success) Assert.True(Directory.Exists(Path.Combine(PlayFolder, "data", m.Groups[1].Value)), script + " names a missing data folder " + m.Groups[1].Value);
            }
    }
}
