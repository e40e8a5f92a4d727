/*
 * Checks how the game save and the settings file are loaded, written, set aside and deleted, using
 * real files in the fixture's folder. Most tests follow one path: change the shared Instance, save
 * it, call ResetForTests, load again and compare, so that the second reading comes from disk and
 * not from memory. Failures are produced by damaged bytes, by a locked file, or through the static
 * DurableFile.FaultInjector, which is called at the steps of a write. A test that expects errors
 * in the log names them first with LogSink.AllowErrors.
 */
using System.Formats.Nrbf;
using HorizonMiner.Engine.Platform.Files;
using HorizonMiner.Engine.Serialization;

namespace HorizonMiner.Game.Tests.Persistence;

/// <summary>
/// xUnit does not run tests of one collection in parallel. That matters here, because the save
/// instances, the log sink and the fault injector are static and shared.
/// </summary>
[Collection("Game")]
public class SaveFileTests : PersistenceFixture
{
    [Fact]
    public void FirstStart_WithoutFiles_GivesDefaultsAndANewGame()
    {
        // No file exists yet, so both loads have to fall back to their defaults.
        SC_SettingsSaveFile.Instance.Load();
        SC_GameSaveFile.Instance.Load();

        var s = SC_SettingsSaveFile.Instance;
        Assert.True(SC_SettingsSaveFile.GetIsLoaded());
        Assert.Equal(1, s.QualityModeIndex);
        Assert.Equal(new[] { 1f, 1f, 1f, 1f }, new[] { s.MasterVolume, s.MusicVolume, s.SFXVolume, s.AmbienceVolume });
        Assert.True(s.CloudSaveEnabled);
        Assert.True(s.ActivateAbilityOnDoubleClick);
        Assert.True(s.GetPostLaunchBool(SC_U_PostLaunchSettingNames.NOTIFICATIONS_ENABLED));

        var g = SC_GameSaveFile.Instance;
        Assert.True(g.GetIsNewGame());
        Assert.Equal(1000, g.PlayerProfile.CreditAmount);
        Assert.Equal(1000, g.PlayerProfile.TotalCreditsGained);
        Assert.Empty(g.PlayerProfile.ShipData);
        // A new game is stamped once for both times, which is why its played time below is zero.
        Assert.Equal(g.InitialCreationTime, g.LastSaveTime);
        // The stamp comes from the world's manual clock in whole Unix seconds, so exact equality
        // holds however slowly the test runs.
        Assert.Equal(new DateTimeOffset(Clock.UtcNow).ToUnixTimeSeconds(), g.InitialCreationTime);
        Assert.Equal(-1, g.GetPostLaunchInt(SC_U_PostLaunchSettingNames.ACTIVE_REMINDER_NOTIFICATION));
        Assert.Equal(TimeSpan.Zero, g.GetTimePlayed());
        Assert.False(File.Exists(SavePath)); // loading never writes
        Assert.False(File.Exists(SettingsPath));
        Assert.Empty(LogSink.Messages(LogLevel.Error));
    }

