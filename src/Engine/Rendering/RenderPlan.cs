using HorizonMiner.Engine.Core;

namespace HorizonMiner.Engine.Rendering;

/// <summary>One drawing step of a frame, each into its own render target.</summary>
public enum RenderStep
{
    /// <summary>The shadow map, only when a caster or the shadow's light moved.</summary>
    ShadowMap,
    /// <summary>The first screen camera's sky at quarter size, only when its view turned or the material changed.</summary>
    SkyCache,
    /// <summary>A camera that draws into a texture the UI shows.</summary>
    TextureCamera,
    /// <summary>The screen cameras' meshes, sky, particles and lines at the render scale.</summary>
    Scene,
    /// <summary>The out-of-focus picture at half the scene's size.</summary>
    DepthOfFieldBlur,
    /// <summary>The bright parts picked and blurred across, at a quarter of the scene's size.</summary>
    BloomAcross,
    /// <summary>The bright parts blurred down.</summary>
    BloomDown,
    /// <summary>
    /// With both effects on: the out-of-focus picture and the bright parts blurred down in one pass, side by
    /// side in one target (the out-of-focus picture on the left, the bloom on the right from the bottom).
    /// </summary>
    DepthOfFieldAndBloomDown,
    /// <summary>Into the game surface: the scene enlarged with depth of field, bloom, fringes, vignette and FXAA in one pass.</summary>
    Final,
}

/// <summary>A step with the size of the target it draws into and, for a texture camera, its view.</summary>
public readonly record struct PlannedStep(RenderStep Step, int Width, int Height, CameraView? View = null);

/// <summary>
/// What the 3D pass draws in one frame, in order, decided from the frame alone (so tests count it headless):
/// which post steps each preset's effects need, at which sizes, and whether the shadow map and sky must be
/// drawn again. Keeps what last frame's shadow map and sky were drawn from.
/// </summary>
public sealed class RenderPlan
{
    /// <summary>The bloom's and the out-of-focus picture's sizes, as fractions of the scene's.</summary>
    public const int BloomDivisor = 4, DepthOfFieldDivisor = 2;
    /// <summary>Pixels between the out-of-focus picture and the bloom when they share a target.</summary>
    public const int SideBySideGap = 2;

    public readonly List<PlannedStep> Steps = new(8);
    /// <summary>The first screen camera (its sky, its shadows) and the camera whose post effects apply.</summary>
    public CameraView? FirstScreen, PostView;
    public int SurfaceWidth, SurfaceHeight, SceneWidth, SceneHeight;
    /// <summary>The out-of-focus picture's and the bloom's sizes (0 without the effect); the bloom's left edge in its target.</summary>
    public int DepthOfFieldWidth, DepthOfFieldHeight, BloomWidth, BloomHeight, BloomX;
    /// <summary>This frame's meshes are lit with the shadow map (drawn now or kept from an earlier frame).</summary>
    public bool Shadows;
    /// <summary>Where the shadow comes from: -1 the key light, else the index of that point light.</summary>
    public int ShadowLight = -1;
    public Vector3 ShadowDirection = -Vector3.UnitY;
    public Matrix4x4 LightViewProjection = Matrix4x4.Identity;
    public int ShadowResolution;
    /// <summary>The sky cache's view (inverse view-projection without translation) and size.</summary>
    public Matrix4x4 SkyInverseViewProjection;
    public int SkyWidth, SkyHeight;

    private readonly ShadowSignature _shadow = new();
    private Matrix4x4 _skyInv;
    private Material? _skyMaterial;
    private int _skyVersion = -1, _skyW, _skyH;

    /// <summary>
    /// Target switches of the frame: one per step. The final step writes the window itself (the window's copy
    /// of the game surface is made only when the window is not the surface's size).
    /// </summary>
    public int TargetSwitches => Steps.Count;

    public int Count(RenderStep step)
    {
        int n = 0;
        foreach (var s in Steps) if (s.Step == step) n++;
        return n;
    }

    /// <summary>Forgets the kept shadow map and sky (the backend lost them, e.g. a new GPU context).</summary>
    public void Invalidate()
    {
        _shadow.Clear();
        _skyMaterial = null;
        _skyVersion = -1;
    }

