namespace HorizonMiner.Game;

/// <summary>
/// On a scene's own camera: switches it off when the scene runs inside the whole game (the bootstrap
/// scene is open), so the scene can still be run alone.
/// </summary>
public class SC_SecondaryCameraDisable : Behaviour
{
    protected override void OnEnable()
    {
        var bootstrap = World.Require().Scenes.GetLoaded(SC_U_SceneNames.Of(EScene.S_P_BOOTSTRAP));
        if (bootstrap != null && bootstrap.IsLoaded) GameObject.SetActive(false);
    }
}
