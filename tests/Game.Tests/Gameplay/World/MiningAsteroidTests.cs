/*
 * Checks the mining asteroid alone and with its controller: yields, spray, launching, tutorial
 * warnings and the black hole. The helpers build the objects in code, and the controller helper
 * also returns a list that records the tutorial triggers as they are broadcast. Tests then act
 * through direct calls, messages or stepped frames and read back state and that list. The order in
 * the helpers matters: fields are assigned before Initialise, and listeners are added before Init
 * and Restart, so nothing sent from there on is missed.
 */
using HorizonMiner.Engine.Particles;
using HorizonMiner.Game.Tests.Core;

namespace HorizonMiner.Game.Tests.Gameplay.World;

[Collection("Game")]
public class MiningAsteroidTests : GameFixture
{
    private static SC_SO_MiningAsteroidData AsteroidData(params (EMiningResource Resource, float Share)[][] rounds)
    {
        var data = new SC_SO_MiningAsteroidData { ID = "Rock" };
        foreach (var round in rounds)
        {
            var r = new SC_S_MiningResourceRound();
            foreach (var (resource, share) in round)
                r.MiningResourceRoundData.Add(new SC_S_MiningResourceOnAsteroid { ResourceType = resource, PercentAvailability = share });
            data.AsteroidResources.Add(r);
        }
        return data;
    }

    /// <summary>
    /// Shared by the tests of this class, so none of them may change it. The shares of a round need
    /// not add up to 1: the first hands out 0.75 of what is mined.
    /// </summary>
    private static readonly SC_SO_MiningAsteroidData ThreeRounds = AsteroidData(
        new[] { (EMiningResource.Iron, 0.5f), (EMiningResource.Nickel, 0.25f) },
        new[] { (EMiningResource.Nickel, 1f) },
        new[] { (EMiningResource.Platinum, 0.1f), (EMiningResource.Iron, 0.9f) });

    private static SC_MiningAsteroid Asteroid(SC_SO_MiningAsteroidData data, int round = 0, SC_MiningAsteroidController? controller = null)
    {
        var go = GameObject.Create("Asteroid", controller?.Transform);
        var mesh = GameObject.Create("Mesh", go.Transform);
        var spray = GameObject.Create("Spray", go.Transform).AddComponent<ParticleSystem>();
        // Keeps the spray from starting by itself, so that a playing spray can be put down to the
        // asteroid.
        spray.Main.PlayOnAwake = false;
        var asteroid = go.AddComponent<SC_MiningAsteroid>();
        asteroid.MeshObject = mesh;
        asteroid.MiningParticleSystem = spray;
        asteroid.MiningAsteroidData = data;
        asteroid.Initialise(controller, null, round);
        return asteroid;
    }

    /// <summary>
    /// Each amount is the 2 units mined, times the share, times a factor: 1 for None, 0.5 for
    /// Normal, 0.75 for Good, 1 for Best. Good in the third round thus gives 2 x 0.1 x 0.75 = 0.15
    /// platinum and 2 x 0.9 x 0.75 = 1.35 iron.
    /// </summary>
    public static TheoryData<EMiningEfficiency, int, float[]> Yields => new()
    {
        { EMiningEfficiency.None, 0, new[] { 1f, 0.5f } },
        { EMiningEfficiency.Normal, 0, new[] { 0.5f, 0.25f } },
        { EMiningEfficiency.Good, 0, new[] { 0.75f, 0.375f } },
        { EMiningEfficiency.Best, 0, new[] { 1f, 0.5f } },
        { EMiningEfficiency.Best, 1, new[] { 2f } },
        { EMiningEfficiency.Good, 2, new[] { 0.15f, 1.35f } },
        { EMiningEfficiency.Good, 3, new[] { 0.15f, 1.35f } },   // a fourth round on three uses the third
    };

