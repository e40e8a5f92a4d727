using HorizonMiner.Engine.Core;

namespace HorizonMiner.Engine.UI;

/// <summary>What a graphic needs from the canvas walk: inherited alpha, clip and screen height.</summary>
public readonly struct UIDrawContext
{
    public readonly float Alpha;
    public readonly Rect Clip;       // screen pixels, y down
    public readonly int ScreenHeight;

    public UIDrawContext(float alpha, Rect clip, int screenHeight)
    {
        Alpha = alpha;
        Clip = clip;
        ScreenHeight = screenHeight;
    }
}

/// <summary>Base of everything a canvas draws. Colour multiplies the content; raycast targets receive pointer events.</summary>
public abstract class Graphic : Behaviour
{
    public Color Color = Color.White;
    public bool RaycastTarget = true;

    /// <summary>Multiplies <see cref="Color"/> while a control shows a state (pressed, disabled).</summary>
    [NonSerialized] public Color StateTint = Color.White;

    /// <summary>The colour drawn: the graphic's colour, the state tint and the inherited alpha.</summary>
    protected Color DrawColor(in UIDrawContext context)
    {
        var c = Color * StateTint;
        c.A *= context.Alpha;
        return c;
    }

    public RectTransform? RectTransform => Transform as RectTransform;

    public Canvas? Canvas => GetComponentInParent<Canvas>(includeInactive: true);

    /// <summary>Adds this graphic's commands to the list.</summary>
    internal abstract void Emit(UIDrawList list, in UIDrawContext context);

    /// <summary>Screen rectangle (y down) of a local rectangle, and the on-screen rotation.</summary>
    internal static Rect ToScreen(RectTransform rt, Rect local, int screenHeight, out float rotation, out Vector2 pivot)
    {
        var m = rt.LocalToWorldMatrix;
        // Axis-aligned size from the scale; rotation about z is passed on separately.
        var bl = Vector3.Transform(new Vector3(local.XMin, local.YMin, 0), m);
        var br = Vector3.Transform(new Vector3(local.XMax, local.YMin, 0), m);
        var tl = Vector3.Transform(new Vector3(local.XMin, local.YMax, 0), m);
        var right = new Vector2(br.X - bl.X, br.Y - bl.Y);
        var up = new Vector2(tl.X - bl.X, tl.Y - bl.Y);
        float w = right.Length();
        float h = up.Length();
        float angle = MathF.Atan2(right.Y, right.X);
        rotation = -angle * MathUtil.Rad2Deg;
        // Unrotated rectangle about the transform's pivot (the local origin).
        var origin = Vector3.Transform(Vector3.Zero, m);
        var cos = MathF.Cos(-angle);
        var sin = MathF.Sin(-angle);
        var rel = new Vector2(tl.X - origin.X, tl.Y - origin.Y);
        var unrot = new Vector2(rel.X * cos - rel.Y * sin, rel.X * sin + rel.Y * cos);
        float x = origin.X + unrot.X;
        float yUp = origin.Y + unrot.Y;
        pivot = new Vector2(origin.X, screenHeight - origin.Y);
        return new Rect(x, screenHeight - yUp, w, h);
    }
}

public enum ImageType { Simple, Sliced, Filled }
public enum FillMethod { Horizontal, Vertical }

/// <summary>A rectangle of colour, or a sprite tinted by the colour (simple, nine-sliced or filled).</summary>
public sealed class Image : Graphic
{
    public Sprite? Sprite;
    /// <summary>Shown instead of <see cref="Sprite"/> while set (a button's pressed picture).</summary>
    [NonSerialized] public Sprite? OverrideSprite;
    public ImageType Type = ImageType.Simple;
    public FillMethod FillMethod = FillMethod.Horizontal;
    /// <summary>0 fills from the left or bottom, 1 from the right or top.</summary>
    public int FillOrigin;
    public float FillAmount = 1f;
    public bool PreserveAspect;

