/*
 * Builds the game's voxel models in code: ships, rocks, debris, pickups, a mothership and a black
 * hole ring. All pairs a file name and description with a builder, which creates a VoxelText grid,
 * paints it and commits it. Builders work like a painter, laying down large shapes first and
 * details over them, so the order of the calls decides which colour remains. Rocks and the ring
 * take their irregular look from Hash and Noise, which depend on nothing but their arguments, so
 * repeated builds give the same voxels and can be compared with committed files.
 */
using HorizonMiner.Engine.Assets;

namespace HorizonMiner.Game.Tests.Content;

/// <summary>
/// The recipes the shipped voxel models are generated from (content/voxels/*.vox and their palette
/// textures). Model axes: X right, Y depth (0 faces the camera), Z up; ships point their nose up (+Z).
/// Ship palettes follow the skin slots: 1 hull, 2 hull shade, 3 trim, 4 canopy, 5 engine metal,
/// 6 thruster glow, 7 lights, 8 dark detail.
/// </summary>
public static class VoxelRecipes
{
    /// <summary>
    /// Build is a delegate, so listing a recipe costs nothing and calling it makes a new model.
    /// </summary>
    public sealed class Recipe
    {
        public Recipe(string name, string description, Func<VoxelText> build) { Name = name; Description = description; Build = build; }
        public string Name { get; }
        public string Description { get; }
        public Func<VoxelText> Build { get; }
    }

    /// <summary>
    /// A voxel with colour n shows entry n - 1, since 0 means empty. Reordering a palette therefore
    /// recolours the model without changing its shape.
    /// </summary>
    public static readonly Color[] ScoutPalette = Hex("#d8dde6", "#8d97a8", "#e8552f", "#5fd3ff", "#4a505c", "#ffb02e", "#fff3a0", "#23262e");
    public static readonly Color[] HaulerPalette = Hex("#e0b23a", "#9c7a2a", "#3a3f4a", "#7fe0ff", "#5b5f66", "#ff8a2a", "#fff6c0", "#24262b");
    public static readonly Color[] StrikerPalette = Hex("#c23b3b", "#7a2430", "#f0f0f0", "#ffd24a", "#3c3f47", "#ff5a2a", "#ffe6a0", "#1e1f24");
    public static readonly Color[] VanguardPalette = Hex("#3f6fd8", "#27448c", "#e6e9ef", "#9af7ff", "#474c58", "#7ad8ff", "#ffffff", "#1b1d24");
    /// <summary>
    /// Rock picks slots 1 to 4 from noise and uses 5 for the lit top.
    /// </summary>
    private static readonly Color[] RockPalette = Hex("#7d6f63", "#5e5249", "#9a8b7c", "#463c35", "#b2a393", "#3a322d", "#8a7a6a", "#2c2622");
    /// <summary>
    /// Slots 6 and 7 colour the crystals in turn and 8 is their bright core, so these three must
    /// stay gem colours.
    /// </summary>
    private static readonly Color[] GemRockPalette = Hex("#6f6a78", "#524d5c", "#8c8798", "#3d3946", "#a9a4b5", "#e04cff", "#52f0ff", "#ffffff");
    /// <summary>
    /// MiningAsteroid uses 1 to 4 for stone, 5 for iron, 6 for nickel and 7 for platinum.
    /// </summary>
    private static readonly Color[] OrePalette = Hex("#6e6259", "#51463f", "#8a7d70", "#3b332e", "#d0652e", "#9fc48a", "#f4f1ea", "#2b2521");
    private static readonly Color[] MetalPalette = Hex("#9aa1ab", "#6b717b", "#c9ced6", "#444950", "#d9a441", "#ff3b30", "#ffe9a0", "#25282d");
    private static readonly Color[] SatellitePalette = Hex("#d9dde3", "#9ea5b0", "#f0c040", "#2d5bd6", "#6f8fe8", "#50565f", "#ff4040", "#1f2227");
    private static readonly Color[] FuelPalette = Hex("#ff8a1c", "#c25f0c", "#f5f5f5", "#3a3d44", "#ffd23a", "#7a7f88", "#fff8c0", "#222428");
    private static readonly Color[] EnergyPalette = Hex("#2fc4ff", "#1677b8", "#e8f6ff", "#343a44", "#a6f4ff", "#7a808a", "#ffffff", "#1c2028");
    private static readonly Color[] GemPalette = Hex("#ff4fd8", "#b02d9a", "#ffc2f1", "#ffffff", "#7a1f6e", "#52f0ff", "#fff0ff", "#3a1036");
    private static readonly Color[] MothershipPalette = Hex("#b8c0cc", "#7d8796", "#4f5866", "#2f3540", "#ffd84a", "#5fd3ff", "#ff6a3a", "#1a1d22");
    /// <summary>
    /// Runs from the hot inner edge to the dark outer edge; BlackHoleDisc picks slots 1 to 7 by
    /// distance, so the order of the colours is the gradient.
    /// </summary>
    private static readonly Color[] BlackHolePalette = Hex("#fff2c4", "#ffcf5a", "#ff9a2e", "#e8552f", "#b02d6e", "#6a2a9a", "#33206a", "#0b0812");

