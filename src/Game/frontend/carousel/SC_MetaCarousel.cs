/*
 * Builds and drives a column of items held in two lists that share indices, CarouselData for the
 * definitions and CarouselComponents for the placed objects. LoadCarousel runs first as a
 * coroutine, SetInitialItem can then choose the starting item, and SetCarouselActive subscribes to
 * input and moves to it. Keys, swipes and UI clicks end in MoveCarousel, which passes start and
 * end actions to the target's camera; these keep IsCarouselMoving and the current index in step
 * and broadcast the move. MoveFromCarousel and MoveToCarousel hand an item from one carousel to
 * another, and OnDestroy undoes the subscriptions.
 */
using HorizonMiner.Engine.Input;

namespace HorizonMiner.Game;

/// <summary>
/// A vertical column of item objects, one of them in front of the camera. Moving to another item
/// activates that item's camera of the current inspect mode; the move starts at once and ends half a
/// second later, when the new item becomes the current one. Only the active carousel reads input.
/// </summary>
public class SC_MetaCarousel : Behaviour
{
    public SC_CarouselObject? DefaultCarouselComponent;
    public GameObject? PlatformPrefab;
    public Vector3 ObjectOffset = Vector3.Zero;
    public float CarouselRotationSpeed = 1f;
    public Vector3 PlatformOffset = Vector3.Zero;
    public List<SC_I_Carousel> CarouselData = new();
    public List<SC_CarouselObject> CarouselComponents = new();
    public bool IsCarouselMoving;
    public Vector3 LastMousePosition = Vector3.Zero;
    /// <summary>
    /// SetInitialItem, SetCarouselActive and MoveToCarousel also set this directly, without waiting
    /// for a camera move.
    /// </summary>
    public int CurrentCarouselItemIndex;
    /// <summary>
    /// Last ID handed out; it is raised before use, so from 0 the first item gets 1.
    /// </summary>
    public int NextCarouselItemID;
    public ECarouselInspectMode CurrentInspectMode = ECarouselInspectMode.None;
    public bool IsCarouselEmpty;
    public bool IsCarouselActive;
    public int CarouselID = -1;
    public bool InCinematic;

    [NonSerialized] private bool _subscribed;
    [NonSerialized] private SC_M_GestureManager? _gestures;
    [NonSerialized] private Callback<bool>? _onUiClicked;
    [NonSerialized] private OnSwipeDelegate? _onSwipe;

    // ---- loading ---------------------------------------------------------------------------

    public IEnumerator LoadCarousel(int carouselID, List<SC_I_Carousel> carouselData)
    {
        CarouselID = carouselID;
        // The caller's list is kept, not copied, so the removals below and CleanUpCarousel change
        // it too.
        CarouselData = carouselData;
        int i = 0;
        // The index advances only after a success: with A, B, C and no template for B, C shifts to
        // index 1 and takes slot 1, leaving no gap.
        while (i < carouselData.Count)
        {
            var item = carouselData[i];
            var position = SlotPosition(i);
            var carouselObject = Place(item, i, position);
            if (carouselObject == null)
            {
                // Items and objects share their indices: an item that cannot be shown is not offered either.
                carouselData.RemoveAt(i);
                item.Release();
                continue;
            }
            yield return carouselObject.Load(item.GetData());

            // Rotation and slot are applied after Load, so they replace whatever transform the
            // loading left.
            carouselObject.Transform.LocalRotation = MathUtil.Euler(item.GetCarouselObjectRotation());
            carouselObject.MovePositionInCarousel(position);
            item.SetCarouselObject(carouselObject);
            NextCarouselItemID++;
            item.SetCarouselID(NextCarouselItemID);
            CarouselComponents.Add(carouselObject);
            carouselObject.SetPlatformComponent(CreatePlatform(position));
            i++;
        }
        IsCarouselEmpty = CarouselComponents.Count == 0;
    }

    /// <summary>The item's object at its slot, or null (logged) when its template is missing or not a carousel object.</summary>
    private SC_CarouselObject? Place(SC_I_Carousel item, int index, Vector3 position)
    {
        var prefab = item.GetCarouselPrefab();
        if (prefab == null)
        {
            Log.Error("SC_MetaCarousel: " + Describe(item, index) + " of carousel " + CarouselID + " has no template; it is left out");
            return null;
        }
        var instance = GameObject.Instantiate(prefab, Transform);
        instance.Transform.LocalPosition = position;
        instance.Transform.LocalRotation = Quaternion.Identity;
        var carouselObject = instance.GetComponent<SC_CarouselObject>();
        if (carouselObject != null) return carouselObject;
        Log.Error("SC_MetaCarousel: the template " + prefab.Name + " of " + Describe(item, index) + " carries no carousel object; it is left out");
        // The instance already hangs under this carousel, so without this it would stay in the
        // scene with no entry in the lists.
        GameObject.Destroy(instance);
        return null;
    }

