using System.Numerics;
using System.Runtime.InteropServices;
using HorizonMiner.Engine.Core;
using HorizonMiner.Engine.Particles;
using HorizonMiner.Engine.Rendering;
using Raylib_cs;
using RlColor = Raylib_cs.Color;
using RlTexture = Raylib_cs.Texture2D;
using EColor = HorizonMiner.Engine.Core.Color;
using Material = HorizonMiner.Engine.Rendering.Material;

namespace HorizonMiner.Engine.Raylib;

/// <summary>
/// The 3D scene pass (order 0): draws every camera of the world by depth with its meshes (flat lit with
/// vertex colours, key light with optional shadows, point lights), particles (instanced) and line renderers;
/// render-texture cameras into their textures first. Screen cameras draw into an off-screen target at the
/// quality's render scale; the post chain (depth of field, bloom, chromatic aberration, vignette, FXAA)
/// then writes into the game surface. The world is left-handed; projections here are left-handed too and
/// the GPU's counter-clockwise faces are culled, so what the game's numbers mean is what is shown.
/// </summary>
public sealed class Render3DPass : IRenderPass, IDisposable
{
    private const int MaxPointLights = 8;

    private readonly PassSweep _sweep;

    /// <param name="sweep">The window host's measurement sweep (<see cref="PassSweep.None"/> leaves nothing out).</param>
    public Render3DPass(PassSweep sweep) => _sweep = sweep;

    public int Order => 0;

    private bool _loaded;
    private GpuProgram _lit = null!, _particle = null!, _skybox = null!, _brightBlur = null!, _blur = null!, _final = null!, _depth = null!, _dofBlur = null!;
    private readonly RenderingParticles _particles = new();
    private SceneTarget _scene, _shadow;
    private RenderTexture2D _bloomA, _bloomB, _halfA, _sky;
    private readonly RenderPlan _plan = new();
    private int _sceneFilter;
    private readonly Vector4[] _pointPos = new Vector4[MaxPointLights];
    private readonly Vector4[] _pointColor = new Vector4[MaxPointLights];
    private readonly Vector4[] _palette = new Vector4[8];
    private bool _shadowsThisFrame;

    /// <summary>Last frame's timing of the pass in milliseconds (CPU side, including the GPU waits rlgl makes).</summary>
    public double LastDrawMilliseconds { get; private set; }
    public double TotalDrawMilliseconds { get; private set; }
    public long FramesDrawn { get; private set; }

    /// <summary>A framebuffer with a colour texture and a depth texture (for depth of field and shadows).</summary>
    private struct SceneTarget
    {
        public uint Fbo;
        public RlTexture Color;
        public RlTexture Depth;
        public int Width, Height;
        public readonly bool Valid => Fbo > 0;
        public readonly RenderTexture2D AsRenderTexture => new() { Id = Fbo, Texture = Color, Depth = Depth };
    }

    private void EnsureLoaded()
    {
        if (_loaded) return;
        _loaded = true;
        _lit = RenderingShaders.Load("lit.vs.glsl", "lit.fs.glsl");
        _particle = RenderingShaders.Load("particle.vs.glsl", "particle.fs.glsl");
        _skybox = RenderingShaders.Load("post.vs.glsl", "skybox.fs.glsl");
        _brightBlur = RenderingShaders.Load("post.vs.glsl", "brightblur.fs.glsl");
        _blur = RenderingShaders.Load("post.vs.glsl", "blur.fs.glsl");
        _dofBlur = RenderingShaders.Load("post.vs.glsl", "dofblur.fs.glsl");
        _final = RenderingShaders.Load("post.vs.glsl", "final.fs.glsl");
        _depth = RenderingShaders.Load("depth.vs.glsl", "depth.fs.glsl");
        _lit.Set("texture0", 0);
        _lit.Set("texture1", 1);
        _lit.Set("texture2", 2);
        _particles.Load(_particle);
    }

    /// <summary>The last frame's plan: its steps, sizes and whether the shadow map and sky were drawn again.</summary>
    public RenderPlan LastPlan => _plan;

