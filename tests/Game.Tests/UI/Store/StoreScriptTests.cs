using HorizonMiner.Game.Tests.App;
using HorizonMiner.Engine.Platform.Store;
using HorizonMiner.Game.Tests.Core;

namespace HorizonMiner.Game.Tests.UI.Store;

/// <summary>
/// The store's play scripts run by the executable headless, as CI runs them in the window: from the
/// prepared data folder their "# data:" line names (under tests/play/data), the later session on the folder
/// the first one left.
/// What they leave on disk is what the player bought and earned.
/// </summary>
[Collection("Game")]
public sealed class StoreScriptTests : PlayScriptTest
{
    [Fact]
    public void StoreScript_BuysThePack_CollectsTheAdvert_AndTheNextSessionKeepsTheBalance()
    {
        PlayLikeCI("store.script");
        var save = SC_GameSaveFile.FromBytes(File.ReadAllBytes(Path.Combine(Data, SC_GameSaveFile.FileName)), out var error);
        Assert.True(save != null, error);
        Assert.Equal((1000 + 2500 + 200, 1), (save!.PlayerProfile.CreditAmount, save.AdsWatchedInMeta));
        Assert.True(save.LastStoreAdWatchTime > 0);
        Assert.Equal("{}", File.ReadAllText(Path.Combine(Data, DesktopStoreService.PendingFileName)));

        // A new process for the next session: nothing carried over but the data folder.
        TestStatics.Reset();
        Assert.Contains(PlayLikeCI("store-kept.script"), l => l.Contains("scene !S_UI_STORE at frame", StringComparison.Ordinal));
        Assert.Equal(3700, SC_GameSaveFile.FromBytes(File.ReadAllBytes(Path.Combine(Data, SC_GameSaveFile.FileName)), out _)!.PlayerProfile.CreditAmount);
    }

    [Fact]
    public void PausedRunScript_OpensTheStoreOverTheStoppedRun_AndResumes()
    {
        var log = PlayLikeCI("store-paused.script");
        foreach (var wait in new[] { "state GAME_PAUSE_WITH_UI", "scene S_UI_STORE", "scene !S_UI_STORE", "state GAME_IN_PROGRESS" })
            Assert.Contains(log, l => l.Contains(wait + " at frame", StringComparison.Ordinal));
    }
}