    [Theory]
    [MemberData(nameof(Yields))]
    public void MineResources_ScalesByEfficiency_AndSharesByTheRound_InListOrder(EMiningEfficiency efficiency, int round, float[] expected)
    {
        var asteroid = Asteroid(ThreeRounds, round);
        asteroid.OnMiningEfficiencyChanged(efficiency);
        var mined = asteroid.MineResources(2f);
        Assert.Equal(expected, mined.Select(m => m.Amount).ToArray(), new FloatNear());
        // Repeats the clamp expected of the asteroid: round 3 has no entry of its own and reads
        // index 2. The limit is tied to ThreeRounds having three rounds.
        var resources = ThreeRounds.AsteroidResources[Math.Min(round, 2)].MiningResourceRoundData.Select(r => r.ResourceType);
        Assert.Equal(resources, mined.Select(m => m.Resource));
    }

    [Fact]
    public void MineResources_IsEmpty_WhenTheRoundListsNothing()
    {
        var asteroid = Asteroid(AsteroidData(Array.Empty<(EMiningResource, float)>()));
        Assert.Empty(asteroid.MineResources(5f));
    }

    [Theory]
    [InlineData(EMiningEfficiency.Normal, 15f, 1f, 0f)]
    [InlineData(EMiningEfficiency.Good, 25f, 2f, 1f)]
    [InlineData(EMiningEfficiency.Best, 35f, 3f, 2f)]
    public void EfficiencyChange_WhileMined_SetsSprayRateSpeedAndSound(EMiningEfficiency efficiency, float rate, float speed, float sound)
    {
        var asteroid = Asteroid(ThreeRounds);
        // Has to come before the efficiency change, which reaches the spray only while the rock is
        // being mined; the next test covers the other case.
        asteroid.OnStartMining();
        asteroid.OnMiningEfficiencyChanged(efficiency);
        Assert.Equal(rate, asteroid.MiningParticleSystem!.Emission.RateOverTime.Max);
        Assert.Equal(speed, asteroid.MiningParticleSystem.Main.StartSpeed.Max);
        // The sound level is checked through this static lookup alone, not on a playing sound.
        Assert.Equal((rate, speed, sound), SC_MiningAsteroid.MiningEffectLevel(efficiency));
        Assert.True(asteroid.MiningParticleSystem.IsPlaying);
    }

    [Fact]
    public void EfficiencyChange_WhileNotMined_OnlyRecordsIt()
    {
        var asteroid = Asteroid(ThreeRounds);
        float before = asteroid.MiningParticleSystem!.Emission.RateOverTime.Max;
        asteroid.OnMiningEfficiencyChanged(EMiningEfficiency.Normal);
        Assert.Equal(EMiningEfficiency.Normal, asteroid.CurrentMiningEfficiency);
        Assert.Equal(before, asteroid.MiningParticleSystem.Emission.RateOverTime.Max);
        Assert.Null(SC_MiningAsteroid.MiningEffectLevel(EMiningEfficiency.None));
    }

    // The controller with its asteroid, initialised as a round's INIT would.
    private (SC_MiningAsteroidController Controller, SC_MiningAsteroid Asteroid, List<string> Triggers) Controller(SC_SO_LevelData level, bool tutorial)
    {
        // The save file is a shared instance, so it is reset first to keep tutorial progress from
        // leaking between tests.
        SC_GameSaveFile.Instance.SetDefaultValues();
        var tutorialSave = SC_GameSaveFile.Instance.TutorialData;
        tutorialSave.IsComplete = !tutorial;
        var controller = GameObject.Create("MiningAsteroidController", null).AddComponent<SC_MiningAsteroidController>();
        controller.CurrentLevelData = level;
        controller.TutorialSave = tutorialSave;
        // The cast gives null for a plain level, so a tutorial test must pass an
        // SC_SO_TutorialLevelData or it runs without tutorial data.
        controller.TutorialLevelData = tutorial ? level as SC_SO_TutorialLevelData : null;
        var asteroid = Asteroid(ThreeRounds, 0, controller);
        controller.MiningAsteroid = asteroid;
        // The controller is subscribed by hand, as a broadcast reaches it through these listeners.
        // The recorder is added as well, so the list holds the test's own broadcasts besides those
        // the controller sends.
        SC_U_Messenger.AddListener(SC_U_MessengerEvents.LAUNCH_SHIP, controller.LaunchShip);
        SC_U_Messenger<SC_S_TutorialTrigger>.AddListener(SC_U_MessengerEvents.TUTORIAL_TRIGGER, controller.OnTutorialTrigger);
        var triggers = new List<string>();
        SC_U_Messenger<SC_S_TutorialTrigger>.AddListener(SC_U_MessengerEvents.TUTORIAL_TRIGGER, t => triggers.Add(t.Get()));
        controller.Init(null!, null);
        controller.Restart();
        return (controller, asteroid, triggers);
    }

