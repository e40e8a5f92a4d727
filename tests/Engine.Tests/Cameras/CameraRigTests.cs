/*
 * Steps a headless world frame by frame and checks which virtual camera the brain picks, and where
 * the real camera ends up. The constructor builds that main camera and its brain, and each test
 * then adds virtual cameras, steps the host and reads the result from the brain. Nothing is
 * asserted about a new camera or a changed priority until a step has run, because the brain
 * chooses and moves during the frame. Tests that look at exact positions without a transition
 * replace the default one-second blend with a cut.
 */
using HorizonMiner.Engine.Cameras;
using HorizonMiner.Engine.Hosting;
using HorizonMiner.Engine.Rendering;
using HorizonMiner.Engine.Tests.Core;

namespace HorizonMiner.Engine.Tests.Cameras;

public class CameraRigTests : EngineTest
{
    /// <summary>
    /// One frame at this length also holds exactly one physics step, and 50 frames make the one
    /// second of the default blend.
    /// </summary>
    private const float Dt = 0.02f;
    private readonly CameraBrain _brain;

    public CameraRigTests()
    {
        var go = GameObject.Create("Main Camera", null);
        go.Tag = "MainCamera";
        go.AddComponent<Camera>();
        _brain = go.AddComponent<CameraBrain>();
        _brain.DefaultBlend = new CameraBlendDefinition(CameraBlendStyle.EaseInOut, 1f);
    }

    /// <summary>
    /// The default priority is the same for all callers, so between two cameras made with it the
    /// later one wins. Creation order in a test therefore matters.
    /// </summary>
    private static VirtualCamera Vcam(string name, Vector3 position, int priority = 10, float fov = 60f)
    {
        var go = GameObject.Create(name, null);
        go.Transform.Position = position;
        var v = go.AddComponent<VirtualCamera>();
        v.Priority = priority;
        v.Lens.FieldOfView = fov;
        return v;
    }

    /// <summary>
    /// Read from the brain's own object, not from a virtual camera, so it shows the blended or held
    /// pose.
    /// </summary>
    private Vector3 CameraPosition => _brain.Transform.Position;

    /// <summary>
    /// The second camera takes over by being newer at equal priority. At 0.5 s of 1 s the ease is
    /// exactly half way: x is 5 between 0 and 10, the field of view 60 between 40 and 80. Ten more
    /// frames reach 0.7 s, where a linear blend would give 7, and the last twenty pass the end at
    /// 1.1 s. Both cameras count as live only while the blend lasts.
    /// </summary>
    [Fact]
    public void FirstLiveCamera_IsACut_ThenABlendPassesHalfwayAtHalfTime()
    {
        var a = Vcam("a", new Vector3(0, 0, -10), fov: 40f);
        Host.Step(Dt);
        Assert.Equal(new Vector3(0, 0, -10), CameraPosition);
        var b = Vcam("b", new Vector3(10, 0, -10), fov: 80f);
        Host.StepFrames(25, Dt);   // 0.5 s of a 1 s ease in-out
        Assert.Same(b, _brain.ActiveVirtualCamera);
        Assert.True(_brain.IsBlending);
        Assert.Equal(5f, CameraPosition.X, 3);
        Assert.Equal(60f, _brain.OutputCamera!.FieldOfView, 3);
        Assert.True(a.IsLive && b.IsLive);
        Host.StepFrames(10, Dt);   // ease in-out: ahead of linear after the midpoint
        Assert.True(CameraPosition.X > 7f);
        Host.StepFrames(20, Dt);
        Assert.False(_brain.IsBlending);
        Assert.Equal(new Vector3(10, 0, -10), CameraPosition);
        Assert.False(a.IsLive);
    }

    [Fact]
    public void HighestPriorityWins_AndTheLatestEnabledAmongEquals()
    {
        _brain.DefaultBlend = CameraBlendDefinition.Cut;
        var low = Vcam("low", new Vector3(1, 0, 0), priority: 5);
        var high = Vcam("high", new Vector3(2, 0, 0), priority: 20);
        var peer = Vcam("peer", new Vector3(3, 0, 0), priority: 20);
        Host.Step(Dt);
        Assert.Same(peer, _brain.ActiveVirtualCamera);
        high.GameObject.SetActive(false);
        high.GameObject.SetActive(true);   // enabled again: the latest of the two
        Host.Step(Dt);
        Assert.Same(high, _brain.ActiveVirtualCamera);
        Assert.Equal(2f, CameraPosition.X);
        Assert.False(low.IsLive);
    }