    /// <summary>
    /// The recipe name becomes the file name of both the model and its palette, and the ship_
    /// prefix brings in the ship height check. Builders also give a name to the VoxelText itself,
    /// so a rename has to be made in both places.
    /// </summary>
    public static IReadOnlyList<Recipe> All { get; } = new List<Recipe>
    {
        new("ship_scout", "Scout: a small dart with swept wings and one engine.", Scout),
        new("ship_hauler", "Hauler: a wide cargo ship with side pods and twin engines.", Hauler),
        new("ship_striker", "Striker: a narrow interceptor with forward-swept blades and a long nose.", Striker),
        new("ship_vanguard", "Vanguard: a heavy cruiser with a wide delta wing and three engines.", Vanguard),
        new("asteroid_mining_small", "Mining asteroid: a lumpy rock with iron and nickel veins.", () => MiningAsteroid("asteroid_mining_small", 22, 11, 0.18f)),
        new("asteroid_mining_medium", "Mining asteroid: a larger rock rich in nickel.", () => MiningAsteroid("asteroid_mining_medium", 26, 23, 0.22f)),
        new("asteroid_mining_large", "Mining asteroid: a big rock with platinum seams.", () => MiningAsteroid("asteroid_mining_large", 30, 37, 0.26f)),
        new("asteroid_small", "Small asteroid.", () => Rock("asteroid_small", 7, 5, RockPalette, 0.30f, gems: false)),
        new("asteroid_large", "Large asteroid.", () => Rock("asteroid_large", 13, 8, RockPalette, 0.25f, gems: false)),
        new("asteroid_small_gem", "Small asteroid with crystals.", () => Rock("asteroid_small_gem", 7, 15, GemRockPalette, 0.30f, gems: true)),
        new("asteroid_large_gem", "Large asteroid with crystals.", () => Rock("asteroid_large_gem", 13, 16, GemRockPalette, 0.25f, gems: true)),
        new("debris_small", "Small debris: a torn hull plate with a girder.", DebrisSmall),
        new("debris_large", "Large debris: a broken station segment.", () => DebrisLarge("debris_large", lazer: false)),
        new("debris_large_lazer", "Large debris carrying a lazer turret.", () => DebrisLarge("debris_large_lazer", lazer: true)),
        new("satellite", "Satellite: body, two solar wings and a dish.", Satellite),
        new("pickup_fuel", "Fuel canister.", () => Canister("pickup_fuel", FuelPalette, energy: false)),
        new("pickup_energy", "Energy cell.", () => Canister("pickup_energy", EnergyPalette, energy: true)),
        new("pickup_gem", "Gem: a faceted crystal.", Gem),
        new("mothership", "Mothership: a wide carrier with a lit docking bay under its bridge.", Mothership),
        new("blackhole_disc", "The black hole's glowing accretion ring.", BlackHoleDisc),
    };

    /// <summary>
    /// Keeps the order of the strings, so the first one becomes voxel colour 1.
    /// </summary>
    private static Color[] Hex(params string[] hex)
    {
        var c = new Color[hex.Length];
        for (int i = 0; i < hex.Length; i++) Color.TryParseHex(hex[i], out c[i]);
        return c;
    }

    // ---- shapes ----------------------------------------------------------------------------------

    private static void Box(VoxelText v, int x0, int y0, int z0, int x1, int y1, int z1, byte c)
    {
        // Both corners are included, so equal corners paint a single voxel and a start above its
        // end paints nothing. Colour 0 clears voxels, which is how Mothership hollows out its bay.
        for (int z = z0; z <= z1; z++)
            for (int y = y0; y <= y1; y++)
                for (int x = x0; x <= x1; x++) v.Set(x, y, z, c);
    }