    private static string Describe(SC_I_Carousel item, int index) => "item " + index + " (" + (item.GetData()?.ID ?? "no data") + ")";

    /// <summary>
    /// Each index lies one ObjectOffset.Y lower while X and Z stay fixed: with Y = 5, index 0 is at
    /// 0 and index 2 at -10.
    /// </summary>
    public Vector3 SlotPosition(int index) => new(ObjectOffset.X, -ObjectOffset.Y * index, ObjectOffset.Z);

    private SC_MetaPlatform? CreatePlatform(Vector3 slot)
    {
        if (PlatformPrefab == null) return null;
        // Parented to the carousel rather than to the item, so turning the item leaves the stand
        // still.
        var platform = GameObject.Instantiate(PlatformPrefab, Transform);
        platform.Transform.LocalPosition = slot + PlatformOffset;
        return platform.GetComponent<SC_MetaPlatform>();
    }

    /// <summary>
    /// Searches CarouselData, so it belongs after loading; a null or unknown ID selects the first
    /// item, and among duplicates the first match wins.
    /// </summary>
    public void SetInitialItem(string? itemID)
    {
        CurrentCarouselItemIndex = 0;
        if (itemID == null) return;
        for (int i = 0; i < CarouselData.Count; i++)
        {
            if (CarouselData[i].GetData()?.ID != itemID) continue;
            CurrentCarouselItemIndex = i;
            return;
        }
    }

    // ---- activation ------------------------------------------------------------------------

    public void SetCarouselActive(ECarouselInspectMode inspectMode)
    {
        Subscribe();
        IsCarouselActive = true;
        CurrentInspectMode = inspectMode;
        // Items may have left since the last activation: with index 2 and two objects remaining,
        // the selection returns to 0.
        if (CurrentCarouselItemIndex >= CarouselComponents.Count) CurrentCarouselItemIndex = 0;
        SC_U_Messenger<int, int>.Broadcast(SC_U_MessengerEvents.CAROUSEL_REFRESH_SCROLLBAR, CurrentCarouselItemIndex,
            CarouselData.Count, EMessengerMode.DONT_REQUIRE_LISTENER);
        // The move runs even though the index does not change, because it activates the camera,
        // lights the stand and tells listeners.
        if (IsCarouselEmpty) MoveToDefault();
        else MoveCarousel(CurrentCarouselItemIndex);
    }

    public void SetCarouselInactive()
    {
        // Clearing the flag is enough to silence input, since Update and both handlers test it;
        // the subscriptions stay for the next activation.
        IsCarouselActive = false;
        if (IsIndexValid(CurrentCarouselItemIndex)) CarouselComponents[CurrentCarouselItemIndex].OnCarouselItemNotActive();
    }

    public void SetCarouselInspect(ECarouselInspectMode inspectMode)
    {
        CurrentInspectMode = inspectMode;
        var target = IsCarouselEmpty || !IsIndexValid(CurrentCarouselItemIndex)
            ? DefaultCarouselComponent
            : CarouselComponents[CurrentCarouselItemIndex];
        // Null actions switch the view only: no move messages, no light change, and
        // IsCarouselMoving stays as it was.
        target?.GetCamera(inspectMode)?.Activate(null, null);
    }

    public ECarouselInspectMode GetInspectMode() => CurrentInspectMode;
    public void SetInCinematic(bool inCinematic) => InCinematic = inCinematic;

    public SC_I_Carousel? GetActiveCarouselData() =>
        CurrentCarouselItemIndex >= 0 && CurrentCarouselItemIndex < CarouselData.Count ? CarouselData[CurrentCarouselItemIndex] : null;

    // ---- moving ----------------------------------------------------------------------------

    public void MoveCarouselUp()
    {
        // Up means a higher index, which a positive ObjectOffset.Y places lower in the column; the
        // last item is a stop, with no wrap to the first.
        if (CurrentCarouselItemIndex + 1 < CarouselComponents.Count) MoveCarousel(CurrentCarouselItemIndex + 1);
    }

