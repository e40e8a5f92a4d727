/*
 * Puts a modal list of cloud saves on screen when the provider raises PickerShown, and turns the
 * player's choice into an answer on the SavedGamePicker that came with the event. Show builds the
 * canvas anew for each picker; a row tap goes through Select, which only records the entry, and
 * Load and Delete act on that record. Refresh paints rows and buttons from _selected and _rows, so
 * it has to run after either changes. Update watches for Escape and for an answer given elsewhere,
 * and Hide clears the state for the next picker.
 */
using System.Globalization;
using HorizonMiner.Engine.Core;
using HorizonMiner.Engine.Input;
using HorizonMiner.Engine.Platform.GameServices;
using HorizonMiner.Engine.UI;

namespace HorizonMiner.Engine.Platform.Overlays;

/// <summary>
/// The desktop game services' saved-game picker, drawn over everything while the provider shows one: the
/// title, one row per cloud save (its description and played time, newest first, in a list that scrolls),
/// and Load, Delete (when the caller allows it) and Close. A tap selects a row; Load gives the selected
/// save back, Close (or Escape) gives none. It holds the keyboard while it is up, so the back key of the
/// screen below does not see the press that closes it.
/// Lifecycle: subscribes to the provider in OnEnable, unsubscribes in OnDisable.
/// </summary>
public sealed class SavedGamePickerOverlay : Behaviour
{
    /// <summary>
    /// Lower than the 32000 that the test advert gives its canvas, so the two overlays never share
    /// an order.
    /// </summary>
    public const int SortingOrder = 31200;
    public const float PanelWidth = 960f, PanelHeight = 1480f, RowHeight = 200f, RowSpacing = 16f;

    public static readonly Color RowColor = new(0.16f, 0.19f, 0.3f, 1f);
    public static readonly Color SelectedRowColor = new(0.3f, 0.26f, 0.12f, 1f);
    private static readonly Color NoticeColor = new(0.66f, 0.7f, 0.8f, 1f);
    private static readonly Color DeleteColor = new(0.6f, 0.15f, 0.15f, 1f);

    /// <summary>
    /// Has to be set before OnEnable, which subscribes to whatever is here at that moment; null
    /// means the picker never shows. Swapping it while enabled would leave the handler on the old
    /// service, because OnDisable unsubscribes from the current value.
    /// </summary>
    public DesktopGameServices? Service;

    private GameObject? _root;
    private SavedGamePicker? _picker;
    private SavedGameMetadata? _selected;
    private OverlayButton? _load, _delete;
    private Label? _empty;
    /// <summary>
    /// Pairs each save with the background of its row. Refresh recolours through it, and its count
    /// decides whether the empty notice is visible.
    /// </summary>
    private readonly List<(SavedGameMetadata Entry, Image Row)> _rows = new();

    public bool IsShowing => _root != null;
    public SavedGameMetadata? Selected => _selected;

    protected override void OnEnable()
    {
        if (Service != null) Service.PickerShown += Show;
    }

    protected override void OnDisable()
    {
        if (Service != null) Service.PickerShown -= Show;
        // A picker still open gets its answer: nothing was chosen.
        var picker = _picker;
        // Hide sets _picker to null, hence the copy above. The state is already clear if Close
        // leads back into this overlay.
        Hide();
        picker?.Close();
    }

