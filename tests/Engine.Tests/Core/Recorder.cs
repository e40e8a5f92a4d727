/*
 * Records lifecycle hooks as text so that tests can assert their order. Each Recorder appends to
 * one static journal, and the WorldTest constructor empties it, which xUnit runs before each test.
 * Because the journal is static, test classes that read it join the Journal collection, which does
 * not run in parallel with other collections.
 */
using HorizonMiner.Engine.Hosting;

namespace HorizonMiner.Engine.Tests.Core;

/// <summary>Writes every lifecycle call into a shared journal as "name:Hook".</summary>
public class Recorder : Behaviour
{
    public static readonly List<string> Journal = new();
    public Action<Recorder>? OnUpdate;
    public Action<Recorder>? OnAwake;

    private void Note(string hook) => Journal.Add(Name + ":" + hook);

    protected override void Awake() { Note("Awake"); OnAwake?.Invoke(this); }
    protected override void OnEnable() => Note("OnEnable");
    protected override void Start() => Note("Start");
    protected override void Update() { Note("Update"); OnUpdate?.Invoke(this); }
    protected override void FixedUpdate() => Note("FixedUpdate");
    protected override void LateUpdate() => Note("LateUpdate");
    protected override void OnDisable() => Note("OnDisable");
    protected override void OnDestroy() => Note("OnDestroy");
}

public abstract class WorldTest : EngineTest
{
    protected WorldTest()
    {
        lock (Recorder.Journal) Recorder.Journal.Clear();
    }

    protected static List<string> Journal => Recorder.Journal;

    protected static Recorder Make(string name, bool active = true, Transform? parent = null)
    {
        // Deactivation comes before AddComponent, so with active false the Recorder is added to an
        // object that is already inactive.
        var go = GameObject.Create(name, parent);
        if (!active) go.SetActive(false);
        return go.AddComponent<Recorder>();
    }

}

[CollectionDefinition("Journal", DisableParallelization = true)]
public sealed class JournalCollection { }
