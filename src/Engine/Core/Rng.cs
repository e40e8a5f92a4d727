namespace HorizonMiner.Engine.Core;

/// <summary>
/// The game's random source. Float ranges include both ends; int ranges exclude the upper end.
/// Seeded by the host (--seed) so runs can be replayed. Each thread has its own sequence: worlds run on
/// one thread each, and tests running side by side must not draw from each other's sequence.
/// </summary>
public static class Rng
{
    public const int DefaultSeed = 12345;

    [ThreadStatic] private static Random? _threadRandom;
    [ThreadStatic] private static int _threadSeed;
    [ThreadStatic] private static bool _threadSeeded;

    private static Random _random => _threadRandom ??= new Random(Seed);

    public static int Seed => _threadSeeded ? _threadSeed : DefaultSeed;

    public static void Reseed(int seed)
    {
        _threadSeed = seed;
        _threadSeeded = true;
        _threadRandom = new Random(seed);
    }

    public static float Value => (float)_random.NextDouble();

    public static float Range(float minInclusive, float maxInclusive)
    {
        if (maxInclusive < minInclusive) (minInclusive, maxInclusive) = (maxInclusive, minInclusive);
        // NextDouble never returns 1; scale by the next representable value so the top end is reachable.
        double t = _random.NextDouble() * (1.0 + 1e-9);
        if (t > 1.0) t = 1.0;
        return (float)(minInclusive + (maxInclusive - minInclusive) * t);
    }

    public static int Range(int minInclusive, int maxExclusive)
    {
        if (maxExclusive <= minInclusive) return minInclusive;
        return _random.Next(minInclusive, maxExclusive);
    }

    public static Vector3 InsideUnitSphere()
    {
        while (true)
        {
            var v = new Vector3(Range(-1f, 1f), Range(-1f, 1f), Range(-1f, 1f));
            if (v.LengthSquared() <= 1f) return v;
        }
    }

    public static Vector3 OnUnitSphere()
    {
        while (true)
        {
            var v = InsideUnitSphere();
            float l = v.Length();
            if (l > 1e-4f) return v / l;
        }
    }

    public static Vector2 InsideUnitCircle()
    {
        while (true)
        {
            var v = new Vector2(Range(-1f, 1f), Range(-1f, 1f));
            if (v.LengthSquared() <= 1f) return v;
        }
    }
}
