/*
 * Tests the scenery behind the game: pooled star spheres, the star field, the planet, objects
 * pinned to a screen edge and the random skybox. The constructor makes the main camera these
 * components look up, and most tests then move, resize or destroy it and check where things end
 * up. Components are mostly added to an inactive object, given their fields and only then
 * activated, so their start-up code sees the finished settings. Star spheres are driven by
 * broadcasting a star field state, and effects that follow the camera are read after Host.Step has
 * run a frame.
 */
using HorizonMiner.Engine.Assets;
using HorizonMiner.Engine.Particles;
using HorizonMiner.Engine.Rendering;
using HorizonMiner.Game.Tests.Core;

namespace HorizonMiner.Game.Tests.Rendering;

[Collection("Game")]
public class BackdropTests : GameFixture
{
    private readonly Camera _camera;

    public BackdropTests()
    {
        var cam = GameObject.Create("Main Camera", null);
        cam.Tag = "MainCamera";
        _camera = cam.AddComponent<Camera>();
    }

    /// <summary>
    /// Both sizes of parallax can be set per test, while the radius stays at 50, the distance the
    /// star positions are checked against.
    /// </summary>
    private static SC_S_StarSphereData Sphere(int stars = 20, float rotation = 0.5f, float translation = 0.5f) => new()
    {
        SphereRadius = 50, MaxStars = stars, MinStarSize = 0.1f, MaxStarSize = 0.3f,
        MinColor = Color.White, MaxColor = Color.White, RotationParralaxFactor = rotation, TranslationParralaxFactor = translation,
    };

    /// <summary>
    /// Autoplay and emission are off so the system makes no particles of its own, and ParticleCount
    /// then equals the stars the sphere put in.
    /// </summary>
    private static GameObject SphereTemplate()
    {
        var t = GameObject.CreateTemplate("Sphere");
        var ps = t.AddComponent<ParticleSystem>();
        ps.Main.PlayOnAwake = false;
        ps.Emission.Enabled = false;
        ps.Main.SimulationSpace = ParticleSimulationSpace.Custom;
        t.AddComponent<SC_StarSphere>();
        return t;
    }

    private static SC_StartSphereController Controller(params SC_S_StarSphereData[] records)
    {
        var go = GameObject.Create("Stars", null);
        // Held inactive until the prefab and records are set, because the controller fills its
        // pool on activation: the tests find objects in it before any state is announced.
        go.SetActive(false);
        var c = go.AddComponent<SC_StartSphereController>();
        c.SpherePrefab = SphereTemplate();
        c.SphereDatas.AddRange(records);
        c.CinematicSphereDatas.Add(Sphere(5));
        go.SetActive(true);
        return c;
    }

    private static void Announce(EStarFieldState s) => SC_U_Messenger<EStarFieldState>.Broadcast(SC_U_MessengerEvents.SET_STAR_FIELD_STATE, s);

    /// <summary>
    /// ToArray takes a copy, so positions kept from before a step or rebuild do not change with the
    /// sphere.
    /// </summary>
    private static Vector3[] Positions(SC_StarSphere s) => s.Stars!.Select(p => p.Position).ToArray();

    [Fact]
    public void Normal_TwiceRebuildsWithNewStars_WithoutGrowingThePool()
    {
        var c = Controller(Sphere(), Sphere());
        // The pool holds three objects although only two records exist; records beyond three make
        // it grow.
        Assert.Equal(3, c.SphereObjectPool!.Pool.Count);
        Announce(EStarFieldState.Normal);
        Assert.Equal(2, c.starSpheres.Count);
        var first = Positions(c.starSpheres[0]);
        // The same state announced again is not ignored: the spheres are filled with new stars,
        // but from the objects already pooled, so the count stays at three.
        Announce(EStarFieldState.Normal);
        Assert.NotEqual(first, Positions(c.starSpheres[0]));
        Assert.Equal(3, c.SphereObjectPool.Pool.Count);
        Assert.Equal(20, c.starSpheres[0].StarParticleSystem!.ParticleCount);
        Assert.All(c.starSpheres[0].Stars!, p => Assert.Equal(50f, p.Position.Length(), 3));

        // Cinematic uses its own list, which has one record, so the two normal spheres give way to
        // a single one.
        Announce(EStarFieldState.Cinematic);
        Assert.Single(c.starSpheres);
        Announce(EStarFieldState.None);
        Assert.Empty(c.starSpheres);
        // None switches the pooled objects off but keeps them for the next state.
        Assert.All(c.SphereObjectPool.Pool, o => Assert.False(o.ActiveSelf));
        Assert.Equal(EStarFieldState.None, c.CurrentState);
    }

