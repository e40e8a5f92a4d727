/*
 * Checks how virtual cameras are registered, switched and timed by the camera manager and the
 * SC_BaseCamera component. The constructor sets up a main camera, a default virtual camera and the
 * manager, then steps one frame so that they start. CameraPosition adds further cameras, which
 * register themselves during its own step. Tests then activate cameras and advance Host in frames
 * of 0.02 s to observe callbacks and active flags.
 */
using HorizonMiner.Engine.Cameras;
using HorizonMiner.Engine.Rendering;
using HorizonMiner.Game.Tests.Core;

namespace HorizonMiner.Game.Tests.Services;

/// <summary>
/// Classes in one xUnit collection do not run in parallel with each other, which matters because
/// tests here change static state such as Time.TimeScale.
/// </summary>
[Collection("Game")]
public class CamerasTests : GameFixture
{
    private const float Dt = 0.02f;
    private readonly SC_M_CameraManager _manager;
    private readonly VirtualCamera _default;

    public CamerasTests()
    {
        var main = new GameObject("Main Camera") { Tag = "MainCamera" };
        main.AddComponent<Camera>();
        main.AddComponent<CameraBrain>();
        _default = Vcam("default", null);
        // The default is assigned before the first step, because the manager registers and
        // activates it as it starts.
        _manager = new GameObject("cameras").AddComponent<SC_M_CameraManager>();
        _manager.DefaultVirtualCamera = _default;
        Host.Step(Dt);
    }

    private static VirtualCamera Vcam(string name, Transform? parent)
    {
        var go = GameObject.Create(name, parent);
        return go.AddComponent<VirtualCamera>();
    }

    /// <summary>A camera position as a scene holds it: component, child holding the virtual camera.</summary>
    private SC_BaseCamera CameraPosition(string name, Transform? parent = null, bool reparent = false)
    {
        var go = GameObject.Create(name, parent);
        var cam = go.AddComponent<SC_BaseCamera>();
        // Set, like the child camera and its offset below, before the step: the component picks
        // these up when it starts, and registers the child with the manager.
        cam.ReparentVirtualCamera = reparent;
        var vcam = Vcam(name + " vcam", go.Transform);
        vcam.Transform.LocalPosition = new Vector3(0, 1, -5);
        Host.Step(Dt);
        return cam;
    }

    [Fact]
    public void ManagerStart_TakesTheMainCameraAndActivatesTheDefault()
    {
        Assert.NotNull(_manager.GetCamera());
        Assert.NotNull(_manager.CineBrain);
        Assert.Equal(new[] { _default }, _manager.RegisteredVirtualCameras);
        Assert.True(_default.GameObject.ActiveSelf);
        Assert.True(_default.IsLive);
    }

    [Fact]
    public void ActivatingTheDefault_SwitchesOffEveryOtherCamera()
    {
        var a = CameraPosition("a").GetVirtualCamera()!;
        var b = CameraPosition("b").GetVirtualCamera()!;
        // Both are switched on by hand, so that the manager has something to switch off.
        a.GameObject.SetActive(true);
        b.GameObject.SetActive(true);
        var stranger = Vcam("unregistered", null);
        stranger.GameObject.SetActive(false);

        _manager.RevertToDefaultVirtualCamera();
        Assert.Equal((true, false, false), (_default.GameObject.ActiveSelf, a.GameObject.ActiveSelf, b.GameObject.ActiveSelf));
        // Activating an unregistered camera still switches off the registered ones, so afterwards
        // none is active.
        _manager.ActivateVirtualCamera(stranger);
        Assert.False(stranger.GameObject.ActiveSelf);   // not registered: never switched on
        Assert.False(_default.GameObject.ActiveSelf);
        _manager.DeactivateAllRegisterdCameras();
        Assert.DoesNotContain(_manager.RegisteredVirtualCameras, c => c.GameObject.ActiveSelf);
        Objects.FindObjectOfType<SC_I_AppCameraManager>()!.ActivateDefaultVirtualCamera();   // as the state machine does
        Assert.True(_default.GameObject.ActiveSelf);
    }

    [Fact]
    public void DoubleRegistrationAndRemoval_AreLoggedAndIgnored()
    {
        LogSink.AllowErrors("SC_M_CameraManager: Trying to unregister a virtual camera twice");
        var carousel = new GameObject("Hangar carousel");
        var pos = CameraPosition("item", carousel.Transform);
        var vcam = pos.GetVirtualCamera()!;
        // Starting the component already registered this camera, so this call is the duplicate.
        // The list must keep a single entry.
        _manager.RegisterVirtualCamera(vcam);
        Assert.Single(_manager.RegisteredVirtualCameras, c => c == vcam);
        // The grandparent names the camera; the default has none and names itself.
        Assert.True(LogSink.Contains("SC_M_CameraManager: Trying to register a virtual camera twice Hangar carousel", LogLevel.Warning));
        _manager.RegisterVirtualCamera(_default);
        Assert.True(LogSink.Contains("SC_M_CameraManager: Trying to register a virtual camera twice default", LogLevel.Warning));

        _manager.UnregisterVirtualCamera(vcam);
        // The first call removes the camera; the second finds nothing to remove and logs the
        // message once.
        _manager.UnregisterVirtualCamera(vcam);
        Assert.Equal(1, LogSink.Count("SC_M_CameraManager: Trying to unregister a virtual camera twice"));
    }

