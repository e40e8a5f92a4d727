/*
 * Checks what the rendering system decides for a frame: which renderers are visible, the order of
 * the cameras, and the materials, post effects, shadows and skybox chosen. Tests place objects
 * with the base class helpers, call Host.Step to cull and draw, then compare the components' own
 * state with the views noted by the recorder. Settings must be in place before the step, since the
 * frame is described during it. The allocation test removes the backend and calls BuildFrame
 * directly.
 */
using HorizonMiner.Engine.Tests.Core;
using HorizonMiner.Engine.Rendering;

namespace HorizonMiner.Engine.Tests.Rendering;

/// <summary>
/// xUnit runs the classes of one collection one after another, so others in this collection cannot
/// disturb the allocation counts taken here.
/// </summary>
[Collection("Allocation")]
public class VisibilityAndFrameTests : RenderTestBase
{
    public static IEnumerable<object[]> Placements => new[]
    {
        new object[] { new Vector3(0, 0, 10), true },      // straight ahead (+z is into the screen)
        new object[] { new Vector3(0, 0, -10), false },    // behind the camera
        new object[] { new Vector3(40, 0, 10), false },    // far off to the right
        new object[] { new Vector3(3, 5, 10), true },      // near the top-right of a portrait view
        new object[] { new Vector3(0, 0, 2000), false },   // beyond the far plane
    };

    [Theory, MemberData(nameof(Placements))]
    public void Renderer_IsVisible_OnlyInsideTheMainCameraFrustum(Vector3 position, bool expected)
    {
        MakeCamera("Main", Vector3.Zero);
        var cube = MakeCube("Cube", position);
        Host.Step();
        Assert.Equal(expected, cube.IsVisible);
        // The flag on the renderer and the list handed to the backend must agree, since game code
        // reads the first and drawing uses the second.
        Assert.Equal(expected, Recorder.Last!.Views[0].Meshes.Contains("Cube"));
    }

    [Fact]
    public void Renderer_IsNotVisible_WhenDisabledOrOutsideTheCullingMask()
    {
        var cam = MakeCamera("Main", Vector3.Zero);
        var off = MakeCube("Off", new Vector3(0, 0, 10));
        var masked = MakeCube("Masked", new Vector3(1, 0, 10));
        masked.GameObject.Layer = 5;
        // Clears bit 5 and leaves the other bits set, so layer 5 is hidden while the default layer
        // still passes. Both cubes stand in front of the camera, so position cannot be what hides
        // them.
        cam.CullingMask = ~(1 << 5);
        off.Enabled = false;
        Host.Step();
        Assert.False(off.IsVisible);
        Assert.False(masked.IsVisible);
        Assert.Empty(Recorder.Last!.Views[0].Meshes);
    }

    [Fact]
    public void OrthographicCamera_SeesExactlyItsBox()
    {
        var cam = MakeCamera("Ortho", new Vector3(0, 0, -10));
        cam.Orthographic = true;
        cam.OrthographicSize = 5;   // 9:16 → half width 2.8125
        // 2.5 is below 2.8125 and 4.9 is below 5, so this centre lies just inside the corner. The
        // other cube, at x = 4, is about 1.19 past the side edge, too far for its half width to
        // reach back in.
        var inside = MakeCube("In", new Vector3(2.5f, 4.9f, 0));
        var outside = MakeCube("Out", new Vector3(4f, 0, 0));
        Host.Step();
        Assert.True(inside.IsVisible);
        Assert.False(outside.IsVisible);
    }

    [Theory]
    [InlineData(0.5f, 0.5f, 10f)]
    [InlineData(0.1f, 0.9f, 3f)]
    [InlineData(0.95f, 0.02f, 50f)]
    public void ProjectionMatrix_AgreesWithViewportConversion(float vx, float vy, float depth)
    {
        var cam = MakeCamera("Main", new Vector3(1, 2, -3));
        // Position and rotation are both off the defaults, so an error in the view part of the
        // matrix cannot cancel out.
        cam.Transform.Rotation = MathUtil.Euler(10, 20, 0);
        Host.Step();
        var world = cam.ViewportToWorldPoint(new Vector3(vx, vy, depth));
        var clip = Vector4.Transform(new Vector4(world, 1), cam.ViewProjectionMatrix);
        // After the divide by W, x and y run from -1 to 1, and halving and adding 0.5 maps them to
        // the viewport's 0 to 1. A viewport x of 0.1, for instance, has to come back from -0.8.
        Assert.Equal(vx, clip.X / clip.W * 0.5f + 0.5f, 3);
        Assert.Equal(vy, clip.Y / clip.W * 0.5f + 0.5f, 3);
        Assert.InRange(clip.Z / clip.W, -1f, 1f);
    }

