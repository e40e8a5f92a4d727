/*
 * Checks the meshes that VoxelMeshBuilder makes from small hand-built models: how many faces
 * survive culling, their winding, colours and palette slots, and where the pivot puts the result.
 * Expected counts follow from geometry, at four vertices and two triangles for each visible face.
 */
using HorizonMiner.Engine.Assets;
using HorizonMiner.Engine.Rendering;

namespace HorizonMiner.Engine.Tests.Rendering;

public class VoxelMeshBuilderTests
{
    private static readonly Color[] Palette = { Color.Red, Color.Green, Color.Blue };

    /// <summary>
    /// Fills the whole box with one index. Index 0 means an empty voxel and index 1 is the first
    /// palette entry, so stored indices are one above array positions.
    /// </summary>
    private static VoxelModel Solid(int sx, int sy, int sz, byte index = 1)
    {
        var m = new VoxelModel("m", sx, sy, sz, Palette);
        for (int z = 0; z < sz; z++) for (int y = 0; y < sy; y++) for (int x = 0; x < sx; x++) m[x, y, z] = index;
        return m;
    }

    /// <summary>
    /// Two voxels in a row have 12 faces and lose the 2 that touch, which leaves 10. For a full box
    /// the count is its surface: 3 x 3 x 3 gives 6 x 9 = 54.
    /// </summary>
    [Theory]
    [InlineData(1, 1, 1, 6)]
    [InlineData(2, 1, 1, 10)]
    [InlineData(3, 3, 3, 54)]
    [InlineData(10, 4, 2, 2 * (40 + 20 + 8))]
    public void HiddenFaces_AreCulled(int sx, int sy, int sz, int faces)
    {
        var mesh = VoxelMeshBuilder.Build(Solid(sx, sy, sz));
        Assert.Equal(faces, VoxelMeshBuilder.CountVisibleFaces(Solid(sx, sy, sz)));
        Assert.Equal(faces * 4, mesh.VertexCount);
        Assert.Equal(faces * 2, mesh.TriangleCount);
    }

    [Fact]
    public void HollowShell_KeepsInnerFacesAroundTheHole()
    {
        var m = Solid(3, 3, 3);
        // Emptying the centre exposes one face on each of its six neighbours.
        m[1, 1, 1] = 0;
        Assert.Equal(54 + 6, VoxelMeshBuilder.CountVisibleFaces(m));
    }

    [Fact]
    public void Faces_TakeThePaletteColour_SlotAndAnOutwardClockwiseWinding()
    {
        var m = new VoxelModel("pair", 2, 1, 1, Palette);
        m[0, 0, 0] = 1;
        m[1, 0, 0] = 3;
        var mesh = VoxelMeshBuilder.Build(m, voxelSize: 0.5f);
        for (int t = 0; t < mesh.TriangleCount; t++)
        {
            int a = mesh.Indices[t * 3], b = mesh.Indices[t * 3 + 1], c = mesh.Indices[t * 3 + 2];
            var n = Vector3.Normalize(Vector3.Cross(mesh.Vertices[b] - mesh.Vertices[a], mesh.Vertices[c] - mesh.Vertices[a]));
            Assert.True(Vector3.Dot(n, mesh.Normals[a]) > 0.99f, "winding must match the face normal");
        }
        for (int q = 0; q < mesh.VertexCount; q += 4)
        {
            // The mesh is centred on the origin and the touching faces at x = 0 are culled, so the
            // sign of a quad's centre tells which voxel it came from.
            float cx = (mesh.Vertices[q].X + mesh.Vertices[q + 1].X + mesh.Vertices[q + 2].X + mesh.Vertices[q + 3].X) / 4;
            bool right = cx > 0;
            for (int v = q; v < q + 4; v++)
            {
                Assert.Equal(right ? (Color32)Color.Blue : (Color32)Color.Red, mesh.Colors[v]);
                // Scaling U by the slot count and cutting off the fraction gives a zero-based
                // slot, so index 3 becomes slot 2.
                Assert.Equal(right ? 2 : 0, (int)(mesh.Uvs[v].X * VoxelMeshBuilder.PaletteSlots));
            }
        }
        Assert.Equal(new Vector3(-0.5f, -0.25f, -0.25f), mesh.Bounds.Min);
        Assert.Equal(new Vector3(0.5f, 0.25f, 0.25f), mesh.Bounds.Max);
    }

    [Fact]
    public void VoxelCentrePivot_PutsTheMeshAroundTheFilledVoxelsLikeTheParticles()
    {
        var m = new VoxelModel("off-centre", 10, 10, 10, Palette);
        m[2, 3, 4] = 1;
        m[6, 3, 4] = 1;
        // The pivot is (4.5, 3.5, 4.5), taken from the filled voxels; the centre of the 10-wide
        // grid would be 5 on each axis.
        var mesh = VoxelMeshBuilder.Build(m, 1f, VoxelMeshBuilder.VoxelCentrePivot(m));
        // Voxel centres at x = 2.5 and 6.5 → -2 and +2 around the pivot, as particles at (x - mid) would be.
        Assert.Equal(new Vector3(-2.5f, -0.5f, -0.5f), mesh.Bounds.Min);
        Assert.Equal(new Vector3(2.5f, 0.5f, 0.5f), mesh.Bounds.Max);
    }
}
