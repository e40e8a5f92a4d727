/*
 * Takes a run from loading to its result. LoadFromRoot builds the ship and loads the world, and
 * OnGameStart plays the intro or skips it and enters INIT, which sets the pieces up and goes
 * straight on to MINING. FLYING, MOTHERSHIP and GAMEOVER are asked for from outside through
 * SetGameState; the last two lead to EndGame, which completes GameStats and informs the app state
 * machine. _runEnded guards that end, and INIT and an advert resume clear it. World pieces, ship
 * and HUD may be null, and calls to them are then skipped.
 */
using HorizonMiner.Engine.Audio;
using HorizonMiner.Engine.Cameras;
using HorizonMiner.Engine.UI;

namespace HorizonMiner.Game;

/// <summary>
/// Runs one mining run inside the game scene: loads the ship and the level's world, moves through the
/// run states, keeps the statistics and credits, revives after an advert and starts the next mining
/// round on request. Lives on the game scene's root; the state machine calls it. A run ends once: a
/// second end (a late contact with the mothership, another fatal hit) is ignored until a revive or a
/// new round starts it again.
/// </summary>
public class SC_M_GameManager : Behaviour, SC_I_SceneRootLoad, SC_I_AppGameManager
{
    public SC_I_RunCinematic? IntroCinematic;
    public SC_I_RunCinematic? OutroCinematic;
    public SC_I_RunBlackHole? BlackHole;
    public SC_I_RunObstacleManager? ObstacleManager;
    public SC_I_RunMothership? Mothership;
    public SC_I_RunMiningAsteroidController? MiningAsteroidController;
    public AudioEmitter? GameMusicEmitter;
    public AudioEmitter? GameAmbienceEmitter;
    public float CreditAdMultiplier = 2f;
    public EGameState CurrentGameState = EGameState.NONE;
    /// <summary>Every state the run has entered, in order, restarts and advert resumes included (tests and the console read it).</summary>
    [NonSerialized] public readonly List<EGameState> StateHistory = new();
    public SC_S_GameStats GameStats = new();
    /// <summary>
    /// Kept after loading so that OnGameEnd can unload the template.
    /// </summary>
    public SC_S_AssetHandle<GameObject> ShipPrefabHandle;
    public SC_ShipController? ShipController;
    public SC_SO_LevelData? CurrentLevelData;
    public SC_SO_TutorialLevelData? CurrentTutorialLevelData;
    public SC_SO_ShipData? CurrentShipData;
    public SC_I_RunHud? HudUI;
    public SC_TutorialSaveData? TutorialSaveData;
    public SC_SO_MiningResourceData? MiningResourceValues;
    /// <summary>
    /// Counts from 0. EnterInit clears the statistics in round 0 only.
    /// </summary>
    public int CurrentMiningRound;
    public RectTransform[] AbilityUIContainerRects = Array.Empty<RectTransform>();

    /// <summary>Names of the game scene's root objects where the world's pieces are found.</summary>
    public const string BlackHoleRoot = "BlackHole";
    public const string MothershipRoot = "Mothership";
    public const string MiningAsteroidRoot = "MiningAsteroidController";
    public const string ObstacleManagerRoot = "ObstacleManager";
    public const string IntroCinematicRoot = "IntroCinematic";
    public const string OutroCinematicRoot = "OutroCinematic";

    /// <summary>
    /// Held in a field because RemoveListener needs the same delegate; being set also marks the
    /// listener as registered.
    /// </summary>
    [NonSerialized] private Callback? _onResumedFromAd;
    /// <summary>
    /// Set by EndGame. While it is true, docking, game over and a further EndGame are refused.
    /// </summary>
    [NonSerialized] private bool _runEnded;

    // ---- load ----------------------------------------------------------------------------------

