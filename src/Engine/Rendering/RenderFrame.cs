using HorizonMiner.Engine.Core;
using HorizonMiner.Engine.Particles;

namespace HorizonMiner.Engine.Rendering;

/// <summary>One mesh to draw: what, with which material, where.</summary>
public struct MeshDraw
{
    public MeshRenderer Renderer;
    public Mesh Mesh;
    public Material Material;
    public Matrix4x4 Model;
    /// <summary>Distance along the camera's view direction (for sorting).</summary>
    public float ViewDepth;
}

/// <summary>The post effects in force for one camera, resolved from its profile and the quality settings.</summary>
public struct PostSettings
{
    public Bloom? Bloom;
    public ChromaticAberration? ChromaticAberration;
    public DepthOfField? DepthOfField;
    public Vignette? Vignette;
    public bool Fxaa;

    public readonly bool Any => Bloom != null || ChromaticAberration != null || DepthOfField != null || Vignette != null || Fxaa;
}

/// <summary>What one camera draws this frame.</summary>
public sealed class CameraView
{
    public Camera Camera = null!;
    public RenderTexture? Target;
    public int PixelWidth, PixelHeight;
    /// <summary>Pixel rectangle on the output surface (bottom-left origin) when drawing to the screen.</summary>
    public int ViewportX, ViewportY;
    public Matrix4x4 View, Projection, ViewProjection;
    public Vector3 Position;
    public Vector3 Forward;
    public CameraClearFlags ClearFlags;
    public Color Background;
    public Material? Skybox;
    public PostSettings Post;
    /// <summary>Fraction of the output resolution the scene is drawn at.</summary>
    public float RenderScale = 1f;
    public readonly List<MeshDraw> Opaque = new(128);
    public readonly List<MeshDraw> Transparent = new(32);
    public readonly List<ParticleSystem> Particles = new(32);
    public readonly List<LineRenderer> Lines = new(8);

    internal void Reset()
    {
        Opaque.Clear(); Transparent.Clear(); Particles.Clear(); Lines.Clear();
        Target = null; Skybox = null; Post = default;
    }
}

/// <summary>Everything a backend needs to draw a frame; rebuilt (without allocation) each frame.</summary>
public sealed class RenderFrame
{
    public long FrameCount;
    public int SurfaceWidth, SurfaceHeight;
    /// <summary>Cameras in drawing order: render-texture cameras first, then the screen's, each by depth.</summary>
    public readonly List<CameraView> Views = new(4);
    public Light? KeyLight;
    public readonly List<Light> PointLights = new(8);
    public Color Ambient;
    public bool KeyLightShadows;
    public bool AdditionalLightShadows;
    /// <summary>The brightest point light that casts shadows, when additional lights may.</summary>
    public Light? ShadowPointLight;
    public int TextureMipLimit;

    internal int UsedViews;
}

/// <summary>A drawing backend: the window's GPU renderer, or a recorder for tests.</summary>
public interface IRenderer
{
    void Render(RenderFrame frame);
}

/// <summary>Remembers what each frame would have drawn, for tests (the null backend).</summary>
public sealed class RecordingRenderer : IRenderer
{
    public sealed record ViewRecord(string Camera, string? Target, IReadOnlyList<string> Meshes, IReadOnlyList<string> Particles,
        int ParticleCount, int Lines, float RenderScale, PostSettings Post, string? Skybox);

    public sealed record FrameRecord(long Frame, IReadOnlyList<ViewRecord> Views, string? KeyLight, int PointLights, bool Shadows, string? ShadowPointLight);

    public readonly List<FrameRecord> Frames = new();
    public int MaxFrames = 120;

    public FrameRecord? Last => Frames.Count == 0 ? null : Frames[^1];

    public void Render(RenderFrame frame)
    {
        var views = new List<ViewRecord>(frame.Views.Count);
        foreach (var v in frame.Views)
        {
            var meshes = new List<string>();
            foreach (var d in v.Opaque) meshes.Add(d.Renderer.Name);
            foreach (var d in v.Transparent) meshes.Add(d.Renderer.Name);
            var ps = new List<string>();
            int count = 0;
            foreach (var p in v.Particles) { ps.Add(p.Name); count += p.ParticleCount; }
            views.Add(new ViewRecord(v.Camera.Name, v.Target?.Name, meshes, ps, count, v.Lines.Count, v.RenderScale, v.Post, v.Skybox?.Name));
            if (v.Target != null) v.Target.LastDrawnFrame = frame.FrameCount;
        }
        Frames.Add(new FrameRecord(frame.FrameCount, views, frame.KeyLight?.Name, frame.PointLights.Count, frame.KeyLightShadows, frame.ShadowPointLight?.Name));
        if (Frames.Count > MaxFrames) Frames.RemoveAt(0);
    }
}
