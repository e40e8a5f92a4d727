/*
 * Turns a tagged string into positioned runs of equal style and emits them as draw commands. Parse
 * makes one styled character per visible character or sprite, BreakLines groups them into lines,
 * Fit shortens lines that must be cut, and Layout aligns the result and stores it in _runs. Emit,
 * the size properties and the link lookup call Layout first, which returns early while its
 * remembered inputs still match. GetPreferredSize runs the same parsing and breaking with its own
 * cache and leaves _runs alone. Both paths share the parse and line buffers, so neither may keep
 * those lists beyond its own call.
 */
using System.Globalization;
using System.Text;
using HorizonMiner.Engine.Core;

namespace HorizonMiner.Engine.UI;

/// <summary>
/// The order matters: Layout takes value / 3 as the row and value % 3 as the column. Right is 5, so
/// row 1 (middle) and column 2 (right).
/// </summary>
public enum TextAlignment { TopLeft, Top, TopRight, Left, Center, Right, BottomLeft, Bottom, BottomRight }

public enum TextOverflow
{
    /// <summary>Text past the rectangle is drawn anyway.</summary>
    Overflow,
    /// <summary>Lines (and, without wrapping, characters) that do not fit are left out.</summary>
    Truncate,
    /// <summary>As truncate, with "…" at the end of the last shown line.</summary>
    Ellipsis,
}

/// <summary>
/// Text on a TTF font in the label's rectangle: alignment, word wrapping, overflow and rich text
/// (&lt;b&gt;, &lt;color=#RRGGBB[AA]&gt;, &lt;size=N&gt;, &lt;link="id"&gt;, each closed by its end tag,
/// and &lt;sprite=N&gt; drawing sprite N of the label's sprite sheet inline). Layout is cached and redone
/// only when the text, font, size or rectangle change. The font may be swapped at any time.
/// </summary>
public class Label : Graphic
{
    [SerializeField] private string _text = string.Empty;
    public Font? Font;
    public float FontSize = 36f;
    public TextAlignment Alignment = TextAlignment.TopLeft;
    public bool WordWrap = true;
    public TextOverflow Overflow = TextOverflow.Overflow;
    public bool RichText = true;
    /// <summary>Multiplies the font's line height.</summary>
    public float LineSpacing = 1f;
    /// <summary>Sprites of &lt;sprite=N&gt;; the default sheet when unset.</summary>
    public SpriteSheet? SpriteSheet;

    /// <summary>
    /// The field shares its type's name; the compiler reads SpriteSheet.Default as the static
    /// property of the type.
    /// </summary>
    public SpriteSheet? EffectiveSpriteSheet => SpriteSheet ?? SpriteSheet.Default;

    public string Text
    {
        get => _text;
        // Only stores the string. The next call that needs the layout sees the difference and
        // redoes it, so several changes in a frame cost one layout.
        set => _text = value ?? string.Empty;
    }

    /// <summary>The font in use: the label's, else the default.</summary>
    public Font? EffectiveFont => Font ?? Fonts.Get(Fonts.DefaultName);

    // ---- layout cache ---------------------------------------------------------

    internal readonly struct Run
    {
        public readonly string Text;
        public readonly float X, Top;   // local, relative to the rectangle's top-left, y down
        public readonly float Size;
        public readonly bool Bold;
        public readonly bool HasColor;
        public readonly Color Color;
        /// <summary>
        /// Index of the shown line; RenderedText uses it to put the line breaks back.
        /// </summary>
        public readonly int Line;
        /// <summary>
        /// Sum of the advances, with the ellipsis if one was added. The link hit test uses it as
        /// the run's clickable width.
        /// </summary>
        public readonly float Width;
        /// <summary>
        /// -1 for text. A sprite is a run of its own, and Emit chooses the drawing path by this
        /// value.
        /// </summary>
        public readonly int SpriteIndex;
        /// <summary>
        /// Index into _links, or -1 outside a link.
        /// </summary>
        public readonly int Link;

        public Run(string text, float x, float top, float size, bool bold, bool hasColor, Color color, int line, float width = 0, int spriteIndex = -1, int link = -1)
        {
            Text = text; X = x; Top = top; Size = size; Bold = bold; HasColor = hasColor; Color = color; Line = line;
            Width = width; SpriteIndex = spriteIndex; Link = link;
        }
    }

