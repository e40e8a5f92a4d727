/*
 * Runs one coroutine from Start that loads audio, then the ability's template, then instantiates
 * it under this object and activates the ability found in it. Each step depends on the one before,
 * and a missing piece logs an error and ends the routine. The handle, object and component stay in
 * fields afterwards.
 */
namespace HorizonMiner.Game;

/// <summary>
/// Developer scene: shows one ability on its own, switched on as a test (no ship, no energy; sounds ride
/// on the ability itself).
/// </summary>
public class SC_AbilityTestScene : Behaviour
{
    public SC_SO_Ability? AbilityToTest;
    [NonSerialized] public SC_S_AssetHandle<GameObject> AbilityHandle;
    [NonSerialized] public GameObject? AbilityObject;
    [NonSerialized] public SC_ShipAbility? AbilityComponent;

    protected override void Start() => StartRoutine(Run());

    private IEnumerator Run()
    {
        var audio = SC_M_AudioManager.Instance;
        // Waits for audio before the ability can start; without an audio manager the scene carries
        // on.
        if (audio != null) yield return audio.Load();
        var assets = SC_AssetManager.Instance;
        if (AbilityToTest == null || assets == null)
        {
            Log.Error("SC_AbilityTestScene: No ability to test");
            yield break;
        }
        AbilityHandle = assets.LoadTemplate(AbilityToTest.AbilityPrefabAssRef);
        yield return AbilityHandle.AsyncHandle;
        var template = AbilityHandle.Get();
        if (template == null)
        {
            Log.Error("SC_AbilityTestScene: No template for " + AbilityToTest.ID);
            yield break;
        }
        AbilityObject = GameObject.Instantiate(template, Transform);
        AbilityComponent = AbilityObject.GetComponentInChildren<SC_ShipAbility>(true);
        if (AbilityComponent == null)
        {
            Log.Error("SC_AbilityTestScene: The template of " + AbilityToTest.ID + " carries no ability");
            yield break;
        }
        // Init comes first so that the ability has its definition when it is activated.
        AbilityComponent.Init(AbilityToTest, null, null);
        AbilityComponent.Activate(true);
        Log.Info("SC_AbilityTestScene: " + AbilityToTest.ID + " is on");
    }
}
