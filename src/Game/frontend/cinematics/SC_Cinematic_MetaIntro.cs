using HorizonMiner.Engine.Cameras;

namespace HorizonMiner.Game;

/// <summary>The front end's opening shot: its ship camera finds whichever ship stands in front in the hangar.</summary>
public class SC_Cinematic_MetaIntro : SC_Cinematic
{
    public VirtualCamera? FirstShipVirtualCamera;
    /// <summary>Off until the timeline needs it.</summary>
    public GameObject? CinematicDirectionalLight;

    protected override void OnEnable()
    {
        base.OnEnable();
        CinematicDirectionalLight?.SetActive(false);
    }

    public override void Init()
    {
        base.Init();
        var meta = Objects.FindObjectOfType<SC_M_MetaManager>();
        var ship = meta?.GetActiveHangerCarouselItem()?.GetCarouselObject();
        if (ship == null || FirstShipVirtualCamera == null) return;
        FirstShipVirtualCamera.Follow = ship.Transform;
        FirstShipVirtualCamera.LookAt = ship.Transform;
    }
}
