using HorizonMiner.Engine.Platform.Analytics;

namespace HorizonMiner.Game.Tests.Gameplay;

/// <summary>The run from the state machine's GAME_INIT to the end-of-run screen, with stand-ins for the world.</summary>
[Collection("Game")]
public class RunFlowTests : RunFixture
{
    [Fact]
    public void Run_MinesIsForceLaunchedSinksAndDies_ThenTheEndScreenOpensAndTheShipIsSaved()
    {
        // The values carry the run through by themselves: launch after 1 s of mining, a pull of 30
        // that draws the ship down, and destruction at height 0 or below.
        BootRun((hole, asteroids) =>
        {
            asteroids.LaunchAfterSeconds = 1f;
            hole.Force = 30f;
            hole.KillHeight = 0f;
        });
        // Read at the start so it can be compared with the fuel in the save after the run has used
        // some.
        float fullFuel = Profile.GetCurrentShipStatValue(EStat.EngineFuel, ShipID);
        Assert.True(Ship.IsMining);
        // Shorter than the 1 s set above, so that mining is looked at before the forced launch.
        Host.StepSeconds(0.9f, 0.02f);
        Assert.True(Asteroids.Asteroid.LastShipPosition.Y < Ship.InitialSpawnHeight);
        Assert.True(Ship.Cargo!.CurrentUsedCargoSpace > 0f);

        // At 0.02 s a step the three limits allow 4 s for the launch, 60 s for the fall and 12 s
        // for the end screen to open.
        Assert.True(Host.StepUntil(() => Manager.CurrentGameState == EGameState.FLYING, 200, 0.02f));
        Assert.True(Host.StepUntil(() => Manager.CurrentGameState == EGameState.GAMEOVER, 3000, 0.02f));
        Assert.True(Host.StepUntil(() => Scenes.IsSceneOpen(EScene.S_UI_ENDOFGAME), 600, 0.02f));

        Assert.Equal(EApplicationState.GAME_END, Machine.CurrentGameState);
        Assert.Equal(0f, Time.TimeScale);
        var stats = Manager.GetGameStats();
        Assert.Equal(EGameOutcome.DEFEAT, stats.GameOutcome);
        Assert.True(stats.IronGained > 0 && stats.NickelGained > 0);
        Assert.Equal(Manager.CalculateCreditsGained(), stats.CreditsGained);
        Assert.Equal(0f, stats.CurrentHealth);

        // What the save on disk holds: a wrecked ship with its tank refilled.
        SC_GameSaveFile.ResetForTests();
        // The reset discards the instance in memory, so the values checked below must have come
        // from disk.
        SC_GameSaveFile.Instance.Load();
        var record = SC_GameSaveFile.Instance.PlayerProfile.ShipData.Single(s => s.ID == ShipID);
        Assert.Equal(0f, record.Health);
        Assert.Equal(fullFuel, record.Fuel);
    }

    [Fact]
    public void States_AndHudLayers_FollowTheRun()
    {
        BootRun();
        Assert.Equal(new[] { EGameState.INIT, EGameState.MINING }, Manager.StateHistory);
        Assert.Equal(new[] { EHUDLayer.Mining }, Hud.Layers);
        Assert.Same(Ship.GameObject, Hud.Ship);

        // One step is run before the mining trigger is looked for in the list.
        Step();
        Assert.Contains("event_game_mining", Triggers);
        Asteroids.Launch();
        Assert.Equal(EGameState.FLYING, Manager.CurrentGameState);
        Assert.Equal(EHUDLayer.Flying, Hud.Layers[^1]);
        // Input is blocked from the moment of the launch and is free again after one step. Other
        // tests run two steps after Launch to be past this.
        Assert.True(Ship.IsInputBlocked);
        Step();
        Assert.False(Ship.IsInputBlocked);

        Manager.SetGameState(EGameState.MOTHERSHIP);
        Assert.Equal(EHUDLayer.None, Hud.Layers[^1]);
        Assert.False(BlackHole.Following);
        Assert.Equal(EGameOutcome.VICTORY, Manager.GameStats.GameOutcome);
        Assert.Equal(new[] { EHUDLayer.Mining, EHUDLayer.Flying, EHUDLayer.None }, Hud.Layers);
    }

    [Fact]
    public void PauseAndResume_ShowTheLayersOfTheState_OnlyWhileMiningOrFlying()
    {
        BootRun();
        Manager.OnGamePauseUI(true);
        Assert.Equal(EHUDLayer.None, Hud.Layers[^1]);
        Manager.OnGamePauseUI(false);
        Assert.Equal(EHUDLayer.Mining, Hud.Layers[^1]);
        // Assigned directly and not through SetGameState, so the change itself asks for no layers.
        // The unchanged count then shows that resuming in INIT sends nothing to the HUD.
        Manager.CurrentGameState = EGameState.INIT;
        int count = Hud.Layers.Count;
        Manager.OnGamePauseUI(false);
        Assert.Equal(count, Hud.Layers.Count);
    }

