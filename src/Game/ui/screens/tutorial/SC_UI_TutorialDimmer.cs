using HorizonMiner.Engine.UI;

namespace HorizonMiner.Game;

/// <summary>
/// The screen dimming of a tutorial step. A control the step is about ("tutorial_highlight_UI") is lifted
/// out of its screen into <see cref="ParentUICanvas"/>, above the dimming and out of the menu's locked
/// canvas groups, framed by a pulse; an obstacle ("tutorial_highlight_obstacle") gets the ring-shaped
/// obstacle dimming instead. Hiding the dimmer puts a lifted control back where it came from.
/// </summary>
public class SC_UI_TutorialDimmer : Behaviour
{
    public RectTransform? ParentUICanvas;
    public Image? TutorialDimmerImage;
    public GameObject? TutorialObstacleDimmer;
    public SC_UI_Pulse? ParentUICanvasPulse;
    /// <summary>The touch pass-through that follows the lifted control.</summary>
    public SC_UI_TutorialDimmerClickPassThrough? ClickPassThrough;

    [NonSerialized] public Transform? MovedTransform;
    [NonSerialized] public Transform? MovedTransformOldParent;
    [NonSerialized] private int _movedSiblingIndex;
    [NonSerialized] private SavedLayout _saved;

    /// <summary>Where a lifted control sat in its own screen, to put it back exactly.</summary>
    private readonly struct SavedLayout
    {
        private readonly Vector2 _anchorMin, _anchorMax, _pivot, _position, _size;
        private readonly Vector3 _scale;

        public SavedLayout(RectTransform rt)
        {
            _anchorMin = rt.AnchorMin;
            _anchorMax = rt.AnchorMax;
            _pivot = rt.Pivot;
            _position = rt.AnchoredPosition;
            _size = rt.SizeDelta;
            _scale = rt.LocalScale;
        }

        public void Restore(RectTransform rt)
        {
            rt.AnchorMin = _anchorMin;
            rt.AnchorMax = _anchorMax;
            rt.Pivot = _pivot;
            rt.AnchoredPosition = _position;
            rt.SizeDelta = _size;
            rt.LocalScale = _scale;
        }
    }
    [NonSerialized] private bool _subscribed;
    [NonSerialized] private Callback<Transform, Transform?>? _onHighlightUI;
    [NonSerialized] private Callback<GameObject>? _onHighlightObstacle;

    protected override void OnEnable()
    {
        if (_subscribed) return;
        _onHighlightUI = OnHighlightUI;
        _onHighlightObstacle = OnHighlightObstacle;
        SC_U_Messenger<Transform, Transform?>.AddListener(SC_U_MessengerEvents.TUTORIAL_HIGHLIGHT_UI, _onHighlightUI);
        SC_U_Messenger<GameObject>.AddListener(SC_U_MessengerEvents.TUTORIAL_HIGHLIGHT_OBSTACLE, _onHighlightObstacle);
        _subscribed = true;
    }

    public bool IsVisible => TutorialDimmerImage != null && TutorialDimmerImage.GameObject.ActiveSelf;

    public void SetVisible(bool visible)
    {
        if (TutorialDimmerImage != null) TutorialDimmerImage.GameObject.SetActive(visible);
        if (visible) return;
        RemoveUIHighlight();
        RemoveObstacleHighlight();
    }

    public void SetBlockInteraction(bool block)
    {
        if (TutorialDimmerImage != null) TutorialDimmerImage.RaycastTarget = block;
    }

    // ---- a control ---------------------------------------------------------------------------------

    private void OnHighlightUI(Transform target, Transform? parent)
    {
        if (!target.IsAlive() || ParentUICanvas == null) return;
        RemoveUIHighlight();
        MovedTransform = target;
        MovedTransformOldParent = parent;
        _movedSiblingIndex = target.GetSiblingIndex();
        if (target is RectTransform rect)
        {
            // Lifted where it stands: the same place on screen, under the overlay.
            var world = rect.WorldRect;
            _saved = new SavedLayout(rect);
            rect.SetParent(ParentUICanvas, false);
            PlaceOver(rect, ParentUICanvas, world);
            // A control from a hidden layer (the run's meters while mining) has never been laid out:
            // measured as it is, its pictures would still stand at their unarranged places.
            LayoutRebuilder.ForceRebuildLayoutImmediate(rect);
            var attention = AttentionRect(rect, world);
            FrameLiftedControl(attention);
            ClickPassThrough?.SetHighlight(attention);
        }
        else
        {
            target.SetParent(ParentUICanvas, true);
        }
        ParentUICanvasPulse?.GameObject.SetActive(true);
        ParentUICanvasPulse?.PlayAnimation();
    }

