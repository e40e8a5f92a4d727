/*
 * Builds GLSL programs from sources embedded in the assembly and writes their uniforms by name.
 * RenderingShaders.Load reads both sources through Source, compiles them and hands back a
 * GpuProgram. The Set overloads go through Loc, which asks raylib for a location once per name and
 * remembers it, and they skip names that have no location in the program.
 */
using System.Numerics;
using System.Reflection;
using Raylib_cs;

namespace HorizonMiner.Engine.Raylib;

/// <summary>A compiled GLSL program with cached uniform locations.</summary>
internal sealed class GpuProgram
{
    /// <summary>
    /// Misses are kept too: raylib answers -1 for an unknown name, and that is stored like a hit.
    /// </summary>
    private readonly Dictionary<string, int> _locations = new(StringComparer.Ordinal);

    public GpuProgram(Shader shader) { Shader = shader; }

    public Shader Shader { get; }
    public uint Id => Shader.Id;
    public bool IsValid => Shader.Id > 0;

    public int Loc(string name)
    {
        if (_locations.TryGetValue(name, out int loc)) return loc;
        loc = Raylib_cs.Raylib.GetShaderLocation(Shader, name);
        _locations[name] = loc;
        return loc;
    }

    public unsafe void Set(string name, int v)
    {
        int l = Loc(name);
        if (l >= 0) Raylib_cs.Raylib.SetShaderValue(Shader, l, &v, ShaderUniformDataType.Int);
    }

    public unsafe void Set(string name, float v)
    {
        int l = Loc(name);
        if (l >= 0) Raylib_cs.Raylib.SetShaderValue(Shader, l, &v, ShaderUniformDataType.Float);
    }

    public unsafe void Set(string name, Vector2 v)
    {
        int l = Loc(name);
        if (l >= 0) Raylib_cs.Raylib.SetShaderValue(Shader, l, &v, ShaderUniformDataType.Vec2);
    }

    public unsafe void Set(string name, Vector3 v)
    {
        int l = Loc(name);
        if (l >= 0) Raylib_cs.Raylib.SetShaderValue(Shader, l, &v, ShaderUniformDataType.Vec3);
    }

    public unsafe void Set(string name, Vector4 v)
    {
        int l = Loc(name);
        if (l >= 0) Raylib_cs.Raylib.SetShaderValue(Shader, l, &v, ShaderUniformDataType.Vec4);
    }

    public unsafe void Set(string name, ReadOnlySpan<Vector4> values)
    {
        int l = Loc(name);
        if (l < 0 || values.Length == 0) return;
        // The span may lie in managed memory, so it is pinned for the call. The count is in
        // vectors, not floats.
        fixed (Vector4* p = values) Raylib_cs.Raylib.SetShaderValueV(Shader, l, p, ShaderUniformDataType.Vec4, values.Length);
    }

    /// <summary>Uploads an engine (row-vector) matrix for column-vector use in GLSL.</summary>
    public void Set(string name, in Matrix4x4 rowVectorMatrix)
    {
        int l = Loc(name);
        // Transposing moves the translation from the fourth row (M41 to M43) to the fourth column,
        // where a GLSL matrix * vector product expects it.
        if (l >= 0) Raylib_cs.Raylib.SetShaderValueMatrix(Shader, l, Matrix4x4.Transpose(rowVectorMatrix));
    }

    public void Unload()
    {
        if (Shader.Id > 0) Raylib_cs.Raylib.UnloadShader(Shader);
    }
}

/// <summary>The renderer's GLSL 330 programs, compiled from the embedded Shaders folder.</summary>
internal static class RenderingShaders
{
    public static string Source(string file)
    {
        var asm = typeof(RenderingShaders).Assembly;
        using var s = asm.GetManifestResourceStream("Shaders." + file)
            ?? throw new InvalidOperationException("Missing shader " + file);
        using var r = new StreamReader(s);
        return r.ReadToEnd();
    }

    public static GpuProgram Load(string vertexFile, string fragmentFile)
    {
        var shader = Raylib_cs.Raylib.LoadShaderFromMemory(Source(vertexFile), Source(fragmentFile));
        var p = new GpuProgram(shader);
        // When compiling fails raylib can return its default shader, whose id is valid, so that id
        // is checked as well. The failure is logged and the program still returned; callers get no
        // exception.
        if (!p.IsValid || shader.Id == Rlgl.GetShaderIdDefault())
            HorizonMiner.Engine.Core.Log.Error($"Render3D: shader {vertexFile}/{fragmentFile} failed to compile.");
        return p;
    }
}
