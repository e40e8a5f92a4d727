using HorizonMiner.Content.UI;
using HorizonMiner.Engine.UI;

namespace HorizonMiner.Content.Scenes;

/// <summary>
/// The row of a level's statistic or of an asteroid's resource, as the level select and the end-of-run
/// screen show it: the resource's icon on the left (resource rows only), the name, the value on the right.
/// </summary>
public static class LevelStatRowKit
{
    public static GameObject Template(string name, Vector2 size, float iconSize, float iconInset, float valueWidth, bool backdrop)
    {
        var go = GameObject.CreateTemplate<RectTransform>(name);
        var rt = (RectTransform)go.Transform;
        rt.SizeDelta = size;
        rt.Prefer(height: size.Y);
        if (backdrop) rt.Image(UISkin.Pill, new Color(1, 1, 1, 0.08f));
        var icon = rt.Child("Icon").At(Ui.Left, new Vector2(iconSize, iconSize), new Vector2(iconInset, 0));
        icon.Pivot = new Vector2(0, 0.5f);
        icon.Image(null).PreserveAspect = true;
        icon.Bind<SC_UI_ImageBind>(nameof(SC_UI_V_LevelStatItemViewModel.LevelStatIcon));
        icon.Bind<SC_UI_VisibilityBind>(nameof(SC_UI_V_LevelStatItemViewModel.LevelStatVisibility));
        float nameLeft = iconInset + iconSize + 12;
        var label = rt.Child("Name").Stretch(nameLeft, 0, valueWidth + 16, 0);
        label.LocText(UIStyle.SmallSize, UIStyle.Text, TextAlignment.Left);
        label.Bind<SC_UI_LocTextBind>(nameof(SC_UI_V_LevelStatItemViewModel.LevelStatNameText));
        var value = rt.Child("Value").Stretch(size.X - valueWidth - iconInset, 0, iconInset, 0);
        value.LocText(UIStyle.SmallSize, UIStyle.Accent, TextAlignment.Right);
        value.Bind<SC_UI_LocTextBind>(nameof(SC_UI_V_LevelStatItemViewModel.LevelStatValueText));
        go.AddComponent<SC_UI_W_LevelStatItem>();
        return go;
    }
}
