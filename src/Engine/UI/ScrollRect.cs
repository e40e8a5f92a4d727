/*
 * Every movement, whether from a drag, the wheel, a scroll bar, the glide or a normalised position
 * set by code, goes through MoveContent, which shifts the content's anchored position, clamps it
 * and then notifies. Bounds supplies the geometry for all of this by expressing content and
 * viewport in one space. LateUpdate either advances the glide or repeats the clamp and
 * notification, so a content size changed by layout is picked up without any input. The drag
 * handlers share the last pointer position and the velocity, which the glide takes over once the
 * drag ends.
 */
using HorizonMiner.Engine.Core;

namespace HorizonMiner.Engine.UI;

/// <summary>
/// Scrolls its content inside a viewport by drag and by mouse wheel, clamped so the content never
/// leaves a gap; after a drag it glides on and slows down (unscaled time, so it works while paused).
/// Normalised positions run 0..1 (vertical: 1 is the top). Scroll bars follow and drive it.
/// </summary>
public class ScrollRect : Behaviour, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler, IInitializePotentialDragHandler
{
    public RectTransform? Content;
    public RectTransform? Viewport;
    public bool Horizontal;
    public bool Vertical = true;
    public bool Inertia = true;
    /// <summary>
    /// Share of the velocity left after one second: 1000 units per second drops to 135.
    /// </summary>
    public float DecelerationRate = 0.135f;
    /// <summary>Canvas units per wheel notch.</summary>
    public float ScrollSensitivity = 60f;
    public Scrollbar? HorizontalScrollbar;
    public Scrollbar? VerticalScrollbar;
    public UIEvent<Vector2> OnValueChanged = new();

    [NonSerialized] private Vector2 _velocity;
    [NonSerialized] private bool _dragging;
    [NonSerialized] private Vector2 _lastPointerLocal;
    /// <summary>
    /// NaN equals nothing, so the first Notify always updates the bars and raises the event.
    /// </summary>
    [NonSerialized] private Vector2 _lastNormalized = new(float.NaN, float.NaN);

    private RectTransform? View => Viewport ?? Transform as RectTransform;

    protected override void OnEnable()
    {
        // Bars are hooked up here, so one assigned while the component is enabled follows the
        // content but does not drive it until the next enable.
        HorizontalScrollbar?.OnValueChanged.AddListener(SetHorizontalFromBar);
        VerticalScrollbar?.OnValueChanged.AddListener(SetVerticalFromBar);
    }

    protected override void OnDisable()
    {
        HorizontalScrollbar?.OnValueChanged.RemoveListener(SetHorizontalFromBar);
        VerticalScrollbar?.OnValueChanged.RemoveListener(SetVerticalFromBar);
        // Forgets the drag and the glide, so enabling again starts at rest.
        _dragging = false;
        _velocity = Vector2.Zero;
    }

    /// <summary>
    /// Named methods rather than lambdas, so OnDisable can remove the very listener OnEnable added.
    /// </summary>
    private void SetHorizontalFromBar(float v) => HorizontalNormalizedPosition = v;
    private void SetVerticalFromBar(float v) => VerticalNormalizedPosition = v;

    /// <summary>Content and viewport rectangles in the viewport's local space.</summary>
    private bool Bounds(out Rect view, out Rect content)
    {
        view = content = default;
        var v = View;
        if (Content == null || v == null) return false;
        // Layout derives the local positions, so both rectangles must be current before their
        // matrices are read.
        v.EnsureLayout();
        Content.EnsureLayout();
        view = v.Rect;
        // Maps content space to world and then into the viewport. A viewport matrix that cannot be
        // inverted leaves the result in world space.
        var m = Content.LocalToWorldMatrix * (Matrix4x4.Invert(v.LocalToWorldMatrix, out var inv) ? inv : Matrix4x4.Identity);
        var r = Content.Rect;
        // Two opposite corners are enough as long as the content is not rotated against the
        // viewport; the min and max below also cope with mirrored scales.
        var a = Vector3.Transform(new Vector3(r.XMin, r.YMin, 0), m);
        var b = Vector3.Transform(new Vector3(r.XMax, r.YMax, 0), m);
        content = Rect.MinMax(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Max(a.X, b.X), MathF.Max(a.Y, b.Y));
        return true;
    }

    public float HorizontalNormalizedPosition
    {
        get
        {
            if (!Bounds(out var v, out var c) || c.Width <= v.Width) return 0f;
            // With a viewport 200 wide, content 500 wide and its left edge 90 beyond the
            // viewport's, this is 90 / 300 = 0.3.
            return MathUtil.Clamp01((v.XMin - c.XMin) / (c.Width - v.Width));
        }
        set
        {
            if (!Bounds(out var v, out var c)) return;
            float target = v.XMin - MathUtil.Clamp01(value) * MathF.Max(0, c.Width - v.Width);
            MoveContent(new Vector2(target - c.XMin, 0));
        }
    }

    public float VerticalNormalizedPosition
    {
        get
        {
            // Content that fits counts as being at the top, which is 1 on this axis.
            if (!Bounds(out var v, out var c) || c.Height <= v.Height) return 1f;
            return MathUtil.Clamp01((v.YMin - c.YMin) / (c.Height - v.Height));
        }
        set
        {
            if (!Bounds(out var v, out var c)) return;
            float over = MathF.Max(0, c.Height - v.Height);
            // Content that fits is pinned to the top whatever the value; otherwise 0 aligns the
            // bottom edges and 1 the top edges.
            float target = over <= 0 ? v.YMax - c.Height : v.YMin - MathUtil.Clamp01(value) * over;
            MoveContent(new Vector2(0, target - c.YMin));
        }
    }

