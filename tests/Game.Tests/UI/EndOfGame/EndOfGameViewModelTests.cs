/*
 * Checks the screen shown when a mining run ends: its layout and texts, its estimate for the next
 * round, and the application state its buttons ask for. A test first puts the game into the state
 * it needs, through Defeat, Tutorial or GameManager, and then calls Make to get the view model.
 * From there it presses buttons or steps OnUpdate by hand and reads the effects off recorders:
 * StateMachine.Requested, vm.Saves, vm.AdvertRequests, MessageTitle and LogSink. Without further
 * setup the run is a victory worth 260 credits, with rounds left and no connection.
 */
using HorizonMiner.Engine;

namespace HorizonMiner.Game.Tests.UI.EndOfGame;

/// <summary>
/// Tests of one xUnit collection do not run in parallel, which matters here because they go through
/// shared instances such as SC_AppInstance.Instance and SC_GameSaveFile.Instance.
/// </summary>
[Collection("Game")]
public class EndOfGameViewModelTests : EndOfGameFixture
{
    private static string Key(SC_S_LocTextData text) => text.LocString?.TableEntryReference ?? "";

    // ---- layouts -----------------------------------------------------------------------------------

    [Fact]
    public void Defeat_ShowsTheDefeatLayout_WithoutNextAsteroidOrRows()
    {
        // Defeat comes before Make so that the view model starts from a lost run. Online is
        // switched on because Make leaves it off, and a lost run without a connection shows the
        // no-wifi notice that is asserted absent below.
        Defeat();
        var vm = Make(v => v.Online = true);
        Assert.Equal("EndOfGame_LostHeader", Key(vm.HeaderText));
        Assert.Equal((false, true, false), (vm.VictoryVisibility, vm.DefeatVisibility, vm.NextAsteroidVisibility));
        Assert.Equal("EndOfGame_TutorialDefeat", Key(vm.TutorialButtonText));
        Assert.Empty(vm.GetCurrentCompositionStatViewModels());
        Assert.Empty(vm.GetNextCompositionStatViewModels());
        Assert.False(vm.NoWifiVisibility);
        Assert.False(vm.HasResumedGameVisibility);
        Assert.Equal(0.75f, vm.HealthValue, 4);
    }

    [Fact]
    public void DefeatTutorialButton_RestartsTheWholeRun_AfterRepairingTheShip()
    {
        // With Meta_Second taken out of the completed sections the tutorial counts as unfinished,
        // which is what brings up the tutorial button.
        Tutorial.CompletedTutorialSections.Remove(ETutorialSection.Meta_Second);
        Defeat();
        var vm = Make();
        Assert.True(vm.TutorialVisibility);
        vm.OnTutorialButtonPressed();
        Assert.Equal(new[] { EApplicationState.GAME_RESTART }, StateMachine.Requested);
    }

    [Fact]
    public void Victory_WithRoundsLeft_ShowsNextAsteroidRowsAndTexts()
    {
        var vm = Make();
        Assert.Equal("EndOfGame_RecoveredHeader", Key(vm.HeaderText));
        Assert.Equal((true, false, true), (vm.VictoryVisibility, vm.DefeatVisibility, vm.NextAsteroidVisibility));
        Assert.Equal(2, vm.GetCurrentCompositionStatViewModels().Count);
        Assert.Equal(2, vm.GetNextCompositionStatViewModels().Count);
        Assert.Equal(2, vm.GetMaxResourcesNewAsteroidContainer());
        Assert.Equal("EndOfGame_PotentialGains", Key(vm.PotentialGainsText));
        Assert.Equal("EndOfGame_Gains", Key(vm.GainsText));
        Assert.Equal("Resource_Iron", Key(vm.GetNextCompositionStatViewModels()[0].LevelStatNameText));
    }

    [Fact]
    public void Victory_OnTheLastRound_HidesNextAsteroid_AndLeavesWithoutWarning()
    {
        // Rounds count from zero, so 2 is the third and last one.
        GameManager.CurrentMiningRound = 2;
        var vm = Make();
        Assert.False(vm.NextAsteroidVisibility);
        Assert.Null(vm.PotentialGainsText.LocString);
        Assert.Null(vm.GainsText.LocString);

        vm.Exit();
        // With no further round to lose, Exit skips the box it opens in
        // FirstExit_WithRoundPending, although the hangar warning has not been seen yet.
        Assert.Null(MessageTitle);
        Assert.Equal(new[] { EApplicationState.FE_MENU }, StateMachine.Requested);
    }

