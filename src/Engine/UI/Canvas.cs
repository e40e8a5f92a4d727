using HorizonMiner.Engine.Core;

namespace HorizonMiner.Engine.UI;

/// <summary>
/// The root of a screen-space UI: its rect transform covers the screen (in canvas units, see
/// <see cref="CanvasScaler"/>), and its children draw in hierarchy order. Canvases draw by
/// <see cref="SortingOrder"/>, lower first; equal orders keep the order they were enabled in.
/// A canvas under another canvas draws with its parent.
/// </summary>
public sealed class Canvas : Behaviour
{
    public int SortingOrder;

    internal int EnableSequence;

    /// <summary>Screen pixels per canvas unit this frame.</summary>
    public float ScaleFactor { get; internal set; } = 1f;

    public RectTransform? RectTransform => Transform as RectTransform;

    public bool IsRootCanvas
    {
        get
        {
            for (var t = Transform.Parent; t != null; t = t.Parent)
                if (t.GameObject.GetComponent<Canvas>() != null) return false;
            return true;
        }
    }

    protected override void Awake()
    {
        if (Transform is not UI.RectTransform)
            Log.Error("Canvas: " + GameObject.Name + " needs a RectTransform (create it with GameObject.Create<RectTransform>).");
    }

    protected override void OnEnable()
    {
        UISystem.For(GameObject.World).Register(this);
        Fit(GameObject.World.App.ScreenWidth, GameObject.World.App.ScreenHeight);
    }

    protected override void OnDisable() => UISystem.For(GameObject.World).Unregister(this);

    /// <summary>Fits the root rectangle to the screen.</summary>
    internal void Fit(int screenWidth, int screenHeight)
    {
        if (Transform is not UI.RectTransform rt || !IsRootCanvas) return;
        var scaler = GameObject.GetComponent<CanvasScaler>();
        float scale = scaler != null && scaler.Enabled ? scaler.ComputeScale(screenWidth, screenHeight) : 1f;
        if (scale <= 0 || float.IsNaN(scale)) scale = 1f;
        ScaleFactor = scale;
        rt.SetDriven(new Vector2(screenWidth / scale, screenHeight / scale), new Vector3(screenWidth * 0.5f, screenHeight * 0.5f, 0), scale);
    }
}

/// <summary>
/// Scales a canvas so a layout made for the reference resolution fits the screen, blending between
/// matching the width (0) and the height (1) on a logarithmic scale.
/// </summary>
public sealed class CanvasScaler : Behaviour
{
    public Vector2 ReferenceResolution = new(1080, 1920);
    public float MatchWidthOrHeight;

    public float ComputeScale(int screenWidth, int screenHeight)
    {
        if (ReferenceResolution.X <= 0 || ReferenceResolution.Y <= 0 || screenWidth <= 0 || screenHeight <= 0) return 1f;
        float logW = MathF.Log2(screenWidth / ReferenceResolution.X);
        float logH = MathF.Log2(screenHeight / ReferenceResolution.Y);
        float log = MathUtil.LerpUnclamped(logW, logH, MathUtil.Clamp01(MatchWidthOrHeight));
        return MathF.Pow(2, log);
    }
}