    [Fact]
    public void Frame_DrawsRenderTextureCamerasFirst_ThenScreenCamerasByDepth()
    {
        MakeCamera("Top", Vector3.Zero, depth: 5);
        MakeCamera("Bottom", Vector3.Zero, main: false, depth: -1);
        // Has the highest depth of the three, so it would be drawn last if its render texture did
        // not put it ahead of the screen cameras.
        var capture = MakeCamera("Capture", Vector3.Zero, main: false, depth: 10);
        var rt = new RenderTexture(256, 256, "Preview");
        capture.TargetRenderTexture = rt;
        Host.Step();
        var views = Recorder.Last!.Views;
        Assert.Equal(new[] { "Capture", "Bottom", "Top" }, views.Select(v => v.Camera));
        Assert.Equal("Preview", views[0].Target);
        Assert.Equal(Host.World.Time.FrameCount, rt.LastDrawnFrame);
        // A camera with a render texture takes its pixel size from the texture and not from the
        // screen.
        Assert.Equal(256, capture.PixelWidth);
    }

    [Fact]
    public void Material_InstanceIsPerRenderer_AndLeavesTheSharedOneAlone()
    {
        var shared = VoxelMeshBuilder.CreateMaterial("Ship");
        var a = MakeCube("A", Vector3.Zero, shared);
        var b = MakeCube("B", Vector3.Zero, shared);
        // Reading Material gives the renderer a copy of its own, so the colour lands there.
        // Writing through SharedMaterial would recolour every renderer that uses it.
        a.Material.SetColor("_Color1", Color.Red);
        Assert.Equal(Color.Red, a.Material.GetColor("_Color1"));
        Assert.False(shared.HasProperty("_Color1"));
        Assert.Same(shared, b.SharedMaterial);
        Assert.NotSame(a.Material, b.Material);
        // The copy is made once and then kept; a new one on each read would lose the colour set
        // above.
        Assert.Same(a.Material, a.Material);
        Assert.Equal(ShaderKind.VoxelPalette, a.Material.Shader);
    }

    [Fact]
    public void PostEffects_FollowTheHighestVolume_TheirActiveFlags_AndTheCameraAntialiasing()
    {
        var cam = MakeCamera("Main", Vector3.Zero);
        cam.Antialiasing = CameraAntialiasing.Fxaa;
        var low = PostProcessProfile.CreateDefault("Low");
        var high = PostProcessProfile.CreateDefault("High");
        Assert.True(high.TryGet("ChromaticAberration", out var ca));
        // Switched off in the winning profile only, so a null result below shows that the low
        // volume does not fill the gap.
        ca.Active = false;
        var v1 = GameObject.Create("V1", null).AddComponent<PostProcessVolume>();
        v1.Profile = low;
        var v2 = GameObject.Create("V2", null).AddComponent<PostProcessVolume>();
        v2.Profile = high;
        v2.Priority = 1;
        Host.Step();
        var post = Recorder.Last!.Views[0].Post;
        // The very settings object of the higher-priority profile is handed on, not a blend or a
        // copy.
        Assert.Same(high.Get<Bloom>(), post.Bloom);
        Assert.Null(post.ChromaticAberration);
        Assert.True(post.Fxaa);
        // FXAA comes from the camera and the other effects from the volume, so both are turned off
        // before Any is expected to be false.
        cam.AllowPostProcessing = false;
        cam.Antialiasing = CameraAntialiasing.None;
        Host.Step();
        Assert.False(Recorder.Last!.Views[0].Post.Any);
    }

