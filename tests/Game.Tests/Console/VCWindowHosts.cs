/*
 * Supplies the command methods that the window tests list and run, grouped into host classes by
 * what they exercise. The VisualCommand attribute gives each method its category path and, in some
 * cases, its place in the order. Bodies that matter pass their name and arguments to VCRuns, where
 * a test reads back what arrived. Names and signatures are part of the tests: rows are found by
 * the method's name, and the widgets follow from parameter types, defaults and range attributes.
 */
using ZentoVisualCommands;

namespace HorizonMiner.Game.Tests.Console;

/// <summary>The arguments of each command the window ran, as the method received them.</summary>
public static class VCRuns
{
    /// <summary>
    /// Shared by the whole test process, so the fixture's constructor clears it before each test.
    /// Tests that use it must not run side by side.
    /// </summary>
    public static readonly List<(string Command, object?[] Arguments)> Log = new();
    /// <summary>
    /// Arguments are boxed in their declared types, so a test can tell a double from a float. A
    /// command without parameters records an empty array, not null.
    /// </summary>
    public static void Record(string command, params object?[] arguments) => Log.Add((command, arguments));
}

/// <summary>In "Big", twelve categories (more than the list's first ten pooled rows) and two commands.</summary>
public class VCManyCategoriesHost : Behaviour
{
    /// <summary>
    /// The methods down to InK have empty bodies, as they exist only to create their categories
    /// under Big.
    /// </summary>
    [VisualCommand("Big.Alpha")] public static void InA() { }
    [VisualCommand("Big.Bravo")] public static void InB() { }
    [VisualCommand("Big.Charlie")] public static void InC() { }
    [VisualCommand("Big.Delta")] public static void InD() { }
    [VisualCommand("Big.Echo")] public static void InE() { }
    [VisualCommand("Big.Foxtrot")] public static void InF() { }
    [VisualCommand("Big.Golf")] public static void InG() { }
    [VisualCommand("Big.Hotel")] public static void InH() { }
    [VisualCommand("Big.India")] public static void InI() { }
    [VisualCommand("Big.Juliett")] public static void InJ() { }
    [VisualCommand("Big.Kilo")] public static void InK() { }
    /// <summary>
    /// Each dot opens a further level, so this command lies three categories below Big: Lima, then
    /// Deeper, then Still.
    /// </summary>
    [VisualCommand("Big.Lima.Deeper.Still")] public static void InL() => VCRuns.Record(nameof(InL));
    /// <summary>
    /// These two sit directly in Big beside its categories, and their numbers put BigFirst ahead of
    /// BigSecond.
    /// </summary>
    [VisualCommand("Big", 0)] public static void BigFirst() => VCRuns.Record(nameof(BigFirst));
    [VisualCommand("Big", 1)] public static void BigSecond() => VCRuns.Record(nameof(BigSecond));
}

/// <summary>Twelve commands with one parameter each, in order.</summary>
public class VCTwelveHost : Behaviour
{
    /// <summary>
    /// The int parameter makes each of these rows unfold when tapped instead of running at once.
    /// Twelve rows also exceed the ten that the list's pool starts with.
    /// </summary>
    [VisualCommand("Twelve", 1)] public static void Ta(int v) => VCRuns.Record(nameof(Ta), v);
    [VisualCommand("Twelve", 2)] public static void Tb(int v) => VCRuns.Record(nameof(Tb), v);
    [VisualCommand("Twelve", 3)] public static void Tc(int v) => VCRuns.Record(nameof(Tc), v);
    [VisualCommand("Twelve", 4)] public static void Td(int v) => VCRuns.Record(nameof(Td), v);
    [VisualCommand("Twelve", 5)] public static void Te(int v) => VCRuns.Record(nameof(Te), v);
    [VisualCommand("Twelve", 6)] public static void Tf(int v) => VCRuns.Record(nameof(Tf), v);
    [VisualCommand("Twelve", 7)] public static void Tg(int v) => VCRuns.Record(nameof(Tg), v);
    [VisualCommand("Twelve", 8)] public static void Th(int v) => VCRuns.Record(nameof(Th), v);
    [VisualCommand("Twelve", 9)] public static void Ti(int v) => VCRuns.Record(nameof(Ti), v);
    [VisualCommand("Twelve", 10)] public static void Tj(int v) => VCRuns.Record(nameof(Tj), v);
    [VisualCommand("Twelve", 11)] public static void Tk(int v) => VCRuns.Record(nameof(Tk), v);
    [VisualCommand("Twelve", 12)] public static void Tl(int v) => VCRuns.Record(nameof(Tl), v);
}

