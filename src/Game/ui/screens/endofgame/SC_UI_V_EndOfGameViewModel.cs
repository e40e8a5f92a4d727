/*
 * Turns the finished run's statistics into bindable values and carries out the player's choice of
 * what comes next. Initialise must come first: it copies the statistics, loads the resource
 * factors and picks the victory or defeat layout. The animation events then set the tickers and
 * cargo goal in the order iron, nickel, platinum, while OnUpdate moves the cargo bar and runs the
 * offline countdown. Leaving, restarting and resuming share HasLeft, so only the first of them to
 * act takes effect, even when a confirmation or an advert answers late.
 */
using System.Globalization;

namespace HorizonMiner.Game;

/// <summary>
/// What the end-of-run screen shows: the header, the results of the run counted up resource by
/// resource, the cargo fill and health, the current and next asteroid's composition with an estimate
/// of another round, the offline notice of a defeat, and the actions (leave, mine again, adverts).
/// The run's statistics are copied once; the run manager is read again only by the actions.
/// </summary>
public class SC_UI_V_EndOfGameViewModel : SC_UI_V_ViewModel
{
    public const string RewardedPlacement = SC_AdvertNames.AD_REWARD_VIDEO;
    public const float AdvertTimeout = 5f;

    private SC_S_LocTextData HeaderTextInternal;
    private SC_S_ResourceForTicker IronGainedResourceTickerInternal;
    private SC_S_ResourceForTicker IronCreditsTickerInternal;
    private string IronConversionStringInternal = "";
    private SC_S_ResourceForTicker NickelGainedResourceTickerInternal;
    private SC_S_ResourceForTicker NickelCreditsTickerInternal;
    private string NickelConversionStringInternal = "";
    private SC_S_ResourceForTicker PlatinumGainedResourceTickerInternal;
    private SC_S_ResourceForTicker PlatinumCreditsTickerInternal;
    private string PlatinumConversionStringInternal = "";
    private SC_S_ResourceForTicker GainedCreditsTickerInternal;
    private float CargoSpaceValueInternal;
    private float HealthValueInternal;
    private bool VictoryVisibilityInternal;
    private bool DefeatVisibilityInternal;
    private bool TutorialVisibilityInternal;
    private bool NextAsteroidVisibilityInternal;
    private SC_S_LocTextData TutorialButtonTextInternal;
    private bool NoWifiVisibilityInternal;
    private bool HasResumedGameVisibilityInternal;
    private string NoWifiCountdownStringInternal = "";
    private SC_S_LocTextData PotentialGainsTextInternal;
    private SC_S_LocTextData GainsTextInternal;

