using HorizonMiner.Engine.UI;

namespace HorizonMiner.Game;

public delegate void SkinItemClickedDelegate(SC_UI_V_SkinItemViewModel item);

/// <summary>
/// One skin of the list for the ship in front: a swatch of its eight colours (a picture this view
/// model makes and owns), whether the player owns it on that ship, and its footer. Tapping it
/// previews it on the carousel ship.
/// </summary>
public class SC_UI_V_SkinItemViewModel : SC_UI_V_ViewModel
{
    /// <summary>The swatch: a 3 × 3 grid of 100-pixel cells, the eight colours from the top left, the last cell clear.</summary>
    public const int SwatchCell = 100, SwatchCells = 3, SwatchSize = SwatchCell * SwatchCells;

    private bool IsLockedVisibilityInternal;
    private bool IsOwnedVisibilityInternal;
    private Texture2D? SkinTextureInternal;
    public SC_SO_Skin? SkinData;
    public SC_M_MetaManager? MetaManager;
    public string? ShipID;
    public bool IsInitiallySelected;
    public SC_UI_V_MetaSkinFooterViewModel? FooterViewModel;
    public Texture2D? GeneratedSkinTexture;

    public event SkinItemClickedDelegate? SkinItemClickedEvent;

    public bool IsLockedVisibility { get => IsLockedVisibilityInternal; set => SetValue(ref IsLockedVisibilityInternal, value, nameof(IsLockedVisibility)); }
    public bool IsOwnedVisibility { get => IsOwnedVisibilityInternal; set => SetValue(ref IsOwnedVisibilityInternal, value, nameof(IsOwnedVisibility)); }
    public Texture2D? SkinTexture { get => SkinTextureInternal; set => SetValue(ref SkinTextureInternal, value, nameof(SkinTexture)); }

    public void Init(SC_M_MetaManager metaManager, SC_SO_Skin skinData, string shipID, bool isInitiallSelected)
    {
        MetaManager = metaManager;
        SkinData = skinData;
        ShipID = shipID;
        IsInitiallySelected = isInitiallSelected;
        FooterViewModel = new SC_UI_V_MetaSkinFooterViewModel();
        FooterViewModel.Init(metaManager, skinData, shipID);
        RefreshData();
        GenerateSkinTexture();
    }

    public void RefreshData()
    {
        bool owned = SkinData != null && ShipID != null && SC_AppInstance.Existing is { } profile && profile.IsSkinOwned(ShipID, SkinData.ID);
        IsLockedVisibility = !owned;
        IsOwnedVisibility = owned;
    }

    public void GenerateSkinTexture()
    {
        GeneratedSkinTexture?.Destroy();
        GeneratedSkinTexture = null;
        if (SkinData == null) return;
        var texture = new Texture2D(SwatchSize, SwatchSize, "Swatch " + SkinData.ID);
        var colours = SkinData.GetColours();
        // Rows of the picture run from the top, as the cells are counted.
        var cell = new byte[SwatchCell * SwatchCell * 4];
        for (int k = 0; k < SwatchCells * SwatchCells; k++)
        {
            var c = k < colours.Length ? colours[k] : Color.Clear;
            Fill(cell, c);
            texture.SetPixels32(k % SwatchCells * SwatchCell, k / SwatchCells * SwatchCell, SwatchCell, SwatchCell, cell);
        }
        texture.Apply();
        GeneratedSkinTexture = texture;
        SkinTexture = texture;
    }

    private static void Fill(byte[] rgba, Color c)
    {
        byte r = ToByte(c.R), g = ToByte(c.G), b = ToByte(c.B), a = ToByte(c.A);
        for (int i = 0; i < rgba.Length; i += 4)
        {
            rgba[i] = r;
            rgba[i + 1] = g;
            rgba[i + 2] = b;
            rgba[i + 3] = a;
        }
    }

    private static byte ToByte(float v) => (byte)MathF.Round(Math.Clamp(v, 0f, 1f) * 255f);

    /// <summary>The entry was tapped: the carousel ship wears the skin, and the list hears of it.</summary>
    public void OnSkinClicked()
    {
        if (SkinData != null) MetaManager?.PreviewSkinOnActiveShip(SkinData);
        SkinItemClickedEvent?.Invoke(this);
    }

    public override void OnDestroy()
    {
        GeneratedSkinTexture?.Destroy();
        GeneratedSkinTexture = null;
    }

    public SC_SO_Skin? GetSkinData() => SkinData;
    public SC_UI_V_MetaSkinFooterViewModel? GetFooterViewModel() => FooterViewModel;
}