    private void Show(SavedGamePicker picker)
    {
        // Clears an earlier canvas and its rows first, since AddRow below appends to _rows.
        Hide();
        _picker = picker;
        _root = OverlayKit.Canvas("(platform) Saved Game Picker", SortingOrder);
        var dim = OverlayKit.Box(_root.Transform, "Dim", new Color(0, 0, 0, 0.75f));
        OverlayKit.Rect(dim).Stretch();
        var panel = OverlayKit.Box(_root.Transform, "Panel", OverlayKit.Panel);
        OverlayKit.Rect(panel).Place(new Vector2(0.5f, 0.5f), new Vector2(PanelWidth, PanelHeight), Vector2.Zero);

        var title = OverlayKit.Text(panel.Transform, "Title", picker.Title, 58f);
        title.Color = OverlayKit.Accent;
        OverlayKit.Rect(title).Place(new Vector2(0.5f, 1f), new Vector2(PanelWidth - 80, 110), new Vector2(0, -40));
        var notice = OverlayKit.Text(panel.Transform, "Notice", "Saved games in this computer's test cloud folder", 34f);
        notice.Color = NoticeColor;
        OverlayKit.Rect(notice).Place(new Vector2(0.5f, 1f), new Vector2(PanelWidth - 80, 60), new Vector2(0, -150));

        // The list: a masked viewport that scrolls a column of rows.
        var viewport = OverlayKit.Box(panel.Transform, "Viewport", new Color(0, 0, 0, 0.25f));
        // The viewport itself has to be hit by touches, so that a drag starting between two rows
        // still reaches the ScrollRect on the same object.
        viewport.RaycastTarget = true;
        OverlayKit.Rect(viewport).Stretch(40, 230, 40, 230);
        viewport.GameObject.AddComponent<RectMask2D>();
        var contentGo = GameObject.Create<RectTransform>("Content", viewport.Transform);
        var content = (RectTransform)contentGo.Transform;
        // Anchored along the viewport's top edge with the pivot at the top, so the column is as
        // wide as the viewport and any added height extends it downwards.
        content.AnchorMin = new Vector2(0, 1);
        content.AnchorMax = new Vector2(1, 1);
        content.Pivot = new Vector2(0.5f, 1);
        content.SizeDelta = Vector2.Zero;
        var column = contentGo.AddComponent<VerticalLayoutGroup>();
        column.Spacing = RowSpacing;
        column.Padding = new RectOffset(16, 16, 16, 16);
        column.ChildControlWidth = true;
        // With heights under the layout's control, each row gets the PreferredHeight that AddRow
        // puts on its LayoutElement.
        column.ChildControlHeight = true;
        column.ChildForceExpandWidth = true;
        contentGo.AddComponent<ContentSizeFitter>();
        var scroll = viewport.GameObject.AddComponent<ScrollRect>();
        scroll.Content = content;
        scroll.Viewport = OverlayKit.Rect(viewport);
        scroll.Horizontal = false;

        // Rows keep the order of picker.Entries; nothing is sorted here, so newest first depends
        // on the provider.
        for (int i = 0; i < picker.Entries.Count; i++) AddRow(content, picker.Entries[i], i);
        _empty = OverlayKit.Text(viewport.Transform, "Empty", "No saved games in the cloud yet.", 44f);
        OverlayKit.Rect(_empty).Stretch(40, 40, 40, 40);

        _load = OverlayKit.Button(panel.Transform, "Load", "Load", OverlayKit.ButtonColor, Load);
        _delete = OverlayKit.Button(panel.Transform, "Delete", "Delete", DeleteColor, DeleteSelected);
        var close = OverlayKit.Button(panel.Transform, "Close", "Close", OverlayKit.Muted, Close);
        // Three 280-wide buttons centred at -300, 0 and 300 leave gaps of 20; without Delete, two
        // 420-wide ones at -225 and 225 leave a gap of 30.
        if (picker.AllowDelete)
        {
            OverlayKit.Rect(_load).Place(new Vector2(0.5f, 0f), new Vector2(280, 130), new Vector2(-300, 60), new Vector2(0.5f, 0f));
            OverlayKit.Rect(_delete).Place(new Vector2(0.5f, 0f), new Vector2(280, 130), new Vector2(0, 60), new Vector2(0.5f, 0f));
            OverlayKit.Rect(close).Place(new Vector2(0.5f, 0f), new Vector2(280, 130), new Vector2(300, 60), new Vector2(0.5f, 0f));
        }
        else
        {
            // The button is created in both modes and only deactivated here, so Refresh can treat
            // it the same way in each.
            _delete.GameObject.SetActive(false);
            OverlayKit.Rect(_load).Place(new Vector2(0.5f, 0f), new Vector2(420, 130), new Vector2(-225, 60), new Vector2(0.5f, 0f));
            OverlayKit.Rect(close).Place(new Vector2(0.5f, 0f), new Vector2(420, 130), new Vector2(225, 60), new Vector2(0.5f, 0f));
        }
        _selected = null;
        // With no selection yet, this leaves Load and Delete disabled until a row is tapped.
        Refresh();
        HoldKeyboard();
    }

    /// <summary>
    /// Builds one row and registers it in _rows. The click handler captures the entry and not the
    /// index, so it still selects the right save after DeleteSelected has removed an earlier row.
    /// </summary>
    private void AddRow(RectTransform content, SavedGameMetadata entry, int index)
    {
        var row = OverlayKit.Box(content, "Save " + (index + 1), RowColor);
        var element = row.GameObject.AddComponent<LayoutElement>();
        element.PreferredHeight = RowHeight;
        row.GameObject.AddComponent<OverlayButton>().Clicked = () => Select(entry);
        var text = OverlayKit.Text(row.Transform, "Description", Describe(entry), 38f, TextAlignment.Left);
        // The texts share the 200-high row: this one has vertical insets of 60 and 10, the played
        // time 10 and 200 - 60 = 140, which gives it a strip 50 high in the space left free here.
        OverlayKit.Rect(text).Stretch(30, 60, 30, 10);
        var played = OverlayKit.Text(row.Transform, "Played", "Played " + FormatPlayed(entry.TotalTimePlayed), 32f, TextAlignment.Left);
        played.Color = OverlayKit.Accent;
        OverlayKit.Rect(played).Stretch(30, 10, 30, RowHeight - 60);
        _rows.Add((entry, row));
    }

