using HorizonMiner.Engine.Core;

namespace HorizonMiner.Engine.Assets;

public enum AsyncOperationStatus
{
    None = 0,
    Succeeded = 1,
    Failed = 2,
}

/// <summary>One load started through the <see cref="AssetLoader"/>; handles wrap it.</summary>
internal sealed class AssetOperation
{
    private List<(Delegate Original, Action<AssetOperation> Wrapper)>? _completed;

    internal AssetOperation(AssetLoader loader, string key, Type type)
    {
        Loader = loader;
        Key = key;
        Type = type;
    }

    internal readonly AssetLoader Loader;
    internal readonly string Key;
    internal readonly Type Type;
    internal AssetCacheEntry? Entry;
    internal int FramesLeft;
    internal bool Released;
    internal Action? OnRelease;

    public object? Result;
    public AsyncOperationStatus Status;
    public Exception? Error;

    public bool IsDone => Status != AsyncOperationStatus.None;

    internal void AddCompleted(Delegate original, Action<AssetOperation> wrapper)
    {
        if (IsDone)
        {
            if (!Released) wrapper(this);
            return;
        }
        (_completed ??= new()).Add((original, wrapper));
    }

    internal void RemoveCompleted(Delegate original)
    {
        if (_completed == null) return;
        for (int i = 0; i < _completed.Count; i++)
        {
            if (ReferenceEquals(_completed[i].Original, original) || _completed[i].Original.Equals(original))
            {
                _completed.RemoveAt(i);
                return;
            }
        }
    }

    internal void Finish(AsyncOperationStatus status, object? result, Exception? error)
    {
        Status = status;
        Result = result;
        Error = error;
        var handlers = _completed;
        _completed = null;
        if (handlers == null) return;
        foreach (var (_, wrapper) in handlers)
        {
            if (Released) break;
            try { wrapper(this); }
            catch (Exception e) { Log.Exception(e); }
        }
    }
}

/// <summary>
/// The handle of one asynchronous asset load: status, result, completion event, release and validity.
/// Two handles are equal when they wrap the same operation. Completion always arrives on a later frame,
/// on the main thread.
/// </summary>
public readonly struct AssetHandle<T> : IAsyncOperation, IEquatable<AssetHandle<T>>
{
    private readonly AssetOperation? _op;

    internal AssetHandle(AssetOperation op) { _op = op; }

    internal AssetOperation? Operation => _op;

    public string Key => _op?.Key ?? "";
    public AsyncOperationStatus Status => _op?.Status ?? AsyncOperationStatus.None;
    public bool IsDone => _op != null && _op.IsDone;
    public float Progress => IsDone ? 1f : 0f;
    public float PercentComplete => Progress;
    public Exception? OperationException => _op?.Error;

    /// <summary>The loaded asset; default until the load has succeeded.</summary>
    public T? Result => _op != null && _op.Status == AsyncOperationStatus.Succeeded && _op.Result is T t ? t : default;

    /// <summary>True from the load until the handle is released.</summary>
    public bool IsValid() => _op != null && !_op.Released;

    /// <summary>Fires once when the load ends (succeeded or failed); at once when already ended. Never after release.</summary>
    public event Action<AssetHandle<T>> Completed
    {
        add
        {
            if (_op == null || value == null) return;
            var handler = value;
            _op.AddCompleted(handler, op => handler(new AssetHandle<T>(op)));
        }
        remove
        {
            if (_op == null || value == null) return;
            _op.RemoveCompleted(value);
        }
    }

    public void Release()
    {
        if (_op != null) _op.Loader.Release(_op);
    }

    /// <summary>The same operation seen as another result type (the result must be one).</summary>
    public AssetHandle<TOther> Convert<TOther>() => _op == null ? default : new AssetHandle<TOther>(_op);

    public bool Equals(AssetHandle<T> other) => ReferenceEquals(_op, other._op);
    public override bool Equals(object? obj) => obj is AssetHandle<T> h && Equals(h);
    public override int GetHashCode() => _op == null ? 0 : System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(_op);
    public static bool operator ==(AssetHandle<T> a, AssetHandle<T> b) => a.Equals(b);
    public static bool operator !=(AssetHandle<T> a, AssetHandle<T> b) => !a.Equals(b);
    public override string ToString() => _op == null ? "AssetHandle(empty)" : $"AssetHandle({_op.Key}, {_op.Status}{(_op.Released ? ", released" : "")})";
}

/// <summary>Where an asset of a label can be loaded from.</summary>
public sealed class AssetLocation
{
    public AssetLocation(string primaryKey) { PrimaryKey = primaryKey; }
    public string PrimaryKey { get; }
    public override string ToString() => PrimaryKey;
}
