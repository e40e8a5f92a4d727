/*
 * Drives one reusable row of the console list. One of the two Initialise overloads must run first,
 * as it fixes the row's kind and fills the data that drawing, sizing and clicks depend on. A click
 * then goes to the window for a category, to the controller for a command without parameters, or
 * to the parameter fold obtained from the window. ParameterFoldActive records whether this row has
 * the fold open, and collected arguments come back through OnParamExecuteButtonClicked, which runs
 * the command.
 */
using HorizonMiner.Engine.UI;

namespace ZentoVisualCommands;

/// <summary>
/// One row of the console's list: a category (enters it) or a command (runs it, or unfolds the
/// parameter fold under the row when it takes parameters; a second choice folds it in again).
/// </summary>
public sealed class SC_UI_VCCommandButton : Behaviour, SC_I_VCPoolable
{
    // Set in the template.
    public Label? ButtonText;
    public Label? IndexText;
    public Label? ParamText;
    public Image? TypeImage;
    public Image? ButtonImage;
    public Color CommandButtonFoldActiveTint = new(0.8f, 0.8f, 0.8f, 1f);

    [NonSerialized] public SC_UI_VCWindow? VCWindow;
    [NonSerialized] public SC_S_VCCommandData CommandData;
    [NonSerialized] public SC_VCTreeNode? CategoryNode;
    [NonSerialized] public SC_UI_VCParameterFold? ParameterFold;
    [NonSerialized] public int ParamCount;
    [NonSerialized] public int ListIndex;
    [NonSerialized] public bool ParameterFoldActive;
    [NonSerialized] public bool SeparatorUsed;
    [NonSerialized] public bool AreAllParametersSupported = true;
    [NonSerialized] public SC_SO_VCSettings? Settings;
    [NonSerialized] public bool IsCategory;

    public const string UnsupportedSuffix = "<color=#FF5A5A> - Parameter Unsupported</color>";

    public void OnRemovedFromPool() { }

    /// <summary>
    /// Closes the fold and clears the tint, so the next use of the pooled row does not inherit an
    /// open state.
    /// </summary>
    public void OnAddedToPool() => FoldInParameters();

    /// <summary>Makes the row a command row.</summary>
    public void Initialise(SC_UI_VCWindow vcWindow, SC_S_VCCommandData commandData, int indexInList, bool separatorUsed)
    {
        // A failed load falls back to the built-in defaults, so UpdateVisuals and UpdateSize can
        // rely on Settings being non-null.
        Settings = SC_SO_VCSettings.GetSettings() ?? new SC_SO_VCSettings();
        CategoryNode = null;
        VCWindow = vcWindow;
        CommandData = commandData;
        SeparatorUsed = separatorUsed;
        ListIndex = indexInList;
        ParameterFold = vcWindow.GetParameterFold();
        // A missing fold is logged but not fatal: commands without parameters still run, and
        // FoldOutParameters tests for null again.
        if (ParameterFold == null) Log.Error("QMV - SC_UI_VCCommandButton: Parameter fold not set in the inspector");
        ParamCount = commandData.CommandMethodInfo.GetParameters().Length;
        AreAllParametersSupported = commandData.GetAllParametersSupported();
        IsCategory = false;
        UpdateVisuals();
        UpdateSize();
    }

    /// <summary>Makes the row a category row.</summary>
    public void Initialise(SC_UI_VCWindow vcWindow, SC_VCTreeNode node, int indexInList)
    {
        Settings = SC_SO_VCSettings.GetSettings() ?? new SC_SO_VCSettings();
        VCWindow = vcWindow;
        CategoryNode = node;
        ListIndex = indexInList;
        SeparatorUsed = false;
        // Rows are reused, so the flag left by an unsupported command must be set back, or
        // OnButtonClick would refuse to enter the category.
        AreAllParametersSupported = true;
        IsCategory = true;
        UpdateVisuals();
        UpdateSize();
    }

    private void UpdateVisuals()
    {
        var s = Settings!;
        if (IsCategory)
        {
            if (TypeImage != null) TypeImage.Color = s.CategoryColor;
            if (ButtonText != null)
            {
                var category = CategoryNode?.Category ?? "";
                ButtonText.Text = s.AddSpacesToCategoryText ? SC_U_VCHelpers.AddSpacesToString(category) : category;
            }
            ParamText?.GameObject.SetActive(false);
        }
        else
        {
            if (TypeImage != null) TypeImage.Color = s.CommandColor;
            if (ButtonText != null) ButtonText.Text = CommandData.CommandName + (AreAllParametersSupported ? "" : UnsupportedSuffix);
            if (ParamText != null)
            {
                ParamText.GameObject.SetActive(ParamCount > 0);
                // One parameter reads "1 Parameter" and two read "2 Parameters"; with none the
                // label is hidden and its old text does not matter.
                if (ParamCount > 0) ParamText.Text = ParamCount + (ParamCount > 1 ? " Parameters" : " Parameter");
            }
        }
        IndexText?.GameObject.SetActive(false);
    }

