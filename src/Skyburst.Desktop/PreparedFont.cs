using Raylib_cs;

namespace Skyburst.Desktop;

/// <summary>
/// The game's typeface rasterised, its atlas packed and the atlas's mipmaps made, all on the CPU: what is left for the
/// main thread is one upload (<see cref="TryFinish"/>).
/// </summary>
/// <remarks>
/// The same steps as the library's own font loader (glyphs at <see cref="GameFont.AtlasSize"/>, the usual padding,
/// each glyph's picture cut from the atlas), split so that the slow part runs while the window opens
/// (<see cref="DecodeAhead"/>), and without reading the atlas back from the GPU to make its mipmaps.
/// </remarks>
internal sealed unsafe class PreparedFont : IDisposable
{
    /// <summary>Space around each glyph in the atlas, in pixels: the library's default for TrueType fonts.</summary>
    public const int Padding = 4;

    private GlyphInfo* _glyphs;
    private Rectangle* _recs;
    private int _count;
    private Image _atlas;

    private PreparedFont(string path, GlyphInfo* glyphs, Rectangle* recs, int count, Image atlas)
    {
        Path = path;
        _glyphs = glyphs;
        _recs = recs;
        _count = count;
        _atlas = atlas;
    }

    public string Path { get; }

    /// <summary>The font file made ready to upload; null when it cannot be read or rasterised (the usual loader then says why).</summary>
    public static PreparedFont? Prepare(string path)
    {
        byte[] file;
        try
        {
            file = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
        if (file.Length == 0) return null;
        var codepoints = GameFont.Codepoints();
        var count = codepoints.Length;
        GlyphInfo* glyphs;
        fixed (byte* data = file)
        fixed (int* cp = codepoints)
        {
            glyphs = Raylib.LoadFontData(data, file.Length, GameFont.AtlasSize, cp, count, FontType.Default);
        }
        if (glyphs == null) return null;
        Rectangle* recs = null;
        var atlas = Raylib.GenImageFontAtlas(glyphs, &recs, count, GameFont.AtlasSize, Padding, 0);
        if (atlas.Data == null || recs == null)
        {
            if (atlas.Data != null) Raylib.UnloadImage(atlas);
            if (recs != null) Raylib.MemFree(recs);
            Raylib.UnloadFontData(glyphs, count);
            return null;
        }
        for (var i = 0; i < count; i++)
        {
            Raylib.UnloadImage(glyphs[i].Image);
            glyphs[i].Image = Raylib.ImageFromImage(atlas, recs[i]);
        }
        CropToGlyphs(ref atlas, recs, count);
        // Text is mostly drawn at a quarter of the atlas size or less: mipmaps keep it from shimmering.
        var chain = MipChain.Build(atlas);
        if (chain.Data != null)
        {
            Raylib.UnloadImage(atlas);
            atlas = chain;
        }
        return new PreparedFont(path, glyphs, recs, count, atlas);
    }

    /// <summary>The atlas's size in pixels, until <see cref="TryFinish"/> has uploaded it.</summary>
    internal (int Width, int Height) AtlasPixels => (_atlas.Width, _atlas.Height);

    /// <summary>The lowest edge of any glyph in the atlas, padding included.</summary>
    internal int GlyphsBottom => Bottom(_recs, _count);

    private static int Bottom(Rectangle* recs, int count)
    {
        var bottom = 0f;
        for (var i = 0; i < count; i++) bottom = MathF.Max(bottom, recs[i].Y + recs[i].Height);
        return (int)MathF.Ceiling(bottom) + Padding;
    }

    /// <summary>
    /// Cuts the empty rows off the bottom of the atlas, keeping its height a power of two. The library sizes the atlas
    /// from a guess, and for this font and these letters the glyphs fill less than half of its 2048 × 1024: the other
    /// half would be uploaded, with its smaller copies, in the first frame.
    /// </summary>
    private static void CropToGlyphs(ref Image atlas, Rectangle* recs, int count)
    {
        var height = (int)System.Numerics.BitOperations.RoundUpToPowerOf2((uint)Math.Max(1, Bottom(recs, count)));
        if (height < atlas.Height) Raylib.ImageCrop(ref atlas, new Rectangle(0, 0, atlas.Width, height));
    }

    /// <summary>
    /// Uploads the atlas, from its level <paramref name="level"/> on (<see cref="MipChain.LoadFrom"/>); the font is then
    /// the caller's, and so is <paramref name="chain"/>, the whole atlas, when only part of it was uploaded. False, with
    /// nothing kept, when no texture can be made.
    /// </summary>
    public bool TryFinish(int level, out Font font, out Image chain)
    {
        font = default;
        chain = default;
        if (_glyphs == null || _atlas.Data == null) return false;
        level = Math.Clamp(level, 0, Math.Max(0, _atlas.Mipmaps - 2));
        var texture = level > 0 ? MipChain.LoadFrom(_atlas, level) : Raylib.LoadTextureFromImage(_atlas);
        if (level > 0 && texture.Id != 0) chain = _atlas;
        else Raylib.UnloadImage(_atlas);
        _atlas = default;
        if (texture.Id == 0)
        {
            Dispose();
            return false;
        }
        font = new Font
        {
            BaseSize = GameFont.AtlasSize,
            GlyphCount = _count,
            GlyphPadding = Padding,
            Texture = texture,
            Recs = _recs,
            Glyphs = _glyphs,
        };
        _glyphs = null;
        _recs = null;
        _count = 0;
        return true;
    }

    public void Dispose()
    {
        if (_atlas.Data != null) Raylib.UnloadImage(_atlas);
        _atlas = default;
        if (_recs != null) Raylib.MemFree(_recs);
        _recs = null;
        if (_glyphs != null) Raylib.UnloadFontData(_glyphs, _count);
        _glyphs = null;
        _count = 0;
    }
}
