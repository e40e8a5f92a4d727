using System.Reflection;

namespace HorizonMiner.Game.Tests.Core;

/// <summary>
/// The base of every test class that touches the game: the process-wide statics reset before and after
/// (<see cref="TestStatics"/>), and the log of this test in <see cref="LogSink"/>. A test fails when an
/// error is logged that it did not allow. A test that provokes an error on purpose says so, best right
/// where it provokes it:
/// <code>
/// LogSink.AllowErrors("SC_GameSaveFile: Unable to read");   // errors containing this fragment
/// LogSink.AllowAnyErrors();                                 // hostile input: the outcome is checked instead
/// </code>
/// Test classes deriving from it belong to the non-parallel "Game" collection ([Collection("Game")]).
/// </summary>
public abstract class GameTestBase : IDisposable
{
    /// <summary>The lines this test logged (its own thread only).</summary>
    protected readonly CapturingLogSink LogSink = new();

    protected GameTestBase()
    {
        if (!InGameCollection(GetType()))
            throw new InvalidOperationException(GetType().Name + " resets process-wide statics: mark it [Collection(\"Game\")] so it never runs beside another such test.");
        TestStatics.Reset();
        Log.AddSink(LogSink);
    }

    private static bool InGameCollection(Type type) =>
        type.CustomAttributes.Any(a => a.AttributeType == typeof(CollectionAttribute)
                                       && a.ConstructorArguments.Count == 1
                                       && a.ConstructorArguments[0].Value as string == "Game");

    /// <summary>Cleans up what the test made (worlds, folders); runs before the statics reset and the log check.</summary>
    protected virtual void TearDown() { }

    public void Dispose()
    {
        try { TearDown(); }
        finally
        {
            Log.RemoveSink(LogSink);
            TestStatics.Reset();
            GC.SuppressFinalize(this);
        }
        LogSink.ThrowOnUnexpectedErrors();
    }
}
