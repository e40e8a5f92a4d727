using HorizonMiner.Engine.Animation;
using HorizonMiner.Engine.Platform.Analytics;
using HorizonMiner.Engine.UI;

namespace HorizonMiner.Game;

/// <summary>
/// The store over the front end or a paused run: one rewarded advert for free credits and the four credit
/// packs. It waits for the purchase service (in real time, since it also opens over a stopped run) before
/// showing its offers, and shows the store error when the service is not ready in time. It slides in when
/// its scene opens and out before the scene closes; the header's toggle and the back key close it.
/// </summary>
public class SC_UI_S_StoreScene : SC_UI_S_Base, SC_I_SceneRootUnload
{
    public const int AdvertCreditAmount = 200;

    /// <summary>The packs on sale, in the order they are shown.</summary>
    public static readonly string[] PackIds =
    {
        "com.wqz.credits.small", "com.wqz.credits.medium", "com.wqz.credits.large", "com.wqz.credits.massive",
    };

    public float WaitForIAPStoreTime = 5f;
    public float AdCooldownTimeSeconds = 20f;
    public float MaxAdCooldownTimeSeconds = 60f;
    public GameObject? StoreItemPrefab;
    public Transform? AdContainer;
    public Transform? IAPContainer;
    public GameObject? LoadingObject;
    public GameObject? UIPanelObject;
    public Animator? StoreAnimator;
    [NonSerialized] public float CurrentWaitTime;
    [NonSerialized] public bool OutroAnimComplete;

    /// <summary>The offers made once the service was ready, advert first.</summary>
    [NonSerialized] public readonly List<SC_UI_W_StoreItem> Items = new();

    public SC_UI_S_StoreScene() => ShouldLogAnalyticsCall = true;

    // Not the screens' common start: the store reports no screen visit and selects no offer.
    protected override void OnFirstEnabled() { }

    // Once the scene is up (its animator is enabled after this component and starts afresh).
    protected override void Start()
    {
        OutroAnimComplete = false;
        OpenWithIntro(StoreAnimator, SC_U_AudioEvents.Global.StoreSlideIn);
        SetLoading(true);
        StartRoutine(WaitForIAPStore());
        SC_U_Messenger<SC_S_TutorialTrigger>.Broadcast(SC_U_MessengerEvents.TUTORIAL_TRIGGER, SC_U_TutorialTriggers.Event_Meta_Store, EMessengerMode.DONT_REQUIRE_LISTENER);
        SC_M_AnalyticsManager.Existing?.EventStoreOpened(StoreType.Premium);
    }

    public void SetLoading(bool isLoading)
    {
        LoadingObject?.SetActive(isLoading);
        UIPanelObject?.SetActive(!isLoading);
    }

    /// <summary>
    /// Checks at once and then after every second of real time; after the last wait the error shows, and
    /// the offers too when the service became ready at that same check.
    /// </summary>
    private IEnumerator WaitForIAPStore()
    {
        bool looping = true;
        while (true)
        {
            if (CurrentWaitTime >= WaitForIAPStoreTime)
            {
                ShowServiceError();
                looping = false;
            }
            if (SC_M_IAPManager.Existing is { IsInitialised: true })
            {
                CurrentWaitTime = 0f;
                BuildItems();
                yield break;
            }
            if (!looping) yield break;
            yield return new WaitForSecondsRealtime(1f);
            CurrentWaitTime += 1f;
        }
    }

    private static void ShowServiceError() =>
        SC_UIHelpers.ShowInformationMessage(EMessageType.Error, new SC_S_LocTextData("Global", "Store_Message_Title_Error"),
            new SC_S_LocTextData("Global", "Store_Message_Body_GenericStoreError"), () => SC_UIHelpers.ShowStore(false));

    private void BuildItems()
    {
        SetLoading(false);
        var data = SC_Bootstrap.Existing?.GetUIGlobalData();

        var advert = new SC_UI_V_AdStoreItemViewModel();
        advert.Init(AdvertCreditAmount, SpriteOf(data?.WatchAnAddSprite), AdCooldownTimeSeconds, MaxAdCooldownTimeSeconds);
        AddItem(AdContainer, advert);

        var sprites = new[] { data?.CreditsSmall, data?.CreditsMedium, data?.CreditsLarge, data?.CreditsMassive };
        for (int i = 0; i < PackIds.Length; i++)
        {
            var pack = new SC_UI_V_RealStoreItemViewModel();
            pack.Init(PackIds[i], SpriteOf(sprites[i]));
            AddItem(IAPContainer, pack);
        }
    }

    private static Sprite? SpriteOf(HorizonMiner.Engine.Assets.AssetReference? reference) =>
        reference != null && reference.RuntimeKeyIsValid() ? SC_UI_SpriteCache.Get(reference.RuntimeKey) : null;

    private void AddItem(Transform? parent, SC_UI_V_StoreItemViewModel viewModel)
    {
        if (StoreItemPrefab == null || parent == null)
        {
            Log.Error("SC_UI_S_StoreScene: the store item template or its container is not set");
            viewModel.OnDestroy();
            return;
        }
        var copy = GameObject.Instantiate(StoreItemPrefab, parent, false);
        copy.SetActive(true);
        var item = copy.GetComponent<SC_UI_W_StoreItem>();
        if (item == null)
        {
            Log.Error("SC_UI_S_StoreScene: the store item template has no SC_UI_W_StoreItem");
            viewModel.OnDestroy();
            return;
        }
        item.SetDataContext(viewModel);
        Items.Add(item);
    }

    protected override void OnDestroyed()
    {
        base.OnDestroyed();
        StopAllRoutines();
    }

    // ---- closing -------------------------------------------------------------------------------------

    public IEnumerator UnloadFromRoot() =>
        CloseWithOutro(StoreAnimator, SC_U_AudioEvents.Global.StoreSlideOut, () => OutroAnimComplete, () => OutroAnimComplete = false);

    public void OnOutroAnimComplete() => OutroAnimComplete = true;
}