    public Vector2 NormalizedPosition => new(HorizontalNormalizedPosition, VerticalNormalizedPosition);

    /// <summary>Moves the content by a viewport-space delta, then keeps it inside the allowed range.</summary>
    private void MoveContent(Vector2 delta)
    {
        if (Content == null) return;
        // The delta is added unconverted, which presumes that the content's parent has the
        // viewport's scale and rotation.
        Content.AnchoredPosition += delta;
        Clamp();
        Notify();
    }

    private void Clamp()
    {
        if (!Bounds(out var v, out var c) || Content == null) return;
        var fix = Vector2.Zero;
        // Content that fits snaps to the left, but only if this axis scrolls. Larger content is
        // held to the viewport's edges even on an axis that does not: a left edge at 10 inside a
        // viewport starting at 0 moves back by 10.
        if (c.Width <= v.Width) fix.X = Horizontal ? v.XMin - c.XMin : 0;
        else if (c.XMin > v.XMin) fix.X = v.XMin - c.XMin;
        else if (c.XMax < v.XMax) fix.X = v.XMax - c.XMax;
        if (c.Height <= v.Height) fix.Y = Vertical ? v.YMax - c.YMax : 0;
        else if (c.YMax < v.YMax) fix.Y = v.YMax - c.YMax;
        else if (c.YMin > v.YMin) fix.Y = v.YMin - c.YMin;
        if (fix != Vector2.Zero) Content.AnchoredPosition += fix;
    }

    private void Notify()
    {
        // Handle sizes follow the content, which layout may resize at any frame.
        if (Bounds(out var v, out var c))
        {
            // A handle shows the visible share, 200 of 500 being 0.4. This precedes the early
            // return below because a size can change while the position stays the same.
            float hs = c.Width > 0 ? MathUtil.Clamp01(v.Width / c.Width) : 1, vs = c.Height > 0 ? MathUtil.Clamp01(v.Height / c.Height) : 1;
            if (HorizontalScrollbar != null && HorizontalScrollbar.Size != hs) HorizontalScrollbar.Size = hs;
            if (VerticalScrollbar != null && VerticalScrollbar.Size != vs) VerticalScrollbar.Size = vs;
        }
        var n = NormalizedPosition;
        if (n == _lastNormalized) return;
        _lastNormalized = n;
        // Set without notification, otherwise the bar would call back into the position setter.
        HorizontalScrollbar?.SetValueWithoutNotify(n.X);
        VerticalScrollbar?.SetValueWithoutNotify(n.Y);
        OnValueChanged.Invoke(n);
    }

    protected override void LateUpdate()
    {
        if (Content == null) return;
        if (!_dragging && Inertia && _velocity != Vector2.Zero)
        {
            float dt = Time.UnscaledDeltaTime;
            // The power of the frame time makes the slowdown independent of the frame rate; below
            // one unit per second the glide stops.
            _velocity *= MathF.Pow(DecelerationRate, dt);
            if (_velocity.LengthSquared() < 1f) _velocity = Vector2.Zero;
            MoveContent(Axes(_velocity * dt));
        }
        else
        {
            Clamp();
            Notify();
        }
    }

    private Vector2 Axes(Vector2 d) => new(Horizontal ? d.X : 0, Vertical ? d.Y : 0);

    private bool PointerLocal(PointerEventData e, out Vector2 local)
    {
        local = default;
        var v = View;
        return v != null && v.ScreenPointToLocal(e.Position, out local);
    }

    /// <summary>
    /// Pressing alone halts a glide, even if no drag follows.
    /// </summary>
    public void OnInitializePotentialDrag(PointerEventData eventData) => _velocity = Vector2.Zero;

    public void OnBeginDrag(PointerEventData eventData)
    {
        // Measured from where the finger went down, so the threshold's travel is not lost.
        var v = View;
        // If this fails, the dragging flag stays unset and OnDrag ignores the gesture.
        if (!IsActiveAndEnabled || v == null || !v.ScreenPointToLocal(eventData.PressPosition, out _lastPointerLocal)) return;
        _dragging = true;
        _velocity = Vector2.Zero;
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (!_dragging || !PointerLocal(eventData, out var local)) return;
        var delta = Axes(local - _lastPointerLocal);
        _lastPointerLocal = local;
        MoveContent(delta);
        float dt = Time.UnscaledDeltaTime;
        // Blends towards the current speed to even out jitter: at 0.02 s the weight is 0.2, so a
        // 6-unit move from rest gives 60, not 300. A zero frame time is skipped, as it would
        // divide by zero.
        if (dt > 0) _velocity = Vector2.Lerp(_velocity, delta / dt, MathUtil.Clamp01(dt * 10f));
    }

    /// <summary>
    /// The velocity is kept, and LateUpdate glides on with it.
    /// </summary>
    public void OnEndDrag(PointerEventData eventData) => _dragging = false;

    public void OnScroll(PointerEventData eventData)
    {
        if (!IsActiveAndEnabled) return;
        var d = eventData.ScrollDelta;
        // Wheel up shows what is above: the content moves down.
        var delta = Vertical ? new Vector2(0, -d.Y * ScrollSensitivity) : new Vector2(d.Y * ScrollSensitivity, 0);
        // With both axes on, each wheel axis moves its own direction; a horizontal-only view uses
        // the ordinary vertical wheel instead.
        if (Vertical && Horizontal) delta = new Vector2(d.X * ScrollSensitivity, -d.Y * ScrollSensitivity);
        _velocity = Vector2.Zero;
        MoveContent(delta);
    }
}
