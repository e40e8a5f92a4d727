using HorizonMiner.Engine.Platform;
using HorizonMiner.Engine.Platform.Adverts;

namespace HorizonMiner.Game.Tests.UI.Store;

/// <summary>
/// The store's free-credits advert as the player meets it: its cooldown rebuilt from the saved watch time
/// each time the store opens, the test advert watched to the end (or skipped, failed, never filled, or with
/// no internet), the reward granted only by the OK of its message and only once, and the veil that shuts the
/// offer while the cooldown runs.
/// </summary>
[Collection("Game")]
public class StoreAdvertTests : StoreFixture
{
    private const string Reachable = "{\"web\": \"reachable\"}";

    private static DesktopAdvertService AdvertService => (DesktopAdvertService)PlatformServices.Adverts!;

    public static TheoryData<string, int, long?, string, float?> Cooldowns => new()
    {
        // case, adverts rewarded since the last run, seconds since the last reward (null: never), what the
        // offer's pill reads on opening, seconds until it offers the advert again (null: it does at once)
        { "never watched", 0, null, "Watch Ad", null },
        { "reopened 10 s into the first advert's 20 s", 1, 10, "00:10", 10 },
        { "the second advert's 40 s", 2, 10, "00:30", 30 },
        { "from the third on at most 60 s", 4, 0, "01:00", 60 },
        { "cooldown elapsed", 1, 20, "Watch Ad", null },
        // The device clock was set back 30 s after the reward: the cooldown runs, longer by the 30 s (the
        // elapsed time, negative, is cut to whole seconds toward zero: 20 - (-29.6 cut to -29) reads 49).
        { "clock set back", 1, -30, "00:49", 50 },
    };

    [Theory]
    [MemberData(nameof(Cooldowns))]
    public void OpeningTheStore_RebuildsTheCooldownFromTheSavedWatchTime(string @case, int watched, long? secondsSince, string pill, float? secondsLeft)
    {
        _ = @case;
        BootMenu(Reachable);
        // Whole seconds on the wall clock while the store reads it.
        Host.AdvanceClockWithFrames = false;
        var save = SC_GameSaveFile.Instance;
        save.AdsWatchedInMeta = watched;
        save.LastStoreAdWatchTime = secondsSince is { } s ? SC_SaveFileIO.UnixNow() - s : 0;
        OpenStore();
        Assert.Equal(("200 Credits", pill), Reads(Advert));
        Assert.Equal(secondsLeft != null, Shows(Advert, "Cooldown"));
        if (secondsLeft is not { } left) return;

        // Three seconds before its end (the store took 0.4 s to slide in) a tap on the row is refused: no
        // advert is asked for (one would fill within 1.5 s), no message shows.
        Host.StepSeconds(left - 3f - 0.4f);
        Assert.Equal("00:03", Reads(Advert).Pill);
        TapItem(Advert);
        Host.StepSeconds(2f);
        Assert.Equal("00:01", Reads(Advert).Pill);
        Assert.Null(AdvertService.Current);
        Assert.False(Messages.GetIsMessageActive());

        Host.StepSeconds(1.5f);
        Assert.False(Shows(Advert, "Cooldown"));
        Assert.Equal(("200 Credits", "Watch Ad"), Reads(Advert));
        Assert.Null(AdvertService.Current);
        ExpectNoErrors();
    }

