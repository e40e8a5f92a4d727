using HorizonMiner.Engine.Core;
using HorizonMiner.Engine.Input;

namespace HorizonMiner.Engine.UI;

/// <summary>A pointer as the UI sees it: screen position (pixels, y up), what it pressed, what is under it.</summary>
public sealed class PointerEventData
{
    public int PointerId;
    public Vector2 Position;
    public Vector2 PressPosition;
    public Vector2 Delta;
    public GameObject? PointerPress;
    public GameObject? PointerEnter;
    public GameObject? PointerCurrentRaycast;
    public int ClickCount;
    public bool Used;
    /// <summary>The object receiving drag events, once the pointer moved past the threshold.</summary>
    public GameObject? PointerDrag;
    public bool Dragging;
    /// <summary>False lets a drag begin at once (sliders), without the movement threshold.</summary>
    public bool UseDragThreshold = true;
    /// <summary>Mouse wheel notches this frame (y up = away from the player).</summary>
    public Vector2 ScrollDelta;

    public void Use() => Used = true;
}

/// <summary>One hit of a UI raycast; the first of a list is the front-most.</summary>
public readonly record struct RaycastResult(GameObject GameObject, Graphic Graphic, Vector2 ScreenPosition, int Depth, int SortingOrder);

public interface IEventSystemHandler { }
public interface IPointerDownHandler : IEventSystemHandler { void OnPointerDown(PointerEventData eventData); }
public interface IPointerUpHandler : IEventSystemHandler { void OnPointerUp(PointerEventData eventData); }
public interface IPointerClickHandler : IEventSystemHandler { void OnPointerClick(PointerEventData eventData); }
public interface IInitializePotentialDragHandler : IEventSystemHandler { void OnInitializePotentialDrag(PointerEventData eventData); }
public interface IBeginDragHandler : IEventSystemHandler { void OnBeginDrag(PointerEventData eventData); }
public interface IDragHandler : IEventSystemHandler { void OnDrag(PointerEventData eventData); }
public interface IEndDragHandler : IEventSystemHandler { void OnEndDrag(PointerEventData eventData); }
public interface IScrollHandler : IEventSystemHandler { void OnScroll(PointerEventData eventData); }

/// <summary>
/// Pointer events for the UI: each finger that goes down raycasts the raycast-target graphics front
/// to back; the nearest object (on the hit or its parents) with a down handler gets the press, and a
/// release over the same click handler is a click. A pointer that moves past the drag threshold
/// starts a drag on the nearest drag handler; when that is another object than the pressed one, the
/// press is cancelled (no click), so a button inside a scroll view scrolls instead of clicking.
/// The mouse wheel scrolls the nearest scroll handler under the mouse. Handlers on every component
/// of the chosen object are called. Uses the picture of the last frame, which is what the player saw.
/// </summary>
public sealed class EventSystem
{
    private const int MaxPointers = 10;
    /// <summary>Screen pixels a pointer must travel before a drag begins.</summary>
    public float DragThreshold = 10f;
    private readonly PointerEventData _scrollData = new() { PointerId = -1 };
    private readonly UISystem _ui;
    private readonly PointerEventData?[] _pointers = new PointerEventData?[MaxPointers];
    private readonly GameObject?[] _clickTargets = new GameObject?[MaxPointers];
    private readonly List<RaycastResult> _hits = new();
    private readonly List<Component> _handlers = new();

    internal EventSystem(UISystem ui) => _ui = ui;

    /// <summary>The current world's event system (the UI system is added when missing).</summary>
    public static EventSystem Current => UISystem.For(World.Require()).Events;

    public GameObject? CurrentSelectedGameObject { get; private set; }

    public void SetSelectedGameObject(GameObject? go) => CurrentSelectedGameObject = go;

    /// <summary>Every raycast-target graphic under the screen point (pixels, y up), front-most first.</summary>
    public void RaycastAll(Vector2 screenPoint, List<RaycastResult> results)
    {
        results.Clear();
        var targets = _ui.RaycastTargets;
        int depth = 0;
        for (int i = targets.Count - 1; i >= 0; i--)
        {
            var e = targets[i];
            var g = e.Graphic;
            if (!g.IsAliveInstance || !g.IsActiveAndEnabled || !g.RaycastTarget) continue;
            var rt = g.RectTransform;
            if (rt == null || !e.Clip.Contains(screenPoint) || !rt.ContainsScreenPoint(screenPoint)) continue;
            results.Add(new RaycastResult(g.GameObject, g, screenPoint, depth++, e.SortingOrder));
        }
    }

    public void RaycastAll(PointerEventData data, List<RaycastResult> results) => RaycastAll(data.Position, results);

    /// <summary>Whether a UI raycast target is under the given finger (or the mouse, finger 0).</summary>
    public bool IsPointerOverGameObject(int pointerId = 0)
    {
        var input = World.Current?.GetSystem<InputState>();
        if (input == null) return false;
        foreach (var t in input.Touches)
        {
            if (t.FingerId != pointerId) continue;
            RaycastAll(t.Position, _hits);
            return _hits.Count > 0;
        }
        if (pointerId == 0)
        {
            RaycastAll(input.MousePosition, _hits);
            return _hits.Count > 0;
        }
        return false;
    }

