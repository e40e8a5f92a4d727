/*
 * Builds the parameter rows for one command and turns their values back into an argument array.
 * Initialise releases the previous command's row, rebuilds the row pool if the device orientation
 * now calls for the other template, returns pooled objects and creates rows in parameter order.
 * Each row made is recorded in ParamItems, and CollectValues walks that list when the execute
 * button is clicked. CreateRows and CollectValues must agree on how many component rows each
 * vector or quaternion type takes.
 */
using System.Reflection;
using HorizonMiner.Engine.Input;
using HorizonMiner.Engine.UI;

namespace ZentoVisualCommands;

/// <summary>
/// The panel a command's row unfolds under itself: a title, one row per parameter (vectors and
/// quaternions as a header and one float row per component) and an execute button that collects
/// the values in parameter order and runs the command through the row. Rows and headers are pooled.
/// </summary>
public sealed class SC_UI_VCParameterFold : Behaviour
{
    // Set in the template.
    public Label? ParameterTitleText;
    /// <summary>
    /// Used for every display type except MultiLine, which takes the large template.
    /// </summary>
    public GameObject? ParameterItemPrefabNormal;
    public GameObject? ParameterItemPrefabLarge;
    public GameObject? ParameterHeaderPrefab;
    public GameObject? ParameterList;
    public GameObject? ExecuteButton;
    public Image? TypeImage;

    /// <summary>
    /// Null when the chosen template or ParameterList is missing; MakeRow then fails and so does
    /// Initialise.
    /// </summary>
    [NonSerialized] public SC_VCObjectPool? ParameterItemPool;
    [NonSerialized] public SC_VCObjectPool? ParameterHeaderPool;
    /// <summary>
    /// The command row that currently owns the fold. It receives the collected values, and is told
    /// to reset its fold data when another row takes over.
    /// </summary>
    [NonSerialized] public SC_UI_VCCommandButton? CommandButton;
    [NonSerialized] public SC_SO_VCSettings? Settings;
    [NonSerialized] public GameObject? UsedParameterPrefab;
    /// <summary>
    /// The orientation the current row pool was made for, not necessarily the present one;
    /// Initialise compares the two.
    /// </summary>
    [NonSerialized] public DeviceOrientation MobileDeviceOrientation;
    /// <summary>
    /// One entry per value row in display order. Headers are left out, so a Vector3 parameter adds
    /// three entries.
    /// </summary>
    [NonSerialized] public List<(SC_UI_VCParameterItem Item, SC_S_VCParamInfo Info)> ParamItems = new();

    public const string Title = "Parameters";
    public const int InitialRowCount = 3;
    public const int InitialHeaderCount = 2;

    protected override void Awake()
    {
        Settings = SC_SO_VCSettings.GetSettings() ?? new SC_SO_VCSettings();
        MakeRowPool();
        // Headers have a single template, so this pool is made once and survives orientation
        // changes.
        if (ParameterHeaderPrefab != null && ParameterList != null)
            ParameterHeaderPool = new SC_VCObjectPool(ParameterHeaderPrefab, ParameterList.Transform, InitialHeaderCount);
    }

    private static EVCParameterDisplayType DisplayTypeFor(SC_SO_VCSettings s, DeviceOrientation orientation) =>
        SC_U_VCHelpers.IsLandscape(orientation) ? s.ParameterDisplayTypeMobileH : s.ParameterDisplayTypeMobileV;

    private void MakeRowPool()
    {
        // Recorded before the template check, so it is up to date even when no pool can be made.
        MobileDeviceOrientation = Input.DeviceOrientation;
        var type = DisplayTypeFor(Settings!, MobileDeviceOrientation);
        UsedParameterPrefab = type == EVCParameterDisplayType.MultiLine ? ParameterItemPrefabLarge : ParameterItemPrefabNormal;
        if (UsedParameterPrefab == null || ParameterList == null)
        {
            Log.Error("QMV - SC_UI_VCParameterFold: the " + type + " parameter row template or ParameterList has not been set in the inspector");
            ParameterItemPool = null;
            return;
        }
        ParameterItemPool = new SC_VCObjectPool(UsedParameterPrefab, ParameterList.Transform, InitialRowCount);
    }

    /// <summary>Shows the parameters of the row's command; false (the row folded in) when a row could not be made.</summary>
    public bool Initialise(SC_UI_VCCommandButton commandButton, ParameterInfo[] parameterInfos)
    {
        var s = Settings ??= SC_SO_VCSettings.GetSettings() ?? new SC_SO_VCSettings();
        // Done while the field still holds the previous owner; it is overwritten further down.
        if (CommandButton.IsAlive() && CommandButton != commandButton) CommandButton.ResetFoldData();

        // The pool is rebuilt when the new orientation selects a different display type. Turning
        // between two orientations that select the same one keeps the existing rows.
        var orientation = Input.DeviceOrientation;
        if (orientation != MobileDeviceOrientation && s.ParameterDisplayTypeMobileV != s.ParameterDisplayTypeMobileH
            && DisplayTypeFor(s, orientation) != DisplayTypeFor(s, MobileDeviceOrientation))
        {
            ParameterItemPool?.DestroyAllObjectsInPool();
            MakeRowPool();
        }

        UpdateExecuteButtonSize();
        if (TypeImage != null) TypeImage.Color = s.CommandColor;
        else Log.Warning("QMV - SC_UI_VCParameterFold: TypeImage has not been set in the inspector");

        // The entries point at pooled rows that are about to be handed out again, so the list is
        // emptied along with the pools.
        ParamItems.Clear();
        ParameterItemPool?.ReturnAllObjectsToPool();
        ParameterHeaderPool?.ReturnAllObjectsToPool();
        // Must be set before CreateRows, because MakeRow folds this button's parameters in again
        // when a range attribute is invalid.
        CommandButton = commandButton;
        if (ParameterTitleText != null) ParameterTitleText.Text = Title;

        if (!CreateRows(parameterInfos)) return false;
        StartRoutine(RebuildLayoutAtEndOfFrame());
        return true;
    }