    public virtual IEnumerator LoadFromRoot()
    {
        // Each yield makes the load wait for that step; a manager that does not exist is passed
        // over.
        var audio = SC_M_AudioManager.Existing;
        if (audio != null) yield return audio.LoadLocArea(EAudioArea.Game);
        var loc = SC_M_LocalisationManager.Existing;
        if (loc != null) yield return loc.LoadLocArea(ELocArea.Game);

        TutorialSaveData = SC_GameSaveFile.Instance.GetTutorialData();
        var tutorial = Objects.FindObjectOfType<SC_I_RunTutorialManager>();
        if (tutorial != null)
        {
            // At most one section is loaded: Game until it is complete, then Game_NonLinear until
            // that is complete too.
            if (!TutorialSaveData.IsSectionComplete(ETutorialSection.Game)) yield return tutorial.LoadSection(ETutorialSection.Game);
            else if (!TutorialSaveData.IsSectionComplete(ETutorialSection.Game_NonLinear)) yield return tutorial.LoadSection(ETutorialSection.Game_NonLinear);
        }

        var profile = SC_AppInstance.Existing;
        CurrentShipData = profile?.GetCurrentShip();
        CurrentLevelData = profile?.GetCurrentLevel();
        MiningResourceValues = profile?.GetMiningResourceData();
        // Stays null when the chosen level is not a tutorial level.
        if (!TutorialSaveData.IsSectionComplete(ETutorialSection.Game)) CurrentTutorialLevelData = CurrentLevelData as SC_SO_TutorialLevelData;
        if (CurrentShipData == null || CurrentLevelData == null)
        {
            // Ends the load without an exception. No ship is made and no world piece is looked up,
            // so later methods have to cope with nulls.
            Log.Error("SC_M_GameManager: No ship or level chosen for the run");
            yield break;
        }

        var assets = SC_AssetManager.Existing;
        if (assets != null)
        {
            ShipPrefabHandle = assets.LoadTemplate(CurrentShipData.ShipPrefabAssRef);
            yield return ShipPrefabHandle.AsyncHandle;
            var template = ShipPrefabHandle.Get();
            if (template != null)
            {
                var ship = GameObject.Instantiate(template, new Vector3(0f, CurrentLevelData.ShipSpawnHeight, 0f), Quaternion.Identity, Transform);
                ShipController = ship.GetComponent<SC_ShipController>();
            }
        }
        // One check for several failures: no asset manager, a template that did not load, or a
        // template without a ship controller on it.
        if (ShipController == null)
        {
            Log.Error("SC_M_GameManager: Unable to load the ship template " + CurrentShipData.ShipPrefabAssRef.RuntimeKey);
            yield break;
        }
        yield return ShipController.Load(CurrentShipData);

        // Has to come before the loads below, which skip pieces that are still null. The black
        // hole loads first because the obstacle manager's Load receives it.
        FindWorldPieces();
        if (BlackHole != null) yield return BlackHole.Load();
        if (ObstacleManager != null) yield return ObstacleManager.Load(CurrentLevelData, BlackHole);
        if (Mothership != null) yield return Mothership.Load();
        if (MiningAsteroidController != null) yield return MiningAsteroidController.Load(CurrentLevelData);
    }

    /// <summary>Takes the world's pieces from their root objects when the scene did not set them.</summary>
    public void FindWorldPieces()
    {
        var scene = GameObject.Scene;
        // Only empty fields are filled, so a piece set beforehand wins over one found by name.
        BlackHole ??= FindUnderRoot<SC_I_RunBlackHole>(scene, BlackHoleRoot);
        ObstacleManager ??= FindUnderRoot<SC_I_RunObstacleManager>(scene, ObstacleManagerRoot);
        Mothership ??= FindUnderRoot<SC_I_RunMothership>(scene, MothershipRoot);
        MiningAsteroidController ??= FindUnderRoot<SC_I_RunMiningAsteroidController>(scene, MiningAsteroidRoot);
        IntroCinematic ??= FindUnderRoot<SC_I_RunCinematic>(scene, IntroCinematicRoot);
        OutroCinematic ??= FindUnderRoot<SC_I_RunCinematic>(scene, OutroCinematicRoot);
    }

