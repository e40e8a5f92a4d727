using HorizonMiner.Engine.Assets;
using HorizonMiner.Engine.Rendering;

namespace HorizonMiner.Game;

/// <summary>Gives the main camera one skybox material picked at random.</summary>
public class SC_SkyboxRandomiser : Behaviour
{
    public AssetReference[] Skyboxes = Array.Empty<AssetReference>();
    public SC_S_AssetHandle<object> SkyboxHandle;

    public IEnumerator Load()
    {
        if (Skyboxes.Length == 0)
        {
            Log.Error("SC_SkyboxRandomiser: No skyboxes to pick from");
            yield break;
        }
        var assets = SC_AssetManager.Instance;
        if (assets == null) yield break;
        int index = Rng.Range(0, Skyboxes.Length);
        SkyboxHandle = assets.LoadMaterial(Skyboxes[index]);
        yield return SkyboxHandle.AsyncHandle;
        if (SkyboxHandle.Get() is not Material material)
        {
            Log.Error("SC_SkyboxRandomiser: Skybox " + Skyboxes[index] + " is not a material");
            yield break;
        }
        var camera = Camera.Main;
        if (camera == null)
        {
            Log.Warning("SC_SkyboxRandomiser: No main camera to give the skybox to");
            yield break;
        }
        var skybox = camera.GetComponent<Skybox>() ?? camera.GameObject.AddComponent<Skybox>();
        skybox.Material = material;
    }

    protected override void OnDestroy()
    {
        if (!SkyboxHandle.IsValid()) return;
        var assets = SC_AssetManager.IsQuitting ? null : Objects.FindObjectOfType<SC_AssetManager>(true);
        assets?.UnloadMaterial(SkyboxHandle);
    }
}
