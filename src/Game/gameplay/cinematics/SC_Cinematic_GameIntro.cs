/*
 * Prepares the opening timeline: the base Init switches on the cameras and hooks the end, then the
 * ship and asteroid get their anchors, the follow camera gets the ship's animated container, and
 * the tracks still unbound go to the ship.
 */
using HorizonMiner.Engine.Cameras;

namespace HorizonMiner.Game;

/// <summary>The run's opening shot: the camera rises from the black hole to the asteroid as the ship flies in and lands.</summary>
public class SC_Cinematic_GameIntro : SC_Cinematic, SC_I_RunCinematic
{
    public Transform? ShipAnchorPoint;
    public Transform? MiningAsteroidAnchorPoint;
    public VirtualCamera? FollowShipVirtualCamera;

    public void Init(SC_ShipController shipController, SC_MiningAsteroidController? miningAsteroidController)
    {
        Init();
        if (ShipAnchorPoint != null) shipController.IntroCinematicStart(ShipAnchorPoint);
        if (MiningAsteroidAnchorPoint != null) miningAsteroidController?.IntroCinematicStart(MiningAsteroidAnchorPoint);
        if (FollowShipVirtualCamera != null)
        {
            var container = shipController.GetAnimatedContainerTransform();
            FollowShipVirtualCamera.LookAt = container;
            FollowShipVirtualCamera.Follow = container;
        }
        BindTracksToShip(shipController);
    }

    /// <summary>
    /// A controller of another type becomes null in the cast, and the asteroid's step is skipped.
    /// </summary>
    void SC_I_RunCinematic.Init(SC_ShipController ship, SC_I_RunMiningAsteroidController? asteroidController) =>
        Init(ship, asteroidController as SC_MiningAsteroidController);
}
