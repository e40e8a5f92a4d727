/*
 * Shows one level's details from a bound view model and keeps the preview in step with the capture
 * messages. SetDataContext drops the old rows and builds new ones from a single template under two
 * parents, remembering them in LevelDetailObjects for the next rebuild. The first enable reads the
 * render texture setting, puts the images in their starting state and then registers three message
 * callbacks. From there AreRenderTexturesActive decides whether a capture request shows the ring
 * and which image may be visible. Destruction takes back the callbacks and the rows.
 */
using HorizonMiner.Engine.UI;

namespace HorizonMiner.Game;

/// <summary>
/// The chosen level's details: its statistic rows, its first asteroid's resource rows and the preview.
/// With render textures on the preview is the front end's live capture of the turning asteroid (a ring
/// while the new asteroid loads); with them off it is the level's fixed picture.
/// </summary>
public class SC_UI_W_LevelDetails : SC_UI_W_Widget
{
    public GameObject? LevelStatItem;
    public Transform? LevelStatParent;
    public Transform? LevelResourceStatParent;
    public GameObject? CaptureLoadingObject;
    public RawImage? CaptureImage;
    public Image? FallbackImage;
    [NonSerialized] public SC_UI_V_LevelDetailsViewModel? LevelDetailsViewModel;
    [NonSerialized] public bool AreRenderTexturesActive;
    /// <summary>
    /// Holds the row copies of both lists together, so that one pass of DestroyRows clears the
    /// whole panel; the template itself is not in it.
    /// </summary>
    [NonSerialized] public List<GameObject> LevelDetailObjects;

    /// <summary>
    /// The three delegates are kept so that removal passes the same instances that were added; null
    /// means not registered.
    /// </summary>
    [NonSerialized] private Callback<string>? _onRequest;
    [NonSerialized] private Callback? _onChanged;
    [NonSerialized] private Callback<bool>? _onSetting;

    public SC_UI_W_LevelDetails() => LevelDetailObjects = new List<GameObject>();

    protected override void OnFirstEnabled()
    {
        base.OnFirstEnabled();
        var graphics = SC_M_GraphicsManager.Existing;
        // Without a graphics manager the setting counts as off and the fixed picture is used.
        AreRenderTexturesActive = graphics != null && graphics.GetRenderTexturesEnabled();
        // This comes before SetLoading because it enables the capture image when the setting is
        // on; SetLoading(true) then hides it again until a capture is reported. In the reverse
        // order the image would show together with the ring.
        OnRenderTextureSettingChanged(AreRenderTexturesActive);
        if (AreRenderTexturesActive) SetLoading(true);
        else SetLoading(false);
        _onRequest = OnCaptureTargetRequest;
        _onChanged = OnCaptureTargetChanged;
        _onSetting = OnRenderTextureSettingChanged;
        SC_U_Messenger<string>.AddListener(SC_U_MessengerEvents.ASTEROID_CAPTURE_TARGET_REQUEST, _onRequest);
        SC_U_Messenger.AddListener(SC_U_MessengerEvents.ASTEROID_CAPTURE_TARGET_CHANGED, _onChanged);
        SC_U_Messenger<bool>.AddListener(SC_U_MessengerEvents.RENDER_TEXTURES_SETTING_CHANGED, _onSetting);
    }

    protected override void OnDestroyed()
    {
        base.OnDestroyed();
        // Only what the first enable added: a details panel never shown listened to nothing.
        if (_onRequest != null) SC_U_Messenger<string>.RemoveListener(SC_U_MessengerEvents.ASTEROID_CAPTURE_TARGET_REQUEST, _onRequest);
        if (_onChanged != null) SC_U_Messenger.RemoveListener(SC_U_MessengerEvents.ASTEROID_CAPTURE_TARGET_CHANGED, _onChanged);
        if (_onSetting != null) SC_U_Messenger<bool>.RemoveListener(SC_U_MessengerEvents.RENDER_TEXTURES_SETTING_CHANGED, _onSetting);
        _onRequest = null;
        _onChanged = null;
        _onSetting = null;
        DestroyRows();
    }

    public void OnRenderTextureSettingChanged(bool useRenderTexture)
    {
        AreRenderTexturesActive = useRenderTexture;
        // The two images are opposites: one setting value enables exactly one of them, if both are
        // assigned.
        if (FallbackImage != null) FallbackImage.Enabled = !useRenderTexture;
        if (CaptureImage != null) CaptureImage.Enabled = useRenderTexture;
    }

    public void SetLoading(bool loading)
    {
        CaptureLoadingObject?.SetActive(loading);
        if (CaptureImage == null) return;
        // The end of loading brings the capture image back only with render textures on; with them
        // off it stays disabled and the fixed picture remains.
        if (loading) CaptureImage.Enabled = false;
        else if (AreRenderTexturesActive) CaptureImage.Enabled = true;
    }

    private void OnCaptureTargetRequest(string levelID)
    {
        // The level id is not looked at: a request for any level shows the ring, unless render
        // textures are off.
        if (AreRenderTexturesActive) SetLoading(true);
    }

    private void OnCaptureTargetChanged() => SetLoading(false);

    public override void SetDataContext(SC_UI_V_ViewModel? viewModel)
    {
        base.SetDataContext(viewModel);
        LevelDetailsViewModel = GetDataContext<SC_UI_V_LevelDetailsViewModel>();
        // The old rows go before the null check, so binding null leaves an empty panel and not the
        // last level's rows.
        DestroyRows();
        if (LevelDetailsViewModel == null) return;
        AddRows(LevelDetailsViewModel.GetLevelStatViewModels(), LevelStatParent);
        AddRows(LevelDetailsViewModel.GetLevelResourceStatViewModels(), LevelResourceStatParent);
    }

    private void AddRows(List<SC_UI_V_LevelStatItemViewModel> rows, Transform? parent)
    {
        if (LevelStatItem == null)
        {
            // A missing template is an error only when there was something to show.
            if (rows.Count > 0) Log.Error("SC_UI_W_LevelDetails: no row template");
            return;
        }
        for (int i = 0; i < rows.Count; i++)
        {
            // A list without its own parent puts its rows directly under this panel.
            var copy = GameObject.Instantiate(LevelStatItem, parent ?? Transform, false);
            // Activated explicitly so that an inactive template still gives visible rows.
            copy.SetActive(true);
            // Recorded before the widget check, so a copy that lacks the widget is still destroyed
            // with the others.
            LevelDetailObjects.Add(copy);
            var widget = copy.GetComponent<SC_UI_W_LevelStatItem>();
            if (widget == null) Log.Error("SC_UI_W_LevelDetails: the row template has no SC_UI_W_LevelStatItem");
            else widget.SetDataContext(rows[i]);
        }
    }

    private void DestroyRows()
    {
        // Rows already destroyed elsewhere are skipped, and clearing the list afterwards makes a
        // second call harmless.
        for (int i = 0; i < LevelDetailObjects.Count; i++)
            if (LevelDetailObjects[i].IsAlive()) GameObject.Destroy(LevelDetailObjects[i]);
        LevelDetailObjects.Clear();
    }
}
