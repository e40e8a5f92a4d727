/*
 * Tests how SC_M_LocalisationManager loads string tables by area and chooses the starting locale
 * from the saved settings. Each test creates its own manager and drives its coroutines through the
 * fixture, then compares the manager's handles with what the installed package reports as loaded
 * or selected.
 */
using System.Globalization;
using HorizonMiner.Engine.Localization;

namespace HorizonMiner.Game.Tests.Localisation;

[Collection("Game")]
public sealed class LocalisationManagerTests : LocalisationFixture
{
    private static SC_M_LocalisationManager Manager() =>
        new GameObject("Localisation").AddComponent<SC_M_LocalisationManager>();

    [Fact]
    public void Load_RequestsGlobal_AndEndsOnlyWhenItHasLoaded()
    {
        var manager = Manager();
        var routine = manager.StartRoutine(manager.Load());
        // The table is already loaded at this point, yet the routine needs one more frame to end,
        // so callers must wait for the routine itself.
        Assert.False(routine.IsDone);
        Assert.True(Package.IsTableLoaded("Global"));
        Host.Step();
        Assert.True(routine.IsDone);
        Assert.True(manager.GlobalStringTableHandle!.IsDone);
        Assert.Equal("Global", manager.GlobalStringTableHandle.Result!.Name);
        Assert.Same(manager, SC_M_LocalisationManager.Instance);
    }

    [Theory]
    [InlineData("Meta", "Global,Meta")]
    [InlineData("Game", "Game,Global")]
    [InlineData("Meta,Game", "Game,Global")]
    [InlineData("Game,Meta", "Global,Meta")]
    [InlineData("Meta,Meta", "Global,Meta")]
    [InlineData("Meta,Global", "Global,Meta")]
    [InlineData("Global", "Global")]
    public void LoadLocArea_KeepsGlobal_AndAtMostOneOfMetaAndGame(string areas, string loaded)
    {
        var manager = Manager();
        Run(manager.Load());
        // Areas are loaded one after another, each to its end. "Meta,Game" leaves Game and Global
        // because the second area replaces the first, while "Meta,Global" keeps Meta, since asking
        // for Global evicts nothing.
        foreach (var area in areas.Split(','))
            Run(manager.LoadLocArea(Enum.Parse<ELocArea>(area)));
        // Ordinal sorting makes the result independent of load order, so the expected lists are
        // alphabetical.
        Assert.Equal(loaded, string.Join(",", Package.LoadedTables.Order(StringComparer.Ordinal)));
    }

    [Fact]
    public void LoadLocArea_Game_HoldsTheGameHandle_AndDropsTheMetaOne()
    {
        var manager = Manager();
        Run(manager.LoadLocArea(ELocArea.Meta));
        Assert.NotNull(manager.MetaStringTableHandle);
        Run(manager.LoadLocArea(ELocArea.Game));
        Assert.Null(manager.MetaStringTableHandle);
        Assert.Equal("Game", manager.GameStringTableHandle!.Result!.Name);
        Assert.Empty(manager.ActiveStringTables);
    }

    // The player's saved code first, then the user's language, then English.
    [Theory]
    [InlineData("fr", "en-GB", "fr")]
    [InlineData("FR", "en-GB", "fr")]
    [InlineData("", "fr-CA", "fr")]
    [InlineData(null, "en-US", "en")]
    [InlineData("de", "ja-JP", "en")]
    [InlineData("de", "fr-FR", "fr")]
    public void StartupLocale_RestoresTheSavedCode_ElseLeavesItToTheOtherSelectors(string? saved, string system, string expected)
    {
        SC_SettingsSaveFile.Instance.LocaleCode = saved;
        // The fixture ships only "en" and "fr". A saved "de" therefore falls through to the system
        // language: "fr-FR" gives "fr", and "ja-JP" has no match and ends at "en".
        Install(new SystemLocaleSelector(CultureInfo.GetCultureInfo(system)), new SpecificLocaleSelector("en"));
        Run(Manager().Load());
        Assert.Equal(expected, Package.SelectedLocale!.Identifier);
        // Install was given only two selectors, so finding this one at index 0 shows that Load put
        // it ahead of them.
        Assert.IsType<SC_ZentoLocaleSelector>(Package.StartupSelectors[0]);
    }

    [Fact]
    public void Load_AppliesTheSavedLocale_EvenWhenTextWasShownBeforeIt()
    {
        SC_SettingsSaveFile.Instance.LocaleCode = "fr";
        // Asking for a text first makes the package settle on English, so Load has to change a
        // locale already in use and not merely pick the first one.
        Assert.Equal("Hello", Package.GetLocalizedString("Global", "Hello"));
        var changes = new List<string>();
        Package.SelectedLocaleChanged += l => changes.Add(l.Identifier);
        Run(Manager().Load());
        // Exactly one change is expected, straight to French, so labels are not refreshed twice.
        Assert.Equal(new[] { "fr" }, changes);
        Assert.Equal("Bonjour", Package.GetLocalizedString("Global", "Hello"));
    }

    /// <summary>
    /// Null is how the selector passes the choice on to the next one.
    /// </summary>
    [Fact]
    public void Selector_ReturnsNothing_ForACodeThatIsNotShipped()
    {
        SC_SettingsSaveFile.Instance.LocaleCode = "pt-BR";
        Assert.Null(new SC_ZentoLocaleSelector().GetStartupLocale(Package));
        SC_SettingsSaveFile.Instance.LocaleCode = "fr";
        Assert.Equal("fr", new SC_ZentoLocaleSelector().GetStartupLocale(Package)!.Identifier);
    }
}
