/*
 * Gives the game one access point for asset loads by forwarding each call to the library for that
 * kind of asset. Each library searches only its own list, so a handle must go back through the
 * Unload method that pairs with its Load method. Handles not given back stay held until UnloadAll,
 * which also runs when the manager is destroyed.
 */
using HorizonMiner.Engine.Assets;
using HorizonMiner.Engine.UI;

namespace HorizonMiner.Game;

/// <summary>
/// The one place that starts asset loads and keeps their handles, one library per kind of asset;
/// everything still held is released when the manager is destroyed.
/// </summary>
public class SC_AssetManager : SC_BaseSingleton<SC_AssetManager>
{
    public SC_AssetLibrary<GameObject> TemplateLibrary = new();
    /// <summary>Skin and voxel-effect textures (the renderer's texture type).</summary>
    public SC_AssetLibrary<object> TextureLibrary = new();
    public SC_AssetLibrary<SC_SO_Data> DataLibrary = new();
    public SC_AssetLibrary<Sprite> SpriteLibrary = new();
    public SC_AssetLibrary<TextAsset> AudioBankLibrary = new();
    /// <summary>Star-sphere materials (the renderer's material type).</summary>
    public SC_AssetLibrary<object> MaterialBankLibrary = new();

    public SC_S_AssetHandle<GameObject> LoadTemplate(AssetReference assetReference) => TemplateLibrary.Load(assetReference);
    public bool UnloadTemplate(SC_S_AssetHandle<GameObject> handle) => TemplateLibrary.Unload(handle);

    public SC_S_AssetHandle<object> LoadTexture(AssetReference assetReference) => TextureLibrary.Load(assetReference);
    /// <summary>
    /// Texture and material handles share one type, so the compiler accepts either here; a material
    /// handle is not found in this library, and the call logs an error and returns false.
    /// </summary>
    public bool UnloadTexture(SC_S_AssetHandle<object> handle) => TextureLibrary.Unload(handle);

    public SC_S_AssetHandle<SC_SO_Data> LoadData(AssetReference assetReference) => DataLibrary.Load(assetReference);
    public bool UnloadData(SC_S_AssetHandle<SC_SO_Data> handle) => DataLibrary.Unload(handle);

    /// <summary>
    /// Returns no handle: the caller gets it through onComplete, and only on success. After a
    /// failure the handle stays in SpriteLibrary until UnloadAll.
    /// </summary>
    public void LoadSprite(AssetReference assetReference, Action<SC_S_AssetHandle<Sprite>> onComplete) => SpriteLibrary.Load(assetReference, onComplete);
    public bool UnloadSprite(SC_S_AssetHandle<Sprite> handle) => SpriteLibrary.Unload(handle);

    public SC_S_AssetHandle<TextAsset> LoadAudioBank(AssetReference assetReference) => AudioBankLibrary.Load(assetReference);
    public void UnloadAudioBank(SC_S_AssetHandle<TextAsset> handle) => AudioBankLibrary.Unload(handle);

    public SC_S_AssetHandle<object> LoadMaterial(AssetReference assetReference) => MaterialBankLibrary.Load(assetReference);
    public bool UnloadMaterial(SC_S_AssetHandle<object> handle) => MaterialBankLibrary.Unload(handle);

    /// <summary>
    /// A new library has to be added here too, or its handles outlive the manager. Handles that
    /// users still keep are released as well, and unloading one afterwards returns false.
    /// </summary>
    public void UnloadAll()
    {
        TemplateLibrary.UnloadAll();
        TextureLibrary.UnloadAll();
        DataLibrary.UnloadAll();
        SpriteLibrary.UnloadAll();
        AudioBankLibrary.UnloadAll();
        MaterialBankLibrary.UnloadAll();
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        UnloadAll();
    }
}
