/*
 * Implements pointer-driven UI controls on a shared base that works out a normal, pressed or
 * disabled state each frame and paints it on a graphic. Pointer handlers check usability, then
 * pass new values to a private setter in the toggle, slider or scrollbar; that setter stores the
 * value, refreshes the visuals and raises the change event last, so listeners see a finished
 * control. Toggles and their group call each other: a toggle registers while enabled, and turning
 * it on makes the group turn the others off. Sliders and scrollbars turn a screen position into a
 * 0..1 fraction of a track and show it by moving anchors.
 */
using HorizonMiner.Engine.Core;

namespace HorizonMiner.Engine.UI;

public enum SelectionTransition { None, ColorTint, SpriteSwap }

public enum SelectableState { Normal, Pressed, Disabled }

/// <summary>
/// Base of the controls a pointer can use. A control is usable while it is interactable, active and
/// every canvas group above it allows interaction (read each frame, so re-parenting is followed).
/// Its target graphic shows the state by tint or by sprite swap.
/// </summary>
public abstract class Selectable : Behaviour, IPointerDownHandler, IPointerUpHandler
{
    public bool Interactable = true;
    public Graphic? TargetGraphic;
    public SelectionTransition Transition = SelectionTransition.ColorTint;
    public Color NormalColor = Color.White;
    public Color PressedColor = new(0.78f, 0.78f, 0.78f, 1f);
    public Color DisabledColor = new(0.6f, 0.6f, 0.6f, 0.55f);
    public Sprite? PressedSprite;
    public Sprite? DisabledSprite;

    [NonSerialized] protected bool IsPointerDown;
    /// <summary>
    /// Last state painted. It starts at a value matching no real state, so even an unforced first
    /// ApplyState paints.
    /// </summary>
    private SelectableState _shown = (SelectableState)(-1);

    /// <summary>
    /// Disabled outranks Pressed. A control held down while it becomes unusable shows Disabled, and
    /// shows Pressed again if it becomes usable before the release.
    /// </summary>
    public SelectableState CurrentState => !IsInteractable() ? SelectableState.Disabled : IsPointerDown ? SelectableState.Pressed : SelectableState.Normal;

    public bool IsInteractable() => Interactable && IsActiveAndEnabled && CanvasGroup.IsInteractable(GameObject);

    protected override void Awake() => TargetGraphic ??= GetComponent<Graphic>();

    protected override void OnEnable() => ApplyState(force: true);

    protected override void OnDisable()
    {
        // Without this reset, a control switched off in mid-press could come back still looking
        // pressed.
        IsPointerDown = false;
        ApplyState(force: true);
    }

    protected override void Update() => ApplyState(force: false);

    /// <summary>Shows the current state on the target graphic when it changed.</summary>
    public void ApplyState(bool force)
    {
        // CurrentState would report Disabled for an inactive control, because IsInteractable
        // includes IsActiveAndEnabled. Normal is chosen here instead, so switching a control off
        // does not leave it greyed.
        var state = IsAliveInstance && IsActiveAndEnabled ? CurrentState : SelectableState.Normal;
        if (!force && state == _shown) return;
        // Recorded even when there is no graphic. After changing the graphic, transition, colours
        // or sprites at run time, call ApplyState with force to show them before the next state
        // change.
        _shown = state;
        var g = TargetGraphic;
        if (g == null) return;
        switch (Transition)
        {
            case SelectionTransition.ColorTint:
                g.StateTint = state switch { SelectableState.Pressed => PressedColor, SelectableState.Disabled => DisabledColor, _ => NormalColor };
                break;
            // Sprite swap needs an Image; with another kind of graphic this case does not match
            // and nothing is painted.
            case SelectionTransition.SpriteSwap when g is Image image:
                // Normal, or a pressed state with no picture assigned, sets the override to null,
                // which removes the sprite left by the previous state.
                image.OverrideSprite = state switch { SelectableState.Pressed => PressedSprite, SelectableState.Disabled => DisabledSprite, _ => null };
                // Without a disabled picture a disabled control is shown greyed.
                g.StateTint = state == SelectableState.Disabled && DisabledSprite == null ? DisabledColor : Color.White;
                break;
        }
    }

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        if (!IsInteractable()) return;
        IsPointerDown = true;
        EventSystem.Current.SetSelectedGameObject(GameObject);
        // Paints at once instead of waiting for the next Update.
        ApplyState(force: false);
    }

    public virtual void OnPointerUp(PointerEventData eventData)
    {
        // Not guarded by IsInteractable, so a release still clears the press when the control
        // became unusable while held.
        IsPointerDown = false;
        ApplyState(force: false);
    }

    /// <summary>Gives the control keyboard focus.</summary>
    public void Select() => EventSystem.Current.SetSelectedGameObject(GameObject);
}

