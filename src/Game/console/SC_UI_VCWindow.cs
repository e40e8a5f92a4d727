/*
 * Drives the console window from a stack of category nodes whose top is the category on show. The
 * controller must call Initialise first: it takes the root node, builds the row pool, separator
 * and fold, subscribes to canvas resizes and leaves the window closed. Navigation changes the
 * stack and rebuilds the breadcrumb and the list from it, except closing, which leaves that to the
 * next opening. Rows, separator and fold share one parent, so list order is sibling order and is
 * assigned anew on each rebuild. Placement is independent of navigation and runs at initialisation
 * and on canvas resizes.
 */
using HorizonMiner.Engine.UI;

namespace ZentoVisualCommands;

/// <summary>
/// The console's window: closed, only the open button shows; open, a panel with the breadcrumb of the
/// current category, back, home and close buttons and a scrolling list of the category's
/// sub-categories, a separator when there are also commands, then its commands. A command with
/// parameters unfolds the one parameter fold directly under its row. The open button and the panel
/// are placed from the settings for the current orientation, again whenever the canvas changes size.
/// </summary>
public sealed class SC_UI_VCWindow : Behaviour, SC_I_VCWindow
{
    // Links set in the template.
    public GameObject? WindowPanel;
    public GameObject? CommandCategoryPrefab;
    public GameObject? ParameterFoldPrefab;
    public GameObject? SeparatorPrefab;
    public GameObject? ButtonList;
    public GameObject? BackButton;
    public Label? CategoryText;
    public GameObject? OpenWindowPanel;
    public GameObject? OpenButton;
    public HorizonMiner.Game.SC_U_VCRectDimensionChange? RectDimensionsComponent;
    public GameObject? ParentCanvasObject;

    [NonSerialized] public SC_VCController? VCController;
    /// <summary>
    /// The root sits at the bottom and the shown category on top, so a count of 1 means home.
    /// Closing and going home both reset it to the root alone.
    /// </summary>
    [NonSerialized] public Stack<SC_VCTreeNode> CategoryStack = new();
    [NonSerialized] public SC_VCTreeNode? RootNode;
    [NonSerialized] public SC_VCObjectPool? ButtonPool;
    [NonSerialized] public SC_SO_VCSettings? Settings;
    [NonSerialized] public SC_UI_VCParameterFold? ParameterFold;
    [NonSerialized] public GameObject? CommandSeparator;

    /// <summary>
    /// Kept so that OnDestroy removes the same delegate that was added; null when nothing was
    /// subscribed.
    /// </summary>
    [NonSerialized] private Action? _onCanvasResized;
    // Walks the stack from the root without allocating.
    [NonSerialized] private readonly List<SC_VCTreeNode> _path = new();

    public const int InitialRowCount = 10;
    public const string AncestorsFormat = "<color=#B4B4B4>{0}</color>";

    public bool IsWindowPanelActive => GetIsOpen();

    /// <summary>
    /// Call once per window: a call subscribes to resizes and instantiates a pool, separator and
    /// fold without removing earlier ones. A missing link is logged and its own part left out,
    /// while the remaining steps still run.
    /// </summary>
    public void Initialise(SC_VCController controller)
    {
        Settings = SC_SO_VCSettings.GetSettings() ?? new SC_SO_VCSettings();
        VCController = controller;
        // This is the controller's own node and not a copy, so a rescan that refills it shows at
        // the next refresh.
        RootNode = controller.GetRootNode();
        CategoryStack.Clear();
        CategoryStack.Push(RootNode);

        if (CommandCategoryPrefab != null && ButtonList != null)
            ButtonPool = new SC_VCObjectPool(CommandCategoryPrefab, ButtonList.Transform, InitialRowCount);
        else
            Log.Error("QMV - SC_UI_VCWindow: CommandCategoryPrefab or ButtonList has not been set in inspector, the command list cannot be shown");

        if (RectDimensionsComponent != null)
        {
            _onCanvasResized = OnBaseCanvasRectDimensionsChanged;
            RectDimensionsComponent.RectDimensionsChanged += _onCanvasResized;
        }
        else
            Log.Warning("QMV - SC_UI_VCWindow: RectDimensionsComponent is null, re-positioning from orientation changes wont work.");

        if (SeparatorPrefab != null && ButtonList != null)
        {
            CommandSeparator = GameObject.Instantiate(SeparatorPrefab, ButtonList.Transform, false);
            CommandSeparator.Transform.SetAsLastSibling();
            CommandSeparator.SetActive(false);
        }
        else
            Log.Warning("QMV - SC_UI_VCWindow: Unable to create the command separator, SeparatorPrefab may be missing from the window's links");

        if (ParameterFoldPrefab != null && ButtonList != null)
        {
            var fold = GameObject.Instantiate(ParameterFoldPrefab, ButtonList.Transform, false);
            ParameterFold = fold.GetComponent<SC_UI_VCParameterFold>();
            fold.Transform.SetAsLastSibling();
            fold.SetActive(false);
        }
        else
            Log.Error("QMV - SC_UI_VCWindow: Unable to create the parameter fold, ParameterFoldPrefab may be missing from the window's links");

        RefreshButtons();
        RefreshCategoryText();
        // Hides the panel again and shows the open button, so the window starts closed whatever
        // state the template was saved in.
        CloseButtonClicked();
        BackButton?.SetActive(false);

        if (ParentCanvasObject != null)
        {
            var scaler = ParentCanvasObject.GetComponent<CanvasScaler>();
            if (scaler != null) scaler.ReferenceResolution = Settings.VCUIReferenceResolution;
        }
        else
            Log.Warning("QMV - SC_UI_VCWindow: ParentCanvasObject is null, unable to update reference resolution");

        // Placement comes last because it reads the canvas size, which the reference resolution
        // set above can change.
        InitUserPositioningSettings();
    }

