namespace HorizonMiner.Content.Scenes;

/// <summary>The first scene: bootstrap and scene manager; never closed.</summary>
public static class S_P_BOOTSTRAP
{
    public static void Build(Scene scene)
    {
        // The first frames, before the loading screen has loaded and while it fades in, show its backdrop.
        HorizonMiner.Engine.Rendering.RenderSettings.EmptyColor = S_UI_LOADING.Background;
        var root = SceneRoots.Create(EScene.S_P_BOOTSTRAP);
        var go = root.GameObject;

        var manager = go.AddComponent<SC_M_SceneManager>();
        manager.CurrentScene = EScene.S_P_BOOTSTRAP;
        manager.LoadingScene = EScene.S_UI_LOADING;
        // Close-all swaps front end and run; these stay: the client (state machine and managers), the
        // message and tutorial overlays, and the loading screen, which closes itself.
        manager.IgnoreCloseScenes.AddRange(new[] { EScene.S_P_CLIENT, EScene.S_UI_LOADING, EScene.S_UI_MESSAGE, EScene.S_UI_TUTORIAL });

        var bootstrap = go.AddComponent<SC_Bootstrap>();
        bootstrap.UIGlobalData = GameCatalogue.LoadShipped()?.UIGlobalData;
        // Holds every asset handle for the process; released all together if it is ever destroyed.
        GameObject.Create(nameof(SC_AssetManager), go.Transform).AddComponent<SC_AssetManager>();
        bootstrap.StarSphereController = Rendering.RenderAssets.AddStarSpheres(go.Transform);

        // Screens that open before the client scene (the loading screen first) already report visits.
        GameObject.Create(nameof(SC_M_AnalyticsManager), go.Transform).AddComponent<SC_M_AnalyticsManager>();

        // The debug console, a root of its own so it alone is kept across loads (off in release builds),
        // with the game's command host next to it.
        var console = GameObject.Create(nameof(ZentoVisualCommands.SC_VCController), null);
        console.AddComponent<ZentoVisualCommands.SC_VCController>();
        console.AddComponent<SC_T_ZentoCommands>();
    }
}
