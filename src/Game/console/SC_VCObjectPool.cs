namespace ZentoVisualCommands;

/// <summary>
/// Reusable copies of one template under one parent. An object counts as free while it is not
/// active itself (its parent may be hidden, as the closed window's list is).
/// </summary>
public sealed class SC_VCObjectPool
{
    public GameObject PooledObject;
    public Transform ParentOfPool;
    public List<GameObject> Pool = new();

    public SC_VCObjectPool(GameObject objectToPool, Transform parent, int initialAmount)
    {
        PooledObject = objectToPool;
        ParentOfPool = parent;
        for (int i = 0; i < initialAmount; i++) GetNextObject();
        ReturnAllObjectsToPool();
    }

    /// <summary>The first free object in creation order, or a new copy when all are taken.</summary>
    public GameObject GetNextObject()
    {
        GameObject? taken = null;
        for (int i = 0; i < Pool.Count; i++)
            if (Pool[i].IsAlive() && !Pool[i].ActiveSelf) { taken = Pool[i]; break; }
        if (taken == null)
        {
            taken = GameObject.Instantiate(PooledObject, ParentOfPool, false);
            Pool.Add(taken);
        }
        taken.SetActive(true);
        taken.GetComponent<SC_I_VCPoolable>()?.OnRemovedFromPool();
        return taken;
    }

    /// <summary>The taken object at this position among the taken ones, in creation order; null when there is none.</summary>
    public GameObject? GetObjectByIndex(int index)
    {
        if (index < 0) return null;
        int n = 0;
        for (int i = 0; i < Pool.Count; i++)
        {
            if (!Pool[i].IsAlive() || !Pool[i].ActiveSelf) continue;
            if (n == index) return Pool[i];
            n++;
        }
        return null;
    }

    public void ReturnAllObjectsToPool()
    {
        for (int i = 0; i < Pool.Count; i++)
        {
            var go = Pool[i];
            if (!go.IsAlive()) continue;
            go.GetComponent<SC_I_VCPoolable>()?.OnAddedToPool();
            go.SetActive(false);
        }
    }

    public void DestroyAllObjectsInPool()
    {
        foreach (var go in Pool) if (go.IsAlive()) GameObject.Destroy(go);
        Pool.Clear();
    }
}
