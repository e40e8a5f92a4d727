/*
 * Draws a shell of stars as particles and turns it as the camera moves. Init fills Stars with
 * random points around the origin, hands them to the particle system and records the camera's
 * pose. DoUpdate must then be called by the sphere's owner each frame: it compares the camera with
 * the recorded pose, turns the stored positions and sends the whole array again. Stars is the
 * working copy, and Clear drops it, which idles DoUpdate until the next Init.
 */
using HorizonMiner.Engine.Particles;
using HorizonMiner.Engine.Rendering;

namespace HorizonMiner.Game;

/// <summary>
/// A sphere of star particles around the main camera. The camera's movement turns the stars by the
/// translation factor (parallax), and its rotation is undone by the rotation factor (0 keeps the stars
/// fixed on screen, 1 fixes them in the world).
/// </summary>
public class SC_StarSphere : Behaviour
{
    public SC_S_StarSphereData SphereData;
    public ParticleSystem? StarParticleSystem;
    public Particle[]? Stars;
    public Camera? CachedCamera;
    public Quaternion? PreviousCameraRotation;
    public Vector3 PreviousCameraPosition = Vector3.Zero;

    private const float StarLifetime = 1e9f;

    public void Init(SC_S_StarSphereData data)
    {
        SphereData = data;
        // A negative MaxStars counts as zero; DoUpdate then returns early on the empty array.
        Stars = new Particle[Math.Max(0, data.MaxStars)];
        StarParticleSystem = GetComponent<ParticleSystem>();
        CachedCamera = Camera.Main;
        if (CachedCamera != null)
        {
            // Recording the pose here makes the first DoUpdate measure movement since Init, not
            // since an earlier use of a pooled sphere.
            PreviousCameraRotation = CachedCamera.Transform.Rotation;
            PreviousCameraPosition = CachedCamera.Transform.Position;
            // The sphere's stars live in the camera's space (authored as a custom simulation space).
            if (StarParticleSystem != null && StarParticleSystem.Main.SimulationSpace == ParticleSimulationSpace.Custom)
                StarParticleSystem.Main.CustomSimulationSpace = CachedCamera.Transform;
        }
        for (int i = 0; i < Stars.Length; i++)
        {
            float size = Rng.Range(data.MinStarSize, data.MaxStarSize);
            var position = GetRandomPointOnSphere(Vector3.Zero, data.SphereRadius);
            Stars[i] = new Particle
            {
                Position = position,
                StartSize = size,
                StartColor = StarColour(data.Colourise, data.MinColor, data.MaxColor),
                StartLifetime = StarLifetime,
                RemainingLifetime = StarLifetime,
            };
        }
        if (StarParticleSystem == null)
        {
            Log.Error("SC_StarSphere: Unable to find particle system");
            return;
        }
        // The limit is only raised, so a template authored with a higher one keeps it.
        if (StarParticleSystem.Main.MaxParticles < Stars.Length) StarParticleSystem.Main.MaxParticles = Stars.Length;
        StarParticleSystem.SetParticles(Stars, Stars.Length);
    }

    /// <summary>
    /// Draws each channel on its own, alpha included, so colours fill the whole box between min and
    /// max and need not lie on a blend of the two.
    /// </summary>
    internal static Color32 StarColour(bool colourise, Color min, Color max)
    {
        if (!colourise) return Color32.White;
        float r = Rng.Range(min.R, max.R);
        float g = Rng.Range(min.G, max.G);
        float b = Rng.Range(min.B, max.B);
        float a = Rng.Range(min.A, max.A);
        return new Color(r, g, b, a);
    }

    public void DoUpdate()
    {
        if (Stars == null || Stars.Length == 0 || CachedCamera == null || StarParticleSystem == null) return;
        var camera = CachedCamera.Transform;
        var position = camera.Position;
        if (position != PreviousCameraPosition)
        {
            var delta = position - PreviousCameraPosition;
            PreviousCameraPosition = position;
            float t = SphereData.TranslationParralaxFactor;
            // Sideways and vertical movement become degrees of yaw and pitch: moving up 4 with a
            // factor of 0.5 gives a pitch of 2. Movement along Z turns nothing.
            var turn = MathUtil.Euler(delta.Y * t, -delta.X * t, 0);
            for (int i = 0; i < Stars.Length; i++) Stars[i].Position = Vector3.Transform(Stars[i].Position, turn);
            StarParticleSystem.SetParticles(Stars, Stars.Length);
        }
        var rotation = camera.Rotation;
        if (PreviousCameraRotation is not { } previous || rotation != previous)
        {
            // With no recorded rotation the difference is the identity, so the first pass only
            // stores the rotation.
            var difference = rotation * Quaternion.Inverse(PreviousCameraRotation ?? rotation);
            PreviousCameraRotation = rotation;
            // Takes a share of the reverse turn: a 10 degree camera turn with a factor of 0.5
            // turns the stars back by 5.
            var undo = LerpRotation(Quaternion.Identity, Quaternion.Inverse(difference), SphereData.RotationParralaxFactor);
            for (int i = 0; i < Stars.Length; i++) Stars[i].Position = Vector3.Transform(Stars[i].Position, undo);
            StarParticleSystem.SetParticles(Stars, Stars.Length);
        }
    }

    /// <summary>Component-wise interpolation, then normalised; the factor is clamped to 0..1.</summary>
    internal static Quaternion LerpRotation(Quaternion a, Quaternion b, float t)
    {
        t = MathUtil.Clamp01(t);
        var q = new Quaternion(a.X + (b.X - a.X) * t, a.Y + (b.Y - a.Y) * t, a.Z + (b.Z - a.Z) * t, a.W + (b.W - a.W) * t);
        // Opposite inputs can cancel out, for example W of 1 and -1 at t = 0.5, and a zero-length
        // quaternion cannot be normalised.
        return q.LengthSquared() < 1e-12f ? Quaternion.Identity : Quaternion.Normalize(q);
    }

    public void Clear()
    {
        StarParticleSystem?.Clear();
        Stars = null;
    }

    public static Vector3 GetRandomPointOnSphere(Vector3 center, float radius) => center + Rng.OnUnitSphere() * radius;

    /// <summary>
    /// Turns the offset from the pivot, then adds the pivot back: (3,0,0) around (1,0,0) by 180
    /// degrees on Z gives (-1,0,0).
    /// </summary>
    public static Vector3 RotatePointAroundPivot(Vector3 point, Vector3 pivot, Vector3 angles) =>
        pivot + Vector3.Transform(point - pivot, MathUtil.Euler(angles));
}
