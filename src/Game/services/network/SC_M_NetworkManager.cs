using HorizonMiner.Engine.Platform;
using HorizonMiner.Engine.Platform.Web;

namespace HorizonMiner.Game;

/// <summary>
/// Finds out whether the internet can be reached by requesting one address: once at start (awaited),
/// then periodically in real time, announcing each change as "internet_reachability".
/// </summary>
public class SC_M_NetworkManager : SC_BaseSingleton<SC_M_NetworkManager>
{
    public float SecondsBetweenInternetChecks = 60f;
    public bool InternetRequestsWorking;

    private Routine? _periodic;

    /// <summary>One probe without announcement; the start-up awaits it.</summary>
    public IEnumerator Load()
    {
        yield return SendWebRequest(false);
    }

    /// <summary>Starts the periodic probe.</summary>
    public void Init() => RestartPeriodic();

    public bool HasInternetConnection() => InternetRequestsWorking;

    /// <summary>Probes at once and counts the period from now; there is only ever one periodic routine.</summary>
    public void ForceInternetCheck() => RestartPeriodic();

    private void RestartPeriodic()
    {
        if (_periodic != null) StopRoutine(_periodic);
        _periodic = IsActiveAndEnabled ? StartRoutine(Periodic()) : null;
    }

    public int PeriodicRoutineCount => _periodic != null && _periodic.IsRunning ? 1 : 0;

    [NonSerialized] private WaitForSecondsRealtime? _periodWait;
    // The periodic probe's one request, sent again every period.
    [NonSerialized] private WebProbeRequest? _periodicRequest;

    private IEnumerator Periodic()
    {
        _periodicRequest ??= new WebProbeRequest();
        while (true)
        {
            // Inline rather than a nested routine, and the same request every time: a check allocates nothing.
            bool sent = Send(_periodicRequest);
            if (sent) yield return _periodicRequest;
            Record(sent && _periodicRequest.Result, sendEvent: true);
            // The same wait every period: made again only when the period is changed.
            if (_periodWait == null || _periodWait.Seconds != SecondsBetweenInternetChecks) _periodWait = new WaitForSecondsRealtime(SecondsBetweenInternetChecks);
            yield return _periodWait;
        }
    }

    public IEnumerator SendWebRequest(bool sendEvent)
    {
        var request = new WebProbeRequest();
        bool sent = Send(request);
        if (sent) yield return request;
        Record(sent && request.Result, sendEvent);
    }

    /// <summary>Sends the request to the probe address; false when there is no probe.</summary>
    private static bool Send(WebProbeRequest request)
    {
        PlatformServices.EnsureInstalled();
        var probe = PlatformServices.WebProbe;
        if (probe == null) return false;
        probe.Send(PlatformServices.Settings.ProbeAddress, request);
        return true;
    }

    private void Record(bool ok, bool sendEvent)
    {
        if (!ok)
        {
            if (InternetRequestsWorking && sendEvent)
            {
                Announce(false);
                Log.Info("SC_M_NetworkManager: Internet reachability changed, unable to connect");
            }
            InternetRequestsWorking = false;
        }
        else
        {
            if (sendEvent && !InternetRequestsWorking)
            {
                Announce(true);
                Log.Info("SC_M_NetworkManager: Internet reachability changed, connection established");
            }
            InternetRequestsWorking = true;
        }
    }

    private static void Announce(bool available)
    {
        // The event requires a listener; a missing one must not end the periodic probe.
        try
        {
            SC_U_Messenger<bool>.Broadcast(SC_U_MessengerEvents.INTERNET_REACHABILITY, available);
        }
        catch (Exception ex)
        {
            Log.Error("SC_M_NetworkManager: " + ex.Message);
        }
    }
}
