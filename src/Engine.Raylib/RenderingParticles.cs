/*
 * Packs the live particles of a system into a CPU array, uploads them and draws them as instances
 * of a cube or a quad. Load must run before Draw, because it stores the shader program and builds
 * both shapes' GPU buffers. Draw then picks a shape, enlarges its storage through Grow when
 * needed, and fills, uploads and draws in one pass. All systems share the CPU array and the two
 * shapes, so each upload has to be followed by its own draw before the next system overwrites it.
 * Unload releases the GPU objects.
 */
using System.Numerics;
using HorizonMiner.Engine.Core;
using HorizonMiner.Engine.Particles;
using HorizonMiner.Engine.Rendering;
using Raylib_cs;

namespace HorizonMiner.Engine.Raylib;

/// <summary>
/// Draws particle systems instanced: one static shape (a cube for voxels, a square for billboards) and a
/// per-instance buffer of position, size, rotation and colour refilled each frame; one draw call per system.
/// </summary>
internal sealed unsafe class RenderingParticles
{
    /// <summary>
    /// Three four-float attributes: position and size at 0-3, rotation quaternion at 4-7, colour at
    /// 8-11. Build, Grow and the packing loop in Draw must agree on this layout.
    /// </summary>
    private const int FloatsPerInstance = 12;
    private const int GlFloat = 0x1406;

    private sealed class Shape
    {
        /// <summary>
        /// Vao stays 0 until Build runs, which Unload uses to detect a shape with nothing to free.
        /// </summary>
        public uint Vao, GeometryVbo, InstanceVbo;
        /// <summary>
        /// Capacity counts instances, not floats or bytes.
        /// </summary>
        public int VertexCount, Capacity;
    }

    private readonly Shape _cube = new();
    private readonly Shape _quad = new();
    private float[] _instances = new float[FloatsPerInstance * 1024];
    private GpuProgram _program = null!;

    public void Load(GpuProgram program)
    {
        _program = program;
        Build(_cube, CubeGeometry(), 36, 1024);
        Build(_quad, QuadGeometry(), 6, 1024);
    }

    private static void Build(Shape s, float[] geometry, int vertexCount, int capacity)
    {
        s.VertexCount = vertexCount;
        s.Capacity = capacity;
        s.Vao = Rlgl.LoadVertexArray();
        Rlgl.EnableVertexArray(s.Vao);
        // Loading a buffer leaves it bound, and the attribute calls that follow record the bound
        // buffer, so each buffer's attributes must be set before the next is loaded.
        fixed (float* g = geometry) s.GeometryVbo = Rlgl.LoadVertexBuffer(g, geometry.Length * sizeof(float), false);
        Rlgl.SetVertexAttribute(0, 3, GlFloat, false, 6 * sizeof(float), 0);
        Rlgl.EnableVertexAttribute(0);
        Rlgl.SetVertexAttribute(2, 3, GlFloat, false, 6 * sizeof(float), 3 * sizeof(float));
        Rlgl.EnableVertexAttribute(2);
        s.InstanceVbo = Rlgl.LoadVertexBuffer(null, capacity * FloatsPerInstance * sizeof(float), true);
        // Locations 4, 5 and 6 start at bytes 0, 16 and 32 of a 48-byte stride. A divisor of 1
        // advances them once per instance instead of once per vertex.
        for (uint a = 0; a < 3; a++)
        {
            Rlgl.SetVertexAttribute(4 + a, 4, GlFloat, false, FloatsPerInstance * sizeof(float), (int)(a * 4 * sizeof(float)));
            Rlgl.EnableVertexAttribute(4 + a);
            Rlgl.SetVertexAttributeDivisor(4 + a, 1);
        }
        Rlgl.DisableVertexArray();
    }

    private static void Grow(Shape s, int needed)
    {
        // Doubling needs a non-zero starting capacity; 1024 with 5000 needed becomes 8192.
        int cap = s.Capacity;
        while (cap < needed) cap *= 2;
        Rlgl.EnableVertexArray(s.Vao);
        Rlgl.UnloadVertexBuffer(s.InstanceVbo);
        s.InstanceVbo = Rlgl.LoadVertexBuffer(null, cap * FloatsPerInstance * sizeof(float), true);
        // The vertex array still refers to the deleted buffer, so the instance attributes must be
        // pointed at the new one.
        for (uint a = 0; a < 3; a++)
        {
            Rlgl.SetVertexAttribute(4 + a, 4, GlFloat, false, FloatsPerInstance * sizeof(float), (int)(a * 4 * sizeof(float)));
            Rlgl.EnableVertexAttribute(4 + a);
            Rlgl.SetVertexAttributeDivisor(4 + a, 1);
        }
        Rlgl.DisableVertexArray();
        s.Capacity = cap;
    }

