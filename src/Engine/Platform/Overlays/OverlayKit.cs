/*
 * Gives the platform overlays a shared look and a few builders for canvases, boxes, labels and
 * buttons. An overlay creates a canvas first, parents the other pieces under it, and places them
 * through Rect.
 */
using HorizonMiner.Engine.Core;
using HorizonMiner.Engine.UI;

namespace HorizonMiner.Engine.Platform.Overlays;

/// <summary>A plain clickable rectangle for the platform's own dialogs (the game's buttons live in the game).</summary>
public sealed class OverlayButton : Behaviour, IPointerClickHandler
{
    public Action? Clicked;
    public bool Interactable = true;

    /// <summary>
    /// Interactable only blocks the callback; the button's colour does not change with it.
    /// </summary>
    public void OnPointerClick(PointerEventData eventData)
    {
        if (Interactable) Clicked?.Invoke();
    }
}

/// <summary>Small builders for the platform overlays: full-screen canvases drawn above the game.</summary>
internal static class OverlayKit
{
    public static readonly Color Panel = new(0.07f, 0.08f, 0.13f, 0.97f);
    public static readonly Color Accent = new(1f, 0.72f, 0.2f, 1f);
    public static readonly Color ButtonColor = new(0.2f, 0.45f, 0.85f, 1f);
    public static readonly Color Muted = new(0.35f, 0.38f, 0.45f, 1f);

    /// <summary>
    /// The canvas is kept across scene loads, so the overlay that made it must hide or destroy it
    /// itself.
    /// </summary>
    public static GameObject Canvas(string name, int sortingOrder)
    {
        var go = GameObject.Create<RectTransform>(name);
        var canvas = go.AddComponent<Canvas>();
        canvas.SortingOrder = sortingOrder;
        go.AddComponent<CanvasScaler>().MatchWidthOrHeight = 0.5f;
        GameObject.KeepAcrossLoads(go);
        return go;
    }

    public static Image Box(Transform parent, string name, Color color)
    {
        var go = GameObject.Create<RectTransform>(name, parent);
        var img = go.AddComponent<Image>();
        img.Color = color;
        return img;
    }

    public static Label Text(Transform parent, string name, string text, float size, TextAlignment align = TextAlignment.Center)
    {
        var go = GameObject.Create<RectTransform>(name, parent);
        var label = go.AddComponent<Label>();
        label.Text = text;
        label.FontSize = size;
        label.Alignment = align;
        // Labels ignore the pointer, so a click on a button's caption reaches the button's own
        // box.
        label.RaycastTarget = false;
        return label;
    }

    /// <summary>
    /// The click handler sits on the same object as the coloured box, and the caption is stretched
    /// over it as a child.
    /// </summary>
    public static OverlayButton Button(Transform parent, string name, string text, Color color, Action clicked)
    {
        var img = Box(parent, name, color);
        var button = img.GameObject.AddComponent<OverlayButton>();
        button.Clicked = clicked;
        var label = Text(img.Transform, "Label", text, 54f);
        ((RectTransform)label.Transform).Stretch();
        return button;
    }

    /// <summary>
    /// The cast throws for a component without a RectTransform; the builders here create their
    /// objects with one.
    /// </summary>
    public static RectTransform Rect(Component c) => (RectTransform)c.Transform;
}
