using HorizonMiner.Engine.Hosting;

namespace HorizonMiner.Engine.Tests.Core;

/// <summary>
/// A fresh headless world (540×960) and the log of this test. The test fails when an error is logged
/// that it did not allow; one that provokes an error says so where it does:
/// <code>LogSink.AllowErrors("HttpWebProbe: refusing to request");</code>
/// </summary>
public abstract class EngineTest : IDisposable
{
    protected readonly HeadlessHost Host;

    /// <summary>The lines this test logged (its own thread only).</summary>
    protected readonly CapturingLogSink LogSink = new();

    protected EngineTest()
    {
        Host = new HeadlessHost();
        Log.AddSink(LogSink);
    }

    /// <summary>Cleans up what the test made besides the world; runs before the log check.</summary>
    protected virtual void TearDown() { }

    public void Dispose()
    {
        try { TearDown(); }
        finally
        {
            Log.RemoveSink(LogSink);
            Host.Dispose();
            GC.SuppressFinalize(this);
        }
        LogSink.ThrowOnUnexpectedErrors();
    }
}