    [Fact]
    public void FourRecords_GrowThePoolToFour()
    {
        // One record more than the three objects the pool starts with.
        var c = Controller(Sphere(), Sphere(), Sphere(), Sphere());
        Announce(EStarFieldState.Normal);
        Assert.Equal(4, c.SphereObjectPool!.Pool.Count);
        Assert.Equal(4, c.starSpheres.Count);
    }

    [Fact]
    public void AppRestart_ListensOnce()
    {
        var c = Controller(Sphere());
        c.OnAppRestart();
        c.OnAppRestart();
        int rebuilt = 0;
        // Taken from the pool before any announcement; with a single record, the first pooled
        // object is the one that gets used.
        var sphere = c.SphereObjectPool!.Pool[0].GetComponent<SC_StarSphere>()!;
        Announce(EStarFieldState.Normal);
        var stars = sphere.Stars;
        Announce(EStarFieldState.Normal);
        // A rebuild replaces the Stars collection itself, so comparing references is enough to see
        // it.
        if (!ReferenceEquals(stars, sphere.Stars)) rebuilt++;
        Assert.Equal(1, rebuilt);
        // Destroying the controller must take away its listening entirely. A registration left
        // over from the repeated restarts would keep the event's key in the table.
        GameObject.DestroyImmediate(c.GameObject);
        Assert.False(SC_U_Messenger.eventTable.ContainsKey(SC_U_MessengerEvents.SET_STAR_FIELD_STATE));
    }

    [Theory]
    [InlineData(0f, 1f, false, true)]   // no translation parallax: moving does not turn the stars
    [InlineData(1f, 0f, true, false)]   // no rotation parallax: turning does not move them
    [InlineData(1f, 1f, true, true)]
    public void Parallax_FollowsItsTwoFactors(float translation, float rotation, bool turnedByMove, bool turnedByRotation)
    {
        var c = Controller(Sphere(10, rotation, translation));
        Announce(EStarFieldState.Normal);
        var sphere = c.starSpheres[0];
        var before = Positions(sphere);
        _camera.Transform.Position = new Vector3(2, 3, 0);
        Host.Step();
        var afterMove = Positions(sphere);
        // The comparison is exact, so with a factor of 0 the positions must not change at all, not
        // even by rounding.
        Assert.Equal(turnedByMove, !before.SequenceEqual(afterMove));
        if (turnedByMove)
        {
            // The camera's y move turns the stars about x, and its x move, negated, about y. With
            // factor 1, moving by (2, 3, 0) gives the angles (3, -2, 0).
            var turn = MathUtil.Euler(3 * translation, -2 * translation, 0);
            Assert.Equal(Vector3.Transform(before[0], turn), afterMove[0], new Near());
        }
        _camera.Transform.Rotation = MathUtil.Euler(0, 30, 0);
        Host.Step();
        var afterTurn = Positions(sphere);
        Assert.Equal(turnedByRotation, !afterMove.SequenceEqual(afterTurn));
        if (rotation >= 1f)
        {
            // Fully undone: the stars keep their world direction while the camera turns.
            var world = sphere.StarParticleSystem!.WorldPosition(sphere.Stars![0]) - _camera.Transform.Position;
            // The camera was not yet turned when afterMove was taken, so those positions serve as
            // the world offsets from the camera to compare with.
            var worldBefore = afterMove[0];
            Assert.Equal(worldBefore, world, new Near(1e-3f));
        }
    }

    /// <summary>
    /// A margin of 0.1 widens the 540 wide view by 54 on both sides, to the range -54 to 594, and a
    /// star exactly on either limit still counts as inside.
    /// </summary>
    [Theory]
    [InlineData(-54f, false)]            // exactly -0.1 x width (540) stays
    [InlineData(-54.01f, true)]
    [InlineData(594f, false)]
    [InlineData(594.5f, true)]
    public void StarField_MovesOnlyStarsStrictlyOutsideTheWidenedView(float x, bool outside)
    {
        Assert.Equal(outside, SC_StarField.IsOutside(new Vector3(x, 100, 0), 540, 960, 0.1f));
        // The same case scaled to the height: -54 becomes -96 and 594 becomes 1056, the limits of
        // a 960 high view with the same margin.
        Assert.Equal(outside, SC_StarField.IsOutside(new Vector3(100, x / 540 * 960, 0), 540, 960, 0.1f));
    }

