/*
 * Tests the footer widget without a booted menu or save: the constructor loads a small scene with
 * a canvas and the footer, and tests hand it a view model through SetDataContext. The panel starts
 * hidden behind the spinner, so OnEndCarouselMove has to be called before a tap can land. Tap and
 * PressBack feed the engine's input and step it, and CountingFooter lists in order what the widget
 * passes on. The state of the toggles is read from the widget itself.
 */
using HorizonMiner.Content.Scenes;
using HorizonMiner.Content.UI;
using HorizonMiner.Engine.Input;
using HorizonMiner.Engine.UI;
using HorizonMiner.Game.Tests.Core;

namespace HorizonMiner.Game.Tests.UI.Footer;

/// <summary>
/// The footer as the menu places it (the shipped layout), given footer view models the way the menu
/// screen gives them: spinner and panel, the main button's place, what the player's presses and the back
/// key reach.
/// </summary>
[Collection("Game")]
public class MetaFooterWidgetTests : GameFixture
{
    /// <summary>Counts what reaches the view model from the widget.</summary>
    private sealed class CountingFooter : SC_UI_V_MetaFooterViewModel
    {
        /// <summary>
        /// The overrides do not call the base class, so a press is only noted here and the base
        /// footer's own actions do not run.
        /// </summary>
        public readonly List<string> Calls = new();
        public bool Back;
        public override bool HasBackEvent => Back;
        public override void OnMainButtonClicked() => Calls.Add("main");
        public override void OnSecondaryButtonClicked() => Calls.Add("secondary");
        public override void OnLeftButtonToggled() => Calls.Add("left");
        public override void OnRightButtonToggled() => Calls.Add("right");
        public override void OnBackEvent() => Calls.Add("back");
    }

    private readonly SC_UI_W_MetaFooter _footer;

    public MetaFooterWidgetTests()
    {
        // Built as a scene is, so the footer wakes with its parts in place.
        SC_UI_W_MetaFooter? footer = null;
        World.Scenes.Register("FooterTest", _ => footer = MetaFooterKit.Build(Ui.ScreenCanvas(GameObject.Create<RectTransform>("Menu"), 100)));
        // Load has to run the builder at once, because the field is filled from the captured
        // variable straight after it. The step that follows takes the new scene through a frame.
        World.Scenes.Load("FooterTest");
        _footer = footer!;
        Host.Step();
    }

    private RectTransform Part(string path) => (RectTransform)_footer.Transform.Find(path)!;

    private void Tap(string path)
    {
        // World y and pointer y run in opposite directions, so the centre is mirrored: on a screen
        // 1000 high, a part at y 100 is pressed at 900. Press and release get a step each, so the
        // engine sees both states.
        var r = Part(path).WorldRect;
        Host.Input.SetPointer(0, r.Center.X, World.App.ScreenHeight - r.Center.Y, true);
        Host.Step();
        Host.Input.SetPointer(0, r.Center.X, World.App.ScreenHeight - r.Center.Y, false);
        Host.Step();
    }

    private void PressBack()
    {
        Host.Input.SetKey(Key.Escape, true);
        Host.Step();
        Host.Input.SetKey(Key.Escape, false);
        Host.Step();
    }

    [Fact]
    public void SpinnerShowsUntilTheFirstCarouselMoveEnds_AndDuringEveryMove()
    {
        Assert.True(_footer.LoadingSpinner!.ActiveSelf);
        Assert.False(_footer.UIPanel!.ActiveSelf);
        _footer.OnEndCarouselMove();
        Assert.False(_footer.LoadingSpinner.ActiveSelf);
        Assert.True(_footer.UIPanel.ActiveSelf);
        _footer.OnStartCarouselMove();
        Assert.True(_footer.LoadingSpinner.ActiveSelf);
        Assert.False(_footer.UIPanel.ActiveSelf);
    }

    public static TheoryData<string, float, bool, bool> Placement => new()
    {
        // footer kind, main button x, secondary shown, toggles shown
        { "level", 270f, true, false },
        { "hangar", 0f, false, true },
        { "shop", 0f, false, true },
    };

