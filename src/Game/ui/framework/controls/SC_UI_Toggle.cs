/*
 * Animates an arrow between two rotations when the toggle changes. Both ways of changing the value
 * raise ToggleJustChanged, and Update then advances CurrentTime and turns the arrow towards the
 * side that IsOn names until the time is used up.
 */
using HorizonMiner.Engine.UI;

namespace HorizonMiner.Game;

/// <summary>A toggle whose arrow turns half a turn (game time) each time it changes, notified or not.</summary>
public class SC_UI_Toggle : Toggle
{
    public RectTransform? ToggleArrow;
    public float ArrowRotationTime = 0.2f;
    [NonSerialized] public float CurrentTime;
    [NonSerialized] public bool ToggleJustChanged;
    public Quaternion OnRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI);
    public Quaternion OffRotation = Quaternion.Identity;
    [NonSerialized] private bool _subscribed;

    protected override void Start()
    {
        base.Start();
        // Listening begins in Start, so changes announced earlier do not start a turn.
        OnValueChanged.AddListener(OnToggleChanged);
        _subscribed = true;
    }

    private void OnToggleChanged(bool value) => ToggleJustChanged = true;

    /// <summary>
    /// A silent change does not rely on the listener, so the flag is raised by hand to make the
    /// arrow follow.
    /// </summary>
    public void SetIsOnWithoutNotify_USE_THIS_ONE(bool value)
    {
        SetIsOnWithoutNotify(value);
        ToggleJustChanged = true;
    }

    protected override void Update()
    {
        base.Update();
        if (!ToggleJustChanged) return;
        CurrentTime += Time.DeltaTime;
        // With 0.2 seconds, 0.05 elapsed gives 0.25, a quarter of the turn. A time of zero or less
        // gives 1, which finishes in this frame and avoids the division.
        float t = ArrowRotationTime > 0 ? CurrentTime / ArrowRotationTime : 1f;
        if (ToggleArrow != null)
            ToggleArrow.LocalRotation = IsOn ? Quaternion.Slerp(OffRotation, OnRotation, MathUtil.Clamp01(t)) : Quaternion.Slerp(OnRotation, OffRotation, MathUtil.Clamp01(t));
        // The clamped blend has reached its end rotation, so the clock is cleared for the next
        // turn.
        if (t >= 1f)
        {
            CurrentTime = 0;
            ToggleJustChanged = false;
        }
    }

    protected override void OnDestroy()
    {
        if (_subscribed) OnValueChanged.RemoveListener(OnToggleChanged);
        _subscribed = false;
    }
}
