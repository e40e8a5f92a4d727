/*
 * Exercises the parameter widgets of the unfolded command row, from numbers and enumerations to
 * toggles and text. The constructor lists only the commands of VCWidgetHost, and each test unfolds
 * one by its spaced name, works the widget with simulated input and compares its value, range,
 * slider and text. Tests that go on to execute read the received argument from VCRuns.Log, which
 * the base fixture clears beforehand. The theory tables feed the numeric tests, with expected
 * values boxed in the exact type the widget must hold.
 */
using HorizonMiner.Engine.Input;
using HorizonMiner.Engine.UI;
using ZentoVisualCommands;

namespace HorizonMiner.Game.Tests.Console;

/// <summary>The typed widgets in the shipped fold, driven by the pointer and the keyboard.</summary>
[Collection("Game")]
public sealed class VCWidgetTests : VCWindowFixture
{
    /// <summary>
    /// The base constructor must have built the controller and window first, since this call
    /// replaces the command list they show.
    /// </summary>
    public VCWidgetTests() => UseCommandsOf(typeof(VCWidgetHost));

    /// <summary>
    /// Rows show the spaced form of the method name, so IntPlain is looked up as "Int Plain".
    /// </summary>
    private SC_UI_VCParameterFold UnfoldWidget(string command) => Unfold("Widgets", SC_U_VCHelpers.AddSpacesToString(command));

    /// <summary>
    /// Types are compared first because unboxing needs the exact type: casting a boxed double to
    /// float would throw. Floats then match to 4 decimals and doubles to 6, while whole numbers
    /// must be equal.
    /// </summary>
    private static void AssertNumber(object expected, object actual)
    {
        Assert.Equal(expected.GetType(), actual.GetType());
        if (expected is float f) Assert.Equal(f, (float)actual, 4);
        else if (expected is double d) Assert.Equal(d, (double)actual, 6);
        else Assert.Equal(expected, actual);
    }

    // command, value, range min, range max, slider position
    public static TheoryData<string, object, object, object, float> Initial => new()
    {
        { nameof(VCWidgetHost.IntPlain), 0, -500, 500, 0.5f },
        { nameof(VCWidgetHost.IntDefault), 42, -458, 542, 0.5f },
        { nameof(VCWidgetHost.IntRanged), 5, 0, 10, 0.5f },
        // The middle of -5 to 0 is -5 + 5 / 2 = -3 for int ...
        { nameof(VCWidgetHost.IntNegative), -3, -5, 0, 0.4f },
        // ... and (-5 + 0) / 2 = -2 for short, as its own formula says.
        { nameof(VCWidgetHost.ShortNegative), (short)-2, (short)-5, (short)0, 0.6f },
        { nameof(VCWidgetHost.IntEqualBounds), 7, 7, 7, 0.5f },
        // A default outside the range attribute is kept; the slider stops at its end.
        { nameof(VCWidgetHost.IntOutside), 20, 0, 10, 1f },
        { nameof(VCWidgetHost.ShortPlain), (short)0, (short)-100, (short)100, 0.5f },
        { nameof(VCWidgetHost.SBytePlain), (sbyte)0, (sbyte)-128, (sbyte)127, 128f / 255f },
        { nameof(VCWidgetHost.SByteRanged), (sbyte)110, (sbyte)100, (sbyte)120, 0.5f },
        { nameof(VCWidgetHost.BytePlain), (byte)127, (byte)0, (byte)255, 127f / 255f },
        // The automatic range stops at the type's lower limit.
        { nameof(VCWidgetHost.ByteDefault), (byte)10, (byte)0, (byte)137, 10f / 137f },
        { nameof(VCWidgetHost.UShortPlain), (ushort)50, (ushort)0, (ushort)100, 0.5f },
        { nameof(VCWidgetHost.UIntPlain), 500u, 0u, 1000u, 0.5f },
        { nameof(VCWidgetHost.UIntRanged), 5u, 0u, 10u, 0.5f },
        { nameof(VCWidgetHost.LongPlain), 0L, -2000L, 2000L, 0.5f },
        { nameof(VCWidgetHost.ULongPlain), 5000UL, 0UL, 10000UL, 0.5f },
        { nameof(VCWidgetHost.FloatPlain), 0f, -1f, 1f, 0.5f },
        { nameof(VCWidgetHost.DoublePlain), 0.0, -1.0, 1.0, 0.5f },
        { nameof(VCWidgetHost.Position), 5f, 0f, 10f, 0.5f },
    };