    [Fact]
    public void PopulatedSave_RoundTripsThroughTheFile_AndReadsInAStandardDecoder()
    {
        var original = PopulatedSave();
        SC_GameSaveFile.Instance.SetSaveData(original);
        // With false the save times are not stamped, so the file holds the times as PopulatedSave
        // left them.
        Assert.True(SC_GameSaveFile.Instance.Save(false));
        var bytes = File.ReadAllBytes(SavePath);

        // Drops the instance in memory; without this the assertions below would only compare the
        // original with itself.
        SC_GameSaveFile.ResetForTests();
        SC_GameSaveFile.Instance.Load();
        var copy = SC_GameSaveFile.Instance;

        Assert.NotSame(original, copy);
        Assert.False(copy.GetIsNewGame());
        // Serialising the loaded copy must give the same bytes as the file, which also covers
        // members not asserted one by one below.
        Assert.Equal(bytes, copy.ToBytes());
        var p = copy.PlayerProfile;
        Assert.Equal(12_345, p.CreditAmount);
        Assert.Equal("ship_miner", p.CurrentlySelectedShipInHanger);
        Assert.Equal(new[] { "ship_miner", "ship_hauler_ñ" }, p.ShipData.Select(s => s.ID));
        Assert.Equal(2, p.ShipData[0].StatUpgradeIndexes[EStat.Health]);
        Assert.Equal("skin_red", p.ShipData[0].ActiveSkinID);
        Assert.Null(p.ShipData[1].ActiveSkinID);
        Assert.Equal(new[] { "skin_default", "skin_red" }, p.SkinData["ship_miner"].Select(s => s.ID));
        Assert.Equal("ability_shield", p.AbilityData["ship_hauler_ñ"][0].ID);
        Assert.Equal("level_easy_1", p.LevelData[0].ID);
        var t = copy.TutorialData;
        Assert.True(t.IsSectionComplete(ETutorialSection.Game));
        Assert.Equal(SC_U_TutorialTriggers.Event_Game_Gems, t.NonLinearTutorialTriggersSeen[0]);
        Assert.False(t.NonLinearTutorialTriggersSeen[0].IsLinearTrigger);
        Assert.Equal(ETutorialStage.NonLinear, t.CurrentTutorialStage);
        Assert.Equal("Zoë 🚀 ミナ", copy.GetPostLaunchString("pilot"));
        Assert.Equal(0, copy.GetPostLaunchInt("active_reminder_notification"));

        // Decodes with the .NET library instead of the game's own reader, so an error made alike
        // in the game's writer and reader would still show.
        var root = NrbfDecoder.DecodeClassRecord(new MemoryStream(bytes));
        Assert.Equal("HorizonMiner.Game.SC_GameSaveFile", root.TypeName.FullName);
        // The comparison is ordered: renaming, adding or moving a serialised member of the save
        // class fails here, and files already on players' disks depend on these names.
        Assert.Equal(new[] { "PlayerProfile", "TutorialData", "StatSaveDataDict", "LastSaveTime", "LastStoreAdWatchTime",
            "AdsWatchedInMeta", "HasMadeFirstVoluntaryInteraction", "InitialCreationTime", "PostLaunchFloatData",
            "PostLaunchBoolData", "PostLaunchStringData", "PostLaunchLongData" }, root.MemberNames);
        var profile = root.GetClassRecord("PlayerProfile")!;
        Assert.Equal(new[] { "CreditAmount", "LevelData", "ShipData", "SkinData", "AbilityData",
            "CurrentlySelectedShipInHanger", "CurrentlySelectedLevelInMeta", "TotalCreditsGained" }, profile.MemberNames);
        Assert.Equal(12_345, profile.GetInt32("CreditAmount"));
    }

    public static TheoryData<string> Damaged => new()
    {
        "random bytes", "truncated", "foreign root", "missing member", "null profile", "oversized",
    };

