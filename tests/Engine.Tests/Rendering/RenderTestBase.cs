/*
 * Installs the recorder as backend of the host world's rendering system before a test body runs. A
 * test then places objects, steps the host and reads the result from the recorder's last frame.
 */
using HorizonMiner.Engine.Tests.Core;
using HorizonMiner.Engine.Rendering;

namespace HorizonMiner.Engine.Tests.Rendering;

/// <summary>A headless world with a recording backend and helpers to place cameras and cubes.</summary>
public abstract class RenderTestBase : EngineTest
{
    protected readonly RecordingRenderer Recorder = new();
    protected RenderingSystem Rendering => RenderingSystem.For(Host.World);

    protected RenderTestBase()
    {
        Rendering.Backend = Recorder;
    }

    protected static Camera MakeCamera(string name, Vector3 position, bool main = true, float depth = 0)
    {
        var go = GameObject.Create(name, null);
        // The tag is what makes a camera eligible as the main one; an untagged camera still draws
        // its own view.
        if (main) go.Tag = "MainCamera";
        go.Transform.Position = position;
        var cam = go.AddComponent<Camera>();
        cam.Depth = depth;
        return cam;
    }

    /// <summary>
    /// Without a material, SharedMaterial is set to null and the cube is still listed as drawn.
    /// </summary>
    protected static MeshRenderer MakeCube(string name, Vector3 position, Material? material = null)
    {
        var go = GameObject.Create(name, null);
        go.Transform.Position = position;
        go.AddComponent<MeshFilter>().Mesh = Mesh.Cube;
        var r = go.AddComponent<MeshRenderer>();
        r.SharedMaterial = material;
        return r;
    }
}
