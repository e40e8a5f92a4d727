/*
 * Tracks the enabled scene objects of one world in plain lists and turns them into visibility
 * flags and sorted draw lists. Objects enter and leave through the Add and Remove overloads, as
 * renderers do when enabled and disabled, on the instance that For finds or creates.
 * OnPostLateUpdate reports a changed main camera and steps the particles. OnRender runs only
 * UpdateVisibility when there is no backend; otherwise BuildFrame fills one view per enabled
 * camera and the backend receives the result. The frame and its views are reused, so a built frame
 * holds only until the next BuildFrame call.
 */
using HorizonMiner.Engine.Core;
using HorizonMiner.Engine.Particles;

namespace HorizonMiner.Engine.Rendering;

/// <summary>
/// The rendering facility of one world: the enabled cameras, renderers, lights, particle systems and
/// post-processing volumes; quality settings; particle simulation after LateUpdate; visibility culling and
/// the frame description handed to the backend at render time. Headless worlds run it too, so renderer
/// visibility and particles behave the same in tests.
/// </summary>
public sealed class RenderingSystem : IWorldSystem
{
    public int Order => 500;

    public readonly RenderSettingsState Settings = new();
    internal readonly List<Camera> Cameras = new(4);
    private readonly List<Renderer> _renderers = new(256);
    private readonly List<Light> _lights = new(8);
    private readonly List<ParticleSystem> _particles = new(64);
    private readonly List<PostProcessVolume> _volumes = new(2);
    private readonly List<UI.ScreenCover> _covers = new(1);
    private readonly List<Camera> _order = new(4);
    private readonly RenderFrame _frame = new();
    private readonly World _world;

    /// <summary>Optional backend called at the end of every frame (tests record with it).</summary>
    public IRenderer? Backend;

    /// <summary>The surface size the screen cameras draw to; the window sets it, headless uses the screen size.</summary>
    public int SurfaceWidth, SurfaceHeight;

    private RenderingSystem(World world) { _world = world; }

    /// <summary>
    /// The constructor is private, so this lookup is the way to get an instance: the world's
    /// existing system is returned, and a new one is made and added only when there is none.
    /// </summary>
    public static RenderingSystem For(World world)
    {
        var s = world.GetSystem<RenderingSystem>();
        if (s != null) return s;
        PngTextures.EnsureRegistered();
        s = new RenderingSystem(world);
        world.AddSystem(s);
        return s;
    }

    public IReadOnlyList<Renderer> Renderers => _renderers;
    public IReadOnlyList<Light> Lights => _lights;
    public IReadOnlyList<ParticleSystem> ParticleSystems => _particles;
    /// <summary>
    /// The same object every time. OnRender does not refill it while Backend is null, so it then
    /// keeps whatever the last direct BuildFrame call wrote.
    /// </summary>
    public RenderFrame LastFrame => _frame;

    /// <summary>
    /// The Contains test in each Add keeps a second registration from entering the list twice,
    /// which for a renderer would mean two draws per view. Removing something that is not listed
    /// does nothing.
    /// </summary>
    internal void Add(Camera c) { if (!Cameras.Contains(c)) Cameras.Add(c); }
    internal void Remove(Camera c) => Cameras.Remove(c);
    internal void Add(Renderer r) { if (!_renderers.Contains(r)) _renderers.Add(r); }
    internal void Remove(Renderer r) => _renderers.Remove(r);
    internal void Add(Light l) { if (!_lights.Contains(l)) _lights.Add(l); }
    internal void Remove(Light l) => _lights.Remove(l);
    internal void Add(ParticleSystem p) { if (!_particles.Contains(p)) _particles.Add(p); }
    internal void Remove(ParticleSystem p) => _particles.Remove(p);
    internal void Add(PostProcessVolume v) { if (!_volumes.Contains(v)) _volumes.Add(v); }
    internal void Remove(PostProcessVolume v) => _volumes.Remove(v);
    internal void Add(UI.ScreenCover c) { if (!_covers.Contains(c)) _covers.Add(c); }
    internal void Remove(UI.ScreenCover c) => _covers.Remove(c);

    /// <summary>An opaque full-screen panel hides every camera's picture this frame, so the 3D pass need not draw.</summary>
    public bool CamerasCovered
    {
        get
        {
            for (int i = 0; i < _covers.Count; i++)
                if (_covers[i].IsAlive() && _covers[i].IsOpaque) return true;
            return false;
        }
    }

