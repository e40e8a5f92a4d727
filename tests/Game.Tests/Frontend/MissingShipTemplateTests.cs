/*
 * Boots the game to its hangar menu from a prepared save while one ship's carousel template cannot
 * load, then checks that the rest of the menu stays consistent. BootToMenu must run first in each
 * test, because the Meta property finds a manager that exists only once the game has booted. The
 * theory compares both carousels and the error log for three ownership cases. The two facts then
 * move one ship down with PressDown and select, repair or buy, so an index counted with the
 * missing ship included would hit the wrong ship.
 */
using HorizonMiner.Content;
using HorizonMiner.Content.Templates;
using HorizonMiner.Engine.Assets;
using HorizonMiner.Engine.Input;
using HorizonMiner.Game.Tests.Core;

namespace HorizonMiner.Game.Tests.Frontend;

/// <summary>
/// The shipped front end with one ship's carousel template failing to load: the carousel leaves that
/// ship out of its items and its objects alike, so what the screens act on is the ship in front.
/// </summary>
[Collection("Game")]
public class MissingShipTemplateTests : GameFixture
{
    private SC_M_MetaManager Meta => Objects.FindObjectOfType<SC_M_MetaManager>()!;

    /// <summary>
    /// The save is prepared and the failing source added before Boot, since the carousels are
    /// filled on the way to the hangar state.
    /// </summary>
    private void BootToMenu(string[] owned, string brokenTemplate)
    {
        // The broken template's load, and the carousel leaving its ship out, are errors by design.
        LogSink.AllowErrors("AssetLoader: Failed to load '" + FrontendTemplates.ShipFolder + brokenTemplate + "'", "SC_ShipCarouselData: no template", "has no template; it is left out");
        var save = SC_GameSaveFile.Instance;
        save.SetDefaultValues();
        save.PlayerProfile.CreditAmount = 100_000;
        save.PlayerProfile.ShipData.Clear();
        foreach (var id in owned) save.PlayerProfile.ShipData.Add(new SC_ShipSaveData(id, 100f, 100f));
        save.TutorialData.IsComplete = true;
        Assert.True(save.Save(false));
        // The prepared values are already written by Save; dropping the instance here makes the
        // boot work from the saved file instead of this object.
        SC_GameSaveFile.ResetForTests();

        AssetLoader.Current.AddSource(new ScriptedAssetSource().Fail(FrontendTemplates.ShipFolder + brokenTemplate, "missing on disk"));
        GameContent.RegisterScenes(World);
        Assert.True(GameContent.Boot(World));
        // Both conditions are needed: the manager can report the hangar state while the loading
        // scene is still up. On a timeout the last 20 log lines become the failure message.
        Assert.True(Host.StepUntil(() => Objects.FindObjectOfType<SC_M_MetaManager>()?.GetMetaState() == EMetaState.Hanger
                                         && World.Scenes.GetLoaded("S_UI_LOADING") == null, 3000),
            string.Join("\n", LogSink.All.TakeLast(20)));
    }

    private static string Shown(SC_CarouselObject o) => o.Data!.ID;

    /// <summary>
    /// Checks that items and objects list the same IDs in the same order, then that each item
    /// points to the very object at its own index.
    /// </summary>
    private static void AssertInStep(SC_MetaCarousel carousel, string[] expected)
    {
        Assert.Equal(expected, carousel.CarouselData.Select(i => i.GetData()!.ID));
        Assert.Equal(expected, carousel.CarouselComponents.Select(Shown));
        for (int i = 0; i < expected.Length; i++) Assert.Same(carousel.CarouselComponents[i], carousel.CarouselData[i].GetCarouselObject());
    }

    private void PressDown()
    {
        // Time is stepped before the press as well as after it, so a carousel move still under way
        // can end before the key is read and before the caller looks.
        Host.StepSeconds(0.7f);
        Host.Input.SetKey(Key.DownArrow, true);
        Host.Step();
        Host.Input.SetKey(Key.DownArrow, false);
        Host.StepSeconds(0.7f);
    }

