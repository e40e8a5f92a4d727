using HorizonMiner.Engine.Animation;
using HorizonMiner.Engine.Animation.Timeline;
using HorizonMiner.Engine.Cameras;

namespace HorizonMiner.Content.Timelines;

/// <summary>
/// The run's outro, about 6 s: the mothership drops its shield, the ship rises from below into its hull
/// on its own engines, watched by a following camera, then a wide final shot holds on the mothership as its
/// engines light and its shield comes back. The mothership's signals and the ship's engines are bound in the
/// scene; the ship's track is unbound.
/// </summary>
public static class GameOutroTimeline
{
    public const float Length = 6f;
    public const float FinalShotStart = 3.4f;
    public static readonly SignalAsset ShieldDown = new("MothershipShieldDown");
    public static readonly SignalAsset EnginesOn = new("MothershipEnginesOn");
    public static readonly SignalAsset ShieldUp = new("MothershipShieldUp");
    public static readonly SignalAsset ShipEnginesOn = new("OutroShipEnginesOn");
    public static readonly SignalAsset ShipEnginesOff = new("OutroShipEnginesOff");

    public sealed class Tracks
    {
        public TimelineAsset Asset = null!;
        public AnimationTimelineTrack Ship = null!;
        public SignalTrack MothershipSignals = null!;
        public SignalTrack ShipEngines = null!;
    }

    public static Tracks Build(VirtualCamera followCamera, VirtualCamera finalShotCamera, float climb)
    {
        var t = new Tracks { Asset = new TimelineAsset { Name = "GameOutro", FixedDuration = Length } };

        var cameras = t.Asset.Add(new CameraRigTrack { Name = "Cameras" });
        cameras.Shot(followCamera, 0f, FinalShotStart);
        cameras.Shot(finalShotCamera, FinalShotStart, Length - FinalShotStart);

        // The ship stands nose up (its local z is world up): it climbs straight into the hull.
        var dock = new AnimationClip("OutroShipDock", Length)
            .Key("AnimationContainer", AnimatedProperty.Position, 0f, V(0f, 0f, 0f))
            .Key("AnimationContainer", AnimatedProperty.Position, 0.8f, V(0f, 0f, -0.6f), Ease.OutSine)
            .Key("AnimationContainer", AnimatedProperty.Position, 4.4f, V(0f, 0f, climb), Ease.InOutCubic)
            .Key("AnimationContainer", AnimatedProperty.Rotation, 0f, V(0f, 0f, 0f))
            .Key("AnimationContainer", AnimatedProperty.Rotation, 4.4f, V(0f, 0f, 180f), Ease.InOutSine);
        t.Ship = t.Asset.Add(new AnimationTimelineTrack { Name = "Ship" }).Play(dock, 0f);

        t.MothershipSignals = t.Asset.Add(new SignalTrack { Name = "MothershipSignals" })
            .Emit(ShieldDown, 0.3f)
            .Emit(EnginesOn, 4.7f)
            .Emit(ShieldUp, 5.2f);
        // The ship's own engines carry it from its dip into the hull.
        t.ShipEngines = t.Asset.Add(new SignalTrack { Name = "ShipEngines" })
            .Emit(ShipEnginesOn, 0.7f)
            .Emit(ShipEnginesOff, 4.4f);
        return t;
    }

    private static Vector4 V(float x, float y, float z) => new(x, y, z, 0f);
}