    /// <summary>
    /// One character with the style that was in force when Parse reached it. Tags leave no entry,
    /// so indexes here differ from indexes in the source text.
    /// </summary>
    private struct StyledChar
    {
        public char C;
        public float Size;
        public bool Bold;
        public bool HasColor;
        public Color Color;
        /// <summary>
        /// How far the pen moves after this character, already scaled to Size; line breaking,
        /// fitting and placing add up these values.
        /// </summary>
        public float Adv;
        public int Sprite;
        public int Link;
    }

    /// <summary>
    /// Holds an inline sprite's place, so that it wraps like a single character. It also appears in
    /// RenderedText. What marks a sprite is the Sprite index, not this character.
    /// </summary>
    internal const char SpriteChar = '\uFFFC';
    private readonly List<string> _links = new();
    /// <summary>
    /// Parse fills this list and Layout copies it to _links. A call to GetPreferredSize therefore
    /// cannot disturb the ids that the stored runs point to.
    /// </summary>
    private readonly List<string> _parseLinks = new();

    private readonly List<Run> _runs = new();
    private string? _laidText;
    private Font? _laidFont;
    /// <summary>
    /// NaN equals nothing, itself included, so the first call cannot match the cache and does the
    /// layout.
    /// </summary>
    private float _laidSize = float.NaN, _laidWidth = float.NaN, _laidHeight = float.NaN, _laidSpacing;
    private TextAlignment _laidAlign;
    private bool _laidWrap, _laidRich;
    private TextOverflow _laidOverflow;
    private float _textWidth, _textHeight;
    private int _lineCount;

    /// <summary>Lines shown after wrapping and truncation.</summary>
    public int LineCount { get { Layout(); return _lineCount; } }

    /// <summary>Width of the widest shown line, in the label's units.</summary>
    public float TextWidth { get { Layout(); return _textWidth; } }

    /// <summary>Height of the shown lines, in the label's units.</summary>
    public float TextHeight { get { Layout(); return _textHeight; } }

    /// <summary>The shown text without tags, lines joined by '\n'.</summary>
    public string RenderedText
    {
        get
        {
            Layout();
            var sb = new StringBuilder();
            int lastLine = 0;
            foreach (var r in _runs)
            {
                for (; lastLine < r.Line; lastLine++) sb.Append('\n');
                sb.Append(r.Text);
            }
            return sb.ToString();
        }
    }

    internal IReadOnlyList<Run> Runs { get { Layout(); return _runs; } }

    /// <summary>Size the text needs: unwrapped width, or the height when wrapped to <paramref name="maxWidth"/>.</summary>
    public Vector2 GetPreferredSize(float maxWidth = float.PositiveInfinity)
    {
        var font = EffectiveFont;
        if (font == null) return Vector2.Zero;
        // Layout groups ask every frame: answer from the last measure while nothing changed.
        if (ReferenceEquals(_prefText, _text) && _prefFont == font && _prefSize == FontSize && _prefMax == maxWidth && _prefWrap == WordWrap
            && _prefRich == RichText && _prefSpacing == LineSpacing) return _prefResult;
        // The text is compared by reference, which is enough because strings are immutable; an
        // equal string in another object only costs one more measure.
        _prefText = _text; _prefFont = font; _prefSize = FontSize; _prefMax = maxWidth; _prefWrap = WordWrap; _prefRich = RichText; _prefSpacing = LineSpacing;
        _prefResult = MeasurePreferred(font, maxWidth);
        return _prefResult;
    }

