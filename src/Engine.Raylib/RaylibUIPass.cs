/*
 * Turns the UI system's draw commands into Raylib calls, once a frame, over whatever the surface
 * already holds. Draw walks the list in order, keeps the scissor matched to each command's clip
 * and hands the command to the method for its kind. Those methods get GPU resources from TryFont
 * and TryTexture, which load on first use and cache the result; a picture that cannot be loaded
 * becomes a flat rectangle. Destroyed run-time textures are queued by an event and freed at the
 * start of the next Draw. Dispose needs the window still open, so RaylibWindowHost calls it before
 * CloseWindow.
 */
using System.Numerics;
using HorizonMiner.Engine.Core;
using HorizonMiner.Engine.UI;
using Raylib_cs;
using RlColor = Raylib_cs.Color;
using RlFont = Raylib_cs.Font;
using RlTexture = Raylib_cs.Texture2D;
using UIFont = HorizonMiner.Engine.UI.Font;
using UITexture = HorizonMiner.Engine.UI.Texture2D;

namespace HorizonMiner.Engine.Raylib;

/// <summary>
/// Draws the UI draw list into the game surface. Glyphs come from the TTF files through Raylib's font
/// loader, placed one by one at the advances the headless layout used, so text sits where the
/// layout put it. Fonts are rasterised at a few sizes and the nearest larger one is scaled.
/// </summary>
public sealed class RaylibUIPass : IRenderPass, IDisposable
{
    private static readonly int[] AtlasSizes = { 32, 64, 128 };
    private static readonly int[] Codepoints = BuildCodepoints();

    /// <summary>
    /// Keyed by atlas size too, so one font file can hold several entries, one for each size in
    /// AtlasSizes that was needed.
    /// </summary>
    private readonly Dictionary<(string path, int size), RlFont> _fonts = new();
    /// <summary>
    /// Paths whose load failed: without this, the load and its error message would repeat every
    /// frame.
    /// </summary>
    private readonly HashSet<string> _failedFonts = new();
    /// <summary>
    /// Keyed by instance, so each texture object has its own GPU copy. The version is the one last
    /// uploaded; a tex.Id of 0 records a failed load.
    /// </summary>
    private readonly Dictionary<UITexture, (RlTexture tex, int version)> _textures = new(ReferenceEqualityComparer.Instance);
    /// <summary>Run-time pictures destroyed since the last frame: their GPU copies go before the next one is drawn.</summary>
    private readonly List<UITexture> _destroyed = new();
    /// <summary>
    /// Only queues the texture; the GPU unload waits for FreeDestroyedTextures, which runs inside
    /// Draw or Dispose.
    /// </summary>
    private readonly Action<UITexture> _onDestroyed;

    private readonly PassSweep _sweep;

    public RaylibUIPass(PassSweep sweep)
    {
        _sweep = sweep;
        _onDestroyed = _destroyed.Add;
    }

    /// <summary>
    /// Has to come after Render3DPass (order 0), whose final step overwrites the whole surface
    /// unblended.
    /// </summary>
    public int Order => 100;

    /// <summary>
    /// The characters rasterised into each atlas: 95 ASCII, 224 Latin and 14 single ones, 333 in
    /// all. Text using a character outside this set needs it added here.
    /// </summary>
    private static int[] BuildCodepoints()
    {
        var list = new List<int>();
        for (int c = 32; c <= 126; c++) list.Add(c);
        for (int c = 160; c <= 383; c++) list.Add(c);      // Latin-1 and Latin Extended-A
        // Dashes, curly quotes, bullet, ellipsis, euro, trade mark and the four arrows.
        foreach (int c in new[] { 0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2122, 0x2190, 0x2191, 0x2192, 0x2193 }) list.Add(c);
        return list.ToArray();
    }

