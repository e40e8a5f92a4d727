namespace ZentoVisualCommands;

/// <summary>
/// Reads the console's keys at the start of each frame's updates, after the UI's pointer events and
/// before the game's back-key handling and every behaviour: the console draws above every screen, so
/// while it is open it is the first to take (and consume) the presses it handles, and the screen
/// under it does not act on the same press.
/// </summary>
public sealed class SC_VCKeyHook : IWorldSystem
{
    // After the UI's pointer events (100), before the game's back key (200).
    public int Order => 150;

    public SC_VCController? Controller;

    /// <summary>Makes the controller the one whose keys are read in its world.</summary>
    public static void Attach(SC_VCController controller)
    {
        var world = World.Require();
        var hook = world.GetSystem<SC_VCKeyHook>();
        if (hook == null)
        {
            hook = new SC_VCKeyHook();
            world.AddSystem(hook);
        }
        hook.Controller = controller;
    }

    public void OnPreUpdate()
    {
        var controller = Controller;
        if (controller.IsAlive() && controller.IsActiveAndEnabled) controller.CheckKeys();
    }
}
