namespace HorizonMiner.Game;

// What the application state machine and the bootstrap drive in other parts of the game. The managers
// and screens implement these; the state machine finds them in the open scenes and skips any that are
// not there, so start-up and the scene swaps run whatever subset of the game is present.

/// <summary>The run manager of the game scene.</summary>
public interface SC_I_AppGameManager
{
    void OnGameStart(SC_I_AppHudScreen? hud, bool hasLoadedDirectlyIntoGame);
    void OnGamePauseUI(bool paused);
    void OnGameSoftRestart();
    void OnGameEnd();
}

/// <summary>The front-end manager of the menu world scene.</summary>
public interface SC_I_AppMetaManager
{
    void OnMetaStart(SC_I_AppMenuScreen? menuUI, bool comingFromInGame);
    void OnMetaEnd();
}

/// <summary>The tutorial manager.</summary>
public interface SC_I_AppTutorialManager
{
    IEnumerator Load();
    void Init(SC_I_AppTutorialScreen? tutorialUI);
    void OnGameRestart();
}

/// <summary>The camera manager: makes its default virtual camera the live one.</summary>
public interface SC_I_AppCameraManager
{
    void ActivateDefaultVirtualCamera();
}

/// <summary>The audio manager's start-up and the controls the state machine uses.</summary>
public interface SC_I_AppAudioManager
{
    IEnumerator Load();
    void Init();
    void SetGameSFXMuted(bool muted);
    void ForceStopAllEvents();
}

/// <summary>The star-sphere controller, told when the application restarts.</summary>
public interface SC_I_AppStarSphereController
{
    void OnAppRestart();
}

/// <summary>The menu screen of the front end.</summary>
public interface SC_I_AppMenuScreen { }

/// <summary>The HUD screen of a run.</summary>
public interface SC_I_AppHudScreen { }

/// <summary>The message screen.</summary>
public interface SC_I_AppMessageScreen { }

/// <summary>
/// The tutorial overlay screen (the screen of S_UI_TUTORIAL), handed to the tutorial manager's Init by the
/// state machine. The tutorial manager shows each step through it; the overlay answers on the messenger
/// ("tutorial_step_started", "tutorial_step_complete").
/// </summary>
public interface SC_I_AppTutorialScreen
{
    /// <summary>Shows one step: anchors its message, types its text with the voice line, dims and blocks as the step asks.</summary>
    void ShowTutorial(SC_SO_TutorialStepData step);
}

/// <summary>One start-up step of the state machine's load: a name for the log and the routine to run.</summary>
public readonly struct SC_S_AppLoadStep
{
    public readonly string Name;
    public readonly Func<IEnumerator?> Run;

    public SC_S_AppLoadStep(string name, Func<IEnumerator?> run)
    {
        Name = name;
        Run = run;
    }
}