/// <summary>
/// The gaps keep value and list position apart: Five is at position 1, so code that mixed up the
/// two would show the wrong name.
/// </summary>
public enum VCSpreadEnum { Zero = 0, Five = 5, Ten = 10 }
/// <summary>
/// Two names are enough to reveal a double step, which would end where it began.
/// </summary>
public enum VCOtherEnum { Alpha, Beta }
/// <summary>
/// The signed base type allows a negative member, which tests how names are ordered.
/// </summary>
public enum VCSignedEnum : sbyte { Low = -1, Mid = 0, High = 1 }

/// <summary>Commands whose folds show the rows of composite, refused and every kind of parameter.</summary>
public class VCParamsHost : Behaviour
{
    /// <summary>
    /// The vector spreads over several rows between two simple parameters, so the row number of
    /// flag differs from its parameter number, and the values must be gathered back into three
    /// arguments.
    /// </summary>
    [VisualCommand("Params", 0)] public static void Mixed(int count, Vector3 at, bool flag) => VCRuns.Record(nameof(Mixed), count, at, flag);
    [VisualCommand("Params", 1)] public static void Rotate(Quaternion rotation) => VCRuns.Record(nameof(Rotate), rotation);
    /// <summary>
    /// A float range on an int parameter is a mismatch that the console refuses with an error. An
    /// entry in the log would show that it ran anyway.
    /// </summary>
    [VisualCommand("Params", 2)] public static void WrongRange([VCFloatRange(0f, 1f)] int level) => VCRuns.Record(nameof(WrongRange), level);
    /// <summary>
    /// DateTime has no widget, so this command is listed as unsupported.
    /// </summary>
    [VisualCommand("Params", 3)] public static void Unsupported(DateTime when) => VCRuns.Record(nameof(Unsupported), when);
    [VisualCommand("Params", 4)] public static void Vectors(Vector2 flat, Vector4 wide) => VCRuns.Record(nameof(Vectors), flat, wide);
    /// <summary>
    /// With nothing to edit, this covers the path where a command has no parameter rows and records
    /// no arguments.
    /// </summary>
    [VisualCommand("Params", 5)] public static void NoParameters() => VCRuns.Record(nameof(NoParameters));

    /// <summary>
    /// Eighteen parameters of different types in one fold. The body passes them on in declaration
    /// order, so a value that landed in the wrong place shows up in the log.
    /// </summary>
    [VisualCommand("Params", 6)]
    public static void EveryKind(sbyte a, byte b, short c, ushort d, int e, uint f, long g, ulong h, float i, double j,
        string k, char l, bool m, VCSpreadEnum n, Vector2 o, Vector3 p, Vector4 q, Quaternion r)
        => VCRuns.Record(nameof(EveryKind), a, b, c, d, e, f, g, h, i, j, k, l, m, n, o, p, q, r);
}