    /// <summary>
    /// Inputs and result of the last measure. They are kept apart from the _laid fields because a
    /// caller may ask about a width other than the rectangle's.
    /// </summary>
    private string? _prefText;
    private Font? _prefFont;
    private float _prefSize, _prefMax, _prefSpacing;
    private bool _prefWrap, _prefRich;
    private Vector2 _prefResult;

    private Vector2 MeasurePreferred(Font font, float maxWidth)
    {
        var chars = Parse(_text, RichText, FontSize, font.SizeScale, font, EffectiveSpriteSheet, _parseLinks);
        // An infinite width turns wrapping off, leaving only the line breaks in the text. Overflow
        // and the rectangle play no part, so the whole text is measured.
        var lines = BreakLines(chars, font.Metrics, WordWrap ? maxWidth : float.PositiveInfinity, _lineBuffer);
        float w = 0, h = 0;
        // Line heights come without LineSpacing, which is applied here as in Layout: two lines of
        // 40 at spacing 1.5 need 120.
        foreach (var l in lines) { w = MathF.Max(w, l.Width); h += l.Height * LineSpacing; }
        return new Vector2(w, h);
    }

    private void Layout()
    {
        var rt = RectTransform;
        var rect = rt?.Rect ?? default;
        var font = EffectiveFont;
        if (string.Equals(_laidText, _text, StringComparison.Ordinal) && _laidFont == font && _laidSize == FontSize && _laidWidth == rect.Width
            && _laidHeight == rect.Height && _laidAlign == Alignment && _laidWrap == WordWrap && _laidOverflow == Overflow
            && _laidRich == RichText && _laidSpacing == LineSpacing) return;
        // The inputs are stored before the work, so the early return for a missing font or empty
        // text is remembered too.
        _laidText = _text; _laidFont = font; _laidSize = FontSize; _laidWidth = rect.Width; _laidHeight = rect.Height;
        _laidAlign = Alignment; _laidWrap = WordWrap; _laidOverflow = Overflow; _laidRich = RichText; _laidSpacing = LineSpacing;
        // The runs' texts are kept for the next layout, which takes them again where they are unchanged.
        _keptRunTexts.Clear();
        // Must come before _runs is cleared, since RunText compares the new runs with these
        // strings by index.
        foreach (var r in _runs) _keptRunTexts.Add(r.Text);
        _runs.Clear();
        _textWidth = _textHeight = 0;
        _lineCount = 0;
        if (font == null || _text.Length == 0) return;

        var metrics = font.Metrics;
        var chars = Parse(_text, RichText, FontSize, font.SizeScale, font, EffectiveSpriteSheet, _parseLinks);
        _links.Clear();
        _links.AddRange(_parseLinks);
        bool clip = Overflow != TextOverflow.Overflow;
        var lines = BreakLines(chars, metrics, WordWrap ? rect.Width : float.PositiveInfinity, _lineBuffer);

        // Vertical truncation: keep the lines that fit (the first line always shows).
        int shown = lines.Count;
        // Set when whole lines are dropped. The last line kept then needs an ellipsis even if it
        // fits the width itself.
        bool cut = false;
        if (clip)
        {
            float h = 0;
            for (int i = 0; i < lines.Count; i++)
            {
                h += lines[i].Height * LineSpacing;
                // The small tolerance keeps rounding from dropping a line that just fits. In a
                // height of 100, lines of 40 reach 40, 80 and 120, so two are shown.
                if (h > rect.Height + 0.01f && i > 0) { shown = i; cut = true; break; }
            }
        }
        // Horizontal truncation of unwrapped lines.
        for (int i = 0; i < shown; i++)
        {
            var line = lines[i];
            bool lastShown = i == shown - 1;
            bool tooWide = clip && line.Width > rect.Width + 0.01f;
            if (tooWide || (cut && lastShown && Overflow == TextOverflow.Ellipsis))
                lines[i] = Fit(chars, line, metrics, rect.Width, Overflow == TextOverflow.Ellipsis);
        }

        float total = 0, widest = 0;
        for (int i = 0; i < shown; i++) { total += lines[i].Height * LineSpacing; widest = MathF.Max(widest, lines[i].Width); }
        _textWidth = widest;
        _textHeight = total;
        _lineCount = shown;

        // The offset turns negative when the text is taller than the rectangle: 140 in 100,
        // centred, starts at -20 and spills over evenly at top and bottom.
        float top = ((int)Alignment / 3) switch
        {
            0 => 0,
            1 => (rect.Height - total) * 0.5f,
            _ => rect.Height - total,
        };
        var sb = _runText;
        for (int i = 0; i < shown; i++)
        {
            var line = lines[i];
            float x = ((int)Alignment % 3) switch
            {
                0 => 0,
                1 => (rect.Width - line.Width) * 0.5f,
                _ => rect.Width - line.Width,
            };
            float lineHeight = line.Height * LineSpacing;
            // Baseline sits at the line's largest ascent; the extra spacing goes below.
            float baseline = top + line.Ascent;
            int start = line.Start;
            while (start < line.End)
            {
                // The first character sets the style and always matches itself, so each pass takes
                // at least one character and the loop ends.
                var style = chars[start];
                sb.Clear();
                float runX = x;
                int j = start;
                for (; j < line.End; j++)
                {
                    var c = chars[j];
                    // Colours are compared only where a colour tag applies. The sprite test skips
                    // the first character, so a sprite can open a run but nothing can join it.
                    if (c.Size != style.Size || c.Bold != style.Bold || c.HasColor != style.HasColor || (c.HasColor && c.Color != style.Color)
                        || c.Link != style.Link || (j > start && (c.Sprite >= 0 || style.Sprite >= 0))) break;
                    sb.Append(c.C);
                    x += c.Adv;
                }
                // The ellipsis joins the run that reaches the end of the line and so takes its
                // style; the line's own characters no longer include it.
                if (line.Ellipsis && j == line.End) { sb.Append(line.EllipsisText); x += line.EllipsisWidth; }
                var text = RunText(sb, _runs.Count);
                // Each run's top is the shared baseline less its own ascent, so mixed sizes stand
                // on one line: a line ascent of 30 and a run ascent of 12 put the run 18 lower.
                _runs.Add(new Run(text, runX, baseline - metrics.AscentPixels(style.Size), style.Size, style.Bold, style.HasColor, style.Color, i,
                    x - runX, style.Sprite, style.Link));
                start = j;
            }
            // When Fit has left no characters, the loop above made no run, so the dots get one of
            // their own in the label's base size.
            if (line.Start == line.End && line.Ellipsis)
                _runs.Add(new Run(line.EllipsisText, x, baseline - metrics.AscentPixels(FontSize * font.SizeScale), FontSize * font.SizeScale, false, false, default, i));
            top += lineHeight;
        }
    }

