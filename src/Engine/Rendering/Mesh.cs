namespace HorizonMiner.Engine.Rendering;

/// <summary>
/// Triangles with per-vertex normals, colours and texture coordinates. Front faces wind clockwise as
/// seen from outside (left-handed world); the backend adapts the winding for the GPU.
/// <see cref="Version"/> changes on every edit so backends re-upload.
/// </summary>
public sealed class Mesh
{
    public string Name;
    public Vector3[] Vertices = Array.Empty<Vector3>();
    public Vector3[] Normals = Array.Empty<Vector3>();
    public Color32[] Colors = Array.Empty<Color32>();
    public Vector2[] Uvs = Array.Empty<Vector2>();
    public int[] Indices = Array.Empty<int>();
    public Bounds Bounds;

    public Mesh(string name = "Mesh") { Name = name; }

    public int Version { get; private set; }
    public int VertexCount => Vertices.Length;
    public int TriangleCount => Indices.Length / 3;

    /// <summary>Backend data (GPU buffers); owned by the backend.</summary>
    internal object? BackendHandle;

    public void Set(Vector3[] vertices, Vector3[] normals, Color32[] colors, Vector2[] uvs, int[] indices)
    {
        if (normals.Length != vertices.Length || colors.Length != vertices.Length || uvs.Length != vertices.Length)
            throw new ArgumentException("Every vertex stream must have one entry per vertex.");
        if (indices.Length % 3 != 0) throw new ArgumentException("Indices must come in triangles.");
        for (int i = 0; i < indices.Length; i++)
            if ((uint)indices[i] >= (uint)vertices.Length) throw new ArgumentException("Index out of range: " + indices[i]);
        Vertices = vertices; Normals = normals; Colors = colors; Uvs = uvs; Indices = indices;
        RecalculateBounds();
    }

    public void RecalculateBounds()
    {
        if (Vertices.Length == 0) { Bounds = default; Version++; return; }
        var min = Vertices[0];
        var max = Vertices[0];
        for (int i = 1; i < Vertices.Length; i++)
        {
            min = Vector3.Min(min, Vertices[i]);
            max = Vector3.Max(max, Vertices[i]);
        }
        Bounds = Bounds.FromMinMax(min, max);
        Version++;
    }

    /// <summary>Marks the mesh edited after writing its arrays directly.</summary>
    public void MarkChanged() => RecalculateBounds();

    private static Mesh? _cube, _quad, _sphere, _smoothSphere;

    /// <summary>A unit cube centred on the origin with flat faces (shared; do not edit).</summary>
    public static Mesh Cube => _cube ??= Primitives.Cube();
    /// <summary>A unit quad in the xy plane facing -z (shared; do not edit).</summary>
    public static Mesh Quad => _quad ??= Primitives.Quad();
    /// <summary>A unit-diameter sphere (shared; do not edit).</summary>
    public static Mesh Sphere => _sphere ??= Primitives.Sphere(16, 12);
    /// <summary>A unit-diameter sphere fine enough that its outline stays round up close (shared; do not edit).</summary>
    public static Mesh SmoothSphere => _smoothSphere ??= Primitives.Sphere(48, 32);
}

internal static class Primitives
{
    // Face order: +x, -x, +y, -y, +z, -z; corners counted clockwise as seen from outside.
    internal static readonly Vector3[] FaceNormals =
    {
        Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ,
    };

    /// <summary>The four corners of a unit cube face (0..1 box), clockwise seen from outside.</summary>
    internal static readonly Vector3[][] FaceCorners =
    {
        new Vector3[] { new(1, 0, 0), new(1, 1, 0), new(1, 1, 1), new(1, 0, 1) },
        new Vector3[] { new(0, 0, 1), new(0, 1, 1), new(0, 1, 0), new(0, 0, 0) },
        new Vector3[] { new(0, 1, 0), new(0, 1, 1), new(1, 1, 1), new(1, 1, 0) },
        new Vector3[] { new(1, 0, 0), new(1, 0, 1), new(0, 0, 1), new(0, 0, 0) },
        new Vector3[] { new(1, 0, 1), new(1, 1, 1), new(0, 1, 1), new(0, 0, 1) },
        new Vector3[] { new(0, 0, 0), new(0, 1, 0), new(1, 1, 0), new(1, 0, 0) },
    };

    public static Mesh Cube()
    {
        var v = new Vector3[24]; var n = new Vector3[24]; var c = new Color32[24]; var uv = new Vector2[24]; var idx = new int[36];
        for (int f = 0; f < 6; f++)
        {
            for (int k = 0; k < 4; k++)
            {
                v[f * 4 + k] = FaceCorners[f][k] - new Vector3(0.5f);
                n[f * 4 + k] = FaceNormals[f];
                c[f * 4 + k] = Color32.White;
                uv[f * 4 + k] = new Vector2(k is 2 or 3 ? 1 : 0, k is 1 or 2 ? 1 : 0);
            }
            AddQuad(idx, f * 6, f * 4);
        }
        var m = new Mesh("Cube");
        m.Set(v, n, c, uv, idx);
        return m;
    }

    public static Mesh Quad()
    {
        var m = new Mesh("Quad");
        var v = new Vector3[] { new(-0.5f, -0.5f, 0), new(-0.5f, 0.5f, 0), new(0.5f, 0.5f, 0), new(0.5f, -0.5f, 0) };
        var n = new[] { -Vector3.UnitZ, -Vector3.UnitZ, -Vector3.UnitZ, -Vector3.UnitZ };
        var c = new[] { Color32.White, Color32.White, Color32.White, Color32.White };
        var uv = new Vector2[] { new(0, 0), new(0, 1), new(1, 1), new(1, 0) };
        var idx = new int[6];
        AddQuad(idx, 0, 0);
        m.Set(v, n, c, uv, idx);
        return m;
    }

    public static Mesh Sphere(int slices, int stacks)
    {
        int count = (slices + 1) * (stacks + 1);
        var v = new Vector3[count]; var n = new Vector3[count]; var c = new Color32[count]; var uv = new Vector2[count];
        int i = 0;
        for (int st = 0; st <= stacks; st++)
        {
            float phi = MathF.PI * st / stacks;
            for (int sl = 0; sl <= slices; sl++, i++)
            {
                float th = 2 * MathF.PI * sl / slices;
                var p = new Vector3(MathF.Sin(phi) * MathF.Cos(th), MathF.Cos(phi), MathF.Sin(phi) * MathF.Sin(th));
                v[i] = p * 0.5f; n[i] = p; c[i] = Color32.White; uv[i] = new Vector2((float)sl / slices, 1f - (float)st / stacks);
            }
        }
        var idx = new List<int>(slices * stacks * 6);
        for (int st = 0; st < stacks; st++)
            for (int sl = 0; sl < slices; sl++)
            {
                int a = st * (slices + 1) + sl, b = a + slices + 1;
                // clockwise seen from outside
                idx.Add(a); idx.Add(a + 1); idx.Add(b);
                idx.Add(a + 1); idx.Add(b + 1); idx.Add(b);
            }
        var m = new Mesh("Sphere");
        m.Set(v, n, c, uv, idx.ToArray());
        return m;
    }

    internal static void AddQuad(int[] idx, int at, int first)
    {
        idx[at] = first; idx[at + 1] = first + 1; idx[at + 2] = first + 2;
        idx[at + 3] = first; idx[at + 4] = first + 2; idx[at + 5] = first + 3;
    }
}
