/*
 * Lets the user step through an enumeration's names and hands back the chosen member as a boxed
 * value of that enumeration. Initalise fills two parallel lists, values and names, sorted by
 * UnsignedKey, then picks the starting index and hooks up the arrows. The click handlers move the
 * shared index and redraw the label, and GetValue reads the value list at the same index. Reset
 * must run before the next Initalise, since it takes off the handlers that Initalise adds.
 */
using HorizonMiner.Engine.UI;

namespace ZentoVisualCommands;

/// <summary>
/// Left and right arrows over the names of an enumeration, in ascending order of their values read as
/// unsigned numbers; both ends wrap around. Starts at the declared default, else the first name.
/// </summary>
public sealed class SC_UI_VCEnumParameter : SC_UI_VCParameter
{
    public Button? LeftArrowButton;
    public Button? RightArrowButton;
    public Label? EnumText;

    [NonSerialized] public int EnumIndexValue;
    [NonSerialized] public List<string> EnumStringValues = new();
    [NonSerialized] public int CurrentEnumCount;
    /// <summary>
    /// Boxed members, index for index with EnumStringValues; the two lists must be filled and
    /// cleared together.
    /// </summary>
    [NonSerialized] private readonly List<object> _values = new();

    protected override void Awake()
    {
        base.Awake();
        FindControls();
    }

    // The holder names its parts; a widget added at run time finds them there.
    private void FindControls()
    {
        LeftArrowButton ??= Transform.Find("Left")?.GameObject.GetComponent<Button>();
        RightArrowButton ??= Transform.Find("Right")?.GameObject.GetComponent<Button>();
        EnumText ??= Transform.Find("Value")?.GameObject.GetComponent<Label>();
    }

    public override void Initalise(SC_S_VCParamInfo info)
    {
        base.Initalise(info);
        FindControls();
        var type = info.ParameterType;
        _values.Clear();
        EnumStringValues.Clear();
        var values = Enum.GetValues(type);
        var sorted = new List<(ulong Key, object Value)>(values.Length);
        foreach (var v in values) sorted.Add((UnsignedKey(type, v!), v!));
        // Stable, like the names' declaration order for equal values.
        sorted = sorted.OrderBy(p => p.Key).ToList();
        foreach (var (_, v) in sorted)
        {
            _values.Add(v);
            // Names that share a value get one entry each, but GetName looks up by value, so those
            // entries show the same name.
            EnumStringValues.Add(Enum.GetName(type, v) ?? v.ToString()!);
        }
        CurrentEnumCount = _values.Count;

        EnumIndexValue = 0;
        if (info.ParameterHasDefaultValue && info.ParameterDefaultValue != null)
        {
            object? declared = null;
            // ToObject takes an integer or an enum value and throws ArgumentException for other
            // types, which leaves the start at index 0.
            try { declared = Enum.ToObject(type, info.ParameterDefaultValue); }
            catch (ArgumentException) { }
            // A default that matches no member, such as a combination of flags without its own
            // name, gives -1 and also keeps index 0.
            int at = declared == null ? -1 : _values.FindIndex(v => v.Equals(declared));
            if (at >= 0) EnumIndexValue = at;
        }
        UpdateDisplay();
        LeftArrowButton?.OnClick.AddListener(OnLeftButtonClicked);
        RightArrowButton?.OnClick.AddListener(OnRightButtonClicked);
    }

    /// <summary>The value read as an unsigned number of the enumeration's width.</summary>
    private static ulong UnsignedKey(Type enumType, object value)
    {
        // Signed values keep their bit pattern at their own width: an sbyte -1 becomes 255, so
        // members -1, 0 and 1 are listed as 0, 1, -1.
        var under = Enum.GetUnderlyingType(enumType);
        return Type.GetTypeCode(under) switch
        {
            TypeCode.SByte => (byte)Convert.ToSByte(value),
            TypeCode.Int16 => (ushort)Convert.ToInt16(value),
            TypeCode.Int32 => (uint)Convert.ToInt32(value),
            TypeCode.Int64 => (ulong)Convert.ToInt64(value),
            _ => Convert.ToUInt64(value),
        };
    }

    public void OnLeftButtonClicked()
    {
        if (CurrentEnumCount == 0) return;
        // With three names, left from index 0 goes to 2.
        EnumIndexValue = EnumIndexValue <= 0 ? CurrentEnumCount - 1 : EnumIndexValue - 1;
        UpdateDisplay();
    }

    public void OnRightButtonClicked()
    {
        if (CurrentEnumCount == 0) return;
        EnumIndexValue = EnumIndexValue >= CurrentEnumCount - 1 ? 0 : EnumIndexValue + 1;
        UpdateDisplay();
    }

    public void UpdateDisplay()
    {
        // An enumeration without members leaves index 0 outside the empty list, so the label is
        // blank and GetValue returns null.
        if (EnumText != null) EnumText.Text = EnumIndexValue < EnumStringValues.Count ? EnumStringValues[EnumIndexValue] : "";
    }

    public override void Reset()
    {
        LeftArrowButton?.OnClick.RemoveListener(OnLeftButtonClicked);
        RightArrowButton?.OnClick.RemoveListener(OnRightButtonClicked);
    }

    public override object? GetValue() => EnumIndexValue < _values.Count ? _values[EnumIndexValue] : null;
}
