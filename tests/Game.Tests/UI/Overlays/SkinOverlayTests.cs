/*
 * Checks the skin overlay on three levels: the swatch texture pixel by pixel, the entry chosen at
 * opening, and the colours that the carousel ship's material shows during and after a preview.
 * Tapping an entry paints the ship's material but leaves its active skin alone, so the tests read
 * both separately. Each swatch belongs to its entry's view model and must be destroyed with it,
 * which is why the textures are collected before an overlay closes or a list is rebuilt. The test
 * of the all-red skin works on a view model alone and boots nothing.
 */
using HorizonMiner.Engine.UI;

namespace HorizonMiner.Game.Tests.UI.Overlays;

/// <summary>
/// The shipped skin overlay over the booted front end, opened with the footer's right toggle: the
/// swatches it draws, the skin it chooses at opening, and the preview on the carousel ship's own
/// material, which ends when the overlay closes or the carousel moves.
/// </summary>
[Collection("Game")]
public class SkinOverlayTests : OverlayFixture
{
    public const string Standard = "skin_scout_standard", Nightjar = "skin_scout_nightjar", Sunburst = "skin_scout_sunburst";

    /// <summary>
    /// Searches only the Scout's skins and throws for any other ID, so the Hauler's skin is never
    /// looked up through it.
    /// </summary>
    private static SC_SO_Skin Skin(string id) => ShipData(Scout).ShipSkins.Single(s => s.ID == id);

    /// <summary>Centres and inner corners of the nine 100-pixel cells, rows from the top of the picture.</summary>
    private static IEnumerable<(int k, int x, int y)> CellSamples()
    {
        // Cell k lies in column k % 3 and row k / 3: cell 5 starts at 200,100 and has its centre
        // at 250,150. The corner samples lie one pixel inside the edges, at 1 and 98 of 0 to 99,
        // and so catch a cell that is shifted or too small.
        for (int k = 0; k < 9; k++)
        {
            int x0 = k % 3 * 100, y0 = k / 3 * 100;
            foreach (var (dx, dy) in new[] { (50, 50), (1, 1), (98, 1), (1, 98), (98, 98) }) yield return (k, x0 + dx, y0 + dy);
        }
    }

    [Fact]
    public void Swatch_IsTheSkinsEightColoursInAThreeByThreeGrid_WithTheLastCellClear()
    {
        BootWithNewGameItems();
        var screen = OpenSkins();
        var entry = SkinEntries(screen).Single(e => e.SkinViewModel!.SkinData!.ID == Nightjar);
        var picture = entry.Transform.Find("Swatch")!.GameObject.GetComponent<RawImage>()!;
        var texture = Assert.IsType<Texture2D>(picture.Texture);
        // The picture must show the view model's own texture and not a copy, because the view
        // model is what destroys it.
        Assert.Same(entry.SkinViewModel!.GeneratedSkinTexture, texture);
        Assert.Equal((300, 300), (texture.Width, texture.Height));
        var colours = Skin(Nightjar).GetColours();
        foreach (var (k, x, y) in CellSamples())
        {
            // A skin has eight colours, indices 0 to 7; the ninth cell has none and must be fully
            // transparent.
            var expected = k < 8 ? colours[k] : Color.Clear;
            var seen = texture.GetPixel(x, y);
            Assert.True(Near(expected, seen), $"cell {k} at {x},{y}: {seen} instead of {expected}");
        }
        ExpectNoErrors();
    }

    [Fact]
    public void AllRedSkin_GivesEightRedCells_AndAClearCorner()
    {
        var red = new SC_SO_Skin { ID = "red" };
        // Sets each public field whose name begins with Colour, so a colour added under such a
        // name is covered too. A field of that name with another type would make SetValue throw.
        foreach (var f in typeof(SC_SO_Skin).GetFields().Where(f => f.Name.StartsWith("Colour", StringComparison.Ordinal))) f.SetValue(red, new Color(1, 0, 0, 1));
        var item = new SC_UI_V_SkinItemViewModel { SkinData = red };
        item.GenerateSkinTexture();
        var texture = item.SkinTexture!;
        foreach (var (k, x, y) in CellSamples())
            Assert.Equal(k < 8 ? new Color(1, 0, 0, 1) : Color.Clear, texture.GetPixel(x, y));
        // A new swatch replaces the old one, which is destroyed; so is the last one with its view model.
        item.GenerateSkinTexture();
        // The variable still holds the first texture, which the view model has let go of by now.
        Assert.True(texture.IsDestroyed);
        var second = item.SkinTexture!;
        Assert.False(second.IsDestroyed);
        item.OnDestroy();
        Assert.True(second.IsDestroyed);
    }

    /// <summary>
    /// All four channels, alpha included, must differ by less than 0.01. Rounding to 8 bits shifts
    /// a channel by about 0.002 at most and would pass.
    /// </summary>
    private static bool Near(Color a, Color b) =>
        MathF.Abs(a.R - b.R) < 0.01f && MathF.Abs(a.G - b.G) < 0.01f && MathF.Abs(a.B - b.B) < 0.01f && MathF.Abs(a.A - b.A) < 0.01f;

    /// <summary>
    /// Without a saved skin the ship's standard one is chosen. In the shop the Hauler is in front,
    /// so the Scout's save plays no part.
    /// </summary>
    public static TheoryData<string, string?, string[], string> Reference => new()
    {
        // tab, skin saved as the Scout's, skins owned besides the standard one, the skin chosen at opening
        { "hangar", null, new string[0], Standard },
        { "hangar", Sunburst, new[] { Sunburst }, Sunburst },
        { "shop", null, new string[0], "skin_hauler_standard" },
    };

