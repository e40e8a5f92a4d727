/*
 * Checks how a label breaks, measures, styles, aligns and draws its text. RenderedText, LineCount
 * and TextWidth are read right after a property is set, without a frame, so they must reflect the
 * current settings on their own. Tests of drawn runs call Frame first and read the draw list,
 * where sizes are in pixels at half the canvas units. Expected widths are added up from the
 * default font's metrics.
 */
using HorizonMiner.Engine.UI;

namespace HorizonMiner.Engine.Tests.UI;

public class LabelTests : UITestBase
{
    /// <summary>
    /// The default size of 40 is also the size that the tests pass to the metrics, so the two must
    /// change together.
    /// </summary>
    private Label MakeLabel(string text, float width, float height, float size = 40)
    {
        var rt = Rt("Label", Canvas.Transform);
        rt.SizeDelta = new Vector2(width, height);
        var label = rt.GameObject.AddComponent<Label>();
        label.FontSize = size;
        label.Text = text;
        return label;
    }

    [Fact]
    public void WordWrap_BreaksAtSpacesAndKeepsEveryLineInsideTheWidth()
    {
        var label = MakeLabel("The quick brown fox jumps over the lazy dog again and again", 300, 1000);
        var lines = label.RenderedText.Split('\n');

        Assert.True(lines.Length >= 3);
        // A wrap replaces exactly the one space at which it breaks, so joining the lines with
        // spaces gives back the original text.
        Assert.Equal("The quick brown fox jumps over the lazy dog again and again", string.Join(" ", lines));
        var m = Fonts.Default.Metrics;
        foreach (var line in lines)
        {
            float w = 0;
            foreach (var c in line) w += m.Advance(c, 40);
            // The line's width is the plain sum of its character advances. The extra 0.01 only
            // absorbs float error.
            Assert.True(w <= 300.01f, $"'{line}' is {w} wide");
        }
    }

    [Fact]
    public void TheDyslexiaFont_SetsALineAtTheDefaultFontsWidth_SoLayoutsHold()
    {
        const string sentence = "Every text in the game uses the font chosen here, from the hangar to the last docking call.";
        var normal = MakeLabel(sentence, 5000, 200);
        normal.WordWrap = false;
        var dyslexic = MakeLabel(sentence, 5000, 200);
        dyslexic.WordWrap = false;
        dyslexic.Font = Fonts.Get(Fonts.DyslexicName);
        Frame();
        Assert.Equal(1f, Fonts.Default.SizeScale);
        Assert.True(dyslexic.Font!.SizeScale > 1.1f, "the dyslexia font has tall ascenders: set at its label's size its letters come out small");
        // The larger size scale is meant to offset the font's narrower look, so the same sentence
        // may differ in width by at most 7 percent.
        Assert.InRange(dyslexic.TextWidth / normal.TextWidth, 0.93f, 1.07f);
        // Drawn at the scaled size (in screen pixels, both through the same canvas scale), where the layout put it.
        var drawn = DrawList.Items.ToArray().Where(c => c.Kind == UIDrawKind.Text && c.Text == sentence).Select(c => c.FontSize).OrderBy(s => s).ToArray();
        Assert.Equal(2, drawn.Length);
        // The sizes are sorted upwards, so the default font comes first and the dyslexia font,
        // with a scale above 1.1, second. Their ratio must be the scale itself.
        Assert.Equal(dyslexic.Font.SizeScale, drawn[1] / drawn[0], 3);
    }

    [Fact]
    public void WordLongerThanTheWidth_IsBrokenBetweenCharacters()
    {
        var label = MakeLabel("Supercalifragilisticexpialidocious", 150, 1000);
        Assert.True(label.LineCount > 1);
        // With no space to break at, the word is cut between letters. Nothing but line breaks is
        // added, not even a hyphen.
        Assert.Equal("Supercalifragilisticexpialidocious", label.RenderedText.Replace("\n", ""));
    }

    [Fact]
    public void NoWrap_KeepsOneLineAndPreferredSizeMeasuresIt()
    {
        var label = MakeLabel("One line\nTwo lines", 10, 10);
        label.WordWrap = false;
        // Switching wrapping off leaves the line break in the text in force, and the 10-unit box
        // has no influence.
        Assert.Equal(2, label.LineCount);
        var size = label.GetPreferredSize();
        var m = Fonts.Default.Metrics;
        float w = 0;
        foreach (var c in "Two lines") w += m.Advance(c, 40);
        // The preferred width is that of the widest line, here "Two lines", not the width of the
        // box.
        Assert.Equal(w, size.X, 2);
        Assert.Equal(2 * m.LineHeight(40), size.Y, 2);
    }

    [Theory]
    [InlineData(TextOverflow.Overflow, 6, null)]
    [InlineData(TextOverflow.Truncate, 2, null)]
    [InlineData(TextOverflow.Ellipsis, 2, "\u2026")]
    public void Overflow_DecidesWhatHappensToLinesThatDoNotFit(TextOverflow overflow, int lines, string? endsWith)
    {
        var m = Fonts.Default.Metrics;
        // Room for two and a half lines: the third doesn't fit whole, so both cutting modes keep
        // two lines while Overflow keeps all six.
        var label = MakeLabel("one\ntwo\nthree\nfour\nfive\nsix", 400, m.LineHeight(40) * 2.5f);
        label.Overflow = overflow;
        Assert.Equal(lines, label.LineCount);
        if (endsWith != null) Assert.EndsWith(endsWith, label.RenderedText);
    }