    private struct Line
    {
        public int Start, End;      // chars [Start, End), trailing spaces excluded
        /// <summary>
        /// Height is the font's line height for the largest size in the line, without LineSpacing;
        /// the callers multiply it in.
        /// </summary>
        public float Width, Height, Ascent;
        public bool Ellipsis;
        public string EllipsisText;
        public float EllipsisWidth;
    }

    // Layout buffers, reused so a label that changes its text (a counter, a distance) allocates only its new text.
    private readonly List<StyledChar> _chars = new();
    /// <summary>
    /// Holds the result of the last BreakLines call; the next measure or layout overwrites it.
    /// </summary>
    private readonly List<Line> _lineBuffer = new();
    private readonly Stack<float> _sizes = new();
    private readonly Stack<Color> _colors = new();
    private readonly Stack<int> _linkStack = new();
    private readonly StringBuilder _runText = new();
    private readonly List<string> _keptRunTexts = new();

    /// <summary>The run's text: the label's own text, or the same run's text of the last layout, when equal.</summary>
    private string RunText(StringBuilder sb, int index)
    {
        // A plain label on one line has a single run equal to its text, so no new string is made.
        if (sb.Equals(_text.AsSpan())) return _text;
        // Runs are matched by position: when "Gold: <b>12</b>" becomes "Gold: <b>13</b>", run 0
        // reuses its string and only "13" is allocated.
        if (index < _keptRunTexts.Count && sb.Equals(_keptRunTexts[index].AsSpan())) return _keptRunTexts[index];
        return sb.ToString();
    }

