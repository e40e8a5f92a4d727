namespace HorizonMiner.Engine.Core;

/// <summary>
/// An engine facility that takes part in the frame (input, physics, animation, audio, UI, rendering).
/// Hooks run in <see cref="Order"/> within their phase; all have empty defaults.
/// </summary>
public interface IWorldSystem
{
    int Order => 0;
    /// <summary>After time has advanced, before posted callbacks and fixed steps (input sampling).</summary>
    void OnFrameStart() { }
    /// <summary>After the behaviours' FixedUpdate of each fixed step (physics and its callbacks).</summary>
    void OnFixedStep(float dt) { }
    /// <summary>After fixed steps, before Update (UI event handling).</summary>
    void OnPreUpdate() { }
    /// <summary>After Update, before routines (animators).</summary>
    void OnPostUpdate() { }
    /// <summary>After LateUpdate (camera rig, audio listener, UI layout).</summary>
    void OnPostLateUpdate() { }
    /// <summary>Last in the frame, after deferred destroys.</summary>
    void OnRender() { }
}
