using HorizonMiner.Content;
using HorizonMiner.Engine.Core;

namespace HorizonMiner.App;

/// <summary>Hands the world to the content: editor-like settings from the command line, the scenes, the boot.</summary>
internal static class GameBoot
{
    /// <summary>Applies --initial-state and --scene, registers the scenes and loads the first one; false when it cannot.</summary>
    public static bool Start(World world, Options o)
    {
        GameContent.ResetForTests();
        if (o.InitialState != null)
        {
            var state = GameContent.ParseState(o.InitialState);
            if (state == null)
            {
                Log.Error("HorizonMiner: unknown --initial-state '" + o.InitialState + "'.");
                return false;
            }
            GameContent.InitialStateOverride = state;
        }
        GameContent.BootScene = o.Scene;
        GameContent.RegisterScenes(world);
        return GameContent.Boot(world);
    }
}
