using HorizonMiner.Engine.Assets;

namespace HorizonMiner.Game;

/// <summary>The loader's handle of one load of a T. Does not own the asset: the library that made it does.</summary>
public readonly struct SC_S_AssetHandle<T> : IEquatable<SC_S_AssetHandle<T>>
{
    public readonly AssetHandle<T> AsyncHandle;

    public SC_S_AssetHandle(AssetHandle<T> asyncHandle) { AsyncHandle = asyncHandle; }

    /// <summary>The loaded asset; meaningful once the load has succeeded.</summary>
    public T? Get() => AsyncHandle.Result;

    /// <summary>True while the wrapped handle has not been released.</summary>
    public bool IsValid() => AsyncHandle.IsValid();

    public bool Equals(SC_S_AssetHandle<T> other) => AsyncHandle.Equals(other.AsyncHandle);
    public override bool Equals(object? obj) => obj is SC_S_AssetHandle<T> h && Equals(h);
    public override int GetHashCode() => AsyncHandle.GetHashCode();
    public static bool operator ==(SC_S_AssetHandle<T> a, SC_S_AssetHandle<T> b) => a.Equals(b);
    public static bool operator !=(SC_S_AssetHandle<T> a, SC_S_AssetHandle<T> b) => !a.Equals(b);
    public override string ToString() => AsyncHandle.ToString();
}
