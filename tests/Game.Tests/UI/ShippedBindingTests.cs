using System.Reflection;
using System.Runtime.CompilerServices;
using HorizonMiner.Content;
using HorizonMiner.Engine.UI;
using HorizonMiner.Game.Tests.Core;

namespace HorizonMiner.Game.Tests.UI;

/// <summary>
/// Every binding the content ships, connected to the real view models its widget is given. A property name
/// its view model lacks only logs a line in the game (the binding still connects, and the control shows an
/// empty value), so a typo would give a dead meter and a green build; here it fails. The scenes come from the
/// content's own registration and the view models from the widgets' typed data-context members, so a screen
/// added later is checked without touching this test.
/// </summary>
[Collection("Game")]
public class ShippedBindingTests : GameFixture
{
    /// <summary>One widget's own bindings, and where they were found.</summary>
    private sealed record Owner(string Scene, string Where, SC_UI_W_Widget Widget, List<SC_UI_Binding> Bindings);

    [Fact]
    public void EveryShippedBinding_ConnectsToEachViewModelItsWidgetTakes_WithoutALoggedFault()
    {
        var faults = new List<string>();
        var checkedScreens = new SortedSet<string>();
        int connections = 0;

        var before = new HashSet<GameObject>(World.Objects);
        GameContent.RegisterScenes(World);
        Check(TemplateOwners("(registered templates)", NewTemplates(before)), faults, checkedScreens, ref connections);

        foreach (var name in World.Scenes.RegisteredNames.Order(StringComparer.Ordinal).ToList())
        {
            before = new HashSet<GameObject>(World.Objects);
            var scene = World.Scenes.Load(name);
            var owners = Owners(name, scene.RootObjects, name);
            owners.AddRange(TemplateOwners(name, NewTemplates(before)));
            Check(owners, faults, checkedScreens, ref connections);
            World.Scenes.Unload(scene);
        }

        Assert.True(faults.Count == 0, string.Join("\n", faults));
        // The screens that ship bindings today; more may join, none may drop out unnoticed.
        Assert.Superset(new SortedSet<string> { nameof(EScene.S_UI_ENDOFGAME), nameof(EScene.S_UI_HUD), nameof(EScene.S_UI_MESSAGE) }, checkedScreens);
        Assert.True(connections > 0);
    }

    private void Check(List<Owner> owners, List<string> faults, SortedSet<string> screens, ref int connections)
    {
        foreach (var owner in owners)
        {
            var types = ViewModelTypes(owner.Widget.GetType(), out string? problem);
            if (problem != null)
            {
                faults.Add(owner.Where + ": " + problem);
                continue;
            }
            foreach (var type in types)
            {
                var viewModel = (SC_UI_V_ViewModel)(type.GetConstructor(Type.EmptyTypes) != null
                    ? Activator.CreateInstance(type)!
                    : RuntimeHelpers.GetUninitializedObject(type));
                int mark = LogSink.Entries.Count;
                owner.Widget.ViewModel = viewModel;
                owner.Widget.ConnectBindings();
                foreach (var line in LogSink.Entries.Skip(mark))
                    if (line.Level != LogLevel.Info || line.Message.Contains("cant find property", StringComparison.Ordinal))
                        faults.Add(owner.Where + " with " + type.Name + ": " + line.Message);
                foreach (var binding in owner.Bindings)
                    if (!binding.IsConnected)
                        faults.Add(owner.Where + " with " + type.Name + ": " + binding.GetType().Name + " on " + binding.GameObject.Name + " did not connect");
                owner.Widget.DisconnectBindings();
                owner.Widget.ViewModel = null;
                connections++;
            }
            screens.Add(owner.Scene);
        }
    }

    /// <summary>The templates with widgets that the content made since the snapshot.</summary>
    private List<GameObject> NewTemplates(HashSet<GameObject> before) =>
        World.Objects.Where(o => !before.Contains(o) && o.IsAlive() && o.IsTemplate && o.Transform.Parent == null
                                 && o.GetComponentsInChildren<SC_UI_W_Widget>(includeInactive: true).Length > 0).ToList();

    /// <summary>Live copies of the templates under a canvas (a template itself never wakes), with their widgets.</summary>
    private static List<Owner> TemplateOwners(string scene, List<GameObject> templates)
    {
        var owners = new List<Owner>();
        if (templates.Count == 0) return owners;
        var holder = GameObject.Create<RectTransform>("Templates of " + scene);
        holder.AddComponent<Canvas>();
        foreach (var template in templates)
            owners.AddRange(Owners(scene + " template", new[] { GameObject.Instantiate(template, holder.Transform) }, scene));
        return owners;
    }

    /// <summary>Every widget under the roots, inactive ones too, with the bindings it drives itself.</summary>
    private static List<Owner> Owners(string where, IEnumerable<GameObject> roots, string scene)
    {
        var owners = new List<Owner>();
        foreach (var root in roots)
            foreach (var widget in root.GetComponentsInChildren<SC_UI_W_Widget>(includeInactive: true))
            {
                widget.BuildBindingCache();
                if (widget.CachedBindings!.Count > 0)
                    owners.Add(new Owner(scene, where + " " + Path(widget.Transform, root.Transform) + " (" + widget.GetType().Name + ")", widget, widget.CachedBindings.ToList()));
            }
        return owners;
    }

    /// <summary>
    /// The view models a widget is given: the type of its typed data-context member (a field or property of
    /// a view-model type that the widget class declares), or, for a base type, every concrete kind of it.
    /// </summary>
    private static List<Type> ViewModelTypes(Type widgetType, out string? problem)
    {
        problem = null;
        var declared = new HashSet<Type>();
        for (var t = widgetType; t != null && t != typeof(SC_UI_W_Widget); t = t.BaseType)
        {
            const BindingFlags members = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
            foreach (var f in t.GetFields(members))
                if (typeof(SC_UI_V_ViewModel).IsAssignableFrom(f.FieldType)) declared.Add(f.FieldType);
            foreach (var p in t.GetProperties(members))
                if (typeof(SC_UI_V_ViewModel).IsAssignableFrom(p.PropertyType)) declared.Add(p.PropertyType);
        }
        if (declared.Count != 1)
        {
            problem = declared.Count == 0
                ? "the widget drives bindings but declares no typed view model"
                : "the widget drives bindings but declares view models of several kinds (" + string.Join(", ", declared.Select(d => d.Name))
                  + "); put the bindings under a widget of their own view model";
            return new List<Type>();
        }
        var type = declared.Single();
        return type.Assembly.GetTypes()
            .Where(k => !k.IsAbstract && type.IsAssignableFrom(k))
            .OrderBy(k => k.Name, StringComparer.Ordinal).ToList();
    }

    private static string Path(Transform t, Transform root) =>
        t == root || t.Parent == null ? t.GameObject.Name : Path(t.Parent, root) + "/" + t.GameObject.Name;
}
