namespace HorizonMiner.Game;

/// <summary>
/// A UI component that binds the bindings on its object and below (up to the next widget) to one
/// view model, its data context. The binding cache is built once, when the widget is created.
/// </summary>
public class SC_UI_W_Widget : Behaviour
{
    [NonSerialized] public SC_UI_V_ViewModel? ViewModel;
    [NonSerialized] public List<SC_UI_Binding>? CachedBindings;
    [NonSerialized] private bool _firstEnabled;

    protected override void Awake() => OnCreated();

    protected override void OnEnable()
    {
        if (_firstEnabled) return;
        _firstEnabled = true;
        OnFirstEnabled();
    }

    protected override void OnDestroy() => OnDestroyed();

    /// <summary>Runs the first time the widget is enabled.</summary>
    protected virtual void OnFirstEnabled() { }

    /// <summary>Runs when the widget is created: builds the binding cache, and connects a data context given before it woke.</summary>
    protected virtual void OnCreated()
    {
        BuildBindingCache();
        if (ViewModel != null) ConnectBindings();
    }

    /// <summary>Runs when the widget is destroyed: disconnects, clears, and tells the view model.</summary>
    protected virtual void OnDestroyed()
    {
        DisconnectBindings();
        ClearBindings();
        ViewModel?.OnDestroy();
    }

    public virtual void SetDataContext(SC_UI_V_ViewModel? viewModel)
    {
        ViewModel = viewModel;
        OnViewModelChanged();
    }

    public virtual void OnViewModelChanged() => RefreshBindings();

    /// <summary>The data context as a view-model class; none when unset; another class is a programming error.</summary>
    public T? GetDataContext<T>() where T : SC_UI_V_ViewModel
    {
        if (ViewModel == null) return null;
        return ViewModel as T ?? throw new InvalidCastException(
            GetType().Name + ": data context is " + ViewModel.GetType().Name + ", not " + typeof(T).Name);
    }

    public void BuildBindingCache()
    {
        if (CachedBindings == null) CachedBindings = new List<SC_UI_Binding>();
        else CachedBindings.Clear();
        AddBindingsOf(GameObject);
        Walk(Transform);
    }

    private void AddBindingsOf(GameObject go)
    {
        var comps = go.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is SC_UI_Binding b && b.IsAliveInstance) CachedBindings!.Add(b);
    }

    private void Walk(Transform t)
    {
        var children = t.ChildList;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i].GameObject;
            if (child.GetComponent<SC_UI_W_Widget>() != null) continue;
            AddBindingsOf(child);
            Walk(child.Transform);
        }
    }

    public void ConnectBindings()
    {
        // A widget under an inactive object wakes only when first shown; its data context may come sooner.
        if (CachedBindings == null) BuildBindingCache();
        var bindings = CachedBindings!;
        for (int i = 0; i < bindings.Count; i++)
            if (bindings[i].IsAlive()) bindings[i].Connect(ViewModel);
    }

    public void DisconnectBindings()
    {
        if (CachedBindings == null) return;
        for (int i = 0; i < CachedBindings.Count; i++) CachedBindings[i].Disconnect();
    }

    public void ClearBindings() => CachedBindings?.Clear();

    public void RefreshBindings()
    {
        if (ViewModel != null) ConnectBindings();
        else DisconnectBindings();
    }
}

/// <summary>A pool of widgets: returning them clears their data context and hides them.</summary>
public class SC_UI_WidgetPool : SC_ObjectPool
{
    public SC_UI_WidgetPool(GameObject template, Transform? parent, int initialAmount) : base(template, parent, initialAmount) { }

    public override void ReturnAllObjectsToPool()
    {
        for (int i = 0; i < Pool.Count; i++)
        {
            var o = Pool[i];
            if (!o.IsAlive()) continue;
            var widget = o.GetComponent<SC_UI_W_Widget>();
            if (widget != null) widget.SetDataContext(null);
            else Log.Warning("Unable to clear view model from object in pool: " + o.Name);
            o.SetActive(false);
        }
    }
}

/// <summary>
/// Base of every screen: a widget at the root of a UI scene. When first enabled it selects its first
/// control and reports the screen visit under its scene's name.
/// </summary>
public class SC_UI_S_Base : SC_UI_W_Widget
{
    public SC_SceneRoot? RootSceneComponent;
    public bool ShouldLogAnalyticsCall = true;
    public HorizonMiner.Engine.UI.Selectable? FirstSelectedItem;

    protected override void OnFirstEnabled()
    {
        base.OnFirstEnabled();
        if (FirstSelectedItem != null) FirstSelectedItem.Select();
        if (!ShouldLogAnalyticsCall) return;
        // The analytics manager lives on the bootstrap scene; a screen opened alone (a test scene) reports nowhere.
        if (RootSceneComponent != null) SC_M_AnalyticsManager.Existing?.EventUIScreenVisit(RootSceneComponent.Scene.ToString());
        else Log.Warning("SC_UI_S_Base: RootSceneComponent is null, unable to log analytics call for " + GameObject.Name);
    }

    /// <summary>
    /// The closing step shared by the animated screens: sound, "AnimateOut", then wait (any time scale)
    /// until the closing animation reports its end; at once when the screen has no running animator.
    /// </summary>
    protected IEnumerator CloseWithOutro(HorizonMiner.Engine.Animation.Animator? animator, string closingSound, Func<bool> outroComplete, Action resetOutro)
    {
        if (!string.IsNullOrEmpty(closingSound)) SC_M_AudioManager.Existing?.Play(closingSound);
        // Without a running animator nothing would ever report the end of the outro.
        if (animator == null || !animator.IsActiveAndEnabled)
        {
            resetOutro();
            yield break;
        }
        animator.SetTrigger("AnimateOut");
        animator.ResetTrigger("AnimateIn");
        while (!outroComplete()) yield return null;
        resetOutro();
    }

    /// <summary>The opening step shared by the animated screens: sound, then "AnimateIn".</summary>
    protected static void OpenWithIntro(HorizonMiner.Engine.Animation.Animator? animator, string openingSound)
    {
        if (!string.IsNullOrEmpty(openingSound)) SC_M_AudioManager.Existing?.Play(openingSound);
        if (animator == null) return;
        animator.SetTrigger("AnimateIn");
        animator.ResetTrigger("AnimateOut");
    }
}