    protected override void OnDestroy()
    {
        // The relay component may be destroyed before this window, so it is checked before the
        // delegate is removed.
        if (RectDimensionsComponent.IsAlive() && _onCanvasResized != null) RectDimensionsComponent.RectDimensionsChanged -= _onCanvasResized;
        _onCanvasResized = null;
    }

    private void OnBaseCanvasRectDimensionsChanged() => InitUserPositioningSettings();

    // ---- queries ---------------------------------------------------------------------------------------

    public bool GetIsOpen() => WindowPanel != null && WindowPanel.ActiveSelf;

    public SC_UI_VCParameterFold? GetParameterFold() => ParameterFold;

    public SC_VCTreeNode? CurrentCategory => CategoryStack.Count > 0 ? CategoryStack.Peek() : null;

    // ---- navigation ------------------------------------------------------------------------------------

    public void OpenButtonClicked()
    {
        WindowPanel?.SetActive(true);
        OpenWindowPanel?.SetActive(false);
        // Closing resets the stack without touching the text or the rows, so both are rebuilt on
        // opening.
        RefreshCategoryText();
        RefreshButtons();
    }

    public void CloseButtonClicked()
    {
        // Dropping the path here makes the next opening start at the root category.
        CategoryStack.Clear();
        if (RootNode != null) CategoryStack.Push(RootNode);
        BackButton?.SetActive(false);
        WindowPanel?.SetActive(false);
        OpenWindowPanel?.SetActive(true);
    }

    public void ToggleWindow()
    {
        if (GetIsOpen()) CloseButtonClicked();
        else OpenButtonClicked();
    }

    /// <summary>
    /// At the root there is nothing to go back to, so Back closes the window. Example: with Home
    /// and Audio on the stack, the first call pops Audio and hides the back button, since one node
    /// is left; the second call closes the window.
    /// </summary>
    public void BackButtonClicked()
    {
        if (CategoryStack.Count < 2) CloseButtonClicked();
        else
        {
            CategoryStack.Pop();
            RefreshCategoryText();
            RefreshButtons();
        }
        if (CategoryStack.Count == 1) BackButton?.SetActive(false);
    }

    public void HomeButtonClicked()
    {
        CategoryStack.Clear();
        if (RootNode != null) CategoryStack.Push(RootNode);
        RefreshCategoryText();
        RefreshButtons();
        BackButton?.SetActive(false);
    }

    /// <summary>
    /// The node is pushed on top of whatever is shown, so the caller must pass a sub-category of
    /// the current one for the breadcrumb to be a true path.
    /// </summary>
    public void CategoryClicked(SC_VCTreeNode node)
    {
        BackButton?.SetActive(true);
        CategoryStack.Push(node);
        RefreshCategoryText();
        RefreshButtons();
    }

    public void CommandClicked(SC_S_VCCommandData data, object?[]? parameters) => VCController?.ExecuteCommand(data, parameters);

    /// <summary>Digit keys: the n-th listed row (categories first, then commands; the separator and the fold are not rows).</summary>
    public void SelectItemFromIndex(int index)
    {
        // The row is looked up in the pool and not by sibling index, which is why the separator
        // and the fold do not count. A null row is ignored.
        var row = ButtonPool?.GetObjectByIndex(index);
        row?.GetComponent<SC_UI_VCCommandButton>()?.OnKeyboardAction();
    }

