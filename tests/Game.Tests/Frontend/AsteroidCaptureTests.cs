/*
 * Drives the asteroid capture controller through the messenger, as the front end would: one
 * message asks for a level's asteroid, another switches render textures on or off. The constructor
 * builds two levels with loadable asteroid templates, then a controller with a camera and a
 * holder. Tests broadcast, step some frames so that loading can finish, then look at the camera,
 * the holder's children and the count of change notifications.
 */
using HorizonMiner.Engine.Assets;
using HorizonMiner.Game.Tests.Core;

namespace HorizonMiner.Game.Tests.Frontend;

[Collection("Game")]
public class AsteroidCaptureTests : GameFixture
{
    private readonly SC_AsteroidCaptureController _capture;
    private readonly HorizonMiner.Engine.Rendering.Camera _camera;
    private int _changes;

    public AsteroidCaptureTests()
    {
        new GameObject("Assets").AddComponent<SC_AssetManager>();
        var app = new GameObject("App").AddComponent<SC_AppInstance>();
        // A request carries only a level id. The controller has to get from it to the level, its
        // mining data, the asset reference and finally the template registered under the same key,
        // so all four must agree.
        foreach (var id in new[] { "one", "two" })
        {
            string key = "test/capture/" + id;
            AssetLoader.Current.RegisterTemplate(key, () => GameObject.CreateTemplate("Asteroid_" + id));
            app.Levels.Add(new SC_SO_LevelData { ID = id, MiningAsteroidData = new SC_SO_MiningAsteroidData { AsteroidPrefabAssRef = new AssetReference(key) } });
        }
        var go = new GameObject("Capture");
        _camera = GameObject.Create("Camera", go.Transform).AddComponent<HorizonMiner.Engine.Rendering.Camera>();
        var holder = GameObject.Create("Holder", go.Transform);
        _capture = go.AddComponent<SC_AsteroidCaptureController>();
        _capture.CaptureCamera = _camera;
        _capture.AsteroidParent = holder.Transform;
        _capture.RotationDirection = new Vector3(0f, 1f, 0f);
        _capture.RotationSpeed = 10f;
        SC_U_Messenger.AddListener(SC_U_MessengerEvents.ASTEROID_CAPTURE_TARGET_CHANGED, () => _changes++);
        // The first frame comes only after the camera, parent, rotation and listener are in place.
        Host.Step();
    }

    private static void Request(string id) => SC_U_Messenger<string>.Broadcast(SC_U_MessengerEvents.ASTEROID_CAPTURE_TARGET_REQUEST, id);
    private static void RenderTextures(bool on) => SC_U_Messenger<bool>.Broadcast(SC_U_MessengerEvents.RENDER_TEXTURES_SETTING_CHANGED, on);
    /// <summary>
    /// Reads the holder's children rather than the controller's own field, so an asteroid left
    /// behind by an earlier request shows up too.
    /// </summary>
    private List<string> Spawned() => Enumerable.Range(0, _capture.AsteroidParent!.ChildCount).Select(i => _capture.AsteroidParent.GetChild(i).GameObject.Name).ToList();

    [Fact]
    public void RequestWhileRenderTexturesOff_LoadsNothing_UntilTheyTurnOn()
    {
        Assert.False(_camera.Enabled);
        // The request is remembered, not dropped: turning render textures on later loads it
        // without a second request and announces one change.
        Request("one");
        Host.StepFrames(5);
        Assert.Null(_capture.SpawnedAsteroid);

        RenderTextures(true);
        Host.StepFrames(5);

        Assert.True(_camera.Enabled);
        Assert.Equal(new[] { "Asteroid_one" }, Spawned().Select(n => n.Replace("(Clone)", "")));
        Assert.Equal(1, _changes);
    }

    [Fact]
    public void TwoQuickRequests_LeaveOnlyTheSecondAsteroid()
    {
        RenderTextures(true);
        // Both requests go out before a frame runs, so the first is overtaken while still pending.
        // Its asteroid must not appear beside or instead of the second.
        Request("one");
        Request("two");
        Host.StepFrames(5);

        Assert.Single(Spawned());
        Assert.StartsWith("Asteroid_two", Spawned()[0]);
        Assert.Equal("two", _capture.LastCapturedRequestLevelID);
    }

    [Fact]
    public void TurningRenderTexturesOff_StopsTheCamera_AndKeepsTheAsteroid()
    {
        RenderTextures(true);
        Request("one");
        Host.StepFrames(5);
        // Switching off stops only the rendering; the spawned asteroid stays under the
        // controller's control.
        RenderTextures(false);
        Host.StepFrames(2);

        Assert.False(_camera.Enabled);
        Assert.NotNull(_capture.SpawnedAsteroid);
    }

    [Fact]
    public void Holder_TurnsByDirectionTimesSpeed_DegreesPerSecond()
    {
        // Direction (0, 1, 0) times speed 10 gives 10 degrees of yaw after one second, compared to
        // the nearest whole degree. Render textures were never turned on here, so the turning
        // doesn't depend on them.
        var before = MathUtil.ToEuler(_capture.AsteroidParent!.LocalRotation).Y;
        Host.StepSeconds(1f);
        float turned = MathUtil.ToEuler(_capture.AsteroidParent.LocalRotation).Y - before;
        Assert.Equal(10f, turned, 0);
    }
}
