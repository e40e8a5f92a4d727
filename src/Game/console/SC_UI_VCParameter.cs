namespace ZentoVisualCommands;

/// <summary>
/// Base of the typed parameter widgets: the row initialises one with its parameter, resets it before
/// the row is reused, and reads its value, of the parameter's own type, when the command runs.
/// </summary>
public class SC_UI_VCParameter : Behaviour
{
    [NonSerialized] public SC_SO_VCSettings? Settings;
    [NonSerialized] public SC_S_VCParamInfo ParamInfo;

    protected override void Awake() => Settings = SC_SO_VCSettings.GetSettings();

    /// <summary>The settings, or the defaults when the asset could not be loaded (that is logged once at load).</summary>
    protected SC_SO_VCSettings S => Settings ??= SC_SO_VCSettings.GetSettings() ?? new SC_SO_VCSettings();

    public virtual void Initalise(SC_S_VCParamInfo info) => ParamInfo = info;

    public virtual void Reset() { }

    public virtual object? GetValue() => null;
}
