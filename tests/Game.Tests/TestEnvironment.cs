using System.Runtime.CompilerServices;

namespace HorizonMiner.Game.Tests;

internal static class TestEnvironment
{
    /// <summary>Tests never reach the network: every desktop web probe answers offline.</summary>
    [ModuleInitializer]
    internal static void Init() => Environment.SetEnvironmentVariable(HorizonMiner.Engine.Platform.PlatformServices.NetworkEnvironmentVariable, "offline");
}
