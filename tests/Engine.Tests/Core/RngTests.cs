/*
 * Checks that a seed fixes the sequence Rng yields on one thread, whatever another thread draws,
 * and that integer ranges leave out their upper end.
 */
namespace HorizonMiner.Engine.Tests.Core;

public class RngTests
{
    private static float[] Draw(int seed, int n)
    {
        Rng.Reseed(seed);
        var v = new float[n];
        for (int i = 0; i < n; i++) v[i] = Rng.Range(0f, 1f);
        return v;
    }

    [Fact]
    public async Task SameSeed_GivesTheSameSequence_EvenWhileAnotherThreadDraws()
    {
        var expected = Draw(42, 2000);
        using var stop = new CancellationTokenSource();
        // Reseeds and draws on a pool thread during the second Draw; generator state shared
        // between threads would make the two arrays differ.
        var noise = Task.Run(() => { Rng.Reseed(1); while (!stop.IsCancellationRequested) Rng.Range(0, 100); });
        var again = Draw(42, 2000);
        stop.Cancel();
        await noise;
        Assert.Equal(expected, again);
    }

    [Theory]
    [InlineData(0, 1)]
    [InlineData(5, 6)]
    public void IntRange_ExcludesTheUpperEnd(int min, int max)
    {
        Rng.Reseed(3);
        for (int i = 0; i < 100; i++) Assert.Equal(min, Rng.Range(min, max));
    }
}
