using HorizonMiner.Engine.UI;

namespace HorizonMiner.Game.Tests.UI.Menu;

/// <summary>
/// What a demanding player checks on a screen, measured on the UI as it would be drawn: every visible
/// control (an image or a label a player can see) lies inside the safe area, no two of them on one
/// screen overlap unless one is part of the other, and every label's text fits its rectangle.
/// Full-screen layers (dims, backdrops) are meant to lie under everything and are left out; so are
/// controls clipped away by a scroll view's mask.
/// </summary>
public static class LayoutProbe
{
    public sealed record Control(Graphic Graphic, Rect Rect, Canvas Canvas)
    {
        public string Path
        {
            get
            {
                var parts = new List<string>();
                for (var t = Graphic.Transform; t != null; t = t.Parent) parts.Add(t.GameObject.Name);
                parts.Reverse();
                return string.Join("/", parts);
            }
        }
    }

    /// <summary>The visible controls of the screens named (every screen when none is), with their on-screen rectangles.</summary>
    public static List<Control> VisibleControls(World world, params string[] screens)
    {
        int w = world.App.ScreenWidth, h = world.App.ScreenHeight;
        var controls = new List<Control>();
        foreach (var graphic in world.FindObjectsOfType<Graphic>())
        {
            if (!graphic.IsActiveAndEnabled || graphic.RectTransform is not { } rt) continue;
            if (graphic is Label label && label.Text.Length == 0) continue;
            if (graphic is Image image && image.Sprite == null && image.Color.A <= 0.01f) continue;
            if (CanvasGroup.AlphaFor(graphic.GameObject) * graphic.Color.A <= 0.01f) continue;
            var canvas = graphic.GetComponentInParent<Canvas>(includeInactive: true);
            if (canvas == null) continue;
            var rect = rt.WorldRect;
            if (rect.Width * rect.Height >= 0.95f * w * h) continue;
            if (!ClipByMasks(rt, ref rect)) continue;
            var root = RootCanvas(canvas);
            if (screens.Length > 0 && !screens.Contains(root.GameObject.Name)) continue;
            controls.Add(new Control(graphic, rect, root));
        }
        return controls;
    }

    private static Canvas RootCanvas(Canvas canvas)
    {
        var root = canvas;
        for (var t = canvas.Transform.Parent; t != null; t = t.Parent)
            if (t.GameObject.GetComponent<Canvas>() is { } c) root = c;
        return root;
    }

    private static bool ClipByMasks(RectTransform rt, ref Rect rect)
    {
        for (var t = rt.Parent; t != null; t = t.Parent)
        {
            if (t.GameObject.GetComponent<RectMask2D>() is not { } mask || !mask.IsActiveAndEnabled || t is not RectTransform maskRt) continue;
            rect = rect.Intersect(maskRt.WorldRect);
            if (rect.Width <= 0.5f || rect.Height <= 0.5f) return false;
        }
        return true;
    }

    /// <summary>Everything a player would find wrong, one line each; empty when the screen is right.</summary>
    public static List<string> Problems(World world, params string[] screens)
    {
        var problems = new List<string>();
        int w = world.App.ScreenWidth, h = world.App.ScreenHeight;
        var safe = ScreenSafeArea.Get(w, h);
        var controls = VisibleControls(world, screens);
        foreach (var c in controls)
        {
            if (c.Rect.XMin < safe.XMin - 0.5f || c.Rect.YMin < safe.YMin - 0.5f || c.Rect.XMax > safe.XMax + 0.5f || c.Rect.YMax > safe.YMax + 0.5f)
                problems.Add("outside the safe area " + safe + ": " + c.Path + " " + c.Rect);
            if (c.Graphic is Label label)
            {
                var size = label.RectTransform!.Rect.Size;
                if (label.TextWidth > size.X + 0.5f || label.TextHeight > size.Y + 0.5f)
                    problems.Add($"text does not fit: {c.Path} \"{label.RenderedText}\" needs {label.TextWidth:0.#}x{label.TextHeight:0.#} in {size.X:0.#}x{size.Y:0.#}");
            }
        }
        for (int i = 0; i < controls.Count; i++)
            for (int j = i + 1; j < controls.Count; j++)
            {
                var a = controls[i];
                var b = controls[j];
                if (a.Canvas != b.Canvas || PartOfOneAnother(a.Graphic.Transform, b.Graphic.Transform)) continue;
                var overlap = a.Rect.Intersect(b.Rect);
                if (overlap.Width > 1f && overlap.Height > 1f)
                    problems.Add("overlap: " + a.Path + " " + a.Rect + " and " + b.Path + " " + b.Rect);
            }
        return problems;
    }

    /// <summary>
    /// One inside the other, or both pieces of one control: a button, toggle or slider and the parts it is
    /// drawn with directly (its pressed look, its mark). Deeper content of a control is checked like any other.
    /// </summary>
    private static bool PartOfOneAnother(Transform a, Transform b)
    {
        for (var t = a; t != null; t = t.Parent) if (t == b) return true;
        for (var t = b; t != null; t = t.Parent) if (t == a) return true;
        var control = OwningSelectable(a);
        return control != null && control == OwningSelectable(b) && (a.Parent == control || b.Parent == control);
    }

    private static Transform? OwningSelectable(Transform t)
    {
        for (var p = t; p != null; p = p.Parent)
            if (p.GameObject.GetComponent<Selectable>() != null) return p;
        return null;
    }
}
