/*
 * Turns typed calls into named analytics events with key and value parameters. Each public wrapper
 * picks an event name and its keys and passes them to Send, which drops them in debug mode or
 * hands them to the platform's analytics service. Nothing is returned or queued here, so a caller
 * cannot tell whether an event went out. The key strings are part of what the service receives, so
 * renaming one changes the reported data.
 */
using HorizonMiner.Engine.Platform;
using HorizonMiner.Engine.Platform.Analytics;

namespace HorizonMiner.Game;

/// <summary>
/// Thin layer over the analytics service: one wrapper per standard event. While <see cref="IsDebugMode"/>
/// is set nothing is sent; it is cleared when the manager first starts.
/// </summary>
public class SC_M_AnalyticsManager : SC_BaseSingleton<SC_M_AnalyticsManager>
{
    /// <summary>
    /// Suppresses sending while true. Start resets it, so a value set before Start does not last;
    /// set it afterwards to silence events.
    /// </summary>
    public bool IsDebugMode;

    protected override void Start() => IsDebugMode = false;

    private static IAnalyticsService? Service
    {
        get
        {
            // Runs on each access, so an event sent early does not depend on some other code
            // having installed the services.
            PlatformServices.EnsureInstalled();
            return PlatformServices.Analytics;
        }
    }

    private void Send(string name, params (string Key, object? Value)[] parameters)
    {
        // Checked before the list is built, so a suppressed event never touches the service.
        if (IsDebugMode) return;
        // An event without parameters, such as EventGameStart, yields an empty array, not null.
        // Parameter order is kept, and values are passed on as objects, so numbers and booleans
        // are not turned into text here.
        var list = new KeyValuePair<string, object?>[parameters.Length];
        for (int i = 0; i < parameters.Length; i++) list[i] = new(parameters[i].Key, parameters[i].Value);
        Service?.Send(name, list);
    }

    public void EventUIScreenVisit(string screen) => Send(AnalyticsEvents.ScreenVisit, ("screen_name", screen));
    public void EventGameStart() => Send(AnalyticsEvents.GameStart);
    public void EventLevelStart(string levelName) => Send(AnalyticsEvents.LevelStart, ("level_name", levelName));
    public void EventLevelFail(string levelName) => Send(AnalyticsEvents.LevelFail, ("level_name", levelName));
    public void EventLevelComplete(string levelName) => Send(AnalyticsEvents.LevelComplete, ("level_name", levelName));
    public void EventGameOver() => Send(AnalyticsEvents.GameOver);
    public void EventLevelQuit(string levelName) => Send(AnalyticsEvents.LevelQuit, ("level_name", levelName));
    public void EventFirstInteraction(string firstInteractedItemID) => Send(AnalyticsEvents.FirstInteraction, ("action_id", firstInteractedItemID));
    public void EventTutorialStart(string tutorialId) => Send(AnalyticsEvents.TutorialStart, ("tutorial_id", tutorialId));
    /// <summary>
    /// The step index is sent exactly as given; whether counting starts at 0 or 1 is up to the
    /// caller.
    /// </summary>
    public void EventTutorialStep(string tutorialId, int stepIndex) => Send(AnalyticsEvents.TutorialStep, ("step_index", stepIndex), ("tutorial_id", tutorialId));
    public void EventTutorialComplete(string tutorialId) => Send(AnalyticsEvents.TutorialComplete, ("tutorial_id", tutorialId));
    /// <summary>
    /// Enum values go out as their member names, here and in the other wrappers that take one, so
    /// renaming a member changes the value reported.
    /// </summary>
    public void EventStoreOpened(StoreType storeType) => Send(AnalyticsEvents.StoreOpened, ("type", storeType.ToString()));
    /// <summary>
    /// The price is sent as a bare number with no currency beside it.
    /// </summary>
    public void EventIAPTransation(string itemName, float price, string transactionContext) =>
        Send(AnalyticsEvents.IapTransaction, ("transaction_context", transactionContext), ("price", price), ("item_id", itemName));
    public void EventAdOffered(bool rewarded) => Send(AnalyticsEvents.AdOffer, ("rewarded", rewarded));
    /// <summary>
    /// The advert manager calls this when the service reports a start, so a request that times out
    /// while waiting sends no start event.
    /// </summary>
    public void EventAdStart(AdvertisingNetwork network, bool rewarded) => Send(AnalyticsEvents.AdStart, ("rewarded", rewarded), ("network", network.ToString()));
    public void EventAdComplete(AdvertisingNetwork network, bool rewarded) => Send(AnalyticsEvents.AdComplete, ("rewarded", rewarded), ("network", network.ToString()));
    /// <summary>
    /// Skip and complete are separate events; the advert manager sends at most one of them per
    /// finish report.
    /// </summary>
    public void EventAdSkip(AdvertisingNetwork network, bool rewarded) => Send(AnalyticsEvents.AdSkip, ("rewarded", rewarded), ("network", network.ToString()));

