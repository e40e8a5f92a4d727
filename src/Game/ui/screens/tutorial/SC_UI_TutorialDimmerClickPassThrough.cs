using HorizonMiner.Engine.Input;
using HorizonMiner.Engine.UI;

namespace HorizonMiner.Game;

/// <summary>
/// Passes a touch on the highlighted control through the tutorial's blocking layer: while a step that dims
/// the screen is up, a first finger (on the desktop the mouse) that comes down inside the highlight square
/// clicks the button (or flips the toggle) right under the layer that caught it. The square is centred on
/// the lifted control and as large as its longer side.
/// </summary>
public class SC_UI_TutorialDimmerClickPassThrough : Behaviour
{
    /// <summary>The overlay's layers that catch touches (its input blocker and dimming); only a touch they take is passed on.</summary>
    public List<GameObject> BlockingLayers = new();

    [NonSerialized] public EventSystem? CurrentEventSystem;
    [NonSerialized] public bool IsActivated;
    /// <summary>The highlight's centre in normalised screen coordinates (x right, y up).</summary>
    public Vector2 HighlightPosition;
    /// <summary>The square's half-size as a fraction of the screen's width (plus the 2-pixel margin).</summary>
    public float HighlightSize;

    [NonSerialized] private readonly List<RaycastResult> _hits = new();
    [NonSerialized] private bool _hasHighlight;

    protected override void OnEnable() => CurrentEventSystem = EventSystem.Current;

    /// <summary>Switches the pass-through on for a step that dims the screen.</summary>
    public void TryActivate(SC_SO_TutorialStepData step)
    {
        if (step.ShouldShowDimmer) IsActivated = true;
    }

    public void Deactivate() => IsActivated = false;

    /// <summary>Centres the square on the lifted control (the dimmer calls this as it lifts one).</summary>
    public void SetHighlight(RectTransform target) => SetHighlight(target.WorldRect);

    /// <summary>Centres the square on a screen rectangle (pixels, y up).</summary>
    public void SetHighlight(Rect r)
    {
        float w = Screen.Width, h = Screen.Height;
        if (w <= 0 || h <= 0) return;
        HighlightPosition = new Vector2((r.X + r.Width * 0.5f) / w, (r.Y + r.Height * 0.5f) / h);
        HighlightSize = (MathF.Max(r.Width, r.Height) * 0.5f + 2f) / w;
        _hasHighlight = true;
    }

    public void ClearHighlight() => _hasHighlight = false;

    protected override void Update()
    {
        if (!IsActivated || !_hasHighlight) return;
        var input = World.Current?.GetSystem<InputState>();
        if (input == null || input.TouchCount == 0) return;
        var touch = input.GetTouch(0);
        if (touch.Phase != TouchPhase.Began) return;
        if (!IsInsideHighlight(touch.Position)) return;

        CurrentEventSystem ??= EventSystem.Current;
        CurrentEventSystem.RaycastAll(touch.Position, _hits);
        // The layer on top took the touch; only then is the control right under it meant.
        if (_hits.Count < 2 || !IsBlockingLayer(_hits[0].GameObject)) return;
        var under = _hits[1].GameObject;
        var button = under.GetComponentInParent<Button>();
        if (button != null)
        {
            if (button.IsInteractable()) button.OnClick.Invoke();
            return;
        }
        var toggle = under.GetComponentInParent<Toggle>();
        if (toggle != null)
        {
            if (toggle.IsInteractable()) toggle.IsOn = !toggle.IsOn;
            return;
        }
        Log.Warning("SC_TutorialDimmerClickPassThrough: Unable to find UI object within highlight area");
    }

    /// <summary>Strictly inside the square of half-size HighlightSize × width − 2 around the highlight's centre.</summary>
    public bool IsInsideHighlight(Vector2 p)
    {
        float w = Screen.Width, h = Screen.Height;
        float r = HighlightSize * w - 2f;
        float cx = HighlightPosition.X * w, cy = HighlightPosition.Y * h;
        return cx - r < p.X && p.X < cx + r && cy - r < p.Y && p.Y < cy + r;
    }

    private bool IsBlockingLayer(GameObject go)
    {
        for (int i = 0; i < BlockingLayers.Count; i++)
            if (ReferenceEquals(BlockingLayers[i], go)) return true;
        return false;
    }
}
