using HorizonMiner.Engine.Core;
using HorizonMiner.Engine.Hosting;
using HorizonMiner.Game;

namespace HorizonMiner.App;

/// <summary>
/// The game's answers to an input script's waits, scene by scene. A game scene is open once the scene
/// manager has opened it and the set it came with has ended (every scene of the set built, their open
/// animations done, and what the game does once the set is in has run), whatever other set is opening
/// meanwhile; it is gone once it is closed. The message screen, loaded from start-up to the end, is open
/// while it shows a box that asks for an answer and has come in: start-up asks its questions while the
/// set the box came with is still opening. Test scenes outside the scene manager are open while loaded.
/// The state is the application state machine's current one.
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
        if (!loaded || !manager.IsSceneOpen(scene)) return false;
        if (scene == EScene.S_UI_MESSAGE) return IsAskingThePlayer(manager);
        return !manager.IsSceneInOpeningSet(scene);
    }

    private static bool IsAskingThePlayer(SC_M_SceneManager manager) =>
        manager.GetRootObjectInScene(EScene.S_UI_MESSAGE)?.GetComponent<SC_UI_S_MessageScene>() is { IsAwaitingAnswer: true };

    public bool? IsInState(string name)
    {
        if (!Enum.TryParse<EApplicationState>(name, out var state) || !Enum.IsDefined(state)) return null;
        return SC_AppStateMachine.Existing?.CurrentGameState == state;
    }
}