    private static T? FindUnderRoot<T>(Scene? scene, string rootName) where T : class
    {
        if (scene == null) return null;
        foreach (var root in scene.GetRootGameObjects())
            if (root.Name == rootName) return root.GetComponentInChildren<T>(true);
        return null;
    }

    // ---- start ---------------------------------------------------------------------------------

    public void OnGameStart(SC_I_AppHudScreen? hudUI, bool hasLoadedDirectlyIntoGame)
    {
        // Registers once, even if OnGameStart is called again on the same manager.
        if (_onResumedFromAd == null)
        {
            _onResumedFromAd = GameResumedFromAd;
            SC_U_Messenger.AddListener(SC_U_MessengerEvents.GAME_RESUMED_FROM_AD, _onResumedFromAd);
        }
        var analytics = SC_M_AnalyticsManager.Existing;
        analytics?.EventLevelStart(LevelName);
        analytics?.EventGameStart();

        // Null for a HUD screen of another kind; the run then goes on without HUD calls.
        HudUI = hudUI as SC_I_RunHud;
        CurrentMiningRound = 0;
        if (ShipController != null) HudUI?.Init(ShipController.GameObject);
        // Fetched before INIT is entered, because EnterInit hands these rects to the ship.
        AbilityUIContainerRects = HudUI?.GetAbilityUIContainerRects() ?? Array.Empty<RectTransform>();

        // A run loaded directly starts with the profile's ship health set to the ship's Health
        // stat. Otherwise the health already in the profile is left alone.
        if (hasLoadedDirectlyIntoGame && CurrentShipData != null && SC_AppInstance.Existing is { } profile)
            profile.SetShipHealth(CurrentShipData.ID, profile.GetCurrentShipStatValue(EStat.Health, CurrentShipData.ID));

        if (SC_SettingsSaveFile.Instance.ShouldSkipCinematics || IntroCinematic == null || ShipController == null)
        {
            SetCameraUpdate(CameraUpdateMethod.FixedUpdate);
            BroadcastStarField(EStarFieldState.Normal);
            SetGameState(EGameState.INIT);
            return;
        }

        BroadcastTrigger(SC_U_TutorialTriggers.Event_Game_Intro);
        BroadcastStarField(EStarFieldState.Cinematic);
        IntroCinematic.Init(ShipController, MiningAsteroidController);
        // INIT waits for this callback. A cinematic that does not call it leaves the run
        // unstarted.
        IntroCinematic.Play(() =>
        {
            SetCameraUpdate(CameraUpdateMethod.FixedUpdate);
            ShipController?.IntroCinematicFinished();
            MiningAsteroidController?.Restart();
            BroadcastStarField(EStarFieldState.Normal);
            SetGameState(EGameState.INIT);
        });
    }

    // ---- states --------------------------------------------------------------------------------

    public void SetGameState(EGameState state)
    {
        // Docking counts only in flight with a living ship. A ship that touches the mothership
        // while dying is turned away here, so a lost run cannot become a victory.
        if (state == EGameState.MOTHERSHIP && (CurrentGameState != EGameState.FLYING || _runEnded || ShipController == null || ShipController.IsDying))
        {
            Log.Warning("SC_M_GameManager: Docking ignored in state " + CurrentGameState);
            return;
        }
        // The MOTHERSHIP test matters while the outro plays: _runEnded is still false then, and
        // without the test a late hit would turn the victory into a defeat.
        if (state == EGameState.GAMEOVER && (_runEnded || CurrentGameState == EGameState.GAMEOVER || CurrentGameState == EGameState.MOTHERSHIP))
        {
            Log.Warning("SC_M_GameManager: Game over ignored, the run has already ended");
            return;
        }
        // Stored before the entry method runs, because EnterInit calls SetGameState again. The
        // history then reads INIT, MINING, and a request for INIT returns with MINING as the
        // current state. NONE is recorded but runs no entry method.
        CurrentGameState = state;
        StateHistory.Add(state);
        switch (state)
        {
            case EGameState.INIT: EnterInit(); break;
            case EGameState.MINING: EnterMining(); break;
            case EGameState.FLYING: EnterFlying(); break;
            case EGameState.MOTHERSHIP: EnterMothership(); break;
            case EGameState.GAMEOVER: EnterGameOver(); break;
        }
    }