    /// <summary>A box and its mirror across the model's vertical centre line.</summary>
    private static void BoxM(VoxelText v, int x0, int y0, int z0, int x1, int y1, int z1, byte c)
    {
        Box(v, x0, y0, z0, x1, y1, z1, c);
        // Column x mirrors to SizeX - 1 - x, and the two ends swap so that the range still runs
        // upwards. In a model 13 wide, columns 0 to 1 are repeated at 11 to 12.
        Box(v, v.SizeX - 1 - x1, y0, z0, v.SizeX - 1 - x0, y1, z1, c);
    }

    private static void Ellipsoid(VoxelText v, float cx, float cy, float cz, float rx, float ry, float rz, Func<int, int, int, byte> colour)
    {
        for (int z = 0; z < v.SizeZ; z++)
            for (int y = 0; y < v.SizeY; y++)
                for (int x = 0; x < v.SizeX; x++)
                {
                    float dx = (x - cx) / rx, dy = (y - cy) / ry, dz = (z - cz) / rz;
                    if (dx * dx + dy * dy + dz * dz <= 1f) v.Set(x, y, z, colour(x, y, z));
                }
    }

    /// <summary>
    /// Mixes the position and seed into 24 bits and scales them to 0 to 1, both ends included. It
    /// has no random state, so a model comes out the same on each run. The unchecked block lets the
    /// products wrap, which the mixing relies on.
    /// </summary>
    private static float Hash(int x, int y, int z, int seed)
    {
        unchecked
        {
            uint h = (uint)(x * 73856093) ^ (uint)(y * 19349663) ^ (uint)(z * 83492791) ^ (uint)(seed * 2654435761u);
            h ^= h >> 13; h *= 0x5bd1e995; h ^= h >> 15;
            return (h & 0xFFFFFF) / (float)0xFFFFFF;
        }
    }

    /// <summary>Smooth value noise in [0, 1] at a scale of a few voxels.</summary>
    private static float Noise(float x, float y, float z, int seed)
    {
        // Floor finds the lattice cell around the point. Callers scale their coordinates to choose
        // the size of the blobs: a factor of 0.45 makes a cell about 2.2 voxels wide, and 0.25
        // makes it 4.
        int xi = (int)MathF.Floor(x), yi = (int)MathF.Floor(y), zi = (int)MathF.Floor(z);
        float fx = x - xi, fy = y - yi, fz = z - zi;
        // Flattens the blend near the lattice points so that cell borders do not show as creases;
        // 0.25 becomes 0.156, while 0, 0.5 and 1 stay put.
        fx = fx * fx * (3 - 2 * fx); fy = fy * fy * (3 - 2 * fy); fz = fz * fz * (3 - 2 * fz);
        float L(float a, float b, float t) => a + (b - a) * t;
        float c00 = L(Hash(xi, yi, zi, seed), Hash(xi + 1, yi, zi, seed), fx);
        float c10 = L(Hash(xi, yi + 1, zi, seed), Hash(xi + 1, yi + 1, zi, seed), fx);
        float c01 = L(Hash(xi, yi, zi + 1, seed), Hash(xi + 1, yi, zi + 1, seed), fx);
        float c11 = L(Hash(xi, yi + 1, zi + 1, seed), Hash(xi + 1, yi + 1, zi + 1, seed), fx);
        // The eight corner values are blended along x first, then y, then z. The result cannot
        // leave the range of the corners.
        return L(L(c00, c10, fy), L(c01, c11, fy), fz);
    }

    // ---- ships -----------------------------------------------------------------------------------

    private static VoxelText Scout()
    {
        var v = new VoxelText("ship_scout", 13, 5, 16, ScoutPalette) { GroupSize = 2 };
        // Centre column of a grid 13 wide; the odd width gives the ship a true middle for its nose
        // and stripe.
        int m = 6;
        // fuselage: tapers to a nose at the top
        for (int z = 2; z <= 15; z++)
        {
            // Half-width of the hull: five voxels across up to z = 9, three up to z = 12, then a
            // single column for the nose. The depth shrinks to one voxel from z = 14.
            int half = z >= 13 ? 0 : z >= 10 ? 1 : 2;
            int d0 = z >= 14 ? 2 : 1, d1 = z >= 14 ? 2 : 3;
            Box(v, m - half, d0, z, m + half, d1, z, 1);
        }
        Box(v, m - 1, 1, 9, m + 1, 2, 11, 4);       // canopy
        // Lies at y = 0, one voxel in front of the hull, so it also runs across the middle of the
        // canopy.
        Box(v, m, 0, 4, m, 0, 12, 3);               // spine stripe
        // swept wings
        for (int i = 0; i < 4; i++)
        {
            // The outer end moves in by one column as the box rises by one row: the first covers x
            // 1 to 3 at z 3 to 5, the third x 3 at z 5 to 7.
            BoxM(v, 1 + i, 2, 3 + i, 3, 2, 5 + i, 1);
        }
        BoxM(v, 0, 2, 2, 1, 2, 4, 3);               // wing tips
        BoxM(v, 0, 1, 4, 0, 1, 4, 7);               // tip lights
        Box(v, m - 1, 1, 0, m + 1, 3, 2, 5);        // engine
        // Replaces one voxel of the engine just painted, so it has to come after it. It lies at y
        // = 2 behind engine metal and shows from below, not from the front.
        Box(v, m, 2, 0, m, 2, 0, 6);                // thruster glow
        BoxM(v, 3, 3, 6, 4, 3, 7, 2);               // under-wing shade
        v.Commit();
        return v;
    }

