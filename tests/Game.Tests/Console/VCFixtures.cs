/*
 * Supplies console tests with command hosts and a window double, both of which record what happens
 * to them. Command bodies append text to the one static list in VCCalls, so a test reads from it
 * which commands ran, in what order and with which arguments. Nothing here empties that list, so
 * entries stay until a caller clears them.
 */
using ZentoVisualCommands;

namespace HorizonMiner.Game.Tests.Console;

public static class VCCalls
{
    public static readonly List<string> Log = new();
}

public class VCHost : Behaviour
{
    public string Label = "";

    [VisualCommand]
    public static void AtRoot() => VCCalls.Log.Add("AtRoot");

    [VisualCommand("Cheats", "Zed", 1)]
    public static void ZedCommand() => VCCalls.Log.Add("Zed");

    [VisualCommand("Cheats.", "Alpha", 1)]
    public static void AlphaCommand() => VCCalls.Log.Add("Alpha");

    [VisualCommand("Cheats")]
    public static void AaaUnsorted() => VCCalls.Log.Add("Aaa");

    [VisualCommand("cheats")]
    public static void LowerCase() { }

    /// <summary>
    /// The log entry is the label, a colon, then the arguments joined by commas; of the vector only
    /// Y is written. Scale is formatted with the invariant culture, so 1.5 cannot turn into "1,5"
    /// and look like two arguments.
    /// </summary>
    [VisualCommand("Player..Cheats")]
    public void GiveCredits(int amount, float scale, string note, EZentoDemoEnum kind, Vector3 at, [VCIntRange(0, 10)] int ranged = 5)
        => VCCalls.Log.Add(Label + ":" + amount + "," + scale.ToString(System.Globalization.CultureInfo.InvariantCulture) + "," + note + "," + kind + "," + at.Y + "," + ranged);

    [VisualCommand("Player")]
    public void Explode()
    {
        // Logged before the throw, so the entry proves the command ran although it failed.
        VCCalls.Log.Add("Explode:" + Label);
        throw new InvalidOperationException("boom");
    }

    [VisualCommand("Generic")]
    public static void Generic<T>() { }
}

public class VCDerivedHost : VCHost
{
}

public abstract class VCAbstractHost : Behaviour
{
    [VisualCommand("Abstract")]
    public abstract void NeverListed();
}

public class VCUnusedHost : Behaviour
{
    [VisualCommand("Unused")]
    public void NoTarget() => VCCalls.Log.Add("NoTarget");
}

/// <summary>Records what the controller asks of the window.</summary>
public sealed class VCFakeWindow : Behaviour, SC_I_VCWindow
{
    public readonly List<string> Calls = new();
    /// <summary>
    /// Toggling flips this and closing clears it, so IsWindowPanelActive follows the calls.
    /// </summary>
    public bool Open;

    public bool IsWindowPanelActive => Open;
    public void Initialise(SC_VCController controller) => Calls.Add("Initialise");
    public void ToggleWindow() { Open = !Open; Calls.Add("Toggle"); }
    public void BackButtonClicked() => Calls.Add("Back");
    public void HomeButtonClicked() => Calls.Add("Home");
    public void SelectItemFromIndex(int index) => Calls.Add("Select" + index);
    public void CloseButtonClicked() { Open = false; Calls.Add("Close"); }
}
