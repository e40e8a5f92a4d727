/*
 * Checks how a cinematic borrows the ship for a timeline and gives everything back when the play
 * ends. Build makes a one-second timeline, a ship with its own signal receiver and a cinematic
 * wired to both. Init then binds the open tracks to the ship and swaps in its signals, Play runs
 * the timeline as Host steps, and the end callback and clean-up follow. Init has to come before
 * each Play, because the end of a play undoes the bindings and swaps.
 */
using HorizonMiner.Engine.Animation;
using HorizonMiner.Engine.Animation.Timeline;
using HorizonMiner.Engine.Cameras;
using HorizonMiner.Game.Tests.Core;

namespace HorizonMiner.Game.Tests.Gameplay.World;

[Collection("Game")]
public class CinematicTests : GameFixture
{
    private sealed class Rig
    {
        public TimelineAsset Timeline = new() { Name = "Test" };
        /// <summary>
        /// AuthoredLand and ShipLand are different assets sharing the name "Land", so a swap
        /// between them must match by name. AuthoredOther has no namesake on the ship and must be
        /// left alone.
        /// </summary>
        public SignalAsset AuthoredLand = new("Land"), AuthoredOther = new("Other"), ShipLand = new("Land");
        public SignalTrack Signals = null!;
        public AnimationTimelineTrack ShipTrack = null!, PropTrack = null!;
        public GameObject Prop = null!;
        public SC_ShipController Ship = null!;
        public int ShipLandings;
    }

    private static Rig Build<T>(out T cinematic, Action<GameObject, T>? setup = null) where T : SC_Cinematic, new()
    {
        var rig = new Rig();
        var clip = new AnimationClip("Fly", 1f).Position("AnimationContainer", new Vector3(0f, 5f, 0f), Vector3.Zero, 0f, 1f);
        rig.ShipTrack = rig.Timeline.Add(new AnimationTimelineTrack { Name = "Ship" }).Play(clip, 0f);
        rig.PropTrack = rig.Timeline.Add(new AnimationTimelineTrack { Name = "Prop" }).Play(new AnimationClip("Prop", 1f).Position("", Vector3.Zero, Vector3.One, 0f, 1f), 0f);
        rig.Signals = rig.Timeline.Add(new SignalTrack { Name = "Signals" }).Emit(rig.AuthoredLand, 0.8f).Emit(rig.AuthoredOther, 0.9f);

        var shipObject = GameObject.Create("Ship", null);
        var container = GameObject.Create("AnimationContainer", shipObject.Transform);
        rig.Ship = shipObject.AddComponent<SC_ShipController>();
        rig.Ship.AnimationContainerTransform = container.Transform;
        // The reaction is tied to ShipLand while the timeline emits AuthoredLand, so a landing is
        // counted only if the swap took place.
        shipObject.AddComponent<SignalReceiver>().AddReaction(rig.ShipLand, () => rig.ShipLandings++);

        var go = GameObject.Create("Cinematic", null);
        // The object stays inactive until the director, the binding and whatever setup adds are in
        // place, so code that runs on activation finds them all.
        go.SetActive(false);
        var director = go.AddComponent<PlayableDirector>();
        director.PlayableAsset = rig.Timeline;
        rig.Prop = GameObject.Create("Prop", go.Transform);
        // Only the prop track is bound in advance. The ship and signal tracks stay open for Init
        // to fill, and this binding must survive it.
        director.SetGenericBinding(rig.PropTrack, rig.Prop);
        cinematic = go.AddComponent<T>();
        cinematic.PlayableTimeline = director;
        setup?.Invoke(go, cinematic);
        go.SetActive(true);
        return rig;
    }

    private static VirtualCamera Camera(GameObject parent, string name) => GameObject.Create(name, parent.Transform).AddComponent<VirtualCamera>();

