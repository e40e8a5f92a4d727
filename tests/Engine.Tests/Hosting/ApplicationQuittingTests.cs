/*
 * Checks that the quitting event is raised once even when it is notified twice, and that a
 * throwing handler is logged and does not block the next.
 */
using HorizonMiner.Engine.Hosting;

namespace HorizonMiner.Engine.Tests.Hosting;

public class ApplicationQuittingTests
{
    [Fact]
    public void Quitting_IsRaisedOnce_AndAFailingHandlerDoesNotStopTheOthers()
    {
        using var host = new HeadlessHost();
        var sink = new CapturingLogSink();
        Log.AddSink(sink);
        try
        {
            int calls = 0;
            // Subscribed first, so the counter below is reached only if the exception is
            // contained.
            Application.Quitting += () => throw new InvalidOperationException("boom");
            Application.Quitting += () => calls++;

            host.World.App.NotifyQuitting();
            host.World.App.NotifyQuitting();

            Assert.Equal(1, calls);
            Assert.True(Application.IsQuitting);
            Assert.True(sink.Contains("quitting handler failed", LogLevel.Error));
        }
        finally { Log.RemoveSink(sink); }
    }
}