    [Fact]
    public void DestroyedCameraComponent_LeavesTheList()
    {
        var pos = CameraPosition("carousel item");
        // The default plus the new item.
        Assert.Equal(2, _manager.RegisteredVirtualCameras.Count);
        GameObject.Destroy(pos.GameObject);
        Host.Step(Dt);
        Assert.Equal(new[] { _default }, _manager.RegisteredVirtualCameras);
    }

    [Fact]
    public void Activate_StartsAtOnce_AndEndsOnce_HalfASecondLater()
    {
        var pos = CameraPosition("item");
        int starts = 0, ends = 0;
        pos.Activate(() => starts++, () => ends++);
        // No frame has run since Activate, so the start callback must have been called from within
        // it.
        Assert.Equal(1, starts);
        Assert.True(pos.GetVirtualCamera()!.GameObject.ActiveSelf);
        Assert.False(_default.GameObject.ActiveSelf);
        // The end is due at 0.5 s, or frame 25. The checks at 0.48 s and 0.52 s sit one frame to
        // either side, so rounding in the summed time cannot change the outcome.
        Host.StepSeconds(0.48f, Dt);
        Assert.Equal(0, ends);
        Host.StepSeconds(0.04f, Dt);
        Assert.Equal(1, ends);
        Host.StepSeconds(2f, Dt);
        Assert.Equal(1, ends);
        Assert.True(pos.IsActive());
    }

    [Fact]
    public void NoEndCallback_WhileGameTimeIsStopped()
    {
        var pos = CameraPosition("item");
        int ends = 0;
        Time.TimeScale = 0f;
        pos.Activate(null, () => ends++);
        // Six times the normal wait passes while the time scale is zero. The delay then takes its
        // full half second after time resumes, which shows that it counts scaled time. A null
        // start callback is accepted.
        Host.StepSeconds(3f, Dt);
        Assert.Equal(0, ends);
        Time.TimeScale = 1f;
        Host.StepSeconds(0.52f, Dt);
        Assert.Equal(1, ends);
    }

    [Fact]
    public void ReactivationWithinHalfASecond_EndsOnlyTheLatest_HalfASecondAfterIt()
    {
        var pos = CameraPosition("item");
        var calls = new List<string>();
        pos.Activate(null, () => calls.Add("first"));
        Host.StepSeconds(0.3f, Dt);
        pos.Activate(null, () => calls.Add("second"));
        Host.StepSeconds(0.3f, Dt);   // the first activation's 0.5 s has passed
        Assert.Empty(calls);
        // This is 0.52 s after the second activation and 0.82 s after the first. Only the second
        // callback arrives: the first is dropped, not postponed.
        Host.StepSeconds(0.22f, Dt);
        Assert.Equal(new[] { "second" }, calls);
        Host.StepSeconds(1f, Dt);
        Assert.Equal(new[] { "second" }, calls);
    }

    [Fact]
    public void Reparenting_MovesTheVirtualCameraUnderTheSceneRoot()
    {
        // The root exists before the camera position starts, so that the component can find it
        // when it moves its virtual camera.
        var root = new GameObject("root");
        root.AddComponent<SC_SceneRoot>();
        var holder = GameObject.Create("holder", root.Transform);
        // The offset tells the two outcomes apart: keeping the world position would give a local x
        // of 10 under the root, while keeping the local position gives 0.
        holder.Transform.LocalPosition = new Vector3(10, 0, 0);
        var pos = CameraPosition("item", holder.Transform, reparent: true);
        var vcam = pos.GetVirtualCamera()!;
        Assert.Same(root.Transform, vcam.Transform.Parent);
        Assert.Equal(new Vector3(0, 1, -5), pos.OriginalVirtualCameraPosition);
        Assert.Equal(new Vector3(0, 1, -5), vcam.Transform.LocalPosition);   // world position not kept
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void SecondaryCamera_IsSwitchedOffOnlyInsideTheWholeGame(bool bootstrapOpen)
    {
        // An open bootstrap scene is what marks the whole game as running. It is registered under
        // the enum's name with an empty builder, since its being loaded is all that counts.
        if (bootstrapOpen)
        {
            World.Scenes.Register(nameof(EScene.S_P_BOOTSTRAP), _ => { });
            var op = World.Scenes.LoadAsync(nameof(EScene.S_P_BOOTSTRAP));
            Host.StepUntil(() => op.IsDone, 10);
        }
        var cam = new GameObject("scene camera");
        cam.AddComponent<SC_SecondaryCameraDisable>();
        // Checked without a step, so the component must switch its object off as it is added.
        Assert.Equal(!bootstrapOpen, cam.ActiveSelf);
    }
}