/// <summary>A push button: a click (press and release over it) while usable runs <see cref="OnClick"/>.</summary>
public class Button : Selectable, IPointerClickHandler
{
    public UIEvent OnClick = new();

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        // Checked again here because the control may have become unusable between press and click.
        if (!IsInteractable()) return;
        OnClick.Invoke();
    }

    /// <summary>Clicks the button from code (as a press would), when usable.</summary>
    public void Press()
    {
        // Goes straight to the event: no pressed look is shown and keyboard focus does not move,
        // unlike a pointer press.
        if (IsInteractable()) OnClick.Invoke();
    }
}

/// <summary>
/// An on/off switch. Its check graphic shows while on. In a group one toggle is on at a time.
/// <see cref="SetIsOnWithoutNotify"/> changes the state (and the group's others) without any callback.
/// </summary>
public class Toggle : Selectable, IPointerClickHandler
{
    [SerializeField] private bool _isOn;
    public Graphic? Graphic;
    [SerializeField] private ToggleGroup? _group;
    public UIEvent<bool> OnValueChanged = new();

    public bool IsOn
    {
        get => _isOn;
        set => Set(value, notify: true);
    }

    public ToggleGroup? Group
    {
        get => _group;
        set
        {
            // The order matters: leave the old group, store the new one, then join it. An inactive
            // toggle only stores the group, and OnEnable registers it later.
            if (_group == value) return;
            _group?.Unregister(this);
            _group = value;
            if (_group != null && IsActiveAndEnabled) _group.Register(this);
            // A toggle that joins while on wins: the new group's other toggles go off without
            // callbacks.
            if (_group != null && _isOn && IsActiveAndEnabled) _group.NotifyToggleOn(this, notify: false);
        }
    }

    public void SetIsOnWithoutNotify(bool value) => Set(value, notify: false);

    protected override void OnEnable()
    {
        base.OnEnable();
        _group?.Register(this);
        // If several toggles of a group start on, the last one enabled stays on, since each one
        // silently turns off those registered before it.
        if (_group != null && _isOn) _group.NotifyToggleOn(this, notify: false);
        ShowGraphic();
    }

    protected override void OnDisable()
    {
        // A disabled toggle keeps its own on state but leaves the group, so another may be turned
        // on meanwhile. When enabled again while still on, it takes over from that one.
        _group?.Unregister(this);
        base.OnDisable();
    }

    private void Set(bool value, bool notify)
    {
        // Setting the same value does nothing, so a listener that writes the value back does not
        // loop.
        if (_isOn == value) return;
        _isOn = value;
        // The others go off before this toggle reports. With A on, setting B on runs A's callback
        // with false, then B's with true. Turning A off does not call the group again, because
        // only a toggle going on does.
        if (_isOn && _group != null && IsActiveAndEnabled) _group.NotifyToggleOn(this, notify);
        ShowGraphic();
        if (notify) OnValueChanged.Invoke(_isOn);
    }

    private void ShowGraphic()
    {
        if (Graphic != null) Graphic.Enabled = _isOn;
    }

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (!IsInteractable()) return;
        // In a group without switch-off the last toggle on stays on.
        if (_isOn && _group != null && !_group.AllowSwitchOff && _group.IsOnlyToggleOn(this)) return;
        IsOn = !_isOn;
    }
}

