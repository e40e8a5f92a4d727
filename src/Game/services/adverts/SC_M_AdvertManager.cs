/*
 * Runs one rewarded advert request at a time, from ShowAdvert through a waiting routine to a
 * single result callback. Load has to run first, since it reads the connection state and
 * initialises the service when online; otherwise the reachability message does so later.
 * ShowAdvert stores the callbacks and starts WaitForAdvert, which shows the advert once it is
 * ready or gives up at the time limit. The service then reports back through the OnAds methods,
 * and Finish closes the request. The in-flight flag ties these steps together and decides whether
 * a report still has a request to answer.
 */
using HorizonMiner.Engine.Platform;
using HorizonMiner.Engine.Platform.Adverts;
using HorizonMiner.Engine.Platform.Analytics;

namespace HorizonMiner.Game;

/// <summary>
/// OnAdsDidFinish casts the service's show result to this enum by number, so the values must stay
/// in step with AdShowResult. Timeout is produced only by WaitForAdvert.
/// </summary>
public enum EAdvertResponce { Failed = 0, Skipped = 1, Finished = 2, Timeout = 3 }

public static class SC_AdvertNames
{
    public const string AD_REWARD_VIDEO = "rewardedVideo";
}

/// <summary>
/// Shows rewarded adverts. Initialises the service only while the internet is reachable, waits for an
/// advert to be ready within a time limit of real time, and reports one result per request.
/// Lifecycle: Load (start-up) subscribes to reachability; OnDestroy unsubscribes what Load added.
/// </summary>
public class SC_M_AdvertManager : SC_BaseSingleton<SC_M_AdvertManager>, IAdvertListener
{
    public bool DebugMode = true;
    public Callback? OnStartCallback;
    public Callback<EAdvertResponce>? OnFinishedCallback;
    /// <summary>
    /// Remembers per placement whether the advert was rewarded, because the service's callbacks
    /// bring only the placement id and analytics needs the flag.
    /// </summary>
    public readonly Dictionary<string, bool> PlacementRewardMap = new();
    public bool HasInternetConnection;

    private bool _subscribed;
    private bool _listening;
    /// <summary>
    /// True from an accepted ShowAdvert until Finish. Service reports arriving outside that span
    /// are logged or counted, but invoke no result callback.
    /// </summary>
    private bool _requestInFlight;
    private Routine? _waitRoutine;

    public static string GameID => PlatformServices.Settings.AdvertGameId;

    private static IAdvertService? Service
    {
        get
        {
            PlatformServices.EnsureInstalled();
            return PlatformServices.Adverts;
        }
    }

    public void Load()
    {
        // The flag keeps a repeated Load from subscribing twice, which would run the handler twice
        // per message.
        if (!_subscribed)
        {
            SC_U_Messenger<bool>.AddListener(SC_U_MessengerEvents.INTERNET_REACHABILITY, OnInternetReachabilityChanged);
            _subscribed = true;
        }
        var network = SC_M_NetworkManager.Instance;
        // A missing network manager counts as offline; initialisation then waits for the
        // reachability message.
        HasInternetConnection = network != null && network.InternetRequestsWorking;
        if (HasInternetConnection) InitAdverts();
        else Log.Warning("SC_M_AdvertManager: Not Internet connection, not going to initialize advertisements");
    }

    public void InitAdverts()
    {
        var service = Service;
        if (service == null) return;
        // The listener is registered once, however often initialisation runs.
        if (!_listening)
        {
            service.AddListener(this);
            _listening = true;
        }
        // The listener is already registered at this point, even on an unsupported platform, so
        // OnDestroy goes by _listening and not by support.
        if (!service.IsSupported)
        {
            Log.Warning("SC_M_AdvertManager: Advertisements are not supported on this platform");
            return;
        }
        service.Initialize(GameID, DebugMode);
        if (!service.IsInitialized) Log.Warning("SC_M_AdvertManager: Unable to initialize Advertisement");
    }

    public void OnInternetReachabilityChanged(bool internetAvailable)
    {
        bool was = HasInternetConnection;
        HasInternetConnection = internetAvailable;
        // Acts only on the change from offline to online, and only if the service is still
        // uninitialised; a repeated true message or a reconnect after success does nothing here.
        if (!was && internetAvailable && Service is { IsInitialized: false }) InitAdverts();
    }

    public bool GetIsOnline() => Service is { IsInitialized: true } && HasInternetConnection;

    public bool IsAdvertReady(string advertName)
    {
        var service = Service;
        if (service is not { IsInitialized: true })
        {
            Log.Error("SC_M_AdvertManager: Advertisement has not been initialized");
            return false;
        }
        return service.IsReady(advertName);
    }

