/*
 * Animates label text over unscaled time: one behaviour counts a number toward a goal, the other
 * types out a string. Both are set up by a call (SetNumericValue, or SetValue and SetText),
 * advance in Update, and do nothing there once the label has caught up. Each owns an audio
 * instance that it must release, the ticker when a count finishes or on destroy, the writer on
 * destroy. The two structs bundle such requests and compare by value.
 */
using HorizonMiner.Engine.Audio;
using HorizonMiner.Engine.Localization;
using HorizonMiner.Engine.UI;

namespace HorizonMiner.Game;

/// <summary>A request to a numeric ticker: the number to reach and how.</summary>
public struct SC_S_ResourceForTicker : IEquatable<SC_S_ResourceForTicker>
{
    public bool IsCredits;
    public int Resource;
    public bool ShouldPlayAudio;
    public bool JumpToNumber;
    /// <summary>A rate: progress grows by unscaled time times this, so 2 takes half a second.</summary>
    public float TimeToLast;

    public SC_S_ResourceForTicker(int resource, bool shouldPlayAudio, bool shouldJumpToNumber, bool isCredits, float timeToLast)
    {
        Resource = resource;
        ShouldPlayAudio = shouldPlayAudio;
        JumpToNumber = shouldJumpToNumber;
        IsCredits = isCredits;
        TimeToLast = timeToLast;
    }

    /// <summary>
    /// Float.Equals treats NaN as equal to itself, unlike ==, so a request always equals its own
    /// copy.
    /// </summary>
    public readonly bool Equals(SC_S_ResourceForTicker o) =>
        IsCredits == o.IsCredits && Resource == o.Resource && ShouldPlayAudio == o.ShouldPlayAudio && JumpToNumber == o.JumpToNumber && TimeToLast.Equals(o.TimeToLast);
    public override readonly bool Equals(object? obj) => obj is SC_S_ResourceForTicker o && Equals(o);
    public override readonly int GetHashCode() => HashCode.Combine(IsCredits, Resource, ShouldPlayAudio, JumpToNumber, TimeToLast);
}

/// <summary>A request to a typewriter text: the text, the time for all of it, and whether to skip.</summary>
public struct SC_S_ResourceForTextWriter : IEquatable<SC_S_ResourceForTextWriter>
{
    public LocalizedString? LocString;
    public float TimeToComplete;
    public bool SkipToEnd;

    public SC_S_ResourceForTextWriter(LocalizedString? locString, float timeToComplete, bool skipToEnd)
    {
        LocString = locString;
        TimeToComplete = timeToComplete;
        SkipToEnd = skipToEnd;
    }

    /// <summary>
    /// The text is compared by reference: two separate LocalizedString objects with the same
    /// content make unequal requests.
    /// </summary>
    public readonly bool Equals(SC_S_ResourceForTextWriter o) =>
        ReferenceEquals(LocString, o.LocString) && TimeToComplete.Equals(o.TimeToComplete) && SkipToEnd == o.SkipToEnd;
    public override readonly bool Equals(object? obj) => obj is SC_S_ResourceForTextWriter o && Equals(o);
    public override readonly int GetHashCode() => HashCode.Combine(LocString, TimeToComplete, SkipToEnd);
}

/// <summary>
/// Counts the label's number toward a goal in unscaled time with a tick sound, shown as currency
/// text for credits, otherwise with at least four digits.
/// </summary>
public class SC_UI_NumericTextTicker : Behaviour
{
    public bool ShouldPlayTickAudio = true;
    public bool AlwaysCredits;
    [NonSerialized] public Label? TextCompoenent;
    [NonSerialized] public int CurrentValue;
    [NonSerialized] public float GoalValue;
    [NonSerialized] public float StartValue;
    [NonSerialized] public float CurrentTime;
    [NonSerialized] public EventInstance? TickEventInstance;
    [NonSerialized] public SC_S_ResourceForTicker CachedValueIn;
    [NonSerialized] public float TimeToLast;
    [NonSerialized] private bool _started;
    /// <summary>
    /// Starts at a value unlikely to be shown, so the first UpdateText does not take the label for
    /// up to date.
    /// </summary>
    [NonSerialized] private int _shownValue = int.MinValue;
    [NonSerialized] private bool _shownCredits;

    protected override void OnEnable()
    {
        if (_started) return;
        _started = true;
        TextCompoenent = GetComponent<Label>();
        // Shows a number that was set before the first enable, when there was no label yet to
        // write to.
        UpdateText();
    }