/// <summary>Keeps at most one of its toggles on; without switch-off, a click cannot turn the last one off.</summary>
public class ToggleGroup : Behaviour
{
    /// <summary>
    /// Consulted when a toggle is clicked. Setting IsOn to false from code, or calling
    /// SetAllTogglesOff, can still leave the group with none on.
    /// </summary>
    public bool AllowSwitchOff;
    private readonly List<Toggle> _toggles = new();

    /// <summary>
    /// A live view, not a copy: it changes as toggles are enabled, disabled or moved between
    /// groups.
    /// </summary>
    public IReadOnlyList<Toggle> Toggles => _toggles;

    /// <summary>
    /// Both OnEnable and the Group setter register, so duplicates are refused; Unregister removes a
    /// single entry and would leave a second one behind.
    /// </summary>
    internal void Register(Toggle t) { if (!_toggles.Contains(t)) _toggles.Add(t); }
    internal void Unregister(Toggle t) => _toggles.Remove(t);

    /// <summary>
    /// Looks only at the other members; the caller has already checked that t itself is on.
    /// </summary>
    internal bool IsOnlyToggleOn(Toggle t)
    {
        for (int i = 0; i < _toggles.Count; i++)
            if (_toggles[i] != t && _toggles[i].IsOn) return false;
        return true;
    }

    /// <summary>Turns every other toggle off, with or without their callbacks.</summary>
    public void NotifyToggleOn(Toggle on, bool notify = true)
    {
        // Callbacks may disable toggles or move them to another group, which edits the list, so
        // the loop runs over a copy. IsOn is still read live, so one already turned off by a
        // callback is skipped.
        var snapshot = _toggles.ToArray();
        foreach (var t in snapshot)
        {
            if (t == on || !t.IsOn) continue;
            if (notify) t.IsOn = false;
            else t.SetIsOnWithoutNotify(false);
        }
    }

    public bool AnyTogglesOn()
    {
        for (int i = 0; i < _toggles.Count; i++) if (_toggles[i].IsOn) return true;
        return false;
    }

    public void SetAllTogglesOff(bool notify = true)
    {
        // Copied for the same reason as in NotifyToggleOn. Toggles already off raise nothing,
        // since Set ignores an unchanged value.
        foreach (var t in _toggles.ToArray())
            if (notify) t.IsOn = false; else t.SetIsOnWithoutNotify(false);
    }
}

public enum SliderDirection { LeftToRight, RightToLeft, BottomToTop, TopToBottom }

/// <summary>
/// A value between a minimum and a maximum set by pressing or dragging along it. The fill stretches
/// to the value and the handle sits at it. Setting <see cref="Value"/> to a different value notifies.
/// </summary>
public class Slider : Selectable, IDragHandler, IInitializePotentialDragHandler
{
    /// <summary>
    /// Plain fields: changing a limit neither clamps the value nor moves the visuals until the
    /// value is next set to something different or the slider is enabled.
    /// </summary>
    public float MinValue;
    public float MaxValue = 1f;
    public bool WholeNumbers;
    public SliderDirection Direction = SliderDirection.LeftToRight;
    public RectTransform? FillRect;
    public RectTransform? HandleRect;
    [SerializeField] private float _value;
    public UIEvent<float> OnValueChanged = new();

    public float Value
    {
        get => _value;
        set => Set(value, notify: true);
    }

    public float NormalizedValue
    {
        // An empty range gives 0 instead of a division by zero. With limits 10 and 20, a value of
        // 15 gives 0.5.
        get => MathUtil.Approximately(MinValue, MaxValue) ? 0f : MathUtil.InverseLerp(MinValue, MaxValue, _value);
        set => Value = MathUtil.Lerp(MinValue, MaxValue, value);
    }

    public void SetValueWithoutNotify(float value) => Set(value, notify: false);