    public SC_S_LocTextData HeaderText { get => HeaderTextInternal; set => SetValue(ref HeaderTextInternal, value, "HeaderText"); }
    public SC_S_ResourceForTicker IronGainedResourceTicker { get => IronGainedResourceTickerInternal; set => SetValue(ref IronGainedResourceTickerInternal, value, "IronGainedResourceTicker"); }
    public SC_S_ResourceForTicker IronCreditsTicker { get => IronCreditsTickerInternal; set => SetValue(ref IronCreditsTickerInternal, value, "IronCreditsTicker"); }
    public string IronConversionString { get => IronConversionStringInternal; set => SetValue(ref IronConversionStringInternal, value, "IronConversionString"); }
    public SC_S_ResourceForTicker NickelGainedResourceTicker { get => NickelGainedResourceTickerInternal; set => SetValue(ref NickelGainedResourceTickerInternal, value, "NickelGainedResourceTicker"); }
    public SC_S_ResourceForTicker NickelCreditsTicker { get => NickelCreditsTickerInternal; set => SetValue(ref NickelCreditsTickerInternal, value, "NickelCreditsTicker"); }
    public string NickelConversionString { get => NickelConversionStringInternal; set => SetValue(ref NickelConversionStringInternal, value, "NickelConversionString"); }
    public SC_S_ResourceForTicker PlatinumGainedResourceTicker { get => PlatinumGainedResourceTickerInternal; set => SetValue(ref PlatinumGainedResourceTickerInternal, value, "PlatinumGainedResourceTicker"); }
    public SC_S_ResourceForTicker PlatinumCreditsTicker { get => PlatinumCreditsTickerInternal; set => SetValue(ref PlatinumCreditsTickerInternal, value, "PlatinumCreditsTicker"); }
    public string PlatinumConversionString { get => PlatinumConversionStringInternal; set => SetValue(ref PlatinumConversionStringInternal, value, "PlatinumConversionString"); }
    public SC_S_ResourceForTicker GainedCreditsTicker { get => GainedCreditsTickerInternal; set => SetValue(ref GainedCreditsTickerInternal, value, "GainedCreditsTicker"); }
    public float CargoSpaceValue { get => CargoSpaceValueInternal; set => SetValue(ref CargoSpaceValueInternal, value, "CargoSpaceValue"); }
    public float HealthValue { get => HealthValueInternal; set => SetValue(ref HealthValueInternal, value, "HealthValue"); }
    public bool VictoryVisibility { get => VictoryVisibilityInternal; set => SetValue(ref VictoryVisibilityInternal, value, "VictoryVisibility"); }
    public bool DefeatVisibility { get => DefeatVisibilityInternal; set => SetValue(ref DefeatVisibilityInternal, value, "DefeatVisibility"); }
    public bool TutorialVisibility { get => TutorialVisibilityInternal; set => SetValue(ref TutorialVisibilityInternal, value, "TutorialVisibility"); }
    public bool NextAsteroidVisibility { get => NextAsteroidVisibilityInternal; set => SetValue(ref NextAsteroidVisibilityInternal, value, "NextAsteroidVisibility"); }
    public SC_S_LocTextData TutorialButtonText { get => TutorialButtonTextInternal; set => SetValue(ref TutorialButtonTextInternal, value, "TutorialButtonText"); }
    public bool NoWifiVisibility { get => NoWifiVisibilityInternal; set => SetValue(ref NoWifiVisibilityInternal, value, "NoWifiVisibility"); }
    public bool HasResumedGameVisibility { get => HasResumedGameVisibilityInternal; set => SetValue(ref HasResumedGameVisibilityInternal, value, "HasResumedGameVisibility"); }
    public string NoWifiCountdownString { get => NoWifiCountdownStringInternal; set => SetValue(ref NoWifiCountdownStringInternal, value, "NoWifiCountdownString"); }
    public SC_S_LocTextData PotentialGainsText { get => PotentialGainsTextInternal; set => SetValue(ref PotentialGainsTextInternal, value, "PotentialGainsText"); }
    public SC_S_LocTextData GainsText { get => GainsTextInternal; set => SetValue(ref GainsTextInternal, value, "GainsText"); }

    public SC_M_GameManager? GameManager;
    /// <summary>
    /// Both lists are filled only on a victory with a next asteroid to show; otherwise they stay
    /// empty, never null.
    /// </summary>
    public List<SC_UI_V_LevelStatItemViewModel> CurrentCompositionViewModels;
    public List<SC_UI_V_LevelStatItemViewModel> NextCompositionViewModels;
    /// <summary>
    /// Figures as they stood at Initialise. The tickers, the gains texts and the full-cargo check
    /// read this, so later changes to the run manager's statistics do not show here.
    /// </summary>
    public SC_S_GameStats GameStats;
    /// <summary>
    /// These three keep their default value, with factors of 0, when the resource table is missing
    /// or has no entry for the type. Credits and cargo for that resource then count as 0.
    /// </summary>
    public SC_S_MiningResourceInfo IronResourceInfo;
    public SC_S_MiningResourceInfo NickelResourceInfo;
    public SC_S_MiningResourceInfo PlatinumResourceInfo;
    /// <summary>
    /// The cargo bar moves from CargoSpaceStart to CargoSpaceGoal, both fractions of the hold's
    /// size. CurrentCargoTime is the progress between them, and the move is complete once it
    /// reaches 1.
    /// </summary>
    public float CargoSpaceStart;
    public float CargoSpaceGoal;
    public float CargoSpaceTime;
    public float CurrentCargoTime;
    /// <summary>
    /// Stays false on a victory, where it is never queried; OnUpdate therefore also tests
    /// DefeatVisibility before it runs the countdown.
    /// </summary>
    public bool AdvertsOnline;
    /// <summary>
    /// Seconds since the last forced internet check, counted up to MaxWifiTime and then set back to
    /// 0.
    /// </summary>
    public float CurrentWifiTime;
    public const float MaxWifiTime = 10f;
    public int MaxAmountOfResourcesInNewAsteroidContainer;
    public SC_TutorialSaveData? TutorialSaveData;

