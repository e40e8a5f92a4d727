namespace HorizonMiner.Game.Tests.Persistence;

/// <summary>
/// A game save and a settings file as an earlier build of the game wrote them, every record and every
/// post-launch map filled: they must load, and be written back to the very same bytes. Any change to a
/// saved class, member, member order or container layout shows here first.
/// </summary>
[Collection("Game")]
public class StoredFileTests : PersistenceFixture
{
    private static readonly string Fixtures = Path.Combine(AppContext.BaseDirectory, "Persistence", "Fixtures");

    public static TheoryData<string> Files => new() { SC_GameSaveFile.FileName, SC_SettingsSaveFile.FileName };

    [Theory]
    [MemberData(nameof(Files))]
    public void StoredFile_Loads_AndSavesBackToTheSameBytes(string fileName)
    {
        var stored = File.ReadAllBytes(Path.Combine(Fixtures, fileName));
        File.WriteAllBytes(Path.Combine(DataDir, fileName), stored);

        if (fileName == SC_GameSaveFile.FileName)
        {
            SC_GameSaveFile.Instance.Load();
            var save = SC_GameSaveFile.Instance;
            Assert.False(save.GetIsNewGame());
            Assert.Equal(12_345, save.PlayerProfile.CreditAmount);
            Assert.All(new ICollection[] { save.PostLaunchFloatData, save.PostLaunchBoolData, save.PostLaunchStringData, save.PostLaunchLongData,
                    save.TutorialData.PostLaunchFloatData, save.TutorialData.PostLaunchBoolData, save.TutorialData.PostLaunchStringData,
                    save.TutorialData.PostLaunchLongData, save.StatSaveDataDict },
                map => Assert.NotEmpty(map));
            Assert.Equal(-42L, save.PostLaunchLongData["negative"]);
            Assert.Equal(7, save.TutorialData.PostLaunchFloatData["tutorial_int"]);
            Assert.True(save.Save(false));
        }
        else
        {
            SC_SettingsSaveFile.Instance.Load();
            var settings = SC_SettingsSaveFile.Instance;
            Assert.Equal("fr-FR", settings.LocaleCode);
            Assert.Equal(EFont.Dyslexia, settings.CurrentFontChoice);
            Assert.False(settings.GetPostLaunchBool(SC_U_PostLaunchSettingNames.NOTIFICATIONS_ENABLED));
            Assert.All(new ICollection[] { settings.PostLaunchFloatData, settings.PostLaunchBoolData, settings.PostLaunchStringData, settings.PostLaunchLongData },
                map => Assert.NotEmpty(map));
            Assert.True(settings.Save());
        }

        Assert.Empty(LogSink.Messages(LogLevel.Error));
        Assert.Empty(LogSink.Messages(LogLevel.Warning));
        Assert.Equal(stored, File.ReadAllBytes(Path.Combine(DataDir, fileName)));
    }
}
