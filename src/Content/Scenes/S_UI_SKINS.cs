using HorizonMiner.Content.UI;
using HorizonMiner.Engine.UI;

namespace HorizonMiner.Content.Scenes;

/// <summary>
/// The skin overlay for a portrait phone: a panel just above the menu's footer with the title and a
/// row of swatches, one per skin of the ship in front (its eight colours in a 3 × 3 grid; the owned or
/// locked mark sits in the grid's free corner). It slides in from the right, the side of the footer's
/// skin toggle, and out again.
/// </summary>
public static class S_UI_SKINS
{
    /// <summary>Tall enough to cover the menu's repair panel above the statistics.</summary>
    public const float PanelHeight = S_UI_MENU.RepairBottom + S_UI_MENU.RepairHeight + 15f - OverlayKit.PanelBottom;
    public const float EntrySize = 260f, EntrySpacing = 30f, SwatchInset = 22f;
    /// <summary>The swatches in the middle of the room under the title.</summary>
    public const float RowTop = OverlayKit.TitleHeight + (PanelHeight - OverlayKit.TitleHeight - EntrySize) / 2f;

    public static void Build(Scene scene)
    {
        var root = SceneRoots.CreateScreen<SC_SceneRoot>(EScene.S_UI_SKINS);
        var panel = OverlayKit.Panel(root.GameObject, PanelHeight);
        var screen = root.AddScreen<SC_UI_S_SkinScene>();

        var container = panel.GameObject.AddComponent<SC_UI_W_SkinContainer>();
        screen.SkinContainer = container;
        OverlayKit.Title(panel, nameof(SC_UI_V_SkinContainerViewModel.TitleText));
        container.LoadingObject = panel.LoadingRing("Loading", 140f, Ui.Centre, new Vector2(0, -OverlayKit.TitleHeight / 2));

        var row = panel.Child("Skins").At(Ui.Top, new Vector2(OverlayKit.PanelWidth - 2 * OverlayKit.Padding, EntrySize), new Vector2(0, -RowTop));
        var layout = row.Row(EntrySpacing, TextAlignment.Center);
        layout.ChildControlWidth = false;
        layout.ChildControlHeight = false;
        layout.ChildForceExpandWidth = false;
        container.UIPanelObject = row.GameObject;
        container.SkinParent = row;
        container.SkinToggleGroup = row.GameObject.AddComponent<ToggleGroup>();
        container.SkinItem = Entry();

        screen.SkinAnimator = OverlayKit.SlideAnimator(root.GameObject, fromLeft: false, nameof(SC_UI_S_SkinScene.OnOutroAnimComplete));
    }

    /// <summary>One skin: its swatch on a toggle lit while chosen, the owned or locked mark in the swatch's empty cell.</summary>
    private static GameObject Entry()
    {
        var go = GameObject.CreateTemplate<RectTransform>("SkinItem");
        var rt = (RectTransform)go.Transform;
        rt.SizeDelta = new Vector2(EntrySize, EntrySize);
        rt.Prefer(width: EntrySize, height: EntrySize);
        var toggle = rt.LitToggle<Toggle>(UISkin.Panel);
        var entry = go.AddComponent<SC_UI_W_SkinItem>();
        entry.SkinToggle = toggle;
        entry.ToggleOnColour = Color.White;
        entry.ToggleOffColor = new Color(0.78f, 0.8f, 0.88f, 1f);
        toggle.OnValueChanged.AddPersistent(entry, nameof(SC_UI_W_SkinItem.OnSkinToggled));

        var swatch = rt.Child("Swatch").Fill(SwatchInset);
        swatch.GameObject.AddComponent<RawImage>().RaycastTarget = false;
        swatch.Bind<SC_UI_TextureBind>(nameof(SC_UI_V_SkinItemViewModel.SkinTexture));

        // The grid's last cell (bottom right) is left clear for the mark.
        float cell = (EntrySize - 2 * SwatchInset) / 3f;
        float mark = cell * 0.72f;
        var corner = new Vector2(-SwatchInset - (cell - mark) / 2, SwatchInset + (cell - mark) / 2);
        OverlayKit.OwnershipMarks(rt, mark, new Vector2(1, 0), corner,
            nameof(SC_UI_V_SkinItemViewModel.IsOwnedVisibility), nameof(SC_UI_V_SkinItemViewModel.IsLockedVisibility));
        return go;
    }
}