    internal override void Emit(UIDrawList list, in UIDrawContext context)
    {
        var rt = RectTransform;
        if (rt == null) return;
        var local = rt.Rect;
        var uv = new Rect(0, 0, 1, 1);
        if (Type == ImageType.Filled)
        {
            float f = MathUtil.Clamp01(FillAmount);
            if (f <= 0) return;
            if (FillMethod == FillMethod.Horizontal)
            {
                if (FillOrigin == 0) { local.Width *= f; uv.Width = f; }
                else { local.X += local.Width * (1 - f); local.Width *= f; uv.X = 1 - f; uv.Width = f; }
            }
            else
            {
                // uv y runs from the top; filling from the bottom keeps the lower part.
                if (FillOrigin == 0) { local.Height *= f; uv.Y = 1 - f; uv.Height = f; }
                else { local.Y += local.Height * (1 - f); local.Height *= f; uv.Height = f; }
            }
        }
        var sprite = OverrideSprite ?? Sprite;
        if (PreserveAspect && sprite != null && sprite.Region.Height > 0 && local.Height > 0)
        {
            float aspect = sprite.Region.Width / sprite.Region.Height;
            if (local.Width / local.Height > aspect) { float w = local.Height * aspect; local.X += (local.Width - w) * 0.5f; local.Width = w; }
            else { float h = local.Width / aspect; local.Y += (local.Height - h) * 0.5f; local.Height = h; }
        }
        var screen = ToScreen(rt, local, context.ScreenHeight, out float rotation, out var pivot);
        var color = DrawColor(context);
        if (color.A <= 0.001f) return;
        list.Add(new UIDrawCommand
        {
            Kind = sprite == null ? UIDrawKind.Rect : UIDrawKind.Sprite,
            Bounds = screen,
            Clip = context.Clip,
            Color = color,
            Rotation = rotation,
            Pivot = pivot,
            Sprite = sprite,
            ImageType = Type,
            Uv = uv,
            BorderScale = rt.LossyScale.X,
            Source = GameObject,
        });
    }
}

/// <summary>
/// Alpha, interactivity and raycast blocking for an object and its children; groups multiply down the
/// hierarchy unless one ignores its parents.
/// </summary>
public sealed class CanvasGroup : Behaviour
{
    public float Alpha = 1f;
    public bool Interactable = true;
    public bool BlocksRaycasts = true;
    public bool IgnoreParentGroups;

    /// <summary>
    /// Whether controls under this object may be used: every group above must allow it. Read from the
    /// hierarchy at each call, so a control moved under another parent follows its new groups at once.
    /// </summary>
    public static bool IsInteractable(GameObject go)
    {
        for (var t = go.Transform; t != null; t = t.Parent)
        {
            var g = t.GameObject.GetComponent<CanvasGroup>();
            if (g == null || !g.IsActiveAndEnabled) continue;
            if (!g.Interactable) return false;
            if (g.IgnoreParentGroups) return true;
        }
        return true;
    }

    /// <summary>Whether raycasts reach the object: every group above must block (take) them.</summary>
    public static bool BlocksRaycastsFor(GameObject go)
    {
        for (var t = go.Transform; t != null; t = t.Parent)
        {
            var g = t.GameObject.GetComponent<CanvasGroup>();
            if (g == null || !g.IsActiveAndEnabled) continue;
            if (!g.BlocksRaycasts) return false;
            if (g.IgnoreParentGroups) return true;
        }
        return true;
    }

    /// <summary>The alpha the object is drawn with: the product of the groups above.</summary>
    public static float AlphaFor(GameObject go)
    {
        float a = 1f;
        for (var t = go.Transform; t != null; t = t.Parent)
        {
            var g = t.GameObject.GetComponent<CanvasGroup>();
            if (g == null || !g.IsActiveAndEnabled) continue;
            a *= g.Alpha;
            if (g.IgnoreParentGroups) break;
        }
        return a;
    }
}

/// <summary>Shows a whole texture: a UI picture, a run-time texture or a camera's render texture.</summary>
public sealed class RawImage : Graphic
{
    /// <summary>A <see cref="Texture2D"/> of the UI or a rendering texture (such as a render texture).</summary>
    public object? Texture;
    /// <summary>Part of the texture shown, as fractions (x, y from the top-left, width, height).</summary>
    public Rect UvRect = new(0, 0, 1, 1);

    internal override void Emit(UIDrawList list, in UIDrawContext context)
    {
        var rt = RectTransform;
        if (rt == null) return;
        // A destroyed picture shows nothing (not a blank rectangle in its place).
        if (Texture is Texture2D { IsDestroyed: true }) return;
        var screen = ToScreen(rt, rt.Rect, context.ScreenHeight, out float rotation, out var pivot);
        var color = DrawColor(context);
        if (color.A <= 0.001f) return;
        list.Add(new UIDrawCommand
        {
            Kind = Texture == null ? UIDrawKind.Rect : UIDrawKind.Texture,
            Bounds = screen,
            Clip = context.Clip,
            Color = color,
            Rotation = rotation,
            Pivot = pivot,
            Texture = Texture,
            Uv = UvRect,
            Source = GameObject,
        });
    }
}

/// <summary>Clips the drawing and raycasts of its children to its own rectangle.</summary>
public sealed class RectMask2D : Behaviour
{
}
