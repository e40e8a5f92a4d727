/*
 * Keeps a label showing a localised string. The text comes either from LocString, picked up at the
 * first enable, or from SetLocText, which may be called before that; both end in Refresh, which
 * resolves the string and writes it to the label. The locale subscription starts at the first
 * enable and lasts until destruction, so a disabled text still follows a change of language.
 */
using HorizonMiner.Engine.Localization;
using HorizonMiner.Engine.UI;

namespace HorizonMiner.Game;

/// <summary>
/// Shows a localised string (with arguments) in the label beside it and renders it again whenever the
/// selected locale changes. Localised-string arguments are resolved anew at each refresh.
/// </summary>
public sealed class SC_LocText : Behaviour
{
    public LocalizedString LocString = new();
    [NonSerialized] public SC_S_LocTextData LocData;
    public Label? TextComponent;
    [NonSerialized] public string CurrentString = "";
    [NonSerialized] public LocalizedString? CurrentLocString;
    [NonSerialized] public bool IsInitialised;

    private LocalizationSystem? _subscribedTo;

    protected override void OnEnable()
    {
        // Later enables must not subscribe a second time, or each locale change would refresh
        // twice.
        if (IsInitialised) return;
        TextComponent = GetComponent<Label>();
        _subscribedTo = Localization.Current;
        _subscribedTo.SelectedLocaleChanged += OnSelectedLocaleChanged;
        if (LocString != null && !LocString.IsEmpty)
        {
            // A non-empty LocString wins here over a text given earlier through SetLocText.
            CurrentLocString = LocString;
            LocData = new SC_S_LocTextData(LocString);
            Refresh();
        }
        else if (CurrentLocString != null)
        {
            // Given a text before its first enable: show it now that the label is known.
            Refresh();
        }
        IsInitialised = true;
    }

    public void SetLocText(SC_S_LocTextData locData)
    {
        LocData = locData;
        CurrentLocString = locData.LocString;
        Refresh();
    }

    public void Refresh()
    {
        // With nothing to show, the label keeps its present text.
        if (CurrentLocString == null || CurrentLocString.IsEmpty) return;
        string text;
        var args = LocData.Arguments;
        if (args != null && args.Count > 0)
        {
            // Nested strings are resolved into a new list, so LocData keeps the LocalizedString
            // objects and the next locale change can translate them again.
            var resolved = new List<object?>(args.Count);
            for (int i = 0; i < args.Count; i++)
                resolved.Add(args[i] is LocalizedString nested ? nested.GetLocalizedString() : args[i]);
            text = CurrentLocString.GetLocalizedString(resolved);
        }
        else
        {
            text = CurrentLocString.GetLocalizedString();
        }
        CurrentString = text;
        // SetLocText can arrive before OnEnable has found the label.
        TextComponent ??= GetComponent<Label>();
        if (TextComponent != null) TextComponent.Text = text;
    }

    private void OnSelectedLocaleChanged(Locale locale)
    {
        if (CurrentLocString != null) Refresh();
    }

    protected override void OnDestroy()
    {
        if (_subscribedTo != null) _subscribedTo.SelectedLocaleChanged -= OnSelectedLocaleChanged;
        _subscribedTo = null;
    }
}
