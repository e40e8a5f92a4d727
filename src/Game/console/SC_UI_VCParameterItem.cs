/*
 * Shows one parameter and delegates its editing to a typed widget. Initialise resets the previous
 * widget, hides the holders, lays out the row and asks Describe which label, colour, holder and
 * widget class suit the type. It then activates that holder, finds or adds the widget and
 * initialises it. GetValue and Reset forward to that widget, so a row can be reused for a
 * parameter of another type by calling Initialise again.
 */
using HorizonMiner.Engine.UI;

namespace ZentoVisualCommands;

/// <summary>
/// One parameter row of the fold: the name, a short type label, a coloured type bar and the one
/// typed widget the parameter's type selects (bool, numeric, text or enum holder). Component rows of
/// vectors and quaternions are indented twice and their bars join.
/// </summary>
public sealed class SC_UI_VCParameterItem : Behaviour
{
    // Set in the template.
    public Label? ParameterNameText;
    public Label? ParameterTypeText;
    public Image? ParameterTypeImage;
    /// <summary>
    /// The four holders share the row's space; Initialise hides them all and then shows at most
    /// one.
    /// </summary>
    public GameObject? BoolParameterObject;
    public GameObject? NumericParameterObject;
    public GameObject? TextParameterObject;
    public GameObject? EnumParameterObject;
    public RectTransform? IndentTransform;
    public HorizontalLayoutGroup? TypeValueHorizontalLayout;
    /// <summary>
    /// Left inset of a plain row; component rows under a header use twice this, 40 at the default.
    /// </summary>
    public float IndentStep = 20f;

    /// <summary>
    /// How far a component row's type bar reaches past its normal edge, at the top and at the
    /// bottom.
    /// </summary>
    public const float TypeImageVectorSizeExtension = 2.5f;

    /// <summary>
    /// The widget in use, or null when the type has none; GetValue then returns null.
    /// </summary>
    [NonSerialized] public SC_UI_VCParameter? ParameterComponent;
    [NonSerialized] public SC_SO_VCSettings? Settings;

    public enum EParameterType { None = 0, Numeric = 1, Text = 2 }

    /// <summary>Height of parameter rows and of the execute button for the current orientation.</summary>
    public static float RowHeight(SC_SO_VCSettings s)
    {
        var size = SC_U_VCHelpers.IsLandscape() ? s.ParameterSizeMobileH : s.ParameterSizeMobileV;
        return size == EVCItemSize.Large ? s.ParameterLargeItemSize : s.ParameterNormalItemSize;
    }

    public void Initialise(SC_S_VCParamInfo info, bool hasHeader)
    {
        var s = Settings = SC_SO_VCSettings.GetSettings() ?? new SC_SO_VCSettings();
        // Must come before a new widget is chosen: it detaches the old widget's listeners while
        // ParameterComponent still points at it.
        Reset();
        BoolParameterObject?.SetActive(false);
        NumericParameterObject?.SetActive(false);
        TextParameterObject?.SetActive(false);
        EnumParameterObject?.SetActive(false);

        // Changes the left edge and keeps the lower one.
        if (IndentTransform != null)
            IndentTransform.OffsetMin = new Vector2(hasHeader ? IndentStep * 2f : IndentStep, IndentTransform.OffsetMin.Y);
        else Log.Warning("QMV - SC_UI_VCParameterItem: IndentTransform has not been set in the inspector");

        if (TypeValueHorizontalLayout != null) TypeValueHorizontalLayout.ReverseArrangement = s.ReverseParameterTypeValueOrder;
        else Log.Warning("QMV - SC_UI_VCParameterItem: TypeValueHorizontalLayout has not been set in the inspector");

        if (Transform is RectTransform rt) rt.SizeDelta = new Vector2(0, RowHeight(s));
        else Log.Warning("QMV - SC_UI_VCParameterItem: Unable to get rect transform in UpdateSize");

        var kind = Describe(info.ParameterType, s);
        if (ParameterNameText != null) ParameterNameText.Text = info.ParameterName;
        if (ParameterTypeText != null) ParameterTypeText.Text = kind.Label;

        if (ParameterTypeImage != null)
        {
            var bar = ParameterTypeImage.RectTransform;
            if (bar != null)
            {
                // Neighbouring component rows each extend by 2.5, so their bars meet across a gap
                // of up to 5. The 0 for plain rows also undoes the extension on a reused row.
                float ext = info.ParameterParentType != null ? TypeImageVectorSizeExtension : 0f;
                bar.OffsetMax = new Vector2(bar.OffsetMax.X, ext);
                bar.OffsetMin = new Vector2(bar.OffsetMin.X, -ext);
            }
            ParameterTypeImage.Color = s.UseUniqueColorForParameterTypes ? kind.Color : s.ParameterDefaultColor;
        }
        else Log.Warning("QMV - SC_UI_VCParameterItem: ParameterTypeImage has not been set in the inspector");

        var holder = kind.Holder switch
        {
            Holder.Bool => BoolParameterObject,
            Holder.Numeric => NumericParameterObject,
            Holder.Text => TextParameterObject,
            Holder.Enum => EnumParameterObject,
            _ => null,
        };
        // An unsupported type still shows its name and type label, but has no editor.
        if (holder == null || kind.Widget == null) return;
        holder.SetActive(true);
        // Widgets stay on their holder once added. A reused row's numeric holder can therefore
        // carry both an int and a float widget, and the lookup by exact class picks the right one.
        // The others were reset when the row moved on from them.
        var widget = (SC_UI_VCParameter?)holder.GetComponent(kind.Widget) ?? (SC_UI_VCParameter)holder.AddComponent(kind.Widget);
        ParameterComponent = widget;
        widget.Initalise(info);
    }

