/*
 * Drives the footer's main button from both overlays and checks what the press leaves behind in
 * the message box, the open scenes, the player's profile and the ship on the carousel. Each test
 * boots with a chosen amount of credits, opens an overlay, taps an entry and only then presses the
 * button, because the button acts on the tapped entry. The checks of the ship itself wait until
 * the overlay has closed, since until then it may still show a preview. The back key test follows
 * the journal of opened and closed scenes to show that one press closes one thing.
 */
namespace HorizonMiner.Game.Tests.UI.Overlays;

/// <summary>
/// Buying and equipping from the overlays through the menu's real footer, as a player does it: tap an
/// entry, read the main button, press it and answer the box. And the back key, which closes the
/// overlay on top and nothing under it.
/// </summary>
[Collection("Game")]
public class OverlayFooterTests : OverlayFixture
{
    /// <summary>
    /// The price decides between the boxes: 2000 credits cover 1,500 and leave 500, 1000 do not and
    /// bring up the one about credits. A null title means that no box may appear, as when equipping
    /// something already owned.
    /// </summary>
    public static TheoryData<string, int, string, string, string?, string?, string, bool, int> Purchases => new()
    {
        // overlay, credits, item tapped, the main button (sprite 0 is the credit mark), the box's title, the answer, what then opens or closes, owned and equipped after, credits after
        { "abilities", 2000, "ability_shield", "Buy <sprite=0>1,500", "Meta_Message_Title_BuyAbility", "Message_Yes", "overlay closed", true, 500 },
        { "abilities", 2000, "ability_shield", "Buy <sprite=0>1,500", "Meta_Message_Title_BuyAbility", "Message_No", "overlay open", false, 2000 },
        { "abilities", 1000, "ability_shield", "Buy <sprite=0>1,500", "Meta_Message_Title_NoCredits", "Message_Yes", "store open", false, 1000 },
        { "abilities", 1000, "ability_boost", "Equip Ability", null, null, "overlay closed", true, 1000 },
        { "skins", 1000, "skin_scout_nightjar", "Buy <sprite=0>600", "Meta_Message_Title_BuySkin", "Message_Yes", "overlay closed", true, 400 },
        { "skins", 500, "skin_scout_nightjar", "Buy <sprite=0>600", "Meta_Message_Title_NoCredits", "Message_No", "overlay open", false, 500 },
        { "skins", 1000, "skin_scout_standard", "Equip Skin", null, null, "overlay closed", true, 1000 },
    };

    [Theory]
    [MemberData(nameof(Purchases))]
    public void MainButton_BuysOrEquipsTheTappedItem_OnlyWithTheCredits(string overlay, int credits, string item, string caption,
        string? title, string? answer, string after, bool ownedAndEquipped, int creditsAfter)
    {
        BootWithNewGameItems(credits);
        bool abilities = overlay == "abilities";
        EScene scene = abilities ? EScene.S_UI_ABILITIES : EScene.S_UI_SKINS;
        // Taken before the overlay opens, so the checks at the end look at the very ship that wore
        // the preview.
        var ship = Ship;
        if (abilities) TapEntry(AbilityEntries(OpenAbilities()).Single(e => e.AbilityViewModel!.AbilityData!.ID == item));
        else TapEntry(SkinEntries(OpenSkins()).Single(e => e.SkinViewModel!.SkinData!.ID == item));
        Assert.Equal(caption, MainButtonText);

        TapMain();
        // Rows that expect no box have a null title here, so a box that appears when equipping
        // fails the test.
        Assert.Equal(title, MessageTitle);
        if (answer != null) PressMessage(answer);
        Settle();

        // A new row must use one of these three texts, as each stands for its own set of checks.
        switch (after)
        {
            case "overlay closed":
                WaitClosed(scene);
                Assert.IsType<SC_UI_V_MetaShipHangerFooterViewModel>(Footer.MetaFooterViewModel);
                Assert.False(Footer.LeftToggleActive || Footer.RightToggleActive);
                Assert.Equal(EMetaSubState.None, Meta.CurrentMetaSubState);
                break;
            case "overlay open":
                Assert.True(Scenes.IsSceneOpen(scene));
                break;
            case "store open":
                // The store opens on top of the overlay and does not replace it, so both scenes
                // must be open.
                Assert.True(Scenes.IsSceneOpen(EScene.S_UI_STORE));
                Assert.True(Scenes.IsSceneOpen(scene));
                break;
        }
        Assert.Equal(creditsAfter, Profile.GetCreditAmount());
        if (abilities)
        {
            Assert.Equal(ownedAndEquipped, Profile.IsAbilityOwned(Scout, item));
            // If nothing was bought, the Scout must still have the boost, the first ability a new
            // game gives it.
            Assert.Equal(ownedAndEquipped ? item : "ability_boost", Profile.GetActiveAbilityOnShip(Scout)!.ID);
            var controller = ship.ShipAbilityController!;
            // While the overlay stays open the tapped ability may still be previewed, so the
            // ship's objects are compared only after closing.
            if (after == "overlay closed")
            {
                // One ability on the ship, the equipped one, no longer previewed.
                Assert.Equal(item, controller.ActiveAbility!.ID);
                Assert.Null(controller.PreviewAbility);
                // Inactive objects are counted too, so a preview that was merely hidden and not
                // destroyed would make two.
                var standing = AbilityObjectsOn(ship);
                Assert.Single(standing);
                Assert.Same(controller.CurrentShipAbility, standing[0]);
                Assert.False(standing[0].IsPreviewing);
            }
        }
        else
        {
            Assert.Equal(ownedAndEquipped, Profile.IsSkinOwned(Scout, item));
            string worn = ownedAndEquipped ? item : "skin_scout_standard";
            Assert.Equal(worn, Profile.GetActiveSkinOnShip(Scout)!.ID);
            // The profile alone does not prove that the ship was repainted, so the colours are
            // read from its material. A refused purchase leaves the overlay open and is not
            // compared.
            if (after == "overlay closed") Assert.Equal(ShipData(Scout).ShipSkins.Single(s => s.ID == worn).GetColours(), MaterialColours(ship));
        }
        ExpectNoErrors();
    }