    // Wrappers the game does not call; kept so every standard event has its form.
    public void EventLevelSkip(string levelName) => Send(AnalyticsEvents.LevelSkip, ("level_name", levelName));
    /// <summary>
    /// Despite the key's name, the level is passed through without any conversion to an index.
    /// </summary>
    public void EventLevelUp(int level) => Send(AnalyticsEvents.LevelUp, ("new_level_index", level));
    /// <summary>
    /// The argument is sent under tutorial_id, so pass the same id as for the tutorial's start and
    /// step events, or they will not match up.
    /// </summary>
    public void EventTutorialSkip(string levelName) => Send(AnalyticsEvents.TutorialSkip, ("tutorial_id", levelName));
    public void EventPushNotificationEnabled() => Send(AnalyticsEvents.PushNotificationEnable);
    public void EventPushNotificationClicked(string messageId) => Send(AnalyticsEvents.PushNotificationClick, ("message_id", messageId));
    public void EventChatMessageSent() => Send(AnalyticsEvents.ChatMessageSent);
    public void EventAchievementUnlocked(string achievementName) => Send(AnalyticsEvents.AchievementUnlocked, ("achievement_id", achievementName));
    /// <summary>
    /// Carries the same achievement_id key as the unlock event, so steps and unlock can be matched
    /// by passing the same name.
    /// </summary>
    public void EventAchievementStep(string achievementName, int stepIndex) => Send(AnalyticsEvents.AchievementStep, ("step_index", stepIndex), ("achievement_id", achievementName));
    public void EventPlayerSignup(AuthorizationNetwork network) => Send(AnalyticsEvents.UserSignup, ("authorization_network", network.ToString()));
    public void EventSocialShare(ShareType shareType, SocialNetwork network) => Send(AnalyticsEvents.SocialShare, ("share_type", shareType.ToString()), ("social_network", network.ToString()));
    public void EventSocialAccept(ShareType shareType, SocialNetwork network) => Send(AnalyticsEvents.SocialShareAccept, ("share_type", shareType.ToString()), ("social_network", network.ToString()));
    /// <summary>
    /// The balance is not computed from the amount; the caller supplies both. Gaining 20 on top of
    /// 100 is sent as amount 20 and whatever balance the caller passes.
    /// </summary>
    public void EventItemAquired(string itemName, float amount, float balance, string transactionContext, AcquisitionType type) =>
        Send(AnalyticsEvents.ItemAcquired, ("currency_type", type.ToString()), ("transaction_context", transactionContext), ("amount", amount), ("item_id", itemName), ("balance", balance));
    /// <summary>
    /// Same keys as the acquired event. The amount's sign is not changed, so only the event name
    /// marks it as spending.
    /// </summary>
    public void EventItemSpent(string itemName, float amount, float balance, string transactionContext, AcquisitionType type) =>
        Send(AnalyticsEvents.ItemSpent, ("currency_type", type.ToString()), ("transaction_context", transactionContext), ("amount", amount), ("item_id", itemName), ("balance", balance));
    public void EventPostAdAction(AdvertisingNetwork network, bool rewarded) => Send(AnalyticsEvents.PostAdAction, ("rewarded", rewarded), ("network", network.ToString()));
    /// <summary>
    /// Uses the same type key as EventStoreOpened, so clicks can be grouped by the store they came
    /// from.
    /// </summary>
    public void EventStoreItemClicked(StoreType storeType, string id) => Send(AnalyticsEvents.StoreItemClick, ("type", storeType.ToString()), ("item_id", id));
}
