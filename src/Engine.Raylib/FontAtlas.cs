using Raylib_cs;

namespace HorizonMiner.Engine.Raylib;

/// <summary>
/// A TTF font at one atlas size, made as Raylib's LoadFontEx makes it (its glyphs, their rectangles, the atlas
/// with raylib's padding) but with the atlas's mipmaps made on the CPU before the upload: asked of a software
/// GL driver, which draws every level with its rasteriser, they cost a start a tenth of a second per atlas.
/// </summary>
internal static unsafe class FontAtlas
{
    /// <summary>Raylib's padding around each glyph in a TTF atlas.</summary>
    private const int Padding = 4;

    /// <summary>The font with a mipmapped atlas texture; an invalid font (no glyphs, no texture) when the file cannot be read.</summary>
    public static Font Load(string path, int size, int[] codepoints)
    {
        int dataSize = 0;
        byte* data = Raylib_cs.Raylib.LoadFileData(path, ref dataSize);
        if (data == null) return default;
        try
        {
            if (dataSize <= 0) return default;
            GlyphInfo* glyphs;
            fixed (int* cps = codepoints) glyphs = Raylib_cs.Raylib.LoadFontData(data, dataSize, size, cps, codepoints.Length, FontType.Default);
            if (glyphs == null) return default;
            Rectangle* recs = null;
            var atlas = Raylib_cs.Raylib.GenImageFontAtlas(glyphs, &recs, codepoints.Length, size, Padding, 0);
            Raylib_cs.Raylib.ImageMipmaps(&atlas);
            var font = new Font
            {
                BaseSize = size,
                GlyphCount = codepoints.Length,
                GlyphPadding = Padding,
                Glyphs = glyphs,
                Recs = recs,
                Texture = Raylib_cs.Raylib.LoadTextureFromImage(atlas),
            };
            Raylib_cs.Raylib.UnloadImage(atlas);
            return font;
        }
        finally
        {
            Raylib_cs.Raylib.UnloadFileData(data);
        }
    }
}
