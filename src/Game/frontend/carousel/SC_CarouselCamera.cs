namespace HorizonMiner.Game;

/// <summary>One of a carousel item's camera positions.</summary>
public class SC_CarouselCamera : SC_BaseCamera
{
    public void MovePositionInCarousel(Vector3 position)
    {
        var vcam = GetComponentInChildren<HorizonMiner.Engine.Cameras.VirtualCamera>(true);
        if (vcam != null) vcam.Transform.Position = position;
    }
}
