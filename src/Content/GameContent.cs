using HorizonMiner.Content.Scenes;

namespace HorizonMiner.Content;

/// <summary>
/// The authored content the application starts from: every scene's builder, registered under the
/// scene's name, and the boot that loads the bootstrap scene (which starts everything else).
/// </summary>
public static class GameContent
{
    /// <summary>The state machine's initial state, as the editor would set it; null keeps FE_INIT.</summary>
    public static EApplicationState? InitialStateOverride;

    /// <summary>A scene to open alone instead of starting the game (test scenes).</summary>
    public static string? BootScene;

    public static void RegisterScenes(World world)
    {
        Rendering.RenderAssets.Register(world);
        Templates.ShipTemplates.Register(world);
        Templates.FrontendTemplates.Register(world);
        Templates.ObstacleTemplates.Register(world);
        Templates.WorldTemplates.Register(world);
        Templates.P_VCWindow.Register(world);
        var scenes = world.Scenes;
        scenes.Register(nameof(EScene.S_P_BOOTSTRAP), S_P_BOOTSTRAP.Build);
        scenes.Register(nameof(EScene.S_P_CLIENT), S_P_CLIENT.Build);
        scenes.Register(nameof(EScene.S_UI_LOADING), S_UI_LOADING.Build);
        scenes.Register(nameof(EScene.S_UI_MENU), S_UI_MENU.Build);
        scenes.Register(nameof(EScene.S_G_MAIN), S_G_MAIN.Build);
        scenes.Register(nameof(EScene.S_UI_HUD), S_UI_HUD.Build);
        scenes.Register(nameof(EScene.S_UI_PAUSE), S_UI_PAUSE.Build);
        scenes.Register(nameof(EScene.S_UI_SETTINGS), S_UI_SETTINGS.Build);
        scenes.Register(nameof(EScene.S_UI_ENDOFGAME), S_UI_ENDOFGAME.Build);
        scenes.Register(nameof(EScene.S_G_MENU), S_G_MENU.Build);
        scenes.Register(nameof(EScene.S_UI_STORE), S_UI_STORE.Build);
        scenes.Register(nameof(EScene.S_UI_MESSAGE), S_UI_MESSAGE.Build);
        scenes.Register(nameof(EScene.S_UI_SKINS), S_UI_SKINS.Build);
        scenes.Register(nameof(EScene.S_UI_ABILITIES), S_UI_ABILITIES.Build);
        scenes.Register(nameof(EScene.S_UI_TUTORIAL), S_UI_TUTORIAL.Build);
        scenes.Register(nameof(EScene.S_UI_CREDITS), S_UI_CREDITS.Build);
        scenes.Register(nameof(EScene.S_UI_LEVELSELECT), S_UI_LEVELSELECT.Build);
        scenes.Register(nameof(T_EFFECT_SHIP), T_EFFECT_SHIP.Build);
        scenes.Register(nameof(T_EFFECT_OBSTACLE), T_EFFECT_OBSTACLE.Build);
        scenes.Register(nameof(T_MINING_PARTICLES), T_MINING_PARTICLES.Build);
        scenes.Register(nameof(T_OBSTACLE_PARTICLES), T_OBSTACLE_PARTICLES.Build);
        scenes.Register(T_PLATFORM.Name, T_PLATFORM.Build);
        scenes.Register(T_CONSOLE.Name, T_CONSOLE.Build);
        T_UI_MESSAGE.Register(scenes);
        T_UI_CONTROLS.Register(scenes);
        T_ABILITY.Register(scenes);
    }

    /// <summary>
    /// Loads the bootstrap scene, or <see cref="BootScene"/> alone when set. False when that scene is not
    /// registered (logged), in which case nothing is loaded.
    /// </summary>
    public static bool Boot(World world)
    {
        var name = string.IsNullOrEmpty(BootScene) ? nameof(EScene.S_P_BOOTSTRAP) : BootScene;
        if (!world.Scenes.CanLoad(name))
        {
            Log.Error("GameContent: Scene " + name + " is not registered and cannot be opened.");
            return false;
        }
        world.Scenes.Load(name);
        return true;
    }

    /// <summary>Parses a state name as given on the command line (case-insensitive); null when unknown.</summary>
    public static EApplicationState? ParseState(string? name) =>
        Enum.TryParse<EApplicationState>(name, ignoreCase: true, out var state) && Enum.IsDefined(state) ? state : null;

    public static void ResetForTests()
    {
        InitialStateOverride = null;
        BootScene = null;
    }
}