    /// <summary>
    /// Greedy wrapping: characters are added until one passes maxWidth, then the line ends at its
    /// last space, or inside the word if there is none to use.
    /// </summary>
    private static List<Line> BreakLines(List<StyledChar> chars, TrueTypeMetrics m, float maxWidth, List<Line> lines)
    {
        lines.Clear();
        int lineStart = 0, lastBreak = -1;
        float width = 0;
        int i = 0;
        // Runs one step past the last character, so that the final line is added by the same
        // branch that handles '\n'.
        while (i <= chars.Count)
        {
            if (i == chars.Count || chars[i].C == '\n')
            {
                lines.Add(MakeLine(chars, m, lineStart, i));
                i++;
                lineStart = i;
                lastBreak = -1;
                width = 0;
                continue;
            }
            var c = chars[i];
            float adv = c.Adv;
            // A space does not start a wrap even when it passes the width, because MakeLine leaves
            // trailing spaces out of the line.
            if (c.C == ' ') { lastBreak = i; width += adv; i++; continue; }
            // A line takes at least one character, however narrow the width. Without the i >
            // lineStart test, a character wider than maxWidth would be retried without end.
            if (width + adv > maxWidth + 0.01f && i > lineStart)
            {
                // With advances of 10 and a width of 45, "aa bbb" overflows at index 4; the last
                // space is at 2, so "aa" ends there and "bbb" moves down.
                int breakAt = lastBreak >= lineStart && lastBreak > lineStart ? lastBreak : i;
                if (lastBreak == lineStart) breakAt = i;
                lines.Add(MakeLine(chars, m, lineStart, breakAt));
                // Skip the spaces at the break.
                int next = breakAt;
                while (next < chars.Count && chars[next].C == ' ') next++;
                // Character i is not a space, so the skip stops at i at the latest and the new
                // line cannot start beyond it.
                lineStart = next;
                lastBreak = -1;
                width = 0;
                // Adds up the characters carried over to the new line. Since i does not move, the
                // character that overflowed is tested again there.
                for (int k = lineStart; k < i; k++) width += chars[k].Adv;
                if (breakAt == i) continue;
                continue;
            }
            width += adv;
            i++;
        }
        return lines;
    }

    private static Line MakeLine(List<StyledChar> chars, TrueTypeMetrics m, int start, int end)
    {
        int trimmed = end;
        while (trimmed > start && chars[trimmed - 1].C == ' ') trimmed--;
        float w = 0, maxSize = 0;
        for (int k = start; k < trimmed; k++) w += chars[k].Adv;
        // Runs to end rather than trimmed, so a large trailing space still counts for the height
        // though not for the width.
        for (int k = start; k < end; k++) maxSize = MathF.Max(maxSize, chars[k].Size);
        // A blank line takes the size of the character at its start, normally its own '\n', and so
        // keeps its height.
        if (maxSize == 0) maxSize = start < chars.Count ? chars[Math.Min(start, chars.Count - 1)].Size : 0;
        return new Line { Start = start, End = trimmed, Width = w, Height = m.LineHeight(maxSize), Ascent = m.AscentPixels(maxSize), EllipsisText = "" };
    }

