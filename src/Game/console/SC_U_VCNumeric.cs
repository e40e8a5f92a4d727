using System.Globalization;

namespace ZentoVisualCommands;

/// <summary>
/// Value rules of the numeric parameter widgets over tagged values (boxed numbers of the parameter's type).
/// Integer arithmetic runs in decimal and floats in double, so spans and centres never overflow, and
/// results are kept within the type's limits. Text is read and written in the invariant culture.
/// </summary>
public static class SC_U_VCNumeric
{
    private static readonly CultureInfo Invariant = CultureInfo.InvariantCulture;

    public static bool IsIntegerType(Type t) =>
        t == typeof(sbyte) || t == typeof(byte) || t == typeof(short) || t == typeof(ushort)
        || t == typeof(int) || t == typeof(uint) || t == typeof(long) || t == typeof(ulong);

    public static bool IsNumericType(Type t) => IsIntegerType(t) || t == typeof(float) || t == typeof(double);

    /// <summary>The word the parse warning names the type with ("int", "ulong", ...).</summary>
    public static string TypeWord(Type t) =>
        t == typeof(sbyte) ? "sbyte" : t == typeof(byte) ? "byte" : t == typeof(short) ? "short" : t == typeof(ushort) ? "ushort"
        : t == typeof(int) ? "int" : t == typeof(uint) ? "uint" : t == typeof(long) ? "long" : t == typeof(ulong) ? "ulong"
        : t == typeof(float) ? "float" : t == typeof(double) ? "double" : t.Name;

    /// <summary>The widget class whose name begins the widget's log lines.</summary>
    public static string WidgetName(Type t) =>
        t == typeof(sbyte) ? "SC_UI_VCSByteParameter" : t == typeof(byte) ? "SC_UI_VCByteParameter"
        : t == typeof(short) ? "SC_UI_VCShortParameter" : t == typeof(ushort) ? "SC_UI_VCUShortParameter"
        : t == typeof(int) ? "SC_UI_VCIntParameter" : t == typeof(uint) ? "SC_UI_VCUIntParameter"
        : t == typeof(long) ? "SC_UI_VCLongParameter" : t == typeof(ulong) ? "SC_UI_VCULongParameter"
        : t == typeof(float) ? "SC_UI_VCFloatParameter" : "SC_UI_VCDoubleParameter";

    private static decimal TypeMin(Type t) =>
        t == typeof(sbyte) ? sbyte.MinValue : t == typeof(short) ? short.MinValue : t == typeof(int) ? int.MinValue
        : t == typeof(long) ? long.MinValue : 0m;

    private static decimal TypeMax(Type t) =>
        t == typeof(sbyte) ? sbyte.MaxValue : t == typeof(byte) ? byte.MaxValue : t == typeof(short) ? short.MaxValue
        : t == typeof(ushort) ? ushort.MaxValue : t == typeof(int) ? int.MaxValue : t == typeof(uint) ? uint.MaxValue
        : t == typeof(long) ? long.MaxValue : ulong.MaxValue;

    private static decimal Dec(object v) => Convert.ToDecimal(v, Invariant);
    private static double Dbl(object v) => Convert.ToDouble(v, Invariant);

    /// <summary>A whole number, truncated toward zero and held within the type's limits, as a value of the type.</summary>
    private static object FromDecimal(Type t, decimal d)
    {
        d = Math.Clamp(decimal.Truncate(d), TypeMin(t), TypeMax(t));
        return Convert.ChangeType(d, t, Invariant);
    }

    private static object FromDouble(Type t, double d)
    {
        if (IsIntegerType(t))
        {
            if (double.IsNaN(d)) d = 0;
            d = Math.Clamp(d, (double)TypeMin(t), (double)TypeMax(t));
            return FromDecimal(t, (decimal)d);
        }
        if (t == typeof(float)) return (float)Math.Clamp(d, float.MinValue, float.MaxValue);
        return d;
    }

    public static object Zero(Type t) => Convert.ChangeType(0, t, Invariant);

    /// <summary>Slider position of a value in its range; a range of one value puts the slider in the middle.</summary>
    public static float SliderPosition(object value, object min, object max)
    {
        double lo = Dbl(min), hi = Dbl(max);
        if (hi == lo) return 0.5f;
        return (float)((Dbl(value) - lo) / (hi - lo));
    }

