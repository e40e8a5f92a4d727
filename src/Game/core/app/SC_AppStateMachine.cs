namespace HorizonMiner.Game;

/// <summary>
/// Loads every manager once at start-up, then switches the application between the front end and a
/// run by swapping scene sets. A requested state's handler runs first and the state is recorded only
/// afterwards, so a state requested from inside a handler is overwritten by the outer request; a
/// request for the recorded state is ignored. Lives on the client scene's root.
/// </summary>
public class SC_AppStateMachine : SC_BaseSingleton<SC_AppStateMachine>, SC_I_SceneRootLoad
{
    public EApplicationState InitalState = EApplicationState.FE_INIT;
    public EScene MenuScene = EScene.S_G_MENU;
    public EScene MenuUIScene = EScene.S_UI_MENU;
    public EScene GameScene = EScene.S_G_MAIN;
    public EScene HUDScene = EScene.S_UI_HUD;
    public EScene PauseScene = EScene.S_UI_PAUSE;
    public EScene EndOfGameScene = EScene.S_UI_ENDOFGAME;
    public EScene TutorialScene = EScene.S_UI_TUTORIAL;

    public EApplicationState CurrentGameState = EApplicationState.NONE;
    public SC_I_AppGameManager? GameManager;
    public SC_I_AppMetaManager? MetaManager;
    public SC_I_AppMenuScreen? MenuUI;
    public SC_I_AppHudScreen? HudUI;
    public SC_I_AppMessageScreen? MessageUI;
    public SC_I_AppTutorialScreen? TutorialUI;
    public bool IsCurrentlyPaused;
    public SC_TutorialSaveData? TutorialSaveData;
    public bool HasLoadedDirectlyIntoGame;

    // ---- requests --------------------------------------------------------------

    public void StartGame() => SetGameState(EApplicationState.GAME_INIT);

    public void PauseGame(bool showPauseMenu) =>
        SetGameState(showPauseMenu ? EApplicationState.GAME_PAUSE_WITH_UI : EApplicationState.GAME_PAUSE);

    public void ResumeGame() => SetGameState(EApplicationState.GAME_IN_PROGRESS);

    public void RestartGame(bool hardReset) =>
        SetGameState(hardReset ? EApplicationState.GAME_RESTART : EApplicationState.GAME_RESTART_SOFT);

    public void EndGame() => SetGameState(EApplicationState.GAME_END);

    public void ReturnToMainMenu() =>
        SetGameState(Scenes.IsSceneOpen(GameScene) ? EApplicationState.GAME_RETURN_TO_MENU : EApplicationState.FE_MENU);

    public void ExitGameFromFrontEnd() => SetGameState(EApplicationState.FE_EXIT);

    public void Init() => SetGameState(InitalState);

    // ---- queries ---------------------------------------------------------------

    public SC_I_AppGameManager? GetGameManager() => GameManager;
    public SC_I_AppMetaManager? GetMetaManager() => MetaManager;
    public SC_I_AppMessageScreen? GetMessageScene() => MessageUI;
    public bool GetIsPaused() => IsCurrentlyPaused;

    // ---- start-up ----------------------------------------------------------------

    /// <summary>
    /// Start-up steps awaited one after the other, in this order: audio banks and buses, the "Global"
    /// string table, one reachability probe, the message screen with the game-service sign-in, the local
    /// save with the cloud check, graphics with the skybox, the tutorial. A manager adds its step in its place.
    /// </summary>
    protected virtual List<SC_S_AppLoadStep> AwaitedLoadSteps() => new()
    {
        new("audio", () => Find<SC_I_AppAudioManager>()?.Load()),
        new("localisation", () => SC_M_LocalisationManager.Instance?.Load()),
        new("network", () => SC_M_NetworkManager.Instance?.Load()),
        new("game services", () =>
        {
            CacheMessageUI();
            return SC_M_GameService.Instance?.Load();
        }),
        new("saves", () => SC_SaveManager.Instance?.LoadSaves()),
        new("graphics", () => SC_M_GraphicsManager.Instance?.Load()),
        new("tutorial", () => Find<SC_I_AppTutorialManager>()?.Load()),
    };

    /// <summary>
    /// Steps started without waiting, in this order: adverts, the player profile, purchases, the periodic
    /// reachability probe, saved volumes and mute, the reminder notification.
    /// </summary>
    protected virtual List<SC_S_AppLoadStep> StartedLoadSteps() => new()
    {
        new("adverts", () => { SC_M_AdvertManager.Instance?.Load(); return null; }),
        new("player profile", () => { SC_AppInstance.Instance?.Load(); return null; }),
        new("purchases", () => { SC_M_IAPManager.Instance?.Load(); return null; }),
        new("network", () => { SC_M_NetworkManager.Instance?.Init(); return null; }),
        new("audio settings", () => { Find<SC_I_AppAudioManager>()?.Init(); return null; }),
        new("reminder notification", () => { SC_M_NotificationManager.Instance?.Init(); return null; }),
    };

