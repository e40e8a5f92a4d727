/*
 * Tests scene loading and unloading, cloning from templates, object search, and the pose and
 * rotation maths. Scene tests register a builder callback, start a load and step the host once,
 * because loads and unloads finish on a later frame. The clone test fills a Holder on a template
 * and compares it, field by field, with the Holder on the instance.
 */
namespace HorizonMiner.Engine.Tests.Core;

/// <summary>
/// Carries one field for each way cloning can treat a value: references outside and inside the
/// template, a list, plain data, and state that must not be copied.
/// </summary>
public class Holder : Behaviour
{
    public GameObject? Target;
    public Holder? Peer;
    public List<Transform> Points = new();
    public int Value;
    [SerializeField] private string _secret = "";
    /// <summary>
    /// Private and without SerializeField, so a clone starts with the default 0, unlike _secret,
    /// which is copied.
    /// </summary>
    private int _runtime;
    /// <summary>
    /// Public, yet a clone gets an empty dictionary: the entry put into the template's cache is not
    /// carried over.
    /// </summary>
    public Dictionary<string, int> Cache = new();

    public string Secret { get => _secret; set => _secret = value; }
    public int Runtime { get => _runtime; set => _runtime = value; }
}

[Collection("Journal")]
public class SceneAndCloneTests : WorldTest
{
    [Fact]
    public void SceneLoad_CompletesOnLaterFrame_WithRootsInAuthoredOrder()
    {
        var scenes = World.Require().Scenes;
        scenes.Register("S", s => { Make("first"); Make("second"); });
        var op = scenes.LoadAsync("S");
        Assert.False(op.IsDone);
        Host.Step();
        Assert.True(op.IsDone);
        var scene = op.Result!;
        Assert.Equal(new[] { "first", "second" }, scene.RootObjects.Select(o => o.Name));
        // Each object gets Awake and OnEnable before the next one is built. Only the first four
        // entries are compared, as later hooks of the frame may follow them.
        Assert.Equal(new[] { "first:Awake", "first:OnEnable", "second:Awake", "second:OnEnable" }, Journal.Take(4));
    }

    [Fact]
    public void SceneUnload_DestroysItsObjects_KeptObjectsSurvive()
    {
        var scenes = World.Require().Scenes;
        Recorder? kept = null, plain = null;
        scenes.Register("S", s => { kept = Make("kept"); plain = Make("plain"); });
        scenes.LoadAsync("S");
        Host.Step();
        // The object has to be marked before the unload starts; it then moves to the persistent
        // scene and outlives scene S.
        GameObject.KeepAcrossLoads(kept!.GameObject);
        scenes.UnloadAsync("S");
        Host.Step();
        Assert.True(kept.IsAlive());
        Assert.False(plain.IsAlive());
        Assert.Equal(SceneSystem.PersistentSceneName, kept.GameObject.Scene!.Name);
    }

    [Fact]
    public void ChildBelongsToItsRootsScene()
    {
        var scenes = World.Require().Scenes;
        GameObject? root = null;
        scenes.Register("S", s => root = new GameObject("root"));
        scenes.LoadAsync("S");
        Host.Step();
        var child = GameObject.Create("child", root!.Transform);
        Assert.Equal("S", child.Scene!.Name);
        // The child reports its root's scene but is not itself a root, so the scene still has a
        // single root object.
        Assert.Single(child.Scene.RootObjects);
    }

    [Fact]
    public void Instantiate_CopiesAuthoredFields_RemapsInternalReferences_ResetsRuntimeState()
    {
        var template = GameObject.CreateTemplate("T");
        var child = GameObject.Create("point", template.Transform);
        var h = template.AddComponent<Holder>();
        // Lives outside the template, so the clone must keep pointing at this same object, while
        // Peer and Points must be redirected to the clone's own parts.
        var external = new GameObject("external");
        h.Target = external;
        h.Peer = h;
        h.Points.Add(child.Transform);
        h.Value = 7;
        h.Secret = "s";
        h.Runtime = 99;
        h.Cache["x"] = 1;

        var copy = GameObject.Instantiate(template);
        var hc = copy.GetComponent<Holder>()!;
        Assert.Equal("T(Clone)", copy.Name);
        Assert.Same(external, hc.Target);
        Assert.Same(hc, hc.Peer);
        Assert.Same(copy.Transform.GetChild(0), hc.Points[0]);
        Assert.NotSame(h.Points, hc.Points);
        Assert.Equal(7, hc.Value);
        Assert.Equal("s", hc.Secret);
        Assert.Equal(0, hc.Runtime);
        Assert.Empty(hc.Cache);
        Assert.True(hc.IsActiveAndEnabled);
        // Components on a template stay inactive; the instance's Holder is the live one.
        Assert.False(h.IsActiveAndEnabled);
    }

    [Fact]
    public void FindObjectsOfType_SkipsTemplatesAndInactiveUnlessAsked()
    {
        var t = GameObject.CreateTemplate("T");
        t.AddComponent<Recorder>();
        Make("live");
        Make("off", active: false);
        Assert.Single(Objects.FindObjectsOfType<Recorder>());
        // The two are live and off. The template's Recorder is left out even when inactive objects
        // are asked for.
        Assert.Equal(2, Objects.FindObjectsOfType<Recorder>(includeInactive: true).Count);
    }

    [Fact]
    public void SetParent_KeepsWorldPose_WhenAsked()
    {
        var a = new GameObject("a");
        a.Transform.Position = new Vector3(10, 0, 0);
        a.Transform.LocalScale = new Vector3(2, 2, 2);
        var b = new GameObject("b");
        b.Transform.Position = new Vector3(12, 4, 0);
        b.Transform.SetParent(a.Transform, worldPositionStays: true);
        Assert.Equal(new Vector3(12, 4, 0), b.Transform.Position);
        // The local position is the world offset divided by the parent's scale: (12 - 10) / 2 = 1
        // and 4 / 2 = 2.
        Assert.Equal(new Vector3(1, 2, 0), b.Transform.LocalPosition);
        var c = new GameObject("c");
        c.Transform.LocalPosition = new Vector3(1, 0, 0);
        c.Transform.SetParent(a.Transform, worldPositionStays: false);
        // Without keeping the world pose, the local (1, 0, 0) is read in the parent's space: 10 +
        // 1 * 2 = 12.
        Assert.Equal(new Vector3(12, 0, 0), c.Transform.Position);
    }

    [Theory]
    [InlineData(-90, 0, 0)]
    [InlineData(0, 90, 0)]
    [InlineData(30, 45, 60)]
    [InlineData(10, 200, 300)]
    public void Euler_RoundTrips(float x, float y, float z)
    {
        var q = MathUtil.Euler(x, y, z);
        var back = MathUtil.Euler(MathUtil.ToEuler(q));
        // Compares rotations and not the three angles, since different angle triples can describe
        // the same rotation, as at a pitch of -90.
        Assert.True(MathUtil.Angle(q, back) < 0.01f);
    }

    [Fact]
    public void Euler_YawOf90_TurnsForwardToRight()
    {
        var f = Vector3.Transform(Vector3.UnitZ, MathUtil.Euler(0, 90, 0));
        Assert.True(Vector3.Distance(f, Vector3.UnitX) < 1e-5f);
    }
}
