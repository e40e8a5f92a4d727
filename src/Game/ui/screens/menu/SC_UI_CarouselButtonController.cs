/*
 * Chooses the carousel arrows to show and moves them on one shared clock. Init registers for two
 * messages and records the resting positions: the refresh message brings the item count, and the
 * moved message brings the index that StateFor compares with it. ShowCarouselButton applies the
 * result and stores it in CurrentButtonState, from which SetButtonsVisible restores the arrows
 * after hiding them. Update animates whichever arrows are active between a resting and a goal
 * position. A press changes nothing here; it broadcasts a direction.
 */
using HorizonMiner.Engine.UI;

namespace HorizonMiner.Game;

/// <summary>Which carousel arrows show: only the upper, only the lower, both or neither.</summary>
public enum ECarouselButton
{
    Top = 0,
    Bottom = 1,
    Both = 2,
    None = 3,
}

/// <summary>
/// The two carousel arrows over and under the ship. Which of them shows follows the carousel (none for
/// one item, only the lower at the first, only the upper at the last, both between); hiding them for a
/// move or an overlay keeps that state to show again. Visible arrows pulse in colour and bob toward the
/// ship, one leg per <see cref="AnimationLerpTime"/> of game time.
/// </summary>
public class SC_UI_CarouselButtonController : Behaviour
{
    public Image? CarouselUpImage;
    public RectTransform? CarouselUpRectTransform;
    public Image? CarouselDownImage;
    public RectTransform? CarouselDownRectTransform;
    public float BottomButtonSkinOffset;
    public float BottomButtonAbilityOffset;
    public Color LerpFromColor = Color.White;
    public Color LerpToColor = Color.White;
    public float DistanceToTravel = 10f;
    public float AnimationLerpTime = 1f;
    /// <summary>
    /// Seconds into the current leg; it restarts at zero on each turn, dropping any overshoot.
    /// </summary>
    [NonSerialized] public float CurrentTime;
    /// <summary>
    /// True on the leg from the first colour to the second and from rest to goal, false on the way
    /// back.
    /// </summary>
    [NonSerialized] public bool LerpingToColor = true;
    /// <summary>
    /// Zero until the first refresh message, and StateFor answers None for that.
    /// </summary>
    [NonSerialized] public int TotalCarouselItems;
    [NonSerialized] public Vector2 InitialUpAnchoredPosition;
    [NonSerialized] public Vector2 GoalUpAnchoredPosition;
    [NonSerialized] public Vector2 InitialDownAnchoredPosition;
    /// <summary>
    /// The lower arrow's resting place including the sub state's offset.
    /// InitialDownAnchoredPosition stays as the base, so successive offsets replace each other and
    /// do not add up.
    /// </summary>
    [NonSerialized] public Vector2 CurrentDownAnchoredPosition;
    [NonSerialized] public Vector2 GoalDownAnchoredPosition;
    /// <summary>
    /// The last state stored with cacheState, which can differ from what is on screen while the
    /// arrows are hidden.
    /// </summary>
    [NonSerialized] public ECarouselButton CurrentButtonState = ECarouselButton.None;
    [NonSerialized] private Callback<int, int>? _onRefresh;
    [NonSerialized] private Callback<int, int, SC_I_Carousel?>? _onMoved;
    [NonSerialized] private Routine? _reshow;

    public void Init()
    {
        // The delegate doubles as the registered flag, so a second Init adds no second listener.
        // The positions below are read on every call.
        if (_onRefresh == null)
        {
            _onRefresh = OnRefreshScrollbar;
            _onMoved = OnCarouselMoved;
            SC_U_Messenger<int, int>.AddListener(SC_U_MessengerEvents.CAROUSEL_REFRESH_SCROLLBAR, _onRefresh);
            SC_U_Messenger<int, int, SC_I_Carousel?>.AddListener(SC_U_MessengerEvents.CAROUSEL_MOVED, _onMoved);
        }
        if (CarouselUpRectTransform != null) InitialUpAnchoredPosition = CarouselUpRectTransform.AnchoredPosition;
        // The upper arrow moves down and the lower one up, both toward the middle: with a distance
        // of 10, an upper arrow resting at y 200 has its goal at 190, and a lower one at -200 has
        // its goal at -190.
        GoalUpAnchoredPosition = InitialUpAnchoredPosition - new Vector2(0, DistanceToTravel);
        if (CarouselDownRectTransform != null) InitialDownAnchoredPosition = CarouselDownRectTransform.AnchoredPosition;
        CurrentDownAnchoredPosition = InitialDownAnchoredPosition;
        GoalDownAnchoredPosition = InitialDownAnchoredPosition + new Vector2(0, DistanceToTravel);
    }

    /// <summary>
    /// Pass false for cacheState to change just the display; passing true makes the state the one
    /// that SetButtonsVisible(true) returns to.
    /// </summary>
    public void ShowCarouselButton(ECarouselButton button, bool cacheState)
    {
        SetShown(CarouselUpRectTransform, button is ECarouselButton.Top or ECarouselButton.Both);
        SetShown(CarouselDownRectTransform, button is ECarouselButton.Bottom or ECarouselButton.Both);
        if (cacheState) CurrentButtonState = button;
    }

    private static void SetShown(RectTransform? arrow, bool shown)
    {
        if (arrow != null && arrow.GameObject.ActiveSelf != shown) arrow.GameObject.SetActive(shown);
    }