    private void EnterInit()
    {
        Log.Info("SC_M_GameManager: Starting Init State");
        _runEnded = false;
        // Later rounds keep what earlier ones gathered, as OnGameSoftRestart raises the round
        // before it enters INIT.
        if (CurrentMiningRound == 0) GameStats.Restart();
        ShipController?.Restart(false);
        ObstacleManager?.Restart();
        MiningAsteroidController?.Restart();
        GameMusicEmitter?.Play();
        GameAmbienceEmitter?.Play();

        // The Init calls hand the ship, the black hole and this manager to the other pieces. Keep
        // them after the restarts above, so that no piece is linked to one still holding the last
        // round's state.
        ShipController?.Init(this, BlackHole, AbilityUIContainerRects);
        if (ShipController != null && CurrentLevelData != null)
        {
            BlackHole?.Init(CurrentLevelData, ShipController.Transform);
            ObstacleManager?.Init(ShipController);
            Mothership?.Init(CurrentLevelData, this, ShipController.Transform);
        }
        MiningAsteroidController?.Init(this, BlackHole);
        // INIT does not last: mining starts within the same call.
        SetGameState(EGameState.MINING);
    }

    private void EnterMining()
    {
        SetHUDLayers(EHUDLayer.Mining);
        Log.Info("SC_M_GameManager: Starting mining state");
        ShipController?.SetMiningState(MiningAsteroidController?.GetMiningAsteroid());
        ObstacleManager?.SetMiningState();
        StartRoutine(MiningTriggerNextFrame());
    }

    private IEnumerator MiningTriggerNextFrame()
    {
        // Waits a frame so that the INIT and MINING entry code has finished when listeners get the
        // trigger.
        yield return null;
        BroadcastTrigger(SC_U_TutorialTriggers.Event_Game_Mining);
    }

    private void EnterFlying()
    {
        // Compared with the mining layers this adds Ship and takes away Launch.
        SetHUDLayers(EHUDLayer.Flying);
        Log.Info("SC_M_GameManager: Starting flying state");
        ShipController?.SetFlyingState();
        ObstacleManager?.SetFlyingState();
    }

    private void EnterMothership()
    {
        SetHUDLayers(EHUDLayer.None);
        BlackHole?.ClearInitialised();
        // Play runs with FixedUpdate, set at the start, on a new round and on an advert resume.
        // Docking and OnGameEnd switch to SmartUpdate.
        SetCameraUpdate(CameraUpdateMethod.SmartUpdate);
        GameMusicEmitter?.Stop();

        // Without an outro or a ship the run ends at once, and OnVictory takes the place of
        // OutroCinematicFinished.
        if (SC_SettingsSaveFile.Instance.ShouldSkipCinematics || OutroCinematic == null || ShipController == null)
        {
            ShipController?.OnVictory();
            EndGame(EGameOutcome.VICTORY);
            return;
        }
        Mothership?.SetInCinematic(true);
        BroadcastTrigger(SC_U_TutorialTriggers.Event_Game_Outro);
        BroadcastTrigger(SC_U_TutorialTriggers.Event_Game_Victory);
        BroadcastStarField(EStarFieldState.Cinematic);
        OutroCinematic.Init(ShipController, null);
        // The run ends only in this callback, so the statistics are taken after the outro.
        OutroCinematic.Play(() =>
        {
            ShipController?.OutroCinematicFinished();
            Mothership?.SetInCinematic(false);
            EndGame(EGameOutcome.VICTORY);
        });
    }

