using HorizonMiner.Engine.UI;

namespace HorizonMiner.Game;

/// <summary>
/// The mining-efficiency bar: holding the mining button raises a marker, letting go lets it sink, and
/// the band it sits in (best inside good, around a random centre) is announced to the mining asteroid.
/// It moves only while the HUD shows exactly the mining layer set.
/// </summary>
public class SC_UI_MiningEfficiency : Behaviour
{
    public RectTransform? ContainerRectTransform;
    public RectTransform? GoodTransform;
    public RectTransform? BestTransform;
    public Slider? LocationSlider;

    [NonSerialized] public SC_SO_LevelData? CurrentLevelData;
    [NonSerialized] public float MaxContainerHeight;
    [NonSerialized] public float BestEfficiencyStart;
    [NonSerialized] public float BestEfficiencyEnd;
    [NonSerialized] public float GoodEfficiencyStart;
    [NonSerialized] public float GoodEfficiencyEnd;
    [NonSerialized] public float CurrentMiningMarkerLocation;
    [NonSerialized] public float PercentToLooseInEfficiencyEachSecond;
    [NonSerialized] public float PercentToGainInEfficiencyEachSecond;
    [NonSerialized] public bool IsMiningButtonHeldDown;
    [NonSerialized] public EMiningEfficiency CurrentMiningEfficiency;
    [NonSerialized] public EHUDLayer CurrentLayerState = EHUDLayer.None;
    [NonSerialized] private bool _initialised;

    public bool IsInitialised => _initialised;

    public void Init()
    {
        CurrentLevelData = SC_AppInstance.Existing?.GetCurrentLevel();
        if (CurrentLevelData == null)
        {
            Log.Error("SC_UI_MiningEfficiency: no current level, the mining bar stays idle");
            return;
        }
        Init(CurrentLevelData);
    }

    /// <summary>Sets the bar up for a level: rates, the bands drawn once, the marker in the best band's centre.</summary>
    public void Init(SC_SO_LevelData level)
    {
        CurrentLevelData = level;
        MaxContainerHeight = ContainerRectTransform != null ? ContainerRectTransform.Rect.Height : 1f;
        PercentToLooseInEfficiencyEachSecond = level.MiningEfficiencyPercentToLoosePerSecond;
        PercentToGainInEfficiencyEachSecond = level.MiningEfficiencyToAddEachSecond;
        var bands = GetMiningEfficiencyBands(level);
        PlaceBand(GoodTransform, bands[0]);
        PlaceBand(BestTransform, bands[1]);
        CurrentMiningEfficiency = EMiningEfficiency.Best;
        SetMarker(BestCentre);
        _initialised = true;
    }

    private float BestCentre => BestEfficiencyStart + (CurrentLevelData?.BestMiningEfficiencyArea ?? 0f) / 2f;

    public SC_S_EfficiencyBand[] GetMiningEfficiencyBands(SC_SO_LevelData levelData)
    {
        float centre = Rng.Range(levelData.MiningEfficiencyBestSpawnRangeMin, levelData.MiningEfficiencyBestSpawnRangeMax);
        float best = levelData.BestMiningEfficiencyArea, good = levelData.GoodMiningEfficiencyArea;
        BestEfficiencyStart = centre - best / 2f;
        BestEfficiencyEnd = centre + best / 2f;
        GoodEfficiencyStart = centre - good / 2f;
        GoodEfficiencyEnd = centre + good / 2f;
        float h = MaxContainerHeight;
        return new[]
        {
            new SC_S_EfficiencyBand(h * good, h * GoodEfficiencyStart),
            new SC_S_EfficiencyBand(h * best, h * BestEfficiencyStart),
        };
    }

    // Only the vertical size and position change; the band is measured from the bar's bottom.
    private static void PlaceBand(RectTransform? rt, SC_S_EfficiencyBand band)
    {
        if (rt == null) return;
        rt.AnchorMin = new Vector2(rt.AnchorMin.X, 0f);
        rt.AnchorMax = new Vector2(rt.AnchorMax.X, 0f);
        rt.Pivot = new Vector2(rt.Pivot.X, 0f);
        rt.SizeDelta = new Vector2(rt.SizeDelta.X, band.Height);
        rt.AnchoredPosition = new Vector2(rt.AnchoredPosition.X, band.YPos);
    }

    public void OnMiningButtonClicked() => IsMiningButtonHeldDown = true;

    public void OnMiningButtonReleased() => IsMiningButtonHeldDown = false;

    public void SetHUDLayerState(EHUDLayer layer) => CurrentLayerState = layer;

    public void OnGameSoftRestart()
    {
        if (!_initialised) return;
        SetMarker(BestCentre);
        CurrentMiningEfficiency = EMiningEfficiency.Best;
        Broadcast(EMiningEfficiency.Best);
    }

    protected override void Update() => Tick(Time.DeltaTime);

    /// <summary>One frame of the bar with the frame's scaled time step.</summary>
    public void Tick(float dt)
    {
        if (!_initialised || CurrentLayerState != EHUDLayer.Mining) return;
        float m = CurrentMiningMarkerLocation;
        if (IsMiningButtonHeldDown) m = MathF.Min(1f, m + PercentToGainInEfficiencyEachSecond * dt);
        // No lower clamp: one frame's loss may take it just below 0, where it rests.
        else if (m > 0f) m -= PercentToLooseInEfficiencyEachSecond * dt;
        SetMarker(m);
        var now = Classify(m);
        if (now == CurrentMiningEfficiency) return;
        CurrentMiningEfficiency = now;
        Broadcast(now);
    }

    /// <summary>The band a marker position falls in, both ends of each band included.</summary>
    public EMiningEfficiency Classify(float marker)
    {
        if (marker >= BestEfficiencyStart && marker <= BestEfficiencyEnd) return EMiningEfficiency.Best;
        if (marker >= GoodEfficiencyStart && marker <= GoodEfficiencyEnd) return EMiningEfficiency.Good;
        return EMiningEfficiency.Normal;
    }

    private void SetMarker(float m)
    {
        CurrentMiningMarkerLocation = m;
        if (LocationSlider != null) LocationSlider.Value = m;
    }

    private static void Broadcast(EMiningEfficiency efficiency) =>
        SC_U_Messenger<EMiningEfficiency>.Broadcast(SC_U_MessengerEvents.MINING_EFFICIENCY_CHANGED, efficiency, EMessengerMode.DONT_REQUIRE_LISTENER);
}
