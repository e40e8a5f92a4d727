using HorizonMiner.Engine.Core;

namespace HorizonMiner.Engine.Rendering;

public enum CameraClearFlags { Skybox, SolidColor, Depth, Nothing }

public enum CameraAntialiasing { None, Fxaa }

/// <summary>
/// A camera looking along its own +z (left-handed world). Viewport points are 0..1 from the bottom-left
/// with z the distance along the view direction; screen points are pixels with y up.
/// </summary>
public sealed class Camera : Behaviour
{
    public float FieldOfView = 60f;          // vertical, degrees
    public bool Orthographic;
    public float OrthographicSize = 5f;      // half the vertical extent
    public float NearClipPlane = 0.3f;
    public float FarClipPlane = 1000f;
    public Color BackgroundColor = new(0.02f, 0.02f, 0.05f, 1f);
    public CameraClearFlags ClearFlags = CameraClearFlags.SolidColor;
    public float Depth;
    public int CullingMask = -1;
    /// <summary>Normalised rectangle of the screen the camera draws to.</summary>
    public Vector4 ViewportRect = new(0, 0, 1, 1);
    /// <summary>Set to draw into a texture instead of the screen (width, height in pixels).</summary>
    public (int Width, int Height)? TargetSize;
    public object? TargetTexture;

    /// <summary>Anti-aliasing of this camera's picture (fast approximate when FXAA).</summary>
    public CameraAntialiasing Antialiasing = CameraAntialiasing.None;
    /// <summary>Post effects (bloom, vignette...) drawn over this camera's picture; none when null.</summary>
    public PostProcessProfile? PostProcess;
    public bool AllowPostProcessing = true;

    /// <summary>The enabled cameras of the current world.</summary>
    public static IReadOnlyList<Camera> All => World.Current == null ? Array.Empty<Camera>() : RenderingSystem.For(World.Current).Cameras;

    /// <summary>The first enabled camera tagged "MainCamera", by depth.</summary>
    public static Camera? Main => World.Current == null ? null : RenderingSystem.For(World.Current).MainCamera;

    /// <summary>The texture this camera draws into instead of the screen (the UI shows it).</summary>
    public RenderTexture? TargetRenderTexture
    {
        get => TargetTexture as RenderTexture;
        set
        {
            TargetTexture = value;
            TargetSize = value == null ? null : (value.Width, value.Height);
        }
    }

    protected override void OnEnable() => RenderingSystem.For(World.Require()).Add(this);
    protected override void OnDisable() => RenderingSystem.For(World.Require()).Remove(this);

    public int PixelWidth => TargetSize?.Width ?? (int)MathF.Max(1, Screen.Width * ViewportRect.Z);
    public int PixelHeight => TargetSize?.Height ?? (int)MathF.Max(1, Screen.Height * ViewportRect.W);
    public float Aspect => (float)PixelWidth / PixelHeight;

    private float TanHalfFov => MathF.Tan(FieldOfView * 0.5f * MathUtil.Deg2Rad);

    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var p = Vector3.Transform(world - Transform.Position, Quaternion.Inverse(Transform.Rotation));
        if (Orthographic)
        {
            return new Vector3(
                p.X / (OrthographicSize * Aspect) * 0.5f + 0.5f,
                p.Y / OrthographicSize * 0.5f + 0.5f,
                p.Z);
        }
        float z = MathF.Abs(p.Z) < 1e-6f ? 1e-6f : p.Z;
        return new Vector3(
            p.X / (z * TanHalfFov * Aspect) * 0.5f + 0.5f,
            p.Y / (z * TanHalfFov) * 0.5f + 0.5f,
            p.Z);
    }

    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var v = WorldToViewportPoint(world);
        return new Vector3(v.X * PixelWidth, v.Y * PixelHeight, v.Z);
    }

    public Vector3 ViewportToWorldPoint(Vector3 viewport)
    {
        float nx = viewport.X * 2f - 1f, ny = viewport.Y * 2f - 1f, z = viewport.Z;
        Vector3 local = Orthographic
            ? new Vector3(nx * OrthographicSize * Aspect, ny * OrthographicSize, z)
            : new Vector3(nx * z * TanHalfFov * Aspect, ny * z * TanHalfFov, z);
        return Transform.Position + Vector3.Transform(local, Transform.Rotation);
    }

    public Vector3 ScreenToWorldPoint(Vector3 screen) =>
        ViewportToWorldPoint(new Vector3(screen.X / PixelWidth, screen.Y / PixelHeight, screen.Z));

    public Vector3 ScreenToViewportPoint(Vector3 screen) => new(screen.X / PixelWidth, screen.Y / PixelHeight, screen.Z);

    /// <summary>A ray from the camera through a viewport point (origin on the near plane).</summary>
    public (Vector3 Origin, Vector3 Direction) ViewportPointToRay(Vector3 viewport)
    {
        var near = ViewportToWorldPoint(new Vector3(viewport.X, viewport.Y, NearClipPlane));
        var far = ViewportToWorldPoint(new Vector3(viewport.X, viewport.Y, NearClipPlane + 1f));
        return (near, Vector3.Normalize(far - near));
    }

    public (Vector3 Origin, Vector3 Direction) ScreenPointToRay(Vector3 screen) =>
        ViewportPointToRay(new Vector3(screen.X / PixelWidth, screen.Y / PixelHeight, 0));

    /// <summary>Camera to clip space, left-handed (depth grows into the screen), GL-style depth -1..1.</summary>
    public Matrix4x4 ProjectionMatrix
    {
        get
        {
            float near = MathF.Max(1e-4f, NearClipPlane), far = MathF.Max(near + 1e-3f, FarClipPlane);
            if (Orthographic)
            {
                float h = OrthographicSize, w = OrthographicSize * Aspect;
                // x/w, y/h, z from [near, far] to [-1, 1]
                return new Matrix4x4(
                    1f / w, 0, 0, 0,
                    0, 1f / h, 0, 0,
                    0, 0, 2f / (far - near), 0,
                    0, 0, -(far + near) / (far - near), 1);
            }
            float f = 1f / TanHalfFov;
            return new Matrix4x4(
                f / Aspect, 0, 0, 0,
                0, f, 0, 0,
                0, 0, (far + near) / (far - near), 1,
                0, 0, -2f * far * near / (far - near), 0);
        }
    }

    /// <summary>World to clip space (row vectors: clip = world * matrix).</summary>
    public Matrix4x4 ViewProjectionMatrix => WorldToCameraMatrix * ProjectionMatrix;

    /// <summary>The six planes of the view volume in world space.</summary>
    public Frustum GetFrustum() => Frustum.FromViewProjection(ViewProjectionMatrix);

    /// <summary>World to camera space in the engine's left-handed convention.</summary>
    public Matrix4x4 WorldToCameraMatrix
    {
        get
        {
            var m = Matrix4x4.CreateFromQuaternion(Transform.Rotation) * Matrix4x4.CreateTranslation(Transform.Position);
            Matrix4x4.Invert(m, out var inv);
            return inv;
        }
    }
}