    /// <summary>Set by the first Exit or Play Again that acts, so the run is never applied or restarted twice.</summary>
    [NonSerialized] public bool HasLeft;

    public SC_UI_V_EndOfGameViewModel()
    {
        CurrentCompositionViewModels = new List<SC_UI_V_LevelStatItemViewModel>();
        NextCompositionViewModels = new List<SC_UI_V_LevelStatItemViewModel>();
    }

    // ---- services (overridden by tests) ---------------------------------------------------------

    protected virtual SC_AppStateMachine? StateMachine => SC_AppStateMachine.Existing;

    /// <summary>
    /// No advert manager counts as offline, so a defeat then shows the offline notice.
    /// </summary>
    protected virtual bool QueryAdvertsOnline() => SC_M_AdvertManager.Existing?.GetIsOnline() ?? false;

    /// <summary>
    /// Without a manager the callback runs before this method returns, with Failed, so callers get
    /// an answer in that case too and handle it like any failed advert.
    /// </summary>
    protected virtual void RequestAdvert(Callback<EAdvertResponce> onFinished)
    {
        var adverts = SC_M_AdvertManager.Existing;
        if (adverts == null)
        {
            Log.Warning("SC_UI_V_EndOfGameViewModel: no advert manager");
            onFinished(EAdvertResponce.Failed);
            return;
        }
        adverts.ShowAdvert(RewardedPlacement, true, null, onFinished, AdvertTimeout);
    }

    protected virtual void ForceInternetCheck() => SC_M_NetworkManager.Existing?.ForceInternetCheck();

    protected virtual void SaveGame(EGameSaveType reason) => SC_SaveManager.Existing?.SaveGameData(reason, null);

    private static void PlaySound(string path) => SC_UIHelpers.PlaySound(path);

    // ---- set-up ----------------------------------------------------------------------------------

