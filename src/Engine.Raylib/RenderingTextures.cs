/*
 * Creates GPU textures and render targets on first request and keeps each one in the BackendHandle
 * of its engine object. Get uploads again when the picture's version or mip limit has changed, and
 * GetTarget rebuilds when the size has changed; both free the old GPU object first. The two static
 * lists hold the live handles, so that UnloadAll can free them without knowing the engine objects.
 */
using System.Numerics;
using HorizonMiner.Engine.Rendering;
using Raylib_cs;
using RlTexture = Raylib_cs.Texture2D;
using ETexture2D = HorizonMiner.Engine.Rendering.Texture2D;

namespace HorizonMiner.Engine.Raylib;

/// <summary>
/// GPU copies of engine textures and the targets of render-texture cameras. Pictures are stored bottom
/// row first (GL convention): draw them in 2D with a negative source height. The UI's raw image asks
/// <see cref="TryGetTexture"/> for the texture to show.
/// </summary>
public static class RenderingTextures
{
    private sealed class GpuTexture
    {
        public RlTexture Texture;
        /// <summary>
        /// The engine texture's version at upload; a different version there makes this copy stale.
        /// </summary>
        public int Version;
        public int MipLimit;
    }

    private sealed class GpuTarget
    {
        public RenderTexture2D Target;
    }

    private static readonly List<RlTexture> Loaded = new();
    private static readonly List<RenderTexture2D> Targets = new();

    /// <summary>The GPU texture of an engine texture (a render texture's colour, or an uploaded picture).</summary>
    public static bool TryGetTexture(Texture texture, out RlTexture result)
    {
        switch (texture)
        {
            case RenderTexture rt:
                result = GetTarget(rt).Texture;
                return result.Id > 0;
            case ETexture2D t:
                // Asks for full size. A texture has one GPU copy at a time, so a request with
                // another limit replaces it and the handle returned earlier is no longer usable.
                result = Get(t, 0);
                return result.Id > 0;
        }
        result = default;
        return false;
    }

    internal static unsafe RlTexture Get(ETexture2D t, int mipLimit)
    {
        // Each step halves both sides, so limits 0, 1 and 2 divide by 1, 2 and 4. Textures without
        // mipmaps stay at full size.
        int limit = t.UseMipMaps ? Math.Clamp(mipLimit, 0, 2) : 0;
        if (t.BackendHandle is GpuTexture g && g.Version == t.Version && g.MipLimit == limit) return g.Texture;
        if (t.BackendHandle is GpuTexture old)
        {
            Raylib_cs.Raylib.UnloadTexture(old.Texture);
            Loaded.Remove(old.Texture);
        }
        int div = 1 << limit;
        // Rounds down but keeps at least one pixel: 5x3 at limit 1 becomes 2x1, and the odd last
        // column and row are not sampled.
        int w = Math.Max(1, t.Width / div), h = Math.Max(1, t.Height / div);
        var pixels = new Color32[w * h];
        var src = t.Pixels;
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                if (div == 1) { pixels[y * w + x] = src[y * t.Width + x]; continue; }
                int r = 0, gg = 0, b = 0, a = 0, n = 0;
                // The bounds matter when a side is shorter than the block: at width 1 and div 4
                // just dx = 0 is read, and n counts the pixels really summed.
                for (int dy = 0; dy < div && y * div + dy < t.Height; dy++)
                    for (int dx = 0; dx < div && x * div + dx < t.Width; dx++)
                    {
                        var c = src[(y * div + dy) * t.Width + x * div + dx];
                        r += c.R; gg += c.G; b += c.B; a += c.A; n++;
                    }
                pixels[y * w + x] = new Color32((byte)(r / n), (byte)(gg / n), (byte)(b / n), (byte)(a / n));
            }
        RlTexture tex;
        fixed (Color32* p = pixels)
        {
            // The image borrows the pinned managed array, so it must not go to UnloadImage, which
            // would free memory raylib did not allocate.
            var image = new Image { Data = p, Width = w, Height = h, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            tex = Raylib_cs.Raylib.LoadTextureFromImage(image);
        }
        Raylib_cs.Raylib.SetTextureFilter(tex, t.Filter == FilterMode.Point ? TextureFilter.Point : TextureFilter.Bilinear);
        Raylib_cs.Raylib.SetTextureWrap(tex, TextureWrap.Clamp);
        t.BackendHandle = new GpuTexture { Texture = tex, Version = t.Version, MipLimit = limit };
        Loaded.Add(tex);
        return tex;
    }

    internal static RenderTexture2D GetTarget(RenderTexture rt)
    {
        if (rt.BackendHandle is GpuTarget g && g.Target.Texture.Width == rt.Width && g.Target.Texture.Height == rt.Height) return g.Target;
        // A resized target is a new GPU object, so the picture drawn into the old one is lost.
        if (rt.BackendHandle is GpuTarget old)
        {
            Raylib_cs.Raylib.UnloadRenderTexture(old.Target);
            Targets.Remove(old.Target);
        }
        var target = Raylib_cs.Raylib.LoadRenderTexture(rt.Width, rt.Height);
        Raylib_cs.Raylib.SetTextureFilter(target.Texture, rt.Filter == FilterMode.Point ? TextureFilter.Point : TextureFilter.Bilinear);
        rt.BackendHandle = new GpuTarget { Target = target };
        Targets.Add(target);
        return target;
    }

    /// <summary>
    /// The engine objects keep their BackendHandle, so nothing may be drawn with these textures
    /// afterwards.
    /// </summary>
    internal static void UnloadAll()
    {
        foreach (var t in Loaded) Raylib_cs.Raylib.UnloadTexture(t);
        foreach (var t in Targets) Raylib_cs.Raylib.UnloadRenderTexture(t);
        Loaded.Clear();
        Targets.Clear();
    }
}
