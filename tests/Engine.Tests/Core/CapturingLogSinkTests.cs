/*
 * Feeds lines to a capturing sink through the shared log, then checks which errors it reports as
 * unexpected and whether it throws for them. The class does not derive from the engine fixture,
 * whose own sink would fail these tests for the errors they log on purpose.
 */
namespace HorizonMiner.Engine.Tests.Core;

/// <summary>The test log every fixture fails on: what it keeps and which errors it lets pass.</summary>
public class CapturingLogSinkTests
{
    /// <summary>
    /// A pipe separates the logged lines, and an empty string logs none. Fragments match anywhere
    /// in a line: "gone" covers "B: gone".
    /// </summary>
    public static TheoryData<string, string[], bool, string[]> Cases => new()
    {
        // logged errors, fragments allowed, allow any, errors left unexpected
        { "", Array.Empty<string>(), false, Array.Empty<string>() },
        { "A: broken", Array.Empty<string>(), false, new[] { "A: broken" } },
        { "A: broken", new[] { "A: bro" }, false, Array.Empty<string>() },
        { "A: broken|B: gone", new[] { "A:" }, false, new[] { "B: gone" } },
        { "A: broken|B: gone", new[] { "A:", "gone" }, false, Array.Empty<string>() },
        { "A: broken|B: gone", Array.Empty<string>(), true, Array.Empty<string>() },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void UnexpectedErrors_AreTheErrorsNoAllowedFragmentCovers(string logged, string[] allowed, bool allowAny, string[] unexpected)
    {
        var sink = new CapturingLogSink();
        Log.AddSink(sink);
        try
        {
            Log.Warning("a warning never fails a test");
            foreach (var line in logged.Split('|', StringSplitOptions.RemoveEmptyEntries)) Log.Error(line);
        }
        finally { Log.RemoveSink(sink); }
        // Allowed only after the lines were logged, so the sink must judge errors when asked, not
        // as they arrive.
        sink.AllowErrors(allowed);
        if (allowAny) sink.AllowAnyErrors();

        Assert.Equal(unexpected, sink.UnexpectedErrors());
        var thrown = Record.Exception(sink.ThrowOnUnexpectedErrors);
        if (unexpected.Length == 0) Assert.Null(thrown);
        else Assert.All(unexpected, line => Assert.Contains(line, Assert.IsType<UnexpectedLogErrorException>(thrown).Message));
    }

    [Fact]
    public void LinesOfOtherThreads_AreNotKept()
    {
        var sink = new CapturingLogSink();
        Log.AddSink(sink);
        try
        {
            var other = new Thread(() => Log.Error("another test's error"));
            other.Start();
            // Joining makes sure the foreign error was logged while the sink was still registered;
            // its absence then comes from the thread filter.
            other.Join();
            Log.Info("mine");
        }
        finally { Log.RemoveSink(sink); }
        Assert.Equal(new[] { "mine" }, sink.All);
        Assert.Empty(sink.UnexpectedErrors());
    }
}