    /// <summary>Shortens a line to the width, optionally ending it with an ellipsis.</summary>
    private static Line Fit(List<StyledChar> chars, Line line, TrueTypeMetrics m, float maxWidth, bool ellipsis)
    {
        // Fonts without the ellipsis glyph get three full stops.
        string dots = m.HasGlyph('\u2026') ? "\u2026" : "...";
        float size = line.End > line.Start ? chars[line.End - 1].Size : 0;
        float dotsWidth = 0;
        if (ellipsis) foreach (var ch in dots) dotsWidth += m.Advance(ch, size == 0 ? 1 : size);
        float w = 0;
        int end = line.Start;
        while (end < line.End)
        {
            float adv = chars[end].Adv;
            // Room for the dots is reserved at every step. With width 100, dots of 12 and
            // characters of 10, eight fit (92) and a ninth would need 102.
            if (w + adv + dotsWidth > maxWidth + 0.01f) break;
            w += adv;
            end++;
        }
        // Drops spaces left before the cut, so the dots follow the last word directly.
        while (end > line.Start && chars[end - 1].C == ' ') { end--; w -= chars[end].Adv; }
        line.End = end;
        line.Width = w + (ellipsis ? dotsWidth : 0);
        line.Ellipsis = ellipsis;
        line.EllipsisText = ellipsis ? dots : "";
        line.EllipsisWidth = ellipsis ? dotsWidth : 0;
        // Line is a struct, so the changes are to a copy; the caller must write the result back to
        // its list.
        return line;
    }