    internal void Process(InputState? input)
    {
        if (input == null) return;
        ProcessScroll(input);
        foreach (var touch in input.Touches)
        {
            int id = touch.FingerId;
            if ((uint)id >= MaxPointers) continue;
            switch (touch.Phase)
            {
                case TouchPhase.Began: Press(id, touch.Position); break;
                case TouchPhase.Moved:
                case TouchPhase.Stationary:
                    Move(id, touch.Position);
                    break;
                case TouchPhase.Ended:
                case TouchPhase.Canceled:
                    Release(id, touch.Position, touch.Phase == TouchPhase.Ended);
                    break;
            }
        }
    }

    private void ProcessScroll(InputState input)
    {
        float wheel = input.MouseWheel;
        if (wheel == 0) return;
        RaycastAll(input.MousePosition, _hits);
        var top = _hits.Count > 0 ? _hits[0].GameObject : null;
        var target = GetEventHandler<IScrollHandler>(top);
        if (target == null) return;
        _scrollData.Position = input.MousePosition;
        _scrollData.ScrollDelta = new Vector2(0, wheel);
        _scrollData.PointerCurrentRaycast = top;
        Execute<IScrollHandler>(target, _scrollData, static (h, d) => h.OnScroll(d));
    }

    private void Move(int id, Vector2 position)
    {
        var p = _pointers[id];
        if (p == null) return;
        p.Delta = position - p.Position;
        p.Position = position;
        var candidate = _dragCandidates[id];
        if (!p.Dragging && candidate.IsAlive())
        {
            bool past = !p.UseDragThreshold || (position - p.PressPosition).LengthSquared() >= DragThreshold * DragThreshold;
            if (past && p.Delta != Vector2.Zero)
            {
                p.Dragging = true;
                p.PointerDrag = candidate;
                Execute<IBeginDragHandler>(candidate, p, static (h, d) => h.OnBeginDrag(d));
                if (p.PointerPress.IsAlive() && p.PointerPress != candidate)
                {
                    Execute<IPointerUpHandler>(p.PointerPress, p, static (h, d) => h.OnPointerUp(d));
                    p.PointerPress = null;
                    _clickTargets[id] = null;
                }
            }
        }
        if (p.Dragging && p.PointerDrag.IsAlive() && p.Delta != Vector2.Zero)
            Execute<IDragHandler>(p.PointerDrag, p, static (h, d) => h.OnDrag(d));
    }

    private readonly GameObject?[] _dragCandidates = new GameObject?[MaxPointers];

    private void Press(int id, Vector2 position)
    {
        var data = _pointers[id] ??= new PointerEventData { PointerId = id };
        data.Position = data.PressPosition = position;
        data.Delta = Vector2.Zero;
        data.Used = false;
        data.Dragging = false;
        data.PointerDrag = null;
        data.UseDragThreshold = true;
        RaycastAll(position, _hits);
        var top = _hits.Count > 0 ? _hits[0].GameObject : null;
        data.PointerCurrentRaycast = top;
        data.PointerEnter = top;
        var down = GetEventHandler<IPointerDownHandler>(top);
        var click = GetEventHandler<IPointerClickHandler>(top);
        data.PointerPress = down ?? click;
        _clickTargets[id] = click;
        if (down != null) Execute<IPointerDownHandler>(down, data, static (h, d) => h.OnPointerDown(d));
        var drag = GetEventHandler<IDragHandler>(top);
        _dragCandidates[id] = drag;
        if (drag != null) Execute<IInitializePotentialDragHandler>(drag, data, static (h, d) => h.OnInitializePotentialDrag(d));
    }

    private void Release(int id, Vector2 position, bool ended)
    {
        var data = _pointers[id];
        if (data == null) return;
        data.Delta = position - data.Position;
        data.Position = position;
        RaycastAll(position, _hits);
        var top = _hits.Count > 0 ? _hits[0].GameObject : null;
        data.PointerCurrentRaycast = top;
        var pressed = data.PointerPress;
        if (pressed.IsAlive()) Execute<IPointerUpHandler>(pressed, data, static (h, d) => h.OnPointerUp(d));
        var click = _clickTargets[id];
        if (ended && click.IsAlive() && GetEventHandler<IPointerClickHandler>(top) == click)
        {
            data.ClickCount++;
            Execute<IPointerClickHandler>(click, data, static (h, d) => h.OnPointerClick(d));
        }
        if (data.Dragging && data.PointerDrag.IsAlive())
            Execute<IEndDragHandler>(data.PointerDrag, data, static (h, d) => h.OnEndDrag(d));
        data.Dragging = false;
        data.PointerDrag = null;
        data.PointerPress = null;
        _clickTargets[id] = null;
        _dragCandidates[id] = null;
    }

    /// <summary>The object itself or its nearest parent that has an active handler of the kind.</summary>
    public static GameObject? GetEventHandler<T>(GameObject? go) where T : class, IEventSystemHandler
    {
        for (var t = go?.Transform; t != null; t = t.Parent)
        {
            var comps = t.GameObject.Components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is T && (comps[i] is not Behaviour b || b.IsActiveAndEnabled)) return t.GameObject;
        }
        return null;
    }

    private void Execute<T>(GameObject target, PointerEventData data, Action<T, PointerEventData> call) where T : class, IEventSystemHandler
    {
        _handlers.Clear();
        var comps = target.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is T && (comps[i] is not Behaviour b || b.IsActiveAndEnabled)) _handlers.Add(comps[i]);
        for (int i = 0; i < _handlers.Count; i++)
        {
            try { call((T)(object)_handlers[i], data); }
            catch (Exception ex) { Log.Exception(ex, "EventSystem: " + typeof(T).Name + " on " + target.Name + " failed"); }
        }
    }
}
