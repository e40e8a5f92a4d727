namespace HorizonMiner.Engine.Physics;

/// <summary>
/// A set of the 32 object layers, as authored on components. Layer names are project-wide;
/// the built-in ones are defined from the start and the content defines the rest once at boot.
/// </summary>
public struct LayerMask : IEquatable<LayerMask>
{
    public const int LayerCount = 32;
    public const int Default = 0;
    public const int IgnoreRaycast = 2;
    public const int UI = 5;

    private static readonly string[] Names = CreateNames();
    private static readonly object NamesLock = new();

    public int Value;

    public LayerMask(int value) => Value = value;

    public static implicit operator int(LayerMask mask) => mask.Value;
    public static implicit operator LayerMask(int value) => new(value);

    public static LayerMask Everything => new(-1);
    public static LayerMask Nothing => new(0);

    public readonly bool Contains(int layer) => layer >= 0 && layer < LayerCount && (Value & (1 << layer)) != 0;

    private static string[] CreateNames()
    {
        var n = new string[LayerCount];
        for (int i = 0; i < LayerCount; i++) n[i] = string.Empty;
        n[0] = "Default";
        n[1] = "TransparentFX";
        n[2] = "Ignore Raycast";
        n[4] = "Water";
        n[5] = "UI";
        return n;
    }

    /// <summary>Names a layer (idempotent; renaming a built-in layer is refused).</summary>
    public static void DefineLayer(int layer, string name)
    {
        if (layer < 0 || layer >= LayerCount) throw new ArgumentOutOfRangeException(nameof(layer));
        ArgumentException.ThrowIfNullOrEmpty(name);
        lock (NamesLock)
        {
            if (Names[layer] == name) return;
            if (layer <= 5 && Names[layer].Length > 0) throw new InvalidOperationException("Layer " + layer + " is built in (" + Names[layer] + ").");
            for (int i = 0; i < LayerCount; i++)
                if (i != layer && Names[i] == name) throw new InvalidOperationException("Layer name '" + name + "' is already layer " + i + ".");
            Names[layer] = name;
        }
    }

    /// <summary>The layer's index, or -1 when no layer has that name.</summary>
    public static int NameToLayer(string name)
    {
        if (string.IsNullOrEmpty(name)) return -1;
        lock (NamesLock)
        {
            for (int i = 0; i < LayerCount; i++) if (Names[i] == name) return i;
        }
        return -1;
    }

    /// <summary>The layer's name, or the empty string for an unnamed or invalid index.</summary>
    public static string LayerToName(int layer)
    {
        if (layer < 0 || layer >= LayerCount) return string.Empty;
        lock (NamesLock) return Names[layer];
    }

    /// <summary>A mask of the named layers; unknown names add nothing.</summary>
    public static int GetMask(params string[] names)
    {
        int mask = 0;
        foreach (var name in names)
        {
            int l = NameToLayer(name);
            if (l >= 0) mask |= 1 << l;
        }
        return mask;
    }

    public readonly bool Equals(LayerMask other) => Value == other.Value;
    public override readonly bool Equals(object? obj) => obj is LayerMask m && Equals(m);
    public override readonly int GetHashCode() => Value;
    public static bool operator ==(LayerMask a, LayerMask b) => a.Value == b.Value;
    public static bool operator !=(LayerMask a, LayerMask b) => a.Value != b.Value;
    public override readonly string ToString() => "LayerMask(0x" + Value.ToString("X8") + ")";
}