    /// <summary>Draws one system; the caller has set the view uniforms and blending.</summary>
    public void Draw(ParticleSystem ps, CameraView view)
    {
        var live = ps.LiveParticles;
        int n = live.Length;
        if (n == 0) return;
        bool cube = ps.Renderer.RenderMode == ParticleRenderMode.Cube;
        var shape = cube ? _cube : _quad;
        if (shape.Capacity < n) Grow(shape, n);
        // Takes the larger of the need and double the current size: from 1024 instances, 1500
        // gives 2048 but 5000 gives exactly 5000. Old contents can be dropped because the loop
        // below rewrites every instance used.
        if (_instances.Length < n * FloatsPerInstance) _instances = new float[Math.Max(n, _instances.Length / FloatsPerInstance * 2) * FloatsPerInstance];

        var simT = ps.SimulationTransform;
        bool local = simT != null;
        var m = local ? simT!.LocalToWorldMatrix : Matrix4x4.Identity;
        // Size is a single float, so only the X scale of the simulation transform affects it.
        float scale = local ? simT!.LossyScale.X : 1f;
        var arr = _instances;
        for (int i = 0; i < n; i++)
        {
            ref readonly var p = ref live[i];
            var pos = local ? Vector3.Transform(p.Position, m) : p.Position;
            var q = cube ? MathUtil.Euler(p.Rotation3D) : Quaternion.Identity;
            var c = ps.CurrentColor(p);
            int o = i * FloatsPerInstance;
            arr[o] = pos.X; arr[o + 1] = pos.Y; arr[o + 2] = pos.Z; arr[o + 3] = ps.CurrentSize(p) * scale;
            arr[o + 4] = q.X; arr[o + 5] = q.Y; arr[o + 6] = q.Z; arr[o + 7] = q.W;
            arr[o + 8] = c.R; arr[o + 9] = c.G; arr[o + 10] = c.B; arr[o + 11] = c.A;
        }
        // Uploads only the first n instances; older data beyond them stays in the buffer but is
        // not drawn.
        fixed (float* d = arr) Rlgl.UpdateVertexBuffer(shape.InstanceVbo, d, n * FloatsPerInstance * sizeof(float), 0);

        var mat = ps.Renderer.Material;
        var tint = mat?.Color ?? Core.Color.White;
        _program.Set("uColor", new Vector4(tint.R, tint.G, tint.B, tint.A));
        _program.Set("uBillboard", cube ? 0 : 1);
        // Billboards are never lit; cubes are lit when they have no material or use one of these
        // two shaders.
        _program.Set("uLit", cube && (mat == null || mat.Shader is ShaderKind.Lit or ShaderKind.VoxelPalette) ? 1 : 0);
        Rlgl.EnableShader(_program.Id);
        Rlgl.EnableVertexArray(shape.Vao);
        Rlgl.DrawVertexArrayInstanced(0, shape.VertexCount, n);
        Rlgl.DisableVertexArray();
    }

    public void Unload()
    {
        foreach (var s in new[] { _cube, _quad })
        {
            // Skips shapes that were never built or are already freed, so repeated calls do
            // nothing.
            if (s.Vao == 0) continue;
            Rlgl.UnloadVertexBuffer(s.GeometryVbo);
            Rlgl.UnloadVertexBuffer(s.InstanceVbo);
            Rlgl.UnloadVertexArray(s.Vao);
            s.Vao = 0;
        }
    }

    private static float[] CubeGeometry()
    {
        // 6 faces x 2 triangles, clockwise seen from outside (the pass culls the other winding).
        var cube = Rendering.Mesh.Cube;
        var g = new float[36 * 6];
        for (int i = 0; i < 36; i++)
        {
            // Expands indexed vertices into a flat list, since the draw call uses no index buffer.
            int v = cube.Indices[i];
            var p = cube.Vertices[v]; var n = cube.Normals[v];
            g[i * 6] = p.X; g[i * 6 + 1] = p.Y; g[i * 6 + 2] = p.Z;
            g[i * 6 + 3] = n.X; g[i * 6 + 4] = n.Y; g[i * 6 + 5] = n.Z;
        }
        return g;
    }

    private static float[] QuadGeometry()
    {
        var quad = Rendering.Mesh.Quad;
        var g = new float[6 * 6];
        for (int i = 0; i < 6; i++)
        {
            int v = quad.Indices[i];
            var p = quad.Vertices[v];
            g[i * 6] = p.X; g[i * 6 + 1] = p.Y; g[i * 6 + 2] = p.Z;
            // Normal is (0, 0, -1); its X and Y keep the new array's zeros.
            g[i * 6 + 5] = -1;
        }
        return g;
    }
}