    /// <summary>
    /// Returns the bytes for one entry of Damaged; a kind added there needs a case here, or the
    /// default branch throws.
    /// </summary>
    private byte[] MakeDamaged(string kind)
    {
        var good = PopulatedSave().ToBytes();
        switch (kind)
        {
            case "random bytes":
                var noise = new byte[2048];
                // The fixed seed gives the same noise on every run, so a failure can be repeated.
                new Random(7).NextBytes(noise);
                return noise;
            // Keeps the first two thirds in integer arithmetic: 1000 bytes become 666. The header
            // stays intact and the data breaks off later.
            case "truncated": return good[..(good.Length * 2 / 3)];
            case "foreign root":
                var settings = new SC_SettingsSaveFile();
                settings.SetDefaultValues();
                // A well-formed file whose root is the settings class, so only the root type is
                // wrong for a game save.
                return SC_SaveFileIO.Encode(settings);
            case "missing member":
                // The older class is registered under the current class name, so the root name
                // matches and the difference lies in its members: it has PlayerProfile and
                // LastSaveTime, but no TutorialData, for example.
                return NrbfSerializer.Serialize(new OlderSave.SC_GameSaveFile { PlayerProfile = new SC_PlayerProfileSave() },
                    new NrbfTypeRegistry().Register<OlderSave.SC_GameSaveFile>("HorizonMiner.Game.SC_GameSaveFile")
                        .Register<SC_PlayerProfileSave>().Register<SC_ShipSaveData>().Register<SC_SkinSaveData>()
                        .Register<SC_AbilitySaveData>().Register<SC_S_LevelSaveData>().Register<EStat>());
            case "null profile":
                var save = PopulatedSave();
                // The member is present but null, which the format can express and the game save
                // must still reject.
                save.PlayerProfile = null!;
                return save.ToBytes();
            case "oversized":
                // One byte over the read limit, with a valid save at the front and zeros behind
                // it, so the size is what sets it apart from a good file.
                var big = new byte[SC_SaveFileIO.ReadOptions.MaxBytes + 1];
                good.CopyTo(big, 0);
                return big;
            default: throw new ArgumentException(kind);
        }
    }

    /// <summary>
    /// Every kind of damage must end the same way: no exception, one logged error, the file moved
    /// aside and a new game with defaults.
    /// </summary>
    [Theory]
    [MemberData(nameof(Damaged))]
    public void DamagedGameSave_IsMovedAside_WithOneErrorAndDefaults(string kind)
    {
        LogSink.AllowErrors("SC_GameSaveFile: Outdated or invalid save file.");
        var bytes = MakeDamaged(kind);
        File.WriteAllBytes(SavePath, bytes);

        // Captures an exception so that a throwing Load fails on the assertion below; Load is
        // expected to report damage through the log only.
        var ex = Record.Exception(() => SC_GameSaveFile.Instance.Load());

        Assert.Null(ex);
        var errors = LogSink.Messages(LogLevel.Error);
        Assert.Single(errors);
        Assert.StartsWith("SC_GameSaveFile: Outdated or invalid save file. Exception: ", errors[0]);
        Assert.False(File.Exists(SavePath));
        var aside = Assert.Single(Quarantined(SC_GameSaveFile.FileName));
        Assert.Equal(bytes, File.ReadAllBytes(aside)); // the damaged file is kept as it was
        var g = SC_GameSaveFile.Instance;
        Assert.True(g.GetIsNewGame());
        Assert.Equal(1000, g.PlayerProfile.CreditAmount);

        // The next save writes a fresh, readable file.
        Assert.True(g.Save(true));
        // Reloading shows that the file just written is readable: had it been damaged as well, the
        // game would count as new again.
        SC_GameSaveFile.ResetForTests();
        SC_GameSaveFile.Instance.Load();
        Assert.False(SC_GameSaveFile.Instance.GetIsNewGame());
    }

    [Theory]
    [InlineData("random bytes")]
    [InlineData("foreign root")]
    public void DamagedSettings_AreMovedAside_WithOneErrorAndDefaults(string kind)
    {
        LogSink.AllowErrors("SC_SettingsSaveFile: Outdated or invalid settings file.");
        // MakeDamaged's foreign root is a settings file, which would be valid here, so this case
        // uses a game save instead.
        var bytes = kind == "foreign root" ? PopulatedSave().ToBytes() : MakeDamaged(kind);
        File.WriteAllBytes(SettingsPath, bytes);

        SC_SettingsSaveFile.Instance.Load();

        var error = Assert.Single(LogSink.Messages(LogLevel.Error));
        Assert.StartsWith("SC_SettingsSaveFile: Outdated or invalid settings file. Exception: ", error);
        Assert.Single(Quarantined(SC_SettingsSaveFile.FileName));
        Assert.True(SC_SettingsSaveFile.GetIsLoaded());
        Assert.Equal(1, SC_SettingsSaveFile.Instance.QualityModeIndex);
        Assert.False(File.Exists(SettingsPath)); // defaults reach the disk only at the next save
    }

