using HorizonMiner.Engine.Core;

namespace HorizonMiner.Engine.Rendering;

public enum ShadowCasting { Off, On }

/// <summary>
/// Something drawn in the 3D scene. <see cref="SharedMaterial"/> is the authored material;
/// <see cref="Material"/> is this renderer's own copy, made on first use, so a skin painted on one ship
/// never shows on another. <see cref="IsVisible"/> is whether a camera saw it in the last rendered frame.
/// </summary>
public abstract class Renderer : Behaviour
{
    public Material? SharedMaterial;
    public ShadowCasting CastShadows = ShadowCasting.On;
    public bool ReceiveShadows = true;
    /// <summary>Draw order among transparent renderers with the same queue (higher later).</summary>
    public int SortingOrder;

    [NonSerialized] private Material? _instance;

    /// <summary>This renderer's own material instance (copied from the shared one on first use).</summary>
    public Material Material
    {
        get
        {
            if (_instance == null || SharedMaterial != _instance)
            {
                _instance = SharedMaterial == null
                    ? new Material("Default", ShaderKind.Lit)
                    : new Material(SharedMaterial) { Name = SharedMaterial.Name + " (Instance)" };
                SharedMaterial = _instance;
            }
            return _instance;
        }
        set
        {
            _instance = value;
            SharedMaterial = value;
        }
    }

    public bool HasMaterialInstance => _instance != null && SharedMaterial == _instance;

    /// <summary>True when some camera's view held it in the last rendered frame.</summary>
    public bool IsVisible { get; internal set; }

    /// <summary>World-space box around what this renderer draws.</summary>
    public abstract Bounds WorldBounds { get; }

    /// <summary>Whether there is anything to draw at all (a mesh, two points...).</summary>
    internal abstract bool HasGeometry { get; }

    protected override void OnEnable() => RenderingSystem.For(World.Require()).Add(this);

    protected override void OnDisable()
    {
        IsVisible = false;
        RenderingSystem.For(World.Require()).Remove(this);
    }
}

/// <summary>Holds the mesh a <see cref="MeshRenderer"/> on the same object draws.</summary>
public sealed class MeshFilter : Component
{
    public Mesh? Mesh;
}

/// <summary>Draws the mesh of the object's <see cref="MeshFilter"/> with its material.</summary>
public sealed class MeshRenderer : Renderer
{
    [NonSerialized] private MeshFilter? _filter;

    public Mesh? Mesh
    {
        get
        {
            if (_filter == null || !_filter.IsAliveInstance) _filter = GetComponent<MeshFilter>();
            return _filter?.Mesh;
        }
    }

    internal override bool HasGeometry => Mesh is { Indices.Length: > 0 };

    public override Bounds WorldBounds
    {
        get
        {
            var mesh = Mesh;
            if (mesh == null) return new Bounds(Transform.Position, Vector3.Zero);
            return mesh.Bounds.Transformed(Transform.LocalToWorldMatrix);
        }
    }
}
