using HorizonMiner.Engine.Rendering;

namespace HorizonMiner.Game;

/// <summary>Debugging aid: draws the last swipe as a line at <see cref="ZOffset"/> in front of the main camera.</summary>
public class SC_GestureDebugDraw : Behaviour
{
    public float ZOffset = 1f;
    public float SwipeLineWidth = 0.01f;
    public LineRenderer? LineRendererComponent;

    private SC_M_GestureManager? _gestures;

    protected override void Awake()
    {
        LineRendererComponent = GetComponent<LineRenderer>();
        if (LineRendererComponent != null)
        {
            LineRendererComponent.StartWidth = SwipeLineWidth;
            LineRendererComponent.EndWidth = SwipeLineWidth;
        }
        _gestures = SC_M_GestureManager.Existing;
        _gestures?.AddSwipeListener(OnSwipe);
    }

    private void OnSwipe(SwipeData data)
    {
        var camera = Camera.Main;
        if (LineRendererComponent == null || camera == null) return;
        LineRendererComponent.UseWorldSpace = true;
        LineRendererComponent.PositionCount = 2;
        LineRendererComponent.SetPosition(0, camera.ScreenToWorldPoint(new Vector3(data.StartPosition, ZOffset)));
        LineRendererComponent.SetPosition(1, camera.ScreenToWorldPoint(new Vector3(data.EndPosition, ZOffset)));
    }

    protected override void OnDestroy()
    {
        // Only the manager it listened to, and only while that one still exists.
        if (_gestures.IsAlive()) _gestures.RemoveSwipeListener(OnSwipe);
    }
}