    // Each step of a write failing as a real disk would: midway through the bytes (full disk), at the
    // flush, at the fsync (EIO; the runtime's own flush ignores it) and at the rename.
    [Theory]
    [InlineData(DurableFile.Step.Write)]
    [InlineData(DurableFile.Step.Flush)]
    [InlineData(DurableFile.Step.Sync)]
    [InlineData(DurableFile.Step.Rename)]
    public void WriteFailingAtAnyStep_KeepsThePreviousSave_AndSaysSo(DurableFile.Step failing)
    {
        LogSink.AllowErrors("SC_GameSaveFile: Unable to save game, the previous save is kept.");
        SC_GameSaveFile.Instance.Load();
        SC_GameSaveFile.Instance.PlayerProfile.CreditAmount = 4321;
        Assert.True(SC_GameSaveFile.Instance.Save(true));
        var before = File.ReadAllBytes(SavePath);
        // Earlier saves have already logged successes, so the count is taken now and compared
        // after the failing save.
        int successes = LogSink.Count("SC_GameSaveFile: Game saved success");

        SC_GameSaveFile.Instance.PlayerProfile.CreditAmount = 9999;
        // Throws only at the step under test; the steps before it run for real, so a temporary
        // file may already exist when the failure comes.
        DurableFile.FaultInjector = (step, _) => { if (step == failing) throw new IOException("Input/output error"); };
        Assert.False(SC_GameSaveFile.Instance.Save(true));
        DurableFile.FaultInjector = null;

        var error = Assert.Single(LogSink.Messages(LogLevel.Error));
        Assert.StartsWith("SC_GameSaveFile: Unable to save game, the previous save is kept.", error);
        Assert.Contains("Input/output error", error);
        Assert.Equal(successes, LogSink.Count("SC_GameSaveFile: Game saved success")); // no success claimed
        // The 9999 credits exist only in memory; the file must still hold the 4321 of the save
        // before.
        Assert.Equal(before, File.ReadAllBytes(SavePath));
        // The list must hold the save alone, so a leftover temporary file would show up here under
        // any name.
        Assert.Equal(new[] { SavePath }, Directory.GetFiles(DataDir)); // no half-written file left beside it
        SC_GameSaveFile.ResetForTests();
        SC_GameSaveFile.Instance.Load();
        Assert.Equal(4321, SC_GameSaveFile.Instance.PlayerProfile.CreditAmount);
    }

    [Fact]
    public void TemporaryFileLeftByACrash_IsIgnored_AndCleanedOnlyByTheFolderLockHolder()
    {
        SC_GameSaveFile.Instance.Load();
        SC_GameSaveFile.Instance.PlayerProfile.CreditAmount = 777;
        SC_GameSaveFile.Instance.Save(true);
        // Built as save path, a hexadecimal part and the temporary suffix, the shape the clean-up
        // has to recognise.
        var stale = SavePath + ".0123456789abcdef" + SC_SaveFileIO.TempSuffix;
        File.WriteAllBytes(stale, new byte[] { 0, 1, 0 }); // as if killed before the rename, or another instance mid-write

        // Without the data folder's lock the file may be another instance's write in flight: left alone.
        SC_GameSaveFile.ResetForTests();
        SC_GameSaveFile.Instance.Load();
        Assert.Equal(777, SC_GameSaveFile.Instance.PlayerProfile.CreditAmount);
        Assert.True(File.Exists(stale));

        // The holder of the lock (as the game's host takes it at start) cleans it up.
        Assert.Equal(DataFolderLock.Outcome.Locked, DataFolderLock.TryAcquire(DataDir, out var held, out _));
        using (held)
        {
            // The load cleans up only once the lock belongs to this app, so the assignment has to
            // come before Load. The lock is released when the using block ends.
            held!.AssignTo(World.App);
            SC_GameSaveFile.ResetForTests();
            SC_GameSaveFile.Instance.Load();
        }
        Assert.Equal(777, SC_GameSaveFile.Instance.PlayerProfile.CreditAmount);
        Assert.False(File.Exists(stale));
    }