    /// <summary>
    /// What of the lifted control the player sees: the bounds of its visible pictures and texts (the shown
    /// ability button of the HUD's row of two, not the row's clear touch areas), or the whole of it when
    /// nothing in it shows.
    /// </summary>
    private static Rect AttentionRect(RectTransform target, Rect whole)
    {
        var graphics = target.GameObject.GetComponentsInChildren<Graphic>();
        bool any = false;
        float x0 = 0, y0 = 0, x1 = 0, y1 = 0;
        for (int i = 0; i < graphics.Length; i++)
        {
            var g = graphics[i];
            if (!g.IsActiveAndEnabled || g.Color.A < 0.02f || g.Transform is not RectTransform rt) continue;
            var r = rt.WorldRect;
            if (r.Width <= 0 || r.Height <= 0) continue;
            if (!any) { x0 = r.XMin; y0 = r.YMin; x1 = r.XMax; y1 = r.YMax; any = true; continue; }
            x0 = MathF.Min(x0, r.XMin); y0 = MathF.Min(y0, r.YMin); x1 = MathF.Max(x1, r.XMax); y1 = MathF.Max(y1, r.YMax);
        }
        return any ? Rect.MinMax(x0, y0, x1, y1) : whole;
    }

    /// <summary>Puts the pulsing frame round what the player should look at, a little larger than it.</summary>
    private void FrameLiftedControl(Rect world)
    {
        if (ParentUICanvasPulse == null || ParentUICanvas == null) return;
        var frame = (RectTransform)ParentUICanvasPulse.Transform;
        PlaceOver(frame, ParentUICanvas, world);
        frame.SizeDelta += new Vector2(24, 24);
        frame.SetAsFirstSibling();
    }

    /// <summary>Anchors a rectangle under <paramref name="parent"/> so that it covers a screen rectangle.</summary>
    private static void PlaceOver(RectTransform rt, RectTransform parent, Rect world)
    {
        var scale = parent.LossyScale;
        var own = rt.LocalScale;
        var pivot = rt.Pivot;
        var pivotWorld = new Vector3(world.X + world.Width * pivot.X, world.Y + world.Height * pivot.Y, 0);
        var local = parent.InverseTransformPoint(pivotWorld);
        var parentRect = parent.Rect;
        rt.AnchorMin = rt.AnchorMax = Vector2.Zero;
        rt.AnchoredPosition = new Vector2(local.X - parentRect.X, local.Y - parentRect.Y);
        rt.SizeDelta = new Vector2(world.Width / Div(scale.X * own.X), world.Height / Div(scale.Y * own.Y));
    }

    private static float Div(float v) => MathF.Abs(v) < 1e-6f ? 1f : v;

    public void RemoveUIHighlight()
    {
        if (MovedTransform == null || MovedTransformOldParent == null)
        {
            MovedTransform = null;
            MovedTransformOldParent = null;
            return;
        }
        var moved = MovedTransform;
        var parent = MovedTransformOldParent;
        MovedTransform = null;
        MovedTransformOldParent = null;
        ParentUICanvasPulse?.StopAnimation();
        ParentUICanvasPulse?.GameObject.SetActive(false);
        ClickPassThrough?.ClearHighlight();
        if (!moved.IsAlive()) return;
        if (parent.IsAlive())
        {
            moved.SetParent(parent, moved is not RectTransform);
            moved.SetSiblingIndex(_movedSiblingIndex);
            if (moved is RectTransform rect) _saved.Restore(rect);
        }
        else
        {
            // Its screen has closed meanwhile: the control goes with it.
            GameObject.Destroy(moved.GameObject);
        }
    }

    // ---- an obstacle -------------------------------------------------------------------------------

    private void OnHighlightObstacle(GameObject obstacle)
    {
        if (TutorialDimmerImage != null) TutorialDimmerImage.GameObject.SetActive(false);
        TutorialObstacleDimmer?.SetActive(true);
    }

    public void RemoveObstacleHighlight() => TutorialObstacleDimmer?.SetActive(false);

    protected override void Update()
    {
        // A lifted control whose screen closed under it goes with its screen.
        if (MovedTransform != null && MovedTransformOldParent != null && !MovedTransformOldParent.IsAlive()) RemoveUIHighlight();
    }

    protected override void OnDestroy()
    {
        RemoveUIHighlight();
        if (!_subscribed) return;
        SC_U_Messenger<Transform, Transform?>.RemoveListener(SC_U_MessengerEvents.TUTORIAL_HIGHLIGHT_UI, _onHighlightUI!);
        SC_U_Messenger<GameObject>.RemoveListener(SC_U_MessengerEvents.TUTORIAL_HIGHLIGHT_OBSTACLE, _onHighlightObstacle!);
        _subscribed = false;
    }
}
