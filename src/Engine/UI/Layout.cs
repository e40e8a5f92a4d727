/*
 * Works in two directions: sizes are measured from the leaves up, positions are written from the
 * root down. PreferredSize asks a nested group for GetPreferredSize, which in turn calls
 * PreferredSize for its own children, while SetLayout turns those figures into anchors, size and
 * anchored position on each child's RectTransform. Both paths refill the group's child list
 * through Collect, so nothing is carried over between passes. LayoutRebuilder drives a subtree in
 * a fixed order: fitters, then groups, then the children, because each step reads rectangles the
 * one before it has written.
 */
using HorizonMiner.Engine.Core;

namespace HorizonMiner.Engine.UI;

/// <summary>Sizes a layout group asks of a child; negative values are unset.</summary>
public sealed class LayoutElement : Behaviour
{
    public bool IgnoreLayout;
    public float MinWidth = -1, MinHeight = -1;
    public float PreferredWidth = -1, PreferredHeight = -1;
    public float FlexibleWidth = -1, FlexibleHeight = -1;
}

/// <summary>Padding of a layout group, in canvas units.</summary>
[Serializable]
public sealed class RectOffset
{
    public float Left, Right, Top, Bottom;
    public RectOffset() { }
    public RectOffset(float left, float right, float top, float bottom) { Left = left; Right = right; Top = top; Bottom = bottom; }
    public float Horizontal => Left + Right;
    public float Vertical => Top + Bottom;
}

/// <summary>
/// Places the active children in a row or a column, in sibling order, before the canvas is drawn:
/// each child gets its preferred size (layout element, label text, nested group, else its own size),
/// flexible children share what is left, and the cross axis follows the child alignment or stretches.
/// </summary>
public abstract class LayoutGroup : Behaviour
{
    public RectOffset Padding = new();
    public float Spacing;
    public TextAlignment ChildAlignment = TextAlignment.TopLeft;
    /// <summary>
    /// Without control on an axis a child keeps its current size there, and the flexible weights
    /// and force-expand flag of that axis have no effect.
    /// </summary>
    public bool ChildControlWidth = true, ChildControlHeight = true;
    public bool ChildForceExpandWidth, ChildForceExpandHeight;
    /// <summary>Places the children from the last to the first (sibling order is kept).</summary>
    public bool ReverseArrangement;

    protected abstract bool IsVertical { get; }

    /// <summary>
    /// Scratch list, valid only after Collect. Measuring a nested group fills that group's own
    /// list, so a loop over this one is not disturbed.
    /// </summary>
    private readonly List<RectTransform> _children = new();

    private void Collect()
    {
        _children.Clear();
        var list = Transform.ChildList;
        for (int i = 0; i < list.Count; i++)
        {
            // Tests the child's own active flag, so a group can still be measured while one of its
            // ancestors is inactive.
            if (list[i] is not RectTransform rt || !rt.GameObject.ActiveSelf) continue;
            var le = rt.GameObject.GetComponent<LayoutElement>();
            if (le != null && le.IsActiveAndEnabled && le.IgnoreLayout) continue;
            _children.Add(rt);
        }
    }

    /// <summary>Preferred size of a child along both axes.</summary>
    public static Vector2 PreferredSize(RectTransform rt)
    {
        // Later sources override earlier ones: own rectangle, then an active group or else an
        // active label, then the layout element axis by axis.
        var size = rt.Rect.Size;
        var group = rt.GameObject.GetComponent<LayoutGroup>();
        if (group != null && group.IsActiveAndEnabled) size = group.GetPreferredSize();
        else if (rt.GameObject.GetComponent<Label>() is { } label && label.IsActiveAndEnabled)
        {
            var p = label.GetPreferredSize();
            size = new Vector2(p.X, p.Y);
        }
        var le = rt.GameObject.GetComponent<LayoutElement>();
        if (le != null && le.IsActiveAndEnabled)
        {
            if (le.PreferredWidth >= 0) size.X = le.PreferredWidth;
            if (le.PreferredHeight >= 0) size.Y = le.PreferredHeight;
            // Minimums come last and win over the preferred size: preferred 80 with minimum 100
            // gives 100.
            if (le.MinWidth >= 0) size.X = MathF.Max(size.X, le.MinWidth);
            if (le.MinHeight >= 0) size.Y = MathF.Max(size.Y, le.MinHeight);
        }
        return size;
    }