    /// <summary>The description the game wrote with the save, or its save time when it has none.</summary>
    public static string Describe(SavedGameMetadata entry)
    {
        if (!string.IsNullOrWhiteSpace(entry.Description)) return entry.Description;
        // DateTime.MinValue counts as no known save time, so the row shows a plain label instead
        // of a date in the year 1.
        return entry.LastModifiedUtc == DateTime.MinValue
            ? "Saved game"
            : "Saved " + entry.LastModifiedUtc.ToLocalTime().ToString("g", CultureInfo.CurrentCulture);
    }

    /// <summary>"2 h 05 min", "12 min", "under a minute".</summary>
    public static string FormatPlayed(TimeSpan played)
    {
        // Negative spans end here too, so the code below only sees a minute or more.
        if (played.TotalMinutes < 1) return "under a minute";
        // TotalHours includes whole days while Minutes is just the remainder from 0 to 59: a span
        // of 1 day, 2 hours and 5 minutes gives "26 h 05 min".
        int hours = (int)played.TotalHours;
        return hours > 0
            ? string.Format(CultureInfo.InvariantCulture, "{0} h {1:00} min", hours, played.Minutes)
            : string.Format(CultureInfo.InvariantCulture, "{0} min", played.Minutes);
    }

    private void Select(SavedGameMetadata entry)
    {
        // A tap can still arrive after the picker was answered elsewhere and before the next
        // Update takes the canvas down.
        if (_picker == null || _picker.IsAnswered) return;
        _selected = entry;
        Refresh();
    }

    private void Load()
    {
        var picker = _picker;
        var chosen = _selected;
        if (picker == null || chosen == null) return;
        // Hide comes before Choose, so a new picker opened from within that call is not torn down
        // by this one. It clears both fields, which is why they were copied.
        Hide();
        picker.Choose(chosen);
    }

    private void DeleteSelected()
    {
        if (_picker == null || _selected == null) return;
        var entry = _selected;
        // The provider deletes first; when it returns false, the row and the selection stay as
        // they are.
        if (!_picker.Delete(entry)) return;
        for (int i = 0; i < _rows.Count; i++)
        {
            if (_rows[i].Entry != entry) continue;
            GameObject.Destroy(_rows[i].Row.GameObject);
            // Removing inside an index loop shifts the later rows, which does no harm because the
            // loop ends here.
            _rows.RemoveAt(i);
            break;
        }
        _selected = null;
        Refresh();
    }

    private void Close()
    {
        var picker = _picker;
        Hide();
        picker?.Close();
    }

    private void Refresh()
    {
        for (int i = 0; i < _rows.Count; i++) _rows[i].Row.Color = _rows[i].Entry == _selected ? SelectedRowColor : RowColor;
        if (_empty != null) _empty.GameObject.SetActive(_rows.Count == 0);
        bool chosen = _selected != null;
        if (_load != null)
        {
            _load.Interactable = chosen;
            _load.GetComponent<Image>()!.Color = chosen ? OverlayKit.ButtonColor : OverlayKit.ButtonColor.WithAlpha(0.35f);
        }
        if (_delete != null)
        {
            _delete.Interactable = chosen;
            _delete.GetComponent<Image>()!.Color = DeleteColor.WithAlpha(chosen ? 1f : 0.35f);
        }
    }

    protected override void Update()
    {
        if (_picker == null) return;
        // Answered elsewhere (the provider closed it): take it down.
        if (_picker.IsAnswered) { Hide(); return; }
        // Taken again on each frame, so focus that something else picked up in between comes back
        // here.
        HoldKeyboard();
        var input = World.Require().GetSystem<InputState>();
        if (input != null && input.ConsumeKeyDown(Key.Escape)) Close();
    }

    // Keys go nowhere else while the picker is up (the back key of the screen below included).
    private void HoldKeyboard()
    {
        if (World.Current?.GetSystem<InputState>() is { } input) input.TextFocus = this;
    }

    /// <summary>
    /// Takes the overlay down without answering the picker; a caller that owes an answer keeps its
    /// own reference first. It can run with nothing shown.
    /// </summary>
    private void Hide()
    {
        if (_root != null) GameObject.Destroy(_root);
        _root = null;
        _picker = null;
        _selected = null;
        _load = _delete = null;
        _empty = null;
        _rows.Clear();
        // Releases the keyboard only if this overlay still holds it, so focus that has since gone
        // to another object is kept. The cast makes this a comparison of references.
        if (World.Current?.GetSystem<InputState>() is { } input && input.TextFocus == (object)this) input.TextFocus = null;
    }
}
