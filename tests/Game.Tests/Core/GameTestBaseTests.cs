/*
 * Constructs fixtures by hand and calls Dispose directly, so that a failure raised by the shared
 * fixture is caught and examined instead of failing the surrounding test.
 */
namespace HorizonMiner.Game.Tests.Core;

/// <summary>The shared fixture fails a test on an error it did not allow, and refuses to run outside the "Game" collection.</summary>
[Collection("Game")]
public class GameTestBaseTests
{
    /// <summary>
    /// Needed on the nested class itself: the base constructor reads the attributes of the runtime
    /// type, not of the enclosing class.
    /// </summary>
    [Collection("Game")]
    private sealed class Probe : GameFixture
    {
        public void Error(string line) => Log.Error(line);
        public void Allow(string fragment) => LogSink.AllowErrors(fragment);
    }

    private sealed class Stray : GameFixture { }

    [Theory]
    [InlineData(null, true)]
    [InlineData("SC_Probe: broken", false)]
    public void Dispose_FailsOnAnErrorTheTestDidNotAllow(string? allowed, bool fails)
    {
        var test = new Probe();
        test.Error("SC_Probe: broken on purpose");
        // Allowing after the error was logged still works, because errors are judged only in
        // Dispose.
        if (allowed != null) test.Allow(allowed);
        var thrown = Record.Exception(test.Dispose);
        if (fails) Assert.Contains("SC_Probe: broken on purpose", Assert.IsType<UnexpectedLogErrorException>(thrown).Message);
        else Assert.Null(thrown);
    }

    [Fact]
    public void AClassOutsideTheGameCollection_IsRefused()
    {
        var thrown = Assert.Throws<InvalidOperationException>(() => new Stray());
        Assert.Contains("[Collection(\"Game\")]", thrown.Message);
    }
}
