using HorizonMiner.Engine.Animation;
using HorizonMiner.Engine.Animation.Timeline;
using HorizonMiner.Engine.Cameras;

namespace HorizonMiner.Content.Timelines;

/// <summary>
/// The run's intro, about 7 s: a camera rises from the black hole to the mining asteroid, then a camera
/// following the ship watches it fly in from above and settle on the rock, its engines heard from the first
/// frame until it has landed. The ship's track and its signal track are left unbound: the cinematic binds
/// them to the run's ship; the engine track is bound in the scene.
/// </summary>
public static class GameIntroTimeline
{
    public const float Length = 7f;
    public const float RiseEnd = 4.6f;
    public const float LandTime = 6.5f;
    public static readonly SignalAsset ShipLanded = new("IntroShipLanded");
    public static readonly SignalAsset ShipEnginesOn = new("IntroShipEnginesOn");
    public static readonly SignalAsset ShipEnginesOff = new("IntroShipEnginesOff");
    public const float EnginesOnTime = 0.02f;
    /// <summary>Just after touchdown: the engines' fade then meets the run's music and ambience at the intro's end.</summary>
    public const float EnginesOffTime = 6.6f;

    public sealed class Tracks
    {
        public TimelineAsset Asset = null!;
        public AnimationTimelineTrack RiseCamera = null!;
        public AnimationTimelineTrack Ship = null!;
        public SignalTrack Signals = null!;
        public SignalTrack Engines = null!;
    }

    /// <param name="shipAnchor">World position the ship is put at for the intro (its landing spot).</param>
    public static Tracks Build(VirtualCamera riseCamera, VirtualCamera followCamera, Vector3 shipAnchor)
    {
        var t = new Tracks { Asset = new TimelineAsset { Name = "GameIntro", FixedDuration = Length } };

        var cameras = t.Asset.Add(new CameraRigTrack { Name = "Cameras" });
        cameras.Shot(riseCamera, 0f, RiseEnd);
        cameras.Shot(followCamera, RiseEnd, Length - RiseEnd);

        // From just above the black hole, looking down into it, up to the rock, looking across at it.
        var rise = new AnimationClip("IntroRise", RiseEnd)
            .Tween("", AnimatedProperty.Position, V(0f, 4f, -24f), V(0f, shipAnchor.Y - 1f, -15f), 0f, RiseEnd, Ease.InOutSine)
            .Tween("", AnimatedProperty.Rotation, V(28f, 0f, 0f), V(4f, 0f, 0f), 0f, RiseEnd, Ease.InOutSine);
        t.RiseCamera = t.Asset.Add(new AnimationTimelineTrack { Name = "RiseCamera" }).Play(rise, 0f);

        // The ship (standing identity at its anchor during the intro) flies in nose up from the upper right.
        var fly = new AnimationClip("IntroShipFlyIn", Length)
            .Key("AnimationContainer", AnimatedProperty.Position, 0f, V(16f, 24f, 6f))
            .Key("AnimationContainer", AnimatedProperty.Position, 2.4f, V(16f, 24f, 6f))
            .Key("AnimationContainer", AnimatedProperty.Position, 5.4f, V(0f, 2.5f, 0f), Ease.OutCubic)
            .Key("AnimationContainer", AnimatedProperty.Position, LandTime, V(0f, 0f, 0f), Ease.InOutSine)
            .Key("AnimationContainer", AnimatedProperty.Rotation, 0f, V(-90f, 0f, 28f))
            .Key("AnimationContainer", AnimatedProperty.Rotation, 2.4f, V(-90f, 0f, 28f))
            .Key("AnimationContainer", AnimatedProperty.Rotation, LandTime, V(-90f, 0f, 0f), Ease.OutCubic);
        t.Ship = t.Asset.Add(new AnimationTimelineTrack { Name = "Ship" }).Play(fly, 0f);

        t.Signals = t.Asset.Add(new SignalTrack { Name = "ShipSignals" }).Emit(ShipLanded, LandTime);
        t.Engines = t.Asset.Add(new SignalTrack { Name = "ShipEngines" })
            .Emit(ShipEnginesOn, EnginesOnTime)
            .Emit(ShipEnginesOff, EnginesOffTime);
        return t;
    }

    private static Vector4 V(float x, float y, float z) => new(x, y, z, 0f);
}
