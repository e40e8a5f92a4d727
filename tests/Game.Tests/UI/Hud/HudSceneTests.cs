/*
 * Drives the HUD scene as a run would: through layer changes, pointer input and messenger
 * broadcasts, then reads view models, widgets and animator triggers. The constructor prepares save
 * data and the current level, loads the scene and steps one frame; each test then calls Init with
 * the ship, usually followed by SetHUDLayerState. Tests that need the finished tutorial mark it
 * complete before Init. Layer changes start animations, so visibility and button tests let a
 * second of host time pass before they look or press.
 */
using HorizonMiner.Content;
using HorizonMiner.Engine.UI;
using HorizonMiner.Game.Tests.Core;

namespace HorizonMiner.Game.Tests.UI.Hud;

/// <summary>The HUD scene as shipped, opened headless over a run of a small level.</summary>
[Collection("Game")]
public class HudSceneTests : GameFixture
{
    private readonly SC_UI_S_HudScene _hud;
    private readonly GameObject _ship;
    private readonly SC_SO_LevelData _level;

    /// <summary>
    /// Order matters: the save defaults and the app's current level are in place before the scene
    /// loads. Init is left to the tests, because several first change settings, tutorial progress
    /// or the scene itself.
    /// </summary>
    public HudSceneTests()
    {
        // The equal range ends fix the band centre at 0.5. The rates differ, 0.5 up and 0.2 down
        // per second, and the button test derives its margin from them.
        _level = new SC_SO_LevelData
        {
            ID = "hud-test",
            MothershipHeight = 300f,
            MiningEfficiencyBestSpawnRangeMin = 0.5f,
            MiningEfficiencyBestSpawnRangeMax = 0.5f,
            BestMiningEfficiencyArea = 0.2f,
            GoodMiningEfficiencyArea = 0.4f,
            MiningEfficiencyPercentToLoosePerSecond = 0.2f,
            MiningEfficiencyToAddEachSecond = 0.5f,
        };
        _level.LevelBands.Add(new SC_S_LevelBand { StartHeight = 0f, BandColor = Color.White });
        _level.LevelBands.Add(new SC_S_LevelBand { StartHeight = 100f, BandColor = Color.White });
        SC_GameSaveFile.Instance.SetDefaultValues();
        var app = new GameObject("App").AddComponent<SC_AppInstance>();
        app.CurrentLevel = _level;
        _ship = new GameObject("Ship");

        GameContent.RegisterScenes(World);
        var scene = World.Scenes.Load(nameof(EScene.S_UI_HUD));
        _hud = scene.RootObjects[0].GetComponent<SC_UI_S_HudScene>()!;
        Host.Step();
    }

    /// <summary>
    /// Without this the save counts as a tutorial run, in which the pause layer stays out of the
    /// layer animations.
    /// </summary>
    private void CompleteGameTutorial() => SC_GameSaveFile.Instance.GetTutorialData().CompletedTutorialSections.Add(ETutorialSection.Game);

    /// <summary>
    /// Clears what the starting layer set fired, so that Fired afterwards reports the next
    /// transition only.
    /// </summary>
    private void ClearTriggers()
    {
        foreach (var entry in _hud.HudLayers)
        {
            entry.LayerAnimator!.ResetTrigger(SC_UI_S_HudScene.IntroTrigger);
            entry.LayerAnimator.ResetTrigger(SC_UI_S_HudScene.OutroTrigger);
        }
    }

    /// <summary>
    /// Joins the layers whose trigger is set into one flag value, so a single comparison catches
    /// both a missing layer and an extra one.
    /// </summary>
    private EHUDLayer Fired(string trigger)
    {
        EHUDLayer fired = 0;
        foreach (var entry in _hud.HudLayers)
            if (entry.LayerAnimator!.IsTriggerSet(trigger)) fired |= entry.Layer;
        return fired;
    }

    /// <summary>
    /// Puts pointer 0 on the widget's centre and runs one frame so the UI sees it. The world
    /// rectangle counts Y upward and the pointer downward, hence the flip: a centre at 100 on a
    /// screen 720 high becomes 620. The pointer stays down until a call with false.
    /// </summary>
    private void TapOrHold(RectTransform target, bool down)
    {
        var r = target.WorldRect;
        Host.Input.SetPointer(0, r.Center.X, World.App.ScreenHeight - r.Center.Y, down);
        Host.Step();
    }