    public void Draw(World world, int surfaceWidth, int surfaceHeight)
    {
        var sys = world.GetSystem<RenderingSystem>();
        // Under an opaque loading screen nothing of the scenes shows: the frames spent loading draw only it.
        if (sys == null || sys.CamerasCovered || _sweep.Skips(FramePart.Scene3D)) return;
        long start = System.Diagnostics.Stopwatch.GetTimestamp();
        sys.SurfaceWidth = surfaceWidth;
        sys.SurfaceHeight = surfaceHeight;
        // The world's render step already described this frame for this surface (and set visibility).
        var frame = sys.LastFrame;
        if (frame.FrameCount != world.Time.FrameCount || frame.SurfaceWidth != surfaceWidth || frame.SurfaceHeight != surfaceHeight)
            frame = sys.BuildFrame(surfaceWidth, surfaceHeight);
        if (frame.Views.Count == 0) return;
        EnsureLoaded();

        uint host = Rlgl.GetActiveFramebuffer();
        Rlgl.DrawRenderBatchActive();
        var plan = _plan;
        plan.Build(frame, sys.Settings.CurrentPipeline.MainLightShadowmapResolution);
        _shadowsThisFrame = plan.Shadows && _shadow.Valid;
        if (_sweep.Skips(FramePart.Shadows)) _shadowsThisFrame = false;
        bool final = false;
        foreach (var step in plan.Steps)
        {
            if (SweepSkips(step.Step)) continue;
            switch (step.Step)
            {
                case RenderStep.ShadowMap: DrawShadowMap(plan); _shadowsThisFrame = true; break;
                case RenderStep.SkyCache: DrawSkyCache(plan); break;
                case RenderStep.TextureCamera:
                    var v = step.View!;
                    var rt = RenderingTextures.GetTarget(v.Target!);
                    Raylib_cs.Raylib.BeginTextureMode(rt);
                    DrawView(frame, v, v.PixelWidth, v.PixelHeight, 0, 0, first: true);
                    Raylib_cs.Raylib.EndTextureMode();
                    v.Target!.LastDrawnFrame = frame.FrameCount;
                    break;
                case RenderStep.Scene: DrawScene(frame, plan); break;
                case RenderStep.DepthOfFieldBlur: DrawDepthOfFieldBlur(plan, step); break;
                case RenderStep.BloomAcross: DrawBloomAcross(plan, step); break;
                case RenderStep.BloomDown: DrawBloomDown(plan, step); break;
                case RenderStep.DepthOfFieldAndBloomDown: DrawDepthOfFieldAndBloomDown(plan, step); break;
                case RenderStep.Final: DrawFinal(plan, host); final = true; break;
            }
        }
        // Back to the game surface the window host is drawing.
        if (!final) BindHost(host, surfaceWidth, surfaceHeight);
        LastDrawMilliseconds = System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        TotalDrawMilliseconds += LastDrawMilliseconds;
        FramesDrawn++;
    }

    private bool SweepSkips(RenderStep step) => step switch
    {
        RenderStep.ShadowMap => _sweep.Skips(FramePart.Shadows),
        RenderStep.SkyCache => _sweep.Skips(FramePart.Sky),
        RenderStep.DepthOfFieldBlur or RenderStep.DepthOfFieldAndBloomDown => _sweep.Skips(FramePart.DepthOfField),
        RenderStep.BloomAcross or RenderStep.BloomDown => _sweep.Skips(FramePart.Bloom),
        RenderStep.Final => _sweep.Skips(FramePart.Final),
        _ => false,
    };

    private static void BindHost(uint host, int width, int height) =>
        Raylib_cs.Raylib.BeginTextureMode(new RenderTexture2D { Id = host, Texture = new RlTexture { Width = width, Height = height } });

    private void DrawScene(RenderFrame frame, RenderPlan plan)
    {
        float scale = plan.FirstScreen!.RenderScale;
        EnsureSceneTarget(ref _scene, plan.SceneWidth, plan.SceneHeight);
        // Below full scale the picture is enlarged with hard pixel edges.
        int filter = scale < 0.999f ? 0x2600 : 0x2601;
        if (filter != _sceneFilter)
        {
            Rlgl.TextureParameters(_scene.Color.Id, 0x2800, filter);
            Rlgl.TextureParameters(_scene.Color.Id, 0x2801, filter);
            _sceneFilter = filter;
        }
        Raylib_cs.Raylib.BeginTextureMode(_scene.AsRenderTexture);
        bool first = true;
        foreach (var v in frame.Views)
        {
            if (v.Target != null) continue;
            int vx = (int)(v.ViewportX * scale), vy = (int)(v.ViewportY * scale);
            int vw = Math.Max(1, (int)(v.PixelWidth * scale)), vh = Math.Max(1, (int)(v.PixelHeight * scale));
            DrawView(frame, v, vw, vh, vx, vy, first);
            first = false;
        }
        Raylib_cs.Raylib.EndTextureMode();
    }

    private static readonly RlColor White = new((byte)255, (byte)255, (byte)255, (byte)255);

    // ---- scene ----------------------------------------------------------------

    private void DrawView(RenderFrame frame, CameraView v, int width, int height, int x, int y, bool first)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.Viewport(x, y, width, height);
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        switch (v.ClearFlags)
        {
            case CameraClearFlags.SolidColor:
            case CameraClearFlags.Skybox:
                var bg = v.Background;
                Rlgl.ClearColor(ToByte(bg.R), ToByte(bg.G), ToByte(bg.B), 255);
                Rlgl.ClearScreenBuffers();
                break;
            case CameraClearFlags.Depth:
                if (first) { Rlgl.ClearColor(0, 0, 0, 255); Rlgl.ClearScreenBuffers(); }
                else Gl.ClearDepth();
                break;
            default:
                if (first) { Rlgl.ClearColor(0, 0, 0, 255); Rlgl.ClearScreenBuffers(); }
                break;
        }
        Rlgl.EnableDepthTest();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(0); // cull the GPU's counter-clockwise faces: ours wind clockwise