    [Theory]
    [MemberData(nameof(Reference))]
    public void Opening_ChoosesTheReferenceSkin_AndTheShipWearsIt(string tab, string? saved, string[] bought, string chosen)
    {
        BootWithNewGameItems(edit: p =>
        {
            // Added behind the always-available skins that the fixture has already given the
            // Scout.
            foreach (var id in bought) p.SkinData[Scout].Add(new SC_SkinSaveData(id));
            p.ShipData[0].ActiveSkinID = saved;
        });
        if (tab == "shop")
        {
            Tap((RectTransform)Menu.TabHeader!.GeneratedTabs()[1].Transform);
            Settle();
        }
        var screen = OpenSkins();
        var entries = SkinEntries(screen);
        // Read only after the possible change of tab, so the list is compared with the skins of
        // the ship that is in front now.
        var ship = Meta.GetActiveCarouselItem()!.GetData() as SC_SO_ShipData;
        Assert.Equal(ship!.ShipSkins.Select(s => s.ID), entries.Select(e => e.SkinViewModel!.SkinData!.ID));
        Assert.Equal(entries.Select(e => e.SkinViewModel!.SkinData!.ID == chosen), entries.Select(e => e.SkinToggle!.IsOn));
        // Single also throws if no entry or more than one is on.
        var vm = entries.Single(e => e.SkinToggle!.IsOn).SkinViewModel!;
        Assert.Same(vm.GetFooterViewModel(), Footer.MetaFooterViewModel);
        // The chosen skin must be on the ship already, without a tap on its entry.
        Assert.Equal(vm.SkinData!.GetColours(), MaterialColours(Ship));
        Assert.Equal(EMetaSubState.SkinInspect, Meta.CurrentMetaSubState);
        Assert.Equal(ECarouselInspectMode.AbilitySkin, Meta.CurrentActiveCarousel!.GetInspectMode());
        ExpectNoErrors();
    }

    public static TheoryData<string> Endings => new() { "toggle", "back key", "carousel move", "tab and back" };

    [Theory]
    [MemberData(nameof(Endings))]
    public void Preview_PaintsTheShipsOwnMaterial_AndEndsWithTheOverlayOrTheMove(string ending)
    {
        BootWithNewGameItems(ships: new[] { Scout, Hauler });
        // Kept because Ship follows the carousel and, after a move or a change of tab, would
        // return another ship.
        var scout = Ship;
        var standard = Skin(Standard).GetColours();
        Assert.Equal(standard, MaterialColours(scout));
        var screen = OpenSkins();
        var old = SkinEntries(screen);
        // Holds the textures themselves, since the view models drop theirs when the entries go and
        // could not be asked afterwards.
        var swatches = old.Select(e => e.SkinViewModel!.GeneratedSkinTexture!).ToList();
        TapEntry(old.Single(e => e.SkinViewModel!.SkinData!.ID == Sunburst));
        // The preview shows only in the material; the active skin stays the standard one, and that
        // is what the ship must return to.
        Assert.Equal(Skin(Sunburst).GetColours(), MaterialColours(scout));
        Assert.Same(Skin(Standard), scout.ShipSkinController!.ActiveSkin);

        switch (ending)
        {
            case "toggle":
                Tap(FooterPanel + "RightToggle");
                WaitClosed(EScene.S_UI_SKINS);
                break;
            case "back key":
                PressBack();
                WaitClosed(EScene.S_UI_SKINS);
                break;
            case "carousel move":
                // There is no settling before the next checks: the old colours must be back as
                // soon as the move starts, while the list gives way to the ring.
                Tap(Safe + "CarouselGroup/CarouselArrows/DownArrow");
                // At once, before the camera has moved.
                Assert.Equal(standard, MaterialColours(scout));
                Assert.True(screen.SkinContainer!.LoadingObject!.ActiveSelf);
                Assert.False(screen.SkinContainer.UIPanelObject!.ActiveSelf);
                Settle();
                Assert.All(old, e => Assert.False(e.IsAlive()));
                // The entries' view models must also have let go of their textures, not only the
                // list of its entries.
                Assert.All(old, e => Assert.True(e.SkinViewModel!.GeneratedSkinTexture == null));
                Assert.Equal(ShipData(Hauler).ShipSkins.Select(s => s.ID), SkinEntries(screen).Select(e => e.SkinViewModel!.SkinData!.ID));
                // Only the entries are replaced; the container keeps the view model it shares with
                // the screen.
                Assert.Same(screen.SkinContainerViewModel, screen.SkinContainer.SkinContainerViewModel);
                Assert.False(screen.SkinContainer.LoadingObject.ActiveSelf);
                break;
            case "tab and back":
                // The shop comes in front while the Scout still wears the preview; the overlay closes there.
                Tap((RectTransform)Menu.TabHeader!.GeneratedTabs()[1].Transform);
                Settle();
                // Closed while another ship is in front, so the end of the preview has to reach
                // the Scout that was painted, not just the ship in view.
                Tap(FooterPanel + "RightToggle");
                WaitClosed(EScene.S_UI_SKINS);
                Tap((RectTransform)Menu.TabHeader!.GeneratedTabs()[0].Transform);
                Settle();
                // The same object must come back, or the checks below would say nothing about the
                // ship that wore the preview.
                Assert.Same(scout, Ship);
                break;
        }
        // Holds for all four endings. After the carousel move the overlay is still open, so here
        // the move alone must have ended the Scout's preview.
        Assert.Equal(standard, MaterialColours(scout));
        Assert.Null(scout.ShipSkinController.PreviewSkin);
        // The swatches went with their entries, whether the list closed or was rebuilt.
        Assert.All(swatches, t => Assert.True(t.IsDestroyed, t.Name + " outlived its entry"));
        Assert.Same(Skin(Standard), scout.ShipSkinController.ActiveSkin);
        ExpectNoErrors();
    }
}