    protected override void OnEnable()
    {
        base.OnEnable();
        // Forced so that the stored value is brought within the limits and the visuals are placed
        // even when the number is unchanged; no callback runs.
        Set(_value, notify: false, force: true);
    }

    private float Clamp(float v)
    {
        // Accepts limits given in either order. NaN becomes the lower one, since Math.Clamp would
        // pass NaN through.
        float lo = MathF.Min(MinValue, MaxValue), hi = MathF.Max(MinValue, MaxValue);
        v = Math.Clamp(float.IsNaN(v) ? lo : v, lo, hi);
        // Halves round to the even neighbour: 2.5 becomes 2 and 3.5 becomes 4.
        return WholeNumbers ? MathF.Round(v) : v;
    }

    private void Set(float value, bool notify, bool force = false)
    {
        var v = Clamp(value);
        if (v == _value && !force) return;
        // Must be worked out before the field is overwritten. A forced call can redraw without
        // counting as a change.
        bool changed = v != _value;
        _value = v;
        UpdateVisuals();
        if (notify && changed) OnValueChanged.Invoke(_value);
    }

    private bool Vertical => Direction is SliderDirection.BottomToTop or SliderDirection.TopToBottom;
    /// <summary>
    /// True when the value grows towards the low end of the axis, so the fraction is flipped both
    /// when drawing and when reading the pointer.
    /// </summary>
    private bool Reversed => Direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom;

    public void UpdateVisuals()
    {
        float n = NormalizedValue;
        int axis = Vertical ? 1 : 0;
        if (FillRect != null)
        {
            var min = Vector2.Zero; var max = Vector2.One;
            // The fill spans from the starting edge to the value and fills the other axis. At 0.25
            // from right to left, its X anchors are 0.75 and 1.
            if (Reversed) SetAxis(ref min, axis, 1 - n); else SetAxis(ref max, axis, n);
            FillRect.AnchorMin = min;
            FillRect.AnchorMax = max;
        }
        if (HandleRect != null)
        {
            // Starts from the handle's own anchors, so its placement across the track is kept and
            // only the sliding axis is pinned to one point.
            var min = HandleRect.AnchorMin; var max = HandleRect.AnchorMax;
            float p = Reversed ? 1 - n : n;
            SetAxis(ref min, axis, p); SetAxis(ref max, axis, p);
            HandleRect.AnchorMin = min;
            HandleRect.AnchorMax = max;
        }
    }

    private static void SetAxis(ref Vector2 v, int axis, float value) { if (axis == 0) v.X = value; else v.Y = value; }

    public override void OnPointerDown(PointerEventData eventData)
    {
        // The base call first handles focus and the pressed look; the value then jumps to the
        // pressed spot without waiting for a drag.
        base.OnPointerDown(eventData);
        if (IsInteractable()) SetFromPointer(eventData.Position);
    }

    public void OnInitializePotentialDrag(PointerEventData eventData) => eventData.UseDragThreshold = false;

    public void OnDrag(PointerEventData eventData)
    {
        if (IsInteractable()) SetFromPointer(eventData.Position);
    }

    private void SetFromPointer(Vector2 screen)
    {
        // The track is the fill's (or handle's) parent rectangle, else the slider's own.
        var track = (FillRect?.Parent ?? HandleRect?.Parent ?? Transform) as RectTransform;
        // A parent that is not a RectTransform yields null here, and the pointer is ignored.
        if (track == null || !track.ScreenPointToLocal(screen, out var local)) return;
        var r = track.Rect;
        // Distance from the low edge over the track length. With XMin -100, width 200 and a local
        // X of 50, this is 150 / 200 = 0.75, or 0.25 after the flip for right to left. A track
        // without length gives 0.
        float t = Vertical ? (r.Height > 0 ? (local.Y - r.YMin) / r.Height : 0) : (r.Width > 0 ? (local.X - r.XMin) / r.Width : 0);
        t = MathUtil.Clamp01(t);
        if (Reversed) t = 1 - t;
        NormalizedValue = t;
    }
}