    /// <summary>
    /// A jump makes the current value equal the goal at once; otherwise the count starts from the
    /// number now held. The goal is set after that choice, and the sound test and the finish test
    /// both depend on it.
    /// </summary>
    public void SetNumericValue(SC_S_ResourceForTicker request)
    {
        CachedValueIn = request;
        TimeToLast = request.TimeToLast;
        if (request.JumpToNumber) CurrentValue = request.Resource;
        else StartValue = CurrentValue;
        GoalValue = request.Resource;
        // The tick starts if no valid instance is already running, both the request and this
        // component allow sound, and there is a distance to count.
        if (!request.JumpToNumber && (TickEventInstance == null || !TickEventInstance.IsValid) && request.ShouldPlayAudio && ShouldPlayTickAudio
            && GoalValue != CurrentValue && AudioSystem.Current != null)
        {
            TickEventInstance = Audio.CreateInstance(SC_U_AudioEvents.Global.Tick);
            TickEventInstance.Start();
        }
        UpdateText();
        // Covers jumps and requests for the number already shown. Update returns early in those
        // cases, so a running tick would otherwise go on.
        if (GoalValue == CurrentValue) FinishCount();
    }

    protected override void Update()
    {
        if (GoalValue == CurrentValue) return;
        CurrentTime += Time.UnscaledDeltaTime * TimeToLast;
        // From 0 to 200 at a rate of 2, 0.25 s gives progress 0.5 and the number 100. The cast
        // cuts toward zero, so a count from 10 down to 0 shows 0 as soon as the lerp falls below
        // 1, and finishes there.
        CurrentValue = (int)MathUtil.LerpUnclamped(StartValue, GoalValue, MathUtil.Clamp01(CurrentTime));
        // Lands on the goal itself, whatever rounding the lerp left.
        if (CurrentTime >= 1f) CurrentValue = (int)GoalValue;
        UpdateText();
        if (GoalValue == CurrentValue) FinishCount();
    }

    /// <summary>The goal is reached: the tick sound stops whatever the request asked, and the progress resets.</summary>
    private void FinishCount()
    {
        if (TickEventInstance != null)
        {
            if (TickEventInstance.IsValid) TickEventInstance.Stop(StopMode.AllowFadeOut);
            TickEventInstance.Release();
            // Cleared so that the next request creates a fresh instance.
            TickEventInstance = null;
        }
        CurrentTime = 0f;
    }

    public void UpdateText()
    {
        if (TextCompoenent == null) return;
        bool credits = CachedValueIn.IsCredits || AlwaysCredits;
        // Skips formatting while number and style are unchanged, but still refills a label that
        // has been emptied.
        if (_shownValue == CurrentValue && _shownCredits == credits && TextCompoenent.Text.Length > 0) return;
        _shownValue = CurrentValue;
        _shownCredits = credits;
        TextCompoenent.Text = credits ? SC_UIHelpers.GetCurrencyString(CurrentValue, false) : FormatPlain(CurrentValue);
    }

    /// <summary>
    /// Pads to four digits: 42 becomes 0042 and -5 becomes -0005, while 12345 stays whole.
    /// </summary>
    public static string FormatPlain(int value) => value.ToString("D4", System.Globalization.CultureInfo.CurrentCulture);

    protected override void OnDestroy()
    {
        if (TickEventInstance == null) return;
        // Cuts the sound without the fade used at a normal finish.
        if (TickEventInstance.IsValid) TickEventInstance.Stop(StopMode.Immediate);
        TickEventInstance.Release();
        TickEventInstance = null;
    }
}

/// <summary>
/// Reveals a localised text character by character over a given time (unscaled), a markup tag at a
/// time, with one tick sound per frame in which characters appear.
/// </summary>
public class SC_UI_TextWriter : Behaviour
{
    public Scrollbar? ScrollBarComponent;
    [NonSerialized] public Label? TextCompoenent;
    /// <summary>
    /// Time not yet spent on characters; each revealed character takes its share away.
    /// </summary>
    [NonSerialized] public float CurrentTime;
    [NonSerialized] public float TimeToComplete;
    [NonSerialized] public float CharactersPerSecond;
    [NonSerialized] public string LocString = "";
    /// <summary>
    /// An index into LocString, markup included, and not a count of visible characters.
    /// </summary>
    [NonSerialized] public int CharacterCount;
    [NonSerialized] public EventInstance? TickEventInstance;
    [NonSerialized] private bool _started;

