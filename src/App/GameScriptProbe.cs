using HorizonMiner.Engine.Core;
using HorizonMiner.Engine.Hosting;
using HorizonMiner.Game;

namespace HorizonMiner.App;

/// <summary>
/// The game's answers to an input script's waits. A game scene is open once the scene manager has opened
/// it and has no opening left in progress (its screens are built and their open animation done); it is
/// gone once it is unloaded. Test scenes outside the scene manager are open while loaded. The state is the
/// application state machine's current one.
/// </summary>
internal sealed class GameScriptProbe(World world) : IScriptProbe
{
    public bool? IsSceneOpen(string name)
    {
        bool loaded = world.Scenes.GetLoaded(name) != null;
        if (!Enum.TryParse<EScene>(name, out var scene) || !Enum.IsDefined(scene))
            return loaded ? true : world.Scenes.CanLoad(name) ? false : null;
        var manager = SC_M_SceneManager.Existing;
        if (manager == null) return loaded;
        return loaded && manager.IsSceneOpen(scene) && !manager.OpeningScenes;
    }

    public bool? IsInState(string name)
    {
        if (!Enum.TryParse<EApplicationState>(name, out var state) || !Enum.IsDefined(state)) return null;
        return SC_AppStateMachine.Existing?.CurrentGameState == state;
    }
}
