/*
 * Start runs a coroutine that loads a ship template, instantiates it and has its skin controller
 * load the ship's texture. IsLoaded is set last and holds Update back until then; from there
 * Update repaints the chosen skin each frame.
 */
namespace HorizonMiner.Game;

/// <summary>Developer scene: one ship wearing one skin, re-applied every frame so colour edits show at once.</summary>
public class SC_SkinTestScene : Behaviour
{
    public SC_SO_ShipData? ShipToTest;
    public SC_SO_Skin? SkinToTest;
    [NonSerialized] public SC_S_AssetHandle<GameObject> shipHandle;
    [NonSerialized] public GameObject? ShipObject;
    [NonSerialized] public SC_ShipSkinController? ShipSkinController;
    public bool IsLoaded;

    protected override void Start() => StartRoutine(Run());

    private IEnumerator Run()
    {
        var assets = SC_AssetManager.Instance;
        if (ShipToTest == null || assets == null)
        {
            Log.Error("SC_SkinTestScene: No ship to test");
            yield break;
        }
        shipHandle = assets.LoadTemplate(ShipToTest.ShipPrefabAssRef);
        yield return shipHandle.AsyncHandle;
        var template = shipHandle.Get();
        if (template == null)
        {
            Log.Error("SC_SkinTestScene: No template for " + ShipToTest.ID);
            yield break;
        }
        ShipObject = GameObject.Instantiate(template, Transform);
        ShipSkinController = ShipObject.GetComponentInChildren<SC_ShipSkinController>(true);
        if (ShipSkinController == null)
        {
            Log.Error("SC_SkinTestScene: The ship template carries no skin controller");
            yield break;
        }
        // Passing false keeps Load from painting the ship's active skin; the colours come from
        // Update instead.
        yield return ShipSkinController.Load(ShipToTest, false);
        IsLoaded = true;
    }

    protected override void Update()
    {
        // Clearing SkinToTest while running only pauses the repainting, and the last colours stay.
        if (!IsLoaded || ShipSkinController == null || SkinToTest == null) return;
        ShipSkinController.PreviewSkin = SkinToTest;
        ShipSkinController.ShowSkin(SkinToTest);
    }

    protected override void OnDestroy()
    {
        // Unloads everything through the manager instead of returning shipHandle alone.
        if (SC_AssetManager.Existing is { } assets) assets.UnloadAll();
    }
}