    private static VoxelText Hauler()
    {
        var v = new VoxelText("ship_hauler", 17, 7, 17, HaulerPalette) { GroupSize = 2 };
        int m = 8;
        Box(v, m - 3, 1, 3, m + 3, 5, 13, 1);       // boxy hull
        Box(v, m - 2, 1, 14, m + 2, 4, 15, 1);      // bow
        Box(v, m - 1, 2, 16, m + 1, 3, 16, 2);
        Box(v, m - 2, 0, 12, m + 2, 0, 14, 4);      // wide bridge window
        // Paints bands at z = 4, 7 and 10, one voxel in front of the hull.
        for (int z = 4; z <= 11; z += 3) Box(v, m - 3, 0, z, m + 3, 0, z, 3); // cargo bands
        BoxM(v, 0, 2, 4, 3, 5, 11, 2);              // side cargo pods
        // The pods end at column 3 and the hull begins at column 5, so these struts fill the gap
        // and keep the pods joined to the ship.
        BoxM(v, 4, 2, 6, 4, 4, 6, 5);               // pod struts
        BoxM(v, 4, 2, 10, 4, 4, 10, 5);
        BoxM(v, 0, 1, 5, 0, 1, 10, 3);
        BoxM(v, 1, 1, 12, 1, 1, 12, 7);             // pod lights
        BoxM(v, 4, 2, 0, 6, 4, 2, 5);               // twin engines
        BoxM(v, 5, 3, 0, 5, 3, 0, 6);
        v.Commit();
        return v;
    }

    private static VoxelText Striker()
    {
        var v = new VoxelText("ship_striker", 15, 5, 19, StrikerPalette) { GroupSize = 2 };
        int m = 7;
        for (int z = 2; z <= 18; z++)
        {
            // Hull width is five up to z = 7, three up to z = 14 and one for the long nose.
            int half = z >= 15 ? 0 : z >= 8 ? 1 : 2;
            Box(v, m - half, 1, z, m + half, 3, z, 1);
        }
        Box(v, m, 0, 6, m, 0, 16, 3);               // white racing stripe
        // Painted after the stripe at the same depth, so the canopy interrupts it between z = 11
        // and 13.
        Box(v, m - 1, 0, 11, m + 1, 1, 13, 4);      // canopy
        // forward-swept blades
        for (int i = 0; i < 5; i++) BoxM(v, 1 + i, 2, 9 - i, 2 + i, 2, 10 - i, 1);
        BoxM(v, 0, 2, 9, 1, 2, 12, 2);              // blade tips point forward
        BoxM(v, 0, 1, 12, 0, 1, 12, 7);
        BoxM(v, 3, 2, 2, 4, 2, 4, 2);               // tail fins
        Box(v, m - 1, 1, 0, m + 1, 3, 1, 5);        // engine
        Box(v, m, 2, 0, m, 2, 0, 6);
        v.Commit();
        return v;
    }

    private static VoxelText Vanguard()
    {
        var v = new VoxelText("ship_vanguard", 19, 7, 20, VanguardPalette) { GroupSize = 2 };
        int m = 9;
        for (int z = 3; z <= 19; z++)
        {
            int half = z >= 17 ? 1 : z >= 12 ? 2 : 3;
            Box(v, m - half, 1, z, m + half, 5, z, 1);
        }
        // delta wing: widest at the back
        for (int z = 3; z <= 12; z++)
        {
            // Whole-number steps from the full width of 19 at z = 3 down to 7 at z = 12; at z = 8
            // the half-width is 3 + 24 / 9 = 5. Multiplying before dividing matters, because 6 / 9
            // alone would be 0.
            int half = 3 + (12 - z) * 6 / 9;
            Box(v, m - half, 3, z, m + half, 3, z, 1);
        }
        BoxM(v, 0, 3, 3, 2, 3, 5, 3);               // wing edge trim
        BoxM(v, 0, 2, 4, 0, 2, 4, 7);
        Box(v, m - 1, 0, 14, m + 1, 1, 16, 4);      // bridge
        Box(v, m - 3, 0, 6, m + 3, 0, 6, 3);        // hull band
        Box(v, m - 3, 0, 10, m + 3, 0, 10, 3);
        BoxM(v, 4, 2, 5, 5, 5, 9, 2);               // armour shoulders
        Box(v, m - 1, 2, 0, m + 1, 4, 2, 5);        // centre engine
        // Set one row higher than the centre engine, so their glow voxels go at z = 1 instead of
        // 0.
        BoxM(v, 4, 2, 1, 6, 4, 3, 5);               // side engines
        Box(v, m, 3, 0, m, 3, 0, 6);
        BoxM(v, 5, 3, 1, 5, 3, 1, 6);
        v.Commit();
        return v;
    }

