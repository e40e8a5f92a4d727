/*
 * Carries what the console knows about a command method and about the rows that edit its
 * arguments. A command's display name is settled once in the constructor, while parameter support
 * is worked out by reflection on each call. Parameter records come either from a declared
 * parameter or from one component of a larger value, and only the second kind is given a parent
 * type.
 */
using System.Reflection;

namespace ZentoVisualCommands;

/// <summary>One discovered command: its attribute, its method and the name the list shows.</summary>
public readonly struct SC_S_VCCommandData
{
    public readonly VisualCommand CommandAttibute;
    public readonly MethodInfo CommandMethodInfo;
    public readonly string CommandName;

    public SC_S_VCCommandData(VisualCommand attribute, MethodInfo method)
    {
        CommandAttibute = attribute;
        CommandMethodInfo = method;
        // A friendly name wins without touching the settings. If the settings cannot be loaded,
        // the raw method name is used.
        if (!string.IsNullOrEmpty(attribute.FriendlyCommandName)) CommandName = attribute.FriendlyCommandName;
        else
        {
            var settings = SC_SO_VCSettings.GetSettings();
            CommandName = settings != null && settings.AddSpacesToCommandText ? SC_U_VCHelpers.AddSpacesToString(method.Name) : method.Name;
        }
    }

    public VisualCommand GetAttribute() => CommandAttibute;
    public MethodInfo GetMethodInfo() => CommandMethodInfo;
    public uint GetSortIndex() => CommandAttibute.SortIndex;
    public string GetCommandName() => CommandName;

    public bool GetAllParametersSupported()
    {
        // A method without parameters passes, and one unsupported type fails the whole command. A
        // ref int fails as well, because its type is int& and not int.
        foreach (var p in CommandMethodInfo.GetParameters())
            if (!IsSupportedType(p.ParameterType)) return false;
        return true;
    }

    public static bool IsSupportedType(Type type) =>
        type == typeof(sbyte) || type == typeof(byte) || type == typeof(short) || type == typeof(ushort)
        || type == typeof(int) || type == typeof(uint) || type == typeof(long) || type == typeof(ulong)
        || type == typeof(float) || type == typeof(double) || type == typeof(string) || type == typeof(char)
        || type == typeof(Vector2) || type == typeof(Vector3) || type == typeof(Vector4) || type == typeof(Quaternion)
        || type == typeof(bool) || type.IsEnum;
}

/// <summary>One parameter row: a declared parameter, or one component of a vector or quaternion.</summary>
public readonly struct SC_S_VCParamInfo
{
    public readonly string ParameterName;
    public readonly string ParameterTypeString;
    public readonly Type ParameterType;
    public readonly VCRange? ParameterRangeAttribute;
    public readonly bool ParameterHasDefaultValue;
    public readonly object? ParameterDefaultValue;
    public readonly Type? ParameterParentType;

    public SC_S_VCParamInfo(ParameterInfo parameter)
    {
        ParameterName = parameter.Name ?? "";
        ParameterType = parameter.ParameterType;
        ParameterTypeString = ParameterType.FullName ?? ParameterType.Name;
        ParameterRangeAttribute = parameter.GetCustomAttribute<VCRange>(true);
        ParameterHasDefaultValue = parameter.HasDefaultValue;
        // Reflection gives DBNull for a parameter without a default, so the flag is checked first
        // and null is stored instead. A declared default of null also stores null, and then only
        // the flag tells the two apart.
        ParameterDefaultValue = parameter.HasDefaultValue ? parameter.DefaultValue : null;
        ParameterParentType = null;
    }

    public SC_S_VCParamInfo(string name, Type parentType, Type type, object? defaultValue)
    {
        ParameterName = name;
        ParameterType = type;
        ParameterTypeString = type.FullName ?? type.Name;
        ParameterRangeAttribute = null;
        ParameterHasDefaultValue = defaultValue != null;
        ParameterDefaultValue = defaultValue;
        ParameterParentType = parentType;
    }

    /// <summary>
    /// The match is exact: an int range on a float parameter is invalid, while having no range at
    /// all is valid.
    /// </summary>
    public bool IsRangeAttributeValid() => ParameterRangeAttribute == null || ParameterRangeAttribute.GetRangeType() == ParameterType;
}
