using HorizonMiner.Engine.Core;
using HorizonMiner.Engine.Input;

namespace HorizonMiner.Engine.UI;

/// <summary>
/// The UI of one world: fits the canvases to the screen, handles pointer events before Update, and
/// at the end of the frame builds the draw list (canvases by sort order, then each hierarchy depth
/// first in sibling order, with canvas-group alpha and mask clipping) and hands it to the renderer.
/// Added to the world by the first canvas.
/// </summary>
public sealed class UISystem : IWorldSystem
{
    private readonly World _world;
    private readonly List<Canvas> _canvases = new();
    private readonly List<Canvas> _sorted = new();
    private readonly List<RaycastTargetEntry> _targets = new();
    private readonly List<RaycastTargetEntry> _targetsBuilding = new();
    private int _sequence;
    private bool _sortDirty;

    public UISystem(World world) => _world = world;

    public int Order => 100;

    public UIDrawList DrawList { get; } = new();
    public IUIRenderer? Renderer { get; set; }
    public EventSystem Events { get; private set; } = null!;

    public IReadOnlyList<Canvas> Canvases => _canvases;

    /// <summary>The world's UI system, added on first use.</summary>
    public static UISystem For(World world)
    {
        var s = world.GetSystem<UISystem>();
        if (s != null) return s;
        s = new UISystem(world);
        s.Events = new EventSystem(s);
        world.AddSystem(s);
        return s;
    }

    internal void Register(Canvas c)
    {
        if (_canvases.Contains(c)) return;
        c.EnableSequence = ++_sequence;
        _canvases.Add(c);
        _sortDirty = true;
    }

    internal void Unregister(Canvas c)
    {
        if (_canvases.Remove(c)) _sortDirty = true;
    }

    internal readonly struct RaycastTargetEntry
    {
        public readonly Graphic Graphic;
        public readonly Rect Clip;      // screen, y up
        public readonly int SortingOrder;

        public RaycastTargetEntry(Graphic graphic, Rect clip, int sortingOrder)
        {
            Graphic = graphic;
            Clip = clip;
            SortingOrder = sortingOrder;
        }
    }

    /// <summary>Raycast targets of the last built frame in drawing order (back to front).</summary>
    internal IReadOnlyList<RaycastTargetEntry> RaycastTargets => _targets;

    public void OnPreUpdate()
    {
        FitCanvases();
        Events.Process(_world.GetSystem<InputState>());
    }

    public void OnPostLateUpdate() => FitCanvases();

    public void OnRender()
    {
        Rebuild();
        Renderer?.Render(DrawList, _world.App.ScreenWidth, _world.App.ScreenHeight);
    }

    private void FitCanvases()
    {
        int w = _world.App.ScreenWidth, h = _world.App.ScreenHeight;
        for (int i = 0; i < _canvases.Count; i++) _canvases[i].Fit(w, h);
    }

    /// <summary>Builds the draw list and the raycast targets now.</summary>
    public void Rebuild()
    {
        FitCanvases();
        DrawList.Clear();
        _targetsBuilding.Clear();
        if (_sortDirty)
        {
            _sortDirty = false;
            _sorted.Clear();
            _sorted.AddRange(_canvases);
            _sorted.Sort(static (a, b) => a.SortingOrder != b.SortingOrder ? a.SortingOrder.CompareTo(b.SortingOrder) : a.EnableSequence.CompareTo(b.EnableSequence));
        }
        int screenH = _world.App.ScreenHeight;
        var screenClip = new Rect(0, 0, _world.App.ScreenWidth, screenH);
        for (int i = 0; i < _sorted.Count; i++)
        {
            var canvas = _sorted[i];
            if (!canvas.IsAliveInstance || !canvas.IsActiveAndEnabled || !canvas.IsRootCanvas) continue;
            Walk(canvas.Transform, 1f, screenClip, true, canvas.SortingOrder, screenH);
        }
        // Sort orders may be changed at any time; a change is picked up on the next frame.
        for (int i = 1; i < _sorted.Count && !_sortDirty; i++)
            if (_sorted[i - 1].SortingOrder > _sorted[i].SortingOrder) _sortDirty = true;
        _targets.Clear();
        _targets.AddRange(_targetsBuilding);
    }

    private void Walk(Transform t, float alpha, Rect clip, bool blocksRaycasts, int sortingOrder, int screenH)
    {
        var go = t.GameObject;
        if (!go.ActiveInHierarchy) return;
        var comps = go.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c is CanvasGroup g && g.IsActiveAndEnabled)
            {
                alpha = g.IgnoreParentGroups ? g.Alpha : alpha * g.Alpha;
                if (g.IgnoreParentGroups) blocksRaycasts = g.BlocksRaycasts;
                else blocksRaycasts &= g.BlocksRaycasts;
            }
        }
        if (t is RectTransform rt)
        {
            // Fit first (it sizes this rectangle), then place the children.
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is ContentSizeFitter f && f.IsActiveAndEnabled) f.SetLayout();
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is LayoutGroup lg && lg.IsActiveAndEnabled) lg.SetLayout();
            rt.EnsureLayout();
            for (int i = 0; i < comps.Count; i++)
            {
                if (comps[i] is RectMask2D m && m.IsActiveAndEnabled)
                {
                    var wr = rt.WorldRect;
                    clip = clip.Intersect(new Rect(wr.X, screenH - wr.YMax, wr.Width, wr.Height));
                }
            }
            for (int i = 0; i < comps.Count; i++)
            {
                if (comps[i] is not Graphic gr || !gr.IsActiveAndEnabled) continue;
                if (alpha > 0.001f && clip.Width > 0 && clip.Height > 0) gr.Emit(DrawList, new UIDrawContext(alpha, clip, screenH));
                if (gr.RaycastTarget && blocksRaycasts)
                    _targetsBuilding.Add(new RaycastTargetEntry(gr, new Rect(clip.X, screenH - clip.YMax, clip.Width, clip.Height), sortingOrder));
            }
        }
        var children = t.ChildList;
        for (int i = 0; i < children.Count; i++) Walk(children[i], alpha, clip, blocksRaycasts, sortingOrder, screenH);
    }
}