    // ---- rocks -----------------------------------------------------------------------------------

    private static VoxelText Rock(string name, int size, int seed, Color[] palette, float roughness, bool gems)
    {
        // Rocks are flatter than they are wide, but at least 4 deep: size 7 gives 4 and size 13
        // gives 8.
        int depth = Math.Max(4, size * 2 / 3);
        var v = new VoxelText(name, size, depth, size, palette) { GroupSize = size > 9 ? 3 : 2 };
        float c = (size - 1) / 2f, cd = (depth - 1) / 2f, r = size / 2f;
        for (int z = 0; z < size; z++)
            for (int y = 0; y < depth; y++)
                for (int x = 0; x < size; x++)
                {
                    // Distances are divided by the half-size on each axis, so d = 1 describes an
                    // ellipsoid that fills the grid.
                    float dx = (x - c) / r, dy = (y - cd) / (depth / 2f), dz = (z - c) / r;
                    float d = MathF.Sqrt(dx * dx + dy * dy + dz * dz);
                    float n = Noise(x * 0.45f, y * 0.45f, z * 0.45f, seed);
                    // Noise moves the surface in and out. With roughness 0.30 the limit runs from
                    // 0.65 where the noise is 0 to 1.07 where it is 1, giving dents and bumps; a
                    // higher roughness deepens the dents.
                    if (d > 1f - roughness + n * roughness * 1.4f - 0.05f) continue;
                    // Another seed and a finer scale keep the colour patches from following the
                    // bumps.
                    float shade = Noise(x * 0.9f, y * 0.9f, z * 0.9f, seed + 7);
                    byte col = shade < 0.25f ? (byte)2 : shade < 0.6f ? (byte)1 : shade < 0.85f ? (byte)3 : (byte)4;
                    // For size 13 the lit part starts at z = 9 and the dark bottom ends at z = 2,
                    // so the light seems to come from above.
                    if (z > c + r * 0.4f && shade > 0.5f) col = 5;       // lit top
                    if (z < c - r * 0.5f) col = col == 5 ? (byte)1 : (byte)4; // shadowed bottom
                    v.Set(x, y, z, col);
                }
        if (gems)
        {
            // crystals break through the face the camera sees
            int count = size > 9 ? 5 : 3;
            for (int i = 0; i < count; i++)
            {
                // A hash below 1 gives a position from 1 to size - 2, which leaves room for a
                // crystal arm on both sides.
                int gx = 1 + (int)(Hash(i, 1, 2, seed) * (size - 2));
                int gz = 1 + (int)(Hash(i, 3, 4, seed) * (size - 2));
                byte gc = i % 2 == 0 ? (byte)6 : (byte)7;
                for (int y = 0; y < depth; y++)
                {
                    // Walks away from the camera to the first solid voxel and puts the crystal
                    // there. A column with no rock gets none.
                    if (v.Get(gx, y, gz) == 0) continue;
                    v.Set(gx, y, gz, 8);
                    // The arms are set without checking for rock, so a crystal may stick out past
                    // the edge.
                    v.Set(gx + 1, y, gz, gc);
                    v.Set(gx - 1, y, gz, gc);
                    v.Set(gx, y, gz + 1, gc);
                    v.Set(gx, y, gz - 1, gc);
                    if (y > 0) v.Set(gx, y - 1, gz, gc);
                    break;
                }
            }
        }
        v.Commit();
        return v;
    }