    public void Initialise(SC_M_GameManager gameManager)
    {
        GameManager = gameManager;
        GameStats = gameManager.GameStats;
        // The factors must be loaded before the composition is built below, because the estimate
        // of the next round multiplies by them.
        PopulateFactors();

        TutorialSaveData = SC_GameSaveFile.Instance.GetTutorialData();
        // Set ahead of the victory branch, which uses it to decide whether the next asteroid may
        // be shown.
        TutorialVisibility = !TutorialSaveData.IsSectionComplete(ETutorialSection.Meta_Second);

        CargoSpaceValue = 0f;
        // The guard avoids dividing by a maximum of 0, which would bind NaN or infinity to the
        // bar. With 30 of 120 health the value is 0.25.
        HealthValue = GameStats.MaxHealth > 0f ? GameStats.CurrentHealth / GameStats.MaxHealth : 0f;

        // Any outcome other than VICTORY is treated as a defeat. This branch returns early, so it
        // builds no composition or gains text and sends no tutorial trigger.
        if (GameStats.GameOutcome != EGameOutcome.VICTORY)
        {
            PlaySound(SC_U_AudioEvents.Global.EndOfGameDefeat);
            HeaderText = new SC_S_LocTextData("Game", "EndOfGame_LostHeader");
            VictoryVisibility = false;
            DefeatVisibility = true;
            NextAsteroidVisibility = false;
            TutorialButtonText = new SC_S_LocTextData("Game", "EndOfGame_TutorialDefeat");
            AdvertsOnline = QueryAdvertsOnline();
            NoWifiVisibility = !AdvertsOnline;
            HasResumedGameVisibility = false;
            SC_M_AnalyticsManager.Existing?.EventAdOffered(true);
            return;
        }

        PlaySound(SC_U_AudioEvents.Global.EndOfGameVictory);
        HeaderText = new SC_S_LocTextData("Game", "EndOfGame_RecoveredHeader");
        VictoryVisibility = true;
        DefeatVisibility = false;
        TutorialButtonText = new SC_S_LocTextData("Game", "EndOfGame_TutorialVictory");
        NoWifiVisibility = false;
        HasResumedGameVisibility = GameStats.HasResumed;
        // Another asteroid is offered only once the Meta_Second section is complete and a further
        // round exists. Exit reads the same flag to decide whether to warn before leaving.
        if (TutorialVisibility || gameManager.IsLastMiningRound()) NextAsteroidVisibility = false;
        else
        {
            NextAsteroidVisibility = true;
            PopulateCompositionViewModels();
        }
        // Sent on each victory until the Game_NonLinear section is complete. DONT_REQUIRE_LISTENER
        // lets it go out even when nothing is subscribed.
        if (!TutorialSaveData.IsSectionComplete(ETutorialSection.Game_NonLinear))
            SC_U_Messenger<SC_S_TutorialTrigger>.Broadcast(SC_U_MessengerEvents.TUTORIAL_TRIGGER, SC_U_TutorialTriggers.Event_Game_Success, EMessengerMode.DONT_REQUIRE_LISTENER);
    }

    public void PopulateFactors()
    {
        var values = SC_AppInstance.Existing?.MiningResourceValues?.MiningResourceValues;
        if (values == null)
        {
            Log.Warning("SC_UI_V_EndOfGameViewModel: no mining resource values; every factor reads 0");
            return;
        }
        // Entries of other types are ignored, and if a type occurs twice the later entry wins.
        for (int i = 0; i < values.Count; i++)
        {
            var info = values[i];
            switch (info.ResourceType)
            {
                case EMiningResource.Iron: IronResourceInfo = info; break;
                case EMiningResource.Nickel: NickelResourceInfo = info; break;
                case EMiningResource.Platinum: PlatinumResourceInfo = info; break;
            }
        }
    }

    /// <summary>
    /// Appends to both lists without clearing them, so it must run once per view model; a second
    /// call would show each resource twice.
    /// </summary>
    public void PopulateCompositionViewModels()
    {
        var rounds = GameManager?.CurrentLevelData?.MiningAsteroidData?.AsteroidResources;
        if (rounds == null || GameManager == null)
        {
            Log.Warning("SC_UI_V_EndOfGameViewModel: the level has no mining rounds to show");
            return;
        }
        int r = GameManager.CurrentMiningRound;
        AddRows(rounds, r, CurrentCompositionViewModels);
        AddRows(rounds, r + 1, NextCompositionViewModels);
        // The scene sizes the panel to the longer list, so that both compositions fit.
        MaxAmountOfResourcesInNewAsteroidContainer = Math.Max(CurrentCompositionViewModels.Count, NextCompositionViewModels.Count);

        // Null when there is no round after this one. With 3 rounds and r = 1, round 2 is used;
        // with r = 2, index 3 is out of range and the estimate falls back to the credits already
        // gained.
        var next = r + 1 >= 0 && r + 1 < rounds.Count ? rounds[r + 1].MiningResourceRoundData : null;
        // The estimate is a total, not an increase: 200 credits gained and 75 expected from the
        // next round show as 275. The round index starts at 0, so r + 1 is also the number of
        // rounds mined so far, which the calculation divides by.
        int estimate = GameStats.CreditsGained + (next != null ? CalculatePotentialGains(next, r + 1) : 0);
        PotentialGainsText = new SC_S_LocTextData("Game", "EndOfGame_PotentialGains", Format(estimate));
        GainsText = new SC_S_LocTextData("Game", "EndOfGame_Gains", Format(GameStats.CreditsGained));
    }