    /// <summary>
    /// The slider stands at (value - min) / (max - min), so 42 in -458 to 542 gives 500 / 1000 =
    /// 0.5, and equal bounds give 0.5 instead of dividing by zero. With neither default nor range
    /// attribute, the value is the middle of the default range. A default without an attribute gets
    /// a range of its own, 42 - 500 to 42 + 500. SByteRanged guards the midpoint sum: 100 + 120 =
    /// 220 does not fit an sbyte, yet the result must be 110.
    /// </summary>
    [Theory, MemberData(nameof(Initial))]
    public void NumericWidget_StartsAtItsValue_InItsRange(string command, object value, object min, object max, float slider)
    {
        var widget = Numeric(UnfoldWidget(command));
        AssertNumber(value, widget.ParameterValue);
        AssertNumber(min, widget.MinValue);
        AssertNumber(max, widget.MaxValue);
        Assert.Equal(slider, widget.NumericSlider!.Value, 4);
        Assert.Equal(SC_U_VCNumeric.Format(value), widget.NumericInputField!.Text);
    }

    // command, slider position, value
    public static TheoryData<string, float, object> Slid => new()
    {
        { nameof(VCWidgetHost.FloatPlain), 1f / 3f, -0.33f },
        { nameof(VCWidgetHost.DoublePlain), 0.123456f, -0.7531 },
        { nameof(VCWidgetHost.IntPlain), 0.2505f, -250 },
        { nameof(VCWidgetHost.IntRanged), 1f, 10 },
        // The 8-bit widgets truncate the whole sum: -128 + 127.5 = -0.5 gives 0.
        { nameof(VCWidgetHost.SBytePlain), 0.5f, (sbyte)0 },
        { nameof(VCWidgetHost.BytePlain), 0.5f, (byte)127 },
        // The wider ones truncate the step first: -100 + 66 = -34.
        { nameof(VCWidgetHost.ShortPlain), 0.333f, (short)-34 },
        { nameof(VCWidgetHost.ULongPlain), 1f, 10000UL },
        { nameof(VCWidgetHost.Position), 0.25f, 2.5f },
    };

    /// <summary>
    /// The value is min plus the slid share of the span, then fitted to the type. For int, 0.2505 *
    /// 1000 = 250.5 is cut to 250, giving -250. Floats are rounded to two decimals, -0.3333 to
    /// -0.33, and doubles to four, -0.753088 to -0.7531.
    /// </summary>
    [Theory, MemberData(nameof(Slid))]
    public void Slider_SetsTheValueWithinTheRange_AndTheFieldShowsIt(string command, float t, object value)
    {
        var widget = Numeric(UnfoldWidget(command));
        // Taken before the press, so the last assertion can show that sliding leaves the range
        // alone, whereas typing may move it.
        var (min, max) = (widget.MinValue, widget.MaxValue);
        PressSlider(widget.NumericSlider!, t);
        AssertNumber(value, widget.ParameterValue);
        Assert.Equal(SC_U_VCNumeric.Format(widget.ParameterValue), widget.NumericInputField!.Text);
        Assert.Equal((min, max), (widget.MinValue, widget.MaxValue));
    }

    // command, typed text, value, range min, range max, slider position, warning (or empty)
    public static TheoryData<string, string, object, object, object, float, string> Typed => new()
    {
        { nameof(VCWidgetHost.IntRanged), "20", 10, 0, 10, 1f, "" },
        { nameof(VCWidgetHost.IntRanged), "-", 0, 0, 10, 0f, "QMV - SC_UI_VCIntParameter: Unable to parse - into int" },
        // Without a range attribute the range centres on the typed value.
        { nameof(VCWidgetHost.IntPlain), "250", 250, -250, 750, 0.5f, "" },
        // The value already set changes nothing, not even the range.
        { nameof(VCWidgetHost.IntDefault), "42", 42, -458, 542, 0.5f, "" },
        { nameof(VCWidgetHost.BytePlain), "300", (byte)0, (byte)0, (byte)127, 0f, "QMV - SC_UI_VCByteParameter: Unable to parse 300 into byte" },
        { nameof(VCWidgetHost.UIntRanged), "20", 10u, 0u, 10u, 1f, "" },
        { nameof(VCWidgetHost.SByteRanged), "90", (sbyte)100, (sbyte)100, (sbyte)120, 0f, "" },
        { nameof(VCWidgetHost.FloatPlain), "1.5", 1.5f, 0.5f, 2.5f, 0.5f, "" },
        { nameof(VCWidgetHost.DoubleRanged), "3", 1.0, -1.0, 1.0, 1f, "" },
        { nameof(VCWidgetHost.LongPlain), "-9000000000", -9000000000L, -9000001000L, -8999999000L, 0.5f, "" },
        { nameof(VCWidgetHost.ULongPlain), "3", 3UL, 0UL, 5003UL, 3f / 5003f, "" },
    };