    [Theory]
    [MemberData(nameof(Placement))]
    public void MainButton_SitsRightOfCentre_OnlyBesideASecondaryButton(string kind, float x, bool secondary, bool toggles)
    {
        SC_UI_V_MetaFooterViewModel vm = kind switch
        {
            "level" => new SC_UI_V_MetaLevelFooterViewModel(),
            "hangar" => new SC_UI_V_MetaShipHangerFooterViewModel(),
            _ => new SC_UI_V_MetaShipShopFooterViewModel(),
        };
        vm.RefreshData();
        // From a level footer to this one: the button moves back (or stays) with the new view model.
        var level = new SC_UI_V_MetaLevelFooterViewModel();
        level.RefreshData();
        // The level footer goes in first and puts the button at 270, so the hangar and shop rows
        // prove that it returns to 0 and not merely that it never moved.
        _footer.SetDataContext(level);
        _footer.SetDataContext(vm);
        _footer.OnEndCarouselMove();
        Host.Step();

        Assert.Equal(x, _footer.MainButtonRect!.AnchoredPosition.X);
        Assert.Equal(secondary, Part("UIPanel/SecondaryButton").GameObject.ActiveSelf);
        Assert.Equal(toggles, Part("UIPanel/LeftToggle").GameObject.ActiveSelf);
        Assert.Equal(toggles, Part("UIPanel/RightToggle").GameObject.ActiveSelf);
        Assert.True(Part("UIPanel/MainButton").GameObject.ActiveSelf);
        // Nothing of the row lies on top of another part of it.
        var shown = new[] { "UIPanel/MainButton", "UIPanel/SecondaryButton", "UIPanel/LeftToggle", "UIPanel/RightToggle" }
            .Where(p => Part(p).GameObject.ActiveInHierarchy).Select(p => Part(p).WorldRect).ToList();
        // Each pair is compared once. Two parts that only touch still pass, since their common
        // area is zero.
        for (int i = 0; i < shown.Count; i++)
            for (int j = i + 1; j < shown.Count; j++) { var o = shown[i].Intersect(shown[j]); Assert.True(o.Width * o.Height == 0, $"{i} overlaps {j}"); }
    }

    [Fact]
    public void Presses_ReachTheViewModel_AndTheTogglesRememberTheirState()
    {
        var vm = new CountingFooter();
        vm.RefreshData();
        _footer.SetDataContext(vm);
        _footer.OnEndCarouselMove();
        Host.Step();

        Tap("UIPanel/MainButton");
        Tap("UIPanel/LeftToggle");
        Assert.True(_footer.LeftToggleActive);
        Tap("UIPanel/LeftToggle");
        Tap("UIPanel/RightToggle");
        // Two taps on the left toggle switch it on and off again with a notice each time, hence
        // left twice and its flag back at false.
        Assert.Equal(new[] { "main", "left", "left", "right" }, vm.Calls);
        Assert.False(_footer.LeftToggleActive);
        Assert.True(_footer.RightToggleActive);
        Assert.True(_footer.RightHandToggle!.IsOn);

        // Set by the menu: no notice reaches the view model.
        _footer.SetRightToggle(false);
        Assert.False(_footer.RightHandToggle.IsOn);
        Assert.False(_footer.RightToggleActive);
        Assert.Equal(4, vm.Calls.Count);
    }

    public static TheoryData<bool, bool, bool, string[], bool> BackKey => new()
    {
        // left on, right on, the view model has a back event, calls, the left toggle still on
        { true, false, false, new[] { "left" }, false },
        { false, true, false, new[] { "right" }, false },
        { true, true, true, new[] { "left" }, false },
        { false, false, true, new[] { "back" }, false },
        { false, false, false, new string[0], false },
    };

    /// <summary>
    /// The left toggle goes before the right one, and the view model's back event is reached only
    /// when both are off. The row with everything on therefore yields left alone.
    /// </summary>
    [Theory]
    [MemberData(nameof(BackKey))]
    public void BackKey_ClosesTheOpenOverlay_ElseGoesToTheBackEvent(bool left, bool right, bool back, string[] calls, bool leftAfter)
    {
        var vm = new CountingFooter { Back = back };
        vm.RefreshData();
        _footer.SetDataContext(vm);
        _footer.OnEndCarouselMove();
        // Setting a toggle from code gives no notice, so Calls is still empty when the key is
        // pressed.
        _footer.SetLeftToggle(left);
        _footer.SetRightToggle(right);
        Host.Step();

        // Read before the press, which can change it. The footer should be topmost for the back
        // key only if it has a toggle to close or a back event to pass on.
        bool wanted = SC_U_BackKey.Topmost() == _footer;
        PressBack();

        Assert.Equal(calls, vm.Calls);
        Assert.Equal(calls.Length > 0, wanted);
        Assert.Equal(leftAfter, _footer.LeftToggleActive);
        Assert.False(_footer.LeftHandToggle!.IsOn);
    }

    [Fact]
    public void EmptyCarousel_SwitchesTheOpenTogglesOffWithNotice_AndHidesTheFooter()
    {
        var vm = new CountingFooter();
        vm.RefreshData();
        _footer.SetDataContext(vm);
        _footer.OnEndCarouselMove();
        _footer.SetLeftToggle(true);
        _footer.SetRightToggle(true);

        _footer.SetEmptyCarousel(true);
        // Unlike the two setters above, emptying the carousel does notify the view model, for the
        // right toggle first and then the left.
        Assert.Equal(new[] { "right", "left" }, vm.Calls);
        Assert.False(_footer.GameObject.ActiveSelf);
        _footer.SetEmptyCarousel(false);
        Assert.True(_footer.GameObject.ActiveSelf);
    }

    [Fact]
    public void WithoutAViewModel_PressesDoNothing()
    {
        // The panel is brought up so that the taps do land; with no view model they must neither
        // switch the toggle on nor log an error.
        _footer.OnEndCarouselMove();
        Host.Step();
        Tap("UIPanel/MainButton");
        Tap("UIPanel/LeftToggle");
        Assert.False(_footer.LeftToggleActive);
        Assert.Empty(LogSink.Messages(LogLevel.Error));
    }
}
