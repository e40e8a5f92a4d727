/*
 * These tests drive the ability overlay through real taps and compare four things that must agree:
 * the list's entries, the details panel, the footer's view model and the ability controller of the
 * ship in front. Apart from the stat row test, which needs no front end, they boot with a new
 * game's items, and any save edits or extra asset sources must be in place before the boot
 * finishes. After a tap the fixture lets the game settle, so checks of a state in mid-move must
 * follow a plain tap directly. Those that boot end by expecting no logged errors.
 */
using HorizonMiner.Engine.Assets;
using HorizonMiner.Engine.UI;

namespace HorizonMiner.Game.Tests.UI.Overlays;

/// <summary>
/// The shipped ability overlay over the booted front end, opened with the footer's left toggle: which
/// ability it chooses at opening, what its details read, what a carousel move does to the list and the
/// preview, and what becomes of an icon that arrives after its entry has gone.
/// </summary>
[Collection("Game")]
public class AbilityOverlayTests : OverlayFixture
{
    public const string Boost = "ability_boost", Shield = "ability_shield", GravShield = "ability_gravshield";

    /// <summary>
    /// In the shop row the ship in front is the Hauler, so the list and the choice follow its own
    /// order, where the shield comes first, and not the Scout's.
    /// </summary>
    public static TheoryData<string, bool, bool, string[], string, string[]> Reference => new()
    {
        // tab, shield bought and equipped, the shield listed twice, the list in order, the ability chosen at opening, the abilities shown as owned
        { "hangar", false, false, new[] { Boost, Shield }, Boost, new[] { Boost } },
        { "hangar", true, false, new[] { Boost, Shield }, Shield, new[] { Boost, Shield } },
        { "hangar", true, true, new[] { Boost, Shield, Shield }, Shield, new[] { Boost, Shield } },
        // A new game gives every ship its first ability, bought or not.
        { "shop", false, false, new[] { Shield, GravShield, Boost }, Shield, new[] { Shield } },
    };

    [Theory]
    [MemberData(nameof(Reference))]
    public void Opening_ChoosesTheReferenceAbility_AsIfTapped(string tab, bool shieldEquipped, bool listedTwice, string[] list, string chosen, string[] owned)
    {
        // The edit runs after the fixture has given each ship its first ability, so the Scout's
        // list already exists and the shield is added behind the boost.
        BootWithNewGameItems(edit: p =>
        {
            // Without the shield the Scout keeps only its first ability, which is why those rows
            // expect the boost to be chosen.
            if (!shieldEquipped) return;
            p.AbilityData[Scout].Add(new SC_AbilitySaveData(Shield));
            p.ShipData[0].ActiveAbilityID = Shield;
        });
        // Puts the same data object into the list a second time, giving boost, shield, shield. It
        // has to happen before the overlay opens, because the entries are built from this list.
        if (listedTwice) ShipData(Scout).ShipAbilities.Add(ShipData(Scout).ShipAbilities[1]);
        if (tab == "shop")
        {
            Tap((RectTransform)Menu.TabHeader!.GeneratedTabs()[1].Transform);
            Settle();
            Assert.Equal(EMetaState.Shop, Meta.CurrentMetaState);
        }
        // Makes sure the shop row really tests an unowned ship: its first ability must carry the
        // owned mark although the ship itself is still for sale.
        if (tab == "shop") Assert.False(Profile.IsShipOwned(Hauler));

        var screen = OpenAbilities();
        var entries = AbilityEntries(screen);
        Assert.Equal(string.Join(",", list), string.Join(",", entries.Select(e => e.AbilityViewModel!.AbilityData!.ID)));
        // Exactly one entry is on, the last one holding the reference ability.
        int on = entries.FindLastIndex(e => e.AbilityViewModel!.AbilityData!.ID == chosen);
        // Compares the whole row of flags, so a second entry that is on fails too. With the shield
        // listed twice the last match is index 2 and the flags must read false, false, true.
        Assert.Equal(entries.Select((e, i) => i == on), entries.Select(e => e.AbilityToggle!.IsOn));
        var vm = entries[on].AbilityViewModel!;
        // Same instance, not just equal content: the details and the footer must show the view
        // models that belong to the chosen entry.
        Assert.Same(vm.GetDetailsViewModel(), screen.AbilityContainer!.AbilityDetails!.AbilityDetailsViewModel);
        Assert.Same(vm.GetFooterViewModel(), Footer.MetaFooterViewModel);
        Assert.Same(vm.AbilityData, Ship.ShipAbilityController!.PreviewAbility);
        Assert.True(Ship.ShipAbilityController.CurrentShipAbility!.IsPreviewing);
        // The two marks must be exact opposites on each entry. With boost and shield listed and
        // only the boost owned, Owned reads true, false and Locked reads false, true.
        Assert.Equal(string.Join(",", list.Select(owned.Contains)), string.Join(",", entries.Select(e => e.Transform.Find("Owned")!.GameObject.ActiveSelf)));
        Assert.Equal(list.Select(a => !owned.Contains(a)), entries.Select(e => e.Transform.Find("Locked")!.GameObject.ActiveSelf));
        Assert.Equal(EMetaSubState.AbilityInspect, Meta.CurrentMetaSubState);
        Assert.Equal(ECarouselInspectMode.AbilitySkin, Meta.CurrentActiveCarousel!.GetInspectMode());
        ExpectNoErrors();
    }