    private static VoxelText MiningAsteroid(string name, int size, int seed, float roughness)
    {
        // Depth and height are both three quarters of the width, rounded down: 22 gives 16, 26
        // gives 19 and 30 gives 22.
        int depth = size * 3 / 4;
        var v = new VoxelText(name, size, depth, size * 3 / 4, OrePalette) { GroupSize = 3 };
        float cx = (size - 1) / 2f, cy = (depth - 1) / 2f, cz = (v.SizeZ - 1) / 2f;
        for (int z = 0; z < v.SizeZ; z++)
            for (int y = 0; y < depth; y++)
                for (int x = 0; x < size; x++)
                {
                    float dx = (x - cx) / (size / 2f), dy = (y - cy) / (depth / 2f), dz = (z - cz) / (v.SizeZ / 2f);
                    float d = MathF.Sqrt(dx * dx + dy * dy + dz * dz);
                    float n = Noise(x * 0.3f, y * 0.3f, z * 0.3f, seed);
                    // The same noisy surface test as in Rock, with broader bumps. Roughness 0.18
                    // puts the limit between 0.78 and about 1.01.
                    if (d > 1f - roughness + n * roughness * 1.3f - 0.04f) continue;
                    float shade = Noise(x * 0.7f, y * 0.7f, z * 0.7f, seed + 3);
                    byte col = shade < 0.3f ? (byte)2 : shade < 0.7f ? (byte)1 : (byte)3;
                    // Later choices override earlier ones: shading, then the dark bottom, then ore
                    // veins, then platinum flecks. Ore therefore shows in the shadowed part as
                    // well.
                    if (z < cz - v.SizeZ * 0.3f) col = 4;
                    // One noise field yields both ores, iron from its high end and nickel from its
                    // low end, so they do not compete for a voxel. Widening either threshold makes
                    // that ore more common.
                    float vein = Noise(x * 0.25f + 10, y * 0.25f, z * 0.25f, seed + 11);
                    if (vein > 0.66f) col = 5;                    // iron
                    else if (vein < 0.3f) col = 6;               // nickel
                    // Picks voxels one by one instead of in patches, about 4 in 100.
                    if (Hash(x, y, z, seed + 5) > 0.96f) col = 7; // platinum flecks
                    v.Set(x, y, z, col);
                }
        v.Commit();
        return v;
    }

    // ---- debris and machines -----------------------------------------------------------------------

    private static VoxelText DebrisSmall()
    {
        var v = new VoxelText("debris_small", 8, 3, 7, MetalPalette) { GroupSize = 2 };
        for (int z = 0; z < 7; z++)
            for (int x = 0; x < 8; x++)
            {
                // a jagged plate: the top-right corner is torn away
                if (x + z > 10 || (x == 0 && z > 4)) continue;
                // The darker colour falls on every fourth diagonal, which makes stripes across the
                // plate.
                v.Set(x, 1, z, (x + z) % 4 == 0 ? (byte)2 : (byte)1);
            }
        Box(v, 0, 0, 2, 6, 0, 2, 4);                // girder across the front
        Box(v, 3, 0, 0, 3, 0, 5, 4);
        Box(v, 5, 2, 1, 6, 2, 2, 2);
        v.Set(1, 0, 1, 6);                          // a warning light
        v.Commit();
        return v;
    }

    private static VoxelText DebrisLarge(string name, bool lazer)
    {
        var v = new VoxelText(name, 15, 6, 12, MetalPalette) { GroupSize = 3 };
        // a broken ring segment with a truss
        Box(v, 1, 1, 2, 13, 4, 5, 1);
        Box(v, 3, 1, 6, 11, 4, 8, 2);
        for (int x = 1; x <= 13; x += 3) Box(v, x, 0, 2, x, 0, 5, 4);
        // Crosses the five uprights at the same depth and replaces their voxels at z = 3, so the
        // rail runs unbroken.
        Box(v, 1, 0, 3, 13, 0, 3, 3);
        // torn edges
        Box(v, 0, 2, 3, 0, 3, 4, 2);
        Box(v, 14, 2, 2, 14, 3, 3, 4);
        Box(v, 2, 2, 0, 3, 3, 1, 4);
        Box(v, 10, 2, 1, 12, 3, 1, 2);
        v.Set(2, 0, 6, 6);
        v.Set(12, 0, 6, 6);
        // Both variants share the segment above and the same grid size; without the turret, the
        // top row stays empty.
        if (lazer)
        {
            // turret dome and a barrel pointing down at the climbing ship
            Box(v, 5, 1, 9, 9, 4, 10, 4);
            Box(v, 6, 1, 11, 8, 3, 11, 2);
            Box(v, 7, 0, 9, 7, 0, 9, 6);
            Box(v, 6, 0, 0, 8, 1, 1, 5);             // emitter housing under the segment
            // Must follow the housing, whose front centre voxel it replaces.
            Box(v, 7, 0, 0, 7, 0, 0, 6);             // red lens
        }
        else
        {
            Box(v, 6, 2, 9, 8, 3, 10, 2);
        }
        v.Commit();
        return v;
    }