        SetLightUniforms(frame);
        Rlgl.SetBlendMode(Raylib_cs.BlendMode.Alpha);
        if (!_sweep.Skips(FramePart.Opaque))
            for (int i = 0; i < v.Opaque.Count; i++) DrawMesh(v, v.Opaque[i], frame, opaqueQueue: true);
        // The sky only where no mesh stands: after them, at the far plane, depth-tested and unblended.
        if (v.ClearFlags == CameraClearFlags.Skybox && _plan.SkyShows(v.Skybox) && _sky.Id > 0 && !_sweep.Skips(FramePart.Sky)) DrawSkybox(width, height);

        // Transparent and glowing things: depth-tested, not depth-written.
        Rlgl.DisableDepthMask();
        for (int i = 0; i < v.Transparent.Count && !_sweep.Skips(FramePart.Transparent); i++)
        {
            var d = v.Transparent[i];
            SetBlend(d.Material.Blend);
            DrawMesh(v, d, frame);
        }
        DrawParticles(frame, v);
        Rlgl.SetBlendMode(Raylib_cs.BlendMode.Alpha);
        DrawLines(v);
        Rlgl.SetBlendMode(Raylib_cs.BlendMode.Alpha);
        Rlgl.EnableDepthMask();
        Rlgl.SetCullFace(1);
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthTest();
        Rlgl.DisableShader();
        Rlgl.Viewport(0, 0, Rlgl.GetFramebufferWidth(), Rlgl.GetFramebufferHeight());
    }

    private static void SetBlend(Rendering.BlendMode b) =>
        Rlgl.SetBlendMode(b == Rendering.BlendMode.Additive ? Raylib_cs.BlendMode.Additive : Raylib_cs.BlendMode.Alpha);

    /// <summary>
    /// Renders the first screen camera's skybox at quarter resolution (it is soft clouds and a gradient);
    /// the plan asks again only when its view turned or its material changed.
    /// </summary>
    private void DrawSkyCache(RenderPlan plan)
    {
        var sky = plan.FirstScreen!.Skybox!;
        int sw = plan.SkyWidth, sh = plan.SkyHeight;
        EnsureTarget(ref _sky, sw, sh);
        Raylib_cs.Raylib.BeginTextureMode(_sky);
        Raylib_cs.Raylib.BeginShaderMode(_skybox.Shader);
        _skybox.Set("uInvViewProj", plan.SkyInverseViewProjection);
        _skybox.Set("uTop", ToVec(sky.TryGetColor("_TopColor", out var top) ? top : new EColor(0.02f, 0.03f, 0.08f)));
        _skybox.Set("uBottom", ToVec(sky.TryGetColor("_BottomColor", out var bottom) ? bottom : new EColor(0.01f, 0.01f, 0.03f)));
        _skybox.Set("uNebula", ToVec(sky.TryGetColor("_NebulaColor", out var neb) ? neb : new EColor(0.2f, 0.1f, 0.3f, 0.5f)));
        _skybox.Set("uSeed", sky.GetFloat("_Seed"));
        var tex = new RlTexture { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        Rlgl.DisableColorBlend();
        Raylib_cs.Raylib.DrawTexturePro(tex, new Rectangle(0, 0, 1, 1), new Rectangle(0, 0, sw, sh), Vector2.Zero, 0, White);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
        Raylib_cs.Raylib.EndShaderMode();
        Raylib_cs.Raylib.EndTextureMode();
    }

    /// <summary>The kept sky stretched over the view at the far plane: it fills only the pixels no mesh has written.</summary>
    private void DrawSkybox(int width, int height)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableColorBlend();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();
        Rlgl.Ortho(0, width, height, 0, 0, 1);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();
        // z = -1 is the far plane of this projection: depth 1, which only the cleared pixels still hold.
        Rlgl.SetTexture(_sky.Texture.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(255, 255, 255, 255);
        Rlgl.TexCoord2f(0, 1); Rlgl.Vertex3f(0, 0, -1);
        Rlgl.TexCoord2f(0, 0); Rlgl.Vertex3f(0, height, -1);
        Rlgl.TexCoord2f(1, 0); Rlgl.Vertex3f(width, height, -1);
        Rlgl.TexCoord2f(1, 1); Rlgl.Vertex3f(width, 0, -1);
        Rlgl.End();
        Rlgl.SetTexture(0);
        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PopMatrix();
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.PopMatrix();
        Rlgl.EnableColorBlend();
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
    }

    private void SetLightUniforms(RenderFrame frame)
    {
        var p = _lit;
        var key = frame.KeyLight;
        Vector3 dir = key != null ? Vector3.Normalize(key.Direction) : Vector3.Normalize(new Vector3(0.3f, -0.6f, 0.7f));
        var kc = key != null ? key.Color * key.Intensity : new EColor(0, 0, 0, 1);
        var amb = frame.Ambient;
        p.Set("uKeyDir", dir);
        p.Set("uKeyColor", new Vector3(kc.R, kc.G, kc.B));
        p.Set("uAmbient", new Vector3(amb.R, amb.G, amb.B));
        int n = Math.Min(frame.PointLights.Count, MaxPointLights);
        for (int i = 0; i < n; i++)
        {
            var l = frame.PointLights[i];
            var pos = l.Transform.Position;
            _pointPos[i] = new Vector4(pos, MathF.Max(0.01f, l.Range));
            var c = l.Color * l.Intensity;
            _pointColor[i] = new Vector4(c.R, c.G, c.B, 1);
        }
        p.Set("uPointCount", n);
        if (n > 0)
        {
            p.Set("uPointPos", _pointPos.AsSpan(0, n));
            p.Set("uPointColor", _pointColor.AsSpan(0, n));
        }
        p.Set("uShadows", _shadowsThisFrame ? 1 : 0);
        p.Set("uShadowLight", _plan.ShadowLight);
        p.Set("uShadowDir", _plan.ShadowDirection);
        p.Set("uLightVP", _plan.LightViewProjection);

        var q = _particle;
        q.Set("uKeyDir", dir);
        q.Set("uKeyColor", new Vector3(kc.R, kc.G, kc.B));
        q.Set("uAmbient", new Vector3(amb.R, amb.G, amb.B));
    }

    private void DrawMesh(CameraView v, in MeshDraw d, RenderFrame frame, bool opaqueQueue = false)
    {
        var gpu = MeshUploads.Get(d.Mesh);
        // A draw whose every fragment is fully opaque writes the same pixels unblended, without reading the target.
        bool unblended = opaqueQueue && gpu.OpaqueColors && WritesOnlyOpaque(d.Material);
        var p = _lit;
        var mat = d.Material;
        p.Set("uMVP", d.Model * v.ViewProjection);
        p.Set("uModel", d.Model);
        p.Set("uColor", ToVec(mat.Color));
        p.Set("uEmission", mat.TryGetColor(Material.EmissionProperty, out var em) ? ToVec(em) : Vector4.Zero);
        p.Set("uLit", mat.Shader is ShaderKind.Lit or ShaderKind.VoxelPalette ? 1 : 0);
        p.Set("uRim", mat.TryGetFloat(Material.RimProperty, out var rim) ? rim : 0f);
        p.Set("uCameraPos", v.Position);

        var main = mat.MainTexture as Rendering.Texture2D;
        p.Set("uHasTexture", main != null ? 1 : 0);
        if (main != null) BindTexture(0, RenderingTextures.Get(main, frame.TextureMipLimit).Id);
        else if (mat.MainTexture is RenderTexture rtex) { p.Set("uHasTexture", 1); BindTexture(0, RenderingTextures.GetTarget(rtex).Texture.Id); }

        if (mat.Shader == ShaderKind.VoxelPalette)
        {
            int maskBits = 0;
            for (int i = 0; i < 8; i++)
            {
                if (mat.TryGetColor(Material.PaletteColorProperties[i], out var c)) { maskBits |= 1 << i; _palette[i] = ToVec(c); }
                else _palette[i] = Vector4.One;
            }
            p.Set("uPaletteMode", 1);
            p.Set("uSkinMask", maskBits);
            p.Set("uPalette", _palette);
            var id = mat.GetTexture(Material.IdTextureProperty) as Rendering.Texture2D;
            p.Set("uHasIdTexture", id != null ? 1 : 0);
            if (id != null) BindTexture(1, RenderingTextures.Get(id, 0).Id);
        }
        else p.Set("uPaletteMode", 0);

        if (_shadowsThisFrame) BindTexture(2, _shadow.Depth.Id);
        Rlgl.EnableShader(p.Id);
        if (mat.DoubleSided) Rlgl.DisableBackfaceCulling();
        if (unblended) Rlgl.DisableColorBlend();
        MeshUploads.Draw(gpu);
        if (unblended) Rlgl.EnableColorBlend();
        if (mat.DoubleSided) Rlgl.EnableBackfaceCulling();
        Rlgl.ActiveTextureSlot(0);
    }

    /// <summary>
    /// Whether the lit shader gives every fragment of this material an alpha of one (with opaque vertex
    /// colours): an opaque tint, no rim, no main texture, and palette colours and skin picture all opaque.
    /// </summary>
    private static bool WritesOnlyOpaque(Material mat)
    {
        if (mat.Color.A < 1f || mat.MainTexture != null) return false;
        if (mat.TryGetFloat(Material.RimProperty, out var rim) && rim > 0f) return false;
        if (mat.Shader != ShaderKind.VoxelPalette) return true;
        for (int i = 0; i < 8; i++)
            if (mat.TryGetColor(Material.PaletteColorProperties[i], out var c) && c.A < 1f) return false;
        if (mat.GetTexture(Material.IdTextureProperty) is not Rendering.Texture2D id) return true;
        // A skin picture is a row of eight colours; a larger picture keeps its blending.
        if (id.Pixels.Length > 64) return false;
        foreach (var px in id.Pixels) if (px.A < 255) return false;
        return true;
    }

    private static void BindTexture(int slot, uint id)
    {
        Rlgl.ActiveTextureSlot(slot);
        Rlgl.EnableTexture(id);
    }

    private void DrawParticles(RenderFrame frame, CameraView v)
    {
        if (v.Particles.Count == 0 || _sweep.Skips(FramePart.Particles)) return;
        var q = _particle;
        q.Set("uViewProj", v.ViewProjection);
        Matrix4x4.Invert(v.View, out var camToWorld);
        q.Set("uCamRight", Vector3.Normalize(new Vector3(camToWorld.M11, camToWorld.M12, camToWorld.M13)));
        q.Set("uCamUp", Vector3.Normalize(new Vector3(camToWorld.M21, camToWorld.M22, camToWorld.M23)));
        // Solid cubes first (depth-written), then glowing and soft ones.
        Rlgl.EnableDepthMask();
        Rlgl.SetBlendMode(Raylib_cs.BlendMode.Alpha);
        for (int i = 0; i < v.Particles.Count; i++)
        {
            var ps = v.Particles[i];
            var mat = ps.Renderer.Material;
            if (ps.Renderer.RenderMode != ParticleRenderMode.Cube || (mat != null && mat.Blend != Rendering.BlendMode.Opaque)) continue;
            _particles.Draw(ps, v);
        }
        Rlgl.DisableDepthMask();
        for (int i = 0; i < v.Particles.Count; i++)
        {
            var ps = v.Particles[i];
            var mat = ps.Renderer.Material;
            if (ps.Renderer.RenderMode == ParticleRenderMode.Cube && (mat == null || mat.Blend == Rendering.BlendMode.Opaque)) continue;
            SetBlend(mat?.Blend ?? Rendering.BlendMode.Alpha);
            _particles.Draw(ps, v);
        }
    }

    private void DrawLines(CameraView v)
    {
        if (v.Lines.Count == 0 || _sweep.Skips(FramePart.Lines)) return;
        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(v.ViewProjection));
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();
        Rlgl.DisableBackfaceCulling();
        for (int li = 0; li < v.Lines.Count; li++)
        {
            var line = v.Lines[li];
            int count = line.PositionCount;
            if (count < 2) continue;
            var tint = line.SharedMaterial?.Color ?? EColor.White;
            SetBlend(line.SharedMaterial?.Blend ?? Rendering.BlendMode.Alpha);
            Rlgl.Begin(DrawMode.Triangles);
            for (int i = 0; i < count - 1; i++)
            {
                float t0 = (float)i / (count - 1), t1 = (float)(i + 1) / (count - 1);
                var a = line.GetWorldPosition(i);
                var b = line.GetWorldPosition(i + 1);
                var seg = b - a;
                var side = Vector3.Cross(seg, v.Position - (a + b) * 0.5f);
                if (side.LengthSquared() < 1e-12f) side = Vector3.UnitX;
                side = Vector3.Normalize(side);
                var wa = side * MathUtil.LerpUnclamped(line.StartWidth, line.EndWidth, t0) * 0.5f;
                var wb = side * MathUtil.LerpUnclamped(line.StartWidth, line.EndWidth, t1) * 0.5f;
                var ca = EColor.Lerp(line.StartColor, line.EndColor, t0) * tint;
                var cb = EColor.Lerp(line.StartColor, line.EndColor, t1) * tint;
                Vertex(a - wa, ca); Vertex(a + wa, ca); Vertex(b + wb, cb);
                Vertex(a - wa, ca); Vertex(b + wb, cb); Vertex(b - wb, cb);
            }
            Rlgl.End();
            Rlgl.DrawRenderBatchActive();
        }
        Rlgl.EnableBackfaceCulling();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PopMatrix();
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.PopMatrix();
    }

    private static void Vertex(Vector3 p, EColor c)
    {
        Rlgl.Color4ub(ToByte(c.R), ToByte(c.G), ToByte(c.B), ToByte(c.A));
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }

    // ---- shadows ----------------------------------------------------------------

    /// <summary>The casters' depth from the shadow's light, as the plan placed it.</summary>
    private void DrawShadowMap(RenderPlan plan)
    {
        var view = plan.FirstScreen!;
        int res = plan.ShadowResolution;
        EnsureSceneTarget(ref _shadow, res, res);
        var lightViewProj = plan.LightViewProjection;
        Raylib_cs.Raylib.BeginTextureMode(_shadow.AsRenderTexture);
        Rlgl.Viewport(0, 0, res, res);
        // Only depth is read back: the colour target is neither cleared nor written.
        Rlgl.ColorMask(false, false, false, false);
        Rlgl.EnableDepthMask();
        Gl.ClearDepth();
        Rlgl.EnableDepthTest();
        Rlgl.DisableBackfaceCulling();
        for (int i = 0; i < view.Opaque.Count; i++)
        {
            var d = view.Opaque[i];
            if (d.Renderer.CastShadows == ShadowCasting.Off) continue;
            _depth.Set("uMVP", d.Model * lightViewProj);
            Rlgl.EnableShader(_depth.Id);
            MeshUploads.Draw(MeshUploads.Get(d.Mesh));
        }
        Rlgl.DisableShader();
        Rlgl.DisableDepthTest();
        Rlgl.DrawRenderBatchActive();
        Rlgl.ColorMask(true, true, true, true);
        Raylib_cs.Raylib.EndTextureMode();
    }

    // ---- post -------------------------------------------------------------------

    // The post steps' kernels keep the reach they have on a full-scale surface (in picture units), whatever
    // the size of the targets they are drawn into.
    private static Vector2 BloomStep(RenderPlan plan) =>
        new(1.5f / Math.Max(1, plan.SurfaceWidth / 4), 1.5f / Math.Max(1, plan.SurfaceHeight / 4));

    private void DrawDepthOfFieldBlur(RenderPlan plan, in PlannedStep step)
    {
        EnsureTarget(ref _halfA, step.Width, step.Height);
        Raylib_cs.Raylib.BeginTextureMode(_halfA);
        DrawOutOfFocus(plan, step.Width, step.Height, step.Height);
        Raylib_cs.Raylib.EndTextureMode();
    }

    /// <summary>The scene blurred wide into the bottom-left <paramref name="width"/>×<paramref name="height"/> of the bound target.</summary>
    private void DrawOutOfFocus(RenderPlan plan, int width, int height, int targetHeight)
    {
        Raylib_cs.Raylib.BeginShaderMode(_dofBlur.Shader);
        _dofBlur.Set("uTexel", DepthOfFieldTexel(plan));
        _dofBlur.Set("uRadius", plan.PostView!.Post.DepthOfField!.MaxBlurPixels * 0.5f);
        BlitAt(_scene.Color, 0, width, height, targetHeight);
        Raylib_cs.Raylib.EndShaderMode();
    }

    private static Vector2 DepthOfFieldTexel(RenderPlan plan) =>
        new(1f / Math.Max(1, plan.SurfaceWidth / 2), 1f / Math.Max(1, plan.SurfaceHeight / 2));

    /// <summary>
    /// The out-of-focus picture and the bloom blurred down, side by side in one target: one target switch for
    /// both, each picture drawn by its own program over its own rectangle (a software rasteriser runs every
    /// branch of a program for every pixel, so one program choosing by position would pay for both blurs).
    /// Both sit on the target's bottom edge, where the final pass looks for them.
    /// </summary>
    private void DrawDepthOfFieldAndBloomDown(RenderPlan plan, in PlannedStep step)
    {
        EnsureTarget(ref _halfA, step.Width, step.Height);
        Raylib_cs.Raylib.BeginTextureMode(_halfA);
        Raylib_cs.Raylib.ClearBackground(new RlColor((byte)0, (byte)0, (byte)0, (byte)255));
        DrawOutOfFocus(plan, plan.DepthOfFieldWidth, plan.DepthOfFieldHeight, step.Height);
        Raylib_cs.Raylib.BeginShaderMode(_blur.Shader);
        _blur.Set("uDirection", new Vector2(0, BloomStep(plan).Y));
        BlitAt(_bloomB.Texture, plan.BloomX, plan.BloomWidth, plan.BloomHeight, step.Height);
        Raylib_cs.Raylib.EndShaderMode();
        Raylib_cs.Raylib.EndTextureMode();
    }

    /// <summary>A picture's place in its texture for the final pass: offset and scale, and the coordinates inside it.</summary>
    private static (Vector4 Rect, Vector4 Clamp) PictureIn(int x, int width, int height, int textureWidth, int textureHeight)
    {
        float tw = Math.Max(1, textureWidth), th = Math.Max(1, textureHeight);
        var rect = new Vector4(x / tw, 0, width / tw, height / th);
        // Half a texel inside its edges: bilinear reads there never reach the neighbour (as a texture's own edge clamp).
        return (rect, new Vector4((x + 0.5f) / tw, 0.5f / th, (x + width - 0.5f) / tw, (height - 0.5f) / th));
    }

    private static readonly (Vector4, Vector4) WholeTexture = (new Vector4(0, 0, 1, 1), new Vector4(0, 0, 1, 1));

    private void DrawBloomAcross(RenderPlan plan, in PlannedStep step)
    {
        EnsureTarget(ref _bloomA, step.Width, step.Height);
        EnsureTarget(ref _bloomB, step.Width, step.Height);
        Raylib_cs.Raylib.BeginTextureMode(_bloomB);
        Raylib_cs.Raylib.BeginShaderMode(_brightBlur.Shader);
        _brightBlur.Set("uThreshold", plan.PostView!.Post.Bloom!.Threshold);
        _brightBlur.Set("uDirection", new Vector2(BloomStep(plan).X, 0));
        Blit(_scene.Color, step.Width, step.Height);
        Raylib_cs.Raylib.EndShaderMode();
        Raylib_cs.Raylib.EndTextureMode();
    }

    private void DrawBloomDown(RenderPlan plan, in PlannedStep step) =>
        BlurInto(_bloomA, _bloomB.Texture, new Vector2(0, BloomStep(plan).Y));

    /// <summary>
    /// The scene into the game surface in one pass: FXAA, the depth-of-field mix, chromatic fringes, bloom and
    /// vignette, each only when the camera's effects ask for it (with none, a plain enlargement).
    /// </summary>
    private void DrawFinal(RenderPlan plan, uint host)
    {
        var post = plan.PostView!.Post;
        if (_sweep.Enabled) post = SweepPost(post);
        int width = plan.SurfaceWidth, height = plan.SurfaceHeight;
        BindHost(host, width, height);
        var f = _final;
        Raylib_cs.Raylib.BeginShaderMode(f.Shader);
        bool composite = post.Bloom != null || post.ChromaticAberration != null || post.DepthOfField != null || post.Vignette != null;
        f.Set("uFxaa", post.Fxaa ? 1 : 0);
        // FXAA reads the enlarged picture's neighbours when effects are composited, the scene's own otherwise.
        f.Set("uTexel", composite ? new Vector2(1f / width, 1f / height) : new Vector2(1f / plan.SceneWidth, 1f / plan.SceneHeight));
        f.Set("uBloom", post.Bloom?.Intensity ?? 0f);
        f.Set("uAberration", post.ChromaticAberration?.Intensity ?? 0f);
        var vig = post.Vignette;
        f.Set("uVignette", vig?.Intensity ?? 0f);
        f.Set("uVignetteSmooth", vig?.Smoothness ?? 0.4f);
        var vc = vig?.Color ?? EColor.Black;
        f.Set("uVignetteColor", new Vector3(vc.R, vc.G, vc.B));
        var dof = post.DepthOfField;
        f.Set("uDof", dof != null ? 1 : 0);
        bool sideBySide = plan.BloomX > 0;
        var bloomIn = sideBySide ? PictureIn(plan.BloomX, plan.BloomWidth, plan.BloomHeight, _halfA.Texture.Width, _halfA.Texture.Height) : WholeTexture;
        var dofIn = sideBySide ? PictureIn(0, plan.DepthOfFieldWidth, plan.DepthOfFieldHeight, _halfA.Texture.Width, _halfA.Texture.Height) : WholeTexture;
        f.Set("uBloomRect", bloomIn.Item1);
        f.Set("uBloomClamp", bloomIn.Item2);
        f.Set("uDofRect", dofIn.Item1);
        f.Set("uDofClamp", dofIn.Item2);
        if (post.Bloom != null) Raylib_cs.Raylib.SetShaderValueTexture(f.Shader, f.Loc("texture1"), sideBySide ? _halfA.Texture : _bloomA.Texture);
        if (dof != null)
        {
            var cam = plan.PostView.Camera;
            f.Set("uNear", cam.NearClipPlane);
            f.Set("uFar", cam.FarClipPlane);
            f.Set("uOrtho", cam.Orthographic ? 1 : 0);
            f.Set("uFocus", dof.FocusDistance);
            f.Set("uRange", dof.FocusRange);
            Raylib_cs.Raylib.SetShaderValueTexture(f.Shader, f.Loc("texture2"), _scene.Depth);
            Raylib_cs.Raylib.SetShaderValueTexture(f.Shader, f.Loc("texture3"), _halfA.Texture);
        }
        Blit(_scene.Color, width, height);
        Raylib_cs.Raylib.EndShaderMode();
    }

    private PostSettings SweepPost(PostSettings post)
    {
        if (_sweep.Skips(FramePart.DepthOfField)) post.DepthOfField = null;
        if (_sweep.Skips(FramePart.Bloom)) post.Bloom = null;
        if (_sweep.Skips(FramePart.Aberration)) post.ChromaticAberration = null;
        if (_sweep.Skips(FramePart.Vignette)) post.Vignette = null;
        if (_sweep.Skips(FramePart.Fxaa)) post.Fxaa = false;
        return post;
    }

    private void BlurInto(RenderTexture2D dst, RlTexture src, Vector2 direction)
    {
        Raylib_cs.Raylib.BeginTextureMode(dst);
        Raylib_cs.Raylib.BeginShaderMode(_blur.Shader);
        _blur.Set("uDirection", direction);
        Blit(src, dst.Texture.Width, dst.Texture.Height);
        Raylib_cs.Raylib.EndShaderMode();
        Raylib_cs.Raylib.EndTextureMode();
    }

    // Every full-screen step writes opaque pixels over the whole target: unblended, the rasteriser never reads it back.
    // (The batch is empty here: a flush now would also forget the samplers the step has just bound.)
    private static void Blit(RlTexture src, int width, int height) => BlitAt(src, 0, width, height, height);

    /// <summary>
    /// A full-screen step's picture into a rectangle of the target: <paramref name="width"/>×<paramref name="height"/>
    /// pixels from column <paramref name="x"/>, on the bottom edge of a target <paramref name="targetHeight"/> high
    /// (texture row 0), the source whole and upright.
    /// </summary>
    private static void BlitAt(RlTexture src, int x, int width, int height, int targetHeight)
    {
        Rlgl.DisableColorBlend();
        Raylib_cs.Raylib.DrawTexturePro(src, new Rectangle(0, 0, src.Width, -src.Height), new Rectangle(x, targetHeight - height, width, height), Vector2.Zero, 0, White);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
    }

    private static void EnsureTarget(ref RenderTexture2D t, int w, int h)
    {
        if (t.Id > 0 && t.Texture.Width == w && t.Texture.Height == h) return;
        if (t.Id > 0) Raylib_cs.Raylib.UnloadRenderTexture(t);
        t = Raylib_cs.Raylib.LoadRenderTexture(w, h);
        Raylib_cs.Raylib.SetTextureFilter(t.Texture, TextureFilter.Bilinear);
        Raylib_cs.Raylib.SetTextureWrap(t.Texture, TextureWrap.Clamp);
    }

    private static unsafe void EnsureSceneTarget(ref SceneTarget t, int w, int h)
    {
        if (t.Valid && t.Width == w && t.Height == h) return;
        UnloadSceneTarget(ref t);
        uint fbo = Rlgl.LoadFramebuffer();
        Rlgl.EnableFramebuffer(fbo);
        uint color = Rlgl.LoadTexture(null, w, h, PixelFormat.UncompressedR8G8B8A8, 1);
        uint depth = Rlgl.LoadTextureDepth(w, h, false);
        Rlgl.FramebufferAttach(fbo, color, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        Rlgl.FramebufferAttach(fbo, depth, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        if (!Rlgl.FramebufferComplete(fbo)) Log.Error("Render3D: off-screen target is incomplete.");
        t = new SceneTarget
        {
            Fbo = fbo,
            Color = new RlTexture { Id = color, Width = w, Height = h, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 },
            Depth = new RlTexture { Id = depth, Width = w, Height = h, Mipmaps = 1, Format = PixelFormat.UncompressedR32 },
            Width = w,
            Height = h,
        };
        Rlgl.TextureParameters(color, 0x2802, 0x812F); // clamp to edge
        Rlgl.TextureParameters(color, 0x2803, 0x812F);
    }

    private static void UnloadSceneTarget(ref SceneTarget t)
    {
        if (!t.Valid) return;
        Rlgl.UnloadTexture(t.Color.Id);
        Rlgl.UnloadTexture(t.Depth.Id);
        Rlgl.UnloadFramebuffer(t.Fbo);
        t = default;
    }

    private static byte ToByte(float v) => (byte)MathF.Round(MathUtil.Clamp01(v) * 255f);
    private static Vector4 ToVec(EColor c) => new(c.R, c.G, c.B, c.A);

    public void Dispose()
    {
        if (!_loaded) return;
        _loaded = false;
        if (FramesDrawn > 0)
            Log.Info($"Render3D: {FramesDrawn} frames drawn, {TotalDrawMilliseconds / FramesDrawn:0.00} ms on average.");
        foreach (var p in new[] { _lit, _particle, _skybox, _brightBlur, _blur, _dofBlur, _final, _depth }) p.Unload();
        _particles.Unload();
        UnloadSceneTarget(ref _scene);
        UnloadSceneTarget(ref _shadow);
        foreach (var t in new[] { _bloomA, _bloomB, _halfA, _sky }) if (t.Id > 0) Raylib_cs.Raylib.UnloadRenderTexture(t);
        _bloomA = _bloomB = _halfA = _sky = default;
        _scene = _shadow = default;
        _sceneFilter = 0;
        _plan.Invalidate();
        MeshUploads.UnloadAll();
        RenderingTextures.UnloadAll();
    }
}

/// <summary>The few GL calls rlgl does not offer.</summary>
internal static class Gl
{
    private const uint DepthBufferBit = 0x00000100;

    [DllImport("libGL.so.1", EntryPoint = "glClear")]
    private static extern void GlClearLinux(uint mask);

    [DllImport("opengl32.dll", EntryPoint = "glClear")]
    private static extern void GlClearWindows(uint mask);

    public static void ClearDepth()
    {
        Rlgl.DrawRenderBatchActive();
        if (OperatingSystem.IsWindows()) GlClearWindows(DepthBufferBit);
        else GlClearLinux(DepthBufferBit);
    }
}
