using HorizonMiner.Engine.Input;

namespace HorizonMiner.Game;

/// <summary>A screen that closes (or answers) on the back key while it is the topmost modal.</summary>
public interface SC_I_BackKeyModal
{
    /// <summary>Higher is more on top (see the Priority constants of <see cref="SC_U_BackKey"/>).</summary>
    int BackKeyPriority { get; }
    /// <summary>Whether the screen is showing and takes the key now.</summary>
    bool WantsBackKey { get; }
    void OnBackKey();
}

/// <summary>
/// One Escape press has one consumer: before any Update of the frame, the topmost modal that wants the
/// key takes it (the press is consumed, so screens below and game code no longer see it). The order
/// from the top: message box, a tutorial step that blocks input, credits, store and settings, ability and
/// skin overlays, level select, pause.
/// Keys are left alone while a text field has focus.
/// </summary>
public sealed class SC_U_BackKey : IWorldSystem
{
    public const int PriorityMessage = 600;
    /// <summary>A tutorial step that blocks input takes the key and does nothing with it.</summary>
    public const int PriorityTutorial = 550;
    public const int PriorityCredits = 500;
    public const int PriorityStoreSettings = 400;
    public const int PriorityOverlay = 300;
    public const int PriorityLevelSelect = 200;
    public const int PriorityPause = 100;

    private readonly List<SC_I_BackKeyModal> _modals = new();
    private readonly World _world;

    private SC_U_BackKey(World world) => _world = world;

    // After the UI's pointer events (100), before behaviours update.
    public int Order => 200;

    private static SC_U_BackKey For(World world)
    {
        var s = world.GetSystem<SC_U_BackKey>();
        if (s != null) return s;
        s = new SC_U_BackKey(world);
        world.AddSystem(s);
        return s;
    }

    public static void Register(SC_I_BackKeyModal modal)
    {
        var world = World.Current;
        if (world == null) return;
        var s = For(world);
        if (!s._modals.Contains(modal)) s._modals.Add(modal);
    }

    public static void Unregister(SC_I_BackKeyModal modal) => World.Current?.GetSystem<SC_U_BackKey>()?._modals.Remove(modal);

    /// <summary>The modal that would take the key now, or none.</summary>
    public static SC_I_BackKeyModal? Topmost()
    {
        var s = World.Current?.GetSystem<SC_U_BackKey>();
        return s?.FindTop();
    }

    private SC_I_BackKeyModal? FindTop()
    {
        SC_I_BackKeyModal? top = null;
        for (int i = 0; i < _modals.Count; i++)
        {
            var m = _modals[i];
            if (m is Component c && !c.IsAlive()) continue;
            if (!m.WantsBackKey) continue;
            // Later registrations win ties: the screen opened last is on top.
            if (top == null || m.BackKeyPriority >= top.BackKeyPriority) top = m;
        }
        return top;
    }

    public void OnPreUpdate()
    {
        var input = _world.GetSystem<InputState>();
        if (input == null || input.TextFocus != null || !input.GetKeyDown(Key.Escape)) return;
        var top = FindTop();
        if (top == null) return;
        input.ConsumeKeyDown(Key.Escape);
        try { top.OnBackKey(); }
        catch (Exception ex) { Log.Exception(ex, "SC_U_BackKey: the back key handler of " + top + " failed"); }
    }
}
