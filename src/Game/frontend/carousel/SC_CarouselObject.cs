/*
 * Holds what a carousel needs of one placed item: its data, its cameras by inspect mode, and the
 * stand whose lights follow whether the item is in front.
 */
namespace HorizonMiner.Game;

/// <summary>The object a carousel places for one item, with its three camera positions.</summary>
public class SC_CarouselObject : Behaviour
{
    public SC_CarouselCamera? CarouselCamera;
    public SC_CarouselCamera? InspectCarouselCamera;
    public SC_CarouselCamera? InspectLevelCarouselCamera;
    public SC_MetaPlatform? MetaPlatform;
    public SC_SO_Data? Data;

    /// <summary>
    /// Stores the data and ends at once; a subclass can override it to load over several frames,
    /// since SC_MetaCarousel yields it before registering the object.
    /// </summary>
    public virtual IEnumerator Load(SC_SO_Data? data)
    {
        Data = data;
        yield break;
    }

    public virtual void MovePositionInCarousel(Vector3 position) => Transform.LocalPosition = position;

    public void OnCarouselItemActive() => MetaPlatform?.SetPlatformActive();
    public void OnCarouselItemNotActive() => MetaPlatform?.SetPlatformInactive();

    public SC_CarouselCamera? GetCamera() => CarouselCamera;
    public SC_CarouselCamera? GetInspectCamera() => InspectCarouselCamera;
    public SC_CarouselCamera? GetInspectLevelCamera() => InspectLevelCarouselCamera;
    public void SetPlatformComponent(SC_MetaPlatform? platform) => MetaPlatform = platform;

    /// <summary>
    /// Modes other than these two use the plain camera; null means none was assigned.
    /// </summary>
    public SC_CarouselCamera? GetCamera(ECarouselInspectMode mode) => mode switch
    {
        ECarouselInspectMode.AbilitySkin => InspectCarouselCamera,
        ECarouselInspectMode.Level => InspectLevelCarouselCamera,
        _ => CarouselCamera,
    };
}