    protected override void OnEnable()
    {
        if (_started) return;
        _started = true;
        TextCompoenent = GetComponent<Label>();
        if (TextCompoenent != null) TextCompoenent.Text = "";
        if (AudioSystem.Current != null) TickEventInstance = Audio.CreateInstance(SC_U_AudioEvents.Global.TextWriterTick);
    }

    public void SetValue(LocalizedString? text, float timeToComplete, bool skipToEnd) =>
        SetText(text == null || text.IsEmpty ? "" : text.GetLocalizedString(), timeToComplete, skipToEnd);

    /// <summary>Starts typing an already resolved text.</summary>
    public void SetText(string resolved, float timeToComplete, bool skipToEnd)
    {
        // Finds the label itself, so a text may be set before the first enable.
        TextCompoenent ??= GetComponent<Label>();
        TimeToComplete = timeToComplete;
        LocString = resolved ?? "";
        if (TextCompoenent != null) TextCompoenent.Text = "";
        // No time (or an unknown voice line of length 0): everything shows at the first frame.
        CharactersPerSecond = TimeToComplete > 0 ? LocString.Length / TimeToComplete : float.PositiveInfinity;
        // With the label already equal to LocString, Update has nothing to do and no tick plays.
        if (skipToEnd && TextCompoenent != null) TextCompoenent.Text = LocString;
    }

    protected override void Update()
    {
        var label = TextCompoenent;
        // Equality with the full text is the finished state; an empty text counts as finished at
        // once.
        if (label == null || string.Equals(label.Text, LocString, StringComparison.Ordinal)) return;
        CurrentTime += Time.UnscaledDeltaTime;
        int steps;
        if (float.IsPositiveInfinity(CharactersPerSecond) || CharactersPerSecond <= 0)
        {
            steps = int.MaxValue;
        }
        else
        {
            float per = 1f / CharactersPerSecond;
            if (CurrentTime < per) return;
            // At 25 characters per second, 0.07 s gives 1.75, rounded to 2 steps. These cost 0.08
            // s, so CurrentTime drops to -0.01 and the next frame pays it back.
            steps = (int)MathF.Round(CurrentTime * CharactersPerSecond, MidpointRounding.ToEven);
        }
        bool any = false;
        for (int s = 0; s < steps && CharacterCount < LocString.Length; s++)
        {
            // A text that opens with a tag shows it with its first character.
            CharacterCount = SkipTag(LocString, CharacterCount);
            CharacterCount++;
            if (!float.IsPositiveInfinity(CharactersPerSecond)) CurrentTime -= 1f / CharactersPerSecond;
            // Tags directly after a character come along with it, so no half-written tag reaches
            // the label. In <b>Hi</b> the first step shows <b>H and the second takes the rest.
            // Tags cost no step but do count in the length behind the rate, so marked-up text ends
            // sooner than TimeToComplete.
            CharacterCount = SkipTag(LocString, CharacterCount);
            any = true;
        }
        if (float.IsPositiveInfinity(CharactersPerSecond)) { CharacterCount = LocString.Length; CurrentTime = 0; any = true; }
        if (any && TickEventInstance != null && TickEventInstance.IsValid) TickEventInstance.Start();
        // Holds the scrollbar at 0 while the text grows, without raising its change event.
        if (ScrollBarComponent != null && ScrollBarComponent.Value != 0) ScrollBarComponent.SetValueWithoutNotify(0);
        label.Text = CharacterCount >= LocString.Length ? LocString : LocString.Substring(0, CharacterCount);
    }

    /// <summary>When the next character opens a tag, the count moves past its closing '&gt;' (or to the end).</summary>
    public static int SkipTag(string text, int count)
    {
        // The loop passes adjacent tags in one call: in <b><i>x a count of 0 moves to 3, then to
        // 6.
        while (count < text.Length && text[count] == '<')
        {
            int close = text.IndexOf('>', count);
            count = close < 0 ? text.Length : close + 1;
        }
        return count;
    }

    /// <summary>
    /// Besides emptying the label, this returns CharacterCount to zero, which SetText does not do.
    /// Call it before SetText when an earlier text has been typed and the new one must start at its
    /// first character.
    /// </summary>
    public void ForceStop()
    {
        LocString = "";
        if (TextCompoenent != null) TextCompoenent.Text = "";
        CharacterCount = 0;
        CurrentTime = 0;
    }

    protected override void OnDestroy()
    {
        if (TickEventInstance != null && TickEventInstance.IsValid) TickEventInstance.Release();
        TickEventInstance = null;
    }
}
