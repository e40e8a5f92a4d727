using HorizonMiner.Engine.Animation;

namespace HorizonMiner.Game;

/// <summary>
/// The level select over the front end. The menu screen opens it and hands it the level list it made
/// (<see cref="Init"/>); it slides in, and slides out when the scene closes, unless a run is about to
/// start (then it goes at once).
/// </summary>
public class SC_UI_S_LevelScene : SC_UI_S_Base, SC_I_SceneRootUnload
{
    public SC_UI_W_LevelContainer? LevelContainer;
    public Animator? LevelAnimator;
    [NonSerialized] public bool OutroAnimComplete;
    [NonSerialized] public bool ShouldSkipOutroAnim;

    public void Init(SC_UI_V_LevelContainerViewModel containerViewModel)
    {
        LevelContainer?.SetDataContext(containerViewModel);
        OpenWithIntro(LevelAnimator, SC_U_AudioEvents.Global.LevelSlideIn);
    }

    public void SkipOutroAnim(bool shouldSkip) => ShouldSkipOutroAnim = shouldSkip;

    public IEnumerator UnloadFromRoot()
    {
        if (ShouldSkipOutroAnim) yield break;
        // Without a running animator nothing would ever report the end of the outro.
        if (LevelAnimator == null || !LevelAnimator.IsActiveAndEnabled) OutroAnimComplete = true;
        yield return CloseWithOutro(LevelAnimator, SC_U_AudioEvents.Global.LevelSlideOut, () => OutroAnimComplete, () => OutroAnimComplete = false);
    }

    public void OnOutroAnimComplete() => OutroAnimComplete = true;
}
