namespace HorizonMiner.Game;

/// <summary>
/// Copies of one template, made once and then only activated and deactivated. A copy is free while its
/// own active flag is off. The list only grows until <see cref="DestroyAllObjectsInPool"/>.
/// </summary>
public class SC_ObjectPool
{
    public GameObject PooledObject;
    public Transform? ParentOfPool;
    public List<GameObject> Pool;

    public SC_ObjectPool(GameObject template, Transform? parent, int initialAmount)
    {
        Pool = new List<GameObject>(Math.Max(initialAmount, 0));
        PooledObject = template;
        ParentOfPool = parent;
        for (int i = 0; i < initialAmount; i++) GetNextObject();
        ReturnAllObjectsToPool();
    }

    public virtual GameObject GetNextObject()
    {
        for (int i = 0; i < Pool.Count; i++)
        {
            var candidate = Pool[i];
            if (!candidate.IsAlive())
            {
                // Something else destroyed a copy: forget it rather than hand out a dead object.
                Log.Warning("SC_ObjectPool: a pooled copy of " + PooledObject.Name + " was destroyed outside its pool and has been dropped.");
                Pool.RemoveAt(i--);
                continue;
            }
            if (candidate.ActiveSelf) continue;
            candidate.SetActive(true);
            return candidate;
        }

        var copy = GameObject.Instantiate(PooledObject, ParentOfPool, false);
        Pool.Add(copy);
        copy.SetActive(true);
        return copy;
    }

    public virtual GameObject? GetActiveObjectByIndex(int index)
    {
        int count = 0;
        for (int i = 0; i < Pool.Count; i++)
        {
            var o = Pool[i];
            if (!o.IsAlive() || !o.ActiveSelf) continue;
            if (count == index) return o;
            count++;
        }
        return null;
    }

    public virtual void ReturnAllObjectsToPool()
    {
        for (int i = 0; i < Pool.Count; i++)
            if (Pool[i].IsAlive()) Pool[i].SetActive(false);
    }

    public virtual void DestroyAllObjectsInPool()
    {
        for (int i = 0; i < Pool.Count; i++) GameObject.Destroy(Pool[i]);
        Pool.Clear();
    }
}