    public static TheoryData<string, string[]> DetailRows => new()
    {
        // ability of the Scout, its rows as the player reads them (name, value)
        { Boost, new[] { "Activation Cost", "15", "Energy Drain", "12/s", "Boost Speed", "+6" } },
        { Shield, new[] { "Activation Cost", "20", "Energy Drain", "10/s", "Damage Absorbed", "75%" } },
    };

    [Theory]
    [MemberData(nameof(DetailRows))]
    public void Details_ShowTheDescription_AndOneRowPerStatistic_InItsFormat(string ability, string[] rows)
    {
        BootWithNewGameItems();
        var screen = OpenAbilities();
        // The boost is already chosen at opening, so its row also shows that tapping the chosen
        // entry again leaves its details in place.
        TapEntry(AbilityEntries(screen).Single(e => e.AbilityViewModel!.AbilityData!.ID == ability));
        var details = screen.AbilityContainer!.AbilityDetails!;
        var data = ShipData(Scout).ShipAbilities.Single(a => a.ID == ability);
        // The key proves that the right text was chosen, whatever the language; the next check
        // proves that the label really turned it into something readable.
        Assert.Equal(Key(new SC_S_LocTextData(data.AbilityDescription)), Key(details.AbilityDetailsViewModel!.AbilityDescriptionText));
        Assert.False(string.IsNullOrWhiteSpace(details.Transform.Find("Description")!.GameObject.GetComponent<Label>()!.Text));
        // Rows that have been destroyed are left out, and each remaining one gives its name and
        // then its value. Three rows make six strings, so a missing, extra or swapped row fails
        // the comparison.
        var shown = details.AbilityDetailObjects.Where(o => o.IsAlive())
            .SelectMany(o => new[] { LabelText(o.Transform, "Name"), LabelText(o.Transform, "Value") }).ToArray();
        Assert.Equal(rows, shown);
        ExpectNoErrors();
    }

    /// <summary>
    /// Only Percent changes its number: a stored 0.25 is passed on as 25. The type 99 is not among
    /// the named ones and must give no key.
    /// </summary>
    public static TheoryData<EAbilityStatType, float, string?, float> Formats => new()
    {
        // type, stored value, key of the value's text, the value passed to it
        { EAbilityStatType.Value, 20f, "Ability_Stat_ValueFormat", 20f },
        { EAbilityStatType.PerSecond, 12.5f, "Ability_Stat_ValueFormatPerSecond", 12.5f },
        { EAbilityStatType.Percent, 0.25f, "Ability_Stat_ValueFormatPercent", 25f },
        { EAbilityStatType.Increase, 6f, "Ability_Stat_ValueFormatIncrease", 6f },
        { EAbilityStatType.Degrees, 12f, "Ability_Stat_ValueFormatDegrees", 12f },
        { EAbilityStatType.Seconds, 1.5f, "Ability_Stat_ValueFormatSeconds", 1.5f },
        { (EAbilityStatType)99, 3f, null, 0f },
    };

    [Theory]
    [MemberData(nameof(Formats))]
    public void StatRow_PicksTheKeyOfItsType_AndShowsPercentagesAsHundredths(EAbilityStatType type, float stored, string? key, float passed)
    {
        var row = new SC_UI_V_AbilityStatItemViewModel();
        // The name is left null on purpose: the last check wants a text reference for the name
        // even then.
        row.Init(new SC_S_AbilityStat { Stat = EAbilityStat.None, Type = type, StatValue = stored, StatName = null! });
        // A missing reference and an empty key both count as null here, so the row for the unknown
        // type accepts either.
        Assert.Equal(key, row.AbilityStatValueText.LocString?.TableEntryReference is { Length: > 0 } k ? k : null);
        // The unknown type has no key, so the 0 in its row is only a filler and is not compared.
        if (key != null) Assert.Equal(passed, (float)row.AbilityStatValueText.Arguments![0]);
        Assert.NotNull(row.AbilityStatNameText.LocString);
    }