    [Theory]
    [InlineData(0, 0.5f, false)]
    [InlineData(2, 1f, true)]
    public void QualityLevel_PicksRenderScaleAndKeyLightShadows(int level, float scale, bool shadows)
    {
        MakeCamera("Main", Vector3.Zero);
        var sun = GameObject.Create("Sun", null).AddComponent<Light>();
        sun.Type = LightType.Directional;
        sun.Shadows = LightShadows.Soft;
        // A second directional light at intensity 0.2 gives the choice of key light something to
        // reject.
        var dim = GameObject.Create("Dim", null).AddComponent<Light>();
        dim.Type = LightType.Directional;
        dim.Intensity = 0.2f;
        QualitySettings.SetQualityLevel(level);
        Host.Step();
        var last = Recorder.Last!;
        Assert.Equal(scale, last.Views[0].RenderScale);
        Assert.Equal(shadows, last.Shadows);
        Assert.Equal("Sun", last.KeyLight);
    }

    [Theory]
    [InlineData(false, null)]
    [InlineData(true, "Lamp")]
    public void PointLightShadows_NeedTheLevelToAllowAdditionalLightShadows(bool allowed, string? caster)
    {
        MakeCamera("Main", Vector3.Zero);
        // Created before the lamp and also casting shadows, so simply taking the first caster
        // would pick the wrong light.
        var weak = GameObject.Create("Weak", null).AddComponent<Light>();
        weak.Shadows = LightShadows.Hard;
        weak.Intensity = 0.5f;
        var lamp = GameObject.Create("Lamp", null).AddComponent<Light>();
        lamp.Shadows = LightShadows.Hard;
        lamp.Intensity = 2f;
        QualitySettings.SetQualityLevel(3);
        // Set after the level, so that the flag lands on the pipeline of level 3 and not on the
        // one current before.
        QualitySettings.CurrentPipeline.SupportsAdditionalLightShadows = allowed;
        Host.Step();
        Assert.Equal(caster, Recorder.Last!.ShadowPointLight);
        // This flag is about the key light's shadows, and the scene has no directional light, so
        // it stays false even when the lamp casts.
        Assert.False(Recorder.Last.Shadows);
    }

    [Fact]
    public void FrameDescription_InSteadyState_AllocatesNothing()
    {
        // Without a backend a step does not draw, which keeps the recorder's own lists out of the
        // allocation counts.
        Rendering.Backend = null;
        MakeCamera("Main", Vector3.Zero).Antialiasing = CameraAntialiasing.Fxaa;
        MakeCamera("Overlay", Vector3.Zero, main: false, depth: 1).ClearFlags = CameraClearFlags.Depth;
        // Lays out 20 columns (x from -10 to 9) by 10 rows (y from -5 to 4) at depths 10 to 16,
        // wide enough that part of the grid falls outside the view.
        for (int i = 0; i < 200; i++) MakeCube("Cube" + i, new Vector3(i % 20 - 10, i / 20 - 5, 10 + i % 7));
        var glow = new Material("Glow", ShaderKind.Additive);
        for (int i = 0; i < 20; i++) MakeCube("Glow" + i, new Vector3(i - 10, 0, 12), glow);
        GameObject.Create("Sun", null).AddComponent<Light>().Type = LightType.Directional;
        GameObject.Create("Lamp", null).AddComponent<Light>();
        GameObject.Create("Volume", null).AddComponent<PostProcessVolume>().Profile = PostProcessProfile.CreateDefault("P");
        Host.StepFrames(3);
        // Held in a local so that the measured lambda does not repeat the lookup from the world.
        var rendering = Rendering;
        Assert.Equal(0, Allocations.Measure(() => rendering.BuildFrame(540, 960), 30));
        int visible = Rendering.Renderers.Count(r => r.IsVisible);
        // There are 220 renderers in all, so an upper limit of 219 demands that at least one was
        // culled.
        Assert.InRange(visible, 50, 219);
        // Each visible renderer must land in one of the two lists of the main view, which comes
        // first because its depth is 0 and the overlay's is 1.
        Assert.Equal(visible, Rendering.LastFrame.Views[0].Opaque.Count + Rendering.LastFrame.Views[0].Transparent.Count);

        // With nothing drawing, a step keeps the same visibility without describing the frame, and allocates nothing.
        foreach (var r in Rendering.Renderers) r.GameObject.Transform.Position += new Vector3(0, 0.5f, 0);
        // BuildFrame runs before LastFrame is read, as C# evaluates from left to right, so both
        // lists belong to the new frame. ToHashSet copies the renderers out before the lists can
        // be refilled.
        var expected = Rendering.BuildFrame(540, 960).Views[0].Opaque.Concat(Rendering.LastFrame.Views[0].Transparent).Select(d => (Renderer)d.Renderer).ToHashSet();
        long described = Rendering.LastFrame.FrameCount;
        Assert.Equal(0, Allocations.Measure(() => Host.Step(), 30));
        // An unchanged frame count proves that the steps did not describe a frame, so the
        // visibility compared next came from the step alone.
        Assert.Equal(described, Rendering.LastFrame.FrameCount);
        Assert.Equal(expected, Rendering.Renderers.Where(r => r.IsVisible).ToHashSet());
    }