    private void EnterGameOver()
    {
        SetHUDLayers(EHUDLayer.None);
        Log.Info("SC_M_GameManager: Starting game over state");
        SC_M_AnalyticsManager.Existing?.EventLevelFail(LevelName);
        // Called before EndGame, which reads the ship's cargo and health.
        ShipController?.OnDefeat();
        GameMusicEmitter?.Stop();
        EndGame(EGameOutcome.DEFEAT);
    }

    // ---- end -----------------------------------------------------------------------------------

    public void EndGame(EGameOutcome outcome)
    {
        // Guards direct callers as well, since EndGame is public and can be reached without
        // SetGameState.
        if (_runEnded)
        {
            Log.Warning("SC_M_GameManager: The run has already ended");
            return;
        }
        // Set before the calls below, so that an end raised by one of them is ignored.
        _runEnded = true;

        var analytics = SC_M_AnalyticsManager.Existing;
        analytics?.EventLevelComplete(LevelName);
        analytics?.EventGameOver();

        GameStats.GameOutcome = outcome;
        // Read before the ship's OnGameEnd runs below. Without a ship these four figures keep
        // their earlier values.
        if (ShipController != null)
        {
            GameStats.CurrentCargoSpace = ShipController.GetUsedCargoSpace();
            GameStats.MaxCargoSpace = ShipController.GetMaxCargoSpace();
            GameStats.CurrentHealth = ShipController.GetHealth();
            GameStats.MaxHealth = ShipController.GetMaxHealth();
        }

        var save = SC_GameSaveFile.Instance;
        // This save comes before the credits are worked out; they reach the profile through
        // ApplyGameStatsToProfile.
        save.AdsWatchedInMeta = 0;
        save.Save(true);

        ShipController?.OnGameEnd();

        if (outcome == EGameOutcome.DEFEAT && TutorialSaveData != null && !TutorialSaveData.IsComplete)
        {
            // The queue is emptied first; done after the broadcasts, it could throw away the two
            // new triggers.
            Objects.FindObjectOfType<SC_I_RunTutorialManager>()?.ClearTriggerQueue();
            BroadcastTrigger(SC_U_TutorialTriggers.Event_Game_Restart);
            BroadcastTrigger(SC_U_TutorialTriggers.Event_Game_Defeat);
        }

        // Has to precede the state machine's EndGame, so that GetGameStats already returns the
        // credits when the end is handled.
        GameStats.CreditsGained = CalculateCreditsGained();
        SC_AppStateMachine.Existing?.EndGame();
    }

    public int CalculateCreditsGained()
    {
        // Summed as a float and cut to whole credits once. Three iron at 0.5 and one nickel at 1.5
        // give 1.5 + 1.5 = 3, where cutting each part would give 2. The PickedUp counts are not
        // added, as the Gained figures already hold the amounts credits are paid for.
        float credits = 0f;
        credits += GetCreditFactorFromResource(EMiningResource.Iron) * (float)GameStats.IronGained;
        credits += GetCreditFactorFromResource(EMiningResource.Nickel) * (float)GameStats.NickelGained;
        credits += GetCreditFactorFromResource(EMiningResource.Platinum) * (float)GameStats.PlatinumGained;
        return (int)credits;
    }

    private float GetCreditFactorFromResource(EMiningResource resource)
    {
        var values = MiningResourceValues?.MiningResourceValues;
        if (values != null)
            for (int i = 0; i < values.Count; i++)
                if (values[i].ResourceType == resource) return values[i].ResourceToCreditFactor;
        // A resource missing from the table, or a missing table, is logged and pays one credit per
        // unit.
        Log.Error("SC_M_GameManager: Unable to get credit factor from resource");
        return 1f;
    }

