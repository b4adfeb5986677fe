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
        // Text is mostly drawn at a quarter of the atlas size or less: mipmaps keep it from shimmering.
        var chain = MipChain.Build(atlas);
        if (chain.Data != null)
        {
            Raylib.UnloadImage(atlas);
            atlas = chain;
        }
        return new PreparedFont(path, glyphs, recs, count, atlas);
    }

    /// <summary>Uploads the atlas; the font is then the caller's. False, with nothing kept, when no texture can be made.</summary>
    public bool TryFinish(out Font font)
    {
        font = default;
        if (_glyphs == null || _atlas.Data == null) return false;
        var texture = Raylib.LoadTextureFromImage(_atlas);
        Raylib.UnloadImage(_atlas);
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
