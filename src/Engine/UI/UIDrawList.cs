using HorizonMiner.Engine.Core;

namespace HorizonMiner.Engine.UI;

public enum UIDrawKind { Rect, Sprite, Text, Texture }

/// <summary>
/// One thing to draw. Positions are screen pixels from the top-left (y down), as backends draw.
/// Text runs are one line of one style: the backend places each glyph at the advances of the
/// font's metrics so the picture matches the headless layout.
/// </summary>
public struct UIDrawCommand
{
    public UIDrawKind Kind;
    public Rect Bounds;
    public Rect Clip;
    public Color Color;
    /// <summary>Degrees, clockwise on screen, about the rectangle's pivot.</summary>
    public float Rotation;
    public Vector2 Pivot;
    public Sprite? Sprite;
    /// <summary>The texture of a raw image (a UI texture or a rendering texture).</summary>
    public object? Texture;
    public ImageType ImageType;
    /// <summary>Part of the sprite's region drawn, as fractions (x, y from the top-left, width, height).</summary>
    public Rect Uv;
    /// <summary>Screen pixels per sprite pixel, for nine-slice borders.</summary>
    public float BorderScale;
    public string? Text;
    public Font? Font;
    public float FontSize;
    public bool Bold;
    public GameObject? Source;
}

/// <summary>The UI picture of one frame, in drawing order (canvas sort order, then hierarchy order).</summary>
public sealed class UIDrawList
{
    private UIDrawCommand[] _items = new UIDrawCommand[256];

    public int Count { get; private set; }

    public ref readonly UIDrawCommand this[int index]
    {
        get
        {
            if ((uint)index >= (uint)Count) throw new ArgumentOutOfRangeException(nameof(index));
            return ref _items[index];
        }
    }

    public ReadOnlySpan<UIDrawCommand> Items => _items.AsSpan(0, Count);

    public void Clear()
    {
        // Drop references so destroyed objects and old strings can be collected.
        Array.Clear(_items, 0, Count);
        Count = 0;
    }

    public void Add(in UIDrawCommand command)
    {
        if (Count == _items.Length) Array.Resize(ref _items, _items.Length * 2);
        _items[Count++] = command;
    }

    /// <summary>All text runs joined per source object, in order; a test helper.</summary>
    public List<string> Texts()
    {
        var result = new List<string>();
        GameObject? last = null;
        System.Text.StringBuilder? sb = null;
        for (int i = 0; i < Count; i++)
        {
            ref var c = ref _items[i];
            if (c.Kind != UIDrawKind.Text) continue;
            if (c.Source != last || sb == null)
            {
                if (sb != null) result.Add(sb.ToString());
                sb = new System.Text.StringBuilder();
                last = c.Source;
            }
            else sb.Append(' ');
            sb.Append(c.Text);
        }
        if (sb != null) result.Add(sb.ToString());
        return result;
    }
}

/// <summary>Receives the UI picture at the end of every frame.</summary>
public interface IUIRenderer
{
    void Render(UIDrawList list, int screenWidth, int screenHeight);
}

/// <summary>Keeps a copy of the last frame's commands; for tests and headless runs.</summary>
public sealed class RecordingUIRenderer : IUIRenderer
{
    public List<UIDrawCommand> Last { get; } = new();
    public int Frames { get; private set; }

    public void Render(UIDrawList list, int screenWidth, int screenHeight)
    {
        Frames++;
        Last.Clear();
        foreach (ref readonly var c in list.Items) Last.Add(c);
    }
}