    private void UpdateExecuteButtonSize()
    {
        if (ExecuteButton == null || ExecuteButton.Transform is not RectTransform rt)
        {
            Log.Warning("QMV - SC_UI_VCParameterFold: Unable to get rect transform in UpdateExecuteButtonSize");
            return;
        }
        rt.SizeDelta = new Vector2(0, SC_UI_VCParameterItem.RowHeight(Settings!));
    }

    private bool CreateRows(ParameterInfo[] parameters)
    {
        // Counts headers and value rows together, as both are siblings in the list. For (int a,
        // Vector2 b, bool c): a is 0, the header of b is 1, X is 2, Y is 3 and c is 4.
        int counter = 0;
        foreach (var p in parameters)
        {
            var type = p.ParameterType;
            string[]? components =
                type == typeof(Vector2) ? Vector2Rows
                : type == typeof(Vector3) || type == typeof(Quaternion) ? Vector3Rows
                : type == typeof(Vector4) ? Vector4Rows
                : null;
            if (components == null)
            {
                if (!MakeRow(new SC_S_VCParamInfo(p), false, counter++)) return false;
                continue;
            }
            // The component rows carry the vector or quaternion as parent type and float as their
            // own type; CollectValues uses the parent type to join them again.
            MakeHeader(p, counter++);
            foreach (var name in components)
                if (!MakeRow(new SC_S_VCParamInfo(name, type, typeof(float), null), true, counter++)) return false;
        }
        return true;
    }

    /// <summary>
    /// The length of each array must equal the step CollectValues takes for that type. Quaternions
    /// share the three Vector3 rows, as they are edited as Euler angles.
    /// </summary>
    private static readonly string[] Vector2Rows = { "X", "Y" };
    private static readonly string[] Vector3Rows = { "X", "Y", "Z" };
    private static readonly string[] Vector4Rows = { "X", "Y", "Z", "W" };

    private bool MakeRow(SC_S_VCParamInfo info, bool hasHeader, int position)
    {
        if (!info.IsRangeAttributeValid())
        {
            Log.Error("QMV - SC_UI_VCParameterFold: " + info.ParameterName + " is not using the correct range attribute");
            CommandButton?.FoldInParameters();
            return false;
        }
        if (ParameterItemPool == null) return false;
        var go = ParameterItemPool.GetNextObject();
        // Set explicitly, so the display order does not depend on which object the pool hands out.
        go.Transform.SetSiblingIndex(position);
        var item = go.GetComponent<SC_UI_VCParameterItem>();
        if (item == null) return false;
        item.Initialise(info, hasHeader);
        // Recorded after the row is initialised, so each entry has been through the widget setup
        // before its value can be read.
        ParamItems.Add((item, info));
        return true;
    }

    /// <summary>
    /// A missing header pool is tolerated: the component rows still work and their positions stay
    /// as counted.
    /// </summary>
    private void MakeHeader(ParameterInfo parameter, int position)
    {
        if (ParameterHeaderPool == null) return;
        var go = ParameterHeaderPool.GetNextObject();
        go.Transform.SetSiblingIndex(position);
        go.GetComponent<HorizonMiner.Game.SC_UI_VCParameterHeader>()?.Initialise(parameter);
    }

    private IEnumerator RebuildLayoutAtEndOfFrame()
    {
        // Waits until the frame's end so the rebuild covers the rows just created and resized.
        yield return new WaitForEndOfFrame();
        if (Transform is RectTransform rt) LayoutRebuilder.ForceRebuildLayoutImmediate(rt);
    }

    /// <summary>The arguments in parameter order: vectors and quaternions rebuilt from their component rows.</summary>
    public object?[] CollectValues()
    {
        var values = new List<object?>(ParamItems.Count);
        int i = 0;
        while (i < ParamItems.Count)
        {
            var (item, info) = ParamItems[i];
            // Null marks a plain parameter whose single row gives the argument directly.
            var parent = info.ParameterParentType;
            if (parent == null)
            {
                values.Add(item.GetValue());
                i++;
                continue;
            }
            // Reads the component k rows after the current one; a missing row or a value that is
            // not a float counts as 0.
            float F(int k) => i + k < ParamItems.Count && ParamItems[i + k].Item.GetValue() is float f ? f : 0f;
            // Consumes all rows of the parameter at once. For (int a, Vector2 b) the list holds a,
            // X and Y, i goes 0, 1, 3, and two arguments result.
            if (parent == typeof(Vector2)) { values.Add(new Vector2(F(0), F(1))); i += 2; }
            else if (parent == typeof(Vector3)) { values.Add(new Vector3(F(0), F(1), F(2))); i += 3; }
            else if (parent == typeof(Vector4)) { values.Add(new Vector4(F(0), F(1), F(2), F(3))); i += 4; }
            else if (parent == typeof(Quaternion)) { values.Add(MathUtil.Euler(F(0), F(1), F(2))); i += 3; }
            else { values.Add(item.GetValue()); i++; }
        }
        return values.ToArray();
    }

    public void ExecuteButtonClicked()
    {
        if (CommandButton == null) return;
        CommandButton.OnParamExecuteButtonClicked(CollectValues());
    }
}
