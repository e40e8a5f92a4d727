/*
 * Boots or loads the control test scenes in the headless host and checks them through their drawn
 * texts, the error log and real pointer taps. Scenes are registered with the world before any is
 * opened by name, and Tap turns a control's place in the world into pointer input for the
 * interaction test.
 */
using HorizonMiner.Content;
using HorizonMiner.Engine.UI;
using HorizonMiner.Game.Tests.Core;

namespace HorizonMiner.Game.Tests.UI;

/// <summary>The control test scenes open by name and work with real taps (templates, copied wiring, layout).</summary>
[Collection("Game")]
public class TestSceneTests : GameFixture
{
    private void Tap(GameObject target)
    {
        // The rectangle is read after a frame has run, so a control created or moved just before
        // has had its update. WorldRect counts y upwards and the pointer counts it down from the
        // top: on a screen 1920 high, a centre at 300 is tapped at 1620. Press and release get a
        // frame each, or the press would be overwritten before it was read.
        Host.Step();
        var r = ((RectTransform)target.Transform).WorldRect;
        float x = r.Center.X, yDown = World.App.ScreenHeight - r.Center.Y;
        Host.Input.SetPointer(0, x, yDown, true);
        Host.Step();
        Host.Input.SetPointer(0, x, yDown, false);
        Host.Step();
    }

    public static TheoryData<string> Scenes => new()
    {
        "T_UI_BUTTONS", "T_UI_TOGGLES", "T_UI_SLIDERS", "T_UI_SCROLL", "T_UI_INPUT", "T_UI_TEXT", "T_UI_TABS", "T_UI_EFFECTS", "T_UI_CONTROLS",
        "T_UI_MESSAGE_STANDARD", "T_UI_MESSAGE_WARNING", "T_UI_MESSAGE_ERROR", "T_UI_MESSAGE_LOADING",
    };

    [Theory]
    [MemberData(nameof(Scenes))]
    public void TestScene_OpensByName_AndRunsWithoutErrors(string name)
    {
        GameContent.RegisterScenes(World);
        GameContent.BootScene = name;
        Assert.True(GameContent.Boot(World));
        Host.StepSeconds(3f);
        Assert.NotEmpty(UISystem.For(World).DrawList.Texts());
        Assert.Empty(LogSink.Messages(LogLevel.Error));
    }

    [Fact]
    public void TabsScene_ATappedTabShowsItsPageAndHidesTheOthers()
    {
        GameContent.RegisterScenes(World);
        World.Scenes.Load("T_UI_TABS");
        Host.StepFrames(5);
        var header = Objects.FindObjectOfType<SC_UI_W_TabHeader>()!;
        var tabs = header.GeneratedTabs();
        Assert.Equal(3, tabs.Count);
        Tap(tabs[1].GameObject);
        var vms = header.TabHeaderViewModel!.GetTabViewModels();
        Assert.True(vms[1].TabObject!.ActiveSelf);
        Assert.False(vms[0].TabObject!.ActiveSelf);
        Assert.True(tabs[1].TabToggle!.IsOn);
        Assert.False(tabs[0].TabToggle!.IsOn);

        var stepper = Objects.FindObjectOfType<SC_UI_Stepper>()!;
        Tap(stepper.Transform.Find("Right")!.GameObject);
        // One tap must land on index 2, so this also depends on the index the scene gives its
        // stepper at the start.
        Assert.Equal(2, stepper.GetSelectedIndex());
    }
}
