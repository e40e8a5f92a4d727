using HorizonMiner.Engine.Animation.Timeline;
using HorizonMiner.Engine.Cameras;

namespace HorizonMiner.Game;

/// <summary>
/// The launch from the hangar: straightens the chosen ship, points both outro cameras at it and binds the
/// timeline's animation and unbound signal tracks to it. A bound signal near the end starts the run.
/// </summary>
public class SC_Cinematic_MetaOutro : SC_Cinematic
{
    public VirtualCamera? SelectedShipVirtualCamera;
    public VirtualCamera? SelectedShipLevelVirtualCamera;

    public override void Init()
    {
        base.Init();
        var meta = Objects.FindObjectOfType<SC_M_MetaManager>();
        var ship = meta?.GetActiveHangerCarouselItem()?.GetCarouselObject();
        if (ship == null || ship.CarouselCamera == null || ship.CarouselCamera.GetComponentInChildren<VirtualCamera>(true) == null) return;

        // Whatever the player's drag did, the ship leaves facing straight ahead.
        ship.Transform.LocalRotation = Quaternion.Identity;
        var lookAt = ship.Transform.ChildCount > 0 ? ship.Transform.GetChild(0) : ship.Transform;
        foreach (var cam in new[] { SelectedShipVirtualCamera, SelectedShipLevelVirtualCamera })
        {
            if (cam == null) continue;
            cam.Follow = ship.Transform;
            cam.LookAt = lookAt;
        }

        var asset = PlayableTimeline?.PlayableAsset;
        if (asset == null) return;
        foreach (var track in asset.GetOutputTracks())
        {
            switch (track)
            {
                case AnimationTimelineTrack:
                    PlayableTimeline!.SetGenericBinding(track, ship.GameObject);
                    break;
                case SignalTrack signals when PlayableTimeline!.GetGenericBinding(track) == null:
                    SetLoadedSignals(signals, ship.GameObject);
                    PlayableTimeline.SetGenericBinding(track, ship.GameObject);
                    break;
            }
        }
    }
}