    /// <summary>
    /// Raised before a frame is drawn when another camera has become the main one (the first enabled
    /// camera tagged "MainCamera", by depth), so per-camera settings can follow it; null when none is left.
    /// </summary>
    public event Action<Camera?>? MainCameraChanged;
    /// <summary>
    /// Starts as null, so a world that has no main camera yet raises no event.
    /// </summary>
    private Camera? _lastMain;

    /// <summary>The main camera of this world, as <see cref="Camera.Main"/> gives it for the current one.</summary>
    public Camera? MainCamera
    {
        get
        {
            Camera? best = null;
            for (int i = 0; i < Cameras.Count; i++)
            {
                var c = Cameras[i];
                if (!c.IsAlive() || !c.IsActiveAndEnabled || c.Tag != "MainCamera") continue;
                // The lowest depth wins, and the strict comparison leaves a tie with the camera
                // registered first: depths 0, -1, -1 give the second one.
                if (best == null || c.Depth < best.Depth) best = c;
            }
            return best;
        }
    }

    private void NoticeMainCamera()
    {
        var main = MainCamera;
        if (ReferenceEquals(main, _lastMain)) return;
        // Stored before the listeners run, so a listener that throws is not called again next
        // frame for the same camera.
        _lastMain = main;
        try { MainCameraChanged?.Invoke(main); }
        catch (Exception ex) { Log.Exception(ex, "a main-camera listener failed"); }
    }

    public void OnPostLateUpdate()
    {
        NoticeMainCamera();
        var t = _world.Time;
        for (int i = 0; i < _particles.Count; i++)
        {
            var p = _particles[i];
            if (!p.IsAlive()) continue;
            // Caught per system, so one failing step is logged and the remaining systems still
            // advance this frame.
            try { p.Step(t.DeltaTime, t.UnscaledDeltaTime); }
            catch (Exception ex) { Log.Exception(ex, p + " particle step failed"); }
        }
    }

    public void OnRender()
    {
        // With nothing to draw (headless, or a window whose 3D pass describes the frame itself when it
        // draws), only visibility is kept up to date: the game reads it, nothing reads the draw lists.
        if (Backend == null)
        {
            UpdateVisibility();
            return;
        }
        // Each dimension falls back on its own: a surface of 1280 by 0 takes its width from here
        // and its height from the app's screen.
        int w = SurfaceWidth > 0 ? SurfaceWidth : _world.App.ScreenWidth;
        int h = SurfaceHeight > 0 ? SurfaceHeight : _world.App.ScreenHeight;
        Backend.Render(BuildFrame(w, h));
    }

    private readonly List<(Frustum Frustum, int Mask)> _frusta = new(4);

    /// <summary>Sets <see cref="Renderer.IsVisible"/> as <see cref="BuildFrame"/> would, without describing the frame.</summary>
    public void UpdateVisibility()
    {
        _frusta.Clear();
        for (int i = 0; i < Cameras.Count; i++)
        {
            var cam = Cameras[i];
            // The frustum is worked out once per camera here, not once per renderer and camera,
            // and kept beside the mask it belongs with.
            if (cam.IsActiveAndEnabled) _frusta.Add((Frustum.FromViewProjection(cam.WorldToCameraMatrix * cam.ProjectionMatrix), cam.CullingMask));
        }
        for (int i = 0; i < _renderers.Count; i++)
        {
            var r = _renderers[i];
            bool visible = false;
            // With no enabled camera the list is empty and every renderer ends up invisible. These
            // tests mirror the ones in FillView; change both together, or visibility will depend
            // on whether a backend is set.
            if (_frusta.Count > 0 && r.IsActiveAndEnabled && r.HasGeometry)
            {
                // One bit per layer: layer 5 gives 32, so a mask of 33 accepts it and a mask of 1
                // does not.
                int bit = 1 << (r.GameObject.Layer & 31);
                bool bounded = false;
                Bounds bounds = default;
                for (int c = 0; c < _frusta.Count && !visible; c++)
                {
                    if ((_frusta[c].Mask & bit) == 0) continue;
                    // World bounds are computed on the first camera whose mask accepts the layer
                    // and reused for the others, so a renderer that no mask accepts never pays for
                    // them.
                    if (!bounded) { bounds = r.WorldBounds; bounded = true; }
                    visible = _frusta[c].Frustum.Intersects(bounds);
                }
            }
            r.IsVisible = visible;
        }
    }

