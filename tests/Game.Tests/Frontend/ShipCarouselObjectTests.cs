/*
 * Loads front-end ship templates straight through the asset loader, without booting the menu, and
 * drives them with stepped time to check hull visibility, repair voxels and bobbing. The
 * constructor builds the asset manager and app, and Load adds a ship to the app and the save
 * before running its load routine to the end. The health given to Load decides the starting state:
 * 0 gives a wreck with its hull hidden, 50 a visible ship. A second class steps the hangar
 * interior's timeline past its engine times.
 */
using HorizonMiner.Content;
using HorizonMiner.Content.Templates;
using HorizonMiner.Engine.Assets;
using HorizonMiner.Game.Tests.Core;

namespace HorizonMiner.Game.Tests.Frontend;

/// <summary>The front-end ship templates standing on a carousel: loading, wrecks, repairs and bobbing.</summary>
[Collection("Game")]
public class ShipCarouselObjectTests : GameFixture
{
    private readonly SC_AppInstance _app;

    public ShipCarouselObjectTests()
    {
        GameContent.RegisterScenes(World);
        SC_GameSaveFile.Instance.SetDefaultValues();
        // Cleared so that the only ship record in the save is the one Load adds with the health a
        // test asks for.
        SC_GameSaveFile.Instance.PlayerProfile.ShipData.Clear();
        new GameObject("Assets").AddComponent<SC_AssetManager>();
        _app = new GameObject("App").AddComponent<SC_AppInstance>();
    }

    public static TheoryData<string> ShipNames()
    {
        var data = new TheoryData<string>();
        foreach (var name in ShipTemplates.Names) data.Add(name);
        return data;
    }

    /// <summary>
    /// The data and the save record are registered before the ship's routine runs, so that the
    /// routine can find the ship's health. A routine that has not finished within 600 steps fails
    /// the test.
    /// </summary>
    private (SC_ShipCarouselObject ship, SC_SO_ShipData data) Load(string name, float health)
    {
        var data = (SC_SO_ShipData)AssetLoader.Current.LoadNow<SC_SO_Data>(ShipTemplates.DataPrefix + name).Result!;
        _app.Ships.Add(data);
        SC_GameSaveFile.Instance.PlayerProfile.ShipData.Add(new SC_ShipSaveData(data.ID, health, data.EngineFuel));
        var handle = AssetLoader.Current.LoadNow<GameObject>(FrontendTemplates.ShipFolder + name);
        Assert.True(handle.Status == AsyncOperationStatus.Succeeded, handle.OperationException?.Message);
        var ship = GameObject.Instantiate(handle.Result!).GetComponent<SC_ShipCarouselObject>()!;
        bool done = false;
        ship.StartRoutine(Run(ship.Load(data), () => done = true));
        Assert.True(Host.StepUntil(() => done, 600));
        return (ship, data);
    }

    /// <summary>
    /// Wraps a routine so that its end can be seen from outside: the callback runs only after the
    /// inner routine has finished.
    /// </summary>
    private static IEnumerator Run(IEnumerator routine, Action onDone)
    {
        yield return routine;
        onDone();
    }

    [Theory]
    [MemberData(nameof(ShipNames))]
    public void EveryShip_HasAFrontEndTemplate_WithThreeCameras_AndLoadsShowingItsHull(string name)
    {
        var (ship, data) = Load(name, 50f);

        Assert.True(ship.IsLoaded);
        Assert.Same(data, ship.Data);
        Assert.NotNull(ship.GetCamera());
        Assert.NotNull(ship.GetInspectCamera());
        Assert.NotNull(ship.GetInspectLevelCamera());
        Assert.True(ship.MeshObject!.ActiveSelf);
        Assert.NotNull(ship.MyMeshRenderer);
        Assert.Equal(data.ShipBobbingTime, ship.BobbingTime);
        Assert.Equal(data.ParticleData.Lifetime, ship.ParticleLifetime);
    }

    [Fact]
    public void Wreck_LoadsWithoutHull_AndRepairWithParticlesOff_ShowsItAtOnce()
    {
        var (ship, _) = Load("Scout", 0f);
        Assert.False(ship.MeshObject!.ActiveSelf);
        // The voxel data must be loaded even while the hull is hidden, as a later repair needs it
        // for the effect.
        Assert.NotNull(ship.VoxelParticleSystem!.VoxelData);

        ship.PlayRepairAnimation(EParticleAmount.Off);
        Assert.True(ship.MeshObject.ActiveSelf);
    }