    /// <summary>Plans the frame for a surface of the frame's size; the shadow map's resolution comes from the pipeline in use.</summary>
    public void Build(RenderFrame frame, int shadowResolution)
    {
        Steps.Clear();
        FirstScreen = null;
        PostView = null;
        SurfaceWidth = frame.SurfaceWidth;
        SurfaceHeight = frame.SurfaceHeight;
        foreach (var v in frame.Views)
        {
            if (v.Target != null) continue;
            FirstScreen ??= v;
            if (v.Camera.CompareTag("MainCamera") || PostView == null) PostView = v;
        }

        PlanShadows(frame, Math.Clamp(shadowResolution, 256, 4096));
        PlanSky();
        foreach (var v in frame.Views)
            if (v.Target != null) Steps.Add(new PlannedStep(RenderStep.TextureCamera, v.PixelWidth, v.PixelHeight, v));
        if (FirstScreen == null) return;

        float scale = FirstScreen.RenderScale;
        SceneWidth = Math.Max(1, (int)MathF.Round(SurfaceWidth * scale));
        SceneHeight = Math.Max(1, (int)MathF.Round(SurfaceHeight * scale));
        Steps.Add(new PlannedStep(RenderStep.Scene, SceneWidth, SceneHeight));
        var post = PostView!.Post;
        bool dof = post.DepthOfField != null, bloom = post.Bloom != null;
        DepthOfFieldWidth = dof ? Math.Max(1, SceneWidth / DepthOfFieldDivisor) : 0;
        DepthOfFieldHeight = dof ? Math.Max(1, SceneHeight / DepthOfFieldDivisor) : 0;
        BloomWidth = bloom ? Math.Max(1, SceneWidth / BloomDivisor) : 0;
        BloomHeight = bloom ? Math.Max(1, SceneHeight / BloomDivisor) : 0;
        BloomX = 0;
        if (bloom) Steps.Add(new PlannedStep(RenderStep.BloomAcross, BloomWidth, BloomHeight));
        if (dof && bloom)
        {
            // One target switch fewer: both small pictures are drawn by one pass into one target.
            BloomX = DepthOfFieldWidth + SideBySideGap;
            Steps.Add(new PlannedStep(RenderStep.DepthOfFieldAndBloomDown, BloomX + BloomWidth, Math.Max(DepthOfFieldHeight, BloomHeight)));
        }
        else if (dof) Steps.Add(new PlannedStep(RenderStep.DepthOfFieldBlur, DepthOfFieldWidth, DepthOfFieldHeight));
        else if (bloom) Steps.Add(new PlannedStep(RenderStep.BloomDown, BloomWidth, BloomHeight));
        Steps.Add(new PlannedStep(RenderStep.Final, SurfaceWidth, SurfaceHeight));
    }

    private void PlanShadows(RenderFrame frame, int resolution)
    {
        Shadows = false;
        var view = FirstScreen;
        var key = frame.KeyLight;
        var point = frame.ShadowPointLight;
        bool fromKey = frame.KeyLightShadows && key != null;
        if ((!fromKey && point == null) || view == null || view.Opaque.Count == 0) { _shadow.Clear(); return; }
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
        if (casters == 0) { _shadow.Clear(); return; }
        Shadows = true;
        Vector3 dir;
        Vector3 lightPosition = default;
        if (fromKey)
        {
            dir = Vector3.Normalize(key!.Direction);
            ShadowLight = -1;
        }
        else
        {
            // A point light throws its shadow from where it stands toward the middle of the casters.
            lightPosition = point!.Transform.Position;
            var towards = bounds.Center - lightPosition;
            dir = towards.LengthSquared() > 1e-8f ? Vector3.Normalize(towards) : -Vector3.UnitY;
            ShadowLight = Math.Min(frame.PointLights.IndexOf(point), 7);
        }
        float radius = MathF.Max(0.5f, bounds.Extents.Length());
        // Half a texel of the map: a caster that moved less than that casts the same shadow.
        if (!_shadow.Update(view, dir, lightPosition, resolution, radius / resolution)) return;

        ShadowDirection = dir;
        ShadowResolution = resolution;
        var eye = bounds.Center - dir * radius * 2f;
        var rot = MathUtil.LookRotation(dir, MathF.Abs(dir.Y) > 0.99f ? Vector3.UnitZ : Vector3.UnitY);
        var world = Matrix4x4.CreateFromQuaternion(rot) * Matrix4x4.CreateTranslation(eye);
        Matrix4x4.Invert(world, out var lightView);
        float near = 0.01f, far = radius * 4f;
        var proj = new Matrix4x4(1f / radius, 0, 0, 0, 0, 1f / radius, 0, 0, 0, 0, 2f / (far - near), 0, 0, 0, -(far + near) / (far - near), 1);
        LightViewProjection = lightView * proj;
        Steps.Add(new PlannedStep(RenderStep.ShadowMap, resolution, resolution));
    }

