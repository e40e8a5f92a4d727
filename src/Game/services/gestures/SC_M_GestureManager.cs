/*
 * Reads the touches of each frame and tells its listeners about swipes and taps. A touch's
 * beginning stores position and time; movement and release are measured against them. On release a
 * swipe is tried first, and only a touch that is not a swipe can become a tap. Taps that follow
 * each other closely raise a running count, from which the tap kind is derived.
 */
using HorizonMiner.Engine.Input;

namespace HorizonMiner.Game;

public enum ESwipeDirection
{
    UP = 0,
    DOWN = 1,
    LEFT = 2,
    RIGHT = 3,
}

/// <summary>A swipe as its listeners see it; positions in screen pixels with y up.</summary>
public struct SwipeData
{
    public Vector2 StartPosition;
    public Vector2 EndPosition;
    public ESwipeDirection SwipeDirection;
    /// <summary>Each component in -1..1.</summary>
    public Vector2 SwipeVector;
}

/// <summary>
/// The flags come from the running tap count and can overlap: a sixth quick tap is both double and
/// triple.
/// </summary>
public struct TapData
{
    public Vector2 TapScreenPos;
    public bool IsSingleTap;
    public bool IsDoubleTap;
    public bool IsTripleTap;
}

public delegate void OnSwipeDelegate(SwipeData swipeData);
public delegate void OnTapDelegate(TapData tapData);

/// <summary>
/// Turns raw touches into swipes and taps (single, double, triple). Distances are in inches through
/// the screen's pixel density, times in unscaled seconds; all fingers share one gesture state.
/// </summary>
public class SC_M_GestureManager : SC_BaseSingleton<SC_M_GestureManager>
{
    public float MinDistanceForSwipeInches = 0.2f;
    public float MaxSwipeDistanceInches = 1.5f;
    public bool DetectSwipeOnlyAfterRelease;
    public float MaxHoldTimeForTap = 0.5f;
    public float TimeBetweenTaps = 1.0f;
    public Vector2 FingerDownPosition;
    public Vector2 FingerUpPosition;
    /// <summary>
    /// Pixel length at which the swipe vector reaches full strength, worked out once in Start from
    /// the screen density at that time.
    /// </summary>
    public float MaxDistanceForSwipeX;
    public float MaxDistanceForSwipeY;
    /// <summary>
    /// Holds the moment of the last counted tap, not a duration.
    /// </summary>
    public float TimeSinceLastTap;
    public float TimeOfTouchStart;
    public int CurrentTapCount = 1;
    public OnSwipeDelegate? SwipeDelegate;
    public OnTapDelegate? TapDelegate;

    protected override void Start()
    {
        MaxDistanceForSwipeX = MaxSwipeDistanceInches * Screen.Dpi;
        MaxDistanceForSwipeY = MaxDistanceForSwipeX;
    }

    public void AddSwipeListener(OnSwipeDelegate listener) => SwipeDelegate += listener;
    public void RemoveSwipeListener(OnSwipeDelegate listener) => SwipeDelegate -= listener;
    public void AddTapListener(OnTapDelegate listener) => TapDelegate += listener;
    public void RemoveTapListener(OnTapDelegate listener) => TapDelegate -= listener;

    protected override void Update()
    {
        var touches = Input.State.Touches;
        for (int i = 0; i < touches.Length; i++)
        {
            var touch = touches[i];
            switch (touch.Phase)
            {
                case TouchPhase.Began:
                    FingerDownPosition = touch.Position;
                    FingerUpPosition = touch.Position;
                    TimeOfTouchStart = Time.UnscaledTime;
                    break;
                // Lets a swipe be reported while the finger is still down; with the flag set, only
                // the release is examined.
                case TouchPhase.Moved when !DetectSwipeOnlyAfterRelease:
                    FingerUpPosition = touch.Position;
                    DetectSwipe();
                    break;
                case TouchPhase.Ended:
                    FingerUpPosition = touch.Position;
                    if (!DetectSwipe()) DetectTap(touch);
                    break;
            }
        }
    }

