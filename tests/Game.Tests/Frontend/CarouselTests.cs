/*
 * Exercises the meta carousel on its own: loading, activation, stepping by key, swipe and arrow,
 * dragging, inspect cameras, moving an item between carousels and clean-up. Helpers load a
 * carousel with numbered ships, optionally activate it at an index, and clear the event log, so
 * each test sees only what its own action raised. Most tests then act, step past the half-second
 * camera move and compare the index and the log kept by the fixture. The platform's light fade is
 * tested separately at the end.
 */
using HorizonMiner.Engine.Input;

namespace HorizonMiner.Game.Tests.Frontend;

[Collection("Game")]
public class CarouselTests : FrontendFixture
{
    /// <summary>
    /// Items are named ship0, ship1 and so on, so an id in the event log tells its list index. A
    /// count of zero loads an empty carousel.
    /// </summary>
    private SC_MetaCarousel Loaded(int count, int id = 0)
    {
        var carousel = NewCarousel("Carousel", Vector3.Zero);
        var items = new List<SC_I_Carousel>();
        for (int i = 0; i < count; i++) items.Add(new TestCarouselItem("ship" + i));
        Await(carousel, carousel.LoadCarousel(id, items));
        return carousel;
    }

    /// <summary>
    /// The index is set before activation, because activation moves to whatever item is current.
    /// The move is finished and the log cleared, so input is accepted and later events belong to
    /// the test.
    /// </summary>
    private SC_MetaCarousel ActiveAt(int count, int index)
    {
        var carousel = Loaded(count);
        carousel.CurrentCarouselItemIndex = index;
        carousel.SetCarouselActive(ECarouselInspectMode.None);
        FinishMove();
        Events.Clear();
        return carousel;
    }

    [Fact]
    public void Load_PlacesItemsDownTheColumn_WithIdsInListOrder_AndAPlatformEach()
    {
        var carousel = Loaded(3);

        Assert.Equal(3, carousel.CarouselComponents.Count);
        Assert.False(carousel.IsCarouselEmpty);
        for (int i = 0; i < 3; i++)
        {
            // Item ids start at 1 while list indexes start at 0. The fixture's offset of 6 is
            // applied downwards, so the third item has id 3 and sits at y = -12.
            var item = (TestCarouselItem)carousel.CarouselData[i];
            Assert.Equal(i + 1, item.Id);
            Assert.Same(carousel.CarouselComponents[i], item.Object);
            Assert.Equal(new Vector3(0f, -6f * i, 0f), item.Object!.Transform.LocalPosition);
            Assert.NotNull(item.Object.MetaPlatform);
        }
    }

    [Fact]
    public void Load_TurnsEachObjectToItsItemsRotation()
    {
        var carousel = NewCarousel("Carousel", Vector3.Zero);
        var item = new TestCarouselItem("turned", new Vector3(0f, 30f, 0f));
        Await(carousel, carousel.LoadCarousel(0, new List<SC_I_Carousel> { item }));

        Assert.Equal(30f, MathUtil.ToEuler(item.Object!.Transform.LocalRotation).Y, 2);
    }

    [Fact]
    public void Activate_RefreshesScrollbar_ThenMovesToCurrentItem_EndingHalfASecondLater()
    {
        var carousel = Loaded(3, id: 4);
        carousel.SetInitialItem("ship1");
        carousel.SetCarouselActive(ECarouselInspectMode.None);

        // The scrollbar event must come before the move starts. At 0.4 s the move is still running
        // and nothing new is logged; a further 0.6 s takes it past its end. In "moved 4 1 ship1"
        // the 4 is the carousel's id and the 1 is the item's index.
        Assert.Equal(new[] { "scrollbar 1/3", "start 1 ship1" }, Events);
        Assert.True(carousel.IsCarouselMoving);
        Host.StepSeconds(0.4f);
        Assert.Equal(2, Events.Count);
        FinishMove();
        Assert.Equal("moved 4 1 ship1", Events[^1]);
        Assert.False(carousel.IsCarouselMoving);
        Assert.True(IsOn(carousel.CarouselComponents[1].GetCamera()!));
    }

    [Fact]
    public void SetInitialItem_UnknownId_FallsBackToFirst()
    {
        var carousel = Loaded(3);
        // Goes to ship2 first so that the index is not already 0 and the fallback can be seen.
        carousel.SetInitialItem("ship2");
        Assert.Equal(2, carousel.CurrentCarouselItemIndex);
        carousel.SetInitialItem("nope");
        Assert.Equal(0, carousel.CurrentCarouselItemIndex);
    }