    [Fact]
    public void StarField_FillsTheBackOfTheView_AndRecyclesStarsLeftBehind()
    {
        // With near 1 and far 100, the back quarter of the depth runs from 1 + 99 * 0.75 = 75.25
        // to 100, where the stars are expected.
        _camera.FarClipPlane = 100;
        _camera.NearClipPlane = 1;
        var go = GameObject.Create("Field", null);
        go.SetActive(false);
        var ps = go.AddComponent<ParticleSystem>();
        ps.Main.PlayOnAwake = false;
        ps.Emission.Enabled = false;
        ps.Main.SimulationSpace = ParticleSimulationSpace.World;
        var field = go.AddComponent<SC_StarField>();
        go.SetActive(true);
        Host.Step();
        Assert.Equal(100, ps.ParticleCount);
        foreach (var s in field.Stars!)
        {
            var screen = _camera.WorldToScreenPoint(s.Position);
            Assert.InRange(screen.Z, 1 + 99 * 0.75f - 1e-3f, 100.001f);
            Assert.False(SC_StarField.IsOutside(screen, 540, 960, 0.1f));
        }
        // A jump of five times the far distance leaves the old stars behind, and a single frame
        // has to bring each one back into the widened view.
        _camera.Transform.Position = new Vector3(0, 500, 0);
        Host.Step();
        foreach (var s in field.Stars!)
            Assert.False(SC_StarField.IsOutside(_camera.WorldToScreenPoint(ps.WorldPosition(s)), 540, 960, 0.1f));
    }

    [Fact]
    public void StarField_WithoutAParticleSystem_IsAnError()
    {
        // Allowed before the component is added, so the expected error is already permitted when
        // it is logged.
        LogSink.AllowErrors("SC_StarField: Unable to find particle system");
        GameObject.Create("Field", null).AddComponent<SC_StarField>();
        Host.Step();
        Assert.Contains("SC_StarField: Unable to find particle system", LogSink.Messages(LogLevel.Error));
    }

    [Fact]
    public void Planet_MovesWithTheCameraByItsFactor_AtDepthZero()
    {
        var go = GameObject.Create("Planet", null);
        go.Transform.Position = new Vector3(10, 20, 5);
        go.SetActive(false);
        go.AddComponent<SC_Planet>().ParralaxFactor = 0.5f;
        go.SetActive(true);
        // Half of the camera's (10, 20) is added to the planet's own (10, 20), giving (15, 30).
        // Depth ends at 0 whatever the planet's 5 or the camera's -30.
        _camera.Transform.Position = new Vector3(10, 20, -30);
        Host.Step();
        Assert.Equal(new Vector3(15, 30, 0), go.Transform.Position);
    }

    [Fact]
    public void PlanetAndEdge_MadeBeforeTheCameraInTheSameScene_FindItOnTheFirstFrame()
    {
        // The camera from the constructor has to go first, or the planet and the pinned object
        // would find that one.
        GameObject.DestroyImmediate(_camera.GameObject);
        GameObject planet, pinned;
        using (World.Construct())
        {
            planet = GameObject.Create("Planet", null);
            planet.Transform.Position = new Vector3(1, 1, 1);
            planet.AddComponent<SC_Planet>().ParralaxFactor = 1f;
            pinned = GameObject.Create("Pinned", null);
            pinned.AddComponent<SC_PositionOnCameraEdge>().ScreenEdge = SC_PositionOnCameraEdge.EScreenEdge.TOP;
            var cam = GameObject.Create("Late Camera", null);
            cam.Tag = "MainCamera";
            cam.Transform.Position = new Vector3(2, 3, -10);
            var c = cam.AddComponent<Camera>();
            c.Orthographic = true;
            c.OrthographicSize = 4;
        }
        Host.Step();
        // The camera never moves here, so the shift comes from its position and not from a change
        // in it: (1, 1) + (2, 3) = (3, 4).
        Assert.Equal(new Vector3(3, 4, 0), planet.Transform.Position);
        // The top edge is the orthographic size alone; the camera's own y of 3 is not added.
        Assert.Equal(4f, pinned.Transform.Position.Y);
    }

