namespace HorizonMiner.Game;

/// <summary>Root of the client scene: the scene counts as loaded only once the start-up load has ended.</summary>
public class SC_ClientSceneRoot : SC_SceneRoot
{
    public SC_AppStateMachine? AppStateMachine;

    public override IEnumerator SceneLoad(Action<EScene> loaded, Action<EScene, float> progress)
    {
        if (AppStateMachine.IsAlive()) yield return AppStateMachine.LoadFromRoot();
        else Log.Error("SC_ClientSceneRoot: No application state machine is set on the client scene root.");
        loaded(Scene);
    }
}