    private void PlanSky()
    {
        var v = FirstScreen;
        if (v is not { ClearFlags: CameraClearFlags.Skybox, Skybox: { } sky }) return;
        var view = v.View;
        view.M41 = 0; view.M42 = 0; view.M43 = 0;
        Matrix4x4.Invert(view * v.Projection, out var inv);
        int sw = Math.Max(1, v.PixelWidth / 4), sh = Math.Max(1, v.PixelHeight / 4);
        // The sky does not move with the camera's position; a turn of less than about a pixel keeps it.
        if (sw == _skyW && sh == _skyH && Near(inv, _skyInv, 5e-4f) && ReferenceEquals(sky, _skyMaterial) && sky.Version == _skyVersion) return;
        _skyInv = inv; _skyMaterial = sky; _skyVersion = sky.Version; _skyW = sw; _skyH = sh;
        SkyInverseViewProjection = inv;
        SkyWidth = sw;
        SkyHeight = sh;
        Steps.Add(new PlannedStep(RenderStep.SkyCache, sw, sh));
    }

    /// <summary>Whether the sky cache shows this material (the scene draws it only then).</summary>
    public bool SkyShows(Material? sky) => sky != null && ReferenceEquals(sky, _skyMaterial);

    private static bool Near(in Matrix4x4 a, in Matrix4x4 b, float tolerance)
    {
        var d = a - b;
        return MathF.Abs(d.M11) < tolerance && MathF.Abs(d.M12) < tolerance && MathF.Abs(d.M13) < tolerance && MathF.Abs(d.M14) < tolerance
            && MathF.Abs(d.M21) < tolerance && MathF.Abs(d.M22) < tolerance && MathF.Abs(d.M23) < tolerance && MathF.Abs(d.M24) < tolerance
            && MathF.Abs(d.M31) < tolerance && MathF.Abs(d.M32) < tolerance && MathF.Abs(d.M33) < tolerance && MathF.Abs(d.M34) < tolerance
            && MathF.Abs(d.M41) < tolerance && MathF.Abs(d.M42) < tolerance && MathF.Abs(d.M43) < tolerance && MathF.Abs(d.M44) < tolerance;
    }

    /// <summary>
    /// What the shadow map was drawn from: every caster's renderer, placement and mesh, the light's direction
    /// and place, the resolution. While every caster stays within half a texel of where it was drawn (a ship
    /// bobbing on its stand moves that far in about ten frames), the kept map is still right.
    /// </summary>
    private sealed class ShadowSignature
    {
        private readonly List<(Renderer Renderer, Mesh Mesh, Matrix4x4 Model, int Version)> _casters = new(64);
        private Vector3 _dir, _light;
        private int _resolution;
        private bool _valid;

        public void Clear() { _valid = false; _casters.Clear(); }

        /// <summary>True when the map must be drawn again (and then records this frame's casters).</summary>
        public bool Update(CameraView view, Vector3 dir, Vector3 light, int resolution, float tolerance)
        {
            bool same = _valid && dir == _dir && light == _light && resolution == _resolution;
            int n = 0;
            for (int i = 0; i < view.Opaque.Count && same; i++)
            {
                var d = view.Opaque[i];
                if (d.Renderer.CastShadows == ShadowCasting.Off) continue;
                same = n < _casters.Count && Matches(_casters[n], d, tolerance);
                n++;
            }
            if (same && n == _casters.Count) return false;

            _casters.Clear();
            for (int i = 0; i < view.Opaque.Count; i++)
            {
                var d = view.Opaque[i];
                if (d.Renderer.CastShadows != ShadowCasting.Off) _casters.Add((d.Renderer, d.Mesh, d.Model, d.Mesh.Version));
            }
            _dir = dir; _light = light; _resolution = resolution; _valid = true;
            return true;
        }

        private static bool Matches(in (Renderer Renderer, Mesh Mesh, Matrix4x4 Model, int Version) kept, in MeshDraw d, float tolerance)
        {
            if (!ReferenceEquals(kept.Renderer, d.Renderer) || !ReferenceEquals(kept.Mesh, d.Mesh) || kept.Version != d.Mesh.Version) return false;
            var a = kept.Model;
            var b = d.Model;
            if (a == b) return true;
            // How far any point of the mesh can have gone: the move of its origin plus the turn or scale of its axes over its reach.
            var e = d.Mesh.Bounds;
            float reach = MathF.Max(e.Min.Length(), e.Max.Length());
            float axes = MathF.Abs(a.M11 - b.M11) + MathF.Abs(a.M12 - b.M12) + MathF.Abs(a.M13 - b.M13)
                       + MathF.Abs(a.M21 - b.M21) + MathF.Abs(a.M22 - b.M22) + MathF.Abs(a.M23 - b.M23)
                       + MathF.Abs(a.M31 - b.M31) + MathF.Abs(a.M32 - b.M32) + MathF.Abs(a.M33 - b.M33);
            var move = new Vector3(a.M41 - b.M41, a.M42 - b.M42, a.M43 - b.M43).Length();
            return move + axes * reach < tolerance;
        }
    }
}
