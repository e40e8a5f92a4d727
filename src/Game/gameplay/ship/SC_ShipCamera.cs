namespace HorizonMiner.Game;

/// <summary>One of the ship's virtual cameras (mining or flying).</summary>
public class SC_ShipCamera : SC_BaseCamera
{
    public void SetFollowTarget(Transform target)
    {
        var cam = GetVirtualCamera() ?? GetComponentInChildren<HorizonMiner.Engine.Cameras.VirtualCamera>(true);
        if (cam != null) cam.Follow = target;
    }
}
