/*
 * Wraps the current asset loader for one type of asset. The Load overloads put their handle in
 * AssetHandles at once, before the result is known, so a failed load is held too until it is
 * unloaded. Label loads differ: LoadNextFromLabel takes the found locations one at a time and
 * lists a handle only after success. Unload and UnloadAll release handles and drop them from the
 * list, so the list is the record of what is still to be released.
 */
using HorizonMiner.Engine.Assets;

namespace HorizonMiner.Game;

/// <summary>
/// Starts loads of one kind of asset and keeps their handles until each is unloaded once,
/// by its user or all together.
/// </summary>
public class SC_AssetLibrary<T>
{
    public List<SC_S_AssetHandle<T>> AssetHandles = new();

    private static AssetLoader Loader => AssetLoader.Current;

    public SC_S_AssetHandle<T> Load(AssetReference assetReference)
    {
        var handle = new SC_S_AssetHandle<T>(Loader.LoadAssetAsync<T>(assetReference));
        AssetHandles.Add(handle);
        return handle;
    }

    public SC_S_AssetHandle<T> Load(AssetReference assetReference, Action<SC_S_AssetHandle<T>> onComplete)
    {
        var handle = Load(assetReference);
        LoadAsync(handle, onComplete);
        return handle;
    }

    public SC_S_AssetHandle<T> Load(string key, Action onComplete)
    {
        var handle = new SC_S_AssetHandle<T>(Loader.LoadAssetAsync<T>(key));
        AssetHandles.Add(handle);
        LoadAsync(handle, onComplete);
        return handle;
    }

    /// <summary>Calls back once the load has succeeded; a failed load calls nothing.</summary>
    public void LoadAsync(SC_S_AssetHandle<T> handle, Action<SC_S_AssetHandle<T>> onComplete)
    {
        handle.AsyncHandle.Completed += h =>
        {
            if (h.Status == AsyncOperationStatus.Succeeded) onComplete?.Invoke(handle);
        };
    }

    /// <summary>
    /// Only subscribes to the completion; starting the load and listing the handle are up to the
    /// caller. A failed load calls nothing here either.
    /// </summary>
    public void LoadAsync(SC_S_AssetHandle<T> handle, Action onComplete)
    {
        handle.AsyncHandle.Completed += h =>
        {
            if (h.Status == AsyncOperationStatus.Succeeded) onComplete?.Invoke();
        };
    }

    /// <summary>Loads every asset carrying the label, one after another; only the ones that loaded are kept.</summary>
    public void LoadAllFromLabel(AssetLabelReference labelReference, Action<SC_S_AssetHandle<T>> onIndividualComplete, Action OnComplete)
    {
        var locations = Loader.LoadResourceLocationsAsync(labelReference);
        locations.Completed += done =>
        {
            // A failed lookup becomes an empty list, so LoadNextFromLabel still releases the
            // lookup handle and calls OnComplete.
            var list = done.Status == AsyncOperationStatus.Succeeded && done.Result != null
                ? new List<AssetLocation>(done.Result)
                : new List<AssetLocation>();
            LoadNextFromLabel(list, 0, locations, onIndividualComplete, OnComplete);
        };
    }

    /// <summary>
    /// Calls itself from each load's completion, failed or not, so one bad asset does not end the
    /// chain. With two locations it loads index 0, then 1, and at index 2 releases the lookup
    /// handle and calls onComplete.
    /// </summary>
    private void LoadNextFromLabel(List<AssetLocation> list, int index, AssetHandle<IList<AssetLocation>> locations,
        Action<SC_S_AssetHandle<T>>? onIndividualComplete, Action? onComplete)
    {
        if (index >= list.Count)
        {
            locations.Release();
            onComplete?.Invoke();
            return;
        }
        var load = Loader.LoadAssetAsync<T>(list[index].PrimaryKey);
        load.Completed += h =>
        {
            if (h.Status == AsyncOperationStatus.Succeeded)
            {
                var handle = new SC_S_AssetHandle<T>(h);
                onIndividualComplete?.Invoke(handle);
                AssetHandles.Add(handle);
            }
            else
            {
                Log.Warning("SC_AssetLibrary: Failed to load object");
                // Released here because a failed handle is not listed, so UnloadAll would not
                // reach it.
                h.Release();
            }
            LoadNextFromLabel(list, index + 1, locations, onIndividualComplete, onComplete);
        };
    }

    public bool Unload(SC_S_AssetHandle<T> handle)
    {
        // Matches by the wrapped loader handle, so a copy of the struct works. Once its entry is
        // gone, another Unload stops here instead of releasing again.
        if (!AssetHandles.Remove(handle))
        {
            Log.Error("SC_AssetLibrary: AssetLibrary does not contain object to unload");
            return false;
        }
        handle.AsyncHandle.Release();
        return true;
    }

    /// <summary>
    /// Carries on past handles that are not held and then returns false; an empty list gives true.
    /// Do not pass AssetHandles itself: Unload removes from it, which makes the foreach throw.
    /// </summary>
    public bool Unload(List<SC_S_AssetHandle<T>> handles)
    {
        bool all = true;
        foreach (var h in handles)
            if (!Unload(h)) all = false;
        return all;
    }

    public void UnloadAll()
    {
        foreach (var h in AssetHandles) h.AsyncHandle.Release();
        AssetHandles.Clear();
    }
}