    /// <summary>
    /// For three items, index 0 gives Bottom, index 1 gives Both and index 2 gives Top.
    /// </summary>
    public static ECarouselButton StateFor(int index, int total)
    {
        // This has to be tested first: with a single item, index 0 is also the last index and
        // would give Top.
        if (total <= 1) return ECarouselButton.None;
        if (index == total - 1) return ECarouselButton.Top;
        if (index == 0) return ECarouselButton.Bottom;
        return ECarouselButton.Both;
    }

    private void OnRefreshScrollbar(int index, int total)
    {
        TotalCarouselItems = total;
        // For two or more items just the count is stored; the arrows follow with the next moved
        // message, which carries the index used for the choice.
        if (total <= 1) ShowCarouselButton(ECarouselButton.None, true);
    }

    private void OnCarouselMoved(int carouselID, int index, SC_I_Carousel? item) =>
        ShowCarouselButton(StateFor(index, TotalCarouselItems), true);

    /// <summary>The upper arrow: the previous item, which sits above.</summary>
    public void OnCarouselUpButtonPressed()
    {
        SC_UIHelpers.PlaySound(SC_U_AudioEvents.Global.Click);
        // The flag is the direction: false for back, while the lower arrow sends true for forward.
        SC_U_Messenger<bool>.Broadcast(SC_U_MessengerEvents.CAROUSEL_UI_CLICKED, false, EMessengerMode.DONT_REQUIRE_LISTENER);
    }

    /// <summary>The lower arrow: the next item.</summary>
    public void OnCarouselDownButtonPressed()
    {
        SC_UIHelpers.PlaySound(SC_U_AudioEvents.Global.Click);
        SC_U_Messenger<bool>.Broadcast(SC_U_MessengerEvents.CAROUSEL_UI_CLICKED, true, EMessengerMode.DONT_REQUIRE_LISTENER);
    }

    /// <summary>
    /// Showing goes back to the cached state, so a carousel of one item stays without arrows even
    /// when visible is true.
    /// </summary>
    public void SetButtonsVisible(bool visible) => ShowCarouselButton(visible ? CurrentButtonState : ECarouselButton.None, false);
    public void OnStartCarouselMove() => SetButtonsVisible(false);
    public void OnEndCarouselMove() => SetButtonsVisible(true);

    public void SetMetaSubStateMode(EMetaSubState state)
    {
        float offset = state switch
        {
            EMetaSubState.AbilityInspect => BottomButtonAbilityOffset,
            EMetaSubState.SkinInspect => BottomButtonSkinOffset,
            _ => 0f,
        };
        // Measured from the initial position: with rest at y -200, an offset of 30 and a distance
        // of 10, the arrow now bobs between -170 and -160.
        CurrentDownAnchoredPosition = InitialDownAnchoredPosition + new Vector2(0, offset);
        GoalDownAnchoredPosition = CurrentDownAnchoredPosition + new Vector2(0, DistanceToTravel);
        SetButtonsVisible(false);
        // Only the latest change shows the arrows again.
        StopRoutine(_reshow);
        // The level inspection keeps the arrows hidden, as no routine is started; any other sub
        // state shows them again after half a second.
        _reshow = state == EMetaSubState.LevelInspect ? null : StartRoutine(ShowAgainLater());
    }

    private IEnumerator ShowAgainLater()
    {
        yield return new WaitForSeconds(0.5f);
        // Cleared so that the next SetMetaSubStateMode does not stop a routine that has already
        // run out.
        _reshow = null;
        SetButtonsVisible(true);
    }

    protected override void Update()
    {
        CurrentTime += Time.DeltaTime;
        if (CurrentTime >= AnimationLerpTime)
        {
            CurrentTime = 0f;
            LerpingToColor = !LerpingToColor;
        }
        // The clock above runs on without arrows, so when they return they join the leg in
        // progress.
        if (CurrentButtonState == ECarouselButton.None) return;
        // The share of the leg done, such as 0.25 after half a second of a two-second leg. A leg
        // time of zero avoids the division and gives 1, so the arrows jump between the two ends
        // each frame.
        float t = AnimationLerpTime > 0f ? Math.Clamp(CurrentTime / AnimationLerpTime, 0f, 1f) : 1f;
        var colour = LerpingToColor ? Color.Lerp(LerpFromColor, LerpToColor, t) : Color.Lerp(LerpToColor, LerpFromColor, t);
        Animate(CarouselUpImage, CarouselUpRectTransform, colour, InitialUpAnchoredPosition, GoalUpAnchoredPosition, t);
        Animate(CarouselDownImage, CarouselDownRectTransform, colour, CurrentDownAnchoredPosition, GoalDownAnchoredPosition, t);
    }

    private void Animate(Image? image, RectTransform? arrow, Color colour, Vector2 rest, Vector2 goal, float t)
    {
        if (arrow == null || !arrow.GameObject.ActiveSelf) return;
        if (image != null) image.Color = colour;
        // The way back swaps the ends and lets t rise from 0 to 1 again, so the position is
        // continuous at the turn.
        arrow.AnchoredPosition = LerpingToColor ? Vector2.Lerp(rest, goal, t) : Vector2.Lerp(goal, rest, t);
    }

    protected override void OnDestroy()
    {
        // Null when Init did not run, in which case there is nothing to remove.
        if (_onRefresh == null) return;
        SC_U_Messenger<int, int>.RemoveListener(SC_U_MessengerEvents.CAROUSEL_REFRESH_SCROLLBAR, _onRefresh);
        SC_U_Messenger<int, int, SC_I_Carousel?>.RemoveListener(SC_U_MessengerEvents.CAROUSEL_MOVED, _onMoved!);
        _onRefresh = null;
        _onMoved = null;
    }
}