    [Fact]
    public void Launch_ByKeyAndMessageInOneFrame_LaunchesOnce()
    {
        var (controller, asteroid, triggers) = Controller(new SC_SO_LevelData { ID = "L", ShipSpawnHeight = 10f }, tutorial: false);
        // Key and message both ask for a launch before the frame is stepped; the tutorial command
        // below asks a third time, after it.
        Host.Input.SetKey(HorizonMiner.Engine.Input.Key.W, true);
        SC_U_Messenger.Broadcast(SC_U_MessengerEvents.LAUNCH_SHIP);
        Host.Step();
        SC_U_Messenger<SC_S_TutorialTrigger>.Broadcast(SC_U_MessengerEvents.TUTORIAL_TRIGGER, SC_U_TutorialTriggers.Command_Game_LaunchShip);

        Assert.True(controller.GetHasLaunched());
        Assert.True(asteroid.IsLaunched);
        // The last entry is the test's own command coming back through the recorder. A second
        // launch would show as another event_game_launched.
        Assert.Equal(new[] { "event_game_launched", "event_game_movement", "command_game_launchship" }, triggers);
    }

    [Fact]
    public void TutorialWarnings_AreSentOnceEach_AndNotAgainInALaterRound()
    {
        var level = new SC_SO_TutorialLevelData { ID = "T", ShipSpawnHeight = 100f };
        var (controller, asteroid, triggers) = Controller(level, tutorial: true);
        // Five falling heights, one frame each, may give just two triggers, so the heights after a
        // warning also check that it is not repeated.
        foreach (var height in new[] { 80f, 74f, 70f, 49f, 40f })
        {
            asteroid.SetPositionWhileMining(new Vector3(0f, height, 0f));
            Host.Step();
        }
        Assert.Equal(new[] { "event_game_launchwarning", "event_game_forcelaunched" }, triggers);

        controller.Restart();
        controller.Init(null!, null);
        // Height 10 is lower than any height used in the first round, so a warning armed again by
        // the restart would appear as a third trigger.
        asteroid.SetPositionWhileMining(new Vector3(0f, 10f, 0f));
        Host.StepFrames(2);
        Assert.Equal(2, triggers.Count);
    }

    [Fact]
    public void BlackHoleContact_BeforeLaunch_LaunchesTheShip_AndHidesTheAsteroidAtOnceWithFewParticles()
    {
        var (controller, asteroid, triggers) = Controller(new SC_SO_LevelData { ID = "L", ShipSpawnHeight = 10f }, tutorial: false);
        // No frame is stepped afterwards, so the launch, the dying flag and the hiding must all
        // happen within this call, before the routine first waits.
        asteroid.StartRoutine(asteroid.PlayDeath(Vector3.Zero, EParticleAmount.Some));

        Assert.True(controller.GetHasLaunched());
        Assert.Contains("event_game_launched", triggers);
        Assert.True(asteroid.IsDying);
        Assert.False(asteroid.GameObject.ActiveSelf);
    }

