using HorizonMiner.Engine.Localization;

namespace HorizonMiner.Game;

/// <summary>
/// The loading screen's face: the version line and a tip that changes every few seconds of game time
/// while the scenes behind it load.
/// </summary>
public class SC_UI_S_Loading : Behaviour
{
    public SC_SceneLoading? SceneLoading;
    public SC_LocText? VersionNumberText;
    public SC_LocText? LoadingTipText;
    public LocalizedString[] LoadingTips = Array.Empty<LocalizedString>();
    public float CycleLoadingTipTime = 5f;
    public float CurrentTime;

    private bool _started;

    protected override void OnEnable()
    {
        if (_started) return;
        _started = true;
        SC_M_AnalyticsManager.Existing?.EventUIScreenVisit("S_UI_LOADING");
        if (VersionNumberText != null)
            VersionNumberText.SetLocText(new SC_S_LocTextData("Global", "VersionFormat", Application.Version));
        ChangeLoadingTip();
    }

    protected override void Update()
    {
        CurrentTime += Time.DeltaTime;
        if (CurrentTime >= CycleLoadingTipTime)
        {
            ChangeLoadingTip();
            CurrentTime = 0f;
        }
    }

    /// <summary>Shows a random tip; the one on screen may come again.</summary>
    public void ChangeLoadingTip()
    {
        if (LoadingTips.Length == 0 || LoadingTipText == null) return;
        int index = Rng.Range(0, LoadingTips.Length);
        LoadingTipText.SetLocText(new SC_S_LocTextData(LoadingTips[index]));
    }
}
