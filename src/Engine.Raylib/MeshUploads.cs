/*
 * Keeps one GPU copy of an engine mesh, held in the mesh's BackendHandle and rebuilt when the
 * versions differ. Get returns that copy or builds it: it fills Raylib-allocated arrays, uploads
 * them and records the result in Uploaded. Draw only binds and draws, so the caller sets shader
 * and render state first. UnloadAll releases what Uploaded still lists, and needs the graphics
 * context to be open.
 */
using System.Numerics;
using Raylib_cs;
using EMesh = HorizonMiner.Engine.Rendering.Mesh;

namespace HorizonMiner.Engine.Raylib;

/// <summary>A mesh on the GPU; re-uploaded when the engine mesh's version changes.</summary>
internal sealed class GpuMesh
{
    public Mesh Mesh;
    public int Version;
    public bool Indexed;
    /// <summary>
    /// Indices when indexed, vertices when not; both equal the engine mesh's index count.
    /// </summary>
    public int DrawCount;
    /// <summary>Every vertex colour is fully opaque.</summary>
    public bool OpaqueColors;
}

/// <summary>
/// Uploads engine meshes (positions stay in the left-handed world; the pass culls the GPU's
/// counter-clockwise faces so our clockwise fronts remain). Meshes with more than 65,535 vertices are
/// drawn unindexed, since the GPU indices are 16-bit.
/// </summary>
internal static class MeshUploads
{
    private static readonly List<GpuMesh> Uploaded = new();

    public static unsafe GpuMesh Get(EMesh m)
    {
        if (m.BackendHandle is GpuMesh g && g.Version == m.Version) return g;
        if (m.BackendHandle is GpuMesh old)
        {
            // Frees the stale copy and drops it from the list, so UnloadAll can't free it a second
            // time.
            Raylib_cs.Raylib.UnloadMesh(old.Mesh);
            Uploaded.Remove(old);
        }
        // With 70,000 vertices and 300,000 indices, vc becomes 300,000: each index gets its own
        // copied vertex.
        bool indexed = m.VertexCount <= ushort.MaxValue;
        int vc = indexed ? m.VertexCount : m.Indices.Length;
        var rm = new Mesh { VertexCount = vc, TriangleCount = m.Indices.Length / 3 };
        // UnloadMesh frees these arrays with Raylib's allocator, so they must come from MemAlloc.
        rm.Vertices = (float*)Raylib_cs.Raylib.MemAlloc((uint)(vc * 3 * sizeof(float)));
        rm.Normals = (float*)Raylib_cs.Raylib.MemAlloc((uint)(vc * 3 * sizeof(float)));
        rm.TexCoords = (float*)Raylib_cs.Raylib.MemAlloc((uint)(vc * 2 * sizeof(float)));
        rm.Colors = (byte*)Raylib_cs.Raylib.MemAlloc((uint)(vc * 4));
        bool opaque = true;
        for (int i = 0; i < vc; i++)
        {
            int s = indexed ? i : m.Indices[i];
            var p = m.Vertices[s]; var n = m.Normals[s]; var uv = m.Uvs[s]; var c = m.Colors[s];
            rm.Vertices[i * 3] = p.X; rm.Vertices[i * 3 + 1] = p.Y; rm.Vertices[i * 3 + 2] = p.Z;
            rm.Normals[i * 3] = n.X; rm.Normals[i * 3 + 1] = n.Y; rm.Normals[i * 3 + 2] = n.Z;
            rm.TexCoords[i * 2] = uv.X; rm.TexCoords[i * 2 + 1] = uv.Y;
            rm.Colors[i * 4] = c.R; rm.Colors[i * 4 + 1] = c.G; rm.Colors[i * 4 + 2] = c.B; rm.Colors[i * 4 + 3] = c.A;
            // One alpha below 255 clears the flag for the whole mesh; a mesh without vertices
            // keeps it true.
            opaque &= c.A == 255;
        }
        if (indexed)
        {
            rm.Indices = (ushort*)Raylib_cs.Raylib.MemAlloc((uint)(m.Indices.Length * sizeof(ushort)));
            for (int i = 0; i < m.Indices.Length; i++) rm.Indices[i] = (ushort)m.Indices[i];
        }
        // Passed by ref because the upload writes the VaoId that Draw binds, so the GpuMesh must
        // copy rm afterwards.
        Raylib_cs.Raylib.UploadMesh(ref rm, false);
        var gm = new GpuMesh { Mesh = rm, Version = m.Version, Indexed = indexed, DrawCount = indexed ? m.Indices.Length : vc, OpaqueColors = opaque };
        m.BackendHandle = gm;
        Uploaded.Add(gm);
        return gm;
    }

    public static unsafe void Draw(GpuMesh g)
    {
        if (!Rlgl.EnableVertexArray(g.Mesh.VaoId)) return;
        if (g.Indexed) Rlgl.DrawVertexArrayElements(0, g.DrawCount, null);
        else Rlgl.DrawVertexArray(0, g.DrawCount);
        Rlgl.DisableVertexArray();
    }

    public static void UnloadAll()
    {
        foreach (var g in Uploaded) Raylib_cs.Raylib.UnloadMesh(g.Mesh);
        Uploaded.Clear();
    }
}
