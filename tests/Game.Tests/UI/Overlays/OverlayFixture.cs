using HorizonMiner.Engine.UI;
using HorizonMiner.Game.Tests.UI.Menu;

namespace HorizonMiner.Game.Tests.UI.Overlays;

/// <summary>
/// The booted front end with the ability and skin overlays reached as a player reaches them: the
/// footer's toggles, taps on the entries, the footer's main button and the message box's buttons.
/// </summary>
public abstract class OverlayFixture : MenuFixture
{
    protected const string FooterPanel = Safe + "FooterGroup/MetaFooter/UIPanel/";

    protected SC_UI_W_MetaFooter Footer => Menu.MetaFooter!;

    /// <summary>
    /// Boots as <see cref="MenuFixture.Boot"/> does, with what a new game gives besides the ships: every
    /// ship's first ability and its always-available skins.
    /// </summary>
    protected void BootWithNewGameItems(int credits = 1000, string[]? ships = null, Action<SC_PlayerProfileSave>? edit = null) =>
        Boot(credits, ships, p =>
        {
            foreach (var id in new[] { Scout, Hauler, Striker, Vanguard })
            {
                var ship = ShipData(id);
                p.AbilityData[id] = new List<SC_AbilitySaveData> { new(ship.ShipAbilities[0].ID) };
                p.SkinData[id] = ship.ShipSkins.Where(s => s.IsAlwaysAvailable).Select(s => new SC_SkinSaveData(s.ID)).ToList();
            }
            edit?.Invoke(p);
        });

    protected SC_UI_S_AbilityScene? AbilityScreen =>
        Scenes.IsSceneOpen(EScene.S_UI_ABILITIES) ? Scenes.GetRootObjectInScene(EScene.S_UI_ABILITIES)?.GetComponent<SC_UI_S_AbilityScene>() : null;

    protected SC_UI_S_SkinScene? SkinScreen =>
        Scenes.IsSceneOpen(EScene.S_UI_SKINS) ? Scenes.GetRootObjectInScene(EScene.S_UI_SKINS)?.GetComponent<SC_UI_S_SkinScene>() : null;

    /// <summary>The carousel ship in front.</summary>
    protected SC_ShipCarouselObject Ship => (SC_ShipCarouselObject)Meta.GetActiveCarouselItem()!.GetCarouselObject()!;

    protected SC_UI_S_AbilityScene OpenAbilities()
    {
        Tap(FooterPanel + "LeftToggle");
        Assert.True(Host.StepUntil(() => AbilityScreen != null && !Scenes.OpeningScenes, 300), "the ability overlay did not open");
        Settle(0.6f);
        return AbilityScreen!;
    }

    protected SC_UI_S_SkinScene OpenSkins()
    {
        Tap(FooterPanel + "RightToggle");
        Assert.True(Host.StepUntil(() => SkinScreen != null && !Scenes.OpeningScenes, 300), "the skin overlay did not open");
        Settle(0.6f);
        return SkinScreen!;
    }

    /// <summary>Waits until the overlay's scene is gone and nothing is opening or closing.</summary>
    protected void WaitClosed(EScene overlay)
    {
        Assert.True(Host.StepUntil(() => !Scenes.IsSceneOpen(overlay) && !Scenes.ClosingScenes, 300), overlay + " did not close");
        Settle(0.3f);
    }

    protected List<SC_UI_W_AbilityItem> AbilityEntries(SC_UI_S_AbilityScene screen) =>
        screen.AbilityContainer!.AbilityObjects.Where(o => o.IsAlive()).Select(o => o.GetComponent<SC_UI_W_AbilityItem>()!).ToList();

    protected List<SC_UI_W_SkinItem> SkinEntries(SC_UI_S_SkinScene screen) =>
        screen.SkinContainer!.SkinObjects.Where(o => o.IsAlive()).Select(o => o.GetComponent<SC_UI_W_SkinItem>()!).ToList();

    protected void TapEntry(Component entry)
    {
        Tap((RectTransform)entry.Transform);
        Settle(0.3f);
    }

    protected void TapMain()
    {
        Tap(FooterPanel + "MainButton");
        Settle(0.6f);
    }

    /// <summary>The main button's caption as the player reads it.</summary>
    protected string MainButtonText => Text(FooterPanel + "MainButton/Caption");

    /// <summary>The ability objects standing on a ship now (not the ones on their way out).</summary>
    protected static List<SC_ShipAbility> AbilityObjectsOn(SC_ShipCarouselObject ship) =>
        ship.ShipAbilityController!.GetComponentsInChildren<SC_ShipAbility>(includeInactive: true).Where(a => a.IsAlive() && a.GameObject.IsAlive()).ToList();

    /// <summary>The eight palette colours the ship's own material shows.</summary>
    protected static Color[] MaterialColours(SC_ShipCarouselObject ship)
    {
        var material = ship.ShipSkinController!.GetSetupMaterial()!;
        return HorizonMiner.Engine.Rendering.Material.PaletteColorProperties.Select(material.GetColor).ToArray();
    }

    protected static string Key(SC_S_LocTextData text) => text.LocString.TableEntryReference;

    protected static string LabelText(Component entry, string path) => entry.Transform.Find(path)!.GameObject.GetComponent<Label>()!.Text;
}