    private static float Flexible(RectTransform rt, bool vertical)
    {
        var le = rt.GameObject.GetComponent<LayoutElement>();
        if (le == null || !le.IsActiveAndEnabled) return 0;
        // The unset value -1 becomes weight 0, so the child takes no share of the leftover.
        return MathF.Max(0, vertical ? le.FlexibleHeight : le.FlexibleWidth);
    }

    /// <summary>The size the group needs for its children with padding and spacing.</summary>
    public Vector2 GetPreferredSize()
    {
        Collect();
        float main = 0, cross = 0;
        for (int i = 0; i < _children.Count; i++)
        {
            var p = PreferredSize(_children[i]);
            main += IsVertical ? p.Y : p.X;
            cross = MathF.Max(cross, IsVertical ? p.X : p.Y);
        }
        // Gaps lie only between children; an empty group needs just its padding.
        if (_children.Count > 1) main += Spacing * (_children.Count - 1);
        return IsVertical ? new Vector2(cross + Padding.Horizontal, main + Padding.Vertical) : new Vector2(main + Padding.Horizontal, cross + Padding.Vertical);
    }

    /// <summary>Lays the children out now (the UI does it every frame before drawing).</summary>
    public void SetLayout()
    {
        if (Transform is not RectTransform self) return;
        Collect();
        if (ReverseArrangement) _children.Reverse();
        // The gap count below is Count - 1, so at least one child is required from here on.
        if (_children.Count == 0) return;
        var rect = self.Rect;
        bool v = IsVertical;
        // Room for the children alone: height 200, padding 10 + 10 and two gaps of 5 leave 170.
        float innerMain = (v ? rect.Height - Padding.Vertical : rect.Width - Padding.Horizontal) - Spacing * (_children.Count - 1);
        float innerCross = v ? rect.Width - Padding.Horizontal : rect.Height - Padding.Vertical;
        bool controlMain = v ? ChildControlHeight : ChildControlWidth;
        bool controlCross = v ? ChildControlWidth : ChildControlHeight;
        bool expandMain = v ? ChildForceExpandHeight : ChildForceExpandWidth;
        bool expandCross = v ? ChildForceExpandWidth : ChildForceExpandHeight;

        // Up to 64 sizes live on the stack, so the per-frame pass allocates no array for usual
        // groups.
        Span<float> sizes = _children.Count <= 64 ? stackalloc float[_children.Count] : new float[_children.Count];
        float used = 0, flexTotal = 0;
        for (int i = 0; i < _children.Count; i++)
        {
            var p = controlMain ? PreferredSize(_children[i]) : _children[i].Rect.Size;
            sizes[i] = v ? p.Y : p.X;
            used += sizes[i];
            float f = Flexible(_children[i], v);
            // Force-expand gives weight 1 only to children without a weight of their own.
            if (expandMain && f == 0) f = 1;
            flexTotal += controlMain ? f : 0;
        }
        float leftover = innerMain - used;
        // Only surplus is shared; when the children need more than there is, they keep their sizes
        // and overflow.
        if (leftover > 0 && flexTotal > 0)
            for (int i = 0; i < _children.Count; i++)
            {
                // Must yield the same weight as the loop above, or the shares would not add up to
                // the leftover. With 60 left and weights 1 and 2, the children gain 20 and 40.
                float f = Flexible(_children[i], v);
                if (expandMain && f == 0) f = 1;
                sizes[i] += leftover * f / flexTotal;
            }
        float total = 0;
        for (int i = 0; i < _children.Count; i++) total += sizes[i];
        total += Spacing * (_children.Count - 1);

        // Relies on TextAlignment being numbered row by row with three columns: value 5 gives
        // column 2 and row 1, the end of the middle row.
        int col = (int)ChildAlignment % 3, row = (int)ChildAlignment / 3;
        float mainAlign = v ? row * 0.5f : col * 0.5f;     // 0 start, 0.5 centre, 1 end
        float crossAlign = v ? col * 0.5f : row * 0.5f;
        float free = (v ? rect.Height - Padding.Vertical : rect.Width - Padding.Horizontal) - total;
        // Alignment shifts the block only if space is still free after sharing. The clamp makes
        // overflowing children start at the leading edge instead of before it.
        float cursor = (v ? Padding.Top : Padding.Left) + MathF.Max(0, free) * mainAlign;

        for (int i = 0; i < _children.Count; i++)
        {
            var c = _children[i];
            var p = PreferredSize(c);
            // A controlled child is stretched or capped at the inner size; an uncontrolled one may
            // exceed it, and then the centred offset turns negative.
            float crossSize = controlCross ? (expandCross ? innerCross : MathF.Min(v ? p.X : p.Y, innerCross)) : (v ? c.Rect.Width : c.Rect.Height);
            float crossPos = (v ? Padding.Left : Padding.Top) + (innerCross - crossSize) * crossAlign;
            // Children hang from the group's top-left corner.
            c.AnchorMin = new Vector2(0, 1);
            c.AnchorMax = new Vector2(0, 1);
            var pivot = c.Pivot;
            var size = v ? new Vector2(crossSize, sizes[i]) : new Vector2(sizes[i], crossSize);
            // Both anchors are the same point, so the size delta is the full size.
            c.SizeDelta = size;
            float x = v ? crossPos : cursor;
            float yTop = v ? cursor : crossPos;
            // The anchored position locates the pivot, and y points up while the cursor runs down,
            // hence the minus: top 10, height 40 and pivot 0.5 give -30.
            c.AnchoredPosition = new Vector2(x + size.X * pivot.X, -(yTop + size.Y * (1 - pivot.Y)));
            cursor += sizes[i] + Spacing;
        }
    }
}