    private void UpdateSize()
    {
        if (Transform is not RectTransform rt)
        {
            Log.Warning("QMV - SC_UI_VCCommandButton: Unable to get rect transform in UpdateSize");
            return;
        }
        var s = Settings!;
        bool landscape = SC_U_VCHelpers.IsLandscape();
        float height;
        if (IsCategory)
        {
            var size = landscape ? s.CategorySizeMobileH : s.CategorySizeMobileV;
            height = size == EVCItemSize.Large ? s.CategoryLargeItemSize : s.CategoryNormalItemSize;
        }
        else
        {
            var size = landscape ? s.CommandSizeMobileH : s.CommandSizeMobileV;
            height = size == EVCItemSize.Large ? s.CommandLargeItemSize : s.CommandNormalItemSize;
        }
        rt.SizeDelta = new Vector2(0, height);
    }

    public void OnButtonClick()
    {
        if (!AreAllParametersSupported)
        {
            Log.Warning("QMV - SC_UI_VCCommandButton: Some or all parameters in function \"" + CommandData.CommandName + "\" are not supported");
            return;
        }
        if (IsCategory)
        {
            if (CategoryNode != null) VCWindow?.CategoryClicked(CategoryNode);
            return;
        }
        if (ParamCount == 0)
        {
            VCWindow?.VCController?.ExecuteCommand(CommandData, null);
            return;
        }
        if (ParameterFoldActive) FoldInParameters();
        else FoldOutParameters();
    }

    /// <summary>
    /// Differs from a click once the fold is open: the first action opens it and the second
    /// executes it, where a second click would close it.
    /// </summary>
    public void OnKeyboardAction()
    {
        if (!AreAllParametersSupported)
        {
            Log.Warning("QMV - SC_UI_VCCommandButton: Some or All parameters on in function " + CommandData.CommandName + " are not supported");
            return;
        }
        if (!ParameterFoldActive) OnButtonClick();
        else ParameterFold?.ExecuteButtonClicked();
    }

    private void FoldOutParameters()
    {
        if (ParameterFold == null)
        {
            Log.Warning("QMV - SC_UI_VCCommandButton: ParameterFold is null in FoldOutParameters");
            return;
        }
        // Set before the fold's Initialise, so that a fold that fails there can call
        // FoldInParameters and have the flag cleared. Setting it afterwards would mark a closed
        // row as open.
        ParameterFoldActive = true;
        ParameterFold.GameObject.SetActive(true);
        // A row at index 3 puts the fold at 4, directly below it, provided ListIndex still equals
        // the row's sibling index.
        ParameterFold.Transform.SetSiblingIndex(ListIndex + 1);
        ParameterFold.Initialise(this, CommandData.CommandMethodInfo.GetParameters());
        // A fold that failed has already folded this row in: it keeps no tint.
        if (ParameterFoldActive && ButtonImage != null) ButtonImage.Color = CommandButtonFoldActiveTint;
    }

    public void FoldInParameters()
    {
        // The flag test keeps a row that does not have the fold open from hiding it; the state
        // below is reset either way.
        if (ParameterFoldActive && ParameterFold.IsAlive())
        {
            ParameterFold.GameObject.SetActive(false);
            // Moves the hidden fold out from between the rows, so that their sibling positions
            // match ListIndex again. With the fold at 4, the row with index 4 sat at 5.
            ParameterFold.Transform.SetAsLastSibling();
        }
        ParameterFoldActive = false;
        if (ButtonImage != null) ButtonImage.Color = Color.White;
    }

    /// <summary>
    /// Clears only this row's state and leaves the fold object active and where it is, unlike
    /// FoldInParameters.
    /// </summary>
    public void ResetFoldData()
    {
        ParameterFoldActive = false;
        if (ButtonImage != null) ButtonImage.Color = Color.White;
    }

    public void OnParamExecuteButtonClicked(object?[] parameters) => VCWindow?.VCController?.ExecuteCommand(CommandData, parameters);
}