    /// <summary>The characters with their style; sizes (the label's and any size tag's) are set in the font's own scale.</summary>
    private List<StyledChar> Parse(string text, bool rich, float labelSize, float fontScale, Font font, SpriteSheet? sheet, List<string> links)
    {
        float baseSize = labelSize * fontScale;
        var result = _chars;
        result.Clear();
        var sizes = _sizes;
        var colors = _colors;
        var linkStack = _linkStack;
        sizes.Clear();
        colors.Clear();
        linkStack.Clear();
        links.Clear();
        // A depth, not a flag: in "<b><b>x</b>y</b>" the y is still bold.
        int bold = 0;
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            // Makes "\r\n" count as one line break.
            if (c == '\r') continue;
            if (rich && c == '<')
            {
                // A tag ends at the first '>'. Without one, or with a tag that nothing below
                // accepts, the '<' is kept as ordinary text.
                int close = text.IndexOf('>', i + 1);
                if (close > i)
                {
                    var tag = text.AsSpan(i + 1, close - i - 1);
                    if (TrySprite(tag, out int spriteIndex))
                    {
                        float sz = sizes.Count > 0 ? sizes.Peek() : baseSize;
                        var sp = sheet?.Get(spriteIndex);
                        // An unknown sprite is given a square space, so the text around it still
                        // lays out.
                        float aspect = sp != null && sp.Region.Height > 0 ? sp.Region.Width / sp.Region.Height : 1f;
                        // The advance adds 5% as a gap: at size 40 a 64 by 32 region is 80 wide
                        // and advances 84.
                        result.Add(new StyledChar
                        {
                            C = SpriteChar, Size = sz, Bold = bold > 0, HasColor = false, Sprite = spriteIndex,
                            Link = linkStack.Count > 0 ? linkStack.Peek() : -1, Adv = sz * aspect * 1.05f,
                        });
                        // The loop's own increment then steps past the '>'.
                        i = close;
                        continue;
                    }
                    if (TryLink(tag, links, linkStack) || TryTag(tag, baseSize, fontScale, sizes, colors, ref bold))
                    {
                        i = close;
                        continue;
                    }
                }
            }
            var ch = c == '\t' ? ' ' : c;
            float size = sizes.Count > 0 ? sizes.Peek() : baseSize;
            // Measures with the bold face where the font has one, the same choice Emit makes for
            // drawing; the two must agree or the runs would drift apart.
            var face = bold > 0 && font.Bold != null ? font.Bold : font;
            result.Add(new StyledChar
            {
                C = ch,
                Size = size,
                Bold = bold > 0,
                HasColor = colors.Count > 0,
                Color = colors.Count > 0 ? colors.Peek() : default,
                Adv = ch == '\n' ? 0 : face.Metrics.Advance(ch, size),
                Sprite = -1,
                Link = linkStack.Count > 0 ? linkStack.Peek() : -1,
            });
        }
        return result;
    }

    private static bool TrySprite(ReadOnlySpan<char> tag, out int index)
    {
        index = -1;
        ReadOnlySpan<char> value;
        if (tag.StartsWith("sprite=")) value = tag[7..];
        else if (tag.StartsWith("sprite index=")) value = tag[13..];
        else return false;
        // A negative or non-numeric index is refused, and the tag then shows as text. An index
        // beyond the sheet is accepted here, takes up space and draws nothing.
        return int.TryParse(value.Trim('"'), NumberStyles.Integer, CultureInfo.InvariantCulture, out index) && index >= 0;
    }

    private static bool TryLink(ReadOnlySpan<char> tag, List<string> links, Stack<int> stack)
    {
        // An end tag with no open link is still swallowed, not shown.
        if (tag.SequenceEqual("/link")) { if (stack.Count > 0) stack.Pop(); return true; }
        if (!tag.StartsWith("link=")) return false;
        links.Add(tag[5..].Trim('"').Trim('\'').ToString());
        // The number pushed is the id's position in links. Links can nest, and characters belong
        // to the innermost open one.
        stack.Push(links.Count - 1);
        return true;
    }

    /// <summary>Index of the link under a screen point (pixels, y up), or -1.</summary>
    public int FindIntersectingLink(Vector2 screenPoint)
    {
        var rt = RectTransform;
        var font = EffectiveFont;
        if (rt == null || font == null) return -1;
        Layout();
        if (!rt.ScreenPointToLocal(screenPoint, out var local)) return -1;
        var rect = rt.Rect;
        // Converts from local space, where y goes up, to the runs' space, measured down from the
        // top-left corner: with YMax 50, a point at y 30 is 20 from the top.
        float fromLeft = local.X - rect.XMin, fromTop = rect.YMax - local.Y;
        for (int i = 0; i < _runs.Count; i++)
        {
            var r = _runs[i];
            if (r.Link < 0) continue;
            float h = font.Metrics.LineHeight(r.Size) * LineSpacing;
            // A link that wraps or changes style has several runs with the same index, and a hit
            // on one of them is enough.
            if (fromLeft >= r.X && fromLeft <= r.X + r.Width && fromTop >= r.Top && fromTop <= r.Top + h) return r.Link;
        }
        return -1;
    }

    /// <summary>The id of a link found by <see cref="FindIntersectingLink"/>.</summary>
    public string GetLinkId(int index) { Layout(); return (uint)index < (uint)_links.Count ? _links[index] : ""; }

    public int LinkCount { get { Layout(); return _links.Count; } }

    private static bool TryTag(ReadOnlySpan<char> tag, float baseSize, float fontScale, Stack<float> sizes, Stack<Color> colors, ref int bold)
    {
        if (tag.SequenceEqual("b")) { bold++; return true; }
        if (tag.SequenceEqual("/b")) { if (bold > 0) bold--; return true; }
        if (tag.SequenceEqual("/color")) { if (colors.Count > 0) colors.Pop(); return true; }
        if (tag.SequenceEqual("/size")) { if (sizes.Count > 0) sizes.Pop(); return true; }
        if (tag.StartsWith("color="))
        {
            var value = tag[6..].Trim('"').ToString();
            // An unreadable colour pushes nothing and leaves the tag visible as typed.
            if (!Color.TryParseHex(value, out var col)) return false;
            colors.Push(col);
            return true;
        }
        if (tag.StartsWith("size="))
        {
            var value = tag[5..].Trim('"');
            bool percent = value.EndsWith("%");
            if (percent) value = value[..^1];
            if (!float.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out var size) || size <= 0) return false;
            // A percentage refers to the label's size, not the enclosing tag's. baseSize already
            // contains the font scale and a plain number does not: with FontSize 36 and scale 1.5,
            // "50%" gives 27 and "20" gives 30.
            sizes.Push(percent ? baseSize * size / 100f : size * fontScale);
            return true;
        }
        return false;
    }

    internal override void Emit(UIDrawList list, in UIDrawContext context)
    {
        var rt = RectTransform;
        var font = EffectiveFont;
        if (rt == null || font == null) return;
        Layout();
        if (_runs.Count == 0) return;
        var rect = rt.Rect;
        var m = rt.LocalToWorldMatrix;
        float scale = rt.LossyScale.X;
        var color = DrawColor(context);
        if (color.A <= 0.001f) return;
        for (int i = 0; i < _runs.Count; i++)
        {
            var run = _runs[i];
            if (run.SpriteIndex >= 0)
            {
                EmitSprite(list, context, run, rect, m, scale, font, color);
                continue;
            }
            // Blank runs need no command; their width is already in the positions of the runs
            // after them.
            if (string.IsNullOrWhiteSpace(run.Text)) continue;
            // Runs are measured down from the top-left corner, so the offset is subtracted from
            // YMax before the transform; the bounds then flip y again for the draw list.
            var p = Vector3.Transform(new Vector3(rect.XMin + run.X, rect.YMax - run.Top, 0), m);
            // A colour tag replaces the label's colour but not its fade: a tag alpha of 0.5 on a
            // label at 0.5 draws at 0.25.
            var runColor = run.HasColor ? new Color(run.Color.R, run.Color.G, run.Color.B, run.Color.A * color.A) : color;
            // The Bold flag is set only when the font has no bold face; otherwise the bold face
            // itself is passed as Font.
            list.Add(new UIDrawCommand
            {
                Kind = UIDrawKind.Text,
                Bounds = new Rect(p.X, context.ScreenHeight - p.Y, 0, font.Metrics.LineHeight(run.Size) * scale),
                Clip = context.Clip,
                Color = runColor,
                Text = run.Text,
                Font = run.Bold && font.Bold != null ? font.Bold : font,
                FontSize = run.Size * scale,
                Bold = run.Bold && font.Bold == null,
                Source = GameObject,
            });
        }
    }

    private void EmitSprite(UIDrawList list, in UIDrawContext context, in Run run, Rect rect, Matrix4x4 m, float scale, Font font, Color color)
    {
        var sprite = EffectiveSpriteSheet?.Get(run.SpriteIndex);
        if (sprite == null) return;
        float lineH = font.Metrics.LineHeight(run.Size);
        float h = run.Size;
        float w = sprite.Region.Height > 0 ? h * sprite.Region.Width / sprite.Region.Height : h;
        // The sprite is as tall as the text size and centred in the line height: size 40 in a
        // height of 48 starts 4 below the run's top.
        float top = run.Top + (lineH - h) * 0.5f;
        var p = Vector3.Transform(new Vector3(rect.XMin + run.X, rect.YMax - top, 0), m);
        // Sprites keep their own colours; only the alpha follows the label.
        list.Add(new UIDrawCommand
        {
            Kind = UIDrawKind.Sprite,
            Bounds = new Rect(p.X, context.ScreenHeight - p.Y, w * scale, h * scale),
            Clip = context.Clip,
            Color = new Color(1, 1, 1, color.A),
            Pivot = new Vector2(p.X, context.ScreenHeight - p.Y),
            Sprite = sprite,
            ImageType = ImageType.Simple,
            Uv = new Rect(0, 0, 1, 1),
            BorderScale = scale,
            Source = GameObject,
        });
    }
}

/// <summary>The sprites a label draws for &lt;sprite=N&gt;, by index.</summary>
public sealed class SpriteSheet
{
    public string Name;
    public List<Sprite> Sprites = new();

    public SpriteSheet(string name = "Sprites") => Name = name;

    /// <summary>The sheet labels use when they have none of their own (set by the content at start-up).</summary>
    public static SpriteSheet? Default { get; set; }

    /// <summary>
    /// The unsigned comparison covers negative indexes too. Callers must expect null: Parse then
    /// reserves a square and EmitSprite draws nothing.
    /// </summary>
    public Sprite? Get(int index) => (uint)index < (uint)Sprites.Count ? Sprites[index] : null;
}