    [Fact]
    public void BlackHoleContact_AfterLaunch_OnlyKillsTheAsteroid()
    {
        var (controller, asteroid, triggers) = Controller(new SC_SO_LevelData { ID = "L", ShipSpawnHeight = 10f }, tutorial: false);
        controller.LaunchShip();
        // Drops the triggers of the launch itself, so that an empty list speaks for the death
        // alone.
        triggers.Clear();
        asteroid.StartRoutine(asteroid.PlayDeath(Vector3.Zero, EParticleAmount.Off));
        Assert.Empty(triggers);
        Assert.False(asteroid.GameObject.ActiveSelf);

        controller.Restart();
        Assert.True(asteroid.GameObject.ActiveSelf);
        Assert.Equal(10f, asteroid.Transform.Position.Y);
        Assert.False(controller.GetHasLaunched());
    }

    [Fact]
    public void SinkingIntoTheBlackHolesBody_BreaksTheAsteroidUp_AndLaunchesTheShip()
    {
        var (controller, asteroid, triggers) = Controller(new SC_SO_LevelData { ID = "L", ShipSpawnHeight = 10f }, tutorial: false);
        asteroid.GameObject.AddComponent<HorizonMiner.Engine.Physics.Rigidbody>().BodyType = HorizonMiner.Engine.Physics.RigidbodyType.Kinematic;
        asteroid.GameObject.AddComponent<HorizonMiner.Engine.Physics.SphereCollider>().Radius = 1f;
        var hole = GameObject.Create("BlackHole", null);
        hole.Tag = "BlackHole";
        hole.AddComponent<HorizonMiner.Engine.Physics.Rigidbody>().BodyType = HorizonMiner.Engine.Physics.RigidbodyType.Kinematic;
        hole.AddComponent<HorizonMiner.Engine.Physics.SphereCollider>().Radius = 2f;
        var blackHole = hole.AddComponent<SC_BlackHole>();
        blackHole.Init(new SC_SO_LevelData { ID = "L", LevelBands = WorldTestKit.Bands((0f, 8f, 0f)) }, GameObject.Create("Ship", null).Transform);
        // Initialised a second time because the helper passed no black hole.
        asteroid.Initialise(controller, blackHole, 0);
        asteroid.CurrentParticleAmount = EParticleAmount.Off;
        // Spheres of radius 1 and 2 touch when their centres are 3 apart. With the hole left at
        // its default position, 3.5 starts the rock clear of it and the later 2.5 makes them
        // overlap.
        asteroid.SetPosition(new Vector3(0f, 3.5f, 0f));
        // Before launch the rock rides with the ship: put it on the black hole as a sinking ship would.
        Host.Step();
        asteroid.SetPositionWhileMining(new Vector3(0f, 2.5f, 0f));
        Host.StepUntil(() => asteroid.IsDying, 30);

        Assert.True(asteroid.IsDying);
        Assert.True(controller.GetHasLaunched());
        Assert.Contains("event_game_launched", triggers);
        Assert.False(asteroid.GameObject.ActiveSelf);
    }

    [Fact]
    public void LaunchedAsteroid_SinksByTheBlackHolesPull()
    {
        var hole = GameObject.Create("BlackHole", null).AddComponent<SC_BlackHole>();
        hole.Init(new SC_SO_LevelData { ID = "L", LevelBands = WorldTestKit.Bands((0f, 6f, 0f)) }, GameObject.Create("Ship", null).Transform);
        var asteroid = Asteroid(ThreeRounds);
        asteroid.Initialise(null, hole, 0);
        asteroid.SetPosition(new Vector3(0f, 50f, 0f));
        Host.StepSeconds(1f);
        Assert.Equal(50f, asteroid.Transform.Position.Y);   // not before launch

        asteroid.SetLaunched();
        Host.StepSeconds(1f);
        // The band's pull of 6 for one second takes the rock from 50 to 44. The comparison is to
        // one decimal, as the fall is summed over frames.
        Assert.Equal(44f, asteroid.Transform.Position.Y, 1);
    }
}

internal sealed class FloatNear : IEqualityComparer<float>
{
    public bool Equals(float a, float b) => MathF.Abs(a - b) < 1e-4f;
    /// <summary>
    /// Values that count as equal must share a hash code, and no hash of the float itself can
    /// promise that under a tolerance, so all get the same one.
    /// </summary>
    public int GetHashCode(float f) => 0;
}
