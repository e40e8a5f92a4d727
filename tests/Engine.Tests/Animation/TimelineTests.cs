/*
 * Plays timelines through a PlayableDirector and checks when they stop and what their signal,
 * animation and camera tracks do on the way. A test fills a TimelineAsset with tracks, gets a
 * director for it from Director, binds each track to a target object where one is needed, then
 * calls Play and steps the host by seconds. Bindings are made before Play and use the track object
 * itself as the key, which is why the tests keep the track that the asset's Add chain returns.
 * Positions are often checked as ranges, leaving room for where a frame happens to fall.
 */
using HorizonMiner.Engine.Animation;
using HorizonMiner.Engine.Animation.Timeline;
using HorizonMiner.Engine.Cameras;
using HorizonMiner.Engine.Hosting;
using HorizonMiner.Engine.Tests.Core;

namespace HorizonMiner.Engine.Tests.Animation;

/// <summary>
/// xUnit doesn't run classes of the same collection in parallel with each other, which matters here
/// because one test counts allocations.
/// </summary>
[Collection("Allocation")]
public class TimelineTests : EngineTest
{

    /// <summary>
    /// Hands back a director that is neither bound nor playing; the caller does both.
    /// </summary>
    private static PlayableDirector Director(TimelineAsset asset)
    {
        var d = new GameObject("director").AddComponent<PlayableDirector>();
        d.PlayableAsset = asset;
        return d;
    }

    [Fact]
    public void PlayToTheEnd_StopsOnce_AndRaisesStopped()
    {
        var asset = new TimelineAsset { FixedDuration = 1f };
        var d = Director(asset);
        int stopped = 0;
        d.Stopped += _ => stopped++;
        d.Play();
        // 0.9 s is short of the 1 s duration and 1.4 s is past it. The further second shows that a
        // stopped director doesn't raise Stopped again.
        Host.StepSeconds(0.9f);
        Assert.Equal(PlayState.Playing, d.State);
        Host.StepSeconds(0.5f);
        Assert.Equal(PlayState.Stopped, d.State);
        Host.StepSeconds(1f);
        Assert.Equal(1, stopped);
    }

    [Fact]
    public void Signals_AreSentOnceAsThePlayHeadPassesThem_ToTheBoundReceiver()
    {
        var asset = new TimelineAsset();
        var hello = new SignalAsset("Hello");
        var other = new SignalAsset("Other");
        // The signal at 0 s sits right on the starting point and must still be sent. "Other"
        // passes too but has no reaction, so two entries are expected, not three.
        var track = asset.Add(new SignalTrack { Name = "Signals" }).Emit(hello, 0f).Emit(hello, 0.5f).Emit(other, 0.8f);
        var target = new GameObject("ship");
        var receiver = target.AddComponent<SignalReceiver>();
        var heard = new List<string>();
        receiver.AddReaction(hello, () => heard.Add("hello@" + Time.TimeSinceStart.ToString("0.0", System.Globalization.CultureInfo.InvariantCulture)));
        var d = Director(asset);
        d.SetGenericBinding(track, target);
        d.Play();
        Host.StepSeconds(1f);
        Assert.Equal(2, heard.Count);
        // No FixedDuration is set, yet the director has stopped within the second, after the last
        // signal at 0.8 s.
        Assert.Equal(PlayState.Stopped, d.State);
    }

    /// <summary>
    /// After the binding is cleared the play head still crosses the signal at 0.1 s; having no
    /// receiver there must not throw.
    /// </summary>
    [Fact]
    public void UnboundSignalTrack_SendsNothing_AndClearedBindingIsGone()
    {
        var asset = new TimelineAsset();
        var s = new SignalAsset("S");
        var track = asset.Add(new SignalTrack()).Emit(s, 0.1f);
        var d = Director(asset);
        var go = new GameObject("x");
        d.SetGenericBinding(track, go);
        d.ClearGenericBinding(track);
        Assert.Null(d.GetGenericBinding(track));
        d.Play();
        Host.StepSeconds(0.5f);
    }

