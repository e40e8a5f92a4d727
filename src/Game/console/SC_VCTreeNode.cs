/*
 * Builds a command tree from category paths and puts it in display order. AddCommand walks down
 * from the node it is called on, creating nodes as needed, and SortRecursive orders that node and
 * everything below it. New entries go to the end of their lists, so sort again after adding.
 */
using System.Globalization;

namespace ZentoVisualCommands;

/// <summary>One category of the command tree; the root is "Home".</summary>
public sealed class SC_VCTreeNode
{
    public string Category;
    public List<SC_VCTreeNode> SubNodes = new();
    public List<SC_S_VCCommandData> CommandDatas = new();

    public SC_VCTreeNode(string category) { Category = category; }

    /// <summary>
    /// Orders names the same way under every system language. AddCommand matches ordinally instead,
    /// so "Cheats" and "cheats" become two nodes.
    /// </summary>
    private static readonly CompareInfo Compare = CultureInfo.InvariantCulture.CompareInfo;

    /// <summary>Adds a command under its category path, making the nodes it lacks.</summary>
    public void AddCommand(SC_S_VCCommandData data)
    {
        var node = this;
        // A null or empty path files the command on this node; "A", "B" files it in B under A.
        var path = data.CommandAttibute.CategorySplit;
        if (path != null)
        {
            foreach (var element in path)
            {
                SC_VCTreeNode? next = null;
                foreach (var sub in node.SubNodes)
                    if (string.Equals(sub.Category, element, StringComparison.Ordinal)) { next = sub; break; }
                if (next == null)
                {
                    next = new SC_VCTreeNode(element);
                    node.SubNodes.Add(next);
                }
                node = next;
            }
        }
        node.CommandDatas.Add(data);
    }

    public void Clear()
    {
        SubNodes.Clear();
        CommandDatas.Clear();
    }

    public void SortRecursive()
    {
        // Stable sorts, so equal keys keep discovery order.
        var subs = SubNodes.OrderBy(n => n.Category, Comparer<string>.Create((a, b) => Compare.Compare(a, b))).ToList();
        // ToList has already run the lazy query, so clearing its source loses nothing.
        SubNodes.Clear();
        SubNodes.AddRange(subs);
        var commands = CommandDatas
            .OrderBy(c => c.GetSortIndex())
            .ThenBy(c => c.CommandName, Comparer<string>.Create((a, b) => Compare.Compare(a, b)))
            .ToList();
        CommandDatas.Clear();
        CommandDatas.AddRange(commands);
        foreach (var sub in SubNodes) sub.SortRecursive();
    }
}
