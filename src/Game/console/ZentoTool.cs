/*
 * Stores how a tool class is to be listed: its tab, name, tooltip, icon and position. The
 * constructors only fill in defaults for what they leave out and hand everything to Initialise,
 * which copies the values unchecked.
 */
namespace ZentoToolBelt;

/// <summary>Tags a tool for the authoring tool belt; nothing reads it at run time.</summary>
[AttributeUsage(AttributeTargets.Class, Inherited = false)]
public sealed class ZentoTool : Attribute
{
    public string TabName = "", FriendlyToolName = "", Tooltip = "", IconIdentiferOrPath = "";
    /// <summary>
    /// The default is the largest uint, so an ascending sort puts tools without an index last.
    /// </summary>
    public uint SortIndex = uint.MaxValue;

    public ZentoTool() => Initialise("Default", "", "", uint.MaxValue, "");
    public ZentoTool(string tabName) => Initialise(tabName, "", "", uint.MaxValue, "");
    /// <summary>
    /// A string in second place is the icon, while a uint there selects the overload below and sets
    /// the sort index.
    /// </summary>
    public ZentoTool(string tabName, string iconIdenfiterOrPath) => Initialise(tabName, iconIdenfiterOrPath, "", uint.MaxValue, "");
    public ZentoTool(string tabName, uint sortIndex) => Initialise(tabName, "", "", sortIndex, "");
    public ZentoTool(string tabName, string iconIdenfiterOrPath, uint sortIndex) => Initialise(tabName, iconIdenfiterOrPath, "", sortIndex, "");
    public ZentoTool(string tabName, string iconIdenfiterOrPath, string tooltip) => Initialise(tabName, iconIdenfiterOrPath, tooltip, uint.MaxValue, "");
    public ZentoTool(string tabName, string iconIdenfiterOrPath, string tooltip, string friendlyToolName) => Initialise(tabName, iconIdenfiterOrPath, tooltip, uint.MaxValue, friendlyToolName);
    public ZentoTool(string tabName, string iconIdenfiterOrPath, string tooltip, uint sortIndex) => Initialise(tabName, iconIdenfiterOrPath, tooltip, sortIndex, "");
    public ZentoTool(string tabName, string iconIdenfiterOrPath, string tooltip, uint sortIndex, string friendlyToolName) => Initialise(tabName, iconIdenfiterOrPath, tooltip, sortIndex, friendlyToolName);

    /// <summary>
    /// Four of the five parameters are strings, so the compiler cannot catch two of them swapped; a
    /// new constructor must keep this order, with the icon before the tooltip.
    /// </summary>
    private void Initialise(string tabName, string iconIdenfiterOrPath, string tooltip, uint sortIndex, string friendlyToolName)
    {
        TabName = tabName;
        IconIdentiferOrPath = iconIdenfiterOrPath;
        Tooltip = tooltip;
        SortIndex = sortIndex;
        FriendlyToolName = friendlyToolName;
    }

    public string GetTabName() => TabName;
    public uint GetSortIndex() => SortIndex;
    public string GetFriendlyName() => FriendlyToolName;
    public string GetTooltip() => Tooltip;
    public string GetIconIdentiferOrPath() => IconIdentiferOrPath;
}