    public void ShowAdvert(string placementId, bool rewarded, Callback? onStart, Callback<EAdvertResponce>? onFinished, float optionalTimeout)
    {
        var service = Service;
        // Both refusals below answer through onFinished at once, before ShowAdvert returns, so
        // callers must be ready for a synchronous result.
        if (service is not { IsInitialized: true, IsSupported: true })
        {
            Log.Warning("SC_M_AdvertManager: Advertisement not initialized or is not supported");
            onFinished?.Invoke(EAdvertResponce.Failed);
            return;
        }
        if (_requestInFlight)
        {
            // One request at a time: a second one would take over the first one's result.
            Log.Warning("SC_M_AdvertManager: An advertisement request is already in progress");
            onFinished?.Invoke(EAdvertResponce.Failed);
            return;
        }
        PlacementRewardMap[placementId] = rewarded;
        // The flag and callbacks are set before the routine starts, so that Finish finds them
        // however early the wait ends.
        _requestInFlight = true;
        OnStartCallback = onStart;
        OnFinishedCallback = onFinished;
        _waitRoutine = StartRoutine(WaitForAdvert(service, placementId, optionalTimeout));
    }

    private IEnumerator WaitForAdvert(IAdvertService service, string placementId, float timeout)
    {
        float elapsed = 0f;
        while (true)
        {
            if (service.IsReady(placementId))
            {
                Log.Info("SC_M_AdvertManager: Showing Add - " + placementId);
                service.Show(placementId);
                yield break;
            }
            // Real time: the offers run while the game is paused.
            elapsed += Time.UnscaledDeltaTime;
            // With a limit of 5 and frames of 0.5 seconds, 5.0 still passes and 5.5 times out. A
            // limit of 0 still gets one readiness check first. Once the advert is shown the
            // routine has ended, so watching it is not timed.
            if (!Mathf.IsUnlimited(timeout) && elapsed > timeout)
            {
                Finish(EAdvertResponce.Timeout);
                yield break;
            }
            yield return null;
        }
    }

    private void Finish(EAdvertResponce result)
    {
        // The state is cleared before the callback runs, so the callback may call ShowAdvert again
        // without being refused or having its new callbacks wiped.
        var callback = OnFinishedCallback;
        OnStartCallback = null;
        OnFinishedCallback = null;
        _requestInFlight = false;
        callback?.Invoke(result);
    }

    public void OnAdsReady(string placementId) { }

    public void OnAdsDidError(string message)
    {
        Log.Error("SC_M_AdvertManager: Advertisement error with - " + message);
        // An error can arrive with no request open, for example after a timeout; then it is only
        // logged.
        if (_requestInFlight) Finish(EAdvertResponce.Failed);
    }

    public void OnAdsDidStart(string placementId)
    {
        // An unknown placement leaves rewarded false, so the event is still sent, as not rewarded.
        PlacementRewardMap.TryGetValue(placementId, out var rewarded);
        SC_M_AnalyticsManager.Existing?.EventAdStart(AdvertisingNetwork.UnityAds, rewarded);
        OnStartCallback?.Invoke();
    }

    public void OnAdsDidFinish(string placementId, AdShowResult result)
    {
        PlacementRewardMap.TryGetValue(placementId, out var rewarded);
        // Other results send no analytics event, but still reach Finish below and are reported to
        // the caller.
        if (result == AdShowResult.Skipped) SC_M_AnalyticsManager.Existing?.EventAdSkip(AdvertisingNetwork.UnityAds, rewarded);
        else if (result == AdShowResult.Finished) SC_M_AnalyticsManager.Existing?.EventAdComplete(AdvertisingNetwork.UnityAds, rewarded);
        PlacementRewardMap.Remove(placementId);
        // After a timeout the request is already closed, so a late finish is not reported a second
        // time.
        if (_requestInFlight) Finish((EAdvertResponce)(int)result);
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        // Each removal mirrors its own flag, since the listener may never have been added if the
        // game stayed offline.
        if (_listening) Service?.RemoveListener(this);
        _listening = false;
        if (_subscribed) SC_U_Messenger<bool>.RemoveListener(SC_U_MessengerEvents.INTERNET_REACHABILITY, OnInternetReachabilityChanged);
        _subscribed = false;
    }

    private static class Mathf
    {
        /// <summary>
        /// Only exactly -1 means no limit. Any other negative value, such as -2, is below the
        /// elapsed time at once and times out on the first pass without a ready advert.
        /// </summary>
        public static bool IsUnlimited(float timeout) => timeout == -1f;
    }
}