    [Fact]
    public void CarouselMove_EndsThePreviewAtOnce_ShowsTheRing_ThenTheNextShipsList()
    {
        BootWithNewGameItems(ships: new[] { Scout, Hauler });
        var screen = OpenAbilities();
        // Ship looks up the carousel's front item at each use, so after the move it returns the
        // Hauler. The Scout is kept here to be checked later.
        var scout = Ship;
        var old = AbilityEntries(screen);
        // Entry 1 is the shield, which the Scout does not have equipped; only then can the end of
        // the preview be told from the ship's normal state.
        TapEntry(old[1]);
        Assert.Equal(Shield, scout.ShipAbilityController!.PreviewAbility!.ID);

        // No settling after this tap: the next checks describe the state while the carousel is
        // still moving.
        Tap(Safe + "CarouselGroup/CarouselArrows/DownArrow");
        // The move has started: the Scout shows its own ability again, the list waits behind a ring.
        Assert.True(Meta.CurrentActiveCarousel!.IsCarouselMoving);
        Assert.Null(scout.ShipAbilityController.PreviewAbility);
        Assert.True(screen.AbilityContainer!.LoadingObject!.ActiveSelf);
        Assert.False(screen.AbilityContainer.UIPanelObject!.ActiveSelf);
        Assert.False(screen.AbilityContainer.DetailsUIPanelObject!.ActiveSelf);
        Assert.False(screen.AbilityContainer.UIPanelScrollRect!.Vertical);

        Settle();
        Assert.NotSame(scout, Ship);
        // The equipped ability is recognised by the type of its object, since the preview must be
        // gone and the Scout's own boost standing again.
        Assert.Equal(Boost, scout.ShipAbilityController.CurrentShipAbility!.GetType() == typeof(SC_ShipAbilityBoost) ? Boost : "other");
        Assert.False(scout.ShipAbilityController.CurrentShipAbility.IsPreviewing);
        // The list is rebuilt, not refilled: the entries made for the Scout must all be destroyed.
        Assert.All(old, e => Assert.False(e.IsAlive()));
        var entries = AbilityEntries(screen);
        Assert.Equal(new[] { Shield, GravShield, Boost }, entries.Select(e => e.AbilityViewModel!.AbilityData!.ID));
        Assert.True(entries[0].AbilityToggle!.IsOn);
        Assert.Equal(Shield, Ship.ShipAbilityController!.PreviewAbility!.ID);
        // The cast also checks that the ability footer is still in use; the ship's ID then shows
        // that it was renewed for the Hauler.
        Assert.Equal(Hauler, ((SC_UI_V_MetaAbilityFooterViewModel)Footer.MetaFooterViewModel!).ShipID);
        Assert.False(screen.AbilityContainer.LoadingObject.ActiveSelf);
        Assert.True(screen.AbilityContainer.UIPanelObject.ActiveSelf);
        Assert.True(screen.AbilityContainer.UIPanelScrollRect.Vertical);
        ExpectNoErrors();
    }

    public static TheoryData<bool> LateIcon => new() { true, false };

    [Theory]
    [MemberData(nameof(LateIcon))]
    public void SlowIcon_ShowsARingUntilItArrives_AndIsGivenBack_EvenWhenItsEntryWentFirst(bool entryGoesFirst)
    {
        const string icon = "textures/icons/ability_shield";
        // The texture's name lets the test recognise this very picture later. The delay must
        // outlast the opening of the overlay, or the ring would be gone before the first check.
        var source = new ScriptedAssetSource().Add(icon, new Sprite(new Texture2D(8, 8, "slow shield"))).Delay(icon, 90);
        AssetLoader.Current.AddSource(source);
        BootWithNewGameItems();
        var screen = OpenAbilities();
        var shield = AbilityEntries(screen)[1];
        Assert.True(shield.AbilityViewModel!.LoadingVisibility);
        Assert.True(shield.Transform.Find("IconLoading")!.GameObject.ActiveSelf);
        Assert.Null(shield.Transform.Find("Icon")!.GameObject.GetComponent<Image>()!.Sprite);
        // The entry can be chosen before its icon is there.
        TapEntry(shield);
        Assert.Equal(Shield, Ship.ShipAbilityController!.PreviewAbility!.ID);

        // In the other case this wait is skipped, so the overlay is closed without the icon having
        // been seen to arrive.
        if (!entryGoesFirst)
        {
            Assert.True(Host.StepUntil(() => !shield.AbilityViewModel.LoadingVisibility, 200));
            Assert.Equal("slow shield", shield.Transform.Find("Icon")!.GameObject.GetComponent<Image>()!.Sprite!.Texture.Name);
            Assert.False(shield.Transform.Find("IconLoading")!.GameObject.ActiveSelf);
        }
        // The toggle that opened the overlay also closes it, and its entries go with it.
        Tap(FooterPanel + "LeftToggle");
        WaitClosed(EScene.S_UI_ABILITIES);
        Assert.False(shield.IsAlive());

        // Gives a load that is still under way time to finish without its entry. Checking at once
        // could pass merely because the icon had not arrived yet.
        Host.StepFrames(120);
        Assert.False(AssetLoader.Current.IsLoaded(icon), "the icon stayed loaded after its entry had gone");
        // Unloading the asset is not enough: the sprite library must have dropped its handle for
        // it as well.
        Assert.DoesNotContain(SC_AssetManager.Existing!.SpriteLibrary.AssetHandles, h => h.AsyncHandle.Key == icon);
        ExpectNoErrors();
    }
}