    [Theory]
    [InlineData("menu")]
    [InlineData("pause")]
    public void AdvertWatchedToTheEnd_TheRewardComesWithItsOk_Once_ThenTheCooldownRuns_AndGrowsWithTheNextOne(string screen)
    {
        if (screen == "menu") BootMenu(Reachable);
        else BootPause(Reachable);
        OpenStore();
        int before = Profile.GetCreditAmount();

        WatchToTheEnd();
        Assert.Equal("Store_AdWatched_Title", MessageTitle);
        var body = Messages.messageViewModel!.MessageBodyText;
        Assert.Equal(("Store_AdWatched_Body", 200), (body.LocString.TableEntryReference, (int)body.Arguments![0]));
        // Nothing is granted before the player confirms.
        Host.StepSeconds(2f);
        Assert.Equal(before, Profile.GetCreditAmount());
        Assert.Equal(0, SC_GameSaveFile.Instance.AdsWatchedInMeta);
        Assert.Equal(0, SaveOnDisk(DataPath).LastStoreAdWatchTime);

        // OK, then at once the back key and the same spot again: one reward.
        var ok = (HorizonMiner.Engine.UI.RectTransform)Messages.MessageWidget!.MessageButtons.First(b => b.IsActive()).Transform;
        Tap(ok);
        PressBack();
        Tap(ok);
        Settle(0.6f);
        long rewardedAt = SC_SaveFileIO.UnixNow();
        Assert.Equal(before + 200, Profile.GetCreditAmount());
        var onDisk = SaveOnDisk(DataPath);
        Assert.Equal((before + 200, 1), (onDisk.PlayerProfile.CreditAmount, onDisk.AdsWatchedInMeta));
        Assert.InRange(onDisk.LastStoreAdWatchTime, rewardedAt - 1, rewardedAt);
        Host.StepSeconds(0.6f);
        Assert.Equal(SC_UIHelpers.GetCurrencyString(before + 200, false), Counter);

        // The first advert since the last run: 20 s, counted from the reward.
        Assert.True(Shows(Advert, "Cooldown"));
        Assert.Equal("00:19", Reads(Advert).Pill);
        Host.StepSeconds(19f);
        Assert.Equal("Watch Ad", Reads(Advert).Pill);

        // The second: 40 s.
        WatchToTheEnd();
        PressMessage("Message_Ok");
        Assert.Equal(before + 400, Profile.GetCreditAmount());
        Assert.Equal(2, SaveOnDisk(DataPath).AdsWatchedInMeta);
        Assert.Equal("00:40", Reads(Advert).Pill);
        ExpectNoErrors();
    }

    /// <summary>Taps the offer, waits for the test advert to fill and count down, and taps its Close.</summary>
    private void WatchToTheEnd()
    {
        TapItem(Advert);
        Assert.True(Host.StepUntil(() => OverlayControl(TestAdvert, "Close") != null, 60 * 12), "the test advert did not reach its end");
        Assert.False(Messages.GetIsMessageActive());
        Tap(OverlayControl(TestAdvert, "Close")!);
        Assert.True(Host.StepUntil(() => Messages.GetIsMessageActive(), 30));
    }

    public static TheoryData<string, string?, string?> Outcomes => new()
    {
        // platform.json, the test advert's button the player taps (none: the advert never shows), the message then
        { Reachable, "Skip", null },
        { Reachable, "Fail", "Store_AdFailed_Title" },
        // No advert fills within the 5 s the store waits: it times out quietly.
        { "{\"web\": \"reachable\", \"adverts\": \"never-ready\"}", null, null },
        { "{\"web\": \"reachable\", \"adverts\": \"fail\"}", null, "Store_AdFailed_Title" },
        { "{\"web\": \"offline\"}", null, "Store_AdNotOnline_Title" },
        { "{\"web\": \"reachable\", \"adverts\": \"unsupported\"}", null, "Store_AdNotOnline_Title" },
    };

    [Theory]
    [MemberData(nameof(Outcomes))]
    public void AnAdvertNotWatchedToTheEnd_GrantsNothing_AndLeavesTheOfferOpen(string platform, string? button, string? message)
    {
        LogSink.AllowErrors("SC_M_AdvertManager: Advertisement error with - Test advert network failure");
        BootMenu(platform);
        OpenStore();
        int before = Profile.GetCreditAmount();

        TapItem(Advert);
        if (button != null)
        {
            Assert.True(Host.StepUntil(() => OverlayControl(TestAdvert, button) != null, 60 * 8), "no " + button + " on the test advert");
            Tap(OverlayControl(TestAdvert, button)!);
        }
        Host.StepSeconds(6f);
        Assert.Null(AdvertService.Current);
        Assert.Equal(message, MessageTitle);
        if (message != null) PressMessage("Message_Ok");

        Assert.Equal(before, Profile.GetCreditAmount());
        Assert.Equal((0, 0L), (SC_GameSaveFile.Instance.AdsWatchedInMeta, SC_GameSaveFile.Instance.LastStoreAdWatchTime));
        Assert.Equal(("200 Credits", "Watch Ad"), Reads(Advert));
        Assert.False(Shows(Advert, "Cooldown"));
    }

    [Fact]
    public void ADoubleTapOnTheOffer_AsksForOneAdvert()
    {
        BootMenu(Reachable);
        OpenStore();
        TapItem(Advert);
        TapItem(Advert);
        Assert.True(Host.StepUntil(() => AdvertService.Current != null, 60 * 5));
        // A second request would have been refused by the advert manager with an "Ad Failed" box.
        Assert.False(Messages.GetIsMessageActive());
        Host.StepSeconds(7f);
        Tap(OverlayControl(TestAdvert, "Close")!);
        Assert.True(Host.StepUntil(() => Messages.GetIsMessageActive(), 30));
        Assert.Equal("Store_AdWatched_Title", MessageTitle);
        ExpectNoErrors();
    }
}