    [Fact]
    public void Victory_InTheTutorial_HidesNextAsteroid_AndTheTutorialButtonLeaves()
    {
        Tutorial.CompletedTutorialSections.Remove(ETutorialSection.Meta_Second);
        var vm = Make();
        Assert.True(vm.TutorialVisibility);
        // Rounds are left here, as in the plain victory, so it is the unfinished tutorial that
        // hides the next asteroid.
        Assert.False(vm.NextAsteroidVisibility);
        Assert.Equal("EndOfGame_TutorialVictory", Key(vm.TutorialButtonText));
        vm.OnTutorialButtonPressed();
        Assert.Equal(new[] { EApplicationState.FE_MENU }, StateMachine.Requested);
    }

    // ---- estimate ----------------------------------------------------------------------------------

    [Fact]
    public void PotentialGains_AveragesMinedPerRound_AndAddsPickupCreditsPerRound()
    {
        // Round 1 done (two rounds mined); the next round is 50 % iron (x2), 50 % nickel (x3).
        GameManager.CurrentMiningRound = 1;
        var vm = Make();
        var next = new List<SC_S_MiningResourceOnAsteroid>
        {
            new() { ResourceType = EMiningResource.Iron, PercentAvailability = 0.5f },
            new() { ResourceType = EMiningResource.Nickel, PercentAvailability = 0.5f },
        };
        Assert.Equal(147, vm.CalculatePotentialGains(next, 2));
        Assert.Equal(3, vm.GetMaxResourcesNewAsteroidContainer());
        // The text shows a total and not the estimate alone: the 260 credits already gained plus
        // the estimate for entry 2, the asteroid that follows round index 1. The expected string
        // uses the current culture, so the test does not depend on the machine's separators.
        Assert.Equal(new object[] { string.Format(System.Globalization.CultureInfo.CurrentCulture, "{0:#,##0.##}", 260 + vm.CalculatePotentialGains(Level.MiningAsteroidData!.AsteroidResources[2].MiningResourceRoundData, 2)) },
            vm.PotentialGainsText.Arguments!.ToArray());
    }

    // ---- results animation ---------------------------------------------------------------------------

    [Fact]
    public void ResultsAnimation_CountsEachResource_AndFillsTheCargoTowardItsShare()
    {
        var vm = Make();
        vm.OnIronResourceStartAnim(2f);
        // The resource ticker counts units and the credits ticker their worth: 100 iron at 2
        // credits make 200. GainedCreditsTicker is a running total, so it reads 200 after iron and
        // 260 once nickel has added its 60.
        Assert.Equal(new SC_S_ResourceForTicker(100, false, false, false, 2f), vm.IronGainedResourceTicker);
        Assert.Equal(new SC_S_ResourceForTicker(200, false, false, true, 2f), vm.IronCreditsTicker);
        Assert.Equal(new SC_S_ResourceForTicker(200, true, false, true, 2f), vm.GainedCreditsTicker);
        Assert.Equal(2f.ToString(System.Globalization.CultureInfo.CurrentCulture), vm.IronConversionString);

        // Forty steps of 0.02 s are 0.8 s, enough for the bar to reach iron's share of the hold,
        // 100 / 500 = 0.2. Shares add up, so nickel's 40 later take it to 0.28.
        for (int i = 0; i < 40; i++) vm.OnUpdate(0.02f);
        Assert.Equal(100f / 500f, vm.CargoSpaceValue, 4);

        vm.OnNickelResourceStartAnim(2f);
        Assert.Equal(new SC_S_ResourceForTicker(260, true, false, true, 2f), vm.GainedCreditsTicker);
        vm.OnPlatinumResourceStartAnim(2f);
        Assert.Equal(new SC_S_ResourceForTicker(0, false, false, true, 2f), vm.PlatinumCreditsTicker);
        for (int i = 0; i < 40; i++) vm.OnUpdate(0.02f);
        Assert.Equal((100f + 40f) / 500f, vm.CargoSpaceValue, 4);
    }

    // ---- play again and exit ---------------------------------------------------------------------------

    [Fact]
    public void FullHold_BlocksPlayAgain_EvenAfterTheWarningWasSeen()
    {
        // With this warning marked as seen, the full hold is what is left to stop PlayAgain. The
        // refusal must neither request a state nor save.
        Tutorial.EndOfGamePlayAgainWarningSeen = true;
        GameManager.GameStats.CurrentCargoSpace = GameManager.GameStats.MaxCargoSpace;
        var vm = Make();
        vm.PlayAgain();
        Assert.Equal("EndOfGame_FullCargoTtile", MessageTitle);
        Assert.Empty(StateMachine.Requested);
        Assert.Empty(vm.Saves);
    }

