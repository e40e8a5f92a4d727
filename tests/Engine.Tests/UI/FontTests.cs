/*
 * Checks that the shipped fonts load with usable metrics and a bold face, that widths scale with
 * size, and that bad data and unknown names fail in the expected way. The layout tests for labels
 * measure text with these same metrics.
 */
using HorizonMiner.Engine.UI;

namespace HorizonMiner.Engine.Tests.UI;

public class FontTests
{
    [Theory]
    [InlineData("Default")]
    [InlineData("Dyslexic")]
    public void ShippedFonts_LoadWithMetricsAndBoldFaces(string name)
    {
        var font = Fonts.Get(name);
        Assert.NotNull(font);
        Assert.NotNull(font!.Bold);
        var m = font.Metrics;
        Assert.True(m.UnitsPerEm > 0);
        // The descender is negative because it is measured down from the baseline, so ascender
        // minus descender is the full height.
        Assert.True(m.Ascender > 0 && m.Descender < 0);
        foreach (var c in "AZaz09 .,!?")
            Assert.True(m.HasGlyph(c), $"'{c}' missing from {name}");
        Assert.True(m.Advance('W', 40) > m.Advance('i', 40));
        // Ascender to descender spans the size, as the window's loader sizes glyphs.
        Assert.Equal(40, (m.Ascender - m.Descender) * m.ScaleFor(40), 3);
    }

    [Fact]
    public void Advance_ScalesLinearlyWithSize()
    {
        var m = Fonts.Default.Metrics;
        // Size 60 is three times size 20, so the width must be too. Rounding each advance to whole
        // pixels would break this.
        Assert.Equal(m.Advance('M', 20) * 3, m.Advance('M', 60), 3);
    }

    [Fact]
    public void Parse_RejectsDataThatIsNotAFont()
    {
        // Unusable data has to be reported as InvalidDataException, and not as an index error from
        // reading past the end of the array.
        Assert.Throws<InvalidDataException>(() => TrueTypeMetrics.Parse(new byte[64]));
        Assert.Throws<InvalidDataException>(() => TrueTypeMetrics.Parse(new byte[] { 0, 1, 0, 0, 0, 20, 0, 0, 0, 0, 0, 0 }));
    }

    [Fact]
    public void MissingFont_IsNullAndLogged()
    {
        var sink = new CapturingLogSink();
        // The log is shared by the whole process. The sink must be in place before the lookup, and
        // the finally block removes it even when an assertion fails.
        Log.AddSink(sink);
        try
        {
            Assert.Null(Fonts.Get("NoSuchFont"));
            Assert.True(sink.Contains("NoSuchFont", LogLevel.Error));
        }
        finally { Log.RemoveSink(sink); }
    }
}
