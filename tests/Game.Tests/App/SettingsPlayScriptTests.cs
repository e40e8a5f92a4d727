using System.Formats.Nrbf;
using HorizonMiner.Game.Tests.Core;

namespace HorizonMiner.Game.Tests.App;

/// <summary>
/// The settings scripts of tests/play played by the executable headless from their prepared data folder,
/// as CI plays them in the window: every tap lands where the script means it to, which the files the
/// game leaves behind show (a tap beside its control would still meet every wait).
/// </summary>
[Collection("Game")]
public sealed class SettingsPlayScriptTests : PlayScriptTest
{
    [Fact]
    public void TheSettingsScript_ChangesWhatItSays_AndQuitsFromTheGeneralPage()
    {
        var log = PlayLikeCI("settings.script");
        Assert.Contains("Application: Quit requested.", log);
        var stored = NrbfDecoder.DecodeClassRecord(new MemoryStream(File.ReadAllBytes(Path.Combine(Data, SC_SettingsSaveFile.FileName))));
        Assert.Equal((int)EFont.Dyslexia, stored.GetClassRecord("CurrentFontChoice")!.GetInt32("value__"));
        Assert.Equal((int)EGraphicsQuality.High, stored.GetInt32("QualityModeIndex"));
        Assert.Equal(0.33f, stored.GetSingle("MusicVolume"), 0.04f);
        Assert.Equal(0.18f, stored.GetSingle("SFXVolume"), 0.04f);
        Assert.Equal(1f, stored.GetSingle("MasterVolume"));
        // The credits were opened from the page and closed by the back key alone.
        Assert.Contains(log, l => l.Contains("scene !S_UI_CREDITS at frame", StringComparison.Ordinal));
    }

    [Fact]
    public void TheCloudRecoveryScript_RestartsIntoTheChosenCopy()
    {
        var log = PlayLikeCI("cloud-recovery.script");
        var save = SC_GameSaveFile.FromBytes(File.ReadAllBytes(Path.Combine(Data, SC_GameSaveFile.FileName)), out var error);
        Assert.True(save != null, error);
        Assert.Equal(PlayDataTests.CloudCopyCredits, save!.PlayerProfile.CreditAmount);
        Assert.Equal(PlayDataTests.CloudCopyCreated, save.InitialCreationTime);
        Assert.Contains(log, l => l.Contains("SC_SaveManager: Local save is later than cloud, using local save", StringComparison.Ordinal));
    }
}