    public void Draw(World world, int surfaceWidth, int surfaceHeight)
    {
        // Comes before the early return, so GPU memory is released even in frames that draw no UI.
        FreeDestroyedTextures();
        var ui = world.GetSystem<UISystem>();
        if (ui == null || _sweep.Skips(FramePart.UI)) return;
        var full = new Rect(0, 0, surfaceWidth, surfaceHeight);
        // Starts as the whole surface with the scissor off, so unclipped commands cost no scissor
        // call.
        var currentClip = full;
        bool scissor = false;
        // Colour blends as usual, but alpha only ever grows, so a translucent dimmer over an opaque
        // picture leaves the surface opaque (otherwise the window shows through it as grey).
        Rlgl.DrawRenderBatchActive();
        // Resulting alpha is src + dst × (1 − src): 0.5 over 1 stays 1, where plain alpha blending
        // would give 0.75. The factors must be set before BeginBlendMode, which applies them.
        Rlgl.SetBlendFactorsSeparate(0x0302, 0x0303, 1, 0x0303, 0x8006, 0x8006);
        Raylib_cs.Raylib.BeginBlendMode(Raylib_cs.BlendMode.CustomSeparate);
        foreach (ref readonly var c in ui.DrawList.Items)
        {
            var clip = c.Clip;
            if (clip.Width <= 0 || clip.Height <= 0) continue;
            // Neighbouring commands with the same clip share one scissor, since each change breaks
            // the batch.
            if (clip != currentClip)
            {
                if (scissor) Raylib_cs.Raylib.EndScissorMode();
                scissor = clip != full;
                if (scissor)
                    Raylib_cs.Raylib.BeginScissorMode((int)MathF.Floor(clip.X), (int)MathF.Floor(clip.Y), (int)MathF.Ceiling(clip.Width), (int)MathF.Ceiling(clip.Height));
                currentClip = clip;
            }
            switch (c.Kind)
            {
                case UIDrawKind.Rect: DrawRect(c); break;
                case UIDrawKind.Sprite: DrawSprite(c); break;
                case UIDrawKind.Text: DrawText(c); break;
                case UIDrawKind.Texture: DrawRawTexture(c); break;
            }
        }
        // A scissor left on would also cut whatever is drawn next, such as the surface's copy into
        // the window.
        if (scissor) Raylib_cs.Raylib.EndScissorMode();
        Raylib_cs.Raylib.EndBlendMode();
    }

    /// <summary>
    /// Clamped before the cast, since a channel of 1.2 would give 306, which does not fit a byte.
    /// </summary>
    private static RlColor ToRl(HorizonMiner.Engine.Core.Color c) => new(
        (byte)MathF.Round(MathUtil.Clamp01(c.R) * 255), (byte)MathF.Round(MathUtil.Clamp01(c.G) * 255),
        (byte)MathF.Round(MathUtil.Clamp01(c.B) * 255), (byte)MathF.Round(MathUtil.Clamp01(c.A) * 255));

    private static void DrawRect(in UIDrawCommand c)
    {
        var b = c.Bounds;
        // Raylib places the origin point at the rectangle's position and rotates about it. Bounds
        // at (100, 40) with the pivot at (150, 60) give the origin (50, 20), so the unrotated
        // corner lands back on (100, 40).
        var origin = new Vector2(c.Pivot.X - b.X, c.Pivot.Y - b.Y);
        Raylib_cs.Raylib.DrawRectanglePro(new Rectangle(c.Pivot.X, c.Pivot.Y, b.Width, b.Height), origin, c.Rotation, ToRl(c.Color));
    }

    private void DrawSprite(in UIDrawCommand c)
    {
        var sprite = c.Sprite!;
        if (!TryTexture(sprite.Texture, out var tex)) { DrawRect(c); return; }
        var region = sprite.Region;
        var tint = ToRl(c.Color);
        // The nine patches are axis-aligned and cover the whole region: this path uses neither Uv
        // nor Rotation.
        if (c.ImageType == ImageType.Sliced && sprite.HasBorder)
        {
            DrawSliced(tex, region, sprite.Border, c.Bounds, c.BorderScale, tint);
            return;
        }
        // Uv is a fraction of the sprite's region, not of the texture: region X 64 and width 32
        // with Uv.X and Uv.Width of 0.5 read 16 pixels from 80.
        var src = new Rectangle(region.X + region.Width * c.Uv.X, region.Y + region.Height * c.Uv.Y, region.Width * c.Uv.Width, region.Height * c.Uv.Height);
        var b = c.Bounds;
        var origin = new Vector2(c.Pivot.X - b.X, c.Pivot.Y - b.Y);
        Raylib_cs.Raylib.DrawTexturePro(tex, src, new Rectangle(c.Pivot.X, c.Pivot.Y, b.Width, b.Height), origin, c.Rotation, tint);
    }