    public void MoveCarouselDown()
    {
        if (CurrentCarouselItemIndex > 0) MoveCarousel(CurrentCarouselItemIndex - 1);
    }

    /// <summary>The one place the current item changes: at the end of the camera move.</summary>
    public void MoveCarousel(int next)
    {
        if (IsCarouselEmpty || !IsIndexValid(next)) return;
        // Target and item are captured now, so onEnd still refers to the same pair if the lists
        // change during the move.
        var target = CarouselComponents[next];
        var camera = target.GetCamera(CurrentInspectMode);
        var item = next < CarouselData.Count ? CarouselData[next] : null;
        Action onStart = () =>
        {
            IsCarouselMoving = true;
            // The current index still names the item being left, as it changes only in onEnd.
            if (IsIndexValid(CurrentCarouselItemIndex)) CarouselComponents[CurrentCarouselItemIndex].OnCarouselItemNotActive();
            SC_U_Messenger<int, SC_I_Carousel?>.Broadcast(SC_U_MessengerEvents.CAROUSEL_START_MOVE, next, item,
                EMessengerMode.DONT_REQUIRE_LISTENER);
        };
        Action onEnd = () =>
        {
            // The object may have been destroyed while the camera was travelling.
            if (target.IsAlive()) target.OnCarouselItemActive();
            IsCarouselMoving = false;
            // Set before the broadcast, so a listener calling GetActiveCarouselData already gets
            // the new item.
            CurrentCarouselItemIndex = next;
            SC_U_Messenger<int, int, SC_I_Carousel?>.Broadcast(SC_U_MessengerEvents.CAROUSEL_MOVED, CarouselID, next, item,
                EMessengerMode.DONT_REQUIRE_LISTENER);
        };
        if (camera != null) camera.Activate(onStart, onEnd);
        else
        {
            Log.Warning("SC_MetaCarousel: item " + next + " has no camera for " + CurrentInspectMode);
            // Without a camera both actions run back to back, so state and listeners still go
            // through a full move.
            onStart();
            onEnd();
        }
    }

    private void MoveToDefault()
    {
        // Sends the same two messages as a normal move, but with a null item and an unchanged
        // index, which tells listeners that no item is in front.
        int index = CurrentCarouselItemIndex;
        Action onStart = () =>
        {
            IsCarouselMoving = true;
            SC_U_Messenger<int, SC_I_Carousel?>.Broadcast(SC_U_MessengerEvents.CAROUSEL_START_MOVE, index, null,
                EMessengerMode.DONT_REQUIRE_LISTENER);
        };
        Action onEnd = () =>
        {
            IsCarouselMoving = false;
            SC_U_Messenger<int, int, SC_I_Carousel?>.Broadcast(SC_U_MessengerEvents.CAROUSEL_MOVED, CarouselID, index, null,
                EMessengerMode.DONT_REQUIRE_LISTENER);
        };
        var camera = DefaultCarouselComponent?.GetCamera(CurrentInspectMode);
        if (camera != null) camera.Activate(onStart, onEnd);
        else
        {
            onStart();
            onEnd();
        }
    }

    // ---- a bought ship changes carousel ----------------------------------------------------

    public void MoveFromCarousel(SC_I_Carousel item, SC_CarouselObject? carouselObject)
    {
        // The item is not released and its object not destroyed, so MoveToCarousel on the
        // destination can take both over.
        CarouselData.Remove(item);
        if (carouselObject != null)
        {
            CarouselComponents.Remove(carouselObject);
            // The lights must go out while the object still refers to this carousel's stand; the
            // destination assigns it another.
            carouselObject.OnCarouselItemNotActive();
        }
        if (CarouselComponents.Count == 0) IsCarouselEmpty = true;
    }

    public void MoveToCarousel(SC_I_Carousel item, SC_CarouselObject? carouselObject)
    {
        // Read before the new ID overwrites it; the swap message carries the old one directly and
        // the new one through the item.
        int oldId = item.GetCarouselID();
        NextCarouselItemID++;
        item.SetCarouselID(NextCarouselItemID);
        CarouselData.Add(item);
        if (carouselObject != null)
        {
            // The count is taken before the add, so it equals the new object's index: with three
            // objects present it gets slot 3.
            var slot = SlotPosition(CarouselComponents.Count);
            carouselObject.Transform.SetParent(Transform, false);
            carouselObject.MovePositionInCarousel(slot);
            carouselObject.SetPlatformComponent(CreatePlatform(slot));
            CarouselComponents.Add(carouselObject);
            IsCarouselEmpty = false;
        }
        // The arriving item becomes current without a camera move; the next SetCarouselActive
        // moves to it.
        CurrentCarouselItemIndex = CarouselComponents.Count - 1;
        SC_U_Messenger<int, SC_I_Carousel>.Broadcast(SC_U_MessengerEvents.CAROUSEL_ITEM_SWAP, oldId, item);
    }

