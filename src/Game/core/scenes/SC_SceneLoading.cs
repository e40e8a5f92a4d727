using HorizonMiner.Engine.Animation;

namespace HorizonMiner.Game;

public delegate void LoadingProgressUpdate(float percent);

/// <summary>
/// Root of the loading screen scene: holds the scene open until its in-animation has played and
/// plays the out-animation before it closes; collects the load progress of the scenes behind it.
/// </summary>
public class SC_SceneLoading : SC_SceneRoot
{
    public AnimationClip? LoadingInAnimation;
    public AnimationClip? LoadingOutAnimation;
    public event LoadingProgressUpdate? LoadingProgressUpdated;
    private Animator? _animator;
    public List<SC_LoadingProgressItem> ProgressItems = new();
    public bool SkipAnimation;

    protected override void OnEnable()
    {
        FetchAnimator();
        if (!HasAnimations())
        {
            Log.Warning("SC_SceneLoading: Loading scene has no animations setup");
            SkipAnimation = true;
        }
    }

    public override IEnumerator SceneLoad(Action<EScene> loaded, Action<EScene, float> progress)
    {
        if (!SkipAnimation)
        {
            while (IsInAnimationPlaying()) yield return null;
        }
        yield return base.SceneLoad(loaded, progress);
    }

    public override IEnumerator SceneClose(Action<EScene> closed)
    {
        if (!SkipAnimation)
        {
            PlayOutAnimation();
            yield return new WaitForSeconds(0.1f);
            while (CurrentNormalizedTime() < 1f) yield return null;
        }
        yield return base.SceneClose(closed);
    }

    public void SetProgressPercent(EScene scene, ELoadingType loadingType, float value)
    {
        SC_LoadingProgressItem? item = null;
        for (int i = 0; i < ProgressItems.Count; i++)
        {
            if (ProgressItems[i].Scene == scene && ProgressItems[i].LoadingType == loadingType) { item = ProgressItems[i]; break; }
        }
        if (item != null) item.ProgressPercent = value;
        else ProgressItems.Add(new SC_LoadingProgressItem(scene, loadingType, value));

        Log.Info("SC_SceneLoading: " + SC_U_SceneNames.Of(scene) + " " + loadingType + ": "
                 + (value * 100f).ToString("0.##", System.Globalization.CultureInfo.InvariantCulture) + "%");
        LoadingProgressUpdated?.Invoke(CalculateLoadingPercent());
    }

    /// <summary>The mean progress of every item, 0 when there is none.</summary>
    public float CalculateLoadingPercent()
    {
        if (ProgressItems.Count == 0) return 0f;
        float sum = 0f;
        for (int i = 0; i < ProgressItems.Count; i++) sum += ProgressItems[i].ProgressPercent;
        return sum / ProgressItems.Count;
    }

    // ---- animation ------------------------------------------------------------

    private void FetchAnimator() => _animator = GetComponent<Animator>();

    // Without an animator the clips cannot play either, so that counts as missing too.
    private bool HasAnimations() => LoadingInAnimation != null && LoadingOutAnimation != null && _animator != null;

    private bool IsInAnimationPlaying()
    {
        if (!_animator.IsAlive()) return false;
        var state = _animator.GetCurrentAnimatorStateInfo(0);
        return state.IsName(LoadingInAnimation!.Name) && state.NormalizedTime < 1f;
    }

    private void PlayOutAnimation() => _animator?.Play(LoadingOutAnimation!.Name);

    private float CurrentNormalizedTime() => _animator.IsAlive() ? _animator.GetCurrentAnimatorStateInfo(0).NormalizedTime : 1f;
}