    /// <summary>A raw image: a UI texture, or a rendering texture (render textures are stored bottom-up).</summary>
    private void DrawRawTexture(in UIDrawCommand c)
    {
        RlTexture tex;
        bool flip = false;
        // The destroyed case must stay first: TryTexture also refuses such a texture, and it would
        // then fall to the default and show as a rectangle instead of nothing. A null texture does
        // take the default.
        switch (c.Texture)
        {
            case UITexture { IsDestroyed: true }: return;
            case UITexture ui when TryTexture(ui, out tex): break;
            case HorizonMiner.Engine.Rendering.Texture rendering when RenderingTextures.TryGetTexture(rendering, out tex):
                flip = rendering is HorizonMiner.Engine.Rendering.RenderTexture;
                break;
            default: DrawRect(c); return;
        }
        float w = tex.Width, h = tex.Height;
        var src = new Rectangle(w * c.Uv.X, h * c.Uv.Y, w * c.Uv.Width, h * c.Uv.Height);
        // Uv counts from the picture's top, the stored rows from its bottom. With h = 100, Uv.Y =
        // 0.2 and Uv.Height = 0.3, Y becomes 50 and the height −30: rows 50 to 80, read in
        // reverse.
        if (flip) { src.Y = h * (1 - c.Uv.Y - c.Uv.Height); src.Height = -src.Height; }
        var b = c.Bounds;
        var origin = new Vector2(c.Pivot.X - b.X, c.Pivot.Y - b.Y);
        Raylib_cs.Raylib.DrawTexturePro(tex, src, new Rectangle(c.Pivot.X, c.Pivot.Y, b.Width, b.Height), origin, c.Rotation, ToRl(c.Color));
    }

    /// <summary>Nine patches with borders scaled like the rest of the canvas.</summary>
    private static void DrawSliced(RlTexture tex, Rect region, Vector4 border, Rect dest, float scale, RlColor tint)
    {
        // Border is left, bottom, right, top in texture pixels.
        float l = border.X, bo = border.Y, r = border.Z, t = border.W;
        // Each border gets at most half the target, so opposite borders never overlap: two
        // 30-pixel borders in a width of 40 become 20 each, and the empty middle is skipped below.
        float dl = MathF.Min(l * scale, dest.Width / 2), dr = MathF.Min(r * scale, dest.Width / 2);
        float dt = MathF.Min(t * scale, dest.Height / 2), db = MathF.Min(bo * scale, dest.Height / 2);
        // Source cuts use the unscaled border, target cuts the scaled one; corners therefore scale
        // with BorderScale while the middle stretches to fill.
        Span<float> sx = stackalloc float[] { region.X, region.X + l, region.XMax - r, region.XMax };
        Span<float> sy = stackalloc float[] { region.Y, region.Y + t, region.YMax - bo, region.YMax };
        Span<float> dx = stackalloc float[] { dest.X, dest.X + dl, dest.XMax - dr, dest.XMax };
        Span<float> dy = stackalloc float[] { dest.Y, dest.Y + dt, dest.YMax - db, dest.YMax };
        for (int j = 0; j < 3; j++)
        for (int i = 0; i < 3; i++)
        {
            float w = dx[i + 1] - dx[i], h = dy[j + 1] - dy[j];
            if (w <= 0 || h <= 0) continue;
            Raylib_cs.Raylib.DrawTexturePro(tex, new Rectangle(sx[i], sy[j], sx[i + 1] - sx[i], sy[j + 1] - sy[j]),
                new Rectangle(dx[i], dy[j], w, h), Vector2.Zero, 0, tint);
        }
    }

