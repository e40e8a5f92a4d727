using System.Globalization;
using HorizonMiner.Engine.UI;

namespace HorizonMiner.Game;

/// <summary>
/// The store's rewarded advert: free credits for watching, granted when the player confirms the reward
/// message. Each reward starts a cooldown, longer for each advert watched since the last run, counted from
/// the saved watch time so it carries over closing the store and restarting the game. The offer refuses
/// taps while its cooldown runs and while its advert is on the way.
/// </summary>
public class SC_UI_V_AdStoreItemViewModel : SC_UI_V_StoreItemViewModel
{
    public const float AdvertTimeoutSeconds = 5f;

    public int CreditAmount;
    public float CooldownTime;
    public float MaxCooldown;
    /// <summary>Seconds since the last rewarded advert while the cooldown runs (negative after the clock was set back).</summary>
    public float CurrentTime;
    public bool IsCooldownActive;

    [NonSerialized] private bool _advertRequested;
    // The remaining seconds the timer text shows, so the text is made only when it changes.
    [NonSerialized] private int _shownRemaining = int.MinValue;

    private static SC_GameSaveFile Save => SC_GameSaveFile.Instance;

    public void Init(int creditAmount, Sprite? sprite, float cooldown, float maxCooldown)
    {
        base.Init(SC_AdvertNames.AD_REWARD_VIDEO, sprite);
        CreditAmount = creditAmount;
        CooldownTime = cooldown;
        MaxCooldown = maxCooldown;
        LowerLocText = new SC_S_LocTextData("Global", "Store_WatchAd");
        UpperText = new SC_S_LocTextData("Global", "Store_Credits", creditAmount);
        LowerLocTextActive = true;

        // A cooldown still running since the last reward, by the wall clock.
        long cooldownSeconds = (long)GetCooldownTime();
        long now = SC_SaveFileIO.UnixNow();
        long last = Save.LastStoreAdWatchTime;
        if (now < last + cooldownSeconds)
        {
            CurrentTime = now - last;
            StartCooldown();
        }
    }

    /// <summary>The base cooldown times the adverts watched since the last run (at least once), at most the maximum.</summary>
    public float GetCooldownTime()
    {
        int watched = Save.AdsWatchedInMeta;
        float cooldown = watched > 0 ? CooldownTime * watched : CooldownTime;
        return MathF.Min(cooldown, MaxCooldown);
    }

    public override void Update()
    {
        if (!IsCooldownActive) return;
        CurrentTime += Time.UnscaledDeltaTime;
        if (CurrentTime >= GetCooldownTime())
        {
            CooldownActive = false;
            IsCooldownActive = false;
            LowerLocTextActive = true;
            CurrentTime = 0f;
            return;
        }
        RefreshCooldownText();
    }

    /// <summary>Whole seconds of the cooldown minus whole seconds elapsed, as minutes and seconds.</summary>
    public int GetRemainingSeconds() => (int)GetCooldownTime() - (int)CurrentTime;

    private void RefreshCooldownText()
    {
        int remaining = GetRemainingSeconds();
        if (remaining == _shownRemaining) return;
        _shownRemaining = remaining;
        int minutes = (int)MathF.Floor(remaining / 60f);
        int seconds = remaining - 60 * minutes;
        CooldownTimeText = string.Format(CultureInfo.InvariantCulture, "{0:00}:{1:00}", minutes, seconds);
    }

    private void StartCooldown()
    {
        CooldownActive = true;
        IsCooldownActive = true;
        LowerLocTextActive = false;
        _shownRemaining = int.MinValue;
        RefreshCooldownText();
    }

    public override void OnButtonClicked()
    {
        // The offer is shut while its cooldown runs, and one advert at a time is asked for.
        if (IsCooldownActive || _advertRequested) return;
        var adverts = SC_M_AdvertManager.Existing;
        if (adverts == null || !adverts.GetIsOnline())
        {
            SC_UIHelpers.ShowInformationMessage(EMessageType.Error, new SC_S_LocTextData("Global", "Store_AdNotOnline_Title"),
                new SC_S_LocTextData("Global", "Store_AdNotOnline_Body"));
            return;
        }
        _advertRequested = true;
        adverts.ShowAdvert(SC_AdvertNames.AD_REWARD_VIDEO, true, null, OnAdvertFinished, AdvertTimeoutSeconds);
    }

    public void OnAdvertFinished(EAdvertResponce result)
    {
        _advertRequested = false;
        switch (result)
        {
            case EAdvertResponce.Failed:
                SC_UIHelpers.ShowInformationMessage(EMessageType.Error, new SC_S_LocTextData("Global", "Store_AdFailed_Title"),
                    new SC_S_LocTextData("Global", "Store_AdFailed_Body"));
                Log.Warning("Advert Failed");
                break;
            case EAdvertResponce.Skipped:
                Log.Warning("Advert Skipped");
                break;
            case EAdvertResponce.Timeout:
                Log.Warning("Advert Timeout");
                break;
            case EAdvertResponce.Finished:
                // The reward is the player's when they confirm it, once.
                bool granted = false;
                SC_UIHelpers.ShowInformationMessage(EMessageType.Standard, new SC_S_LocTextData("Global", "Store_AdWatched_Title"),
                    new SC_S_LocTextData("Global", "Store_AdWatched_Body", CreditAmount), () =>
                    {
                        if (granted) return;
                        granted = true;
                        GrantReward();
                    });
                break;
        }
    }

    public void GrantReward()
    {
        SC_AppInstance.Existing?.AddCredits(CreditAmount, true);
        var save = Save;
        save.AdsWatchedInMeta++;
        save.LastStoreAdWatchTime = SC_SaveFileIO.UnixNow();
        save.Save(true);
        CurrentTime = 0f;
        StartCooldown();
    }
}
