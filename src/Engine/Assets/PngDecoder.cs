/*
 * Turns PNG bytes into RGBA pixels. Decode walks the chunks to collect the size, palette and
 * compressed image data, inflates that data, undoes the row filters with Paeth's help, then widens
 * each pixel to four bytes. BottomRowColours works on pixels in that layout and picks colours from
 * the last row. No state is kept between calls, and unsupported formats are refused with an
 * InvalidDataException.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace HorizonMiner.Engine.Assets;

/// <summary>
/// Decodes PNG files (8-bit grey, grey+alpha, RGB, RGBA and palette images, not interlaced) into RGBA
/// bytes, rows from the top. For textures whose pixels the game reads (voxel palettes) without a window.
/// </summary>
public static class PngDecoder
{
    /// <summary>
    /// Keeps the buffer sizes below within an int: 8192 by 8192 pixels at four bytes each are
    /// 268,435,456 bytes.
    /// </summary>
    public const int MaxSide = 8192;

    public static (int Width, int Height, byte[] Rgba) Decode(ReadOnlySpan<byte> png)
    {
        ReadOnlySpan<byte> signature = new byte[] { 137, 80, 78, 71, 13, 10, 26, 10 };
        if (png.Length < 8 || !png[..8].SequenceEqual(signature)) throw new InvalidDataException("not a PNG file");
        int width = 0, height = 0, colourType = -1;
        byte[]? palette = null, paletteAlpha = null;
        using var idat = new MemoryStream();
        int pos = 8;
        while (pos + 8 <= png.Length)
        {
            // A length above int.MaxValue turns negative in the cast and is refused below. Around
            // its data a chunk has 4 length, 4 type and 4 checksum bytes, hence the 12.
            int length = (int)BinaryPrimitives.ReadUInt32BigEndian(png[pos..]);
            var type = System.Text.Encoding.ASCII.GetString(png.Slice(pos + 4, 4));
            if (length < 0 || pos + 12 + length > png.Length) throw new InvalidDataException("truncated chunk " + type);
            var data = png.Slice(pos + 8, length);
            switch (type)
            {
                case "IHDR":
                    width = (int)BinaryPrimitives.ReadUInt32BigEndian(data);
                    height = (int)BinaryPrimitives.ReadUInt32BigEndian(data[4..]);
                    if (data[8] != 8) throw new InvalidDataException("only 8-bit channels are read");
                    colourType = data[9];
                    if (data[12] != 0) throw new InvalidDataException("interlaced images are not read");
                    if (width <= 0 || height <= 0 || width > MaxSide || height > MaxSide) throw new InvalidDataException("bad image size");
                    break;
                case "PLTE": palette = data.ToArray(); break;
                case "tRNS": paletteAlpha = data.ToArray(); break;
                // Image data may be split over several chunks that form one zlib stream, so they
                // are joined before inflating.
                case "IDAT": idat.Write(data); break;
                case "IEND": pos = png.Length; continue;
            }
            pos += 12 + length;
        }
        int channels = colourType switch { 0 => 1, 2 => 3, 3 => 1, 4 => 2, 6 => 4, _ => throw new InvalidDataException("unknown colour type") };
        if (colourType == 3 && palette == null) throw new InvalidDataException("palette image without a palette");
        int stride = width * channels;
        // Each row has one filter byte before its pixels: 10 RGB pixels give a stride of 30 and
        // take 31 bytes here.
        var raw = new byte[(stride + 1) * height];
        idat.Position = 0;
        using (var z = new ZLibStream(idat, CompressionMode.Decompress))
        {
            int read = 0;
            while (read < raw.Length)
            {
                // Read may return fewer bytes than asked for, so the loop runs until the buffer is
                // full; 0 means the stream ended early.
                int n = z.Read(raw, read, raw.Length - read);
                if (n == 0) throw new InvalidDataException("image data is short");
                read += n;
            }
        }
        var pixels = new byte[stride * height];
        for (int y = 0; y < height; y++)
        {
            int filter = raw[y * (stride + 1)];
            var src = raw.AsSpan(y * (stride + 1) + 1, stride);
            var dst = pixels.AsSpan(y * stride, stride);
            var up = y > 0 ? pixels.AsSpan((y - 1) * stride, stride) : Span<byte>.Empty;
            for (int i = 0; i < stride; i++)
            {
                // Left, upper and upper-left bytes come from pixels already restored, so rows must
                // run top down and bytes left to right. Neighbours outside the image count as 0.
                int a = i >= channels ? dst[i - channels] : 0;
                int b = y > 0 ? up[i] : 0;
                int c = i >= channels && y > 0 ? up[i - channels] : 0;
                int v = filter switch
                {
                    0 => src[i],
                    1 => src[i] + a,
                    2 => src[i] + b,
                    3 => src[i] + ((a + b) >> 1),
                    4 => src[i] + Paeth(a, b, c),
                    _ => throw new InvalidDataException("unknown row filter"),
                };
                // The cast keeps the low 8 bits, as the filters work modulo 256: 200 + 100 is
                // stored as 44.
                dst[i] = (byte)v;
            }
        }
        var rgba = new byte[width * height * 4];
        for (int p = 0; p < width * height; p++)
        {
            int s = p * channels, d = p * 4;
            switch (colourType)
            {
                case 0: rgba[d] = rgba[d + 1] = rgba[d + 2] = pixels[s]; rgba[d + 3] = 255; break;
                case 4: rgba[d] = rgba[d + 1] = rgba[d + 2] = pixels[s]; rgba[d + 3] = pixels[s + 1]; break;
                case 2: rgba[d] = pixels[s]; rgba[d + 1] = pixels[s + 1]; rgba[d + 2] = pixels[s + 2]; rgba[d + 3] = 255; break;
                case 6: pixels.AsSpan(s, 4).CopyTo(rgba.AsSpan(d, 4)); break;
                case 3:
                    int index = pixels[s];
                    if (index * 3 + 2 >= palette!.Length) throw new InvalidDataException("palette index out of range");
                    rgba[d] = palette[index * 3]; rgba[d + 1] = palette[index * 3 + 1]; rgba[d + 2] = palette[index * 3 + 2];
                    // The alpha table may be shorter than the palette; entries past its end are
                    // opaque.
                    rgba[d + 3] = paletteAlpha != null && index < paletteAlpha.Length ? paletteAlpha[index] : (byte)255;
                    break;
            }
        }
        return (width, height, rgba);
    }

    /// <summary>
    /// Picks the neighbour nearest to a + b - c, with ties going to a, then b. For a = 10, b = 20,
    /// c = 12 the estimate is 18, the distances are 8, 2 and 6, and b is returned.
    /// </summary>
    private static int Paeth(int a, int b, int c)
    {
        int p = a + b - c;
        int pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }

    /// <summary>The first pixels of the bottom row as colours (a voxel palette texture).</summary>
    public static Core.Color[] BottomRowColours(int width, int height, byte[] rgba, int count)
    {
        var colours = new Core.Color[count];
        // Rows run from the top, so the bottom one is last: in a 16 by 4 image it starts at byte
        // 192. Entries past the width keep the default Color.
        int row = (height - 1) * width * 4;
        for (int i = 0; i < count && i < width; i++)
        {
            int o = row + i * 4;
            colours[i] = Core.Color.FromBytes(rgba[o], rgba[o + 1], rgba[o + 2], rgba[o + 3]);
        }
        return colours;
    }
}