    [Fact]
    public void LineRenderer_PointsAreLocal_UnlessWorldSpace()
    {
        MakeCamera("Main", Vector3.Zero);
        var go = GameObject.Create("Beam", null);
        go.Transform.Position = new Vector3(0, 0, 10);
        go.Transform.Rotation = MathUtil.Euler(0, 90, 0);
        var line = go.AddComponent<LineRenderer>();
        line.SetPositions(new[] { Vector3.Zero, new Vector3(0, 0, 5) });
        // A yaw of 90 degrees turns local (0, 0, 5) into (5, 0, 0), and adding the position (0, 0,
        // 10) gives (5, 0, 10). The rotation leaves rounding errors, hence the comparer.
        Assert.Equal(new Vector3(5, 0, 10), line.GetWorldPosition(1), new Vec3Comparer());
        // Changes how the stored points are read, not the points themselves, so the same point now
        // comes back untransformed.
        line.UseWorldSpace = true;
        Assert.Equal(new Vector3(0, 0, 5), line.GetWorldPosition(1));
        Host.Step();
        Assert.Equal(1, Recorder.Last!.Views[0].Lines);
    }

    [Fact]
    public void Skybox_ComesFromTheCameraComponent_ElseTheSceneSetting()
    {
        var cam = MakeCamera("Main", Vector3.Zero);
        cam.ClearFlags = CameraClearFlags.Skybox;
        RenderSettings.Skybox = new Material("SceneSky", ShaderKind.Skybox);
        Host.Step();
        Assert.Equal("SceneSky", Recorder.Last!.Views[0].Skybox);
        cam.GameObject.AddComponent<Skybox>().Material = new Material("CameraSky", ShaderKind.Skybox);
        Host.Step();
        Assert.Equal("CameraSky", Recorder.Last!.Views[0].Skybox);
    }

    [Fact]
    public void MainCameraChanged_IsRaisedOncePerNewMainCamera_BeforeTheFrameIsDrawn()
    {
        var seen = new List<string>();
        Rendering.MainCameraChanged += c => seen.Add(c?.GameObject.Name ?? "none");
        var first = MakeCamera("First", Vector3.Zero, depth: 1);
        // Its depth is the lowest, but without the tag it must not become the main camera.
        MakeCamera("Other", Vector3.Zero, main: false, depth: -5);
        Host.Step();
        Host.Step();
        Assert.Equal(new[] { "First" }, seen);

        // A lower depth wins; the frame of that step already has the listener's say.
        var second = MakeCamera("Second", Vector3.Zero, depth: 0);
        Rendering.MainCameraChanged += c => { if (c != null) c.Antialiasing = CameraAntialiasing.Fxaa; };
        Host.Step();
        Assert.True(Rendering.LastFrame.Views.Single(v => v.Camera == second).Post.Fxaa);

        // First takes over again while Second is disabled. Once First is inactive too, the event
        // carries null although Other is still enabled.
        second.Enabled = false;
        Host.Step();
        first.GameObject.SetActive(false);
        Host.Step();
        Assert.Equal(new[] { "First", "Second", "First", "none" }, seen);
        Assert.Null(Camera.Main);
    }
}

/// <summary>
/// Treats vectors less than 0.0001 apart as equal. Such a tolerance has no matching hash, so a
/// constant one keeps the rule that equal values share a hash code.
/// </summary>
internal sealed class Vec3Comparer : IEqualityComparer<Vector3>
{
    public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) < 1e-4f;
    public int GetHashCode(Vector3 v) => 0;
}
