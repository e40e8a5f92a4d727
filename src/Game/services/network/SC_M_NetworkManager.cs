using HorizonMiner.Engine.Platform;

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

    private IEnumerator Periodic()
    {
        while (true)
        {
            yield return SendWebRequest(true);
            // The same wait every period: made again only when the period is changed.
            if (_periodWait == null || _periodWait.Seconds != SecondsBetweenInternetChecks) _periodWait = new WaitForSecondsRealtime(SecondsBetweenInternetChecks);
            yield return _periodWait;
        }
    }

    public IEnumerator SendWebRequest(bool sendEvent)
    {
        PlatformServices.EnsureInstalled();
        var probe = PlatformServices.WebProbe;
        bool ok = false;
        if (probe != null)
        {
            var op = probe.Get(PlatformServices.Settings.ProbeAddress);
            yield return op;
            ok = op.Result;
        }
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