    public void CleanUpCarousel()
    {
        for (int i = 0; i < CarouselData.Count; i++) CarouselData[i].Release();
        CarouselData.Clear();
        CarouselComponents.Clear();
    }

    // ---- input -----------------------------------------------------------------------------

    protected override void Update()
    {
        if (IsCarouselEmpty || !IsCarouselActive || InCinematic) return;
        // Keys are ignored during a move and in Level mode; the drag below lies outside this test,
        // so the item can still be turned then.
        if (!IsCarouselMoving && CurrentInspectMode != ECarouselInspectMode.Level)
        {
            // The up arrow lowers the index, since lower indices sit higher in the column.
            if (Input.GetKeyDown(Key.UpArrow)) MoveCarouselDown();
            else if (Input.GetKeyDown(Key.DownArrow)) MoveCarouselUp();
        }
        if (Input.TouchCount > 0)
        {
            var touch = Input.GetTouch(0);
            if (touch.Phase == TouchPhase.Moved) RotateCurrent(touch.DeltaPosition.X);
        }
    }

    /// <summary>Turns the current item about its vertical axis: degrees per pixel dragged.</summary>
    public void RotateCurrent(float deltaPixelsX)
    {
        if (!IsIndexValid(CurrentCarouselItemIndex)) return;
        var t = CarouselComponents[CurrentCarouselItemIndex].Transform;
        var e = MathUtil.ToEuler(t.LocalRotation);
        // Dragging right lowers the Y angle: at speed 1, 20 pixels take it from 30 to 10 degrees.
        t.LocalRotation = MathUtil.Euler(e.X, e.Y - deltaPixelsX * CarouselRotationSpeed, e.Z);
    }

    private bool InputBlockedByScreens()
    {
        var scenes = SC_M_SceneManager.Existing;
        // With no scene manager yet, nothing counts as blocking.
        return scenes != null && (scenes.IsSceneOpen(EScene.S_UI_SETTINGS) || scenes.IsSceneOpen(EScene.S_UI_STORE));
    }

    private bool CanStepFromInput() =>
        IsCarouselActive && !IsCarouselMoving && CurrentInspectMode != ECarouselInspectMode.Level && !InputBlockedByScreens();

    private void OnSwipe(SwipeData swipe)
    {
        if (!CanStepFromInput()) return;
        // A downward swipe pulls the column down and brings in the item above, hence the lower
        // index.
        if (swipe.SwipeDirection == ESwipeDirection.DOWN) MoveCarouselDown();
        else if (swipe.SwipeDirection == ESwipeDirection.UP) MoveCarouselUp();
    }

    private void OnCarouselUIClicked(bool next)
    {
        if (!CanStepFromInput()) return;
        if (next) MoveCarouselUp();
        else MoveCarouselDown();
    }

    private void Subscribe()
    {
        // Runs on each activation but subscribes once; a second listener would make one click step
        // twice.
        if (_subscribed) return;
        _subscribed = true;
        // The delegates are kept in fields so that OnDestroy can remove the ones added here.
        _onUiClicked = OnCarouselUIClicked;
        SC_U_Messenger<bool>.AddListener(SC_U_MessengerEvents.CAROUSEL_UI_CLICKED, _onUiClicked);
        _gestures = SC_M_GestureManager.Existing;
        if (_gestures != null)
        {
            _onSwipe = OnSwipe;
            _gestures.SwipeDelegate += _onSwipe;
        }
    }

    protected override void OnDestroy()
    {
        if (!_subscribed) return;
        _subscribed = false;
        if (_onUiClicked != null) SC_U_Messenger<bool>.RemoveListener(SC_U_MessengerEvents.CAROUSEL_UI_CLICKED, _onUiClicked);
        // The gesture manager can be destroyed before this carousel, and then there is nothing to
        // detach from.
        if (_gestures.IsAlive() && _onSwipe != null) _gestures!.SwipeDelegate -= _onSwipe;
    }

    /// <summary>
    /// Tests against the placed objects, whereas GetActiveCarouselData tests against the data list.
    /// </summary>
    private bool IsIndexValid(int index) => index >= 0 && index < CarouselComponents.Count;
}
