namespace HorizonMiner.Game;

/// <summary>
/// Starts the process from the bootstrap scene: records that scene as open, loads the settings, then
/// opens the message and client scenes behind the loading screen and requests the state machine's
/// initial state once the client (and with it the whole start-up load) has opened. Also restarts the
/// application after a cloud save was recovered.
/// </summary>
public class SC_Bootstrap : SC_BaseSingleton<SC_Bootstrap>
{
    public Component? StarSphereController;
    public SC_SO_UIGlobalData? UIGlobalData;
    public bool IsRestarting;

    protected override void Start()
    {
        SC_M_SceneManager.Instance!.Init();
        LoadSettings();
        InitClient();
    }

    /// <summary>The settings must be in memory before anything else starts.</summary>
    protected virtual void LoadSettings() => SC_SettingsSaveFile.Instance.Load();

    protected void InitClient()
    {
        SC_M_SceneManager.Instance!.OpenScene(OnClientOpened, true, EScene.S_UI_MESSAGE, EScene.S_P_CLIENT);
    }

    private void OnClientOpened()
    {
        var root = SC_M_SceneManager.Instance!.GetRootObjectInScene(EScene.S_P_CLIENT);
        var stateMachine = root?.GetComponent<SC_AppStateMachine>();
        if (stateMachine != null) stateMachine.SetGameState(stateMachine.InitalState);
        else Log.Error("SC_Bootstrap: The client scene has no application state machine on its root object.");
        IsRestarting = false;
    }

    public void RestartApplication()
    {
        IsRestarting = true;
        Objects.FindObjectOfType<SC_I_AppCameraManager>()?.ActivateDefaultVirtualCamera();
        var scenes = SC_M_SceneManager.Instance!;
        scenes.CloseAllScenes(() => scenes.CloseScene(() =>
        {
            if (StarSphereController.IsAlive() && StarSphereController is SC_I_AppStarSphereController stars) stars.OnAppRestart();
            InitClient();
        }, EScene.S_P_CLIENT, EScene.S_UI_MESSAGE, EScene.S_UI_TUTORIAL));
    }

    public SC_SO_UIGlobalData? GetUIGlobalData() => UIGlobalData;

    public bool GetIsRestarting() => IsRestarting;
}
