using System.Reflection;
using HorizonMiner.Engine.Core;

namespace HorizonMiner.App;

/// <summary>
/// Hands the world to the content: registers the scenes and boots the game.
/// TEMPORARY: looks GameContent up by name until it is on main; then these become direct calls.
/// </summary>
internal static class GameBoot
{
    private const string TypeName = "HorizonMiner.Content.GameContent";

    private static Type? ContentType => typeof(HorizonMiner.Content.ContentAssembly).Assembly.GetType(TypeName);

    public static void Start(World world, Options o)
    {
        var type = ContentType;
        if (type == null)
        {
            Log.Warning("HorizonMiner: " + TypeName + " is not available; nothing to boot.");
            return;
        }
        Call(type, "RegisterScenes", world);
        Call(type, "Boot", world);
    }

    public static void OnWindowClosing(World world) { }

    private static void Call(Type type, string name, World world)
    {
        var m = type.GetMethod(name, BindingFlags.Public | BindingFlags.Static, new[] { typeof(World) });
        if (m == null) { Log.Warning("HorizonMiner: " + TypeName + "." + name + "(World) is missing."); return; }
        try { m.Invoke(null, new object[] { world }); }
        catch (TargetInvocationException ex) when (ex.InnerException != null) { System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(ex.InnerException).Throw(); }
    }
}
