using HorizonMiner.Engine.Rendering;

namespace HorizonMiner.Game;

/// <summary>Moves a backdrop object with the main camera by a parallax factor, always at depth 0.</summary>
public class SC_Planet : Behaviour
{
    public float ParralaxFactor;
    public Vector3 StartPosition = Vector3.Zero;
    public Camera? CachedCamera;

    [NonSerialized] private bool _started;

    protected override void OnEnable()
    {
        if (_started) return;
        _started = true;
        StartPosition = Transform.Position;
        CachedCamera = Camera.Main;
    }

    protected override void Update()
    {
        // A camera enabled after this object (later in the same scene) is taken on the first frame.
        if (!CachedCamera.IsAlive()) CachedCamera = Camera.Main;
        if (!CachedCamera.IsAlive()) return;
        var c = CachedCamera.Transform.Position;
        Transform.Position = new Vector3(StartPosition.X + c.X * ParralaxFactor, StartPosition.Y + c.Y * ParralaxFactor, 0);
    }
}