    /// <summary>
    /// Groups thousands by the player's culture: 12500 reads "12,500" in US English, and 0 reads
    /// "0".
    /// </summary>
    private static string Format(int value) => string.Format(CultureInfo.CurrentCulture, "{0:#,##0.##}", value);

    private static void AddRows(List<SC_S_MiningResourceRound> rounds, int round, List<SC_UI_V_LevelStatItemViewModel> into)
    {
        // A round outside the list, or one without data, adds no rows. This is how the round after
        // the last one gives an empty list.
        if (round < 0 || round >= rounds.Count || rounds[round].MiningResourceRoundData == null) return;
        var data = rounds[round].MiningResourceRoundData;
        for (int i = 0; i < data.Count; i++)
        {
            var row = new SC_UI_V_LevelStatItemViewModel();
            row.Init(data[i].ResourceType, data[i].PercentAvailability);
            into.Add(row);
        }
    }

    /// <summary>Credits another round could bring: the mean mined per round spread over the next round's mix, plus pick-ups per round.</summary>
    public int CalculatePotentialGains(List<SC_S_MiningResourceOnAsteroid> roundData, int miningRound)
    {
        // Nothing mined yet means nothing to average.
        if (miningRound <= 0) return 0;
        var s = GameStats;
        // Pick-ups are taken out of the mined amount because they are averaged separately below.
        // Example for 2 rounds: 60 iron and 40 nickel gained, 10 of each picked up, gives (100 -
        // 20) / 2 = 40. This is integer division, so a remainder is dropped.
        int avg = (s.IronGained + s.NickelGained + s.PlatinumGained - s.IronPickedUp - s.NickelPickedUp - s.PlatinumPickedUp) / miningRound;
        float sum = 0f;
        for (int i = 0; i < roundData.Count; i++)
        {
            var resource = roundData[i];
            float factor = resource.ResourceType switch
            {
                EMiningResource.Iron => IronResourceInfo.ResourceToCreditFactor,
                EMiningResource.Nickel => NickelResourceInfo.ResourceToCreditFactor,
                EMiningResource.Platinum => PlatinumResourceInfo.ResourceToCreditFactor,
                _ => 0f,
            };
            // Each resource takes its share of the average at its own credit factor. Continuing
            // with 40, a mix of 0.5 iron at factor 1 and 0.5 nickel at factor 2 adds 20 and 40,
            // making 60.
            sum += avg * resource.PercentAvailability * factor;
        }
        // Pick-ups are valued at the same factors but not spread over the mix. In the example, (10
        // * 2 + 10 * 1) / 2 = 15, and the method returns 75.
        float picked = (NickelResourceInfo.ResourceToCreditFactor * s.NickelPickedUp
                        + IronResourceInfo.ResourceToCreditFactor * s.IronPickedUp
                        + PlatinumResourceInfo.ResourceToCreditFactor * s.PlatinumPickedUp) / miningRound;
        return (int)(sum + picked);
    }

    // ---- results animation -------------------------------------------------------------------------

    private static SC_S_ResourceForTicker Amount(int value, float time) => new(value, shouldPlayAudio: false, shouldJumpToNumber: false, isCredits: false, timeToLast: time);
    /// <summary>
    /// Audio is a parameter because the per-resource tickers and the total run at the same time;
    /// only the total asks for sound.
    /// </summary>
    private static SC_S_ResourceForTicker Credits(int value, float time, bool audio) => new(value, shouldPlayAudio: audio, shouldJumpToNumber: false, isCredits: true, timeToLast: time);

