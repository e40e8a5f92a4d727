using HorizonMiner.Engine.Core;

namespace HorizonMiner.Engine.Rendering;

/// <summary>The shaders the renderer knows. Each backend has one program per kind.</summary>
public enum ShaderKind
{
    /// <summary>Flat lighting of vertex colour × "_Color" × "_MainTex" by the key light and point lights.</summary>
    Lit,
    /// <summary>Vertex colour × "_Color" × "_MainTex", no lighting.</summary>
    Unlit,
    /// <summary>Unlit and added to what is behind it (glows; feeds bloom).</summary>
    Additive,
    /// <summary>Lit voxel palette: slot N of the mesh takes "_ColorN" (a skin) or the N-th bottom-row pixel of "_IDTexture".</summary>
    VoxelPalette,
    /// <summary>Background drawn behind everything: "_TopColor", "_BottomColor", "_NebulaColor", "_Seed".</summary>
    Skybox,
}

public enum BlendMode { Opaque, Alpha, Additive }

/// <summary>
/// A shader with named colour, float and texture properties. Renderers share a material until code asks
/// for the renderer's own instance (<see cref="Renderer.Material"/>), which copies it.
/// </summary>
public sealed class Material
{
    public const string ColorProperty = "_Color";
    public const string MainTextureProperty = "_MainTex";
    public const string EmissionProperty = "_EmissionColor";
    /// <summary>
    /// Float: how strongly the surface glows, and grows opaque, where it is seen edge-on (energy bubbles,
    /// which would otherwise read as flat discs); 0 or unset for none.
    /// </summary>
    public const string RimProperty = "_Rim";

    private readonly Dictionary<string, Color> _colors = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> _floats = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Texture?> _textures = new(StringComparer.Ordinal);

    public string Name;
    public ShaderKind Shader;
    public BlendMode Blend;
    /// <summary>Transparent things draw after opaque ones, back to front.</summary>
    public int RenderQueue;
    public bool DoubleSided;

    public Material(string name, ShaderKind shader = ShaderKind.Lit)
    {
        Name = name;
        Shader = shader;
        Blend = shader == ShaderKind.Additive ? BlendMode.Additive : BlendMode.Opaque;
        RenderQueue = Blend == BlendMode.Opaque ? 2000 : 3000;
        _colors[ColorProperty] = Color.White;
    }

    /// <summary>A copy with the same shader and property values.</summary>
    public Material(Material source) : this(source.Name, source.Shader)
    {
        Blend = source.Blend;
        RenderQueue = source.RenderQueue;
        DoubleSided = source.DoubleSided;
        foreach (var kv in source._colors) _colors[kv.Key] = kv.Value;
        foreach (var kv in source._floats) _floats[kv.Key] = kv.Value;
        foreach (var kv in source._textures) _textures[kv.Key] = kv.Value;
    }

    /// <summary>Bumped on every change, so backends refresh cached uniforms.</summary>
    public int Version { get; private set; }

    public Color Color { get => GetColor(ColorProperty); set => SetColor(ColorProperty, value); }
    public Texture? MainTexture { get => GetTexture(MainTextureProperty); set => SetTexture(MainTextureProperty, value); }

    public void SetColor(string name, Color value) { _colors[name] = value; Version++; }
    public Color GetColor(string name) => _colors.TryGetValue(name, out var c) ? c : Color.Clear;
    public bool TryGetColor(string name, out Color value) => _colors.TryGetValue(name, out value);

    public void SetFloat(string name, float value) { _floats[name] = value; Version++; }
    public float GetFloat(string name) => _floats.TryGetValue(name, out var f) ? f : 0f;
    public bool TryGetFloat(string name, out float value) => _floats.TryGetValue(name, out value);

    public void SetTexture(string name, Texture? value) { _textures[name] = value; Version++; }
    public Texture? GetTexture(string name) => _textures.TryGetValue(name, out var t) ? t : null;

    public bool HasProperty(string name) => _colors.ContainsKey(name) || _floats.ContainsKey(name) || _textures.ContainsKey(name);

    public IReadOnlyDictionary<string, Color> Colors => _colors;
    public IReadOnlyDictionary<string, float> Floats => _floats;
    public IReadOnlyDictionary<string, Texture?> Textures => _textures;

    // Property names of the palette slots, so per-frame code never builds strings.
    public static readonly string[] PaletteColorProperties =
        { "_Color1", "_Color2", "_Color3", "_Color4", "_Color5", "_Color6", "_Color7", "_Color8" };
    public const string IdTextureProperty = "_IDTexture";

    public override string ToString() => $"{Name} ({Shader})";
}