    public static TheoryData<string> Overlays => new() { "abilities", "skins" };

    [Theory]
    [MemberData(nameof(Overlays))]
    public void InTheShop_AnItemOfAShipForSale_CannotBeBought(string overlay)
    {
        // 5000 is far above the 1,500 and 600 asked for the Scout's items, so the box should be
        // about the ship and not about credits.
        BootWithNewGameItems(5000);
        Tap((HorizonMiner.Engine.UI.RectTransform)Menu.TabHeader!.GeneratedTabs()[1].Transform);
        Settle();
        // The second entry is tapped because the first ability counts as owned even on a ship for
        // sale.
        if (overlay == "abilities") TapEntry(AbilityEntries(OpenAbilities())[1]);
        else TapEntry(SkinEntries(OpenSkins())[1]);
        TapMain();
        Assert.Equal("Meta_Message_Title_ShipNoBought", MessageTitle);
        PressMessage("Message_Ok");
        Assert.Equal(5000, Profile.GetCreditAmount());
        Assert.True(Scenes.IsSceneOpen(overlay == "abilities" ? EScene.S_UI_ABILITIES : EScene.S_UI_SKINS));
        ExpectNoErrors();
    }

    [Theory]
    [MemberData(nameof(Overlays))]
    public void BackKey_ClosesTheOverlay_AndNothingElse(string overlay)
    {
        BootWithNewGameItems(2000);
        bool abilities = overlay == "abilities";
        EScene scene = abilities ? EScene.S_UI_ABILITIES : EScene.S_UI_SKINS;
        // For the abilities this is the shield, which is not owned, so the main button brings up a
        // box for the back key to close.
        if (abilities) TapEntry(AbilityEntries(OpenAbilities())[1]);
        else TapEntry(SkinEntries(OpenSkins())[1]);

        // A box over the overlay takes the first press; the overlay stays and nothing is bought.
        TapMain();
        Assert.NotNull(MessageTitle);
        PressBack();
        Settle(0.6f);
        Assert.Null(MessageTitle);
        Assert.True(Scenes.IsSceneOpen(scene));
        Assert.Equal(2000, Profile.GetCreditAmount());

        // Remembers how far the journal has come, so that booting, opening and the box are left
        // out of the comparison.
        int scenesSoFar = SceneJournal.Count;
        PressBack();
        WaitClosed(scene);
        // The journal notes a closed scene as a minus sign and its name. Exactly one new entry
        // means that no other scene opened or closed with the overlay.
        Assert.Equal(new[] { "-" + scene }, SceneJournal.Skip(scenesSoFar));
        Assert.IsType<SC_UI_V_MetaShipHangerFooterViewModel>(Footer.MetaFooterViewModel);
        Assert.False(Footer.LeftHandToggle!.IsOn || Footer.RightHandToggle!.IsOn);
        Assert.Equal(EMetaState.Hanger, Meta.CurrentMetaState);
        Assert.Equal(EMetaSubState.None, Meta.CurrentMetaSubState);
        // Closing by key must end both kinds of preview, just as closing by the toggle does.
        Assert.Null(Ship.ShipAbilityController!.PreviewAbility);
        Assert.Null(Ship.ShipSkinController!.PreviewSkin);

        // Nobody is left to take the key: a third press changes nothing.
        Assert.Null(SC_U_BackKey.Topmost());
        PressBack();
        Settle();
        // Still counted from the same mark, so the list must hold the one closing from before and
        // nothing more.
        Assert.Equal(new[] { "-" + scene }, SceneJournal.Skip(scenesSoFar));
        Assert.Equal(EMetaState.Hanger, Meta.CurrentMetaState);
        ExpectNoErrors();
    }
}