    /// <summary>
    /// These products stay unrounded so that totals can be added up before the cast to int.
    /// </summary>
    private float IronCredits => IronResourceInfo.ResourceToCreditFactor * GameStats.IronGained;
    private float NickelCredits => NickelResourceInfo.ResourceToCreditFactor * GameStats.NickelGained;
    private float PlatinumCredits => PlatinumResourceInfo.ResourceToCreditFactor * GameStats.PlatinumGained;
    private float IronCargo => IronResourceInfo.ResourceToCargoSpaceFactor * GameStats.IronGained;
    private float NickelCargo => NickelResourceInfo.ResourceToCargoSpaceFactor * GameStats.NickelGained;
    private float PlatinumCargo => PlatinumResourceInfo.ResourceToCargoSpaceFactor * GameStats.PlatinumGained;

    /// <summary>
    /// Uses the player's culture, so a factor of 0.5 reads "0,5" where the comma is the decimal
    /// sign.
    /// </summary>
    private static string Factor(float factor) => factor.ToString(CultureInfo.CurrentCulture);

    public void OnIronResourceStartAnim(float time)
    {
        IronGainedResourceTicker = Amount(GameStats.IronGained, time);
        IronConversionString = Factor(IronResourceInfo.ResourceToCreditFactor);
        // The same whole number serves both tickers, since iron is counted first and is the whole
        // total so far.
        int c = (int)IronCredits;
        IronCreditsTicker = Credits(c, time, false);
        GainedCreditsTicker = Credits(c, time, true);
        StartCargo(IronCargo, time);
    }

    public void OnNickelResourceStartAnim(float time)
    {
        NickelGainedResourceTicker = Amount(GameStats.NickelGained, time);
        NickelConversionString = Factor(NickelResourceInfo.ResourceToCreditFactor);
        NickelCreditsTicker = Credits((int)NickelCredits, time, false);
        // The sum is cast once, not part by part, so no fractions are lost between resources. With
        // 1.5 credits each, the two resource tickers show 1 and 1 while the total shows 3.
        GainedCreditsTicker = Credits((int)(NickelCredits + IronCredits), time, true);
        // The goal covers iron and nickel together, so the bar goes on rising from the iron level.
        StartCargo(NickelCargo + IronCargo, time);
        // Progress left at 1 or more by the iron step would make the next update jump straight to
        // the new goal.
        CurrentCargoTime = 0f;
    }

    public void OnPlatinumResourceStartAnim(float time)
    {
        PlatinumGainedResourceTicker = Amount(GameStats.PlatinumGained, time);
        PlatinumConversionString = Factor(PlatinumResourceInfo.ResourceToCreditFactor);
        PlatinumCreditsTicker = Credits((int)PlatinumCredits, time, false);
        GainedCreditsTicker = Credits((int)(NickelCredits + IronCredits + PlatinumCredits), time, true);
        // The last step: the goal is now the cargo of all three resources, and progress starts
        // again from 0 as in the nickel step.
        StartCargo(NickelCargo + IronCargo + PlatinumCargo, time);
        CurrentCargoTime = 0f;
    }

    private void StartCargo(float cargo, float time)
    {
        // Starting from the value on show, not from the previous goal, keeps the bar from jumping
        // when a step begins before the last one has finished.
        CargoSpaceStart = CargoSpaceValue;
        // An empty hold size (bad data) shows an empty bar rather than a broken one.
        CargoSpaceGoal = GameStats.MaxCargoSpace > 0f ? cargo / GameStats.MaxCargoSpace : 0f;
        CargoSpaceTime = time;
    }

    public void OnResourceAnimComplete() { }

    public void OnNewAsteroidAnimComplete() { }

    // ---- every frame -------------------------------------------------------------------------------