    /// <summary>The value under slider position t; floats round to the given decimals, halves away from zero.</summary>
    public static object ValueFromSlider(Type t, object min, object max, float position, int decimalPlaces = 2)
    {
        if (IsIntegerType(t))
        {
            decimal lo = Dec(min), span = Dec(max) - lo;
            // 8-bit widgets truncate the whole sum; the wider ones truncate the step, then add it.
            if (t == typeof(sbyte) || t == typeof(byte)) return FromDouble(t, (double)lo + (double)span * position);
            double step = Math.Truncate((double)span * position);
            return FromDecimal(t, lo + (decimal)step);
        }
        double value = Dbl(min) + (Dbl(max) - Dbl(min)) * position;
        return FromDouble(t, Math.Round(value, Math.Clamp(decimalPlaces, 0, 15), MidpointRounding.AwayFromZero));
    }

    /// <summary>The range centred on a value with the settings' half-width, stopping at the type's limits.</summary>
    public static (object Min, object Max) AutoRange(Type t, object value, object halfWidth)
    {
        if (IsIntegerType(t))
        {
            decimal v = Dec(value), h = Math.Abs(Dec(halfWidth));
            return (FromDecimal(t, v - h), FromDecimal(t, v + h));
        }
        double dv = Dbl(value), dh = Math.Abs(Dbl(halfWidth));
        return (FromDouble(t, dv - dh), FromDouble(t, dv + dh));
    }

    /// <summary>
    /// The middle of a range, without wrap-around: min + (max - min) / 2 for int and the unsigned
    /// types, (min + max) / 2 for sbyte, short and long; both divisions truncate toward zero, so the
    /// two differ below zero (-5 to 0: -3 and -2).
    /// </summary>
    public static object Middle(Type t, object min, object max)
    {
        if (!IsIntegerType(t)) return FromDouble(t, (Dbl(min) + Dbl(max)) * 0.5);
        decimal lo = Dec(min), hi = Dec(max);
        bool halfSum = t == typeof(sbyte) || t == typeof(short) || t == typeof(long);
        return FromDecimal(t, halfSum ? (lo + hi) / 2m : lo + decimal.Truncate((hi - lo) / 2m));
    }

    /// <summary>Clamps a typed value to [min, max], keeping the parameter's type.</summary>
    public static object Clamp(Type t, object value, object min, object max)
    {
        if (IsIntegerType(t))
        {
            decimal v = Dec(value), lo = Dec(min), hi = Dec(max);
            return FromDecimal(t, v > hi ? hi : v < lo ? lo : v);
        }
        double d = Dbl(value), dlo = Dbl(min), dhi = Dbl(max);
        return FromDouble(t, d > dhi ? dhi : d < dlo ? dlo : d);
    }

    /// <summary>Reads typed text; integers take an optional sign and digits, floats decimal numbers.</summary>
    public static bool TryParse(Type t, string? text, out object value)
    {
        text = text?.Trim() ?? "";
        const NumberStyles I = NumberStyles.Integer;
        const NumberStyles F = NumberStyles.Float;
        bool ok;
        switch (Type.GetTypeCode(t))
        {
            case TypeCode.SByte: ok = sbyte.TryParse(text, I, Invariant, out var sb); value = sb; break;
            case TypeCode.Byte: ok = byte.TryParse(text, I, Invariant, out var b); value = b; break;
            case TypeCode.Int16: ok = short.TryParse(text, I, Invariant, out var s); value = s; break;
            case TypeCode.UInt16: ok = ushort.TryParse(text, I, Invariant, out var us); value = us; break;
            case TypeCode.Int32: ok = int.TryParse(text, I, Invariant, out var i); value = i; break;
            case TypeCode.UInt32: ok = uint.TryParse(text, I, Invariant, out var ui); value = ui; break;
            case TypeCode.Int64: ok = long.TryParse(text, I, Invariant, out var l); value = l; break;
            case TypeCode.UInt64: ok = ulong.TryParse(text, I, Invariant, out var ul); value = ul; break;
            case TypeCode.Single: ok = float.TryParse(text, F, Invariant, out var f) && float.IsFinite(f); value = ok ? f : 0f; break;
            case TypeCode.Double: ok = double.TryParse(text, F, Invariant, out var d) && double.IsFinite(d); value = ok ? d : 0.0; break;
            default: value = 0; return false;
        }
        return ok;
    }

    /// <summary>Parses like <see cref="TryParse"/>; text that does not parse gives 0 with the widget's warning.</summary>
    public static object ParseOrWarn(Type t, string? text)
    {
        if (TryParse(t, text, out var value)) return value;
        Log.Warning("QMV - " + WidgetName(t) + ": Unable to parse " + text + " into " + TypeWord(t));
        return Zero(t);
    }

    public static string Format(object value) => Convert.ToString(value, Invariant) ?? "";
}