    [Fact]
    public void LoopingTrack_PosesAChildWithEachClipInTurn_WithoutAllocating()
    {
        // A looping front-end animation: two clips on one track take turns moving a child by its path.
        var up = new AnimationClip("up", 1f).Position("Body/Arm", Vector3.Zero, new Vector3(0, 10, 0), 0f, 1f);
        var down = new AnimationClip("down", 1f).Position("Body/Arm", new Vector3(0, 10, 0), Vector3.Zero, 0f, 1f);
        var asset = new TimelineAsset { FixedDuration = 2f };
        var track = asset.Add(new AnimationTimelineTrack()).Play(up, 0f).Play(down, 1f);
        var ship = new GameObject("ship");
        var body = new GameObject("Body");
        body.Transform.SetParent(ship.Transform);
        var arm = new GameObject("Arm");
        arm.Transform.SetParent(body.Transform);
        var d = Director(asset);
        d.ExtrapolationMode = DirectorWrapMode.Loop;
        d.SetGenericBinding(track, ship);
        d.Play();
        // 2.5 s into a 2 s loop is 0.5 s into "up", so the arm is near 5. One second later the
        // head is at 1.5 s, halfway through "down", and the height is near 5 again.
        Host.StepSeconds(2.5f);
        Assert.InRange(arm.Transform.LocalPosition.Y, 4f, 6f);
        Host.StepSeconds(1f);
        Assert.InRange(arm.Transform.LocalPosition.Y, 4f, 6f);
        Assert.Equal(PlayState.Playing, d.State);
        // Both clips have played and the loop has wrapped by now, so the count covers steady
        // playback and not the first pass.
        Assert.Equal(0, Allocations.Measure(() => Host.Step(), 150));
    }

    [Fact]
    public void AnimationTrack_PosesTheBoundObject_AndHoldsTheLastPose()
    {
        var clip = new AnimationClip("rise", 1f).Position("", Vector3.Zero, new Vector3(0, 10, 0), 0f, 1f);
        var asset = new TimelineAsset { FixedDuration = 2f };
        // The clip covers 0.5 s to 1.5 s. At 1 s it is half done, near height 5; at 1.8 s it is
        // over but the 2 s timeline still runs, and the end height of 10 must hold.
        var track = asset.Add(new AnimationTimelineTrack()).Play(clip, 0.5f);
        var ship = new GameObject("ship");
        var d = Director(asset);
        d.SetGenericBinding(track, ship);
        d.Play();
        Host.StepSeconds(1.0f);
        Assert.InRange(ship.Transform.LocalPosition.Y, 4.5f, 5.6f);
        Host.StepSeconds(0.8f);
        Assert.Equal(10f, ship.Transform.LocalPosition.Y, 3);
    }

    [Fact]
    public void CameraShot_IsLiveDuringItsClip_EvenSwitchedOff_AndNotAfterTheEnd()
    {
        var main = new GameObject("Main Camera");
        main.AddComponent<HorizonMiner.Engine.Rendering.Camera>();
        main.AddComponent<CameraBrain>();
        var gameplay = new GameObject("gameplay").AddComponent<VirtualCamera>();
        // The shot has the lower priority and is switched off, so it can win only through its clip
        // on the track.
        gameplay.Priority = 50;
        var shot = new GameObject("shot").AddComponent<VirtualCamera>();
        shot.Priority = 1;
        shot.GameObject.SetActive(false);
        var asset = new TimelineAsset();
        var track = asset.Add(new CameraRigTrack()).Shot(shot, 0.2f, 0.5f);
        var d = Director(asset);
        d.SetGenericBinding(track, main);
        var system = CameraSystem.Of(World.Require());
        d.Play();
        // The three checks fall at 0.1 s, before the shot starts at 0.2 s, at 0.4 s, during it,
        // and at 0.9 s, after the timeline has stopped. By then the shot's own priority must read
        // 1 again.
        Host.StepSeconds(0.1f);
        Assert.Same(gameplay, system.Best());
        Host.StepSeconds(0.3f);
        Assert.Same(shot, system.Best());
        Host.StepSeconds(0.5f);
        Assert.Equal(PlayState.Stopped, d.State);
        Assert.Equal(1, shot.Priority);
        Assert.Same(gameplay, system.Best());
    }

    [Fact]
    public void UnscaledDirector_PlaysAtTimeScaleZero_PausedDirectorHolds()
    {
        var asset = new TimelineAsset { FixedDuration = 1f };
        var d = Director(asset);
        // With the time scale at 0, only a director on unscaled time can move.
        d.TimeUpdateMode = DirectorUpdateMode.UnscaledGameTime;
        Time.TimeScale = 0;
        d.Play();
        Host.StepSeconds(0.5f);
        Assert.InRange(d.Time, 0.45, 0.55);
        d.Pause();
        Host.StepSeconds(0.5f);
        Assert.InRange(d.Time, 0.45, 0.55);
        d.Resume();
        // Resuming goes on from about 0.5 s, so 0.6 s more passes the 1 s end.
        Host.StepSeconds(0.6f);
        Assert.Equal(PlayState.Stopped, d.State);
    }
}
