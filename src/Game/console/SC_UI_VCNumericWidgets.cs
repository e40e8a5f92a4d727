/*
 * Binds the shared slider and input logic of the numeric base class to concrete number types. The
 * base passes NumericType to its parsing, clamping and slider conversions, and uses HalfWidth to
 * rebuild the range around a declared or typed value when the parameter has no range attribute.
 * The float widget also looks at the parent type in ParamInfo, so the base must store ParamInfo
 * before it sets up the values, as its Initalise does.
 */
using HorizonMiner.Engine.UI;

namespace ZentoVisualCommands;

// The ten numeric widgets differ only in their type, the settings field of their automatic range's
// half-width, and (floats) their input content, slider rounding and default ranges.

public sealed class SC_UI_VCSByteParameter : SC_UI_VCNumericParameter
{
    /// <summary>
    /// Declared defaults of another type are converted to this one. A default of 200 does not fit
    /// an sbyte, so it counts as no default and the widget starts at the middle of its range.
    /// </summary>
    public override Type NumericType => typeof(sbyte);
    protected override object HalfWidth => S.DefaultSByteSliderRange;
}

public sealed class SC_UI_VCByteParameter : SC_UI_VCNumericParameter
{
    public override Type NumericType => typeof(byte);
    protected override object HalfWidth => S.DefaultByteSliderRange;
}

public sealed class SC_UI_VCShortParameter : SC_UI_VCNumericParameter
{
    public override Type NumericType => typeof(short);
    protected override object HalfWidth => S.DefaultShortSliderRange;
}

public sealed class SC_UI_VCUShortParameter : SC_UI_VCNumericParameter
{
    public override Type NumericType => typeof(ushort);
    protected override object HalfWidth => S.DefaultUShortSliderRange;
}

public sealed class SC_UI_VCIntParameter : SC_UI_VCNumericParameter
{
    public override Type NumericType => typeof(int);
    protected override object HalfWidth => S.DefaultIntSliderRange;
}

public sealed class SC_UI_VCUIntParameter : SC_UI_VCNumericParameter
{
    public override Type NumericType => typeof(uint);
    protected override object HalfWidth => S.DefaultUIntSliderRange;
}

public sealed class SC_UI_VCLongParameter : SC_UI_VCNumericParameter
{
    public override Type NumericType => typeof(long);
    protected override object HalfWidth => S.DefaultLongSliderRange;
}

public sealed class SC_UI_VCULongParameter : SC_UI_VCNumericParameter
{
    public override Type NumericType => typeof(ulong);
    protected override object HalfWidth => S.DefaultULongSliderRange;
}

/// <summary>Floats; the component rows of vectors and quaternions use their parent type's range.</summary>
public sealed class SC_UI_VCFloatParameter : SC_UI_VCNumericParameter
{
    public override Type NumericType => typeof(float);
    /// <summary>
    /// Applied when the slider moves; a typed number is stored as parsed, without this rounding.
    /// </summary>
    protected override int DecimalPlaces => S.DefaultFloatSliderDecimalPlaces;
    /// <summary>
    /// The base asks for this while initialising and would otherwise set the input to whole
    /// numbers.
    /// </summary>
    public override InputContentType GetContentType() => InputContentType.DecimalNumber;

    protected override object HalfWidth
    {
        get
        {
            // Null for a plain float parameter, which falls through to the float setting. For the
            // X row of a Vector3 it is Vector3, so that row gets the Vec3 width.
            var parent = ParamInfo.ParameterParentType;
            if (parent == typeof(Vector2)) return S.DefaultVec2SliderRange;
            if (parent == typeof(Vector3)) return S.DefaultVec3SliderRange;
            if (parent == typeof(Vector4)) return S.DefaultVec4SliderRange;
            if (parent == typeof(Quaternion)) return S.DefaultQuaternionSliderRange;
            return S.DefaultFloatSliderRange;
        }
    }

    /// <summary>
    /// Used when there is no range attribute. The passed type is ignored, because component rows
    /// are floats too and just the parent tells them apart. Without a declared default, the middle
    /// of this minimum and the maximum below becomes the starting value. Keep the parent cases the
    /// same in both methods and in HalfWidth.
    /// </summary>
    public override object? GetDefaultRangeMin(Type type)
    {
        var parent = ParamInfo.ParameterParentType;
        if (parent == typeof(Vector2)) return S.DefaultVec2RangeMin;
        if (parent == typeof(Vector3)) return S.DefaultVec3RangeMin;
        if (parent == typeof(Vector4)) return S.DefaultVec4RangeMin;
        if (parent == typeof(Quaternion)) return S.DefaultQuaternionRangeMin;
        return S.DefaultFloatRangeMin;
    }

    public override object? GetDefaultRangeMax(Type type)
    {
        var parent = ParamInfo.ParameterParentType;
        if (parent == typeof(Vector2)) return S.DefaultVec2RangeMax;
        if (parent == typeof(Vector3)) return S.DefaultVec3RangeMax;
        if (parent == typeof(Vector4)) return S.DefaultVec4RangeMax;
        if (parent == typeof(Quaternion)) return S.DefaultQuaternionRangeMax;
        return S.DefaultFloatRangeMax;
    }
}

public sealed class SC_UI_VCDoubleParameter : SC_UI_VCNumericParameter
{
    /// <summary>
    /// Doubles have no parent cases: their default range comes from the base's lookup by type.
    /// </summary>
    public override Type NumericType => typeof(double);
    protected override object HalfWidth => S.DefaultDoubleSliderRange;
    protected override int DecimalPlaces => S.DefaultDoubleSliderDecimalPlaces;
    public override InputContentType GetContentType() => InputContentType.DecimalNumber;
}