    [Fact]
    public void Intro_BindsOnlyUnboundTracksToTheShip_AndSwapsInTheShipsMatchingSignals()
    {
        var rig = Build<SC_Cinematic_GameIntro>(out var intro, (go, c) => c.FollowShipVirtualCamera = Camera(go, "Follow"));
        Assert.False(intro.FollowShipVirtualCamera!.GameObject.ActiveSelf);   // off until a play is prepared

        intro.Init(rig.Ship, null);
        var director = intro.PlayableTimeline!;
        Assert.Same(rig.Ship.GameObject, director.GetGenericBinding(rig.ShipTrack));
        Assert.Same(rig.Ship.GameObject, director.GetGenericBinding(rig.Signals));
        Assert.Same(rig.Prop, director.GetGenericBinding(rig.PropTrack));
        Assert.Same(rig.ShipLand, rig.Signals.Markers[0].Asset);
        Assert.Same(rig.AuthoredOther, rig.Signals.Markers[1].Asset);
        Assert.True(intro.FollowShipVirtualCamera.GameObject.ActiveSelf);
        Assert.Same(rig.Ship.AnimationContainerTransform, intro.FollowShipVirtualCamera.Follow);
    }

    [Fact]
    public void Play_CallsTheEndOnce_EvenWhenPreparedTwice_AndRestoresTheSignals()
    {
        var rig = Build<SC_Cinematic_GameIntro>(out var intro);
        int ended = 0;
        intro.Init(rig.Ship, null);
        // The second Init meets markers that already hold the ship's signals. If it remembered
        // those as the authored ones, the restore checked below would put back the wrong asset.
        intro.Init(rig.Ship, null);
        intro.Play(() => ended++);
        Host.StepSeconds(0.5f);
        // The clip lowers the container from 5 to 0 in one second, so half a second in it stands
        // at 2.5. The comparer allows for rounding in the summed frame times.
        Assert.Equal(new Vector3(0f, 2.5f, 0f), rig.Ship.AnimationContainerTransform!.LocalPosition, new VectorNear());
        Host.StepSeconds(1f);

        Assert.Equal(1, ended);
        Assert.Equal(1, rig.ShipLandings);
        Assert.Same(rig.AuthoredLand, rig.Signals.Markers[0].Asset);
        Assert.Same(rig.AuthoredOther, rig.Signals.Markers[1].Asset);
        Assert.Null(intro.PlayableTimeline!.GetGenericBinding(rig.Signals));
        Assert.Null(intro.SignalTrack);
        Assert.Empty(intro.cachedEmitters);

        // A second full round shows that the clean-up leaves the cinematic reusable: the landing
        // count reaches 2 only if the signals are swapped in again.
        intro.Init(rig.Ship, null);
        intro.Play(() => ended++);
        Host.StepSeconds(1.5f);
        Assert.Equal(2, ended);
        Assert.Equal(2, rig.ShipLandings);
    }

    [Fact]
    public void Outro_LeavesOnlyTheFinalShotOn_WhenItEnds()
    {
        var rig = Build<SC_Cinematic_GameOutro>(out var outro, (go, c) =>
        {
            c.FollowShipVirtualCamera = Camera(go, "Follow");
            c.FinalShotVirtualCamera = Camera(go, "Final");
            c.ShipAnchorPoint = GameObject.Create("Anchor", go.Transform).Transform;
        });
        var cameras = SC_M_CameraManager.Instance!;
        outro.Init(rig.Ship);
        Assert.Contains(outro.FinalShotVirtualCamera!, cameras.RegisteredVirtualCameras);
        bool ended = false;
        outro.Play(() => ended = true);
        Host.StepSeconds(1.5f);

        Assert.True(ended);
        Assert.True(outro.FinalShotVirtualCamera!.GameObject.ActiveSelf);
        // The final shot has to outlive the timeline, while every other camera must be off so that
        // none competes with it.
        Assert.All(outro.AllVirtualCameras.Where(c => c != outro.FinalShotVirtualCamera), c => Assert.False(c.GameObject.ActiveSelf));
        Assert.Equal(new Vector3(0f, 0f, 0f), rig.Ship.Transform.Position);

        // Immediate destruction lets the next line check the unregistering without stepping a
        // frame.
        GameObject.DestroyImmediate(outro.GameObject);
        Assert.DoesNotContain(outro.FinalShotVirtualCamera, cameras.RegisteredVirtualCameras);
    }
}

internal sealed class VectorNear : IEqualityComparer<Vector3>
{
    public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) < 1e-3f;
    /// <summary>
    /// Vectors that count as equal must share a hash, and two that lie within the tolerance can
    /// differ in every component, so a constant is the value that keeps this rule.
    /// </summary>
    public int GetHashCode(Vector3 v) => 0;
}
