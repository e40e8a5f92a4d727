/*
 * Gives front-end tests a world with a camera manager, a gesture manager and a platform template,
 * plus carousels and items simple enough to check by eye. The constructor subscribes to the
 * carousel messages and writes each as a short line of text in a shared log, so tests can compare
 * order and content as strings. Tests create a carousel, run its loading routine to the end with
 * the await helper, act on it, and step past the camera move before checking.
 */
using HorizonMiner.Content.Templates;
using HorizonMiner.Game.Tests.Core;

namespace HorizonMiner.Game.Tests.Frontend;

/// <summary>A carousel item over a plain template carrying a carousel object and its three cameras.</summary>
public sealed class TestCarouselItem : SC_I_Carousel
{
    public readonly SC_SO_ShipData Data;
    public readonly GameObject Template;
    /// <summary>
    /// Set by the carousel when it loads the item, and null until then.
    /// </summary>
    public SC_CarouselObject? Object;
    public int Id;
    /// <summary>
    /// A count rather than a flag, so a second release shows.
    /// </summary>
    public int Releases;

    public TestCarouselItem(string id, Vector3 rotation = default)
    {
        Data = new SC_SO_ShipData { ID = id, ShipCarouselRotation = rotation };
        Template = GameObject.CreateTemplate("Item_" + id);
        // The cameras have to be on the template, because the carousel switches to the cameras of
        // the object it shows.
        FrontendTemplates.AddCameras(Template, Template.AddComponent<SC_CarouselObject>());
    }

    public void Release() => Releases++;
    public GameObject? GetCarouselPrefab() => Template;
    public void SetCarouselObject(SC_CarouselObject? carouselObject) => Object = carouselObject;
    public SC_CarouselObject? GetCarouselObject() => Object;
    public Vector3 GetCarouselObjectRotation() => Data.ShipCarouselRotation;
    public int GetCarouselID() => Id;
    public void SetCarouselID(int id) => Id = id;
    public SC_SO_Data? GetData() => Data;
}

/// <summary>A headless world with a camera manager, the gesture manager and every carousel event recorded.</summary>
public abstract class FrontendFixture : GameFixture
{
    protected readonly List<string> Events = new();
    protected readonly SC_M_GestureManager Gestures;
    protected readonly GameObject Platform;

    protected FrontendFixture()
    {
        new GameObject("Cameras").AddComponent<SC_M_CameraManager>();
        Gestures = new GameObject("Gestures").AddComponent<SC_M_GestureManager>();
        Platform = FrontendTemplates.BuildPlatform();
        // Listeners are registered per argument signature, so each event needs the exact types it
        // is broadcast with. In the log, "moved" starts with the carousel id, "start" with the
        // item index and "swap" with the item's old number.
        SC_U_Messenger<int, int>.AddListener(SC_U_MessengerEvents.CAROUSEL_REFRESH_SCROLLBAR, (i, n) => Events.Add($"scrollbar {i}/{n}"));
        SC_U_Messenger<int, SC_I_Carousel?>.AddListener(SC_U_MessengerEvents.CAROUSEL_START_MOVE, (i, item) => Events.Add($"start {i} {Name(item)}"));
        SC_U_Messenger<int, int, SC_I_Carousel?>.AddListener(SC_U_MessengerEvents.CAROUSEL_MOVED, (c, i, item) => Events.Add($"moved {c} {i} {Name(item)}"));
        SC_U_Messenger<int, SC_I_Carousel>.AddListener(SC_U_MessengerEvents.CAROUSEL_ITEM_SWAP, (old, item) => Events.Add($"swap {old} {Name(item)}"));
    }

    /// <summary>
    /// Falls back to "null" for a missing item, missing data or a missing id, so an empty carousel
    /// can be logged too.
    /// </summary>
    private static string Name(SC_I_Carousel? item) => item?.GetData()?.ID ?? "null";

    protected SC_MetaCarousel NewCarousel(string name, Vector3 position)
    {
        var go = new GameObject(name);
        go.Transform.Position = position;
        var carousel = go.AddComponent<SC_MetaCarousel>();
        // Items are laid out downwards by this offset, at y = 0, -6, -12; the position checks in
        // the carousel tests rely on the 6.
        carousel.ObjectOffset = new Vector3(0f, 6f, 0f);
        carousel.PlatformPrefab = Platform;
        // Stands in when the carousel has no items, so it needs cameras of its own.
        var empty = GameObject.Create("Default", go.Transform);
        var placeholder = empty.AddComponent<SC_CarouselObject>();
        FrontendTemplates.AddCameras(empty, placeholder);
        carousel.DefaultCarouselComponent = placeholder;
        return carousel;
    }

    /// <summary>Runs a routine to its end, one frame per step.</summary>
    protected void Await(Behaviour owner, IEnumerator routine)
    {
        bool done = false;
        owner.StartRoutine(Wrap(routine, () => done = true));
        // Gives up after 600 steps, so a routine that never ends fails the test instead of hanging
        // the run.
        Assert.True(Host.StepUntil(() => done, 600));
    }

    private static IEnumerator Wrap(IEnumerator routine, Action onDone)
    {
        // The inner routine runs to its end before the callback, which is how the caller learns
        // that it is done.
        yield return routine;
        onDone();
    }

    /// <summary>Steps past a camera move's end (half a second of game time).</summary>
    protected void FinishMove() => Host.StepSeconds(0.6f);
}