    [Fact]
    public void FirstPlayAgain_WarnsOnceAndSaves_ConfirmRestartsTheNextRound()
    {
        var vm = Make();
        vm.PlayAgain();
        Assert.Equal("EndOfGame_PlayAgainWarningTitle", MessageTitle);
        Assert.True(Tutorial.EndOfGamePlayAgainWarningSeen);
        // The save is made when the box opens, before an answer is given, so the warning counts as
        // seen whatever the player replies.
        Assert.Equal(new[] { EGameSaveType.PlayAgainWarningSeen }, vm.Saves);
        Press("Message_Yes");
        Assert.Equal(new[] { EApplicationState.GAME_RESTART_SOFT }, StateMachine.Requested);
    }

    [Fact]
    public void FirstExit_WithRoundPending_SavesTheWarningEvenOnCancel_NextExitLeavesAtOnce()
    {
        var vm = Make(v => v.RealSave = true);
        vm.Exit();
        Assert.Equal("EndOfGame_HangerWarningTitle", MessageTitle);
        Assert.Equal(new[] { EGameSaveType.HangerWarningSeen }, vm.Saves);
        Press("Message_No");
        Assert.Empty(StateMachine.Requested);

        // The flag reached the save file.
        SC_GameSaveFile.ResetForTests();
        // The cached instance has been dropped, so the flag read next comes from the file that
        // RealSave let the view model write, not from memory.
        SC_GameSaveFile.Instance.Load();
        Assert.True(SC_GameSaveFile.Instance.GetTutorialData().EndOfGameReturnToHangerWarningSeen);

        vm.Exit();
        Assert.Null(MessageTitle);
        Assert.Equal(new[] { EApplicationState.FE_MENU }, StateMachine.Requested);
    }

    public static TheoryData<string> LeavingActions => new() { "exit", "playagain", "exit-confirmed-twice" };

    [Theory]
    [MemberData(nameof(LeavingActions))]
    public void ExitAndPlayAgain_ActOnce_HoweverOftenPressed(string action)
    {
        // Warnings marked as seen let a press act at once. Only exit-confirmed-twice keeps the
        // hangar warning, because it needs the box.
        Tutorial.EndOfGamePlayAgainWarningSeen = true;
        Tutorial.EndOfGameReturnToHangerWarningSeen = action != "exit-confirmed-twice";
        var vm = Make();
        int before = SC_AppInstance.Instance!.GetCreditAmount();
        switch (action)
        {
            case "exit":
                vm.Exit(); vm.Exit(); vm.PlayAgain(); vm.OnTutorialButtonPressed();
                Assert.Equal(new[] { EApplicationState.FE_MENU }, StateMachine.Requested);
                break;
            case "playagain":
                vm.PlayAgain(); vm.PlayAgain(); vm.Exit();
                Assert.Equal(new[] { EApplicationState.GAME_RESTART_SOFT }, StateMachine.Requested);
                break;
            default:
                // The confirm of the warning and a second press of the button both try to leave.
                vm.Exit();
                // The button is looked up while the box is open and then kept, so that it can be
                // clicked again after the first click has already left the screen.
                var box = Messages.MessageWidget!.MessageButtons.First(b => b.IsActive() && b.MessageButtonViewModel!.IsPositiveAction);
                box.MessageButtonViewModel!.OnButtonClicked();
                box.MessageButtonViewModel!.OnButtonClicked();
                vm.Exit();
                Assert.Equal(new[] { EApplicationState.FE_MENU }, StateMachine.Requested);
                break;
        }
        int applied = SC_AppInstance.Instance!.GetCreditAmount() - before;
        // Leaving pays out the run's 260 credits once; a second pass would show as 520. Playing
        // again pays out nothing at this point.
        Assert.Equal(action == "playagain" ? 0 : 260, applied);
    }

    // ---- offline countdown ---------------------------------------------------------------------------

