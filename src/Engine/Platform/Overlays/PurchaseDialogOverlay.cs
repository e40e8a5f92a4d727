/*
 * Shows a purchase question when the store raises DialogOpened and sends the player's choice back
 * to the request. Show builds the whole dialog anew each time, and a button press goes through
 * Answer, which takes the dialog down before replying.
 */
using HorizonMiner.Engine.Core;
using HorizonMiner.Engine.Platform.Store;
using HorizonMiner.Engine.UI;

namespace HorizonMiner.Engine.Platform.Overlays;

/// <summary>
/// The desktop store's purchase question: product, price and the test notice, with Buy, Cancel and
/// Decline. Lifecycle: subscribes to the store in OnEnable, unsubscribes in OnDisable.
/// </summary>
public sealed class PurchaseDialogOverlay : Behaviour
{
    /// <summary>
    /// Must be set before the component is enabled, because OnEnable subscribes only if it is
    /// already there.
    /// </summary>
    public DesktopStoreService? Store;

    private GameObject? _root;
    private PurchaseDialogRequest? _request;

    public bool IsShowing => _root != null;

    protected override void OnEnable()
    {
        if (Store != null) Store.DialogOpened += Show;
    }

    protected override void OnDisable()
    {
        if (Store != null) Store.DialogOpened -= Show;
        Close();
    }

    private void Show(PurchaseDialogRequest request)
    {
        // Clears any dialog still on show, so two canvases never overlap.
        Close();
        _request = request;
        _root = OverlayKit.Canvas("(platform) Purchase Dialog", 31000);
        var dim = OverlayKit.Box(_root.Transform, "Dim", new Color(0, 0, 0, 0.7f));
        OverlayKit.Rect(dim).Stretch();
        var panel = OverlayKit.Box(_root.Transform, "Panel", OverlayKit.Panel);
        OverlayKit.Rect(panel).Place(new Vector2(0.5f, 0.5f), new Vector2(940, 900), Vector2.Zero);
        var title = OverlayKit.Text(panel.Transform, "Title", "Confirm purchase", 64f);
        title.Color = OverlayKit.Accent;
        OverlayKit.Rect(title).Place(new Vector2(0.5f, 1f), new Vector2(880, 120), new Vector2(0, -90));
        var product = request.Product;
        var body = OverlayKit.Text(panel.Transform, "Product", product.LocalizedTitle + "\n" + product.LocalizedPriceString, 56f);
        OverlayKit.Rect(body).Place(new Vector2(0.5f, 0.62f), new Vector2(880, 200), Vector2.Zero);
        var notice = OverlayKit.Text(panel.Transform, "Notice", PurchaseDialogRequest.Notice, 40f);
        OverlayKit.Rect(notice).Place(new Vector2(0.5f, 0.45f), new Vector2(880, 100), Vector2.Zero);
        var buy = OverlayKit.Button(panel.Transform, "Buy", "Buy", OverlayKit.ButtonColor, () => Answer(PurchaseDialogChoice.Buy));
        OverlayKit.Rect(buy).Place(new Vector2(0.5f, 0.25f), new Vector2(800, 120), Vector2.Zero);
        var cancel = OverlayKit.Button(panel.Transform, "Cancel", "Cancel", OverlayKit.Muted, () => Answer(PurchaseDialogChoice.Cancel));
        // Cancel and Decline share a row. With centred pivots, widths of 390 at offsets of -205
        // and 205 span -400 to -10 and 10 to 400, leaving a gap of 20 and matching Buy's width of
        // 800.
        OverlayKit.Rect(cancel).Place(new Vector2(0.5f, 0.1f), new Vector2(390, 110), new Vector2(-205, 0));
        var decline = OverlayKit.Button(panel.Transform, "Decline", "Decline", new Color(0.6f, 0.15f, 0.15f, 1f), () => Answer(PurchaseDialogChoice.Decline));
        OverlayKit.Rect(decline).Place(new Vector2(0.5f, 0.1f), new Vector2(390, 110), new Vector2(205, 0));
    }

    private void Answer(PurchaseDialogChoice choice)
    {
        // Copied first because Close clears the field. Closing before answering means that a new
        // dialog opened in response to the answer is not torn down here. If no request is left,
        // nothing is sent.
        var r = _request;
        Close();
        r?.Answer(choice);
    }

    /// <summary>
    /// May be called with nothing on show. Clearing _root at once makes IsShowing false without
    /// waiting for the object to be destroyed.
    /// </summary>
    private void Close()
    {
        if (_root != null) GameObject.Destroy(_root);
        _root = null;
        _request = null;
    }
}
