using HorizonMiner.Engine.Hosting;
using HorizonMiner.Game.Tests.Core;

namespace HorizonMiner.Game.Tests.App;

/// <summary>
/// The shipped first-session input script played headless from a fresh data folder, the way CI plays it
/// in the window: the mouse alone takes a new player through the linear tutorial's three sections (the
/// tutorial run docking with the script's fixed input) and quits; no error is logged, the scenes come in
/// the order its "# visits:" line gives, and the save records the three sections as completed.
/// </summary>
[Collection("Game")]
public sealed class FirstSessionScriptTests : PlayScriptTest
{
    [Fact]
    public void FirstSession_PlaysTheLinearTutorial_AndTheSaveRecordsItsThreeSections()
    {
        var lines = PlayLikeCI("first-session.script");
        // The run docked: the tutorial's outro step came, and no come-back.
        Assert.Contains(lines, l => l.StartsWith("SC_TutorialController: Showing tutorial step tutorial_game_docked", StringComparison.Ordinal));
        Assert.DoesNotContain(lines, l => l.Contains("tutorial_game_comeback"));

        using var host = new HeadlessHost();
        host.World.App.PersistentDataPath = Data;
        SC_GameSaveFile.ResetForTests();
        SC_GameSaveFile.Instance.Load();
        var record = SC_GameSaveFile.Instance.GetTutorialData();
        Assert.Equal(new[] { ETutorialSection.Meta_First, ETutorialSection.Game, ETutorialSection.Meta_Second }, record.CompletedTutorialSections);
        Assert.True(record.IsLinearComplete);
        Assert.Equal(ETutorialStage.NonLinear, record.CurrentTutorialStage);
    }
}