    /// <summary>The screen's per-frame step, in unscaled time (game time stands still here).</summary>
    public void OnUpdate(float unscaledDeltaTime)
    {
        // An exact comparison of floats works here because the last step assigns the goal itself,
        // after which the two are equal and the bar rests. Between start 0.25 and goal 0.75, a
        // progress of 0.5 gives 0.5.
        if (CargoSpaceValue != CargoSpaceGoal)
        {
            CurrentCargoTime += unscaledDeltaTime * CargoSpaceTime;
            float t = Math.Clamp(CurrentCargoTime, 0f, 1f);
            CargoSpaceValue = t >= 1f ? CargoSpaceGoal : CargoSpaceStart + (CargoSpaceGoal - CargoSpaceStart) * t;
        }

        // The countdown belongs to an offline defeat only, and it ends as soon as a query finds
        // adverts online.
        if (AdvertsOnline || !DefeatVisibility) return;
        CurrentWifiTime += unscaledDeltaTime;
        // The cast truncates, so 10 - 0.4 shows 9, and the text changes about once a second. A
        // frame long enough to make the value negative falls outside the cached digits and is
        // formatted instead.
        var text = CountdownText((int)(MaxWifiTime - CurrentWifiTime));
        // The change of text also paces the advert query: it runs about once a second instead of
        // every frame, with the first one on the first update because the string starts empty.
        if (!string.Equals(text, NoWifiCountdownString, StringComparison.Ordinal))
        {
            NoWifiCountdownString = text;
            AdvertsOnline = QueryAdvertsOnline();
            NoWifiVisibility = !AdvertsOnline;
        }
        // After ten seconds a new internet check is forced and the count restarts. Its outcome is
        // not awaited; the queries above pick up any change.
        if (CurrentWifiTime >= MaxWifiTime)
        {
            CurrentWifiTime = 0f;
            ForceInternetCheck();
        }
    }

    private static readonly string[] Digits = { "0", "1", "2", "3", "4", "5", "6", "7", "8", "9", "10" };

    // Cached digits: the countdown runs every frame.
    private static string CountdownText(int value) => value >= 0 && value < Digits.Length ? Digits[value] : value.ToString(CultureInfo.InvariantCulture);

    // ---- actions -----------------------------------------------------------------------------------

    public void Exit()
    {
        if (HasLeft || GameManager == null) return;
        // Leaves without asking when the warning has been seen before or no next asteroid is on
        // offer, since then there is no further round to give up.
        if ((TutorialSaveData?.EndOfGameReturnToHangerWarningSeen ?? false) || !NextAsteroidVisibility)
        {
            LeaveToMenu();
            return;
        }
        SC_UIHelpers.ShowConfirmationMessage(EMessageType.Warning,
            new SC_S_LocTextData("Game", "EndOfGame_HangerWarningTitle"),
            new SC_S_LocTextData("Game", "EndOfGame_HangerWarningBody"),
            LeaveToMenu);
        // Marked and saved whatever the player answers, so the warning appears only once.
        if (TutorialSaveData != null) TutorialSaveData.EndOfGameReturnToHangerWarningSeen = true;
        SaveGame(EGameSaveType.HangerWarningSeen);
    }

    private void LeaveToMenu()
    {
        // Checked again because this also runs as the confirmation's callback, by which time
        // another action may have left the screen.
        if (HasLeft || GameManager == null) return;
        HasLeft = true;
        // The run's statistics go to the profile before the state machine is told to leave the
        // run. Of the ways out of this screen, only this one makes that call itself.
        GameManager.ApplyGameStatsToProfile();
        StateMachine?.ReturnToMainMenu();
    }

    private void Restart()
    {
        // Like LeaveToMenu, this can arrive late from a confirmation box, so it tests HasLeft
        // itself.
        if (HasLeft) return;
        HasLeft = true;
        StateMachine?.RestartGame(false);
    }

    public void OnTutorialButtonPressed()
    {
        if (HasLeft || GameManager == null) return;
        // The same button has two meanings: after a victory it leaves through Exit, warning
        // included, and after a defeat it restarts by way of the tutorial.
        if (GameManager.GameStats.GameOutcome == EGameOutcome.VICTORY)
        {
            Exit();
            return;
        }
        HasLeft = true;
        // The run manager is told first, then the restart is requested with true, where Restart
        // passes false.
        GameManager.OnRestartViaTutorial();
        StateMachine?.RestartGame(true);
    }

