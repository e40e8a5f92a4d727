/*
 * Holds the category, display name and sort index of a command method. Every constructor passes
 * through Initialise, which splits the category with the delimiter from the console settings, so
 * those settings are read whenever the attribute is instantiated.
 */
namespace ZentoVisualCommands;

/// <summary>Marks a method as a console command, filed under a category path.</summary>
[AttributeUsage(AttributeTargets.Method, Inherited = false, AllowMultiple = false)]
public sealed class VisualCommand : Attribute
{
    public string Category = "";
    public string[]? CategorySplit;
    public string FriendlyCommandName = "";
    public uint SortIndex = uint.MaxValue;

    public VisualCommand() => Initialise("", "", uint.MaxValue);
    public VisualCommand(string category) => Initialise(category, "", uint.MaxValue);
    public VisualCommand(string category, uint sortIndex) => Initialise(category, "", sortIndex);
    public VisualCommand(string category, string friendlyCommandName) => Initialise(category, friendlyCommandName, uint.MaxValue);
    public VisualCommand(string category, string friendlyCommandName, uint sortIndex) => Initialise(category, friendlyCommandName, sortIndex);

    private void Initialise(string category, string friendlyName, uint sortIndex)
    {
        var settings = SC_SO_VCSettings.GetSettings();
        // Without settings the field initialisers stand and the arguments are not stored, leaving
        // CategorySplit null.
        if (settings == null) return;
        Category = category ?? "";
        FriendlyCommandName = friendlyName ?? "";
        SortIndex = sortIndex;
        // With "/" as delimiter, "A//B/" gives "A" and "B", because empty parts are dropped. With
        // no delimiter the whole category is one element, or none if it is empty.
        CategorySplit = string.IsNullOrEmpty(settings.CategoryDelimiter)
            ? (Category.Length == 0 ? Array.Empty<string>() : new[] { Category })
            : Category.Split(settings.CategoryDelimiter, StringSplitOptions.RemoveEmptyEntries);
    }

    public string GetCategory() => Category;
    public string[]? GetSplitCategory() => CategorySplit;
    public uint GetSortIndex() => SortIndex;
    public string GetFriendlyName() => FriendlyCommandName;
}