    public enum Step { UpKey, DownKey, SwipeUp, SwipeDown, SwipeLeft, SwipeRight, ArrowNext, ArrowPrevious }

    /// <summary>
    /// Keys and swipes run in opposite senses: the up key goes to the previous item, while swiping
    /// up pushes the column up and brings in the next. Sideways swipes do nothing. Rows whose start
    /// equals the expected index cover the ends of the list, where there is no wrap-around.
    /// </summary>
    [Theory]
    [InlineData(1, Step.UpKey, 0)]
    [InlineData(0, Step.UpKey, 0)]
    [InlineData(1, Step.DownKey, 2)]
    [InlineData(2, Step.DownKey, 2)]
    [InlineData(1, Step.SwipeUp, 2)]
    [InlineData(2, Step.SwipeUp, 2)]
    [InlineData(1, Step.SwipeDown, 0)]
    [InlineData(0, Step.SwipeDown, 0)]
    [InlineData(1, Step.SwipeLeft, 1)]
    [InlineData(1, Step.SwipeRight, 1)]
    [InlineData(1, Step.ArrowNext, 2)]
    [InlineData(1, Step.ArrowPrevious, 0)]
    public void Input_StepsOneItem_AndNothingPastTheEnds(int start, Step step, int expected)
    {
        var carousel = ActiveAt(3, start);

        Apply(step);
        FinishMove();

        Assert.Equal(expected, carousel.CurrentCarouselItemIndex);
        // A refused step must be silent as well as leave the index alone: no start, moved or
        // scrollbar event.
        if (expected == start) Assert.Empty(Events);
        else Assert.Equal($"moved 0 {expected} ship{expected}", Events[^1]);
    }

    [Theory]
    [InlineData(Step.SwipeUp)]
    [InlineData(Step.DownKey)]
    [InlineData(Step.ArrowNext)]
    public void Input_DoesNothing_WhileMoving_OrInLevelMode_OrWhenInactive(Step step)
    {
        var carousel = ActiveAt(3, 0);
        // Begins a move from code and drops its start event, so any start logged afterwards could
        // come only from the input that should be ignored. The index of 1 at the end is this
        // move's result, not the input's.
        carousel.MoveCarousel(1);
        Events.Clear();
        Apply(step);
        Assert.DoesNotContain(Events, e => e.StartsWith("start", StringComparison.Ordinal));
        FinishMove();
        Assert.Equal(1, carousel.CurrentCarouselItemIndex);

        Events.Clear();
        carousel.SetCarouselInspect(ECarouselInspectMode.Level);
        Apply(step);
        FinishMove();
        Assert.Empty(Events);

        // Inspect mode goes back to None before deactivating, so that being inactive is the only
        // thing left to block the input.
        carousel.SetCarouselInspect(ECarouselInspectMode.None);
        carousel.SetCarouselInactive();
        Apply(step);
        FinishMove();
        Assert.Empty(Events);
        Assert.Equal(1, carousel.CurrentCarouselItemIndex);
    }

    [Theory]
    [InlineData(EScene.S_UI_SETTINGS, Step.SwipeUp)]
    [InlineData(EScene.S_UI_STORE, Step.SwipeUp)]
    [InlineData(EScene.S_UI_STORE, Step.ArrowNext)]
    public void SwipesAndArrows_DoNothing_WhileSettingsOrStoreIsOpen(EScene screen, Step step)
    {
        var scenes = new GameObject("Scenes").AddComponent<SC_M_SceneManager>();
        var carousel = ActiveAt(3, 0);
        scenes.ScenesOpen.Add(SC_U_SceneNames.Of(screen));

        Apply(step);
        FinishMove();
        Assert.Equal(0, carousel.CurrentCarouselItemIndex);

        // The same input works as soon as the screen is gone, without reactivating the carousel.
        // This also proves that the first attempt failed because of the open screen and not for
        // lack of a reachable item.
        scenes.ScenesOpen.Clear();
        Apply(step);
        FinishMove();
        Assert.Equal(1, carousel.CurrentCarouselItemIndex);
    }

