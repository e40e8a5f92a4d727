/*
 * Checks four helpers the game leans on: the singleton base class, the object pool, the vector
 * extensions and the clip shortcuts on audio sources. The singleton and pool tests build objects
 * in the fixture's world and step the host where a deferred destroy must take effect. The vector
 * tests are pure arithmetic and need no fixture. The audio tests render the mixer by hand and read
 * the level of the last sample, so playback moves on with each reading and the order of readings
 * matters.
 */
namespace HorizonMiner.Game.Tests.Core;

/// <summary>
/// An empty subclass gives the generic base a type of its own, so these tests do not touch the
/// instances of the game's managers.
/// </summary>
public sealed class TestManager : SC_BaseSingleton<TestManager> { }

[Collection("Game")]
public class SingletonTests : GameFixture
{
    /// <summary>
    /// Compared as a whole line, so a change to the base class's wording must be made here too.
    /// </summary>
    private const string Created = "[Singleton] An instance of TestManager is needed in the scene, so '(singleton) TestManager' was created with KeepAcrossLoads.";
    private const string Destroyed = "[Singleton] Instance 'TestManager' already destroyed on application quit. Won't create again - returning null.";

    [Fact]
    public void Instance_WithNoneInScenes_CreatesKeptObjectOnce()
    {
        // The first read creates the object and the second finds it, which the single log line
        // confirms. The object lands in the persistent scene, so loading other scenes does not
        // remove it.
        var first = TestManager.Instance;
        var second = TestManager.Instance;

        Assert.NotNull(first);
        Assert.Same(first, second);
        Assert.Equal("(singleton) TestManager", first!.GameObject.Name);
        Assert.True(first.GameObject.Scene!.IsPersistent);
        Assert.Equal(1, LogSink.Count(Created));
    }

    [Fact]
    public void Instance_FindsTheOneInALoadedScene()
    {
        var placed = new GameObject("managers").AddComponent<TestManager>();
        Assert.Same(placed, TestManager.Instance);
        // An empty log shows the placed manager was found without creating another.
        Assert.Empty(LogSink.All);
    }

    [Fact]
    public void AfterDestroy_ReturnsNullWithWarning_UntilAnInstanceIsEnabledAgain()
    {
        var placed = new GameObject("managers").AddComponent<TestManager>();
        Assert.Same(placed, TestManager.Instance);

        // Destroy takes effect during the next step, so the instance is read only after it.
        GameObject.Destroy(placed.GameObject);
        Host.Step();

        Assert.Null(TestManager.Instance);
        // Read twice because each read warns: the count of 2 shows that the null is repeated and
        // that no replacement is created.
        Assert.Null(TestManager.Instance);
        Assert.Equal(2, LogSink.Count(Destroyed));
        Assert.DoesNotContain(LogSink.All, m => m.StartsWith("[Singleton] An instance", StringComparison.Ordinal));

        var disabled = new GameObject("reopened");
        // Deactivated before the component is added, so the manager exists but has not been
        // enabled. Instance stays null until SetActive(true) enables it.
        disabled.SetActive(false);
        var again = disabled.AddComponent<TestManager>();
        Assert.Null(TestManager.Instance);

        disabled.SetActive(true);
        Assert.Same(again, TestManager.Instance);
    }

    [Fact]
    public void Existing_NeverCreates_AndIsQuietWhereInstanceWarns()
    {
        // Reading Existing must leave the world empty, unlike Instance, which would create a
        // manager here.
        Assert.Null(TestManager.Existing);
        Assert.Empty(World.Objects);

        var inactive = new GameObject("inactive");
        inactive.SetActive(false);
        var waiting = inactive.AddComponent<TestManager>();
        Assert.Same(waiting, TestManager.Existing); // a manager on an inactive object still exists

        // With an inactive and an active manager both present, the active one is returned.
        var placed = new GameObject("managers").AddComponent<TestManager>();
        Assert.Same(placed, TestManager.Existing);
        GameObject.Destroy(placed.GameObject);
        // Both have to go, or the inactive manager would still be found and Existing would not be
        // null.
        GameObject.Destroy(inactive);
        Host.Step();
        Assert.Null(TestManager.Existing);

        var again = new GameObject("reopened").AddComponent<TestManager>();
        Assert.Same(again, TestManager.Existing);
        // The new manager is enabled as soon as it is added, which lifts the returning-null state,
        // so Instance finds it without a warning.
        Assert.Same(again, TestManager.Instance);
        Assert.Empty(LogSink.All);
    }