    /// <summary>
    /// Works on the stored figure, so call it once, after EndGame has set the credits and before
    /// they go to the profile. 75 credits become 150, a second call would make 300, and fractions
    /// are cut off.
    /// </summary>
    public void MultiplyCreditsFromAd() => GameStats.CreditsGained = (int)(CreditAdMultiplier * GameStats.CreditsGained);

    public void ApplyGameStatsToProfile() => SC_AppInstance.Existing?.ApplyGameStatsToProfile(GameStats);

    /// <summary>
    /// Returns a copy, since the statistics are a struct; changes made to it do not reach the run.
    /// </summary>
    public SC_S_GameStats GetGameStats() => GameStats;

    /// <summary>
    /// The amount is the new total, not an addition: calls with 5 and then 8 leave 8. Other
    /// resource kinds are announced but not stored.
    /// </summary>
    public void SetResourceGained(EMiningResource resource, int amount)
    {
        switch (resource)
        {
            case EMiningResource.Iron: GameStats.IronGained = amount; break;
            case EMiningResource.Nickel: GameStats.NickelGained = amount; break;
            case EMiningResource.Platinum: GameStats.PlatinumGained = amount; break;
        }
        AnnounceResource(resource, amount);
    }

    /// <summary>
    /// The total replaces the old one while the pickup is added up. With 8 iron held, a pickup of 3
    /// comes in as 11 and 3: IronGained becomes 11 and IronPickedUp grows by 3.
    /// </summary>
    public void SetResourcePickupGained(EMiningResource resource, int currentResourceAmount, int pickupAmount)
    {
        switch (resource)
        {
            case EMiningResource.Iron: GameStats.IronGained = currentResourceAmount; GameStats.IronPickedUp += pickupAmount; break;
            case EMiningResource.Nickel: GameStats.NickelGained = currentResourceAmount; GameStats.NickelPickedUp += pickupAmount; break;
            case EMiningResource.Platinum: GameStats.PlatinumGained = currentResourceAmount; GameStats.PlatinumPickedUp += pickupAmount; break;
        }
        AnnounceResource(resource, currentResourceAmount);
    }

    private static void AnnounceResource(EMiningResource resource, int amount) =>
        SC_U_Messenger<EMiningResource, int, bool>.Broadcast(SC_U_MessengerEvents.MINING_RESOURCE_CHANGED, resource, amount, false, EMessengerMode.DONT_REQUIRE_LISTENER);

    // ---- revive, rounds, pause -----------------------------------------------------------------

    public void GameResumedFromAd()
    {
        Log.Info("SC_M_GameManager: Game resuming from ad");
        SetCameraUpdate(CameraUpdateMethod.FixedUpdate);
        GameStats.HasResumed = true;
        // Lets the revived run end again; otherwise the next fatal hit or docking would be
        // refused.
        _runEnded = false;
        ShipController?.OnResumeFromAd();
        ObstacleManager?.OnResumeFromAd();
        // The asteroid tells where to continue, because after a defeat the current state is
        // GAMEOVER and no longer shows whether the ship was mining or flying.
        bool launched = MiningAsteroidController?.HasLaunched() ?? false;
        if (!launched) MiningAsteroidController?.Restart();
        // Written directly instead of through SetGameState, so the entry methods do not run. The
        // history and the HUD layers therefore have to be set here by hand.
        CurrentGameState = launched ? EGameState.FLYING : EGameState.MINING;
        StateHistory.Add(CurrentGameState);
        SetHUDLayers(launched ? EHUDLayer.Flying : EHUDLayer.Mining);
    }

    public virtual void OnGameSoftRestart()
    {
        // Raised before INIT is entered, or EnterInit would see round 0 and wipe the statistics.
        CurrentMiningRound++;
        SetCameraUpdate(CameraUpdateMethod.FixedUpdate);
        BroadcastStarField(EStarFieldState.Normal);
        ShipController?.OnSoftRestart();
        GameMusicEmitter?.Stop();
        GameAmbienceEmitter?.Stop();
        HudUI?.OnSoftRestart();
        SetGameState(EGameState.INIT);
    }

