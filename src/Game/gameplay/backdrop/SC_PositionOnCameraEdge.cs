/*
 * Sets the object's X and Y from half the camera's view size plus an offset, and leaves its Z
 * alone. OnEnable makes the first attempt, Update retries until Place has found a living camera,
 * and after that Place repeats each frame only if OnUpdate is set.
 */
using HorizonMiner.Engine.Rendering;

namespace HorizonMiner.Game;

/// <summary>Pins an object to an edge of an orthographic camera's view.</summary>
public class SC_PositionOnCameraEdge : Behaviour
{
    public enum EScreenEdge { LEFT = 0, RIGHT = 1, TOP = 2, BOTTOM = 3, LEFT_Y_ANCHORED = 4, RIGHT_Y_ANCHORED = 5 }

    public EScreenEdge ScreenEdge;
    public Vector2 Offset = Vector2.Zero;
    public bool OnUpdate;
    public Camera? CachedCamera;

    [NonSerialized] private bool _started;

    protected override void OnEnable()
    {
        if (_started) return;
        _started = true;
        CachedCamera = Camera.Main;
        Place();
    }

    [NonSerialized] private bool _placed;

    protected override void Update()
    {
        // A camera enabled after this object (later in the same scene) is taken on the first frame.
        if (!_placed && !CachedCamera.IsAlive())
        {
            CachedCamera = Camera.Main;
            Place();
        }
        if (OnUpdate) Place();
    }

    public void Place()
    {
        if (!CachedCamera.IsAlive()) return;
        _placed = true;
        // OrthographicSize is half the view's height, so a * s is half its width: aspect 2 and
        // size 5 give 10, and LEFT with an X offset of 1 lands at -9.
        float a = CachedCamera.Aspect, s = CachedCamera.OrthographicSize;
        var p = Transform.Position;
        switch (ScreenEdge)
        {
            case EScreenEdge.LEFT: p.X = Offset.X - a * s; p.Y = Offset.Y; break;
            case EScreenEdge.RIGHT: p.X = Offset.X + a * s; p.Y = Offset.Y; break;
            case EScreenEdge.TOP: p.X = Offset.X; p.Y = s + Offset.Y; break;
            case EScreenEdge.BOTTOM: p.X = Offset.X; p.Y = Offset.Y - s; break;
            // The anchored edges take their height from the camera's Y, while LEFT and RIGHT use
            // Offset.Y as a world height.
            case EScreenEdge.LEFT_Y_ANCHORED: p.X = Offset.X - a * s; p.Y = CachedCamera.Transform.Position.Y + Offset.Y; break;
            case EScreenEdge.RIGHT_Y_ANCHORED: p.X = Offset.X + a * s; p.Y = CachedCamera.Transform.Position.Y + Offset.Y; break;
            default: return;
        }
        Transform.Position = p;
    }
}