    /// <summary>
    /// Each set is a union of layers, and only the difference between two sets may animate. Mining
    /// and Flying share miner, resources, pause and warning, so going from one to the other swaps
    /// just launch and ship.
    /// </summary>
    public static TheoryData<EHUDLayer, EHUDLayer, EHUDLayer, EHUDLayer> Transitions => new()
    {
        // from, to, layers animating in, layers animating out
        { EHUDLayer.None, EHUDLayer.Mining, EHUDLayer.Miner | EHUDLayer.Resources | EHUDLayer.Pause | EHUDLayer.Launch | EHUDLayer.Warning, 0 },
        { EHUDLayer.Mining, EHUDLayer.Flying, EHUDLayer.Ship, EHUDLayer.Launch },
        { EHUDLayer.Flying, EHUDLayer.Mining, EHUDLayer.Launch, EHUDLayer.Ship },
        { EHUDLayer.Flying, EHUDLayer.None, 0, EHUDLayer.Ship | EHUDLayer.Miner | EHUDLayer.Resources | EHUDLayer.Pause | EHUDLayer.Warning },
        { EHUDLayer.Mining, EHUDLayer.Mining, 0, 0 },
    };

    [Theory]
    [MemberData(nameof(Transitions))]
    public void LayerSet_AnimatesOnlyLayersThatEnterOrLeave(EHUDLayer from, EHUDLayer to, EHUDLayer intro, EHUDLayer outro)
    {
        CompleteGameTutorial();
        _hud.Init(_ship);
        _hud.SetHUDLayerState(from);
        ClearTriggers();

        _hud.SetHUDLayerState(to);

        Assert.Equal(intro, Fired(SC_UI_S_HudScene.IntroTrigger));
        Assert.Equal(outro, Fired(SC_UI_S_HudScene.OutroTrigger));
        Assert.Equal(to, _hud.CurrentLayerState);
        // The bar and the warning hold their own copy of the layer state and act on it, so the
        // screen has to pass each change on to both.
        Assert.Equal(to, _hud.MiningEfficiency!.CurrentLayerState);
        Assert.Equal(to, _hud.WarningComponent!.CurrentLayerState);
    }

    /// <summary>
    /// The tutorial is left unfinished here. The same changes as in the table must then fire
    /// without the pause layer, on the way in and on the way out.
    /// </summary>
    [Fact]
    public void PauseLayer_NeverAnimates_DuringTheTutorialRun()
    {
        _hud.Init(_ship);
        _hud.SetHUDLayerState(EHUDLayer.Mining);
        Assert.Equal(EHUDLayer.Miner | EHUDLayer.Resources | EHUDLayer.Launch | EHUDLayer.Warning, Fired(SC_UI_S_HudScene.IntroTrigger));
        ClearTriggers();
        _hud.SetHUDLayerState(EHUDLayer.None);
        Assert.Equal(EHUDLayer.Miner | EHUDLayer.Resources | EHUDLayer.Launch | EHUDLayer.Warning, Fired(SC_UI_S_HudScene.OutroTrigger));
    }

    [Fact]
    public void Layers_ShowAndHideTheirControls_AfterTheirAnimations()
    {
        CompleteGameTutorial();
        _hud.Init(_ship);
        _hud.SetHUDLayerState(EHUDLayer.Mining);
        // Controls switch on and off along with their layer's animation, so a second has to pass
        // before their active state can be read.
        Host.StepSeconds(1f);
        Assert.True(_hud.MiningEfficiency!.GameObject.ActiveInHierarchy);
        Assert.False(_hud.AbilityToggleLeft!.GameObject.ActiveInHierarchy);
        _hud.SetHUDLayerState(EHUDLayer.Flying);
        Host.StepSeconds(1f);
        Assert.False(_hud.MiningEfficiency.GameObject.ActiveInHierarchy);
        Assert.True(_hud.AbilityToggleLeft.GameObject.ActiveInHierarchy);
    }