    [Fact]
    public void OfflineDefeat_CountsNineToZero_ForcesACheck_ThenStopsOnceOnline()
    {
        Defeat();
        var vm = Make();
        Assert.True(vm.NoWifiVisibility);
        var seen = new List<string>();
        // 500 frames of 0.02 s make ten seconds, one for each digit from 9 to 0. A string is added
        // only when it differs from the last, so the list gives the order of the digits and would
        // reveal a skipped one.
        for (int frame = 0; frame < 500; frame++)
        {
            vm.OnUpdate(0.02f);
            if (seen.Count == 0 || seen[^1] != vm.NoWifiCountdownString) seen.Add(vm.NoWifiCountdownString);
        }
        Assert.Equal(new[] { "9", "8", "7", "6", "5", "4", "3", "2", "1", "0" }, seen.ToArray());
        Assert.Equal(1, vm.ForcedChecks);

        vm.OnUpdate(0.02f);
        Assert.Equal("9", vm.NoWifiCountdownString);

        vm.Online = true;
        // 60 frames are 1.2 s, enough to notice the connection and hide the notice. The 600 frames
        // further down are 12 s, longer than a full countdown, so a timer still running would
        // change the string, the query count or the forced checks.
        for (int frame = 0; frame < 60; frame++) vm.OnUpdate(0.02f);
        Assert.False(vm.NoWifiVisibility);
        string frozen = vm.NoWifiCountdownString;
        int queries = vm.OnlineQueries;
        for (int frame = 0; frame < 600; frame++) vm.OnUpdate(0.02f);
        Assert.Equal(frozen, vm.NoWifiCountdownString);
        Assert.Equal(queries, vm.OnlineQueries);
        Assert.Equal(1, vm.ForcedChecks);
    }

    // ---- adverts -------------------------------------------------------------------------------------

    public static TheoryData<EAdvertResponce, string?> AdvertResults => new()
    {
        { EAdvertResponce.Failed, "Advert Failed" },
        { EAdvertResponce.Skipped, "Advert Skipped" },
        { EAdvertResponce.Timeout, "Advert Timeout" },
        { EAdvertResponce.Finished, null },
    };

    [Theory]
    [MemberData(nameof(AdvertResults))]
    public void ResumeAdvert_ResumesOnlyWhenFinished(EAdvertResponce result, string? warning)
    {
        Defeat();
        var vm = Make();
        int resumed = 0;
        // Kept in a variable because the same delegate is needed to take the listener off the
        // shared messenger at the end.
        Callback onResumed = () => resumed++;
        SC_U_Messenger.AddListener(SC_U_MessengerEvents.GAME_RESUMED_FROM_AD, onResumed);
        vm.ResumeWithAd();
        // No advert plays. The view model's request is recorded as a callback, Assert.Single
        // returns it, and calling it with a result stands for the advert's end.
        var request = Assert.Single(vm.AdvertRequests);
        request(result);
        bool finished = warning == null;
        Assert.Equal(finished ? new[] { EApplicationState.GAME_IN_PROGRESS } : Array.Empty<EApplicationState>(), StateMachine.Requested);
        Assert.Equal(finished ? 1 : 0, resumed);
        if (warning != null) Assert.True(LogSink.Contains(warning, LogLevel.Warning));
        SC_U_Messenger.RemoveListener(SC_U_MessengerEvents.GAME_RESUMED_FROM_AD, onResumed);
    }

    [Theory]
    [MemberData(nameof(AdvertResults))]
    public void MultiplyAdvert_MultipliesTheRunsCreditsOnlyWhenFinished(EAdvertResponce result, string? warning)
    {
        var vm = Make();
        vm.MultiplyResourceWithAd();
        Assert.Single(vm.AdvertRequests)(result);
        // A null warning marks the Finished row, where 260 doubles to 520; the other results leave
        // the credits alone.
        Assert.Equal(warning == null ? 520 : 260, GameManager.GameStats.CreditsGained);
        // The screen's own copy keeps what was shown.
        Assert.Equal(260, vm.GameStats.CreditsGained);
        if (warning != null) Assert.True(LogSink.Contains(warning, LogLevel.Warning));
    }

    [Fact]
    public void MultiplyAdvert_WatchedTwice_MultipliesTwice()
    {
        GameManager.CreditAdMultiplier = 1.5f;
        var vm = Make();
        vm.MultiplyResourceWithAd();
        vm.MultiplyResourceWithAd();
        // Both requests are open before either is answered, so the multiplier has to work on the
        // credits at the time of the answer: 260 becomes 390, then 585. Using the credits from the
        // time of the request would end at 390.
        foreach (var request in vm.AdvertRequests) request(EAdvertResponce.Finished);
        Assert.Equal((int)(1.5f * (int)(1.5f * 260)), GameManager.GameStats.CreditsGained);
    }
}