    private bool DetectSwipe()
    {
        float min = GeMinDistanceForSwipe();
        // One axis beyond the threshold is enough. At 160 dots per inch the threshold is 0.2 * 160
        // = 32 pixels, so 32 is not yet a swipe and 33 is.
        if (!(GetVerticalSwipeDistance() > min || GetHorizontalSwipeDistance() > min)) return false;

        // Start minus end: with y up, an upward move gives a negative dy, hence UP. Equal
        // distances on both axes count as horizontal.
        float dy = FingerDownPosition.Y - FingerUpPosition.Y;
        float dx = FingerDownPosition.X - FingerUpPosition.X;
        ESwipeDirection direction;
        if (MathF.Abs(dy) > MathF.Abs(dx)) direction = dy > 0 ? ESwipeDirection.DOWN : ESwipeDirection.UP;
        // A finger moving right (dx < 0) reports RIGHT.
        else direction = dx < 0 ? ESwipeDirection.RIGHT : ESwipeDirection.LEFT;

        var vector = new Vector2(
            Math.Clamp((dx - min) / (MaxDistanceForSwipeX - min), -1f, 1f),
            Math.Clamp((dy - min) / (MaxDistanceForSwipeY - min), -1f, 1f));
        // If both limits are equal, as with a density of 0, the division can be 0 / 0. Clamp lets
        // the resulting NaN through, so it is replaced by 0 here.
        if (!float.IsFinite(vector.X)) vector.X = 0f;
        if (!float.IsFinite(vector.Y)) vector.Y = 0f;

        SwipeDelegate?.Invoke(new SwipeData
        {
            StartPosition = FingerDownPosition,
            EndPosition = FingerUpPosition,
            SwipeDirection = direction,
            SwipeVector = vector,
        });
        // The start is kept: every further frame beyond the threshold sends another swipe.
        FingerUpPosition = FingerDownPosition;
        // Tells Update not to test the same release for a tap.
        return true;
    }

    private void DetectTap(in Touch touch)
    {
        float now = Time.UnscaledTime;
        // A touch held for the full limit or longer is ignored and leaves count and time as they
        // were.
        if (now - TimeOfTouchStart >= MaxHoldTimeForTap) return;
        // Taps at 10.0, 10.6 and 11.2 seconds count 1, 2 and 3; the next at 12.5 comes 1.3 seconds
        // later and starts again at 1.
        CurrentTapCount = now - TimeSinceLastTap < TimeBetweenTaps ? CurrentTapCount + 1 : 1;
        bool single = CurrentTapCount == 1;
        TapDelegate?.Invoke(new TapData
        {
            TapScreenPos = touch.Position,
            IsSingleTap = single,
            IsDoubleTap = !single && CurrentTapCount % 2 == 0,
            IsTripleTap = !single && CurrentTapCount % 3 == 0,
        });
        TimeSinceLastTap = now;
    }

    public bool IsVerticalSwipe() => GetVerticalSwipeDistance() > GetHorizontalSwipeDistance();

    /// <summary>
    /// Drops to 0 once a swipe has been sent, because the end position is then set back to the
    /// start; listeners still see the full distance.
    /// </summary>
    public float GetVerticalSwipeDistance() => MathF.Abs(FingerDownPosition.Y - FingerUpPosition.Y);

    public float GetHorizontalSwipeDistance() => MathF.Abs(FingerDownPosition.X - FingerUpPosition.X);

    /// <summary>The swipe threshold in pixels.</summary>
    public float GeMinDistanceForSwipe() => Screen.Dpi * MinDistanceForSwipeInches;

    protected override void OnDestroy()
    {
        base.OnDestroy();
        // Releases the listeners, so the destroyed manager no longer holds references to them.
        SwipeDelegate = null;
        TapDelegate = null;
    }
}
