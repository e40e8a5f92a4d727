/*
 * Attaches numeric bounds to a command parameter as attribute data. Each sealed subclass accepts
 * its bounds in one numeric type, stores them in the shared Min and Max, and reports that type
 * through GetRangeType, so calling code can work with the base class alone. Nothing here compares
 * a value with the bounds or checks that min is below max.
 */
namespace ZentoVisualCommands;

/// <summary>Range of a numeric command parameter; the typed subclasses carry the bounds.</summary>
[AttributeUsage(AttributeTargets.Parameter, Inherited = true, AllowMultiple = false)]
public class VCRange : Attribute
{
    /// <summary>
    /// Bounds are boxed in the subclass's own type and must be unboxed as that type: the 5 from
    /// VCByteRange(5, 10) casts to byte, but a direct cast to int throws.
    /// </summary>
    public object? Min;
    public object? Max;

    /// <summary>
    /// Null means that no numeric type is declared, as on the base class itself.
    /// </summary>
    public virtual Type? GetRangeType() => null;
    public object? GetMin() => Min;
    public object? GetMax() => Max;
}

public sealed class VCSByteRange : VCRange
{
    public VCSByteRange(sbyte min, sbyte max) { Min = min; Max = max; }
    public override Type GetRangeType() => typeof(sbyte);
}

public sealed class VCByteRange : VCRange
{
    public VCByteRange(byte min, byte max) { Min = min; Max = max; }
    public override Type GetRangeType() => typeof(byte);
}

public sealed class VCShortRange : VCRange
{
    public VCShortRange(short min, short max) { Min = min; Max = max; }
    public override Type GetRangeType() => typeof(short);
}

public sealed class VCUShortRange : VCRange
{
    public VCUShortRange(ushort min, ushort max) { Min = min; Max = max; }
    public override Type GetRangeType() => typeof(ushort);
}

public sealed class VCIntRange : VCRange
{
    public VCIntRange(int min, int max) { Min = min; Max = max; }
    public override Type GetRangeType() => typeof(int);
}

public sealed class VCUIntRange : VCRange
{
    public VCUIntRange(uint min, uint max) { Min = min; Max = max; }
    public override Type GetRangeType() => typeof(uint);
}

public sealed class VCLongRange : VCRange
{
    public VCLongRange(long min, long max) { Min = min; Max = max; }
    public override Type GetRangeType() => typeof(long);
}

public sealed class VCULongRange : VCRange
{
    public VCULongRange(ulong min, ulong max) { Min = min; Max = max; }
    public override Type GetRangeType() => typeof(ulong);
}

public sealed class VCFloatRange : VCRange
{
    public VCFloatRange(float min, float max) { Min = min; Max = max; }
    public override Type GetRangeType() => typeof(float);
}

public sealed class VCDoubleRange : VCRange
{
    public VCDoubleRange(double min, double max) { Min = min; Max = max; }
    public override Type GetRangeType() => typeof(double);
}