    public void ClearButtons() => ButtonPool?.ReturnAllObjectsToPool();

    // ---- the list --------------------------------------------------------------------------------------

    private void RefreshButtons()
    {
        if (ButtonPool == null) return;
        // All rows are returned first and then taken again in list order, categories before
        // commands; SelectItemFromIndex relies on that order.
        ButtonPool.ReturnAllObjectsToPool();
        // The fold may still sit under a row from its last use. At the end it cannot get in
        // between the sibling positions handed out below.
        if (ParameterFold != null) ParameterFold.Transform.SetAsLastSibling();
        else Log.Error("QMV - SC_UI_VCWindow: Parameter fold is null");

        var current = CurrentCategory;
        if (current == null) return;
        bool separatorUsed = current.SubNodes.Count > 0 && current.CommandDatas.Count > 0;
        // A sibling position, which counts the separator too. Example: two sub-categories and
        // three commands give rows at 0 and 1, the separator at 2 and the commands at 3 to 5. With
        // no sub-categories the commands start at 0.
        int index = 0;
        foreach (var node in current.SubNodes)
        {
            var row = TakeRow(index);
            row?.Initialise(this, node, index);
            index++;
        }
        if (separatorUsed && CommandSeparator != null)
        {
            CommandSeparator.Transform.SetSiblingIndex(index);
            CommandSeparator.SetActive(true);
            index++;
        }
        foreach (var command in current.CommandDatas)
        {
            var row = TakeRow(index);
            row?.Initialise(this, command, index, separatorUsed);
            index++;
        }
        // With one kind of entry, or none, the separator is hidden and put last, where it takes no
        // position among the rows.
        if (!separatorUsed)
        {
            if (CommandSeparator != null)
            {
                CommandSeparator.SetActive(false);
                CommandSeparator.Transform.SetAsLastSibling();
            }
            else Log.Error("QMV - SC_UI_VCWindow: CommandSeparator is null");
        }
    }

    /// <summary>A row from the pool, moved to its list position (new pool rows are made after the separator and fold).</summary>
    private SC_UI_VCCommandButton? TakeRow(int listIndex)
    {
        var go = ButtonPool!.GetNextObject();
        go.Transform.SetSiblingIndex(listIndex);
        return go.GetComponent<SC_UI_VCCommandButton>();
    }

    private void RefreshCategoryText()
    {
        if (CategoryText == null)
        {
            Log.Warning("QMV - SC_UI_VCWindow: Unable to update category text, CategoryText missing from inspector");
            return;
        }
        _path.Clear();
        foreach (var node in CategoryStack) _path.Add(node);
        // The stack enumerates from the top: the root is last.
        var ancestors = new System.Text.StringBuilder();
        string delimiter = Settings?.CategoryDelimiter ?? ".";
        // Runs from the root down to the parent of the shown category, so a delimiter follows each
        // ancestor. Example with the delimiter ".": Home, Audio and Music, pushed in that order,
        // give _path as Music, Audio, Home, ancestors as "Home.Audio." and current as "Music". At
        // the root the loop adds nothing.
        for (int i = _path.Count - 1; i >= 1; i--) ancestors.Append(_path[i].Category).Append(delimiter);
        string current = _path.Count > 0 ? _path[0].Category : "";
        // The colour tag wraps the ancestors alone; current is appended after formatting and keeps
        // the label's own colour.
        CategoryText.Text = string.Format(System.Globalization.CultureInfo.InvariantCulture, AncestorsFormat, ancestors.ToString()) + current;
        var box = CategoryText.RectTransform;
        // Without a rect the width counts as infinite, so the text is centred. Text as wide as the
        // box or wider is right-aligned, which lines up its end, the current category, with the
        // right edge.
        float width = box != null ? box.Rect.Width : float.PositiveInfinity;
        CategoryText.Alignment = CategoryText.GetPreferredSize().X < width ? TextAlignment.Center : TextAlignment.Right;
    }

    // ---- placement -------------------------------------------------------------------------------------

    /// <summary>Places the open button, then the window panel, for the current orientation.</summary>
    public void InitUserPositioningSettings()
    {
        PlaceOpenButton();
        PlaceWindow();
    }

    private void PlaceOpenButton()
    {
        // Default settings apply when this runs before Initialise has set Settings.
        var s = Settings ?? new SC_SO_VCSettings();
        if (SC_U_VCHelpers.IsLandscape())
            Place(OpenButton, "OpenButton", s.OpenButtonAnchorMobileH, s.OpenButtonSizeMobileHX, s.OpenButtonSizeMobileHY, s.OpenButtonOffsetMobileH);
        else
            Place(OpenButton, "OpenButton", s.OpenButtonAnchorMobileV, s.OpenButtonSizeMobileVX, s.OpenButtonSizeMobileVY, s.OpenButtonOffsetMobileV);
    }