    /// <summary>
    /// 30 of 60 gives 0.5. The following 5 of 0 has no fraction and must leave that value alone,
    /// while 1 of 4 gives 0.25. The slider is read without a frame in between, so it has to follow
    /// the view model at once.
    /// </summary>
    [Fact]
    public void Meters_IgnoreAMaximumOfZero_AndShowTheFraction()
    {
        _hud.Init(_ship);
        var vm = _hud.HudViewModel!;
        SC_U_Messenger<float, float>.Broadcast(SC_U_MessengerEvents.HEALTH_CHANGED, 30f, 60f);
        SC_U_Messenger<float, float>.Broadcast(SC_U_MessengerEvents.HEALTH_CHANGED, 5f, 0f);
        SC_U_Messenger<float, float>.Broadcast(SC_U_MessengerEvents.ENERGY_CHANGED, 1f, 4f);
        Assert.Equal(0.5f, vm.HealthValue);
        Assert.Equal(0.25f, vm.EnergyValue);
        var healthMeter = _hud.HealthBarTransform!.Find("HealthMeter")!.GameObject.GetComponent<Slider>()!;
        Assert.Equal(0.5f, healthMeter.Value);
    }

    /// <summary>
    /// Full cargo, 10 of 10, hides the bar with no frame in between. Neither a drop to 2 of 10 nor
    /// a soft restart may bring it back, although the cargo value itself does follow to 0.2.
    /// </summary>
    [Fact]
    public void FullCargo_HidesTheMiningBarForGood()
    {
        CompleteGameTutorial();
        _hud.Init(_ship);
        _hud.SetHUDLayerState(EHUDLayer.Mining);
        Host.StepSeconds(1f);
        SC_U_Messenger<float, float>.Broadcast(SC_U_MessengerEvents.CARGO_SPACE_CHANGED, 10f, 10f);
        Assert.False(_hud.HudViewModel!.MiningEfficiencyVisibility);
        Assert.False(_hud.MiningEfficiency!.GameObject.ActiveInHierarchy);
        SC_U_Messenger<float, float>.Broadcast(SC_U_MessengerEvents.CARGO_SPACE_CHANGED, 2f, 10f);
        _hud.OnGameSoftRestart();
        Assert.Equal(0.2f, _hud.HudViewModel.CargoValue);
        Assert.False(_hud.HudViewModel.MiningEfficiencyVisibility);
        Assert.False(_hud.MiningEfficiency.GameObject.ActiveInHierarchy);
    }

    [Fact]
    public void HoldingTheMiningButton_RaisesTheMarker_AndLettingGoLetsItSink()
    {
        CompleteGameTutorial();
        _hud.Init(_ship);
        _hud.SetHUDLayerState(EHUDLayer.Mining);
        Host.StepSeconds(1f);
        var bar = _hud.MiningEfficiency!;
        // Read here and not assumed to be 0.5, because the marker sinks while the released bar is
        // in the mining layer. Half a second of holding adds about 0.25, which clears the margin
        // of 0.2.
        float start = bar.CurrentMiningMarkerLocation;
        var button = (RectTransform)bar.GameObject.Transform.Parent!.Find("MiningButton")!;

        TapOrHold(button, true);
        Host.StepSeconds(0.5f);
        Assert.True(bar.IsMiningButtonHeldDown);
        Assert.True(bar.CurrentMiningMarkerLocation > start + 0.2f);

        // Releasing costs one frame, so the top is read after it; from there the marker can only
        // sink, by about 0.1 in half a second.
        TapOrHold(button, false);
        float top = bar.CurrentMiningMarkerLocation;
        Host.StepSeconds(0.5f);
        Assert.False(bar.IsMiningButtonHeldDown);
        Assert.True(bar.CurrentMiningMarkerLocation < top);
        Assert.Equal(bar.CurrentMiningMarkerLocation, bar.LocationSlider!.Value, 4);
    }

    /// <summary>
    /// No release is ever sent: the pointer is still down when the change to Flying hides the
    /// button. Hiding must clear the held state by itself, or the marker would rise unprompted when
    /// mining returns.
    /// </summary>
    [Fact]
    public void MiningButtonHiddenWhileHeld_LetsGo_SoTheNextRoundStartsReleased()
    {
        CompleteGameTutorial();
        _hud.Init(_ship);
        _hud.SetHUDLayerState(EHUDLayer.Mining);
        Host.StepSeconds(1f);
        var bar = _hud.MiningEfficiency!;
        TapOrHold((RectTransform)bar.GameObject.Transform.Parent!.Find("MiningButton")!, true);
        Assert.True(bar.IsMiningButtonHeldDown);

        _hud.SetHUDLayerState(EHUDLayer.Flying);
        Host.StepSeconds(1f);
        Assert.False(bar.IsMiningButtonHeldDown);
    }