    /// <summary>
    /// Each kind of input enters where the player's would: keys through the host's input, swipes
    /// through the gesture manager's delegate, arrows as a UI message whose flag is true for next
    /// and false for previous.
    /// </summary>
    private void Apply(Step step)
    {
        switch (step)
        {
            case Step.UpKey: PressKey(Key.UpArrow); break;
            case Step.DownKey: PressKey(Key.DownArrow); break;
            case Step.SwipeUp: Swipe(ESwipeDirection.UP); break;
            case Step.SwipeDown: Swipe(ESwipeDirection.DOWN); break;
            case Step.SwipeLeft: Swipe(ESwipeDirection.LEFT); break;
            case Step.SwipeRight: Swipe(ESwipeDirection.RIGHT); break;
            case Step.ArrowNext: SC_U_Messenger<bool>.Broadcast(SC_U_MessengerEvents.CAROUSEL_UI_CLICKED, true); break;
            case Step.ArrowPrevious: SC_U_Messenger<bool>.Broadcast(SC_U_MessengerEvents.CAROUSEL_UI_CLICKED, false); break;
        }
    }

    /// <summary>
    /// Brings the yaw into the range above -180 up to 180, so a small turn to the left compares as
    /// a negative number: 350 becomes -10, and -190 becomes 170.
    /// </summary>
    private static float Yaw(Component c)
    {
        float y = MathUtil.ToEuler(c.Transform.LocalRotation).Y % 360f;
        return y > 180f ? y - 360f : y <= -180f ? y + 360f : y;
    }

    /// <summary>The camera manager switched this position's virtual camera on.</summary>
    private static bool IsOn(SC_CarouselCamera camera) => camera.GetVirtualCamera()?.GameObject.ActiveSelf == true;

    /// <summary>
    /// The key is down for one frame and up for the next, so each call is a complete press and a
    /// later one counts as new.
    /// </summary>
    private void PressKey(Key key)
    {
        Host.Input.SetKey(key, true);
        Host.Step();
        Host.Input.SetKey(key, false);
        Host.Step();
    }

    /// <summary>
    /// Invokes the delegate directly, so pointer distances and thresholds for recognising a swipe
    /// play no part.
    /// </summary>
    private void Swipe(ESwipeDirection direction) => Gestures.SwipeDelegate?.Invoke(new SwipeData { SwipeDirection = direction });

    /// <summary>
    /// The yaw is minus pixels times speed: 10 × 1 gives -10, -25 × 0.4 gives 10, and 4 × 2 gives
    /// -8. Each row uses another frame time, so multiplying by delta time would break the results.
    /// </summary>
    [Theory]
    [InlineData(10f, 1f, 1f / 60f, -10f)]
    [InlineData(-25f, 0.4f, 1f / 30f, 10f)]
    [InlineData(4f, 2f, 0.1f, -8f)]
    public void Drag_TurnsCurrentItem_DegreesPerPixel_WhateverTheFrameTime(float pixels, float speed, float dt, float expectedYaw)
    {
        var carousel = ActiveAt(2, 1);
        carousel.CarouselRotationSpeed = speed;

        // The first frame only puts the pointer down and gives the drag its starting point; the
        // turn comes from the second frame's movement. Only the current item may turn.
        Host.Input.SetPointer(0, 200f, 400f, true);
        Host.Step(dt);
        Host.Input.SetPointer(0, 200f + pixels, 400f, true);
        Host.Step(dt);
        Host.Input.SetPointer(0, 200f + pixels, 400f, false);
        Host.Step(dt);

        Assert.Equal(expectedYaw, Yaw(carousel.CarouselComponents[1]), 2);
        Assert.Equal(0f, Yaw(carousel.CarouselComponents[0]), 2);
    }

    [Fact]
    public void EmptyCarousel_ShowsDefaultObject_WithNullItemInEvents()
    {
        var carousel = Loaded(0, id: 1);
        Assert.True(carousel.IsCarouselEmpty);

        carousel.SetCarouselActive(ECarouselInspectMode.None);
        FinishMove();

        // With no items the whole sequence of events still runs, at index 0 with a null item, so
        // listeners must accept null. The camera goes to the default object instead.
        Assert.Equal(new[] { "scrollbar 0/0", "start 0 null", "moved 1 0 null" }, Events);
        Assert.True(IsOn(carousel.DefaultCarouselComponent!.GetCamera()!));
        Assert.Null(carousel.GetActiveCarouselData());
    }

    [Fact]
    public void SetCarouselInspect_SwitchesCamera_WithoutEvents()
    {
        var carousel = ActiveAt(2, 1);

        // Inspecting changes the camera on the same item. It doesn't count as a move, so nothing
        // is logged and input isn't blocked.
        carousel.SetCarouselInspect(ECarouselInspectMode.AbilitySkin);
        FinishMove();

        Assert.Empty(Events);
        Assert.False(carousel.IsCarouselMoving);
        Assert.True(IsOn(carousel.CarouselComponents[1].GetInspectCamera()!));
    }

