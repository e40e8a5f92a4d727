/*
 * Checks the number helpers behind the console's numeric parameters: automatic ranges, slider
 * conversion, midpoints, clamping, parsing and formatting. Values travel as boxed objects beside
 * their Type, and the assertions compare boxed results, so a right number of the wrong type fails
 * too. Many cases sit at the limits of a type, where plain arithmetic would wrap around.
 */
using System.Globalization;
using HorizonMiner.Game.Tests.Core;
using ZentoVisualCommands;

namespace HorizonMiner.Game.Tests.Console;

public sealed class VCNumericTests
{
    /// <summary>
    /// Columns are type, value, half width, expected minimum and expected maximum. For byte 10 with
    /// half 127, 10 - 127 is below zero and stops at 0, while 10 + 127 gives 137. For sbyte 100,
    /// the upper end 227 stops at 127.
    /// </summary>
    public static TheoryData<Type, object, object, object, object> AutoRanges => new()
    {
        { typeof(int), 42, 500, -458, 542 },
        { typeof(byte), (byte)10, (byte)127, (byte)0, (byte)137 },
        { typeof(sbyte), (sbyte)100, (sbyte)127, (sbyte)-27, (sbyte)127 },
        { typeof(int), int.MaxValue - 5, 500, int.MaxValue - 505, int.MaxValue },
        { typeof(uint), 3u, 500u, 0u, 503u },
        { typeof(long), long.MinValue + 1, 1000L, long.MinValue, long.MinValue + 1001 },
        { typeof(ulong), ulong.MaxValue, 5000UL, ulong.MaxValue - 5000, ulong.MaxValue },
        { typeof(float), 0.5f, 1f, -0.5f, 1.5f },
        { typeof(float), float.MaxValue, 1e38f, float.MaxValue - 1e38f, float.MaxValue },
    };

    [Theory, MemberData(nameof(AutoRanges))]
    public void AutoRange_CentresOnValue_AndStopsAtTypeLimits(Type type, object value, object half, object min, object max)
    {
        var (lo, hi) = SC_U_VCNumeric.AutoRange(type, value, half);
        Assert.Equal(min, lo);
        Assert.Equal(max, hi);
    }

    /// <summary>
    /// Floats are rounded to two decimals and doubles to four: a third of the way from -1 to 1 is
    /// -0.333, giving -0.33. Whole numbers go down: half of 0 to 255 is 127.5, giving 127, and -500
    /// + 250.5 is -249.5, giving -250.
    /// </summary>
    public static TheoryData<Type, object, object, float, object> SliderValues => new()
    {
        { typeof(float), -1f, 1f, 1f / 3f, -0.33f },
        { typeof(double), -1.0, 1.0, 0.123456f, -0.7531 },
        { typeof(int), int.MinValue, int.MaxValue, 1f, int.MaxValue },
        { typeof(int), int.MinValue, int.MaxValue, 0f, int.MinValue },
        { typeof(long), long.MinValue, long.MaxValue, 1f, long.MaxValue },
        { typeof(ulong), 0UL, ulong.MaxValue, 1f, ulong.MaxValue },
        { typeof(byte), (byte)0, (byte)255, 0.5f, (byte)127 },
        { typeof(int), -500, 500, 0.2505f, -250 },
    };

    [Theory, MemberData(nameof(SliderValues))]
    public void ValueFromSlider_SpansWholeTypeWithoutOverflow(Type type, object min, object max, float t, object expected)
        => Assert.Equal(expected, SC_U_VCNumeric.ValueFromSlider(type, min, max, t, type == typeof(double) ? 4 : 2));

    /// <summary>
    /// Equal bounds leave a range of zero to divide by, so the expected position is the middle,
    /// 0.5.
    /// </summary>
    [Theory]
    [InlineData(5, 5, 5, 0.5f)]
    [InlineData(0, -500, 500, 0.5f)]
    [InlineData(10, 0, 10, 1f)]
    public void SliderPosition_IsFractionOfRange_AndMiddleForEqualBounds(int value, int min, int max, float expected)
        => Assert.Equal(expected, SC_U_VCNumeric.SliderPosition(value, min, max), 5);