    [Fact]
    public void LaunchButton_BroadcastsLaunchShip()
    {
        CompleteGameTutorial();
        int launches = 0;
        SC_U_Messenger.AddListener(SC_U_MessengerEvents.LAUNCH_SHIP, () => launches++);
        _hud.Init(_ship);
        _hud.SetHUDLayerState(EHUDLayer.Mining);
        Host.StepSeconds(1f);
        var launch = (RectTransform)_hud.GameObject.Transform.Find("LaunchLayer/Content/LaunchButton")!;
        // A click needs both halves, the press and then the release on the same spot, and together
        // they may broadcast only once.
        TapOrHold(launch, true);
        TapOrHold(launch, false);
        Assert.Equal(1, launches);
    }

    /// <summary>
    /// Two messages run in opposite directions: ACTIVATE_ABILITY brings the ship's state to the
    /// toggles, and UI_ACTIVATE_ABILITY reports a press. Updating the toggles from the first must
    /// not send the second, or the ship's own change would come back as a new request.
    /// </summary>
    [Fact]
    public void AbilityState_FromTheShip_ShowsOnBothButtons_WithoutEchoingAPress()
    {
        int presses = 0;
        SC_U_Messenger.AddListener(SC_U_MessengerEvents.UI_ACTIVATE_ABILITY, () => presses++);
        _hud.Init(_ship);
        SC_U_Messenger<bool>.Broadcast(SC_U_MessengerEvents.ACTIVATE_ABILITY, true);
        Assert.True(_hud.AbilityToggleLeft!.IsOn);
        Assert.True(_hud.AbilityToggleRight!.IsOn);
        SC_U_Messenger<bool>.Broadcast(SC_U_MessengerEvents.ACTIVATE_ABILITY, false);
        Assert.False(_hud.AbilityToggleLeft.IsOn);
        Assert.Equal(0, presses);

        _hud.AbilityToggleRight.IsOn = true; // a press of the button itself
        Assert.Equal(1, presses);
    }

    /// <summary>
    /// Index 0 means the left side and 1 the right. It is stored before Init, which reads it; later
    /// changes arrive as a broadcast and must swap the two buttons without another Init.
    /// </summary>
    [Theory]
    [InlineData(0, true)]
    [InlineData(1, false)]
    public void AbilityButton_SitsOnTheSideTheSettingsChose_AndFollowsChanges(int storedSide, bool leftShown)
    {
        SC_SettingsSaveFile.Instance.AbilityLocationIndex = storedSide;
        _hud.Init(_ship);
        Assert.Equal(leftShown, _hud.AbilityToggleLeft!.GameObject.ActiveSelf);
        Assert.Equal(!leftShown, _hud.AbilityToggleRight!.GameObject.ActiveSelf);

        var other = leftShown ? EAbilityUILocation.BottomRight : EAbilityUILocation.BottomLeft;
        SC_U_Messenger<EAbilityUILocation>.Broadcast(SC_U_MessengerEvents.ABILITY_UI_LOCATION_CHANGED, other);
        Assert.Equal(!leftShown, _hud.AbilityToggleLeft.GameObject.ActiveSelf);
        Assert.Equal(2, _hud.AbilityContainerRects.Length);
        Assert.All(_hud.AbilityContainerRects, r => Assert.Equal("UIAbilityContainer", r.GameObject.Tag));
    }

    /// <summary>
    /// Trigger and the name of the widget to highlight; null marks a step that must not send a
    /// highlight at all.
    /// </summary>
    public static TheoryData<string, string?> Steps => new()
    {
        { "step_game_miningEfficiency", "MiningEfficiencyBar" },
        { "step_game_ability", "AbilityButtons" },
        { "step_game_gamestats", "ShipMeters" },
        { "step_game_flying", null },
    };

    [Theory]
    [MemberData(nameof(Steps))]
    public void TutorialSteps_PointTheOverlayAtTheirWidget(string trigger, string? highlighted)
    {
        var seen = new List<(Transform, Transform?)>();
        SC_U_Messenger<Transform, Transform?>.AddListener(SC_U_MessengerEvents.TUTORIAL_HIGHLIGHT_UI, (t, p) => seen.Add((t, p)));
        _hud.Init(_ship);
        var step = new SC_SO_TutorialStepData { TutorialTrigger = new SC_S_TutorialTrigger(trigger, true) };
        SC_U_Messenger<SC_SO_TutorialStepData>.Broadcast(SC_U_MessengerEvents.TUTORIAL_STEP_STARTED, step);
        if (highlighted == null) { Assert.Empty(seen); return; }
        // Single also rejects a repeated highlight. The broadcast carries the widget's parent as
        // well, which must be the one it has in the scene.
        var (element, parent) = Assert.Single(seen);
        Assert.Equal(highlighted, element.GameObject.Name);
        Assert.Same(element.Parent, parent);
    }