    /// <summary>
    /// Switching off the sole camera leaves the brain with no active one, yet the output must not
    /// jump back to the origin.
    /// </summary>
    [Fact]
    public void NoLiveCamera_HoldsTheLastPose()
    {
        var a = Vcam("a", new Vector3(4, 5, 6));
        Host.Step(Dt);
        a.GameObject.SetActive(false);
        Host.StepFrames(10, Dt);
        Assert.Equal(new Vector3(4, 5, 6), CameraPosition);
        Assert.Null(_brain.ActiveVirtualCamera);
    }

    [Fact]
    public void FollowAndLookAt_TrackTargetsWithOffsetAndDamping()
    {
        _brain.DefaultBlend = CameraBlendDefinition.Cut;
        var ship = GameObject.Create("ship", null);
        var v = Vcam("follow", Vector3.Zero);
        v.Follow = ship.Transform;
        v.LookAt = ship.Transform;
        v.FollowOffset = new Vector3(0, 2, -10);
        v.FollowDamping = new Vector3(0, 1f, 0);
        // The first step lands on the whole offset, y included, although y is damped: damping only
        // slows later moves of the target.
        Host.Step(Dt);
        Assert.Equal(new Vector3(0, 2, -10), CameraPosition);
        ship.Transform.Position = new Vector3(3, 10, 0);
        Host.Step(Dt);
        Assert.Equal(3f, CameraPosition.X, 3);               // no damping on x
        // The y goal is now 12 (10 plus the offset of 2), so a single damped step from 2 covers
        // only a small part of the way.
        Assert.InRange(CameraPosition.Y, 2.1f, 4f);           // y lags behind
        Host.StepSeconds(2f, Dt);
        Assert.Equal(12f, CameraPosition.Y, 1);
        var forward = Vector3.Transform(Vector3.UnitZ, _brain.Transform.Rotation);
        // The camera looks along its local +Z; a dot product over 0.999 means it points within
        // about 2.6 degrees of the ship.
        Assert.True(Vector3.Dot(forward, Vector3.Normalize(ship.Transform.Position - CameraPosition)) > 0.999f);
    }

    [Fact]
    public void BlendsStallAtTimeScaleZero_UnlessTheBrainIgnoresTimeScale()
    {
        Vcam("a", Vector3.Zero);
        Host.Step(Dt);
        Vcam("b", new Vector3(10, 0, 0));
        Time.TimeScale = 0f;
        // These 30 frames are 0.6 s of real time, enough to pass the middle of the blend if it ran
        // on unscaled time.
        Host.StepFrames(30, Dt);
        Assert.Equal(0f, CameraPosition.X, 3);
        _brain.IgnoreTimeScale = true;
        Host.StepFrames(60, Dt);
        Assert.Equal(10f, CameraPosition.X, 3);
        Time.TimeScale = 1f;
    }

    [Fact]
    public void FixedUpdateMethod_MovesTheCameraOnlyInPhysicsSteps()
    {
        _brain.UpdateMethod = CameraUpdateMethod.FixedUpdate;
        _brain.DefaultBlend = CameraBlendDefinition.Cut;
        Vcam("a", new Vector3(1, 0, 0));
        // Two steps of 0.01 s add up to one physics step of 0.02 s, so the camera stays at its
        // starting pose after the first and moves on the second.
        Host.Step(0.01f);   // no fixed step yet
        Assert.Equal(Vector3.Zero, CameraPosition);
        Host.Step(0.01f);
        Assert.Equal(new Vector3(1, 0, 0), CameraPosition);
    }

    [Fact]
    public void Shot_IsLiveWhileItRuns_EvenWithItsObjectOff_ThenTheRigReturns()
    {
        _brain.DefaultBlend = CameraBlendDefinition.Cut;
        var gameplay = Vcam("gameplay", new Vector3(1, 0, 0), priority: 50);
        // Priority 0 and an inactive object would each keep this camera from winning; only the
        // running shot can make it live.
        var shot = Vcam("cinematic shot", new Vector3(7, 0, 0), priority: 0);
        shot.GameObject.SetActive(false);
        var rig = CameraSystem.Of(Host.World);
        Host.Step(Dt);
        Assert.Same(gameplay, _brain.ActiveVirtualCamera);

        rig.BeginShot(shot);
        Host.Step(Dt);
        Assert.Same(shot, _brain.ActiveVirtualCamera);
        Assert.Equal(7f, CameraPosition.X);
        Assert.True(shot.IsLive);

        rig.EndShot(shot);
        Host.Step(Dt);
        Assert.Same(gameplay, _brain.ActiveVirtualCamera);
        Assert.Equal(1f, CameraPosition.X);
    }
}