    private void PlaceWindow()
    {
        var s = Settings ?? new SC_SO_VCSettings();
        if (SC_U_VCHelpers.IsLandscape())
            Place(WindowPanel, "WindowPanel", s.WindowAnchorPositionMobileH, s.WindowSizeMobileHX, s.WindowSizeMobileHY, s.WindowOffsetMobileH);
        else
            Place(WindowPanel, "WindowPanel", s.WindowAnchorPositionMobileV, s.WindowSizeMobileVX, s.WindowSizeMobileVY, s.WindowOffsetMobileV);
    }

    /// <summary>Sizes the element in percent of the canvas and puts its anchored corner at the offset from the canvas's.</summary>
    private void Place(GameObject? target, string link, EVCAnchorPosition anchor, float percentX, float percentY, Vector2 offset)
    {
        if (target == null)
        {
            Log.Error("QMV - SC_UI_VCWindow: " + link + " value has not been set in inspector");
            return;
        }
        if (target.Transform is not RectTransform rt)
        {
            Log.Error("QMV - SC_UI_VCWindow: unable to get rect transform from object");
            return;
        }
        if (ParentCanvasObject == null)
        {
            Log.Error("QMV - SC_UI_VCWindow: ParentCanvasObject not setup in inspector");
            return;
        }
        if (ParentCanvasObject.Transform is not RectTransform canvasRect)
        {
            Log.Error("QMV - SC_UI_VCWindow: ParentCanvasObject has no rect transform, unable to place the window");
            return;
        }
        var canvas = canvasRect.Rect.Size;
        // Example: a canvas of 1920 by 1080 with 50 and 25 percent gives 960 by 270.
        var size = new Vector2(canvas.X * percentX / 100f, canvas.Y * percentY / 100f);
        rt.SizeDelta = size;
        var min = MinAnchor(anchor);
        rt.AnchorMin = min;
        // For a corner or the centre both anchors meet in one point, so SizeDelta is the element's
        // actual size. Stretch spans the canvas and takes its size from the offsets instead.
        rt.AnchorMax = anchor == EVCAnchorPosition.Stretch ? Vector2.One : min;
        if (anchor == EVCAnchorPosition.Stretch)
        {
            // The offset becomes a margin on all four sides and replaces the percent size: (10,
            // 20) leaves 10 units at the left and right and 20 above and below.
            rt.OffsetMin = offset;
            rt.OffsetMax = -offset;
            return;
        }
        // The position is that of the pivot, and adding half the size assumes a pivot in the
        // element's centre. Example: TopLeft with size 200 by 100 and offset (10, 20) gives (110,
        // -70), which puts the top left corner 10 units in and 20 down. A positive offset thus
        // moves inward from any corner, while Center uses it unchanged.
        var half = size * 0.5f;
        rt.AnchoredPosition = anchor switch
        {
            EVCAnchorPosition.TopLeft => new Vector2(offset.X + half.X, -(offset.Y + half.Y)),
            EVCAnchorPosition.TopRight => new Vector2(-(offset.X + half.X), -(offset.Y + half.Y)),
            EVCAnchorPosition.BottomRight => new Vector2(-(offset.X + half.X), offset.Y + half.Y),
            EVCAnchorPosition.BottomLeft => new Vector2(offset.X + half.X, offset.Y + half.Y),
            _ => offset,
        };
    }

    /// <summary>
    /// Gives the lower anchor, which Place also uses as the upper one except for Stretch. Y runs
    /// upward, so the top corners have 1. An unknown value logs a warning and anchors at the bottom
    /// left.
    /// </summary>
    public static Vector2 MinAnchor(EVCAnchorPosition anchor)
    {
        switch (anchor)
        {
            case EVCAnchorPosition.TopLeft: return new Vector2(0, 1);
            case EVCAnchorPosition.TopRight: return new Vector2(1, 1);
            case EVCAnchorPosition.BottomRight: return new Vector2(1, 0);
            case EVCAnchorPosition.BottomLeft: return new Vector2(0, 0);
            case EVCAnchorPosition.Center: return new Vector2(0.5f, 0.5f);
            case EVCAnchorPosition.Stretch: return Vector2.Zero;
            default:
                Log.Warning("QMV - SC_UI_VCWindow: Unknown anchor position returning default value");
                return Vector2.Zero;
        }
    }
}