    [Fact]
    public void EndGame_SendsAnalyticsSavesThenHandsOverToTheEndScreen_InOrder()
    {
        BootRun();
        Asteroids.Launch();
        Step(2);
        Ship.TakeDamage(1000f, Ship.Transform.Position, "Obstacle");
        Assert.True(Host.StepUntil(() => Machine.CurrentGameState == EApplicationState.GAME_END, 600, 0.02f));

        // A defeat sends three events, with LevelComplete among them. A victory sends only the
        // last two, as the test for a run that ends twice shows.
        Assert.Equal(new[] { AnalyticsEvents.LevelFail, AnalyticsEvents.LevelComplete, AnalyticsEvents.GameOver }, Analytics.Events);
        int restart = Triggers.IndexOf("event_game_restart");
        // The check for restart >= 0 is needed because IndexOf gives -1 for a missing entry: with
        // the defeat trigger at index 0 and no restart trigger, 0 == -1 + 1 would pass.
        Assert.True(restart >= 0 && Triggers.IndexOf("event_game_defeat") == restart + 1);
        Assert.Equal(0, SC_GameSaveFile.Instance.AdsWatchedInMeta);
        // The profile keeps the ship as a wreck with no health, but with its tank filled to the
        // full stat value.
        Assert.Equal(0f, Profile.GetShipHealth(ShipID));
        Assert.Equal(Profile.GetCurrentShipStatValue(EStat.EngineFuel, ShipID), Profile.GetShipFuel(ShipID));
    }

    [Fact]
    public void DefeatAfterTheTutorial_SendsNoTutorialTriggers()
    {
        // Written before the boot, so that the game starts with the tutorial already complete.
        WriteSaveWithTutorial(t => t.IsComplete = true);
        BootRun();
        Asteroids.Launch();
        Step(2);
        Ship.TakeDamage(1000f, Ship.Transform.Position, "Obstacle");
        Assert.True(Host.StepUntil(() => Machine.CurrentGameState == EApplicationState.GAME_END, 600, 0.02f));
        Assert.DoesNotContain("event_game_restart", Triggers);
        Assert.DoesNotContain("event_game_defeat", Triggers);
    }

    [Fact]
    public void RunThatEndsTwice_IsIgnored_TheSecondTime()
    {
        BootRun();
        Asteroids.Launch();
        Step(2);
        // The first docking wins and sends its two events. The three calls after it try the same
        // end, a defeat by state and a defeat by EndGame; none may add an event or turn the
        // victory into a defeat.
        Manager.SetGameState(EGameState.MOTHERSHIP);
        Assert.Equal(2, Analytics.Events.Count);
        Manager.SetGameState(EGameState.MOTHERSHIP);
        Manager.SetGameState(EGameState.GAMEOVER);
        Manager.EndGame(EGameOutcome.DEFEAT);
        Assert.Equal(new[] { AnalyticsEvents.LevelComplete, AnalyticsEvents.GameOver }, Analytics.Events.Take(2));
        Assert.Equal(2, Analytics.Events.Count);
        Assert.Equal(EGameOutcome.VICTORY, Manager.GameStats.GameOutcome);
    }

    [Fact]
    public void DockingWhileMiningOrDying_IsIgnored()
    {
        BootRun();
        // The run is still in MINING, where the request to dock must leave the state alone.
        Manager.SetGameState(EGameState.MOTHERSHIP);
        Assert.Equal(EGameState.MINING, Manager.CurrentGameState);
        Asteroids.Launch();
        Step(2);
        Ship.TakeDamage(1000f, Ship.Transform.Position, "Obstacle");
        Assert.True(Ship.IsDying);
        // Now the state is FLYING, from which docking works for a living ship. Here the ship is
        // already dying, so the state has to stay.
        Manager.SetGameState(EGameState.MOTHERSHIP);
        Assert.Equal(EGameState.FLYING, Manager.CurrentGameState);
    }

    [Fact]
    public void SecondMiningRound_KeepsTheStatisticsAndTheHold()
    {
        BootRun();
        Host.StepSeconds(1f, 0.02f);
        Asteroids.Launch();
        // Taken after the launch has stopped the mining, so that the iron and the hold can be
        // compared unchanged after the restart.
        var first = Manager.GetGameStats();
        float hold = Ship.GetUsedCargoSpace();
        Assert.True(first.IronGained > 0);
        Manager.SetGameState(EGameState.MOTHERSHIP);
        Assert.True(Host.StepUntil(() => Scenes.IsSceneOpen(EScene.S_UI_ENDOFGAME), 600, 0.02f));

        // A soft restart goes straight back to mining in the same run. The round index rises from
        // 0 to 1, and the HUD is told once.
        Machine.RestartGame(hardReset: false);
        Assert.Equal(1, Manager.GetMiningRound());
        Assert.Equal(EGameState.MINING, Manager.CurrentGameState);
        Assert.Equal(1, Hud.SoftRestarts);
        Assert.Equal(first.IronGained, Manager.GameStats.IronGained);
        Assert.Equal(hold, Ship.GetUsedCargoSpace());
        Host.StepSeconds(1f, 0.02f);
        Asteroids.Launch();
        Assert.True(Manager.GameStats.IronGained > first.IronGained);
        // The cast cuts off the fraction of the mined amount. The match shows that the miner's
        // total spans both rounds, as the statistics do.
        Assert.Equal(Manager.GameStats.IronGained, (int)Ship.Miner!.CurrentIronMined);
    }