public sealed class HorizontalLayoutGroup : LayoutGroup
{
    protected override bool IsVertical => false;
}

public sealed class VerticalLayoutGroup : LayoutGroup
{
    protected override bool IsVertical => true;
}

public enum FitMode { Unconstrained, PreferredSize }

/// <summary>Sizes its own rectangle to the preferred size of the layout group (or label) on it.</summary>
public sealed class ContentSizeFitter : Behaviour
{
    public FitMode HorizontalFit = FitMode.Unconstrained;
    public FitMode VerticalFit = FitMode.PreferredSize;

    public void SetLayout()
    {
        if (Transform is not RectTransform rt) return;
        // Measured once before either axis is written, so the height does not react to a width set
        // below. With no group, label or layout element the result is the current size and nothing
        // changes.
        var p = LayoutGroup.PreferredSize(rt);
        if (HorizontalFit == FitMode.PreferredSize) rt.SetSizeWithCurrentAnchors(0, p.X);
        if (VerticalFit == FitMode.PreferredSize) rt.SetSizeWithCurrentAnchors(1, p.Y);
    }
}

/// <summary>Lays out a rectangle and everything under it now, instead of before the next drawing.</summary>
public static class LayoutRebuilder
{
    public static void ForceRebuildLayoutImmediate(RectTransform rect)
    {
        if (!rect.GameObject.ActiveInHierarchy) return;
        var comps = rect.GameObject.Components;
        // Fitters run before groups because a group divides up the rectangle its fitter has just
        // sized.
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is ContentSizeFitter f && f.IsActiveAndEnabled) f.SetLayout();
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is LayoutGroup g && g.IsActiveAndEnabled) g.SetLayout();
        // Brings this rectangle up to date before the children, whose own rectangles depend on it.
        rect.EnsureLayout();
        var children = rect.ChildList;
        for (int i = 0; i < children.Count; i++)
            if (children[i] is RectTransform child) ForceRebuildLayoutImmediate(child);
    }
}
