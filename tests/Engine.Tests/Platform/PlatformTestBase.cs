/*
 * Gives each test instance its own GUID-named temp folder, created in the constructor and deleted
 * in TearDown, where an IOException is ignored.
 */
using HorizonMiner.Engine.Tests.Core;

namespace HorizonMiner.Engine.Tests.Platform;

public abstract class PlatformTestBase : EngineTest
{
    protected readonly string Folder = Path.Combine(Path.GetTempPath(), "hm-platform-" + Guid.NewGuid().ToString("N"));

    protected PlatformTestBase()
    {
        Directory.CreateDirectory(Folder);
    }

    protected override void TearDown()
    {
        try { Directory.Delete(Folder, true); } catch (IOException) { }
    }
}