    public object? GetValue() => ParameterComponent?.GetValue();

    public void Reset()
    {
        ParameterComponent?.Reset();
        ParameterComponent = null;
    }

    /// <summary>
    /// Lets the widget drop its listeners when the row is destroyed, for instance when the fold
    /// discards its row pool.
    /// </summary>
    protected override void OnDestroy() => Reset();

    private enum Holder { None, Bool, Numeric, Text, Enum }

    /// <summary>
    /// Widget is null exactly when Holder is None. Otherwise the class must derive from
    /// SC_UI_VCParameter, or the casts in Initialise fail.
    /// </summary>
    private readonly record struct Kind(string Label, Color Color, Holder Holder, Type? Widget);

    /// <summary>Label, bar colour, holder and widget class of a parameter type, tested in a fixed order.</summary>
    private static Kind Describe(Type t, SC_SO_VCSettings s)
    {
        // A new parameter type needs a line here, with a widget whose GetValue returns that exact
        // type, since its result becomes the command's argument.
        if (t == typeof(int)) return new("Int", s.IntParameterColor, Holder.Numeric, typeof(SC_UI_VCIntParameter));
        if (t == typeof(sbyte)) return new("SByte", s.SByteParameterColor, Holder.Numeric, typeof(SC_UI_VCSByteParameter));
        if (t == typeof(byte)) return new("Byte", s.ByteParameterColor, Holder.Numeric, typeof(SC_UI_VCByteParameter));
        if (t == typeof(short)) return new("Short", s.ShortParameterColor, Holder.Numeric, typeof(SC_UI_VCShortParameter));
        if (t == typeof(ushort)) return new("UShort", s.UShortParameterColor, Holder.Numeric, typeof(SC_UI_VCUShortParameter));
        if (t == typeof(float)) return new("Float", s.FloatParameterColor, Holder.Numeric, typeof(SC_UI_VCFloatParameter));
        if (t == typeof(double)) return new("Double", s.DoubleParameterColor, Holder.Numeric, typeof(SC_UI_VCDoubleParameter));
        if (t == typeof(bool)) return new("Bool", s.BoolParameterColor, Holder.Bool, typeof(SC_UI_VCBoolParameter));
        if (t == typeof(string)) return new("String", s.StringParameterColor, Holder.Text, typeof(SC_UI_VCStringParameter));
        if (t == typeof(char)) return new("Char", s.CharParameterColor, Holder.Text, typeof(SC_UI_VCCharParameter));
        if (t == typeof(uint)) return new("UInt", s.UIntParameterColor, Holder.Numeric, typeof(SC_UI_VCUIntParameter));
        if (t == typeof(long)) return new("Long", s.LongParameterColor, Holder.Numeric, typeof(SC_UI_VCLongParameter));
        if (t == typeof(ulong)) return new("ULong", s.ULongParameterColor, Holder.Numeric, typeof(SC_UI_VCULongParameter));
        // An enumeration is not equal to its underlying type, so one based on int passes the int
        // test above and arrives here. Its own name serves as the label.
        if (t.IsEnum) return new(t.Name, s.EnumParameterColor, Holder.Enum, typeof(SC_UI_VCEnumParameter));
        // Vectors and quaternions do not get here from the fold, which splits them into float rows
        // first. FullName can be null for some generic types, hence the short name as a
        // substitute.
        var full = t.FullName ?? t.Name;
        Log.Warning("QMV - SC_UI_VCParameterItem: Type - " + full + " not found in GetParameterTypeName");
        return new(full, s.ParameterDefaultColor, Holder.None, null);
    }
}
