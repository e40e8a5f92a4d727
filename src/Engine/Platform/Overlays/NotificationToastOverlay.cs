/*
 * Polls the notification service after each update and mirrors its newest toast in a banner. The
 * banner is built on first use, then hidden and shown again rather than rebuilt.
 */
using HorizonMiner.Engine.Core;
using HorizonMiner.Engine.Platform.Notifications;
using HorizonMiner.Engine.UI;

namespace HorizonMiner.Engine.Platform.Overlays;

/// <summary>Shows the newest delivered notification as a short banner at the top of the window.</summary>
public sealed class NotificationToastOverlay : Behaviour
{
    public DesktopNotificationService? Service;

    private GameObject? _root;
    private Label? _title, _text;
    private DesktopNotificationService.Toast? _shown;

    protected override void LateUpdate()
    {
        // The last toast is the newest, so when several arrive in one frame only the last gets the
        // banner.
        var toast = Service != null && Service.Toasts.Count > 0 ? Service.Toasts[^1] : null;
        // Toasts are records and compare by value, so the labels are touched only when the content
        // or show time changes.
        if (toast == _shown) return;
        _shown = toast;
        if (toast == null)
        {
            _root?.SetActive(false);
            return;
        }
        if (_root == null) Build();
        _root!.SetActive(true);
        _title!.Text = toast.Title;
        _text!.Text = toast.Text;
    }

    private void Build()
    {
        _root = OverlayKit.Canvas("(platform) Notification Toast", 30500);
        var panel = OverlayKit.Box(_root.Transform, "Banner", OverlayKit.Panel);
        // Keeps the banner from catching clicks meant for what lies beneath it.
        panel.RaycastTarget = false;
        OverlayKit.Rect(panel).Place(new Vector2(0.5f, 1f), new Vector2(1000, 220), new Vector2(0, -40), new Vector2(0.5f, 1f));
        _title = OverlayKit.Text(panel.Transform, "Title", "", 48f, TextAlignment.TopLeft);
        _title.Color = OverlayKit.Accent;
        OverlayKit.Rect(_title).Stretch(40, 110, 40, 20);
        _text = OverlayKit.Text(panel.Transform, "Text", "", 38f, TextAlignment.TopLeft);
        OverlayKit.Rect(_text).Stretch(40, 20, 40, 100);
    }
}