    /// <summary>
    /// In the first row the shop would offer hauler, striker and vanguard, as only the scout is
    /// owned; without Striker's template, hauler and vanguard remain.
    /// </summary>
    public static TheoryData<string[], string, string[], string[]> Cases => new()
    {
        // owned ships, the ship whose template is missing, hangar as shown, shop as shown
        { new[] { "ship_scout" }, "Striker", new[] { "ship_scout" }, new[] { "ship_hauler", "ship_vanguard" } },
        { new[] { "ship_scout", "ship_hauler", "ship_striker" }, "Hauler", new[] { "ship_scout", "ship_striker" }, new[] { "ship_vanguard" } },
        { new[] { "ship_scout" }, "Scout", Array.Empty<string>(), new[] { "ship_hauler", "ship_striker", "ship_vanguard" } },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void ShipWithoutTemplate_IsLeftOutOfItemsAndObjects_AndLogged(string[] owned, string broken, string[] hangar, string[] shop)
    {
        BootToMenu(owned, broken);

        AssertInStep(Meta.HangerCarousel!, hangar);
        AssertInStep(Meta.ShopCarousel!, shop);
        // The menu screen is handed the same lists the carousels show.
        Assert.Same(Meta.HangerCarousel!.CarouselData, Meta.ShipHangerCarouselData);
        Assert.Same(Meta.ShopCarousel!.CarouselData, Meta.ShipShopCarouselData);
        // Only the Scout row expects an empty hangar, as its single owned ship is the one left
        // out.
        Assert.Equal(hangar.Length == 0, Meta.HangerCarousel.IsCarouselEmpty);
        // One failure, told where it happened: the load, the item without its template, the carousel leaving it out.
        var errors = LogSink.Messages(LogLevel.Error);
        Assert.Contains(errors, m => m.Contains(FrontendTemplates.ShipFolder + broken, StringComparison.Ordinal));
        Assert.Contains(errors, m => m.StartsWith("SC_MetaCarousel: ", StringComparison.Ordinal) && m.Contains("ship_" + broken.ToLowerInvariant(), StringComparison.Ordinal));
        // Every logged error must name the broken ship, so an unrelated error fails the test too.
        // Case is ignored because template names are capitalised and IDs are lower case.
        Assert.All(errors, m => Assert.Contains(broken, m, StringComparison.OrdinalIgnoreCase));
    }

    [Fact]
    public void AfterAMissingHangarShip_SelectAndRepairActOnTheShipInFront()
    {
        BootToMenu(new[] { "ship_scout", "ship_hauler", "ship_striker" }, "Hauler");
        PressDown();

        var hangar = Meta.HangerCarousel!;
        // Index 1 is the striker only because the hauler is left out; in the owned list index 1 is
        // the hauler.
        Assert.Equal(1, hangar.CurrentCarouselItemIndex);
        Assert.Equal("ship_striker", Shown(hangar.CarouselComponents[1]));
        Assert.Equal("ship_striker", Meta.GetActiveShipID());
        Meta.SelectActiveShip();
        Assert.Equal("ship_striker", SC_AppInstance.Instance!.GetCurrentShip()!.ID);

        var profile = SC_AppInstance.Instance;
        profile.SetShipHealth("ship_striker", 10f);
        // The scout is damaged as a control: it must still have 10 health after the striker is
        // repaired to the full fraction of 1.
        profile.SetShipHealth("ship_scout", 10f);
        Meta.RepairActiveShip(ignoreCost: true);
        Assert.Equal(1f, profile.GetShipHealthPercent("ship_striker"));
        Assert.Equal(10f, profile.GetShipHealth("ship_scout"));
    }

    [Fact]
    public void AfterAMissingShopShip_BuyingTakesTheShipInFront()
    {
        BootToMenu(new[] { "ship_scout" }, "Hauler");
        Meta.SetMetaState(EMetaState.Shop);
        Host.StepSeconds(0.7f);
        PressDown();

        // The shop shows striker then vanguard, so one press down reaches vanguard. Counting the
        // missing hauler would put striker at index 1, which is why striker must stay unowned
        // below.
        Assert.Equal("ship_vanguard", Shown(Meta.ShopCarousel!.CarouselComponents[Meta.ShopCarousel.CurrentCarouselItemIndex]));
        Meta.BuyActiveShip();

        var profile = SC_AppInstance.Instance!;
        Assert.True(profile.IsShipOwned("ship_vanguard"));
        Assert.False(profile.IsShipOwned("ship_striker"));
        var hangar = Meta.HangerCarousel!;
        Assert.Equal("ship_vanguard", Shown(hangar.CarouselComponents[^1]));
        AssertInStep(hangar, new[] { "ship_scout", "ship_vanguard" });
        AssertInStep(Meta.ShopCarousel, new[] { "ship_striker" });
        // The shipped menu screen heard the ship move: its view models follow the carousels' items.
        var menu = Objects.FindObjectOfType<SC_UI_S_MenuScene>()!;
        Assert.Equal(hangar.CarouselData.Select(i => i.GetCarouselID()), menu.CarouselShipHangerViewModels.Select(v => v.GetCarouselID()));
        Assert.Equal(Meta.ShopCarousel.CarouselData.Select(i => i.GetCarouselID()), menu.CarouselShipShopViewModels.Select(v => v.GetCarouselID()));
        Assert.All(menu.CarouselShipHangerViewModels, v => Assert.IsType<SC_UI_V_ShipHangerViewModel>(v));
    }
}
