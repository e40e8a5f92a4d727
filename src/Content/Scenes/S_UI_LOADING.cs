namespace HorizonMiner.Content.Scenes;

/// <summary>The loading screen shown while scene sets open.</summary>
public static class S_UI_LOADING
{
    public static void Build(Scene scene)
    {
        SceneRoots.Create<SC_SceneLoading>(EScene.S_UI_LOADING);
    }
}
