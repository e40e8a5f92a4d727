/*
 * Start fills the Stars array with random stars across the view, and Update then moves each star
 * that has left the widened view to a new place beside an edge. The array is the working copy, and
 * changes show only once Write hands it to the particle system. Positions are stored in the
 * system's simulation space, so they pass through ToWorld before a screen test and through
 * ToSimulation before being stored. The camera is looked up once, in Start, and without it no
 * stars are placed.
 */
using HorizonMiner.Engine.Particles;
using HorizonMiner.Engine.Rendering;

namespace HorizonMiner.Game;

/// <summary>
/// A field of star particles inside the main camera's view, at the back of its view volume; a star that
/// leaves the view (widened by a margin) comes back just outside a random edge.
/// </summary>
public class SC_StarField : Behaviour
{
    public int MaxStars = 100;
    /// <summary>
    /// Fraction of the way from the near to the far plane at which the stars' depth range begins.
    /// </summary>
    public float FarFrustumPercentUsed = 0.75f;
    public float OutsideOfFrustrumScreenPercent = 0.1f;
    public float MinStarSize = 0.1f;
    public float MaxSizeRange = 0.5f;
    public Color MinColor = Color.White;
    public Color MaxColor = Color.White;
    public bool Colourise;
    public ParticleSystem? Particles;
    public Particle[]? Stars;
    public Camera? CachedCamera;
    public int StarFieldRandomState;

    /// <summary>
    /// In seconds, over thirty years, so stars do not expire during play and only Update replaces
    /// them.
    /// </summary>
    private const float StarLifetime = 1e9f;

    // Built before the first frame, once the scene's camera is enabled.
    protected override void Start()
    {
        // A negative MaxStars would make the array allocation throw, so it counts as zero.
        Stars = new Particle[Math.Max(0, MaxStars)];
        Particles ??= GetComponent<ParticleSystem>();
        if (Particles == null) Log.Error("SC_StarField: Unable to find particle system");
        CachedCamera = Camera.Main;
        if (CachedCamera == null) return;
        for (int i = 0; i < Stars.Length; i++)
        {
            float size = Rng.Range(MinStarSize, MaxSizeRange);
            var world = RandomPointInView(CachedCamera);
            Stars[i] = new Particle
            {
                Position = ToSimulation(world),
                StartSize = size,
                StartColor = SC_StarSphere.StarColour(Colourise, MinColor, MaxColor),
                StartLifetime = StarLifetime,
                RemainingLifetime = StarLifetime,
            };
        }
        Write();
    }

    private Vector3 ToSimulation(Vector3 world) => Particles == null ? world : Particles.ToSimulationSpace(world);
    private Vector3 ToWorld(in Particle p) => Particles == null ? p.Position : Particles.WorldPosition(p);

    private void Write()
    {
        if (Particles == null || Stars == null) return;
        // The system's limit is raised to fit the whole array, and a larger limit is left as it
        // is.
        if (Particles.Main.MaxParticles < Stars.Length) Particles.Main.MaxParticles = Stars.Length;
        Particles.SetParticles(Stars, Stars.Length);
    }

    private float RandomDepth(Camera c)
    {
        float near = c.NearClipPlane, far = c.FarClipPlane;
        // With planes at 1 and 101 and a fraction of 0.75, depths run from 76 to 101.
        return Rng.Range(near + (far - near) * FarFrustumPercentUsed, far);
    }

    private Vector3 RandomPointInView(Camera c)
    {
        float depth = RandomDepth(c);
        float m = OutsideOfFrustrumScreenPercent, w = c.PixelWidth, h = c.PixelHeight;
        // The margin is filled as well: a width of 1000 with m at 0.1 gives -100 to 1100, so stars
        // already wait beyond the edges when the camera starts to move.
        float x = Rng.Range(-m * w, w + m * w);
        float y = Rng.Range(-m * h, h + m * h);
        return c.ScreenToWorldPoint(new Vector3(x, y, depth));
    }

    protected override void Update()
    {
        if (Stars == null || Stars.Length == 0 || !CachedCamera.IsAlive()) return;
        var c = CachedCamera;
        float m = OutsideOfFrustrumScreenPercent, w = c.PixelWidth, h = c.PixelHeight;
        bool moved = false;
        for (int i = 0; i < Stars.Length; i++)
        {
            var screen = c.WorldToScreenPoint(ToWorld(Stars[i]));
            if (!IsOutside(screen, w, h, m)) continue;
            // Only the position changes, with a newly drawn depth; the star keeps its size and
            // colour.
            Stars[i].Position = ToSimulation(PointJustOutsideAnEdge(c, w, h, m));
            moved = true;
        }
        // Skipping the write when no star has moved saves handing over the whole array each frame.
        if (moved) Write();
    }

    /// <summary>Strictly outside the view widened by m of its size on every side.</summary>
    public static bool IsOutside(Vector3 screen, float width, float height, float m) =>
        screen.X < -m * width || screen.X > width + m * width || screen.Y < -m * height || screen.Y > height + m * height;

    private Vector3 PointJustOutsideAnEdge(Camera c, float w, float h, float m)
    {
        float depth = RandomDepth(c);
        float x, y;
        // Each case picks a spot in the band between one view edge and the outer margin. It is out
        // of sight yet not beyond the limit IsOutside tests, so a star placed there is not moved
        // again at once while the camera is still.
        switch (Rng.Range(0, 4))
        {
            case 0: x = Rng.Range(-m * w, 0f); y = Rng.Range(0, (int)h); break;
            case 1: x = Rng.Range(w, w + m * w); y = Rng.Range(0, (int)h); break;
            case 2: x = Rng.Range(0, (int)w); y = Rng.Range(-m * h, 0f); break;
            default: x = Rng.Range(0, (int)w); y = Rng.Range(h, h + m * h); break;
        }
        return c.ScreenToWorldPoint(new Vector3(x, y, depth));
    }
}