    [Fact]
    public void MovingABoughtItem_ItGetsTheNextIdOfItsNewCarousel_AndBecomesItsCurrentLastItem()
    {
        var shop = Loaded(3, id: 1);
        var hangar = NewCarousel("Hangar", new Vector3(40f, 0f, 0f));
        var owned = new List<SC_I_Carousel> { new TestCarouselItem("owned0"), new TestCarouselItem("owned1") };
        Await(hangar, hangar.LoadCarousel(0, owned));
        var bought = (TestCarouselItem)shop.CarouselData[2];
        var boughtObject = bought.Object!;
        Events.Clear();

        // The item leaves the shop before it joins the hangar. The swap event carries its old
        // number, 3 as the last of three in the shop; its new number is also 3, as it follows two
        // owned ships. It lands at index 2, so its y is -6 × 2 = -12, and it has a platform in its
        // new place.
        shop.MoveFromCarousel(bought, boughtObject);
        hangar.MoveToCarousel(bought, boughtObject);

        Assert.Equal(2, shop.CarouselData.Count);
        Assert.Equal(2, shop.CarouselComponents.Count);
        Assert.Equal(3, bought.Id);
        Assert.Equal(new[] { "swap 3 ship2" }, Events);
        Assert.Equal(3, hangar.CarouselData.Count);
        Assert.Same(bought, hangar.CarouselData[2]);
        Assert.Equal(2, hangar.CurrentCarouselItemIndex);
        Assert.Same(hangar.Transform, boughtObject.Transform.Parent);
        Assert.Equal(new Vector3(0f, -12f, 0f), boughtObject.Transform.LocalPosition);
        Assert.NotNull(boughtObject.MetaPlatform);
    }

    [Fact]
    public void Reactivating_WithIndexPastTheEnd_GoesToFirstItem()
    {
        var shop = ActiveAt(2, 1);
        var last = shop.CarouselData[1];
        shop.SetCarouselInactive();
        // Removes the item the carousel was resting on while it is inactive. One item is left but
        // the index still says 1, so activation must go back to 0 instead of reading past the end.
        shop.MoveFromCarousel(last, last.GetCarouselObject());

        shop.SetCarouselActive(ECarouselInspectMode.None);
        FinishMove();

        Assert.Equal(0, shop.CurrentCarouselItemIndex);
        Assert.Equal("moved 0 0 ship0", Events[^1]);
    }

    [Fact]
    public void LastItemBought_LeavesTheCarouselEmpty()
    {
        var shop = ActiveAt(1, 0);
        var item = shop.CarouselData[0];
        shop.MoveFromCarousel(item, item.GetCarouselObject());
        Assert.True(shop.IsCarouselEmpty);
    }

    [Fact]
    public void CleanUp_ReleasesEveryItem_AndEmptiesBothLists()
    {
        var carousel = Loaded(2);
        // Copies the list first, because clean-up empties the carousel's own and there would be
        // nothing left to check. Counting releases catches an item released twice as well as one
        // missed.
        var items = carousel.CarouselData.Cast<TestCarouselItem>().ToList();

        carousel.CleanUpCarousel();

        Assert.All(items, i => Assert.Equal(1, i.Releases));
        Assert.Empty(carousel.CarouselData);
        Assert.Empty(carousel.CarouselComponents);
    }

    [Fact]
    public void Platform_FadesLightsInThenOut_InUnscaledTime()
    {
        var platform = GameObject.Instantiate(Platform).GetComponent<SC_MetaPlatform>()!;
        Host.Step();
        float keyBase = platform.BaseKeyLightIntensity;
        Assert.True(keyBase > 0f);
        Assert.False(platform.KeyLight!.Enabled);

        // Stopping scaled time proves that the fade runs on unscaled time: half a second must be
        // enough in either direction. The light must be disabled after fading out, not just left
        // at zero intensity.
        Time.TimeScale = 0f;
        platform.SetPlatformActive();
        Host.StepSeconds(0.5f);
        Assert.True(platform.KeyLight.Enabled);
        Assert.Equal(keyBase, platform.KeyLight.Intensity, 3);

        platform.SetPlatformInactive();
        Host.StepSeconds(0.5f);
        Time.TimeScale = 1f;
        Assert.False(platform.KeyLight.Enabled);
        Assert.False(platform.IsAnimatingLightsOff);
    }
}
