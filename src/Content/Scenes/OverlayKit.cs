using HorizonMiner.Content.UI;
using HorizonMiner.Engine.Animation;
using HorizonMiner.Engine.UI;

namespace HorizonMiner.Content.Scenes;

/// <summary>
/// What the ability and skin overlays share: a panel over the menu's statistics and repair panel (the
/// menu's footer under it and the carousel arrows above it stay free), its title, the marks of an owned
/// or a locked entry, a turning ring, and the slide that brings the panel in from the side of the
/// footer toggle that opened it.
/// </summary>
public static class OverlayKit
{
    /// <summary>Above the menu (200), under the level select (250).</summary>
    public const int SortingOrder = 220;

    /// <summary>Wide enough to cover the menu's two statistic columns under it.</summary>
    public const float PanelWidth = S_UI_MENU.StatColumnWidth * 2 + 40f;
    /// <summary>The panel's foot: where the menu's statistics start, just above the footer.</summary>
    public const float PanelBottom = S_UI_MENU.StatsBottom;
    public const float TitleHeight = 80f;
    public const float Padding = 30f;

    /// <summary>
    /// The overlay's root canvas and its panel of <paramref name="height"/> above the footer, under a
    /// "SafeArea/Content" object that the slide moves. Nothing else of the screen takes touches.
    /// </summary>
    public static RectTransform Panel(GameObject root, float height)
    {
        var rootRt = Ui.ScreenCanvas(root, SortingOrder);
        var safe = rootRt.SafeArea();
        var content = safe.Child("Content").Fill();
        content.GameObject.AddComponent<CanvasGroup>();
        var panel = content.Child("Panel").At(Ui.Bottom, new Vector2(PanelWidth, height), new Vector2(0, PanelBottom));
        panel.Panel();
        return panel;
    }

    /// <summary>The title along the panel's top, bound to the list's title text.</summary>
    public static void Title(RectTransform panel, string property)
    {
        var title = panel.Child("Title").At(Ui.Top, new Vector2(PanelWidth - 2 * Padding, TitleHeight - 10), new Vector2(0, -16));
        title.LocText(UIStyle.HeadingSize, UIStyle.Accent, TextAlignment.Center);
        title.Bind<SC_UI_LocTextBind>(property);
    }

    /// <summary>
    /// The owned mark (an accent tick) and the locked mark (a soft padlock) in one corner of an entry,
    /// each shown by its visibility property.
    /// </summary>
    public static void OwnershipMarks(RectTransform entry, float size, Vector2 anchor, Vector2 offset, string ownedProperty, string lockedProperty)
    {
        var owned = entry.Child("Owned").At(anchor, new Vector2(size, size), offset);
        owned.Image(UISkin.Check);
        owned.Bind<SC_UI_VisibilityBind>(ownedProperty);
        var locked = entry.Child("Locked").At(anchor, new Vector2(size, size), offset);
        locked.Image(UISkin.Lock, UIStyle.Soft);
        locked.Bind<SC_UI_VisibilityBind>(lockedProperty);
    }

    /// <summary>
    /// The panel slides in from the left (the ability toggle's side) or the right as it fades in, and
    /// back out; the end of the slide out calls <paramref name="outroEvent"/>.
    /// </summary>
    public static Animator SlideAnimator(GameObject root, bool fromLeft, string outroEvent) =>
        Ui.SlideAnimator(root, root.Name, "SafeArea/Content", new Vector2(fromLeft ? -1100 : 1100, 0), 0.28f, outroEvent);
}
