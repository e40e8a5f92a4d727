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
        foreach (var area in areas.Split(','))
            Run(manager.LoadLocArea(Enum.Parse<ELocArea>(area)));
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
}