/// <summary>One parameter per command, so each widget case unfolds its own command.</summary>
public class VCWidgetHost : Behaviour
{
    /// <summary>
    /// No default and no attribute, so value and range both come from the settings' defaults for
    /// int, giving 0 in -500 to 500. The other Plain commands do the same for their types.
    /// </summary>
    [VisualCommand("Widgets")] public static void IntPlain(int v) => VCRuns.Record(nameof(IntPlain), v);
    /// <summary>
    /// A default without a range attribute centres the range on the default, here -458 to 542.
    /// </summary>
    [VisualCommand("Widgets")] public static void IntDefault(int v = 42) => VCRuns.Record(nameof(IntDefault), v);
    [VisualCommand("Widgets")] public static void IntRanged([VCIntRange(0, 10)] int v) => VCRuns.Record(nameof(IntRanged), v);
    [VisualCommand("Widgets")] public static void IntNegative([VCIntRange(-5, 0)] int v) => VCRuns.Record(nameof(IntNegative), v);
    /// <summary>
    /// A range of zero width, which leaves nothing to divide by when the slider is placed.
    /// </summary>
    [VisualCommand("Widgets")] public static void IntEqualBounds([VCIntRange(7, 7)] int v) => VCRuns.Record(nameof(IntEqualBounds), v);
    /// <summary>
    /// Default and attribute disagree on purpose: the widget starts at 20 while its range ends at
    /// 10.
    /// </summary>
    [VisualCommand("Widgets")] public static void IntOutside([VCIntRange(0, 10)] int v = 20) => VCRuns.Record(nameof(IntOutside), v);
    [VisualCommand("Widgets")] public static void ShortNegative([VCShortRange(-5, 0)] short v) => VCRuns.Record(nameof(ShortNegative), v);
    [VisualCommand("Widgets")] public static void ShortPlain(short v) => VCRuns.Record(nameof(ShortPlain), v);
    [VisualCommand("Widgets")] public static void SBytePlain(sbyte v) => VCRuns.Record(nameof(SBytePlain), v);
    /// <summary>
    /// Both bounds fit an sbyte but their sum, 220, does not, so a midpoint worked out in 8 bits
    /// would come out wrong.
    /// </summary>
    [VisualCommand("Widgets")] public static void SByteRanged([VCSByteRange(100, 120)] sbyte v) => VCRuns.Record(nameof(SByteRanged), v);
    [VisualCommand("Widgets")] public static void BytePlain(byte v) => VCRuns.Record(nameof(BytePlain), v);
    /// <summary>
    /// Centring on 10 would reach down to 10 - 127 = -117, so the lower end has to stop at 0 while
    /// the upper becomes 137.
    /// </summary>
    [VisualCommand("Widgets")] public static void ByteDefault(byte v = 10) => VCRuns.Record(nameof(ByteDefault), v);
    [VisualCommand("Widgets")] public static void UShortPlain(ushort v) => VCRuns.Record(nameof(UShortPlain), v);
    [VisualCommand("Widgets")] public static void UIntPlain(uint v) => VCRuns.Record(nameof(UIntPlain), v);
    [VisualCommand("Widgets")] public static void UIntRanged([VCUIntRange(0, 10)] uint v) => VCRuns.Record(nameof(UIntRanged), v);
    [VisualCommand("Widgets")] public static void LongPlain(long v) => VCRuns.Record(nameof(LongPlain), v);
    [VisualCommand("Widgets")] public static void ULongPlain(ulong v) => VCRuns.Record(nameof(ULongPlain), v);
    [VisualCommand("Widgets")] public static void FloatPlain(float v) => VCRuns.Record(nameof(FloatPlain), v);
    [VisualCommand("Widgets")] public static void DoublePlain(double v) => VCRuns.Record(nameof(DoublePlain), v);
    [VisualCommand("Widgets")] public static void DoubleRanged([VCDoubleRange(-1.0, 1.0)] double v) => VCRuns.Record(nameof(DoubleRanged), v);
    /// <summary>
    /// Tests look at the first row, the x component, which starts at 5 in a range of 0 to 10 rather
    /// than in the plain float range of -1 to 1.
    /// </summary>
    [VisualCommand("Widgets")] public static void Position(Vector3 v) => VCRuns.Record(nameof(Position), v);
    /// <summary>
    /// Five is neither zero nor the first name, so starting there proves that the default was used.
    /// </summary>
    [VisualCommand("Widgets")] public static void Spread(VCSpreadEnum v = VCSpreadEnum.Five) => VCRuns.Record(nameof(Spread), v);
    [VisualCommand("Widgets")] public static void Other(VCOtherEnum v) => VCRuns.Record(nameof(Other), v);
    /// <summary>
    /// Without a default, the widget starts at Mid, the member with value 0, and not at the lowest,
    /// Low.
    /// </summary>
    [VisualCommand("Widgets")] public static void Signed(VCSignedEnum v) => VCRuns.Record(nameof(Signed), v);
    /// <summary>
    /// The default is true because false is what a bool would hold anyway, so a default that was
    /// ignored would be noticed.
    /// </summary>
    [VisualCommand("Widgets")] public static void Flag(bool v = true) => VCRuns.Record(nameof(Flag), v);
    [VisualCommand("Widgets")] public static void Letter(char v = 'x') => VCRuns.Record(nameof(Letter), v);
    [VisualCommand("Widgets")] public static void Words(string v = "hi") => VCRuns.Record(nameof(Words), v);
}
