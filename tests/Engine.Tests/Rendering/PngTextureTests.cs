/*
 * Checks PngTextures by a round trip in memory, by comparing shipped palette images with the voxel
 * models they belong to, and by feeding it cut-off input that must raise FormatException.
 */
using HorizonMiner.Engine.Assets;
using HorizonMiner.Engine.Rendering;

namespace HorizonMiner.Engine.Tests.Rendering;

public class PngTextureTests
{
    [Fact]
    public void EncodeThenDecode_KeepsEveryPixel_WithRowZeroAtTheBottom()
    {
        var t = new Texture2D(5, 3);
        // Red follows x, green follows y and alpha runs from 255 down to 251, so no two pixels are
        // equal and a swapped or flipped axis would show.
        for (int y = 0; y < 3; y++)
            for (int x = 0; x < 5; x++) t.SetPixel(x, y, Color.FromBytes((byte)(x * 50), (byte)(y * 100), 7, (byte)(255 - x)));
        var back = PngTextures.Decode(PngTextures.Encode(t));
        Assert.Equal(t.Pixels.ToArray(), back.Pixels.ToArray());
    }

    [Theory]
    [InlineData("ship_scout")]
    [InlineData("asteroid_large")]
    public void ShippedPalette_BottomRow_IsTheVoxelModelsPalette(string name)
    {
        var root = Path.Combine(AppContext.BaseDirectory, "content");
        var png = Path.Combine(root, "textures", "palettes", name + ".png");
        var vox = Path.Combine(root, "voxels", name + ".vox");
        Assert.True(File.Exists(png) && File.Exists(vox), "shipped palette and model must exist");
        var texture = PngTextures.Decode(File.ReadAllBytes(png), name);
        var palette = VoxelText.Parse(File.ReadAllText(vox), name).Palette;
        // Pixel i of row 0 has to equal palette entry i, compared as bytes after the cast to
        // Color32.
        for (int i = 0; i < palette.Length; i++) Assert.Equal((Color32)palette[i], texture.GetPixel32(i, 0));
    }

    /// <summary>
    /// The inputs stop after 3 and 16 bytes, before any pixel data.
    /// </summary>
    [Theory]
    [InlineData(new byte[] { 1, 2, 3 })]
    [InlineData(new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A, 0, 0, 0, 99, 0x49, 0x48, 0x44, 0x52 })]
    public void DamagedFile_IsAFormatError(byte[] bytes)
    {
        Assert.Throws<FormatException>(() => PngTextures.Decode(bytes));
    }
}