    /// <summary>
    /// With a range attribute the typed number is clamped, so 20 in 0 to 10 becomes 10. Without one
    /// the range moves to the number plus and minus the default slider range, cut at the type's
    /// limit: 3 as ulong gives 0 to 5003. Text that does not parse counts as 0 and then follows the
    /// same path, which is why "300" for a byte leaves 0 with the range 0 to 127.
    /// </summary>
    [Theory, MemberData(nameof(Typed))]
    public void TypedValue_IsParsedClampedOrRecentred(string command, string text, object value, object min, object max, float slider, string warning)
    {
        var widget = Numeric(UnfoldWidget(command));
        TypeInto(widget.NumericInputField!, text);
        AssertNumber(value, widget.ParameterValue);
        AssertNumber(min, widget.MinValue);
        AssertNumber(max, widget.MaxValue);
        Assert.Equal(slider, widget.NumericSlider!.Value, 4);
        // The field must show the value that was kept, not the text that was typed.
        Assert.Equal(SC_U_VCNumeric.Format(value), widget.NumericInputField!.Text);
        // Rows with an empty warning demand that no warning at all was logged, so a needless one
        // fails the case too.
        if (warning.Length > 0) Assert.True(LogSink.Contains(warning, LogLevel.Warning), "missing: " + warning);
        else Assert.True(LogSink.Messages(LogLevel.Warning).Count == 0, string.Join("\n", LogSink.Messages(LogLevel.Warning)));
    }

    [Fact]
    public void SlidAndTypedDoubles_StayDoubles_AndReachTheCommand()
    {
        var fold = UnfoldWidget(nameof(VCWidgetHost.DoublePlain));
        var widget = Numeric(fold);
        PressSlider(widget.NumericSlider!, 0.75f);
        Assert.IsType<double>(widget.ParameterValue);
        TypeInto(widget.NumericInputField!, "0.123456789");
        // Nine decimals are more than a float can hold, so exact equality would fail if the value
        // passed through one. It also shows that typed doubles are not rounded as slid ones are.
        Assert.Equal(0.123456789, Assert.IsType<double>(widget.ParameterValue));
        TapExecute(fold);
        // Single also fails if the command ran twice or not at all.
        Assert.Equal(0.123456789, Assert.IsType<double>(VCRuns.Log.Single().Arguments[0]));
    }

    [Fact]
    public void Enum_ListsNamesByValue_StartsAtTheDefault_AndWrapsAround()
    {
        var fold = UnfoldWidget(nameof(VCWidgetHost.Spread));
        var widget = Assert.IsType<SC_UI_VCEnumParameter>(fold.ParamItems[0].Item.ParameterComponent);
        Assert.Equal(new[] { "Zero", "Five", "Ten" }, widget.EnumStringValues);
        Assert.Equal("Five", widget.EnumText!.Text);
        // The arrows step through list positions, not numbers: Five goes to Ten, then round to
        // Zero, and left from Zero returns to Ten.
        TapInList(Rect(widget.RightArrowButton!));
        Assert.Equal("Ten", widget.EnumText.Text);
        TapInList(Rect(widget.RightArrowButton!));
        Assert.Equal("Zero", widget.EnumText.Text);
        TapInList(Rect(widget.LeftArrowButton!));
        Assert.Equal("Ten", widget.EnumText.Text);
        TapExecute(fold);
        Assert.Equal(VCSpreadEnum.Ten, Assert.IsType<VCSpreadEnum>(VCRuns.Log.Single().Arguments[0]));
    }