    public void PlayAgain()
    {
        if (HasLeft || GameManager == null) return;
        // A hold that is exactly full counts as full: 100 of 100 shows the message and stays here,
        // while 99 of 100 goes on.
        if (GameStats.MaxCargoSpace <= GameStats.CurrentCargoSpace)
        {
            SC_UIHelpers.ShowInformationMessage(EMessageType.Warning,
                new SC_S_LocTextData("Game", "EndOfGame_FullCargoTtile"),
                new SC_S_LocTextData("Game", "EndOfGame_FullCargoBody"));
            return;
        }
        if (TutorialSaveData?.EndOfGamePlayAgainWarningSeen ?? false)
        {
            Restart();
            return;
        }
        SC_UIHelpers.ShowConfirmationMessage(EMessageType.Warning,
            new SC_S_LocTextData("Game", "EndOfGame_PlayAgainWarningTitle"),
            new SC_S_LocTextData("Game", "EndOfGame_PlayAgainWarningBody"),
            Restart);
        // As in Exit, asking once is enough: the flag is saved even if the player declines, and
        // the next press restarts directly.
        if (TutorialSaveData != null) TutorialSaveData.EndOfGamePlayAgainWarningSeen = true;
        SaveGame(EGameSaveType.PlayAgainWarningSeen);
    }

    // ---- adverts -----------------------------------------------------------------------------------

    public void ResumeWithAd()
    {
        if (HasLeft || GameManager == null) return;
        // HasLeft is not set yet, so a failed or skipped advert leaves the other buttons working.
        RequestAdvert(OnResumeAdvertFinished);
    }

    public void MultiplyResourceWithAd()
    {
        if (HasLeft || GameManager == null) return;
        RequestAdvert(OnMultiplyAdvertFinished);
    }

    public void OnResumeAdvertFinished(EAdvertResponce result)
    {
        if (result != EAdvertResponce.Finished)
        {
            LogAdvertProblem(result);
            return;
        }
        // The player may have left by another button while the advert was pending; resuming then
        // would act on a run already given up.
        if (HasLeft) return;
        // Resuming counts as leaving this screen, so Exit, Play Again and the tutorial button do
        // nothing from here on.
        HasLeft = true;
        StateMachine?.ResumeGame();
        // Broadcast after ResumeGame has been called, so listeners hear of it once the resume has
        // been requested.
        SC_U_Messenger.Broadcast(SC_U_MessengerEvents.GAME_RESUMED_FROM_AD, EMessengerMode.DONT_REQUIRE_LISTENER);
    }

    public void OnMultiplyAdvertFinished(EAdvertResponce result)
    {
        if (result != EAdvertResponce.Finished)
        {
            LogAdvertProblem(result);
            return;
        }
        MultiplyResourceSucessful();
    }

    /// <summary>
    /// Both callers deal with Finished first, so the default case covers the remaining responses
    /// and reports them as a timeout.
    /// </summary>
    private static void LogAdvertProblem(EAdvertResponce result) => Log.Warning(result switch
    {
        EAdvertResponce.Failed => "Advert Failed",
        EAdvertResponce.Skipped => "Advert Skipped",
        _ => "Advert Timeout",
    });

    /// <summary>The advert reward: the run's credits (not this screen's copy) times the run's multiplier.</summary>
    public void MultiplyResourceSucessful()
    {
        if (GameManager == null) return;
        // The cast drops any fraction: 101 credits times 1.5 would give 151. The tickers and gains
        // texts on this screen keep the figure from before the reward.
        GameManager.GameStats.CreditsGained = (int)(GameManager.CreditAdMultiplier * GameManager.GameStats.CreditsGained);
    }

    // ---- queries -----------------------------------------------------------------------------------

    public List<SC_UI_V_LevelStatItemViewModel> GetCurrentCompositionStatViewModels() => CurrentCompositionViewModels;
    public List<SC_UI_V_LevelStatItemViewModel> GetNextCompositionStatViewModels() => NextCompositionViewModels;
    public bool ShouldShowNextAsteroid() => NextAsteroidVisibility;
    public int GetMaxResourcesNewAsteroidContainer() => MaxAmountOfResourcesInNewAsteroidContainer;
}
