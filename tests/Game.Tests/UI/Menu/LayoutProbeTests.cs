using HorizonMiner.Engine.Hosting;
using HorizonMiner.Engine.UI;

namespace HorizonMiner.Game.Tests.UI.Menu;

/// <summary>
/// The layout probe over every screen of the front end a player meets in the first loop, as shipped, on
/// the 540x960 surface of the default window and the letterboxed surface of a 1280x720 window, with and
/// without the insets of a phone's notch and home bar.
/// </summary>
public abstract class LayoutProbeTests : MenuFixture
{
    private readonly bool _insets;

    protected LayoutProbeTests((int w, int h) surface, bool insets) : base(surface.w, surface.h)
    {
        _insets = insets;
        // A notch over the top and a home bar along the bottom, in screen pixels (y up).
        if (insets) ScreenSafeArea.Set(new Rect(0, surface.h * 0.03f, surface.w, surface.h * (1f - 0.03f - 0.045f)));
    }

    protected override void TearDown()
    {
        ScreenSafeArea.Set(null);
        base.TearDown();
    }

    public static TheoryData<string> Screens => new() { "hangar", "shop", "level select", "credits", "pause" };

    [Theory]
    [MemberData(nameof(Screens))]
    public void Screen_HasNoOverlapsNoCutTextAndStaysInTheSafeArea(string screen)
    {
        var screens = Show(screen);
        var problems = LayoutProbe.Problems(World, screens);
        Assert.True(problems.Count == 0, screen + (_insets ? " with insets" : "") + " at " + World.App.ScreenWidth + "x" + World.App.ScreenHeight + ":\n" + string.Join("\n", problems));
        Assert.True(LayoutProbe.VisibleControls(World, screens).Count > 10, "the probe should see the screen's controls");
    }

    /// <summary>Brings the screen up and names the scenes whose screens are looked at (the run under the pause is not).</summary>
    private string[] Show(string screen)
    {
        if (screen == "pause")
        {
            BootPausedRun();
            return new[] { nameof(EScene.S_UI_PAUSE) };
        }
        // The middle of three hangar ships, damaged, with its hull fully upgraded: both arrows, the repair
        // panel, and the longest statistic text (the value with its base and bonus).
        Boot(credits: 123456, ships: new[] { Scout, Hauler, Striker }, edit: p =>
        {
            p.CurrentlySelectedShipInHanger = Hauler;
            var hauler = p.ShipData[1];
            hauler.Health = ShipData(Hauler).Health * 0.6f;
            hauler.StatUpgradeIndexes[EStat.Health] = 4;
            hauler.StatUpgradeIndexes[EStat.Cargo] = 4;
        });
        Assert.Equal(ECarouselButton.Both, Menu.CarouselButtonController!.CurrentButtonState);
        Assert.True(Menu.MetaRepair!.IsClickable);
        switch (screen)
        {
            case "shop":
                Tap((RectTransform)Menu.TabHeader!.GeneratedTabs()[1].Transform);
                Settle();
                break;
            case "level select":
                Tap((RectTransform)Menu.MetaFooter!.MainButtonRect!);
                // Below half of its upgraded hull the ship asks first.
                if (MessageTitle == "Meta_Message_Title_ShipDamaged") PressMessage("Message_Yes");
                Assert.True(Host.StepUntil(() => Scenes.IsSceneOpen(EScene.S_UI_LEVELSELECT), 120));
                Settle(1.5f);
                break;
            case "credits":
                Scenes.OpenScene(null, false, EScene.S_UI_CREDITS);
                Assert.True(Host.StepUntil(() => Scenes.IsSceneOpen(EScene.S_UI_CREDITS), 120));
                Settle(0.5f);
                break;
        }
        return new[] { nameof(EScene.S_UI_MENU), nameof(EScene.S_UI_LEVELSELECT), nameof(EScene.S_UI_CREDITS) };
    }
}

[Collection("Game")]
public sealed class LayoutProbeAt540x960 : LayoutProbeTests
{
    public LayoutProbeAt540x960() : base((540, 960), insets: false) { }
}

[Collection("Game")]
public sealed class LayoutProbeAt540x960WithInsets : LayoutProbeTests
{
    public LayoutProbeAt540x960WithInsets() : base((540, 960), insets: true) { }
}

[Collection("Game")]
public sealed class LayoutProbeAt1280x720 : LayoutProbeTests
{
    public LayoutProbeAt1280x720() : base(Letterbox.SurfaceFor(1280, 720), insets: false) { }
}

[Collection("Game")]
public sealed class LayoutProbeAt1280x720WithInsets : LayoutProbeTests
{
    public LayoutProbeAt1280x720WithInsets() : base(Letterbox.SurfaceFor(1280, 720), insets: true) { }
}
