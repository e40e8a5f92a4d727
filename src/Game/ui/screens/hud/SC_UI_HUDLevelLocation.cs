using HorizonMiner.Engine.UI;

namespace HorizonMiner.Game;

/// <summary>
/// The altitude tracker: a strip of the level's height bands (highest on top, each as tall as its
/// share of the climb), hazard markers where marked patterns sit, the ship's arrow and the distance
/// left to the mothership.
/// </summary>
public class SC_UI_HUDLevelLocation : SC_UI_W_Widget
{
    public RectTransform? ImageContainerTransform;
    public Slider? ArrowSlider;
    public GameObject? ImageItemPrefab;
    public GameObject? WarningItemPrefab;
    public Label? DistanceText;

    [NonSerialized] public GameObject? ShipObject;
    [NonSerialized] public SC_SO_LevelData? CurrentLevel;
    [NonSerialized] private int _shownDistance = int.MinValue;
    [NonSerialized] private readonly NumberTexts _distanceTexts = new();
    [NonSerialized] private readonly List<GameObject> _made = new();

    public void Init(GameObject? shipobject) => Init(shipobject, SC_AppInstance.Existing?.GetCurrentLevel());

    public void Init(GameObject? shipobject, SC_SO_LevelData? level)
    {
        ShipObject = shipobject;
        CurrentLevel = level;
        if (CurrentLevel == null)
        {
            Log.Error("SC_UI_HUDLevelLocation: no current level, the altitude tracker stays empty");
            return;
        }
        Build(CurrentLevel);
    }

    private void Build(SC_SO_LevelData level)
    {
        for (int i = 0; i < _made.Count; i++) if (_made[i].IsAlive()) GameObject.Destroy(_made[i]);
        _made.Clear();
        var bands = level.LevelBands;
        var weights = GetBandsLayoutHeight(level);
        if (ImageItemPrefab != null && ImageContainerTransform != null)
        {
            for (int i = bands.Count - 1; i >= 0; i--)
            {
                var item = GameObject.Instantiate(ImageItemPrefab, ImageContainerTransform);
                item.SetActive(true);
                _made.Add(item);
                var image = item.GetComponentInChildren<Image>(includeInactive: true);
                if (image != null) image.Color = bands[i].BandColor;
                var element = item.GetComponent<LayoutElement>() ?? item.AddComponent<LayoutElement>();
                element.FlexibleHeight = weights[i];
            }
        }
        if (WarningItemPrefab != null && level.ObstaclePatterns != null)
        {
            float max = GetMaxHeight();
            for (int i = 0; i < level.ObstaclePatterns.Count; i++)
            {
                var pattern = level.ObstaclePatterns[i];
                if (!pattern.ShowHazardIcon) continue;
                var marker = GameObject.Instantiate(WarningItemPrefab, Transform);
                marker.SetActive(true);
                _made.Add(marker);
                var slider = marker.GetComponentInChildren<Slider>(includeInactive: true);
                if (slider != null) slider.Value = max != 0f ? pattern.Height / max : 0f;
            }
        }
        // Drawn behind the arrow: the markers go under it.
        if (ArrowSlider != null) ArrowSlider.Transform.SetAsLastSibling();
    }

    /// <summary>Each band's share of the strip: its span over the smallest span (the smallest counts 1).</summary>
    public static float[] GetBandsLayoutHeight(SC_SO_LevelData currentLevel)
    {
        var bands = currentLevel.LevelBands;
        int n = bands?.Count ?? 0;
        var weights = new float[n];
        if (n == 0) return weights;
        float smallest = float.MaxValue;
        for (int i = 0; i < n; i++)
        {
            weights[i] = (i + 1 < n ? bands![i + 1].StartHeight : currentLevel.MothershipHeight) - bands![i].StartHeight;
            smallest = MathF.Min(smallest, weights[i]);
        }
        if (smallest <= 0f)
        {
            // A band with no height of its own cannot be a unit: show every band the same.
            Log.Warning("SC_UI_HUDLevelLocation: level " + currentLevel.ID + " has a band without height, bands shown equal");
            Array.Fill(weights, 1f);
            return weights;
        }
        for (int i = 0; i < n; i++) weights[i] = weights[i] == smallest ? 1f : weights[i] / smallest;
        return weights;
    }

    public float GetMaxHeight() => CurrentLevel == null ? 0f : CurrentLevel.MothershipHeight + CurrentLevel.MothershipHeightOffsetInLocationTracker;

    public float GetShipHeight()
    {
        if (!ShipObject.IsAlive() || CurrentLevel == null) return 0f;
        return MathF.Max(0f, ShipObject!.Transform.Position.Y + CurrentLevel.ShipHeightOffsetInLocationTracker);
    }

    protected override void Update()
    {
        if (!ShipObject.IsAlive() || CurrentLevel == null) return;
        float ship = GetShipHeight(), max = GetMaxHeight();
        if (ArrowSlider != null) ArrowSlider.Value = max != 0f ? ship / max : 0f;
        if (DistanceText == null) return;
        // A new text only when the whole number changes, so the frame allocates nothing.
        int distance = (int)MathF.Round(max - ship, MidpointRounding.AwayFromZero);
        if (distance == _shownDistance) return;
        _shownDistance = distance;
        DistanceText.Text = _distanceTexts.Get(distance);
    }
}