    public int GetMiningRound() => CurrentMiningRound;

    public bool IsLastMiningRound()
    {
        // With three asteroid resource entries the rounds are 0, 1 and 2, and round 2 is the last.
        // Without asteroid data the count is 0 and any round is the last.
        int rounds = CurrentLevelData?.MiningAsteroidData?.AsteroidResources.Count ?? 0;
        return CurrentMiningRound >= rounds - 1;
    }

    public void OnRestartViaTutorial()
    {
        if (CurrentShipData == null || SC_AppInstance.Existing is not { } profile) return;
        profile.SetShipHealth(CurrentShipData.ID, profile.GetCurrentShipStatValue(EStat.Health, CurrentShipData.ID));
    }

    public virtual void OnGamePauseUI(bool pause)
    {
        // Closing the pause screen restores the layers of the current state. In other states, such
        // as MOTHERSHIP and GAMEOVER, the HUD is left as it is.
        if (pause) SetHUDLayers(EHUDLayer.None);
        else if (CurrentGameState == EGameState.FLYING) SetHUDLayers(EHUDLayer.Flying);
        else if (CurrentGameState == EGameState.MINING) SetHUDLayers(EHUDLayer.Mining);
    }

    public void OnGameEnd()
    {
        // Teardown of the game scene's run, separate from EndGame: it records no result, but stops
        // the sound and gives back the ship template.
        GameMusicEmitter?.Stop();
        GameAmbienceEmitter?.Stop();
        ShipController?.OnGameEnd();
        var assets = SC_AssetManager.Existing;
        // The asset manager may already be gone at this point, so it is checked before the unload.
        // The handle is then cleared so that it is not used after the unload.
        if (ShipPrefabHandle.IsValid() && assets.IsAlive()) assets!.UnloadTemplate(ShipPrefabHandle);
        ShipPrefabHandle = default;
        SetCameraUpdate(CameraUpdateMethod.SmartUpdate);
    }

    public void SetShouldSpawnObstacles(bool value) => ObstacleManager?.SetShouldSpawnObstacles(value);

    public void SetFreeEnergy(bool value) => ShipController?.SetFreeEnergy(value);

    // ---- helpers -------------------------------------------------------------------------------

    /// <summary>The HUD layers last asked for (the HUD may not be there to show them).</summary>
    public EHUDLayer CurrentHUDLayers { get; private set; } = EHUDLayer.None;

    private void SetHUDLayers(EHUDLayer layers)
    {
        CurrentHUDLayers = layers;
        HudUI?.SetHUDLayers(layers);
    }

    private string LevelName => CurrentLevelData?.Name ?? "";

    private static void SetCameraUpdate(CameraUpdateMethod method) => SC_M_CameraManager.Existing?.SetUpdateMode(method);

    private static void BroadcastStarField(EStarFieldState state) =>
        SC_U_Messenger<EStarFieldState>.Broadcast(SC_U_MessengerEvents.SET_STAR_FIELD_STATE, state, EMessengerMode.DONT_REQUIRE_LISTENER);

    private static void BroadcastTrigger(SC_S_TutorialTrigger trigger) =>
        SC_U_Messenger<SC_S_TutorialTrigger>.Broadcast(SC_U_MessengerEvents.TUTORIAL_TRIGGER, trigger, EMessengerMode.DONT_REQUIRE_LISTENER);

    protected override void OnDestroy()
    {
        // Without this the messenger would keep the destroyed manager and call it on the next
        // advert resume.
        if (_onResumedFromAd != null) SC_U_Messenger.RemoveListener(SC_U_MessengerEvents.GAME_RESUMED_FROM_AD, _onResumedFromAd);
        _onResumedFromAd = null;
    }
}