    [Fact]
    public void Enum_ReusedForAnotherEnumeration_ShowsOnlyItsNames_AndStepsOnce()
    {
        // Only the reference is kept here. Unfolding the second command rebinds the same widget,
        // so its old names must be gone.
        var first = UnfoldWidget(nameof(VCWidgetHost.Spread)).ParamItems[0].Item.ParameterComponent;
        var fold = UnfoldWidget(nameof(VCWidgetHost.Other));
        var widget = Assert.IsType<SC_UI_VCEnumParameter>(fold.ParamItems[0].Item.ParameterComponent);
        Assert.Same(first, widget);
        Assert.Equal(new[] { "Alpha", "Beta" }, widget.EnumStringValues);
        Assert.Equal("Alpha", widget.EnumText!.Text);
        // With two names, a leftover listener from the first binding would step twice and land on
        // Alpha again.
        TapInList(Rect(widget.RightArrowButton!));
        Assert.Equal("Beta", widget.EnumText.Text);
    }

    [Fact]
    public void Enum_OrdersNegativeValuesAsUnsigned_AfterThePositiveOnes()
    {
        // Low is -1, which counts as the largest number when read as unsigned, so it comes after
        // Mid (0) and High (1). The starting value is Mid, which is both zero and first in the
        // list.
        var widget = (SC_UI_VCEnumParameter)UnfoldWidget(nameof(VCWidgetHost.Signed)).ParamItems[0].Item.ParameterComponent!;
        Assert.Equal(new[] { "Mid", "High", "Low" }, widget.EnumStringValues);
        Assert.Equal(VCSignedEnum.Mid, widget.GetValue());
    }

    [Fact]
    public void Bool_StartsAtItsDefault_AndFollowsTheToggle()
    {
        var fold = UnfoldWidget(nameof(VCWidgetHost.Flag));
        var widget = Assert.IsType<SC_UI_VCBoolParameter>(fold.ParamItems[0].Item.ParameterComponent);
        Assert.True(widget.BoolToggle!.IsOn);
        // The default is true, so a single tap must turn it off; a tap handled twice would leave
        // it on.
        TapInList(Rect(widget.BoolToggle));
        Assert.False(widget.BoolToggle.IsOn);
        TapExecute(fold);
        Assert.Equal(false, VCRuns.Log.Single().Arguments[0]);
    }

    [Fact]
    public void Char_TakesOneCharacter_AndAnEmptyFieldKeepsThePreviousOne()
    {
        var fold = UnfoldWidget(nameof(VCWidgetHost.Letter));
        var widget = Assert.IsType<SC_UI_VCCharParameter>(fold.ParamItems[0].Item.ParameterComponent);
        Assert.Equal("x", widget.TextInputField!.Text);
        Assert.Equal(1, widget.TextInputField.CharacterLimit);
        // TypeInto removes the shown character and confirms an empty field. The value must stay
        // 'x', because a char parameter has no empty state.
        TypeInto(widget.TextInputField, "");
        Assert.Equal('x', widget.GetValue());
        // The limit of one character drops the r, so 'q' is what the command receives.
        TypeInto(widget.TextInputField, "qr");
        Assert.Equal("q", widget.TextInputField.Text);
        TapExecute(fold);
        Assert.Equal('q', VCRuns.Log.Single().Arguments[0]);
    }

    [Fact]
    public void String_StartsAtItsDefault_AndTakesTheTypedText()
    {
        var fold = UnfoldWidget(nameof(VCWidgetHost.Words));
        var widget = Assert.IsType<SC_UI_VCStringParameter>(fold.ParamItems[0].Item.ParameterComponent);
        Assert.Equal("hi", widget.TextInputField!.Text);
        TypeInto(widget.TextInputField, "hello <b>world</b>");
        TapExecute(fold);
        Assert.Equal("hello <b>world</b>", VCRuns.Log.Single().Arguments[0]);
    }

    [Fact]
    public void ReusedRows_ReactOncePerEvent()
    {
        // The same row and holder serve two int commands in turn: the first one's listeners are gone.
        var first = Numeric(UnfoldWidget(nameof(VCWidgetHost.IntRanged)));
        var second = Numeric(UnfoldWidget(nameof(VCWidgetHost.IntPlain)));
        Assert.Same(first, second);
        // A listener left from the first command would make the count 2, and one slide would then
        // be handled twice.
        Assert.Equal(1, second.NumericSlider!.OnValueChanged.ListenerCount);
        Assert.Equal(1, second.NumericInputField!.OnEndEdit.ListenerCount);
    }
}
