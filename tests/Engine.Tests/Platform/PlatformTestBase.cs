using HorizonMiner.Engine.Hosting;

namespace HorizonMiner.Engine.Tests.Platform;

public abstract class PlatformTestBase : IDisposable
{
    protected readonly HeadlessHost Host = new();
    protected readonly string Folder = Path.Combine(Path.GetTempPath(), "hm-platform-" + Guid.NewGuid().ToString("N"));
    protected readonly CapturingLogSink LogSink = new();

    protected PlatformTestBase()
    {
        Directory.CreateDirectory(Folder);
        Log.AddSink(LogSink);
    }

    public void Dispose()
    {
        Log.RemoveSink(LogSink);
        Host.Dispose();
        try { Directory.Delete(Folder, true); } catch (IOException) { }
    }
}
