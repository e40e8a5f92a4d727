namespace HorizonMiner.Game.Tests.UI.Menu;

/// <summary>
/// The menu builds its items from the carousels the hangar world of its own visit hands over: a hand-over
/// left behind by a world that has closed (its carousels emptied, its manager destroyed) must never be
/// taken by a later menu, which would then know none of the new hangar's items.
/// </summary>
[Collection("Game")]
public class MenuHandOverTests : MenuFixture
{
    private SC_AppStateMachine Machine => SC_AppStateMachine.Existing!;
    private bool Idle => !Scenes.OpeningScenes && !Scenes.ClosingScenes && World.Scenes.GetLoaded("S_UI_LOADING") == null;

    private void StepUntil(Func<bool> condition, string what) =>
        Assert.True(Host.StepUntil(condition, 3000, 0.02f), what + "\n" + string.Join("\n", LogSink.All.TakeLast(25)));

    private void AwaitRun() => StepUntil(() => Scenes.IsSceneOpen(EScene.S_G_MAIN) && !Scenes.IsSceneOpen(EScene.S_G_MENU) && Idle, "the run did not open");

    /// <summary>
    /// The shipped hangar world opened on its own: it publishes its carousels, then (ended as a run's start
    /// ends a front end, which empties its carousels, or not) closes before any menu takes them.
    /// </summary>
    private void LeaveAHandOverBehind(bool ended)
    {
        Scenes.OpenScene(null, false, EScene.S_G_MENU);
        StepUntil(() => Scenes.IsSceneOpen(EScene.S_G_MENU) && Idle, "the hangar world did not open");
        Assert.True(Profile.IsMetaDataValid(), "the hangar world should have published its carousels");
        var gone = Objects.FindObjectOfType<SC_M_MetaManager>()!;
        if (ended) gone.OnMetaEnd();
        Scenes.CloseScene(null, EScene.S_G_MENU);
        StepUntil(() => !Scenes.IsSceneOpen(EScene.S_G_MENU) && !gone.IsAlive() && Idle, "the hangar world did not close");
    }

    public static TheoryData<bool, string, string[]> Returns => new()
    {
        // the world left behind was ended before it closed, how the run is left, ships in the hangar
        { true, "end-of-run screen", new[] { Scout } },
        { true, "end-of-run screen", new[] { Scout, Hauler } },
        { false, "end-of-run screen", new[] { Scout } },
        { false, "pause screen", new[] { Scout, Hauler } },
    };

    [Theory]
    [MemberData(nameof(Returns))]
    public void BackFromARun_AfterAHangarWorldClosedWithItsCarouselsUntaken_TheMenuBuildsTheNewHangarsItems(bool ended, string way, string[] ships)
    {
        Boot(ships: ships);
        Machine.StartGame();
        AwaitRun();
        LeaveAHandOverBehind(ended);

        if (way == "pause screen") Machine.PauseGame(true);
        else Machine.SetGameState(EApplicationState.GAME_END);
        Host.StepSeconds(0.5f);
        Machine.ReturnToMainMenu();
        StepUntil(() => Objects.FindObjectOfType<SC_UI_S_MenuScene>() is { IsLoaded: true }
                        && Objects.FindObjectOfType<SC_M_MetaManager>() is { CurrentMetaState: EMetaState.Hanger } && Idle, "the front end did not open");
        var menu = Objects.FindObjectOfType<SC_UI_S_MenuScene>()!;
        var meta = Objects.FindObjectOfType<SC_M_MetaManager>()!;
        Settle();

        // The first move of the new hangar finds its item's view model.
        ExpectNoErrors();
        Assert.Same(meta, menu.MetaManager);
        Assert.False(Profile.IsMetaDataValid());
        Assert.Equal(meta.HangerCarousel!.CarouselData.Select(i => i.GetCarouselID()), menu.CarouselShipHangerViewModels.Select(v => v.GetCarouselID()));
        Assert.Equal(meta.ShopCarousel!.CarouselData.Select(i => i.GetCarouselID()), menu.CarouselShipShopViewModels.Select(v => v.GetCarouselID()));
        // The ship in front shows its footer and statistics.
        Assert.NotNull(menu.MetaFooterViewModel);
        Assert.Equal(ShipData(ships[0]).MetaStats.Count, menu.MetaStatContainer!.LeftStatContainer!.ChildList.Concat(menu.MetaStatContainer.RightStatContainer!.ChildList)
            .Count(c => c.GameObject.ActiveSelf && c.GameObject.GetComponent<SC_UI_W_MetaStat>() != null));
    }
}
