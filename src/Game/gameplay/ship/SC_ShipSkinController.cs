/*
 * Gives a ship its look in two steps: Load puts the palette texture on the renderer's material,
 * and ShowSkin writes a skin's colours to it. RefreshSkin, SetPreviewSkin and UnsetPreviewSkin
 * differ only in which skin they pick before calling ShowSkin. A preview is kept apart from
 * ActiveSkin, so ending it can repaint the active one.
 */
using HorizonMiner.Engine.Rendering;

namespace HorizonMiner.Game;

/// <summary>Paints the ship's own material instance with a skin's eight colours and the ship's palette texture.</summary>
public class SC_ShipSkinController : Behaviour
{
    public const string MissingRenderer = "SC_ShipSkinController: Unable to set skin due to missing renderer";

    public Renderer? MyRenderer;
    public SC_SO_Skin? ActiveSkin;
    public SC_SO_Skin? PreviewSkin;
    public SC_SO_ShipData? ShipData;
    public SC_S_AssetHandle<object> SkinTextureIDHandle;

    public IEnumerator Load(SC_SO_ShipData shipData, bool autoRefresh)
    {
        // Stored before the renderer check and the load, because RefreshSkin needs the ship's ID
        // to look up its active skin.
        ShipData = shipData;
        if (MyRenderer == null)
        {
            Log.Error(MissingRenderer);
            yield break;
        }
        var assets = SC_AssetManager.Existing;
        if (assets != null)
        {
            SkinTextureIDHandle = assets.LoadTexture(shipData.ShipTextureIDAssRef);
            yield return SkinTextureIDHandle.AsyncHandle;
            if (SkinTextureIDHandle.Get() is Texture texture) GetSetupMaterial()!.SetTexture(Material.IdTextureProperty, texture);
        }
        if (autoRefresh) RefreshSkin();
    }

    public void RefreshSkin()
    {
        // Without ship data the previous ActiveSkin is kept; without an app instance it becomes
        // null, and ShowSkin then changes nothing.
        if (ShipData != null) ActiveSkin = SC_AppInstance.Existing?.GetActiveSkinOnShip(ShipData.ID);
        ShowSkin(ActiveSkin);
    }

    public void SetPreviewSkin(SC_SO_Skin skin)
    {
        PreviewSkin = skin;
        ShowSkin(skin);
    }

    public void UnsetPreviewSkin()
    {
        PreviewSkin = null;
        ShowSkin(ActiveSkin);
    }

    public void ShowSkin(SC_SO_Skin? skin)
    {
        if (MyRenderer == null)
        {
            Log.Error(MissingRenderer);
            return;
        }
        if (skin == null) return;
        var material = MyRenderer.Material;
        var names = Material.PaletteColorProperties;
        var colours = skin.GetColours();
        // Stops at the shorter array, so a skin with fewer colours leaves the remaining properties
        // as they were.
        for (int i = 0; i < names.Length && i < colours.Length; i++) material.SetColor(names[i], colours[i]);
    }

    /// <summary>The renderer's own material instance (made on first use), or null without a renderer.</summary>
    public Material? GetSetupMaterial() => MyRenderer?.Material;

    protected override void OnDestroy()
    {
        var assets = SC_AssetManager.Existing;
        // The handle is checked first because Load may have ended before requesting a texture.
        if (SkinTextureIDHandle.IsValid() && assets.IsAlive()) assets!.UnloadTexture(SkinTextureIDHandle);
    }
}