    private void DrawText(in UIDrawCommand c)
    {
        var font = c.Font;
        if (font == null || string.IsNullOrEmpty(c.Text) || c.FontSize <= 0.5f) return;
        if (!TryFont(font, c.FontSize, out var rl)) return;
        var tint = ToRl(c.Color);
        var metrics = font.Metrics;
        float x = c.Bounds.X;
        float y = c.Bounds.Y;
        // Bold is the same glyph drawn twice, shifted by 2 pixels at size 48 and by at least 1.
        // The advance does not grow with it.
        float boldOffset = c.Bold ? MathF.Max(1f, c.FontSize / 24f) : 0f;
        var text = c.Text;
        for (int i = 0; i < text.Length; i++)
        {
            int cp = text[i];
            // A surrogate pair is two chars but one codepoint, so the index skips the second and
            // the advance is added once.
            if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length) { cp = char.ConvertToUtf32(text[i], text[i + 1]); i++; }
            if (cp != ' ')
            {
                Raylib_cs.Raylib.DrawTextCodepoint(rl, cp, new Vector2(x, y), c.FontSize, tint);
                if (c.Bold) Raylib_cs.Raylib.DrawTextCodepoint(rl, cp, new Vector2(x + boldOffset, y), c.FontSize, tint);
            }
            x += metrics.Advance(cp, c.FontSize);
        }
    }

    private bool TryFont(UIFont font, float size, out RlFont result)
    {
        int atlas = AtlasSizes[^1];
        // Up to about 5% enlargement is accepted before the next atlas is taken: size 33 uses 32,
        // size 34 uses 64. Anything too big for all of them keeps 128.
        foreach (var s in AtlasSizes) if (s >= size * 0.95f) { atlas = s; break; }
        if (_fonts.TryGetValue((font.Path, atlas), out result)) return true;
        if (_failedFonts.Contains(font.Path)) return false;
        result = FontAtlas.Load(font.Path, atlas, Codepoints);
        if (!Raylib_cs.Raylib.IsFontValid(result) || result.GlyphCount == 0)
        {
            Log.Error("RaylibUIPass: cannot load font " + font.Path);
            _failedFonts.Add(font.Path);
            return false;
        }
        Raylib_cs.Raylib.SetTextureFilter(result.Texture, TextureFilter.Trilinear);
        _fonts[(font.Path, atlas)] = result;
        return true;
    }

    /// <summary>
    /// Returns false when there is nothing to draw with. It makes the GPU copy on first use and
    /// refreshes it when the pixels' version has changed.
    /// </summary>
    private unsafe bool TryTexture(UITexture texture, out RlTexture result)
    {
        if (texture.IsDestroyed)
        {
            result = default;
            return false;
        }
        if (_textures.TryGetValue(texture, out var entry))
        {
            result = entry.tex;
            if (texture.Pixels != null && entry.version != texture.Version)
            {
                // Overwrites the existing GPU texture in place, so the pixels must still match the
                // size it was created with.
                fixed (byte* p = texture.Pixels) Raylib_cs.Raylib.UpdateTexture(result, p);
                _textures[texture] = (result, texture.Version);
            }
            return result.Id != 0;
        }
        if (texture.FilePath != null)
        {
            result = Raylib_cs.Raylib.LoadTexture(texture.FilePath);
            if (result.Id == 0) Log.Error("RaylibUIPass: cannot load texture " + texture.FilePath);
        }
        else
        {
            // The blank image only fixes size and format (four bytes a pixel); Pixels must hold
            // Width × Height × 4 bytes, because UpdateTexture reads that many.
            var img = Raylib_cs.Raylib.GenImageColor(texture.Width, texture.Height, new RlColor((byte)0, (byte)0, (byte)0, (byte)0));
            result = Raylib_cs.Raylib.LoadTextureFromImage(img);
            Raylib_cs.Raylib.UnloadImage(img);
            fixed (byte* p = texture.Pixels) Raylib_cs.Raylib.UpdateTexture(result, p);
            // Subscribed only here, once per texture, as the cache keeps this branch from running
            // again. Textures loaded from a file stay until Dispose.
            texture.Destroyed += _onDestroyed;
        }
        if (result.Id != 0)
        {
            Raylib_cs.Raylib.SetTextureFilter(result, TextureFilter.Bilinear);
            // Clamped: with the default repeat, filtering at a picture's edge samples the opposite edge and
            // draws a faint line of it there (the coin icons' dark outline over their tops).
            Raylib_cs.Raylib.SetTextureWrap(result, TextureWrap.Clamp);
        }
        // Stored even when loading failed, so a bad file is tried and logged once.
        _textures[texture] = (result, texture.Version);
        return result.Id != 0;
    }

    private void FreeDestroyedTextures()
    {
        for (int i = 0; i < _destroyed.Count; i++)
        {
            // Removing the entry as it is unloaded keeps Dispose from unloading the same texture
            // twice.
            if (!_textures.Remove(_destroyed[i], out var entry)) continue;
            if (entry.tex.Id != 0) Raylib_cs.Raylib.UnloadTexture(entry.tex);
        }
        _destroyed.Clear();
    }

    public void Dispose()
    {
        FreeDestroyedTextures();
        foreach (var f in _fonts.Values) Raylib_cs.Raylib.UnloadFont(f);
        _fonts.Clear();
        foreach (var (tex, _) in _textures.Values) if (tex.Id != 0) Raylib_cs.Raylib.UnloadTexture(tex);
        _textures.Clear();
    }
}
