namespace HorizonMiner.Game;

/// <summary>Which of an item's three cameras a carousel looks through.</summary>
public enum ECarouselInspectMode
{
    None = 0,
    AbilitySkin = 1,
    Level = 2,
}

/// <summary>The data of one carousel item: the template placed for it and the definition it shows.</summary>
public interface SC_I_Carousel
{
    /// <summary>Frees whatever the item loaded.</summary>
    void Release();
    GameObject? GetCarouselPrefab();
    void SetCarouselObject(SC_CarouselObject? carouselObject);
    SC_CarouselObject? GetCarouselObject();
    /// <summary>Euler angles in degrees.</summary>
    Vector3 GetCarouselObjectRotation();
    int GetCarouselID();
    void SetCarouselID(int id);
    SC_SO_Data? GetData();
}
