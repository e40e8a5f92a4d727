using HorizonMiner.Engine.Assets;

namespace HorizonMiner.Engine.Tests.Assets;

public class VoxelTextTests
{
    private const string Sample = """
        # a small arrow
        voxels 1
        size 3 2 2
        group 2
        palette #ff0000 #00ff00
        layer 0
        .1.
        212
        layer 1
        ...
        .2.
        """;

    [Fact]
    public void Parse_PlacesRowsTopDown_AndLayersByDepth()
    {
        var vt = VoxelText.Parse(Sample, "arrow");
        Assert.Equal(5, vt.Voxels.Count);
        Assert.Equal(1, vt.Get(1, 0, 1));
        Assert.Equal(2, vt.Get(0, 0, 0));
        Assert.Equal(2, vt.Get(1, 1, 0));
        Assert.Equal(0, vt.Get(1, 1, 1));

        var model = vt.ToModel();
        Assert.Equal((3, 2, 2), (model.SizeX, model.SizeY, model.SizeZ));
        Assert.Equal(1, model[1, 1, 0]); // model Z is the engine's up axis
        Assert.Equal(2, model[1, 0, 1]);
        Assert.Equal(new Color(0, 1, 0), model.ColorOf(2));
    }

    [Fact]
    public void Write_ThenParse_GivesTheSameModel()
    {
        var vt = VoxelText.Parse(Sample, "arrow");
        var again = VoxelText.Parse(vt.Write("again"), "arrow");
        Assert.Equal(vt.Voxels.OrderBy(v => v).ToList(), again.Voxels.OrderBy(v => v).ToList());
        Assert.Equal(vt.Palette, again.Palette);
    }

    [Theory]
    [InlineData("size 2 1 1\npalette #ffffff\nlayer 0\n11", "header")]
    [InlineData("voxels 1\nsize 2 1 1\npalette #ffffff\nlayer 0\n111", "wide")]
    [InlineData("voxels 1\nsize 2 1 2\npalette #ffffff\nlayer 0\n11", "rows")]
    [InlineData("voxels 1\nsize 2 1 1\npalette #ffffff\nlayer 0\n13", "past the palette")]
    [InlineData("voxels 1\nsize 2 1 1\npalette #ffffff\nlayer 0\n1x", "is not")]
    [InlineData("voxels 1\nsize 2 1 1\npalette #ffffff\nlayer 0\n..", "no voxels")]
    public void Parse_RejectsBrokenText(string text, string expected)
    {
        var e = Assert.Throws<FormatException>(() => VoxelText.Parse(text, "x"));
        Assert.Contains(expected, e.Message);
    }
}