    [Fact]
    public void Wreck_RepairWithParticles_ShowsHullAfterTheEffect()
    {
        var (ship, _) = Load("Scout", 0f);
        ship.PlayRepairAnimation(EParticleAmount.All);
        Host.Step();
        // One step into the effect the hull must still be hidden; it appears once the particle
        // lifetime has passed, with 0.2 seconds of margin.
        Assert.False(ship.MeshObject!.ActiveSelf);

        Host.StepSeconds(ship.ParticleLifetime + 0.2f);
        Assert.True(ship.MeshObject.ActiveSelf);
    }

    [Fact]
    public void Repair_FliesTheVoxelsHomeToTheHull_WhereverTheShipStands()
    {
        var (ship, _) = Load("Scout", 0f);
        // Moving the ship 12 units after loading separates its hull from where it was loaded.
        // Voxels flying to the old place would gather about 12 units off, far beyond the tolerance
        // of 1.
        ship.MovePositionInCarousel(new Vector3(0f, -12f, 0f));
        Host.Step();
        var hull = ship.MyMeshRenderer!.WorldBounds.Center;
        ship.PlayRepairAnimation(EParticleAmount.All);
        var system = ship.VoxelParticleSystem!.MyParticleSystem!;

        // The last frame of the flight home, when every voxel is a step from its place.
        Assert.True(Host.StepUntil(() => system.ParticleCount > 0 && system.LiveParticles[0].RemainingLifetime < 0.05f, 400, 0.02f));
        // The average of the voxels' world positions stands for where the cloud gathers, so single
        // voxels may lie anywhere on the hull.
        var sum = Vector3.Zero;
        foreach (var p in system.LiveParticles) sum += system.WorldPosition(p);
        var centre = sum / system.ParticleCount;
        Assert.True(Vector3.Distance(centre, hull) < 1f, $"the hull stands at {hull} but its voxels gather at {centre}");
    }

    [Fact]
    public void Bobbing_OnlyWhileSeen_ReachesTheOffsetThenTurnsBack_AndHoldsTheSlot()
    {
        var (ship, _) = Load("Scout", 50f);
        ship.MovePositionInCarousel(new Vector3(0f, -6f, 0f));
        ship.BobbingOffset = new Vector3(0f, 0.2f, 0f);
        ship.BobbingTime = 1f;
        var container = ship.AnimationContainerTransform!;

        // Half a second passes without the renderer being marked as seen, and the container must
        // not have moved.
        Host.StepSeconds(0.5f);
        Assert.Equal(Vector3.Zero, container.LocalPosition);

        // The renderer counts as seen once a camera drew it; headless, say so each frame.
        for (int i = 0; i < 62; i++)
        {
            SetVisible(ship.MyMeshRenderer!);
            Host.Step(1f / 60f);
        }
        Assert.True(ship.BobbingDown);
        Assert.Equal(0.2f, ship.LastBobbingPosition.Y, 2);
        // Bobbing moves the inner container, so the ship's own transform must keep the slot
        // position it was given.
        Assert.Equal(new Vector3(0f, -6f, 0f), ship.Transform.LocalPosition);
    }

    /// <summary>
    /// The property is set by name through reflection, so renaming IsVisible breaks this at run
    /// time and not at compile time.
    /// </summary>
    private static void SetVisible(HorizonMiner.Engine.Rendering.Renderer renderer) =>
        typeof(HorizonMiner.Engine.Rendering.Renderer).GetProperty("IsVisible")!.SetValue(renderer, true);
}

/// <summary>The hangar interior's timeline and the parked ship whose engines it fires.</summary>
[Collection("Game")]
public class HangarInteriorTests : GameFixture
{
    public HangarInteriorTests() => GameContent.RegisterScenes(World);

    [Fact]
    public void InteriorTimeline_FiresTheParkedShipsEngines_OnAndOff_EveryLoop()
    {
        var director = FrontendCinematics.Interior(new GameObject("Root").Transform, Vector3.Zero)!;
        var engine = director.GetComponentInChildren<SC_MetaInteriorShip>()!.Engine!;
        director.Play();

        Host.StepSeconds(FrontendCinematics.InteriorEnginesOnTime + 0.2f);
        Assert.True(engine.IsEngineActive);
        Host.StepSeconds(FrontendCinematics.InteriorEnginesOffTime - FrontendCinematics.InteriorEnginesOnTime);
        Assert.False(engine.IsEngineActive);
        // The steps add up: the first check falls 0.2 seconds after engines on, the second 0.2
        // after engines off, and this one at the full length plus the on time plus 0.2, which is
        // the same point in the second loop.
        Host.StepSeconds(FrontendCinematics.InteriorLength - FrontendCinematics.InteriorEnginesOffTime + FrontendCinematics.InteriorEnginesOnTime);
        Assert.True(engine.IsEngineActive);
    }
}
