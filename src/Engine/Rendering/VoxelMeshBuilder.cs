using HorizonMiner.Engine.Assets;
using HorizonMiner.Engine.Core;

namespace HorizonMiner.Engine.Rendering;

/// <summary>
/// Turns a voxel model into a flat-shaded mesh: one quad per voxel face that touches empty space (faces
/// between two filled voxels are culled), coloured with the voxel's palette entry. Each vertex also carries
/// its palette slot in uv.x ((slot + 0.5) / 8), so the voxel palette shader can repaint slots with a skin.
/// </summary>
public static class VoxelMeshBuilder
{
    public const int PaletteSlots = 8;

    /// <summary>Builds the mesh of <paramref name="model"/>, each voxel <paramref name="voxelSize"/> wide.</summary>
    /// <param name="pivot">Model point (in voxels) placed at the mesh origin; the middle of the grid when null.</param>
    public static Mesh Build(VoxelModel model, float voxelSize = 0.1f, Vector3? pivot = null)
    {
        int faces = CountVisibleFaces(model);
        var verts = new Vector3[faces * 4];
        var normals = new Vector3[faces * 4];
        var colours = new Color32[faces * 4];
        var uvs = new Vector2[faces * 4];
        var indices = new int[faces * 6];
        var origin = pivot ?? new Vector3(model.SizeX, model.SizeY, model.SizeZ) * 0.5f;

        int face = 0;
        for (int z = 0; z < model.SizeZ; z++)
        for (int y = 0; y < model.SizeY; y++)
        for (int x = 0; x < model.SizeX; x++)
        {
            byte index = model[x, y, z];
            if (index == 0) continue;
            Color32 colour = model.ColorOf(index);
            var uv = new Vector2(((index - 1) % PaletteSlots + 0.5f) / PaletteSlots, 0.5f);
            var basePos = new Vector3(x, y, z) - origin;
            for (int f = 0; f < 6; f++)
            {
                var n = Primitives.FaceNormals[f];
                if (model[x + (int)n.X, y + (int)n.Y, z + (int)n.Z] != 0) continue;
                int v0 = face * 4;
                var corners = Primitives.FaceCorners[f];
                for (int k = 0; k < 4; k++)
                {
                    verts[v0 + k] = (basePos + corners[k]) * voxelSize;
                    normals[v0 + k] = n;
                    colours[v0 + k] = colour;
                    uvs[v0 + k] = uv;
                }
                Primitives.AddQuad(indices, face * 6, v0);
                face++;
            }
        }

        var mesh = new Mesh(model.Name);
        mesh.Set(verts, normals, colours, uvs, indices);
        return mesh;
    }

    /// <summary>
    /// The middle of the filled voxels' bounds, measured between voxel centres, plus half a voxel: as a
    /// pivot it puts the mesh where the break-apart particles of the same model sit (one particle per voxel
    /// centre, around the middle of the bounds).
    /// </summary>
    public static Vector3 VoxelCentrePivot(VoxelModel model)
    {
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        for (int z = 0; z < model.SizeZ; z++)
        for (int y = 0; y < model.SizeY; y++)
        for (int x = 0; x < model.SizeX; x++)
        {
            if (model[x, y, z] == 0) continue;
            var p = new Vector3(x, y, z);
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }
        if (min.X > max.X) return new Vector3(model.SizeX, model.SizeY, model.SizeZ) * 0.5f;
        return (min + max) * 0.5f + new Vector3(0.5f);
    }

    /// <summary>Faces of filled voxels whose neighbour across the face is empty or outside the grid.</summary>
    public static int CountVisibleFaces(VoxelModel model)
    {
        int faces = 0;
        for (int z = 0; z < model.SizeZ; z++)
        for (int y = 0; y < model.SizeY; y++)
        for (int x = 0; x < model.SizeX; x++)
        {
            if (model[x, y, z] == 0) continue;
            if (model[x + 1, y, z] == 0) faces++;
            if (model[x - 1, y, z] == 0) faces++;
            if (model[x, y + 1, z] == 0) faces++;
            if (model[x, y - 1, z] == 0) faces++;
            if (model[x, y, z + 1] == 0) faces++;
            if (model[x, y, z - 1] == 0) faces++;
        }
        return faces;
    }

    /// <summary>
    /// A material for voxel meshes: lit palette colours, repaintable per slot through "_Color1".."_Color8"
    /// and "_IDTexture".
    /// </summary>
    public static Material CreateMaterial(string name = "Voxel") => new(name, ShaderKind.VoxelPalette);
}
