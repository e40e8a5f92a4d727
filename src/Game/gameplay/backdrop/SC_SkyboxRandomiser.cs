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
            // Start-up runs before a world scene brings its camera: the pick becomes the scene-wide sky,
            // which every camera without a skybox of its own draws.
            RenderSettings.Skybox = material;
            Log.Info("SC_SkyboxRandomiser: No main camera yet; " + material.Name + " is the scene-wide skybox");
            yield break;
        }
        var skybox = camera.GetComponent<Skybox>() ?? camera.GameObject.AddComponent<Skybox>();
        skybox.Material = material;
    }

    protected override void OnDestroy()
    {
        if (!SkyboxHandle.IsValid()) return;
        var assets = SC_AssetManager.Existing;
        assets?.UnloadMaterial(SkyboxHandle);
    }
}
