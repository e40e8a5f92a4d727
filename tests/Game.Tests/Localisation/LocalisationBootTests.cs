/*
 * Boots the game's own scenes in a headless host and reads the log to see whether the localisation
 * came up cleanly, with no saved locale, with English and with "de".
 */
using HorizonMiner.Content;
using HorizonMiner.Engine.Localization;
using HorizonMiner.Game.Tests.Core;

namespace HorizonMiner.Game.Tests.Localisation;

[Collection("Game")]
public sealed class LocalisationBootTests : GameFixture
{
    [Theory]
    [InlineData(null)]
    [InlineData("en")]
    [InlineData("de")]
    public void Boot_LoadsGlobalInEnglish_AndEveryTextShownResolves(string? savedLocale)
    {
        if (savedLocale != null)
        {
            // The code is saved before the reset, so boot has to pick it up from the stored
            // settings.
            SC_SettingsSaveFile.Instance.LocaleCode = savedLocale;
            Assert.True(SC_SettingsSaveFile.Instance.Save());
            SC_SettingsSaveFile.ResetForTests();
        }
        GameContent.RegisterScenes(World);
        Assert.True(GameContent.Boot(World));
        Assert.True(Host.StepUntil(() => World.Scenes.GetLoaded("S_P_CLIENT") != null
                                         && SC_M_LocalisationManager.Instance!.GlobalStringTableHandle?.IsDone == true, 2000));
        // The extra frames give the first screens time to show their texts; a key without an entry
        // is only logged once something asks for it.
        Host.StepFrames(120);

        var package = Localization.Current;
        // A saved "de" is expected to end in English too.
        Assert.Equal("en", package.SelectedLocale!.Identifier);
        Assert.True(package.IsTableLoaded("Global"));
        Assert.Contains("SC_M_LocalisationManager: String table Global loaded.", LogSink.All);
        Assert.DoesNotContain(LogSink.All, l => l.StartsWith("Localization: No entry", StringComparison.Ordinal));
        Assert.DoesNotContain(LogSink.Messages(LogLevel.Error), l => l.StartsWith("Localization:", StringComparison.Ordinal));
    }
}
