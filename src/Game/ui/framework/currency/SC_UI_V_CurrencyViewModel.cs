/*
 * Keeps one currency balance as a ticker value that bindings can show. Initialise stores the
 * opening amount and, for credits, listens for the balance message; each message then becomes a
 * new ResourceAmount, announced if it differs from the last. OnDestroy ends the listening.
 */
namespace HorizonMiner.Game;

/// <summary>The credit balance of the header, counting to each new balance in one second with the tick.</summary>
public class SC_UI_V_CurrencyViewModel : SC_UI_V_ViewModel
{
    private SC_S_ResourceForTicker ResourceAmountInternal;
    public ECurrencyType CurrencyType;
    public bool ShouldUseAudioTick;
    public string CurrentListeningEvent = "";
    private bool _subscribed;

    public SC_S_ResourceForTicker ResourceAmount { get => ResourceAmountInternal; set => SetValue(ref ResourceAmountInternal, value, "ResourceAmount"); }

    public void Initialise(ECurrencyType type, int initialAmount)
    {
        CurrencyType = type;
        CurrentListeningEvent = type == ECurrencyType.Credits ? SC_U_MessengerEvents.CREDITS_CHANGED : "";
        ShouldUseAudioTick = type == ECurrencyType.Credits;
        // The opening amount is set silently and as a jump, so the display does not count up to
        // it.
        UpdateResource(initialAmount, false, true);
        // Other currencies have no event, so they keep this amount until UpdateResource is called.
        if (CurrentListeningEvent.Length == 0) return;
        SC_U_Messenger<int, bool>.AddListener(CurrentListeningEvent, ResourceChanged);
        _subscribed = true;
    }

    public void UpdateResource(int amount, bool playAudio, bool jump) =>
        ResourceAmount = new SC_S_ResourceForTicker(amount, playAudio, jump, true, 1f);

    public void ResourceChanged(int amount, bool jump) => UpdateResource(amount, ShouldUseAudioTick, jump);

    public override void OnDestroy()
    {
        // The messenger is static and would go on calling this view model after its widget is
        // gone.
        if (_subscribed) SC_U_Messenger<int, bool>.RemoveListener(CurrentListeningEvent, ResourceChanged);
        _subscribed = false;
    }
}