    [Fact]
    public void SaveThatCannotBeOpened_GivesDefaults_AndIsNeverOverwritten()
    {
        LogSink.AllowErrors("SC_GameSaveFile: Unable to open save file", "SC_GameSaveFile: Not saving, the save at");
        SC_GameSaveFile.Instance.Load();
        SC_GameSaveFile.Instance.PlayerProfile.CreditAmount = 5000;
        SC_GameSaveFile.Instance.Save(true);
        var before = File.ReadAllBytes(SavePath);
        SC_GameSaveFile.ResetForTests();

        // FileShare.None makes a second open fail while this stream lives, so the load meets a
        // file that exists but cannot be read.
        using (new FileStream(SavePath, FileMode.Open, FileAccess.ReadWrite, FileShare.None))
        {
            SC_GameSaveFile.Instance.Load();
        }

        var g = SC_GameSaveFile.Instance;
        Assert.Contains(LogSink.Messages(LogLevel.Error), m => m.StartsWith("SC_GameSaveFile: Unable to open save file"));
        Assert.True(g.GetIsNewGame());
        Assert.Equal(1000, g.PlayerProfile.CreditAmount);
        // The file is free again by now, yet saving stays refused: writing the defaults would
        // destroy the 5000 credits that were never read.
        Assert.False(g.Save(true)); // refused for the rest of the session
        Assert.Equal(before, File.ReadAllBytes(SavePath));
        // An unopenable file is not treated as damaged, so it stays in place under its own name.
        Assert.Empty(Quarantined(SC_GameSaveFile.FileName));
    }

    [Fact]
    public void PostLaunchValues_ReadFixedValuesWhenAbsent_AndIntsShareTheFloatMap()
    {
        var g = SC_GameSaveFile.Instance;
        g.SetDefaultValues();
        g.SetPostLaunchInt("count", 7);
        // The value goes into the float map as 2.9 and loses its fraction only when read as an
        // int.
        g.SetPostLaunchInt("ratio", 2.9f);

        Assert.Equal(7, g.GetPostLaunchInt("count"));
        Assert.Equal(7f, g.GetPostLaunchFloat("count"));
        Assert.Equal(2, g.GetPostLaunchInt("ratio")); // truncated
        Assert.Equal(-1, g.GetPostLaunchInt("absent"));
        Assert.Equal(-1f, g.GetPostLaunchFloat("absent"));
        Assert.False(g.GetPostLaunchBool("absent"));
        Assert.Equal("", g.GetPostLaunchString("absent"));
        // Reading a missing key must not add it, or the fallback value would end up in the next
        // save.
        Assert.False(g.PostLaunchFloatData.ContainsKey("absent"));
        Assert.Empty(g.PostLaunchLongData);
    }

    [Fact]
    public void SaveTimes_StampOnlyWhenAsked_AndGivePlayedTime()
    {
        var g = SC_GameSaveFile.Instance;
        g.Load();
        long created = g.InitialCreationTime;
        Clock.Advance(TimeSpan.FromSeconds(90));
        // The clock has moved 90 seconds, but a save with false keeps the old time; only the save
        // with true moves LastSaveTime to created + 90. Played time is the difference between the
        // two stamps.
        g.Save(false);
        Assert.Equal(created, g.LastSaveTime);
        g.Save(true);
        Assert.Equal(created + 90, g.LastSaveTime);
        Assert.Equal(TimeSpan.FromSeconds(90), g.GetTimePlayed());
    }

