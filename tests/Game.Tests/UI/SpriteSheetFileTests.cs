/*
 * Redraws the sprite sheet in code, encodes it as PNG and requires the committed file to match
 * byte for byte.
 */
using HorizonMiner.Content.UI;
using HorizonMiner.Game.Tests.Content;

namespace HorizonMiner.Game.Tests.UI;

public class SpriteSheetFileTests
{
    [Fact]
    public void CommittedSpriteSheet_MatchesItsDrawing()
    {
        var px = UISkin.DrawSpriteSheet(out int w, out int h);
        var png = ContentFiles.Png(w, h, (x, y) => px[y * w + x]);
        var path = Path.Combine(ContentFiles.RepositoryContent, UISkin.SheetFile);
        // When asked to write, the file is replaced before the check, so the comparison then reads
        // back what was just written.
        if (Environment.GetEnvironmentVariable("HM_WRITE_VOXELS") == "1")
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllBytes(path, png);
        }
        Assert.True(File.Exists(path) && File.ReadAllBytes(path).AsSpan().SequenceEqual(png),
            "Out of date with its drawing (run with HM_WRITE_VOXELS=1): " + path);
    }
}