    /// <summary>
    /// The plain edges ignore the camera's position: LEFT gives x = -5.625 + 1 and y = 2, just the
    /// offset. The two anchored edges add the camera's y, so 100 + 2 = 102. An undefined edge
    /// leaves the object at (7, 8) without even the offset.
    /// </summary>
    [Theory]
    [InlineData(SC_PositionOnCameraEdge.EScreenEdge.LEFT, -5.625f + 1, 2)]
    [InlineData(SC_PositionOnCameraEdge.EScreenEdge.RIGHT, 5.625f + 1, 2)]
    [InlineData(SC_PositionOnCameraEdge.EScreenEdge.TOP, 1, 7)]
    [InlineData(SC_PositionOnCameraEdge.EScreenEdge.BOTTOM, 1, -3)]
    [InlineData(SC_PositionOnCameraEdge.EScreenEdge.LEFT_Y_ANCHORED, -5.625f + 1, 102)]
    [InlineData(SC_PositionOnCameraEdge.EScreenEdge.RIGHT_Y_ANCHORED, 5.625f + 1, 102)]
    [InlineData((SC_PositionOnCameraEdge.EScreenEdge)9, 7, 8)]
    public void CameraEdge_PinsToTheOrthographicView(SC_PositionOnCameraEdge.EScreenEdge edge, float x, float y)
    {
        _camera.Orthographic = true;
        _camera.OrthographicSize = 10;   // aspect 540/960 → half width 5.625
        _camera.Transform.Position = new Vector3(50, 100, -10);
        var go = GameObject.Create("Pinned", null);
        go.Transform.Position = new Vector3(7, 8, 3);
        go.SetActive(false);
        var pin = go.AddComponent<SC_PositionOnCameraEdge>();
        pin.ScreenEdge = edge;
        pin.Offset = new Vector2(1, 2);
        // Changed after the component is added but before activation, so these cases pass only if
        // the size is read on activation: 5 + 2 = 7 for the top and -5 + 2 = -3 for the bottom.
        if (edge == SC_PositionOnCameraEdge.EScreenEdge.BOTTOM) _camera.OrthographicSize = 5;
        if (edge == SC_PositionOnCameraEdge.EScreenEdge.TOP) _camera.OrthographicSize = 5;
        go.SetActive(true);
        Assert.Equal(new Vector3(x, y, 3), go.Transform.Position, new Near(1e-4f));
    }

    [Fact]
    public void SkyboxRandomiser_GivesTheMainCameraOneOfItsMaterials()
    {
        LogSink.AllowErrors("SC_SkyboxRandomiser: No skyboxes to pick from");
        var source = new ScriptedAssetSource();
        source.Add("sky/a", new Material("A", ShaderKind.Skybox));
        source.Add("sky/b", new Material("B", ShaderKind.Skybox));
        AssetLoader.Current.AddSource(source);
        // Made before the randomiser's Load, which fetches its material through the asset system.
        GameObject.Create("Assets", null).AddComponent<SC_AssetManager>();
        var go = GameObject.Create("Sky", null);
        var sky = go.AddComponent<SC_SkyboxRandomiser>();
        sky.Skyboxes = new[] { new AssetReference("sky/a"), new AssetReference("sky/b") };
        var r = World.StartRoutine(sky.Load());
        Assert.True(Host.StepUntil(() => r.IsDone, 10));
        // The pick is random, so either name is accepted.
        Assert.Contains(_camera.GetComponent<Skybox>()!.Material!.Name, new[] { "A", "B" });
        GameObject.Destroy(go);
        // Destroy takes effect during the frame, not at the call. Only the material that was
        // picked was loaded, so exactly one key is released.
        Host.Step();
        Assert.Single(source.UnloadedKeys);

        // With no main camera left, the material goes to the scene-wide RenderSettings.Skybox. A
        // single candidate makes the pick certain.
        GameObject.DestroyImmediate(_camera.GameObject);
        var early = GameObject.Create("Early", null).AddComponent<SC_SkyboxRandomiser>();
        early.Skyboxes = new[] { new AssetReference("sky/b") };
        var r2 = World.StartRoutine(early.Load());
        Assert.True(Host.StepUntil(() => r2.IsDone, 10));
        Assert.Equal("B", RenderSettings.Skybox!.Name);

        var empty = GameObject.Create("Empty", null).AddComponent<SC_SkyboxRandomiser>();
        // No frame is stepped afterwards, so the error has to be logged in the routine's first
        // run.
        World.StartRoutine(empty.Load());
        Assert.Contains("SC_SkyboxRandomiser: No skyboxes to pick from", LogSink.Messages(LogLevel.Error));
    }

    /// <summary>
    /// Compares by distance, because rotated positions carry rounding errors; a gap equal to the
    /// tolerance still counts as equal.
    /// </summary>
    private sealed class Near(float tolerance = 1e-4f) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;
        /// <summary>
        /// Vectors within tolerance of each other must share a hash, and a constant is the simple
        /// way to guarantee that.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}