    [Fact]
    public void Deletes_OnlyActOnExistingFiles()
    {
        SC_SettingsSaveFile.Instance.Load();
        SC_SettingsSaveFile.Delete(); // nothing there
        // A delete that finds no file leaves the loaded flag set, while the real delete below
        // clears it.
        Assert.True(SC_SettingsSaveFile.GetIsLoaded());

        SC_SettingsSaveFile.Instance.Save();
        SC_SettingsSaveFile.Delete();
        Assert.False(File.Exists(SettingsPath));
        Assert.False(SC_SettingsSaveFile.GetIsLoaded());
        Assert.True(LogSink.Contains("SC_SettingSaveFile: Settings delete success", LogLevel.Info));
    }

    [Fact]
    public void Settings_RoundTripThroughTheFile()
    {
        var s = SC_SettingsSaveFile.Instance;
        s.Load();
        // 0.25 is exact in binary, so the float can be compared without a tolerance after the
        // round trip.
        s.MusicVolume = 0.25f;
        s.LocaleCode = "de-DE";
        s.CurrentFontChoice = EFont.Dyslexia;
        s.SetPostLaunchBool(SC_U_PostLaunchSettingNames.NOTIFICATIONS_ENABLED, false);
        Assert.True(s.Save());
        Assert.True(LogSink.Contains("SC_SettingsSaveFile: Settings saved successfully!", LogLevel.Info));

        SC_SettingsSaveFile.ResetForTests();
        SC_SettingsSaveFile.Instance.Load();
        var copy = SC_SettingsSaveFile.Instance;
        Assert.Equal(0.25f, copy.MusicVolume);
        Assert.Equal("de-DE", copy.LocaleCode);
        Assert.Equal(EFont.Dyslexia, copy.CurrentFontChoice);
        Assert.False(copy.GetPostLaunchBool(SC_U_PostLaunchSettingNames.NOTIFICATIONS_ENABLED));
        // This setting was not touched, so its default must come back next to the changed ones.
        Assert.True(copy.CloudSaveEnabled);
    }

    public static TheoryData<string, bool> RepeatedSaves => new()
    {
        // what happens between two saves, whether the second one writes the file
        { "nothing", false },
        { "progress changed", true },
        { "file deleted", true },
        { "file replaced by another program", true },
    };

    [Theory]
    [MemberData(nameof(RepeatedSaves))]
    public void SavingTheSameProgressAgain_SparesTheDisk_UnlessTheFileOrProgressChanged(string between, bool writes)
    {
        // Start-up saves the game several times in a row; each save still reports success.
        SC_GameSaveFile.Instance.Load();
        var save = SC_GameSaveFile.Instance;
        Assert.True(save.Save(false));
        int renames = 0;
        // Here the injector never throws; it counts renames, the step that puts a finished file in
        // place, so one rename means one write.
        DurableFile.FaultInjector = (step, _) => { if (step == DurableFile.Step.Rename) renames++; };
        try
        {
            switch (between)
            {
                case "progress changed": save.PlayerProfile.CreditAmount += 5; break;
                case "file deleted": File.Delete(SavePath); break;
                case "file replaced by another program":
                    var bytes = File.ReadAllBytes(SavePath);
                    // The content stays identical and only the modification time moves, by a
                    // minute, so comparing bytes alone would miss this change.
                    File.WriteAllBytes(SavePath, bytes);
                    File.SetLastWriteTimeUtc(SavePath, DateTime.UtcNow.AddMinutes(1));
                    break;
            }
            Assert.True(save.Save(false));
        }
        finally { DurableFile.FaultInjector = null; }
        // Save returns true either way, so the count is what separates a skipped write from a real
        // one.
        Assert.Equal(writes ? 1 : 0, renames);
        Assert.True(File.Exists(SavePath));
        // Whether or not the second save wrote, the file must hold the current progress, for
        // instance 1005 credits after "progress changed".
        SC_GameSaveFile.ResetForTests();
        SC_GameSaveFile.Instance.Load();
        Assert.Equal(save.PlayerProfile.CreditAmount, SC_GameSaveFile.Instance.PlayerProfile.CreditAmount);
        Assert.Empty(LogSink.Messages(LogLevel.Error));
    }
}