    [Fact]
    public void LastMiningRound_FollowsTheLevelsAsteroidRounds()
    {
        BootRun();
        int rounds = Manager.CurrentLevelData!.MiningAsteroidData!.AsteroidResources.Count;
        // Rounds are counted from 0, so with three entries index 1 is not yet the last round and
        // index 2 is.
        Manager.CurrentMiningRound = rounds - 2;
        Assert.False(Manager.IsLastMiningRound());
        Manager.CurrentMiningRound = rounds - 1;
        Assert.True(Manager.IsLastMiningRound());
    }

    /// <summary>
    /// A run that had launched goes on flying and leaves the asteroid alone. One that had not goes
    /// back to mining, for which the asteroid controller is restarted once.
    /// </summary>
    [Theory]
    [InlineData(true, EGameState.FLYING, EHUDLayer.Flying, 0)]
    [InlineData(false, EGameState.MINING, EHUDLayer.Mining, 1)]
    public void Revive_ContinuesInTheRightState_AndRaisesTheShip(bool launched, EGameState state, EHUDLayer layers, int asteroidRestarts)
    {
        BootRun();
        if (launched) { Asteroids.Launch(); Step(2); }
        // Moves the ship 20 below its spawn height and 1 to the side. The revive must restore the
        // height but keep X at 1. The rigidbody is given the same position so that it agrees with
        // the transform.
        Ship.Transform.Position = new Vector3(1f, Ship.InitialSpawnHeight - 20f, 0f);
        Ship.ShipRigidBody!.Position = Ship.Transform.Position;
        Ship.TakeDamage(1000f, Ship.Transform.Position, SC_ShipController.BlackHoleTag);
        // Before a launch the run is ended by a direct call, so that this case reaches the end
        // state as well.
        if (!launched) Manager.EndGame(EGameOutcome.DEFEAT);
        Assert.True(Host.StepUntil(() => Machine.CurrentGameState == EApplicationState.GAME_END, 600, 0.02f));
        // Earlier restarts are subtracted, so only those caused by the revive are counted.
        int restartsBefore = Asteroids.RestartCount;

        SC_U_Messenger.Broadcast(SC_U_MessengerEvents.GAME_RESUMED_FROM_AD, EMessengerMode.DONT_REQUIRE_LISTENER);

        Assert.Equal(state, Manager.CurrentGameState);
        Assert.Equal(layers, Hud.Layers[^1]);
        Assert.Equal(asteroidRestarts, Asteroids.RestartCount - restartsBefore);
        Assert.True(Manager.GameStats.HasResumed);
        Assert.Equal(Ship.MaxHealth, Ship.CurrentHealth);
        Assert.Equal(Ship.InitialSpawnHeight, Ship.Transform.Position.Y, 3);
        Assert.Equal(1f, Ship.Transform.Position.X, 3);
        Assert.Equal(Ship.Engine!.FuelMax, Profile.GetShipFuel(ShipID));
        Assert.False(Ship.IsDying);
        Assert.Equal(1f, Ship.Engine.CurrentThrustVector.Y);
    }

    /// <summary>
    /// The factor turns both cases into one sum: a victory adds the gained credits once, and a
    /// defeat adds 0 times the credits and leaves the balance as it was.
    /// </summary>
    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 0)]
    public void ApplyingTheStatistics_AddsCreditsOnlyAfterAVictory(bool victory, int factor)
    {
        BootRun();
        // A second of mining fills the hold with something of value, so that there are credits to
        // gain.
        Host.StepSeconds(1f, 0.02f);
        Asteroids.Launch();
        Step(2);
        int before = Profile.GetCreditAmount();
        if (victory) Manager.SetGameState(EGameState.MOTHERSHIP);
        else Ship.TakeDamage(1000f, Ship.Transform.Position, "Obstacle");
        Assert.True(Host.StepUntil(() => Machine.CurrentGameState == EApplicationState.GAME_END, 600, 0.02f));
        int credits = Manager.GetGameStats().CreditsGained;
        // Credits are worked out after a defeat too. Were they 0, the unchanged balance would
        // prove nothing.
        Assert.True(credits > 0);
        Manager.ApplyGameStatsToProfile();
        Assert.Equal(before + factor * credits, Profile.GetCreditAmount());
    }
}
