/*
 * Ties one ship definition to the template handle and the carousel object that represent it.
 * LoadData has to finish before GetCarouselPrefab can return a template, and Release hands that
 * template back. The carousel object is set from outside and only stored here, so Release leaves
 * it alone. IsHanger chooses between the skin and ability active on the ship and its defaults.
 */
namespace HorizonMiner.Game;

/// <summary>One ship on a front-end carousel: its definition and the ship template loaded for it.</summary>
public class SC_ShipCarouselData : SC_I_Carousel
{
    public SC_SO_ShipData ShipData;
    public SC_M_MetaManager? MetaManager;
    public SC_CarouselObject? CarouselObject;
    public int CarouselID;
    public SC_S_AssetHandle<GameObject> CarouselPrefabHandle;
    public bool IsHanger;

    public SC_ShipCarouselData(SC_M_MetaManager? metaManager, SC_SO_ShipData shipData, bool isHanger)
    {
        MetaManager = metaManager;
        ShipData = shipData;
        IsHanger = isHanger;
    }

    /// <summary>Loads the ship's front-end template and waits for it.</summary>
    public IEnumerator LoadData()
    {
        var assets = SC_AssetManager.Existing;
        if (assets == null)
        {
            Log.Error("SC_ShipCarouselData: no asset manager to load " + ShipData.ID);
            yield break;
        }
        // The meta manager chooses the template when there is one; otherwise the definition's own
        // prefab reference is used.
        var reference = MetaManager != null ? MetaManager.GetCarouselTemplateReference(ShipData) : ShipData.ShipPrefabAssRef;
        // Stored before the wait, so Release can find the handle even if the load has not
        // finished.
        CarouselPrefabHandle = assets.LoadTemplate(reference);
        yield return CarouselPrefabHandle.AsyncHandle;
        if (CarouselPrefabHandle.Get() == null) Log.Error("SC_ShipCarouselData: no template " + reference.RuntimeKey + " for " + ShipData.ID);
    }

    public void Release()
    {
        if (!CarouselPrefabHandle.IsValid()) return;
        SC_AssetManager.Existing?.UnloadTemplate(CarouselPrefabHandle);
        // Dropped even when the asset manager is already gone; the default handle makes a repeated
        // Release return early.
        CarouselPrefabHandle = default;
    }

    public GameObject? GetCarouselPrefab() => CarouselPrefabHandle.IsValid() ? CarouselPrefabHandle.Get() : null;
    public void SetCarouselObject(SC_CarouselObject? carouselObject) => CarouselObject = carouselObject;
    public void SetObjectReference(SC_CarouselObject? carouselObject) => SetCarouselObject(carouselObject);
    public SC_CarouselObject? GetCarouselObject() => CarouselObject;
    public Vector3 GetCarouselObjectRotation() => ShipData.ShipCarouselRotation;
    public int GetCarouselID() => CarouselID;
    public void SetCarouselID(int id) => CarouselID = id;
    public SC_SO_Data? GetData() => ShipData;

    public SC_SO_Skin? GetCarouselObjectSkin()
    {
        var profile = SC_AppInstance.Existing;
        // Without a profile there is no skin to look up, so callers must accept null.
        if (profile == null) return null;
        return IsHanger ? profile.GetActiveSkinOnShip(ShipData.ID) : profile.GetDefaultSkinOnShip(ShipData.ID);
    }

    public SC_SO_Ability? GetCarouselObjectAbility()
    {
        var profile = SC_AppInstance.Existing;
        if (profile == null) return null;
        return IsHanger ? profile.GetActiveAbilityOnShip(ShipData.ID) : profile.GetDefaultAbilityOnShip(ShipData.ID);
    }
}