    /// <summary>
    /// Runs the start-up steps. Each awaited step runs as a routine of its own, so a step that fails is
    /// logged once and the start goes on without that service instead of leaving the loading screen up.
    /// </summary>
    public virtual IEnumerator LoadFromRoot()
    {
        var trace = World.Current?.App.StartupTrace;
        var awaited = AwaitedLoadSteps();
        for (int i = 0; i < awaited.Count; i++)
        {
            trace?.Invoke("start-up step '" + awaited[i].Name + "' begins");
            var routine = RunStep(awaited[i]);
            if (routine == null) continue;
            var step = StartRoutine(routine);
            yield return step;
            if (step.Fault != null) Log.Error("SC_AppStateMachine: Start-up step '" + awaited[i].Name + "' failed; the game goes on without it.");
        }

        trace?.Invoke("start-up: the steps started without waiting begin");
        var started = StartedLoadSteps();
        for (int i = 0; i < started.Count; i++)
        {
            var routine = RunStep(started[i]);
            if (routine != null) StartRoutine(routine);
        }

        TutorialSaveData = SC_GameSaveFile.Instance.GetTutorialData();
        trace?.Invoke("start-up load ended");
    }

    private static IEnumerator? RunStep(SC_S_AppLoadStep step)
    {
        try { return step.Run(); }
        catch (Exception ex)
        {
            Log.Exception(ex, "SC_AppStateMachine: Start-up step '" + step.Name + "' failed; the game goes on without it");
            return null;
        }
    }

    // ---- state change ------------------------------------------------------------

    public virtual void SetGameState(EApplicationState state)
    {
        if (state == CurrentGameState) return;
        switch (state)
        {
            case EApplicationState.FE_INIT: InitFrontendInternal(); break;
            case EApplicationState.FE_MENU: OpenMenuInternal(); break;
            case EApplicationState.FE_EXIT: ExitGameInternal(); break;
            case EApplicationState.GAME_INIT: InitGameInternal(); break;
            case EApplicationState.GAME_START: StartGameInternal(); break;
            case EApplicationState.GAME_IN_PROGRESS: GameInProgressInternal(); break;
            case EApplicationState.GAME_PAUSE: PauseGameInternal(false); break;
            case EApplicationState.GAME_PAUSE_WITH_UI: PauseGameInternal(true); break;
            case EApplicationState.GAME_END: EndGameInternal(); break;
            case EApplicationState.GAME_RESTART: RestartGameInternal(true); break;
            case EApplicationState.GAME_RESTART_SOFT: RestartGameInternal(false); break;
            case EApplicationState.GAME_RETURN_TO_MENU: ReturnToMenuInternal(); break;
        }
        CurrentGameState = state;
    }

    protected virtual void InitFrontendInternal()
    {
        if (IsTutorialComplete())
        {
            SetGameState(EApplicationState.FE_MENU);
            return;
        }
        Scenes.OpenScene(() =>
        {
            CacheTutorialUI();
            var tutorial = Find<SC_I_AppTutorialManager>();
            if (tutorial != null) tutorial.Init(TutorialUI);
            else Log.Info("SC_AppStateMachine: No tutorial manager is loaded; the tutorial is not started.");

            if (IsTutorialComplete() || !IsSectionComplete(ETutorialSection.Meta_First) || IsSectionComplete(ETutorialSection.Game))
            {
                SetGameState(EApplicationState.FE_MENU);
            }
            else
            {
                // The tutorial run left unfinished last time: it is flown on the tutorial level again, whatever
                // level the profile starts with (the level select, which would choose it, is not on the way).
                var profile = SC_AppInstance.Existing;
                var tutorialLevel = profile?.GetTutorialLevel();
                if (tutorialLevel != null) profile!.SetLevelToLoad(tutorialLevel);
                HasLoadedDirectlyIntoGame = true;
                SetGameState(EApplicationState.GAME_INIT);
            }
        }, false, TutorialScene);
    }

    protected virtual void OpenMenuInternal()
    {
        bool comingFromInGame = Scenes.IsSceneOpen(GameScene);
        SwitchScenes(() =>
        {
            CacheMetaManager();
            CacheMetaUI();
            if (IsPresent(MetaManager)) MetaManager!.OnMetaStart(MenuUI, comingFromInGame);
        }, MenuScene, MenuUIScene);
    }

    protected virtual void ExitGameInternal() => Application.Quit();

    protected virtual void InitGameInternal()
    {
        ActivateDefaultCamera();
        if (IsPresent(MetaManager)) MetaManager!.OnMetaEnd();
        SwitchScenes(() =>
        {
            CacheGameManager();
            CacheGameUI();
            SetGameState(EApplicationState.GAME_START);
        }, HUDScene, GameScene);
    }

    protected virtual void StartGameInternal()
    {
        if (IsPresent(GameManager)) GameManager!.OnGameStart(HudUI, HasLoadedDirectlyIntoGame);
        SetGameState(EApplicationState.GAME_IN_PROGRESS);
    }