    [Fact]
    public void TwoInstances_LogsErrorAndReturnsOne()
    {
        LogSink.AllowErrors("[Singleton] Something went really wrong");
        var a = new GameObject("a").AddComponent<TestManager>();
        var b = new GameObject("b").AddComponent<TestManager>();

        var found = TestManager.Instance;

        // Which of the two is returned is left open; the test fixes only that one of them is, with
        // a single error.
        Assert.True(found == a || found == b);
        Assert.Equal(new[] { "[Singleton] Something went really wrong  - there should never be more than 1 singleton! Reopening the scene might fix it." },
            LogSink.Messages(LogLevel.Error));
    }
}

[Collection("Game")]
public class ObjectPoolTests : GameFixture
{
    private readonly GameObject _template;
    private readonly Transform _parent;

    public ObjectPoolTests()
    {
        _template = GameObject.CreateTemplate("Rock");
        // Three different values, so a copy that lost or swapped an axis would be noticed.
        _template.Transform.LocalPosition = new Vector3(1, 2, 3);
        _parent = new GameObject("pool parent").Transform;
    }

    [Fact]
    public void InitialAmount_MakesFreeCopies_HandedOutInOrder_ThenGrows()
    {
        var pool = new SC_ObjectPool(_template, _parent, 3);
        Assert.Equal(3, pool.Pool.Count);
        Assert.All(pool.Pool, o => Assert.False(o.ActiveSelf));
        Assert.All(pool.Pool, o => Assert.Same(_parent, o.Transform.Parent));
        Assert.All(pool.Pool, o => Assert.Equal(new Vector3(1, 2, 3), o.Transform.LocalPosition));

        // A snapshot of the first three copies, taken before the pool grows, to check the order of
        // handing out and that the fourth is new.
        var made = pool.Pool.ToArray();
        Assert.Same(made[0], pool.GetNextObject());
        Assert.Same(made[1], pool.GetNextObject());
        Assert.Same(made[2], pool.GetNextObject());
        var fourth = pool.GetNextObject();
        Assert.DoesNotContain(fourth, made);
        Assert.Equal(4, pool.Pool.Count);
        Assert.All(pool.Pool, o => Assert.True(o.ActiveInHierarchy));
    }

    [Fact]
    public void GetActiveObjectByIndex_CountsOnlyInUseObjects()
    {
        var pool = new SC_ObjectPool(_template, _parent, 4);
        for (int i = 0; i < 4; i++) pool.GetNextObject();
        // Switching an object off is enough to free it, as the pool judges use by the active
        // state. Index 1 then means the second active object, Pool[2], and index 3 finds none.
        pool.Pool[1].SetActive(false);

        Assert.Same(pool.Pool[0], pool.GetActiveObjectByIndex(0));
        Assert.Same(pool.Pool[2], pool.GetActiveObjectByIndex(1));
        Assert.Same(pool.Pool[3], pool.GetActiveObjectByIndex(2));
        Assert.Null(pool.GetActiveObjectByIndex(3));
    }

    [Fact]
    public void ReturnAll_FreesEverything_DestroyAll_EmptiesList()
    {
        // Starts empty and without a parent, so the first request already has to grow the pool.
        var pool = new SC_ObjectPool(_template, null, 0);
        var a = pool.GetNextObject();
        pool.GetNextObject();
        pool.ReturnAllObjectsToPool();
        Assert.Null(pool.GetActiveObjectByIndex(0));
        // After the return the search starts from the front again, so the first copy is reused
        // before any new one is made.
        Assert.Same(a, pool.GetNextObject());

        pool.DestroyAllObjectsInPool();
        Host.Step();
        Assert.Empty(pool.Pool);
        Assert.False(a.IsAlive());
    }

    [Fact]
    public void CopyDestroyedElsewhere_IsDroppedWithWarning_NotHandedOut()
    {
        var pool = new SC_ObjectPool(_template, _parent, 2);
        var doomed = pool.Pool[0];
        // Destroyed at once and behind the pool's back, so the list still holds the dead entry.
        // The next request drops it, warns once and hands out the other copy, leaving one.
        GameObject.DestroyImmediate(doomed);

        var next = pool.GetNextObject();

        Assert.NotSame(doomed, next);
        Assert.True(next.IsAlive());
        Assert.Single(pool.Pool);
        Assert.Single(LogSink.Messages(LogLevel.Warning));
    }
}