public enum ScrollbarDirection { LeftToRight, RightToLeft, BottomToTop, TopToBottom }

/// <summary>A handle of a given size (fraction of the track) at a value 0..1 along its track.</summary>
public class Scrollbar : Selectable, IDragHandler, IBeginDragHandler, IInitializePotentialDragHandler
{
    public RectTransform? HandleRect;
    public ScrollbarDirection Direction = ScrollbarDirection.BottomToTop;
    [SerializeField] private float _value;
    [SerializeField] private float _size = 0.2f;
    public UIEvent<float> OnValueChanged = new();
    /// <summary>
    /// Distance along the track from the handle's centre to the point where it was grabbed, so the
    /// handle does not jump to centre itself on the pointer.
    /// </summary>
    [NonSerialized] private float _grabOffset;

    public float Value { get => _value; set => Set(value, notify: true); }
    public float Size { get => _size; set { _size = MathUtil.Clamp01(value); UpdateVisuals(); } }

    public void SetValueWithoutNotify(float value) => Set(value, notify: false);

    protected override void OnEnable()
    {
        base.OnEnable();
        UpdateVisuals();
    }

    private void Set(float value, bool notify)
    {
        // NaN counts as 0.
        var v = MathUtil.Clamp01(float.IsNaN(value) ? 0 : value);
        if (v == _value) return;
        _value = v;
        UpdateVisuals();
        if (notify) OnValueChanged.Invoke(_value);
    }

    private bool Vertical => Direction is ScrollbarDirection.BottomToTop or ScrollbarDirection.TopToBottom;
    private bool Reversed => Direction is ScrollbarDirection.RightToLeft or ScrollbarDirection.TopToBottom;

    public void UpdateVisuals()
    {
        if (HandleRect == null) return;
        float p = Reversed ? 1 - _value : _value;
        // The value moves the handle only through the space it leaves free. With size 0.2, a value
        // of 0.5 spans 0.4 to 0.6 and a value of 1 spans 0.8 to 1, so the handle stays on the
        // track.
        float start = p * (1 - _size);
        var min = Vector2.Zero; var max = Vector2.One;
        if (Vertical) { min.Y = start; max.Y = start + _size; }
        else { min.X = start; max.X = start + _size; }
        HandleRect.AnchorMin = min;
        HandleRect.AnchorMax = max;
    }

    public void OnInitializePotentialDrag(PointerEventData eventData) => eventData.UseDragThreshold = false;

    public void OnBeginDrag(PointerEventData eventData)
    {
        // A drag that begins off the handle keeps a zero offset, which centres the handle on the
        // pointer. The press position is used because the pointer may have moved since.
        _grabOffset = 0;
        if (HandleRect != null && HandleRect.ContainsScreenPoint(eventData.PressPosition) && HandleRect.ScreenPointToLocal(eventData.PressPosition, out var l))
            _grabOffset = Vertical ? l.Y - HandleRect.Rect.Center.Y : l.X - HandleRect.Rect.Center.X;
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (!IsInteractable()) return;
        var track = (HandleRect?.Parent ?? Transform) as RectTransform;
        if (track == null || !track.ScreenPointToLocal(eventData.Position, out var local)) return;
        var r = track.Rect;
        float len = (Vertical ? r.Height : r.Width) * (1 - _size);
        // A handle as long as the track has no travel; this also prevents dividing by zero.
        if (len <= 0) return;
        // Finds the handle's low edge, the inverse of UpdateVisuals. On a track of 100 with size
        // 0.2 and no grab offset, a pointer at 50 gives 50 - 10 = 40, and 40 / 80 = 0.5.
        float pos = (Vertical ? local.Y - r.YMin : local.X - r.XMin) - _grabOffset - (Vertical ? r.Height : r.Width) * _size * 0.5f;
        float t = MathUtil.Clamp01(pos / len);
        Value = Reversed ? 1 - t : t;
    }
}