    protected virtual void GameInProgressInternal()
    {
        UpdateGamePausedState(false);
        var previous = CurrentGameState;
        if (previous == EApplicationState.GAME_END && Scenes.IsSceneOpen(EndOfGameScene))
            Scenes.CloseScene(null, EndOfGameScene);
        else if (previous == EApplicationState.GAME_PAUSE_WITH_UI && Scenes.IsSceneOpen(PauseScene))
            Scenes.CloseScene(null, PauseScene);
    }

    protected virtual void PauseGameInternal(bool showPauseMenu)
    {
        UpdateGamePausedState(true);
        if (showPauseMenu) Scenes.OpenScene(null, false, PauseScene);
    }

    protected virtual void EndGameInternal()
    {
        UpdateGamePausedState(true);
        Scenes.OpenScene(null, false, EndOfGameScene);
    }

    protected virtual void RestartGameInternal(bool hardReset)
    {
        UpdateGamePausedState(false);
        if (hardReset)
        {
            ActivateDefaultCamera();
            Find<SC_I_AppTutorialManager>()?.OnGameRestart();
            SetGameState(EApplicationState.GAME_INIT);
            return;
        }

        if (!IsPresent(GameManager)) return;
        if (Scenes.IsSceneOpen(EScene.S_UI_PAUSE)) Scenes.CloseScene(null, EScene.S_UI_PAUSE);
        else if (Scenes.IsSceneOpen(EScene.S_UI_ENDOFGAME)) Scenes.CloseScene(null, EScene.S_UI_ENDOFGAME);
        GameManager!.OnGameSoftRestart();
    }

    protected virtual void ReturnToMenuInternal()
    {
        ActivateDefaultCamera();
        if (IsPresent(GameManager)) GameManager!.OnGameEnd();
        Find<SC_I_AppAudioManager>()?.ForceStopAllEvents();
        UpdateGamePausedState(false);
        SetGameState(EApplicationState.FE_MENU);
    }

    protected void UpdateGamePausedState(bool paused)
    {
        Time.TimeScale = paused ? 0f : 1f;
        IsCurrentlyPaused = paused;
        Find<SC_I_AppAudioManager>()?.SetGameSFXMuted(paused);
        if (IsSectionComplete(ETutorialSection.Game) && IsPresent(GameManager)) GameManager!.OnGamePauseUI(paused);
    }

    // ---- caches ------------------------------------------------------------------

    protected void CacheGameManager() =>
        Cache(GameScene, ref GameManager, "Game Manager - Cannot find MainObject when trying to get the Game manager reference");

    protected void CacheGameUI() =>
        Cache(HUDScene, ref HudUI, "Menu UI - Cannot find MainObject when trying to get the Hud UI reference");

    protected void CacheMetaManager() =>
        Cache(MenuScene, ref MetaManager, "Meta Manager - Cannot find MainObject when trying to get the Meta manager reference");

    protected void CacheMetaUI() =>
        Cache(MenuUIScene, ref MenuUI, "Menu UI - Cannot find MainObject when trying to get the Menu UI reference");

    protected void CacheMessageUI() =>
        Cache(EScene.S_UI_MESSAGE, ref MessageUI, "Message UI - Cannot find MainObject when trying to get the Message UI reference");

    protected void CacheTutorialUI() =>
        Cache(TutorialScene, ref TutorialUI, "Message UI - Cannot find MainObject when trying to get the Tutorial UI reference");

    private void Cache<T>(EScene scene, ref T? cached, string warning) where T : class
    {
        var root = Scenes.GetRootObjectInScene(scene);
        if (root == null)
        {
            Log.Warning(warning);
            return;
        }
        cached = root.GetComponentInChildren<T>(includeInactive: true);
    }

    // ---- helpers -----------------------------------------------------------------

    private static SC_M_SceneManager Scenes => SC_M_SceneManager.Existing!;

    /// <summary>A cached scene component counts only while its scene is still open.</summary>
    protected static bool IsPresent(object? cached) => cached is Component c ? c.IsAlive() : cached != null;

    protected static T? Find<T>() where T : class => Objects.FindObjectOfType<T>();

    /// <summary>
    /// Closes every open scene and opens the next set behind the loading screen. The loading screen comes
    /// in over the scenes that go before they close (unless it is still up from the last set), so no frame
    /// between the two sets shows an empty screen.
    /// </summary>
    private void SwitchScenes(Action opened, params EScene[] scenes)
    {
        var loading = Scenes.LoadingScene;
        void CloseThenOpen() => Scenes.CloseAllScenes(() => Scenes.OpenScene(opened, true, scenes), loading);
        if (Scenes.IsSceneOpen(loading)) CloseThenOpen();
        else Scenes.OpenScene(CloseThenOpen, false, loading);
    }

    private void ActivateDefaultCamera() => Find<SC_I_AppCameraManager>()?.ActivateDefaultVirtualCamera();

    protected bool IsTutorialComplete() => TutorialSaveData != null && TutorialSaveData.IsComplete;

    protected bool IsSectionComplete(ETutorialSection section) => TutorialSaveData != null && TutorialSaveData.IsSectionComplete(section);
}