    /// <summary>Culls every renderer against every camera, sets <see cref="Renderer.IsVisible"/> and describes the frame.</summary>
    public RenderFrame BuildFrame(int surfaceWidth, int surfaceHeight)
    {
        var f = _frame;
        f.FrameCount = _world.Time.FrameCount;
        f.SurfaceWidth = surfaceWidth;
        f.SurfaceHeight = surfaceHeight;
        f.Ambient = Settings.AmbientColor;
        f.TextureMipLimit = Settings.TextureMipLimit;
        var pipeline = Settings.CurrentPipeline;

        // Lights: the brightest directional is the key light.
        f.KeyLight = null;
        f.PointLights.Clear();
        Light? shadowPoint = null;
        for (int i = 0; i < _lights.Count; i++)
        {
            var l = _lights[i];
            if (!l.IsActiveAndEnabled || l.Intensity <= 0) continue;
            if (l.Type == LightType.Directional)
            {
                // Only a strictly brighter light replaces the current one, so intensities 1, 2, 2
                // choose the second light.
                if (f.KeyLight == null || l.Intensity > f.KeyLight.Intensity) f.KeyLight = l;
            }
            else
            {
                f.PointLights.Add(l);
                // The strongest shadow caster among the non-directional lights is picked here; it
                // also stays in PointLights like the rest.
                if (l.Shadows != LightShadows.None && (shadowPoint == null || l.Intensity > shadowPoint.Intensity)) shadowPoint = l;
            }
        }
        f.KeyLightShadows = f.KeyLight != null && f.KeyLight.Shadows != LightShadows.None && pipeline.SupportsMainLightShadows;
        f.AdditionalLightShadows = shadowPoint != null && pipeline.SupportsAdditionalLightShadows;
        f.ShadowPointLight = f.AdditionalLightShadows ? shadowPoint : null;

        // FillView only ever sets the flag to true, so it must be cleared once before the views
        // are filled. Clearing it per view would lose what an earlier camera saw.
        for (int i = 0; i < _renderers.Count; i++) _renderers[i].IsVisible = false;

        // Cameras: render-texture cameras first, then by depth.
        _order.Clear();
        for (int i = 0; i < Cameras.Count; i++) if (Cameras[i].IsActiveAndEnabled) _order.Add(Cameras[i]);
        // A camera with a target texture at depth 5 still comes before a screen camera at depth
        // -1; depth decides only within each group.
        _order.Sort(static (a, b) =>
        {
            int ta = a.TargetTexture != null ? 0 : 1, tb = b.TargetTexture != null ? 0 : 1;
            return ta != tb ? ta.CompareTo(tb) : a.Depth.CompareTo(b.Depth);
        });

        var volumeProfile = ActiveVolumeProfile();
        f.UsedViews = 0;
        f.Views.Clear();
        for (int c = 0; c < _order.Count; c++)
        {
            var view = NextView(f);
            FillView(view, _order[c], surfaceWidth, surfaceHeight, pipeline, volumeProfile);
            f.Views.Add(view);
        }
        return f;
    }

    private readonly List<CameraView> _viewPool = new(4);

    private CameraView NextView(RenderFrame f)
    {
        // The pool grows to the largest number of cameras seen in a frame. With two pooled views,
        // a third camera finds UsedViews equal to 2, adds a view and takes index 2.
        if (f.UsedViews == _viewPool.Count) _viewPool.Add(new CameraView());
        var v = _viewPool[f.UsedViews++];
        // FillView appends to the draw lists and sets only active effects, so it relies on the
        // view being reset first.
        v.Reset();
        return v;
    }

    private PostProcessProfile? ActiveVolumeProfile()
    {
        PostProcessVolume? best = null;
        for (int i = 0; i < _volumes.Count; i++)
        {
            var v = _volumes[i];
            if (!v.IsActiveAndEnabled || v.Profile == null) continue;
            // The highest priority wins, and the first registered keeps a tie.
            if (best == null || v.Priority > best.Priority) best = v;
        }
        return best?.Profile;
    }

