/*
 * Builds a full-screen canvas for each TestAdvertSession the service announces and passes the
 * Skip, Close and Fail buttons on to that session. The session decides how much time remains and
 * what is allowed; Update polls it, redraws through Refresh and calls Hide once it is over. The
 * buttons do not remove the canvas themselves: it goes on the first Update that finds the session
 * over, or earlier if the component is disabled or another session starts.
 */
using System.Globalization;
using HorizonMiner.Engine.Core;
using HorizonMiner.Engine.Input;
using HorizonMiner.Engine.Platform.Adverts;
using HorizonMiner.Engine.UI;

namespace HorizonMiner.Engine.Platform.Overlays;

/// <summary>
/// Shows the desktop test advert over everything while one runs: a countdown in real time, Skip after
/// three seconds, Close at the end and a button that makes it fail. It covers the whole screen, so no
/// touch reaches the game, and it holds the keyboard while it is up.
/// Lifecycle: subscribes to the service in OnEnable, unsubscribes in OnDisable.
/// </summary>
public sealed class TestAdvertOverlay : Behaviour
{
    /// <summary>
    /// Read in OnEnable to subscribe, so it has to be assigned by then.
    /// </summary>
    public DesktopAdvertService? Service;

    private GameObject? _root;
    private Label? _countdown;
    private OverlayButton? _skip, _close;
    private TestAdvertSession? _session;
    /// <summary>
    /// The second now written on the label, so the text changes only when the number does; -1 means
    /// nothing has been written yet.
    /// </summary>
    private int _lastShownSecond = -1;

    protected override void OnEnable()
    {
        if (Service != null) Service.SessionStarted += Show;
    }

    protected override void OnDisable()
    {
        if (Service != null) Service.SessionStarted -= Show;
        Hide();
    }

    public bool IsShowing => _root != null;

    private void Show(TestAdvertSession session)
    {
        Hide();
        _session = session;
        _root = OverlayKit.Canvas("(platform) Test Advert", 32000);
        var bg = OverlayKit.Box(_root.Transform, "Background", new Color(0.02f, 0.02f, 0.04f, 1f));
        OverlayKit.Rect(bg).Stretch();
        var title = OverlayKit.Text(_root.Transform, "Title", "TEST ADVERT", 110f);
        title.Color = OverlayKit.Accent;
        OverlayKit.Rect(title).Place(new Vector2(0.5f, 0.7f), new Vector2(1000, 160), Vector2.Zero);
        var sub = OverlayKit.Text(_root.Transform, "Placement", "Placement: " + session.PlacementId + "\nNo real advert is shown on this build.", 44f);
        OverlayKit.Rect(sub).Place(new Vector2(0.5f, 0.6f), new Vector2(1000, 160), Vector2.Zero);
        _countdown = OverlayKit.Text(_root.Transform, "Countdown", "", 160f);
        OverlayKit.Rect(_countdown).Place(new Vector2(0.5f, 0.45f), new Vector2(600, 220), Vector2.Zero);
        // The handlers capture the session parameter and not _session, so a click acts on the
        // session this canvas was built for.
        _skip = OverlayKit.Button(_root.Transform, "Skip", "Skip", OverlayKit.Muted, () => session.Skip());
        OverlayKit.Rect(_skip).Place(new Vector2(0.5f, 0.25f), new Vector2(520, 140), new Vector2(-290, 0));
        _close = OverlayKit.Button(_root.Transform, "Close", "Close", OverlayKit.ButtonColor, () => session.Close());
        OverlayKit.Rect(_close).Place(new Vector2(0.5f, 0.25f), new Vector2(520, 140), new Vector2(290, 0));
        var fail = OverlayKit.Button(_root.Transform, "Fail", "Fail advert", new Color(0.6f, 0.15f, 0.15f, 1f), () => session.Fail());
        OverlayKit.Rect(fail).Place(new Vector2(0.5f, 0.1f), new Vector2(520, 120), Vector2.Zero);
        // Hide leaves the old value in place. Without this reset, a session starting on the number
        // shown last would keep its new label blank.
        _lastShownSecond = -1;
        Refresh();
    }

    private void Hide()
    {
        if (_root != null) GameObject.Destroy(_root);
        _root = null;
        _session = null;
        if (World.Current?.GetSystem<InputState>() is { } input && input.TextFocus == (object)this) input.TextFocus = null;
    }

    protected override void Update()
    {
        if (_session == null) return;
        // Checked before the keyboard is taken, so a finished advert does not grab the focus
        // again.
        if (_session.IsOver) { Hide(); return; }
        // Keys go nowhere while the advert is up.
        if (World.Require().GetSystem<InputState>() is { } input) input.TextFocus = this;
        Refresh();
    }

    private void Refresh()
    {
        // Hide clears _session, so this also keeps the code below away from widgets that were
        // already destroyed.
        if (_session == null || _countdown == null) return;
        // Rounding up shows 3 for 2.1 seconds and 1 for 0.4, so "Done" appears only when no time
        // remains.
        int seconds = (int)MathF.Ceiling(_session.Remaining);
        if (seconds != _lastShownSecond)
        {
            _countdown.Text = seconds > 0 ? seconds.ToString(CultureInfo.InvariantCulture) : "Done";
            _lastShownSecond = seconds;
        }
        // Show assigns both buttons before its first Refresh, so they are set whenever a session
        // is.
        _skip!.GameObject.SetActive(_session.CanSkip);
        _close!.GameObject.SetActive(_session.CanClose);
    }
}
