using System.Runtime.CompilerServices;
using HorizonMiner.Engine.Core;

namespace HorizonMiner.Engine.Localization;

/// <summary>
/// The running world's localisation: created on first use from "&lt;content&gt;/strings" with the default
/// start-up selectors. Tests and the host may <see cref="Install"/> their own before that.
/// </summary>
public static class Localization
{
    private static readonly ConditionalWeakTable<World, LocalizationSystem> PerWorld = new();
    private static readonly List<IStartupLocaleSelector> ProjectSelectors = LocalizationSystem.DefaultStartupSelectors();
    private static readonly object Gate = new();

    /// <summary>
    /// The project's start-up selectors, in order, copied into every system made from now on
    /// (by default the user's language, then "en").
    /// </summary>
    public static IStartupLocaleSelector[] ProjectStartupSelectors()
    {
        lock (Gate) return ProjectSelectors.ToArray();
    }

    /// <summary>Puts a selector first in the project's list, once per selector type.</summary>
    public static void AddProjectStartupSelectorFirst(IStartupLocaleSelector selector)
    {
        lock (Gate)
        {
            ProjectSelectors.RemoveAll(s => s.GetType() == selector.GetType());
            ProjectSelectors.Insert(0, selector);
        }
    }

    /// <summary>Back to the default list (tests).</summary>
    public static void ResetProjectStartupSelectors()
    {
        lock (Gate)
        {
            ProjectSelectors.Clear();
            ProjectSelectors.AddRange(LocalizationSystem.DefaultStartupSelectors());
        }
    }

    public static LocalizationSystem Current
    {
        get
        {
            var world = World.Require();
            return PerWorld.GetValue(world, _ => new LocalizationSystem(DefaultRoot()));
        }
    }

    /// <summary>Uses <paramref name="system"/> for the current world from now on.</summary>
    public static LocalizationSystem Install(LocalizationSystem system)
    {
        PerWorld.AddOrUpdate(World.Require(), system);
        return system;
    }

    public static string DefaultRoot() => Path.Combine(Application.ContentPath, "strings");

    public static IReadOnlyList<Locale> AvailableLocales => Current.Locales;

    public static Locale? SelectedLocale
    {
        get => Current.SelectedLocale;
        set => Current.SelectedLocale = value;
    }

    public static string GetLocalizedString(string tableName, string key, params object?[]? arguments) =>
        Current.GetLocalizedString(tableName, key, arguments);
}