    /// <summary>
    /// The two formulas differ for negative odd sums, since integer division drops the fraction
    /// towards zero: -5 + 5 / 2 is -3, but (-5 + 0) / 2 is -2. For the full long range the sum is
    /// -1, which halves to 0.
    /// </summary>
    public static TheoryData<Type, object, object, object> Middles => new()
    {
        // int and the unsigned kinds: min + (max - min) / 2; sbyte, short and long: (min + max) / 2.
        { typeof(int), -5, 0, -3 },
        { typeof(short), (short)-5, (short)0, (short)-2 },
        { typeof(long), -5L, 0L, -2L },
        { typeof(uint), 3u, 8u, 5u },
        { typeof(sbyte), (sbyte)100, (sbyte)120, (sbyte)110 },
        { typeof(int), int.MaxValue - 1, int.MaxValue, int.MaxValue - 1 },
        { typeof(long), long.MinValue, long.MaxValue, 0L },
        { typeof(ulong), ulong.MaxValue - 2, ulong.MaxValue, ulong.MaxValue - 1 },
        { typeof(float), 0f, 10f, 5f },
    };

    [Theory, MemberData(nameof(Middles))]
    public void Middle_HasNoWrapAround(Type type, object min, object max, object expected)
        => Assert.Equal(expected, SC_U_VCNumeric.Middle(type, min, max));

    [Fact]
    public void Clamp_KeepsTheParameterType()
    {
        Assert.Equal(10u, SC_U_VCNumeric.Clamp(typeof(uint), 20u, 0u, 10u));
        Assert.Equal(10, SC_U_VCNumeric.Clamp(typeof(int), 20, 0, 10));
        Assert.Equal(-1.0, SC_U_VCNumeric.Clamp(typeof(double), -3.0, -1.0, 1.0));
    }

    [Fact]
    public void ParseAndFormat_UseInvariantCulture_WhateverTheCurrentCulture()
    {
        var previous = CultureInfo.CurrentCulture;
        try
        {
            // German uses a comma for decimals and a point for grouping, so parsing "1.5" by the
            // current culture would not give 1.5.
            CultureInfo.CurrentCulture = new CultureInfo("de-DE");
            Assert.True(SC_U_VCNumeric.TryParse(typeof(float), "1.5", out var f));
            Assert.Equal(1.5f, f);
            Assert.Equal("1.5", SC_U_VCNumeric.Format(1.5));
            Assert.True(SC_U_VCNumeric.TryParse(typeof(int), "-42", out var i));
            Assert.Equal(-42, i);
        }
        finally { CultureInfo.CurrentCulture = previous; }
    }

    /// <summary>
    /// Covers a sign without digits, a number above the byte maximum of 255, and text that is no
    /// number.
    /// </summary>
    [Theory]
    [InlineData(typeof(int), "-", "QMV - SC_UI_VCIntParameter: Unable to parse - into int")]
    [InlineData(typeof(byte), "300", "QMV - SC_UI_VCByteParameter: Unable to parse 300 into byte")]
    [InlineData(typeof(float), "abc", "QMV - SC_UI_VCFloatParameter: Unable to parse abc into float")]
    public void ParseOrWarn_GivesZeroAndWarning_ForBadText(Type type, string text, string warning)
    {
        var sink = new CapturingLogSink();
        Log.AddSink(sink);
        try
        {
            Assert.Equal(SC_U_VCNumeric.Zero(type), SC_U_VCNumeric.ParseOrWarn(type, text));
            Assert.True(sink.Contains(warning, LogLevel.Warning));
        }
        finally { Log.RemoveSink(sink); }
    }
}
