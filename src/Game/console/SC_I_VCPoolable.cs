namespace ZentoVisualCommands;

/// <summary>Told by <see cref="SC_VCObjectPool"/> when its object is taken from the pool and given back.</summary>
public interface SC_I_VCPoolable
{
    void OnRemovedFromPool();
    void OnAddedToPool();
}
