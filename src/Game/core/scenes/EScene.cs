namespace HorizonMiner.Game;

/// <summary>The game's scenes; each engine scene is named after its identifier.</summary>
public enum EScene
{
    S_P_BOOTSTRAP = 0,
    S_P_CLIENT = 1,
    S_UI_LOADING = 2,
    S_UI_MENU = 3,
    S_G_MAIN = 4,
    S_UI_HUD = 5,
    S_UI_PAUSE = 6,
    S_UI_SETTINGS = 7,
    S_UI_ENDOFGAME = 8,
    S_G_MENU = 9,
    S_UI_STORE = 10,
    S_UI_MESSAGE = 11,
    S_UI_SKINS = 12,
    S_UI_ABILITIES = 13,
    S_UI_TUTORIAL = 14,
    S_UI_CREDITS = 15,
    S_UI_LEVELSELECT = 16,
}

/// <summary>Where a loading progress value comes from.</summary>
public enum ELoadingType
{
    ENGINE_LOAD = 0,
    CUSTOM_LOAD = 1,
}

/// <summary>Scene names without allocating a string per lookup.</summary>
public static class SC_U_SceneNames
{
    private static readonly string[] Names = Enum.GetNames<EScene>();
    public static readonly EScene[] All = Enum.GetValues<EScene>();

    public static string Of(EScene scene)
    {
        int i = (int)scene;
        return i >= 0 && i < Names.Length ? Names[i] : scene.ToString();
    }
}

/// <summary>Implemented by a scene's component whose load routine must end before the scene counts as loaded.</summary>
public interface SC_I_SceneRootLoad
{
    IEnumerator LoadFromRoot();
}

/// <summary>Implemented by a scene's component whose unload routine must end before the scene counts as closed.</summary>
public interface SC_I_SceneRootUnload
{
    IEnumerator UnloadFromRoot();
}
