/*
 * Keeps an edited string in _text and mirrors it to a Label and a placeholder graphic. A click
 * calls Activate, which claims InputState.TextFocus; Update then reads the keys each frame, and
 * Deactivate gives the focus back. Assigned text, typed text and the old text restored by a cancel
 * go through SetText, where Filter applies the content type and limit and OnValueChanged is raised
 * only for a real change. OnEndEdit is raised after a submit and a cancel alike.
 */
using HorizonMiner.Engine.Core;
using HorizonMiner.Engine.Input;

namespace HorizonMiner.Engine.UI;

/// <summary>
/// Filter applies these character by character. Standard and Password share its default arm, so
/// Password restricts nothing more and only changes what Show draws.
/// </summary>
public enum InputContentType { Standard, IntegerNumber, DecimalNumber, Alphanumeric, Name, Password }

/// <summary>
/// A one-line text field. A tap focuses it: typed characters of its content type are added (up to the
/// character limit), Backspace removes, Return or a tap elsewhere ends the edit and Escape cancels it.
/// While focused the input's text focus is set, so game keys leave the keyboard to the field.
/// </summary>
public class InputField : Selectable, IPointerClickHandler
{
    public Label? TextComponent;
    public Graphic? Placeholder;
    public InputContentType ContentType = InputContentType.Standard;
    public int CharacterLimit;
    [SerializeField] private string _text = "";
    public UIEvent<string> OnValueChanged = new();
    public UIEvent<string> OnEndEdit = new();

    [NonSerialized] private bool _focused;
    [NonSerialized] private string _beforeEdit = "";
    [NonSerialized] private float _blink;
    /// <summary>
    /// The press that focused the field may still read as down in this frame, so Update does not
    /// take it for a press elsewhere.
    /// </summary>
    [NonSerialized] private long _focusFrame;

    public bool IsFocused => _focused;

    public string Text
    {
        get => _text;
        set => SetText(value, notify: true);
    }

    public void SetTextWithoutNotify(string value) => SetText(value, notify: false);

    private void SetText(string? value, bool notify)
    {
        // Filtering starts from an empty string, so the whole value is checked: for IntegerNumber
        // with a limit of 3, "12a45" becomes "124".
        var v = Filter(value ?? "", "");
        if (v == _text) { Show(); return; }
        _text = v;
        Show();
        if (notify) OnValueChanged.Invoke(_text);
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        Show();
    }

    protected override void OnDisable()
    {
        // Ends the edit before the base class runs, so TextFocus does not stay on a disabled
        // field.
        if (_focused) Deactivate(submit: true);
        base.OnDisable();
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        if (IsInteractable()) Activate();
    }

    public void Activate()
    {
        var input = GameObject.World.GetSystem<InputState>();
        if (input == null || _focused) return;
        _focused = true;
        _beforeEdit = _text;
        _focusFrame = Time.FrameCount;
        input.TextFocus = this;
        Select();
        Show();
    }

    public void Deactivate(bool submit)
    {
        if (!_focused) return;
        // Cleared before any event is raised, so a handler that calls Deactivate again returns at
        // once.
        _focused = false;
        var input = GameObject.World.GetSystem<InputState>();
        // Another field may hold the focus by now; only this field's own claim is released.
        if (input != null && ReferenceEquals(input.TextFocus, this)) input.TextFocus = null;
        if (!submit) SetText(_beforeEdit, notify: true);
        Show();
        OnEndEdit.Invoke(_text);
    }

    protected override void Update()
    {
        base.Update();
        if (!_focused) return;
        var input = GameObject.World.GetSystem<InputState>();
        if (input == null) return;
        if (input.ConsumeKeyDown(Key.Escape)) { Deactivate(submit: false); return; }
        if (input.GetKeyDown(Key.Return)) { Deactivate(submit: true); return; }
        // A press outside the field ends the edit.
        if (Time.FrameCount != _focusFrame && input.GetMouseButtonDown(0) && EventSystem.Current.CurrentSelectedGameObject != GameObject)
        {
            Deactivate(submit: true);
            return;
        }
        var typed = input.InputString;
        string next = _text;
        // Backspace comes before the typed characters: "ab" with Backspace and "c" in one frame
        // gives "ac".
        if (input.GetKeyDown(Key.Backspace) && next.Length > 0) next = next[..^1];
        if (typed.Length > 0) next = Filter(typed, next);
        if (next != _text) SetText(next, notify: true);
        _blink += Time.UnscaledDeltaTime;
        Show();
    }

    /// <summary>Appends the characters of <paramref name="typed"/> that the content type and limit allow.</summary>
    private string Filter(string typed, string current)
    {
        var sb = new System.Text.StringBuilder(current);
        foreach (var c in typed)
        {
            // The limit counts the characters already in current; zero or less means no limit.
            if (CharacterLimit > 0 && sb.Length >= CharacterLimit) break;
            if (char.IsControl(c)) continue;
            bool ok = ContentType switch
            {
                InputContentType.IntegerNumber => char.IsDigit(c) || (c == '-' && sb.Length == 0),
                InputContentType.DecimalNumber => char.IsDigit(c) || (c == '-' && sb.Length == 0) || (c == '.' && !sb.ToString().Contains('.')),
                InputContentType.Alphanumeric => char.IsLetterOrDigit(c),
                InputContentType.Name => char.IsLetter(c) || c == ' ' || c == '\'' || c == '-',
                _ => true,
            };
            if (ok) sb.Append(c);
        }
        return sb.ToString();
    }

    private void Show()
    {
        if (Placeholder != null) Placeholder.Enabled = _text.Length == 0 && !_focused;
        if (TextComponent == null) return;
        var shown = ContentType == InputContentType.Password ? new string('*', _text.Length) : _text;
        // Markup typed by the player is shown as typed, not interpreted.
        TextComponent.RichText = false;
        // The caret changes every half second: _blink 0.3 gives 0 and shows it, 0.7 gives 1 and
        // hides it. It goes only to the label, not into _text.
        TextComponent.Text = _focused && ((int)(_blink * 2) % 2 == 0) ? shown + "|" : shown;
    }
}
