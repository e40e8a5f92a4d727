namespace HorizonMiner.Game.Tests.UI.Store;

/// <summary>
/// Buying a pack from the store as the player does: its row, the processing box, the desktop store's test
/// purchase dialog and its answer, and what follows: the credits, the header's counter, the save and the
/// pending purchases file.
/// </summary>
[Collection("Game")]
public class StorePurchaseTests : StoreFixture
{
    public static TheoryData<string, string, string, bool> Answers => new()
    {
        // screen, "store" switch, the dialog's button, whether the pack's credits arrive
        { "menu", "normal", "Buy", true },
        { "pause", "normal", "Buy", true },
        { "menu", "normal", "Cancel", false },
        { "menu", "normal", "Decline", false },
        // The desktop store declines every payment: Buy changes nothing either.
        { "menu", "decline", "Buy", false },
    };

    [Theory]
    [MemberData(nameof(Answers))]
    public void APackBoughtInTheTestDialog_CreditsItsAmount_AndAnyOtherAnswerChangesNothing(string screen, string store, string answer, bool credited)
    {
        if (screen == "menu") BootMenu("{\"store\": \"" + store + "\"}");
        else BootPause("{\"store\": \"" + store + "\"}");
        OpenStore();
        int before = Profile.GetCreditAmount();
        var savedBefore = File.Exists(Path.Combine(DataPath, "VRKSaveV2.dat")) ? SaveOnDisk(DataPath).PlayerProfile.CreditAmount : (int?)null;

        var medium = Packs[1];
        TapItem(medium);
        Assert.Equal("Store_PurchaseLoading_Title", MessageTitle);
        var buy = OverlayControl(PurchaseDialog, "Panel/Buy");
        Assert.NotNull(buy);
        Assert.Equal("Medium Credit Pack\n$2.99", Objects.Find(PurchaseDialog)!.Transform.Find("Panel/Product")!.GameObject.GetComponent<HorizonMiner.Engine.UI.Label>()!.Text);
        // The dialog is over the processing box, which takes no touch and keeps the back key from the store.
        PressBack();
        Assert.True(Scenes.IsSceneOpen(EScene.S_UI_STORE));

        Tap(OverlayControl(PurchaseDialog, "Panel/" + answer)!);
        Host.StepSeconds(0.2f);
        Assert.Null(OverlayControl(PurchaseDialog, "Panel"));

        if (credited)
        {
            Assert.Equal("Store_Message_Title_PurchaseSuccess", MessageTitle);
            Assert.Equal(before + 7500, Profile.GetCreditAmount());
            Assert.Equal(before + 7500, SaveOnDisk(DataPath).PlayerProfile.CreditAmount);
            Host.StepSeconds(1.2f);
            Assert.Equal(SC_UIHelpers.GetCurrencyString(before + 7500, false), Counter);
        }
        else
        {
            Assert.Equal("Store_Message_Title_PurchaseFailed", MessageTitle);
            Assert.Equal(before, Profile.GetCreditAmount());
            Assert.Equal(savedBefore, File.Exists(Path.Combine(DataPath, "VRKSaveV2.dat")) ? SaveOnDisk(DataPath).PlayerProfile.CreditAmount : null);
            Host.StepSeconds(1.2f);
            Assert.Equal(SC_UIHelpers.GetCurrencyString(before, false), Counter);
        }
        // Confirmed or never bought: nothing is left to deliver at the next start.
        Assert.Empty(PendingProducts());

        PressMessage("Message_Ok");
        Assert.False(Messages.GetIsMessageActive());
        Assert.True(Scenes.IsSceneOpen(EScene.S_UI_STORE));
        ExpectNoErrors();
    }
}
