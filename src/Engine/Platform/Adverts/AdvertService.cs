using HorizonMiner.Engine.Core;

namespace HorizonMiner.Engine.Platform.Adverts;

public enum AdShowResult { Failed = 0, Skipped = 1, Finished = 2 }

/// <summary>Callbacks of the advert service; they always arrive on the main thread on a later frame.</summary>
public interface IAdvertListener
{
    void OnAdsReady(string placementId);
    void OnAdsDidError(string message);
    void OnAdsDidStart(string placementId);
    void OnAdsDidFinish(string placementId, AdShowResult result);
}

public interface IAdvertService
{
    bool IsSupported { get; }
    bool IsInitialized { get; }
    void Initialize(string gameId, bool testMode);
    void AddListener(IAdvertListener listener);
    void RemoveListener(IAdvertListener listener);
    bool IsReady(string placementId);
    void Show(string placementId);
}

/// <summary>
/// A full-screen test advert in progress, counted in real time so it runs while game time is stopped.
/// Skip is offered after <see cref="SkipAfter"/> seconds, Close at the end; Fail ends it as failed.
/// </summary>
public sealed class TestAdvertSession
{
    public const float Length = 6f;
    public const float SkipAfter = 3f;

    internal TestAdvertSession(string placementId) { PlacementId = placementId; }

    public string PlacementId { get; }
    public float Elapsed { get; private set; }
    public float Remaining => MathF.Max(0f, Length - Elapsed);
    public bool CanSkip => Elapsed >= SkipAfter && !IsOver;
    public bool CanClose => Elapsed >= Length && !IsOver;
    public bool IsOver { get; private set; }
    public AdShowResult? Result { get; private set; }

    internal event Action<TestAdvertSession>? Ended;

    public void Tick(float unscaledDelta)
    {
        if (!IsOver) Elapsed += unscaledDelta;
    }

    public bool Skip() => CanSkip && End(AdShowResult.Skipped);
    public bool Close() => CanClose && End(AdShowResult.Finished);
    public bool Fail() => !IsOver && End(AdShowResult.Failed);

    private bool End(AdShowResult result)
    {
        IsOver = true;
        Result = result;
        Ended?.Invoke(this);
        return true;
    }
}

/// <summary>
/// The desktop stand-in for the advert network: initialises with the game identifier and test mode,
/// fills an advert after a delay of real time, and shows a test advert session that an overlay draws
/// and answers. Every listener callback is posted to a later frame.
/// </summary>
public sealed class DesktopAdvertService : IAdvertService, IWorldSystem
{
    private readonly World _world;
    private readonly PlatformSettings _settings;
    private readonly List<IAdvertListener> _listeners = new();
    private readonly Dictionary<string, double> _readyAt = new();
    private readonly List<string> _placementsScratch = new();
    private readonly HashSet<string> _announced = new();

    public DesktopAdvertService(World world, PlatformSettings settings)
    {
        _world = world;
        _settings = settings;
    }

    public int Order => 50;
    public bool IsSupported => _settings.Adverts != "unsupported";
    public bool IsInitialized { get; private set; }
    public string? GameId { get; private set; }
    public bool TestMode { get; private set; }

    /// <summary>The advert being shown, or null; the overlay draws it and takes all input while set.</summary>
    public TestAdvertSession? Current { get; private set; }

    public event Action<TestAdvertSession>? SessionStarted;

    public void Initialize(string gameId, bool testMode)
    {
        if (!IsSupported || IsInitialized) return;
        GameId = gameId;
        TestMode = testMode;
        IsInitialized = !string.IsNullOrEmpty(gameId);
        if (IsInitialized) Log.Info($"DesktopAdvertService: initialised for game {gameId} (test mode {testMode}).");
    }

    public void AddListener(IAdvertListener listener)
    {
        if (!_listeners.Contains(listener)) _listeners.Add(listener);
    }

    public void RemoveListener(IAdvertListener listener) => _listeners.Remove(listener);

    public bool IsReady(string placementId)
    {
        if (!IsInitialized || _settings.Adverts == "never-ready" || Current != null) return false;
        if (!_readyAt.TryGetValue(placementId, out var at))
        {
            // The first question about a placement starts filling it.
            _readyAt[placementId] = _world.Time.UnscaledTimeSinceStart + _settings.AdvertFillDelaySeconds;
            return false;
        }
        return _world.Time.UnscaledTimeSinceStart >= at;
    }

    public void Show(string placementId)
    {
        if (!IsInitialized || Current != null || !IsReady(placementId))
        {
            Notify(l => l.OnAdsDidError("Placement " + placementId + " is not ready"));
            return;
        }
        if (_settings.Adverts == "fail")
        {
            Notify(l => l.OnAdsDidError("Test advert network failure"));
            return;
        }
        var session = new TestAdvertSession(placementId);
        session.Ended += OnSessionEnded;
        Current = session;
        _readyAt.Remove(placementId); // the next advert fills again
        _announced.Remove(placementId);
        SessionStarted?.Invoke(session);
        Notify(l => l.OnAdsDidStart(placementId));
    }

    private void OnSessionEnded(TestAdvertSession s)
    {
        if (Current == s) Current = null;
        var result = s.Result ?? AdShowResult.Failed;
        Notify(l => l.OnAdsDidFinish(s.PlacementId, result));
    }

    private void Notify(Action<IAdvertListener> call)
    {
        _world.Post(() =>
        {
            var snapshot = _listeners.ToArray();
            foreach (var l in snapshot)
            {
                try { call(l); }
                catch (Exception ex) { Log.Exception(ex, "Advert listener failed"); }
            }
        });
    }

    public void OnFrameStart()
    {
        Current?.Tick(_world.Time.UnscaledDeltaTime);
        if (!IsInitialized) return;
        // Announce placements that have just filled.
        _placementsScratch.Clear();
        foreach (var (placement, at) in _readyAt)
            if (_world.Time.UnscaledTimeSinceStart >= at && !_announced.Contains(placement)) _placementsScratch.Add(placement);
        foreach (var p in _placementsScratch)
        {
            _announced.Add(p);
            var placement = p;
            Notify(l => l.OnAdsReady(placement));
        }
    }
}