public class VectorExtensionTests
{
    [Theory]
    [InlineData(0f, 0f, 0f, true)]
    [InlineData(0.0001f, 0f, 0f, false)]
    [InlineData(0f, -0f, 1e-30f, false)]
    public void IsZero_IsExact(float x, float y, float z, bool expected)
    {
        Assert.Equal(expected, new Vector3(x, y, z).IsZero());
        // Adding z to y folds the tiny third value into the two-component check: -0 + 1e-30 is
        // still not zero, while negative zero alone would count as zero.
        Assert.Equal(expected && z == 0, new Vector2(x, y + z).IsZero());
    }

    [Fact]
    public void WithComponent_ReplacesOnlyThatOne()
    {
        var v = new Vector3(1, 2, 3);
        Assert.Equal(new Vector3(9, 2, 3), v.WithX(9));
        Assert.Equal(new Vector3(1, 9, 3), v.WithY(9));
        Assert.Equal(new Vector3(1, 2, 9), v.WithZ(9));
        Assert.Equal(new Vector2(1, 9), new Vector2(1, 2).WithY(9));
    }

    [Fact]
    public void RotateAroundPivot_TurnsOffsetAboutPivot()
    {
        // The offset from the pivot is (1, 0, 0); a quarter turn about Z makes it (0, 1, 0), and
        // adding the pivot back gives (1, 2, 0).
        var r = new Vector3(2, 1, 0).RotateAroundPivot(new Vector3(1, 1, 0), new Vector3(0, 0, 90));
        Assert.Equal(1f, r.X, 4);
        Assert.Equal(2f, r.Y, 4);
        Assert.Equal(0f, r.Z, 4);
    }
}

/// <summary>The clip shortcuts, heard through the world's mixer.</summary>
[Collection("Game")]
public class AudioSourceExtensionTests : GameFixture
{
    private readonly HorizonMiner.Engine.Audio.AudioMixer _mixer;
    private readonly HorizonMiner.Engine.Audio.AudioSource _source;

    public AudioSourceExtensionTests()
    {
        var audio = HorizonMiner.Engine.Audio.AudioSystem.Require();
        audio.PumpWhenSilent = false;
        _mixer = audio.Mixer;
        _source = new GameObject("Speaker").AddComponent<HorizonMiner.Engine.Audio.AudioSource>();
    }

    /// <summary>A tenth of a second at a constant level, so what is heard is easy to read.</summary>
    private static HorizonMiner.Engine.Audio.AudioClip Level(string name, float level) =>
        new(name, Enumerable.Repeat(level, HorizonMiner.Engine.Audio.AudioMixer.SampleRate / 10).ToArray());

    /// <summary>
    /// Renders two interleaved values per frame and returns the first of the last pair. Each call
    /// carries on where the previous one stopped.
    /// </summary>
    private float Heard(float seconds)
    {
        var buffer = new float[(int)(seconds * HorizonMiner.Engine.Audio.AudioMixer.SampleRate) * 2];
        _mixer.Render(buffer);
        return buffer[^2];
    }

    [Theory]
    [InlineData(null, 0f)]     // PlayClip(source, clip): the source's own loop flag (off)
    [InlineData(false, 0f)]
    [InlineData(true, 0.5f)]
    public void PlayClip_SetsTheClip_AndTheLoopFlagFirst_ThenPlays(bool? loop, float heardAfterTheClip)
    {
        // The clip lasts 0.1 s. The first reading ends at 0.05 s, inside it; the second ends at
        // 0.25 s, where only a looping source is still heard.
        var clip = Level("level", 0.5f);
        if (loop is { } l) _source.PlayClip(clip, l);
        else _source.PlayClip(clip);

        Assert.Same(clip, _source.Clip);
        Assert.Equal(loop ?? false, _source.Loop);
        Assert.Equal(0.5f, Heard(0.05f), 4);
        Assert.Equal(heardAfterTheClip, Heard(0.2f), 4);
    }

    [Fact]
    public void PlayClip_OfAnotherClip_ReplacesTheOnePlaying()
    {
        _source.PlayClip(Level("loud", 0.6f), true);
        Heard(0.05f);
        _source.PlayClip(Level("soft", 0.2f));
        Assert.True(_source.Loop, "the short form keeps the source's loop flag");
        // 0.2 and not 0.8 shows that the new clip replaced the old one instead of being mixed with
        // it. It is still heard at 0.25 s because the loop flag set by the first call remains.
        Assert.Equal(0.2f, Heard(0.05f), 4);
        Assert.Equal(0.2f, Heard(0.2f), 4);
        Assert.Equal(1, _mixer.ActiveInstanceCount);
    }
}