    private static VoxelText Satellite()
    {
        var v = new VoxelText("satellite", 19, 4, 9, SatellitePalette) { GroupSize = 2 };
        int m = 9;
        Box(v, m - 2, 0, 2, m + 2, 3, 6, 1);        // body
        Box(v, m - 2, 0, 5, m + 2, 0, 5, 3);        // gold foil band
        Box(v, m - 1, 0, 3, m + 1, 0, 3, 2);
        // Body and wings are one column apart, at x = 6 and x = 12, and the arms close that gap.
        Box(v, m - 3, 1, 4, m - 3, 1, 4, 6);        // arms
        Box(v, m + 3, 1, 4, m + 3, 1, 4, 6);
        for (int x = 0; x <= 5; x++)                 // solar wings with a grid
            for (int z = 2; z <= 6; z++)
            {
                // Even columns and the middle row take the lighter colour, forming the grid lines
                // between the darker cells.
                byte c = (x % 2 == 0 || z == 4) ? (byte)5 : (byte)4;
                v.Set(x, 1, z, c);
                v.Set(v.SizeX - 1 - x, 1, z, c);
            }
        Box(v, m, 1, 7, m, 1, 7, 6);                // mast and dish
        Box(v, m - 2, 0, 8, m + 2, 1, 8, 2);
        v.Set(m, 0, 1, 7);                          // beacon
        Box(v, m, 1, 0, m, 2, 1, 6);
        v.Commit();
        return v;
    }

    private static VoxelText Canister(string name, Color[] palette, bool energy)
    {
        var v = new VoxelText(name, 6, 6, 9, palette) { GroupSize = 2 };
        for (int z = 1; z <= 7; z++)
            for (int y = 0; y < 6; y++)
                for (int x = 0; x < 6; x++)
                {
                    float dx = x - 2.5f, dy = y - 2.5f;
                    // Cuts the corners to make a round can: (0, 1) has 8.5 and goes, (0, 2) has
                    // 6.5 and stays. At the front, y = 0, this leaves just columns 2 and 3.
                    if (dx * dx + dy * dy > 7.5f) continue;
                    byte c = (z == 2 || z == 6) ? (byte)3 : (byte)1;
                    // Shades columns 4 and 5, but leaves the light bands at z = 2 and 6 as they
                    // are.
                    if (dx > 1.2f) c = c == 1 ? (byte)2 : c;   // side shade
                    v.Set(x, y, z, c);
                }
        Box(v, 1, 1, 0, 4, 4, 0, 4);                // base ring
        Box(v, 2, 2, 8, 3, 3, 8, 6);                // cap
        if (energy)
        {
            // a bright bolt down the front
            v.Set(3, 0, 6, 5); v.Set(2, 0, 5, 5); v.Set(3, 0, 4, 5); v.Set(2, 0, 3, 5);
            // Repaints the cap in a brighter colour, so it depends on running after the cap above.
            Box(v, 2, 2, 8, 3, 3, 8, 7);
        }
        else
        {
            Box(v, 2, 0, 4, 3, 0, 4, 5);            // fuel gauge window
            Box(v, 4, 2, 8, 4, 2, 8, 6);            // nozzle
        }
        v.Commit();
        return v;
    }

    private static VoxelText Gem()
    {
        var v = new VoxelText("pickup_gem", 7, 5, 9, GemPalette) { GroupSize = 2 };
        // an elongated octahedron
        for (int z = 0; z < 9; z++)
            for (int y = 0; y < 5; y++)
                for (int x = 0; x < 7; x++)
                {
                    // The absolute distances are added rather than squared, which gives flat
                    // facets instead of a curved surface. The extra half voxel in the divisors
                    // keeps the tips: x = 0 yields 3 / 3.5 = 0.86.
                    float dx = MathF.Abs(x - 3) / 3.5f, dy = MathF.Abs(y - 2) / 2.5f, dz = MathF.Abs(z - 4) / 4.5f;
                    if (dx + dy + dz > 1f) continue;
                    // The upper half is light and the lower half plain; the next two lines then
                    // override the upper left and lower right.
                    byte c = z > 4 ? (byte)3 : (byte)1;
                    if (x < 3 && z >= 4) c = 4;              // highlight facet
                    if (x > 3 && z < 4) c = 2;               // shadow facet
                    v.Set(x, y, z, c);
                }
        // This spot falls just outside the octahedron, at 0.8 + 0.22, so the glint stands one
        // voxel in front of the face.
        v.Set(3, 0, 5, 7);
        v.Commit();
        return v;
    }

