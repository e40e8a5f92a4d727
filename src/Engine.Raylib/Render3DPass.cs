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

    private static Render3DPass? _registered;

    /// <summary>Adds the pass to the window host's passes (once).</summary>
    public static Render3DPass Register()
    {
        _registered ??= new Render3DPass();
        RenderPasses.Register(_registered);
        return _registered;
    }

    public int Order => 0;

    private bool _loaded;
    private GpuProgram _lit = null!, _particle = null!, _skybox = null!, _bright = null!, _blur = null!, _composite = null!, _fxaa = null!, _depth = null!, _dofBlur = null!;
    private readonly RenderingParticles _particles = new();
    private SceneTarget _scene, _shadow;
    private RenderTexture2D _fullA, _bloomA, _bloomB, _halfA, _sky;
    private Matrix4x4 _skyInv;
    private Material? _skyMaterial;
    private int _skyVersion = -1;
    private readonly Vector4[] _pointPos = new Vector4[MaxPointLights];
    private readonly Vector4[] _pointColor = new Vector4[MaxPointLights];
    private readonly Vector4[] _palette = new Vector4[8];
    private Matrix4x4 _lightViewProj = Matrix4x4.Identity;
    private bool _shadowsThisFrame;
    private int _shadowLight = -1;
    private Vector3 _shadowDir = -Vector3.UnitY;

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
        _bright = RenderingShaders.Load("post.vs.glsl", "bright.fs.glsl");
        _blur = RenderingShaders.Load("post.vs.glsl", "blur.fs.glsl");
        _dofBlur = RenderingShaders.Load("post.vs.glsl", "dofblur.fs.glsl");
        _composite = RenderingShaders.Load("post.vs.glsl", "composite.fs.glsl");
        _fxaa = RenderingShaders.Load("post.vs.glsl", "fxaa.fs.glsl");
        _depth = RenderingShaders.Load("depth.vs.glsl", "depth.fs.glsl");
        _lit.Set("texture0", 0);
        _lit.Set("texture1", 1);
        _lit.Set("texture2", 2);
        _particles.Load(_particle);
    }

    public void Draw(World world, int surfaceWidth, int surfaceHeight)
    {
        var sys = world.GetSystem<RenderingSystem>();
        if (sys == null) return;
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

        CameraView? firstScreen = null, postView = null;
        foreach (var v in frame.Views)
        {
            if (v.Target != null) continue;
            firstScreen ??= v;
            if (v.Camera.CompareTag("MainCamera") || postView == null) postView = v;
        }

        RenderShadowMap(frame, firstScreen);
        if (firstScreen is { ClearFlags: CameraClearFlags.Skybox, Skybox: not null })
            UpdateSkyCache(firstScreen, firstScreen.PixelWidth, firstScreen.PixelHeight);

        // Cameras that draw into textures the UI shows.
        foreach (var v in frame.Views)
        {
            if (v.Target == null) continue;
            var rt = RenderingTextures.GetTarget(v.Target);
            Raylib_cs.Raylib.BeginTextureMode(rt);
            DrawView(frame, v, v.PixelWidth, v.PixelHeight, 0, 0, first: true);
            Raylib_cs.Raylib.EndTextureMode();
            v.Target.LastDrawnFrame = frame.FrameCount;
        }

        RlTexture result = default;
        if (firstScreen != null)
        {
            float scale = firstScreen.RenderScale;
            int sw = Math.Max(1, (int)MathF.Round(surfaceWidth * scale)), sh = Math.Max(1, (int)MathF.Round(surfaceHeight * scale));
            EnsureSceneTarget(ref _scene, sw, sh);
            // Below full scale the picture is enlarged with hard pixel edges.
            Rlgl.TextureParameters(_scene.Color.Id, 0x2800, scale < 0.999f ? 0x2600 : 0x2601);
            Rlgl.TextureParameters(_scene.Color.Id, 0x2801, scale < 0.999f ? 0x2600 : 0x2601);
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
            result = PostProcess(postView!, surfaceWidth, surfaceHeight);
        }

        // Back to the game surface the window host is drawing.
        Raylib_cs.Raylib.BeginTextureMode(new RenderTexture2D { Id = host, Texture = new RlTexture { Width = surfaceWidth, Height = surfaceHeight } });
        if (result.Id > 0)
        {
            bool fxaa = postView!.Post.Fxaa;
            if (fxaa)
            {
                Raylib_cs.Raylib.BeginShaderMode(_fxaa.Shader);
                _fxaa.Set("uTexel", new Vector2(1f / result.Width, 1f / result.Height));
            }
            Raylib_cs.Raylib.DrawTexturePro(result, new Rectangle(0, 0, result.Width, -result.Height),
                new Rectangle(0, 0, surfaceWidth, surfaceHeight), Vector2.Zero, 0, White);
            if (fxaa) Raylib_cs.Raylib.EndShaderMode();
        }
        LastDrawMilliseconds = System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        TotalDrawMilliseconds += LastDrawMilliseconds;
        FramesDrawn++;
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
                if (v.ClearFlags == CameraClearFlags.Skybox && v.Skybox != null) DrawSkybox(v, width, height, x, y);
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
        for (int i = 0; i < v.Opaque.Count; i++) DrawMesh(v, v.Opaque[i], frame);

        // Transparent and glowing things: depth-tested, not depth-written.
        Rlgl.DisableDepthMask();
        for (int i = 0; i < v.Transparent.Count; i++)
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
    /// Renders the first screen camera's skybox at quarter resolution (it is soft clouds and a gradient),
    /// again only when its view direction or lens turned by more than about a pixel, or its material changed
    /// (the sky does not move with the camera's position).
    /// </summary>
    private void UpdateSkyCache(CameraView v, int width, int height)
    {
        var sky = v.Skybox!;
        var view = v.View;
        view.M41 = 0; view.M42 = 0; view.M43 = 0;
        Matrix4x4.Invert(view * v.Projection, out var inv);
        int sw = Math.Max(1, width / 4), sh = Math.Max(1, height / 4);
        bool fresh = _sky.Id > 0 && _sky.Texture.Width == sw && _sky.Texture.Height == sh;
        if (fresh && Near(inv, _skyInv, 5e-4f) && ReferenceEquals(sky, _skyMaterial) && sky.Version == _skyVersion) return;
        EnsureTarget(ref _sky, sw, sh);
        _skyInv = inv;
        _skyMaterial = sky;
        _skyVersion = sky.Version;
        Raylib_cs.Raylib.BeginTextureMode(_sky);
        Raylib_cs.Raylib.BeginShaderMode(_skybox.Shader);
        _skybox.Set("uInvViewProj", inv);
        _skybox.Set("uTop", ToVec(sky.TryGetColor("_TopColor", out var top) ? top : new EColor(0.02f, 0.03f, 0.08f)));
        _skybox.Set("uBottom", ToVec(sky.TryGetColor("_BottomColor", out var bottom) ? bottom : new EColor(0.01f, 0.01f, 0.03f)));
        _skybox.Set("uNebula", ToVec(sky.TryGetColor("_NebulaColor", out var neb) ? neb : new EColor(0.2f, 0.1f, 0.3f, 0.5f)));
        _skybox.Set("uSeed", sky.GetFloat("_Seed"));
        var tex = new RlTexture { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        Raylib_cs.Raylib.DrawTexturePro(tex, new Rectangle(0, 0, 1, 1), new Rectangle(0, 0, sw, sh), Vector2.Zero, 0, White);
        Raylib_cs.Raylib.EndShaderMode();
        Raylib_cs.Raylib.EndTextureMode();
    }

    private static bool Near(in Matrix4x4 a, in Matrix4x4 b, float tolerance)
    {
        var d = a - b;
        return MathF.Abs(d.M11) < tolerance && MathF.Abs(d.M12) < tolerance && MathF.Abs(d.M13) < tolerance && MathF.Abs(d.M14) < tolerance
            && MathF.Abs(d.M21) < tolerance && MathF.Abs(d.M22) < tolerance && MathF.Abs(d.M23) < tolerance && MathF.Abs(d.M24) < tolerance
            && MathF.Abs(d.M31) < tolerance && MathF.Abs(d.M32) < tolerance && MathF.Abs(d.M33) < tolerance && MathF.Abs(d.M34) < tolerance
            && MathF.Abs(d.M41) < tolerance && MathF.Abs(d.M42) < tolerance && MathF.Abs(d.M43) < tolerance && MathF.Abs(d.M44) < tolerance;
    }

    private void DrawSkybox(CameraView v, int width, int height, int x, int y)
    {
        if (!ReferenceEquals(v.Skybox, _skyMaterial) || _sky.Id == 0) return;
        Rlgl.DisableDepthTest();
        Rlgl.DisableDepthMask();
        Rlgl.Viewport(x, y, width, height);
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();
        Rlgl.Ortho(0, width, height, 0, 0, 1);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Raylib_cs.Raylib.DrawTexturePro(_sky.Texture, new Rectangle(0, 0, _sky.Texture.Width, -_sky.Texture.Height),
            new Rectangle(0, 0, width, height), Vector2.Zero, 0, White);
        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PopMatrix();
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.EnableDepthMask();
        Rlgl.EnableDepthTest();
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
        p.Set("uShadowLight", _shadowLight);
        p.Set("uShadowDir", _shadowDir);
        p.Set("uLightVP", _lightViewProj);

        var q = _particle;
        q.Set("uKeyDir", dir);
        q.Set("uKeyColor", new Vector3(kc.R, kc.G, kc.B));
        q.Set("uAmbient", new Vector3(amb.R, amb.G, amb.B));
    }

    private void DrawMesh(CameraView v, in MeshDraw d, RenderFrame frame)
    {
        var gpu = MeshUploads.Get(d.Mesh);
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
        MeshUploads.Draw(gpu);
        if (mat.DoubleSided) Rlgl.EnableBackfaceCulling();
        Rlgl.ActiveTextureSlot(0);
    }

    private static void BindTexture(int slot, uint id)
    {
        Rlgl.ActiveTextureSlot(slot);
        Rlgl.EnableTexture(id);
    }

    private void DrawParticles(RenderFrame frame, CameraView v)
    {
        if (v.Particles.Count == 0) return;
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
        if (v.Lines.Count == 0) return;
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

    private void RenderShadowMap(RenderFrame frame, CameraView? view)
    {
        _shadowsThisFrame = false;
        var key = frame.KeyLight;
        var point = frame.ShadowPointLight;
        bool fromKey = frame.KeyLightShadows && key != null;
        if ((!fromKey && point == null) || view == null || view.Opaque.Count == 0) return;
        var bounds = new Bounds(view.Opaque[0].Renderer.WorldBounds.Center, Vector3.Zero);
        int casters = 0;
        for (int i = 0; i < view.Opaque.Count; i++)
        {
            var d = view.Opaque[i];
            if (d.Renderer.CastShadows == ShadowCasting.Off) continue;
            var b = d.Renderer.WorldBounds;
            bounds.Encapsulate(b.Min);
            bounds.Encapsulate(b.Max);
            casters++;
        }
        if (casters == 0) return;
        int res = Math.Clamp(QualitySettings.CurrentPipeline.MainLightShadowmapResolution, 256, 4096);
        EnsureSceneTarget(ref _shadow, res, res);
        float radius = MathF.Max(0.5f, bounds.Extents.Length());
        Vector3 dir;
        if (fromKey)
        {
            dir = Vector3.Normalize(key!.Direction);
            _shadowLight = -1;
        }
        else
        {
            // A point light throws its shadow from where it stands toward the middle of the casters.
            var towards = bounds.Center - point!.Transform.Position;
            dir = towards.LengthSquared() > 1e-8f ? Vector3.Normalize(towards) : -Vector3.UnitY;
            _shadowLight = Math.Min(frame.PointLights.IndexOf(point), MaxPointLights - 1);
        }
        _shadowDir = dir;
        var eye = bounds.Center - dir * radius * 2f;
        var rot = MathUtil.LookRotation(dir, MathF.Abs(dir.Y) > 0.99f ? Vector3.UnitZ : Vector3.UnitY);
        var world = Matrix4x4.CreateFromQuaternion(rot) * Matrix4x4.CreateTranslation(eye);
        Matrix4x4.Invert(world, out var lightView);
        float near = 0.01f, far = radius * 4f;
        var proj = new Matrix4x4(1f / radius, 0, 0, 0, 0, 1f / radius, 0, 0, 0, 0, 2f / (far - near), 0, 0, 0, -(far + near) / (far - near), 1);
        _lightViewProj = lightView * proj;

        Raylib_cs.Raylib.BeginTextureMode(_shadow.AsRenderTexture);
        Rlgl.Viewport(0, 0, res, res);
        Rlgl.ClearColor(255, 255, 255, 255);
        Rlgl.ClearScreenBuffers();
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.DisableBackfaceCulling();
        for (int i = 0; i < view.Opaque.Count; i++)
        {
            var d = view.Opaque[i];
            if (d.Renderer.CastShadows == ShadowCasting.Off) continue;
            _depth.Set("uMVP", d.Model * _lightViewProj);
            Rlgl.EnableShader(_depth.Id);
            MeshUploads.Draw(MeshUploads.Get(d.Mesh));
        }
        Rlgl.DisableShader();
        Rlgl.DisableDepthTest();
        Raylib_cs.Raylib.EndTextureMode();
        _shadowsThisFrame = true;
    }

    // ---- post -------------------------------------------------------------------

    private RlTexture PostProcess(CameraView v, int width, int height)
    {
        var post = v.Post;
        RlTexture cur = _scene.Color;
        if (!post.Any || (post.Bloom == null && post.ChromaticAberration == null && post.DepthOfField == null && post.Vignette == null))
            return cur;
        EnsureTarget(ref _fullA, width, height);

        var dof = post.DepthOfField;
        if (dof != null)
        {
            // The out-of-focus picture at half resolution; the composite mixes it in by depth.
            int hw = Math.Max(1, width / 2), hh = Math.Max(1, height / 2);
            EnsureTarget(ref _halfA, hw, hh);
            Raylib_cs.Raylib.BeginTextureMode(_halfA);
            Raylib_cs.Raylib.BeginShaderMode(_dofBlur.Shader);
            _dofBlur.Set("uTexel", new Vector2(1f / hw, 1f / hh));
            _dofBlur.Set("uRadius", dof.MaxBlurPixels * 0.5f);
            Blit(cur, hw, hh);
            Raylib_cs.Raylib.EndShaderMode();
            Raylib_cs.Raylib.EndTextureMode();
        }

        float bloomStrength = 0;
        if (post.Bloom is { } bloom)
        {
            int bw = Math.Max(1, width / 4), bh = Math.Max(1, height / 4);
            EnsureTarget(ref _bloomA, bw, bh);
            EnsureTarget(ref _bloomB, bw, bh);
            Raylib_cs.Raylib.BeginTextureMode(_bloomA);
            Raylib_cs.Raylib.BeginShaderMode(_bright.Shader);
            _bright.Set("uThreshold", bloom.Threshold);
            Blit(cur, bw, bh);
            Raylib_cs.Raylib.EndShaderMode();
            Raylib_cs.Raylib.EndTextureMode();
            BlurInto(_bloomB, _bloomA.Texture, new Vector2(1.5f / bw, 0));
            BlurInto(_bloomA, _bloomB.Texture, new Vector2(0, 1.5f / bh));
            bloomStrength = bloom.Intensity;
        }

        Raylib_cs.Raylib.BeginTextureMode(_fullA);
        Raylib_cs.Raylib.BeginShaderMode(_composite.Shader);
        _composite.Set("uBloom", bloomStrength);
        _composite.Set("uAberration", post.ChromaticAberration?.Intensity ?? 0f);
        var vig = post.Vignette;
        _composite.Set("uVignette", vig?.Intensity ?? 0f);
        _composite.Set("uVignetteSmooth", vig?.Smoothness ?? 0.4f);
        var vc = vig?.Color ?? EColor.Black;
        _composite.Set("uVignetteColor", new Vector3(vc.R, vc.G, vc.B));
        _composite.Set("uDof", dof != null ? 1 : 0);
        if (bloomStrength > 0) Raylib_cs.Raylib.SetShaderValueTexture(_composite.Shader, _composite.Loc("texture1"), _bloomA.Texture);
        if (dof != null)
        {
            _composite.Set("uNear", v.Camera.NearClipPlane);
            _composite.Set("uFar", v.Camera.FarClipPlane);
            _composite.Set("uOrtho", v.Camera.Orthographic ? 1 : 0);
            _composite.Set("uFocus", dof.FocusDistance);
            _composite.Set("uRange", dof.FocusRange);
            Raylib_cs.Raylib.SetShaderValueTexture(_composite.Shader, _composite.Loc("texture2"), _scene.Depth);
            Raylib_cs.Raylib.SetShaderValueTexture(_composite.Shader, _composite.Loc("texture3"), _halfA.Texture);
        }
        Blit(cur, width, height);
        Raylib_cs.Raylib.EndShaderMode();
        Raylib_cs.Raylib.EndTextureMode();
        return _fullA.Texture;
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

    private static void Blit(RlTexture src, int width, int height) =>
        Raylib_cs.Raylib.DrawTexturePro(src, new Rectangle(0, 0, src.Width, -src.Height), new Rectangle(0, 0, width, height), Vector2.Zero, 0, White);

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
        foreach (var p in new[] { _lit, _particle, _skybox, _bright, _blur, _dofBlur, _composite, _fxaa, _depth }) p.Unload();
        _particles.Unload();
        UnloadSceneTarget(ref _scene);
        UnloadSceneTarget(ref _shadow);
        foreach (var t in new[] { _fullA, _bloomA, _bloomB, _halfA, _sky }) if (t.Id > 0) Raylib_cs.Raylib.UnloadRenderTexture(t);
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