    /// <summary>
    /// Init logs the missing display and has not subscribed to ACTIVATE_ABILITY when it returns.
    /// Teardown therefore meets a half-connected screen: it must leave no HEALTH_CHANGED entry and
    /// log no further error.
    /// </summary>
    [Fact]
    public void MissingResourceDisplay_IsLogged_AndDestroyingTheScreenRemovesOnlyWhatItAdded()
    {
        // Declared before Init, since the error logged there is expected by this test.
        LogSink.AllowErrors("SC_UI_S_HudScene: resource display is null");
        GameObject.DestroyImmediate(_hud.ResourceDisplay!.GameObject);
        _hud.ResourceDisplay = null;
        _hud.Init(_ship);
        Assert.Contains("SC_UI_S_HudScene: resource display is null", LogSink.Messages(LogLevel.Error));
        Assert.False(SC_U_Messenger.eventTable.ContainsKey(SC_U_MessengerEvents.ACTIVATE_ABILITY));

        GameObject.DestroyImmediate(_hud.GameObject);
        Assert.False(SC_U_Messenger.eventTable.ContainsKey(SC_U_MessengerEvents.HEALTH_CHANGED));
        Assert.DoesNotContain(LogSink.Entries, e => e.Level == LogLevel.Error && e.Message != "SC_UI_S_HudScene: resource display is null");
    }

    [Fact]
    public void ResourceCounters_StartAtZero_AndFollowTheMinedAmounts()
    {
        _hud.Init(_ship);
        _hud.SetHUDLayerState(EHUDLayer.Mining);
        var vm = _hud.ResourceDisplay!.ResourceDisplayViewModel!;
        Assert.True(vm.IronAmount.JumpToNumber);
        SC_U_Messenger<EMiningResource, int, bool>.Broadcast(SC_U_MessengerEvents.MINING_RESOURCE_CHANGED, EMiningResource.Nickel, 42, false);
        // 7 stands for a resource kind the counters do not show; the message must be ignored,
        // leaving iron and platinum at 0 and nickel at 42.
        SC_U_Messenger<EMiningResource, int, bool>.Broadcast(SC_U_MessengerEvents.MINING_RESOURCE_CHANGED, (EMiningResource)7, 9, false);
        Assert.Equal(new SC_S_ResourceForTicker(42, false, false, false, 1f), vm.NickelAmount);
        Assert.Equal(0, vm.IronAmount.Resource);
        Assert.Equal(0, vm.PlatinumAmount.Resource);
        // The amount was sent with false as its last argument, so the label is given time to count
        // up. It pads to four digits: 42 becomes 0042.
        Host.StepSeconds(1.5f);
        var nickel = _hud.ResourceDisplay.Transform.Find("Nickel/Amount")!.GameObject.GetComponent<Label>()!;
        Assert.Equal("0042", nickel.Text);
    }

    [Fact]
    public void ResourceCounters_WithoutAViewModel_StopFollowing_AndAnotherKindFailsLoudly()
    {
        _hud.Init(_ship);
        _hud.SetHUDLayerState(EHUDLayer.Mining);
        var display = _hud.ResourceDisplay!;
        var vm = display.ResourceDisplayViewModel!;
        var nickel = display.Transform.Find("Nickel/Amount")!.GameObject.GetComponent<Label>()!;
        // With true the number jumps, so a single frame is enough for the label to show it.
        vm.UpdateResource(EMiningResource.Nickel, 12, true);
        Host.Step();
        Assert.Equal("0012", nickel.Text);

        // The old view model stays alive and is updated again. The label must keep 0012 even after
        // time enough to count, which shows the display has let go of it.
        display.SetDataContext(null);
        Assert.Null(display.ResourceDisplayViewModel);
        vm.UpdateResource(EMiningResource.Nickel, 99, true);
        Host.StepSeconds(1.5f);
        Assert.Equal("0012", nickel.Text);

        // A context of another type fails in the cast instead of being taken as no context, so a
        // wrong binding shows up where it is made.
        Assert.Throws<InvalidCastException>(() => display.SetDataContext(new SC_UI_V_HudViewModel()));
    }
}
