using HorizonMiner.Engine.Rendering;
using HorizonMiner.Engine.UI;

namespace HorizonMiner.Game.Tests.UI.Overlays;

/// <summary>
/// Where the overlays and the inspected ship stand on a portrait screen, measured in the shipped scenes
/// through the real camera: the panel covers the menu's statistics and leaves the footer and the
/// carousel arrows free, and every ship, seen through the inspect camera, stands whole between the tabs
/// and the panel, clear of the carousel's position and arrows.
/// </summary>
[Collection("Game")]
public class OverlayLayoutTests : OverlayFixture
{
    public static TheoryData<string, string> Screens => new()
    {
        // overlay, window size (the game keeps 9:16 in any window)
        { "abilities", "540x960" },
        { "skins", "540x960" },
        { "abilities", "369x656" },
    };

    [Theory]
    [MemberData(nameof(Screens))]
    public void Panel_AndEveryInspectedShip_StandClearOfEachOther_AndOfTheMenusControls(string overlay, string size)
    {
        var wh = size.Split('x').Select(int.Parse).ToArray();
        World.App.ScreenWidth = wh[0];
        World.App.ScreenHeight = wh[1];
        Host.Input.ScreenHeight = wh[1];
        BootWithNewGameItems(ships: new[] { Scout, Hauler, Striker, Vanguard });
        var panel = (RectTransform)(overlay == "abilities" ? OpenAbilities().AbilityContainer! : (Component)OpenSkins().SkinContainer!).Transform;
        var p = panel.WorldRect;
        var stats = Part(Safe + "StatGroup/MetaStatContainer").WorldRect;
        var toggles = Part(FooterPanel + (overlay == "abilities" ? "LeftToggle" : "RightToggle")).WorldRect;
        var main = Part(FooterPanel + "MainButton").WorldRect;
        var tabs = ((RectTransform)Menu.TabHeader!.Transform).WorldRect;
        var down = Part(Safe + "CarouselGroup/CarouselArrows/DownArrow").WorldRect;
        var indicator = Part(Safe + "CarouselGroup/CarouselIndicator").WorldRect;
        float w = World.App.ScreenWidth, h = World.App.ScreenHeight;

        Assert.True(p.XMin >= 0 && p.XMax <= w, $"the panel leaves the screen: {p}");
        Assert.True(p.XMin <= stats.XMin && p.XMax >= stats.XMax && p.YMin <= stats.YMin, $"the statistics show beside the panel: {p} over {stats}");
        var repair = Part(Safe + "RepairGroup/MetaRepair").WorldRect;
        Assert.True(p.XMin <= repair.XMin && p.XMax >= repair.XMax && p.YMax >= repair.YMax, $"the repair panel shows above the panel: {p} over {repair}");
        Assert.True(p.YMin >= MathF.Max(toggles.YMax, main.YMax) - 0.5f, $"the panel covers the footer: {p}");
        Assert.True(p.YMax <= down.YMin, $"the panel covers the lower arrow: {p}, arrow {down}");

        for (int i = 0; i < 4; i++)
        {
            if (i > 0)
            {
                Tap(Safe + "CarouselGroup/CarouselArrows/DownArrow");
                // Past the move and the camera's blend.
                Settle(2f);
            }
            var ship = Ship;
            var seen = ScreenBounds(ship, Camera.Main!);
            string name = ((SC_SO_ShipData)Meta.GetActiveCarouselItem()!.GetData()!).ID;
            Assert.True(seen.YMin > p.YMax, $"{name}: the ship ({seen}) goes behind the panel (top {p.YMax})");
            Assert.True(seen.YMax < tabs.YMin, $"{name}: the ship ({seen}) goes behind the tabs (foot {tabs.YMin})");
            Assert.True(seen.XMin > 0 && seen.XMax < indicator.XMin, $"{name}: the ship ({seen}) leaves the screen or meets the position ({indicator.XMin})");
            // Large enough to look at: as large as the hangar shows it, a quarter of the screen's height.
            Assert.True(seen.Height > 0.25f * h, $"{name}: the ship ({seen}) is small in the view");
        }
        ExpectNoErrors();
    }

    /// <summary>The ship's hull as the camera shows it, in screen pixels (y up).</summary>
    private static Rect ScreenBounds(SC_ShipCarouselObject ship, Camera camera)
    {
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        foreach (var filter in ship.MeshObject!.GetComponentsInChildren<MeshFilter>(includeInactive: false))
            foreach (var v in filter.Mesh!.Vertices)
            {
                var s = camera.WorldToScreenPoint(filter.Transform.TransformPoint(v));
                x0 = MathF.Min(x0, s.X); x1 = MathF.Max(x1, s.X);
                y0 = MathF.Min(y0, s.Y); y1 = MathF.Max(y1, s.Y);
            }
        return Rect.MinMax(x0, y0, x1, y1);
    }
}
