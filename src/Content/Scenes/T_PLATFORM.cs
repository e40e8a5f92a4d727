/*
 * Builds a canvas of labels and buttons and ties it to a probe component that exercises the
 * advert, store and notification services. Build wires the button clicks to the probe's public
 * methods and gives it the status label. The probe starts the services in Start, then reports
 * through Say, which writes the label and the log. Store results come back through the
 * IStoreListener methods, while an advert is requested by a flag that Update polls and a routine
 * that waits for the session to end.
 */
using HorizonMiner.Engine.Platform;
using HorizonMiner.Engine.Platform.Adverts;
using HorizonMiner.Engine.Platform.Notifications;
using HorizonMiner.Engine.Platform.Overlays;
using HorizonMiner.Engine.Platform.Store;
using HorizonMiner.Engine.UI;

namespace HorizonMiner.Content.Scenes;

/// <summary>
/// Developer scene for the desktop platform services: buttons that show the test advert, start a test
/// purchase and schedule a notification, with the last result written on screen.
/// Open it with --scene T_PLATFORM.
/// </summary>
public static class T_PLATFORM
{
    public const string Name = "T_PLATFORM";

    public static void Build(Scene scene)
    {
        var canvas = GameObject.Create<RectTransform>("Canvas");
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<CanvasScaler>().MatchWidthOrHeight = 0.5f;
        var bg = canvas.AddComponent<Image>();
        bg.Color = new Color(0.05f, 0.06f, 0.1f, 1f);
        bg.RaycastTarget = false;
        var probe = canvas.AddComponent<PlatformServicesProbe>();

        Label("Title", canvas.Transform, "Platform services", 80f, 0.9f);
        probe.Status = Label("Status", canvas.Transform, "Starting…", 44f, 0.78f);
        Button("ShowAdvert", canvas.Transform, "Show test advert", 0.6f, probe.ShowAdvert);
        Button("BuyPack", canvas.Transform, "Buy small credit pack", 0.45f, probe.BuyPack);
        Button("Notify", canvas.Transform, "Notification in 5 s", 0.3f, probe.Notify);
    }

    /// <summary>
    /// Anchors the text at a fraction of its parent's height, centred across it: 0.9 puts the title
    /// near the top, 0.3 the last button low down.
    /// </summary>
    private static Label Label(string name, Transform parent, string text, float size, float y)
    {
        var go = GameObject.Create<RectTransform>(name, parent);
        var label = go.AddComponent<Label>();
        label.Text = text;
        label.FontSize = size;
        label.Alignment = TextAlignment.Center;
        // A label lies over its button's image, so it must leave the pointer to the image beneath.
        label.RaycastTarget = false;
        ((RectTransform)go.Transform).Place(new Vector2(0.5f, y), new Vector2(1000, 200), Vector2.Zero);
        return label;
    }

    private static void Button(string name, Transform parent, string text, float y, Action onClick)
    {
        var go = GameObject.Create<RectTransform>(name, parent);
        go.AddComponent<Image>().Color = new Color(0.2f, 0.45f, 0.85f, 1f);
        go.AddComponent<OverlayButton>().Clicked = onClick;
        ((RectTransform)go.Transform).Place(new Vector2(0.5f, y), new Vector2(800, 140), Vector2.Zero);
        // Label gives the text a fixed 1000 by 200 box, larger than the 800 by 140 button, so it
        // is stretched to the button's own size afterwards.
        var label = Label("Label", go.Transform, text, 52f, 0.5f);
        ((RectTransform)label.Transform).Stretch();
    }
}

/// <summary>Drives the platform services for the developer scene.</summary>
public sealed class PlatformServicesProbe : Behaviour, IStoreListener
{
    public Label? Status;

    /// <summary>
    /// Set by a click and cleared when the advert is shown, so several clicks during one wait still
    /// show a single advert.
    /// </summary>
    private bool _advertWanted;
    private DesktopAdvertService? _adverts;

    protected override void Start()
    {
        // The services are read from PlatformServices right below, so they must be installed
        // first.
        PlatformServices.EnsureInstalled();
        // Null when the installed service is of another type; the calls below and Update then skip
        // the advert work.
        _adverts = PlatformServices.Adverts as DesktopAdvertService;
        _adverts?.Initialize(PlatformServices.Settings.AdvertGameId, PlatformServices.Settings.AdvertTestMode);
        _adverts?.IsReady("rewardedVideo");
        // The probe passes itself as the listener: start-up and purchase results arrive in the
        // On... methods and ProcessPurchase.
        PlatformServices.Store?.Initialize(this);
        PlatformServices.Notifications?.RegisterChannel(new NotificationChannel("reminder_notification_channel", "Reminder Notifications",
            "Notifications from RX-58 about getting back to mining", NotificationImportance.High));
        Say("Ready.");
    }

    private void Say(string text)
    {
        // The label may be unset, in which case the text still reaches the log.
        if (Status != null) Status.Text = text;
        Log.Info("T_PLATFORM: " + text);
    }

    public void ShowAdvert()
    {
        _advertWanted = true;
        Say("Waiting for an advert…");
    }

    public void BuyPack()
    {
        var store = PlatformServices.Store;
        // Null when there is no store or the store does not know the product; both cases end with
        // the same message.
        var product = store?.WithId("com.wqz.credits.small");
        if (store == null || product == null) { Say("The store has no small pack."); return; }
        store.InitiatePurchase(product);
    }

    public void Notify()
    {
        // The channel id must match the one registered in Start.
        PlatformServices.Notifications?.SendNotificationWithExplicitID(new LocalNotification
        {
            Title = "Test",
            Text = "Test Notification - 5 second delay",
            FireTime = Time.Now.AddSeconds(5),
        }, "reminder_notification_channel", 2222);
        Say("Notification scheduled.");
    }

    protected override void Update()
    {
        // Checked every frame, because an advert may become ready long after the click.
        if (!_advertWanted || _adverts == null) return;
        if (!_adverts.IsReady("rewardedVideo")) return;
        // Cleared before showing, so the next frame does not show a second advert.
        _advertWanted = false;
        _adverts.Show("rewardedVideo");
        var session = _adverts.Current;
        if (session != null) StartRoutine(Report(session));
    }

    /// <summary>
    /// Checks once a frame until the session is over, and only then reads its result.
    /// </summary>
    private System.Collections.IEnumerator Report(TestAdvertSession session)
    {
        while (!session.IsOver) yield return null;
        Say("Advert result: " + session.Result);
    }

    public void OnInitialized(IStoreController controller) => Say("Store ready with " + controller.Products.Count + " products.");
    public void OnInitializeFailed(InitializationFailureReason reason) => Say("Store failed to start: " + reason);

    public PurchaseProcessingResult ProcessPurchase(PurchaseEvent purchase)
    {
        Say("Bought " + purchase.Product.LocalizedTitle + " (" + purchase.TransactionId + ").");
        // Tells the store that the purchase is dealt with; this scene only shows it and grants no
        // credits.
        return PurchaseProcessingResult.Complete;
    }

    public void OnPurchaseFailed(StoreProduct product, PurchaseFailureReason reason) => Say("Purchase failed: " + reason);
}