    private void FillView(CameraView v, Camera cam, int sw, int sh, RenderPipelineAsset pipeline, PostProcessProfile? volumeProfile)
    {
        v.Camera = cam;
        v.Target = cam.TargetRenderTexture;
        if (v.Target != null)
        {
            v.PixelWidth = v.Target.Width; v.PixelHeight = v.Target.Height;
            v.ViewportX = 0; v.ViewportY = 0;
            v.RenderScale = 1f;
        }
        else
        {
            var r = cam.ViewportRect;
            v.ViewportX = (int)(r.X * sw); v.ViewportY = (int)(r.Y * sh);
            // The rectangle holds fractions of the surface: a width of 0.25 on 1366 pixels gives
            // 341 after truncation. The minimum of 1 keeps a tiny viewport from reaching zero
            // size.
            v.PixelWidth = Math.Max(1, (int)(r.Z * sw)); v.PixelHeight = Math.Max(1, (int)(r.W * sh));
            v.RenderScale = MathUtil.Clamp(pipeline.RenderScale, 0.1f, 2f);
        }
        v.View = cam.WorldToCameraMatrix;
        v.Projection = cam.ProjectionMatrix;
        v.ViewProjection = v.View * v.Projection;
        v.Position = cam.Transform.Position;
        v.Forward = cam.Transform.Forward;
        v.ClearFlags = cam.ClearFlags;
        v.Background = cam.BackgroundColor;
        if (cam.ClearFlags == CameraClearFlags.Skybox)
        {
            var sky = cam.GetComponent<Skybox>();
            v.Skybox = sky?.Material ?? Settings.Skybox;
        }

        // The camera's own profile replaces the volume's as a whole; the two are not merged. FXAA
        // is set apart from this and works without a profile.
        var profile = cam.AllowPostProcessing ? cam.PostProcess ?? volumeProfile : null;
        v.Post.Fxaa = cam.Antialiasing == CameraAntialiasing.Fxaa;
        if (profile != null)
        {
            var b = profile.Get<Bloom>(); if (b is { Active: true }) v.Post.Bloom = b;
            var ca = profile.Get<ChromaticAberration>(); if (ca is { Active: true }) v.Post.ChromaticAberration = ca;
            var dof = profile.Get<DepthOfField>(); if (dof is { Active: true }) v.Post.DepthOfField = dof;
            var vig = profile.Get<Vignette>(); if (vig is { Active: true }) v.Post.Vignette = vig;
        }

        var frustum = Frustum.FromViewProjection(v.ViewProjection);
        int mask = cam.CullingMask;
        for (int i = 0; i < _renderers.Count; i++)
        {
            var r = _renderers[i];
            if (!r.IsActiveAndEnabled || !r.HasGeometry) continue;
            if ((mask & (1 << (r.GameObject.Layer & 31))) == 0) continue;
            var bounds = r.WorldBounds;
            if (!frustum.Intersects(bounds)) continue;
            r.IsVisible = true;
            if (r is MeshRenderer mr)
            {
                // Reads SharedMaterial because the Material getter would create a separate copy
                // for each renderer just by being read.
                var mat = mr.SharedMaterial ?? DefaultMaterial;
                var draw = new MeshDraw
                {
                    Renderer = mr,
                    Mesh = mr.Mesh!,
                    Material = mat,
                    Model = mr.Transform.LocalToWorldMatrix,
                    ViewDepth = Vector3.Dot(bounds.Center - v.Position, v.Forward),
                };
                if (mat.Blend == BlendMode.Opaque) v.Opaque.Add(draw);
                else v.Transparent.Add(draw);
            }
            else if (r is LineRenderer lr) v.Lines.Add(lr);
        }
        // Nearest first, so near surfaces can hide farther ones before those are shaded.
        v.Opaque.Sort(static (a, b) => a.ViewDepth.CompareTo(b.ViewDepth));
        // Queue first, then sorting order, then farthest first so blending layers correctly.
        // Within one queue, order 0 at depth 5 precedes order 1 at depth 20; with equal orders,
        // depth 20 precedes depth 5.
        v.Transparent.Sort(static (a, b) =>
        {
            int q = a.Material.RenderQueue.CompareTo(b.Material.RenderQueue);
            if (q != 0) return q;
            int s = a.Renderer.SortingOrder.CompareTo(b.Renderer.SortingOrder);
            return s != 0 ? s : b.ViewDepth.CompareTo(a.ViewDepth);
        });

        // Particle systems are filtered by state, count and layer only; no frustum test is made.
        for (int i = 0; i < _particles.Count; i++)
        {
            var p = _particles[i];
            if (!p.IsActiveAndEnabled || p.ParticleCount == 0 || !p.Renderer.Enabled) continue;
            if ((mask & (1 << (p.GameObject.Layer & 31))) == 0) continue;
            v.Particles.Add(p);
        }
    }

    /// <summary>
    /// One instance shared by all mesh renderers without a material, in every world, so editing it
    /// changes them all.
    /// </summary>
    public static readonly Material DefaultMaterial = new("Default", ShaderKind.Lit);
}