    private static VoxelText Mothership()
    {
        var v = new VoxelText("mothership", 44, 10, 18, MothershipPalette) { GroupSize = 4 };
        // The width is even, so the centre lies between columns 21 and 22. Symmetric spans
        // therefore run from m - k to m + k - 1, such as 18 to 25 for the bridge tower.
        int m = 22;
        Box(v, 2, 2, 5, 41, 8, 10, 1);              // main deck
        Box(v, 6, 2, 11, 37, 7, 13, 2);             // upper deck
        Box(v, m - 4, 3, 14, m + 3, 6, 16, 2);      // bridge tower
        Box(v, m - 3, 2, 15, m + 2, 2, 15, 6);      // bridge windows
        Box(v, m - 1, 4, 17, m, 4, 17, 7);          // mast light
        Box(v, 0, 3, 6, 1, 7, 9, 3);                // wing tips
        Box(v, 42, 3, 6, 43, 7, 9, 3);
        Box(v, 4, 3, 2, 12, 7, 4, 3);               // engine blocks under the wings
        Box(v, 31, 3, 2, 39, 7, 4, 3);
        Box(v, 6, 4, 1, 10, 6, 1, 6);
        Box(v, 33, 4, 1, 37, 6, 1, 6);
        // the docking bay: a lit opening in the underside the ship flies into
        Box(v, m - 5, 2, 2, m + 4, 8, 4, 4);
        // Empties the block painted just before, leaving walls one voxel thick at the front, back,
        // sides and bottom. In the opposite order the block would fill the hollow again.
        Box(v, m - 4, 3, 3, m + 3, 7, 4, 0);
        // These three strips frame the bay on both sides and along the bottom, one voxel in front
        // of its wall.
        Box(v, m - 5, 1, 2, m - 5, 1, 4, 5);
        Box(v, m + 4, 1, 2, m + 4, 1, 4, 5);
        Box(v, m - 4, 1, 2, m + 3, 1, 2, 5);
        // The start, end and step are chosen together so that the row mirrors itself: 4 pairs with
        // 39 and 9 with 34. The same holds for the row from 8 to 35.
        for (int x = 4; x <= 39; x += 5) v.Set(x, 1, 8, 5);   // running lights
        for (int x = 8; x <= 35; x += 3) v.Set(x, 1, 12, 8);
        Box(v, 2, 1, 7, 41, 1, 7, 3);               // hull band
        v.Commit();
        return v;
    }

    private static VoxelText BlackHoleDisc()
    {
        var v = new VoxelText("blackhole_disc", 41, 3, 41, BlackHolePalette) { GroupSize = 4 };
        float c = 20f;
        for (int z = 0; z < 41; z++)
            for (int y = 0; y < 3; y++)
                for (int x = 0; x < 41; x++)
                {
                    float dx = x - c, dz = (z - c) * 1.0f;
                    float r = MathF.Sqrt(dx * dx + dz * dz);
                    // Keeps a ring from radius 7.5 to 20.5, leaving the hole in the middle open.
                    if (r < 7.5f || r > 20.5f) continue;
                    // The middle layer is kept whole here, while the layers in front and behind
                    // stop at radius 17 and lose about 40 in 100 voxels. The ring thus looks
                    // thicker and looser towards the inside.
                    if (y != 1 && (r > 17f || Hash(x, y, z, 3) > 0.6f)) continue;
                    // Noise over angle and radius bends the colour bands. Atan2 starts at about
                    // -3.14, so adding 10 keeps the first coordinate positive.
                    float swirl = Noise(MathF.Atan2(dz, dx) * 3f + 10f, r * 0.35f, y, 9);
                    // Turns the radius into 0 to 1 across the ring and shifts it by up to 0.125
                    // either way. At radius 14 with a swirl of 0.5, t is 0.5 and the colour is 5.
                    float t = (r - 7.5f) / 13f + (swirl - 0.5f) * 0.25f;
                    byte col = t < 0.08f ? (byte)1 : t < 0.2f ? (byte)2 : t < 0.35f ? (byte)3 : t < 0.5f ? (byte)4 : t < 0.68f ? (byte)5 : t < 0.85f ? (byte)6 : (byte)7;
                    if (r > 17f && Hash(x, 0, z, 5) > 0.55f) continue; // ragged outer edge
                    v.Set(x, y, z, col);
                }
        v.Commit();
        return v;
    }
}