    [Fact]
    public void RichText_StylesRunsAndLeavesUnknownTagsAsText()
    {
        var label = MakeLabel("Get <b>bold</b> <color=#FF0000>red</color> <size=20>small</size> <i>x</i>", 2000, 200);
        Frame();
        var runs = DrawList.Items.ToArray().Where(c => c.Source == label.GameObject).ToList();

        // The italic tag isn't one the label knows, so it stays visible as text, while the known
        // tags disappear.
        Assert.Equal("Get bold red small <i>x</i>", label.RenderedText);
        var bold = runs.Single(r => r.Text == "bold");
        // Bold text is drawn with the font's separate bold face, which the command has to carry.
        Assert.Equal(Fonts.Default.Bold, bold.Font);
        var red = runs.Single(r => r.Text == "red");
        Assert.Equal(new Color(1, 0, 0, 1), red.Color);
        var small = runs.Single(r => r.Text == "small");
        Assert.Equal(10, small.FontSize, 3); // 20 canvas units at half scale
        // Runs share the baseline: the small run starts lower than the big ones.
        Assert.True(small.Bounds.Y > red.Bounds.Y);
    }

    /// <summary>
    /// Malformed markup must not lose text. An unclosed bold tag still counts as a tag, and a
    /// colour or size that can't be used leaves its opening tag as text. The closing tag after the
    /// bad colour is still dropped, so that row ends in "x". A blank line between two breaks counts
    /// as a line.
    /// </summary>
    [Theory]
    [InlineData("", "", 0)]
    [InlineData("a\n\nb", "a\n\nb", 3)]
    [InlineData("<b>never closed", "never closed", 1)]
    [InlineData("<color=nope>x</color>", "<color=nope>x", 1)]
    [InlineData("<size=-3>x", "<size=-3>x", 1)]
    [InlineData("a < b > c", "a < b > c", 1)]
    public void OddInput_LaysOutWithoutSurprises(string text, string rendered, int lines)
    {
        var label = MakeLabel(text, 2000, 400);
        Assert.Equal(rendered, label.RenderedText);
        Assert.Equal(lines, label.LineCount);
    }

    [Fact]
    public void ChangingTheText_RelaysOut()
    {
        var label = MakeLabel("short", 2000, 400);
        // Reading the width first forces a layout, so the second read proves that setting the text
        // discards the old result.
        float before = label.TextWidth;
        label.Text = "a much longer text";
        Assert.True(label.TextWidth > before);
    }

    [Fact]
    public void RichTextOff_ShowsTagsLiterally()
    {
        var label = MakeLabel("<b>x</b>", 2000, 200);
        // Set after the text, so changing this flag must also lead to a new layout.
        label.RichText = false;
        Assert.Equal("<b>x</b>", label.RenderedText);
    }

    /// <summary>
    /// fx and fy are the shares of the free space that lie to the left of and above the text: 0
    /// puts it at the start, 0.5 in the middle, 1 at the end.
    /// </summary>
    [Theory]
    [InlineData(TextAlignment.TopLeft, 0f, 0f)]
    [InlineData(TextAlignment.Center, 0.5f, 0.5f)]
    [InlineData(TextAlignment.BottomRight, 1f, 1f)]
    public void Alignment_PlacesTheTextInTheRectangle(TextAlignment alignment, float fx, float fy)
    {
        var label = MakeLabel("Hi", 600, 400);
        label.Alignment = alignment;
        Frame();
        var run = DrawList.Items.ToArray().Single(c => c.Source == label.GameObject);
        var m = Fonts.Default.Metrics;
        // The factor 0.5 turns canvas units into pixels. The 300x200 px box starts at (540 - 300)
        // / 2 = 120 and (960 - 200) / 2 = 380, and the text is then shifted by its share of the
        // space left over.
        float textW = (m.Advance('H', 40) + m.Advance('i', 40)) * 0.5f;
        float textH = m.LineHeight(40) * 0.5f;
        // The 300x200 px box is centred on the 540x960 screen.
        Assert.Equal(120 + (300 - textW) * fx, run.Bounds.X, 1);
        Assert.Equal(380 + (200 - textH) * fy, run.Bounds.Y, 1);
    }

    [Fact]
    public void DyslexicFont_MeasuresDifferentlyFromTheDefault()
    {
        var a = MakeLabel("Mining ships", 2000, 200);
        var b = MakeLabel("Mining ships", 2000, 200);
        b.Font = Fonts.Get(Fonts.DyslexicName);
        // The size scale brings the two fonts close in width but not to the same value, so equal
        // widths would mean that the font change was ignored.
        Assert.NotEqual(a.TextWidth, b.TextWidth);
    }
}
