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
    [NonSerialized] private bool _fadingOut;
    [NonSerialized] private bool _kept;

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
            _fadingOut = true;
            _kept = false;
            PlayOutAnimation();
            yield return new WaitForSeconds(0.1f);
            while (!_kept && CurrentNormalizedTime() < 1f) yield return null;
            _fadingOut = false;
            if (_kept)
            {
                // Kept open for the next set: this close ends here, without closing.
                _kept = false;
                yield break;
            }
        }
        yield return base.SceneClose(closed);
    }

    /// <summary>Whether the in-animation is still playing.</summary>
    public bool IsComingIn => !SkipAnimation && IsInAnimationPlaying();

    /// <summary>
    /// Keeps a loading screen that is fading out for the next set: the out-animation turns back into the
    /// in-animation at the point that mirrors it (the same alpha for mirrored clips), and the close ends
    /// without closing the scene. False, and nothing changes, when it is not fading out.
    /// </summary>
    public bool KeepOpen()
    {
        if (!_fadingOut || _kept || !_animator.IsAlive()) return false;
        float outTime = Math.Clamp(CurrentNormalizedTime(), 0f, 1f);
        _kept = true;
        _animator.Play(LoadingInAnimation!.Name, 0, 1f - outTime);
        return true;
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
