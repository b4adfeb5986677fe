using Raylib_cs;
using Skyburst.Engine.Diagnostics;

namespace Skyburst.Desktop;

/// <summary>
/// The game's typeface, <c>content/fonts/game.ttf</c>, rasterised once at a large size and drawn smaller, so text stays
/// crisp at any window size. Until the file exists, raylib's built-in font stands in (logged once).
/// </summary>
internal sealed unsafe class GameFont : IDisposable
{
    public const int AtlasSize = 96;
    public const string RelativePath = "fonts/game.ttf";

    private Font _font;
    private bool _owned;
    // The whole atlas while only its smaller levels are uploaded, from _level on.
    private Image _chain;
    private int _level;

    private GameFont(Font font, bool owned)
    {
        _font = font;
        _owned = owned;
    }

    public Font Font => _font;

    /// <summary>Space between letters at a given size: the built-in font is drawn with raylib's usual tenth.</summary>
    public float Spacing(float size) => _owned ? 0f : size / 10f;

    /// <summary>The font file under a content folder.</summary>
    public static string? PathIn(string? contentRoot) => contentRoot == null ? null : Path.Combine(contentRoot, "fonts", "game.ttf");

    /// <summary>
    /// Loads the font; with <paramref name="prepared"/> (made ahead from the same file) only its atlas is uploaded here,
    /// and of it only the levels that text of <paramref name="size"/> pixels samples: the rest follows when
    /// <see cref="Complete"/> is called, in an idle frame, or when larger text is drawn (<see cref="Ready"/>). The
    /// prepared font is used up either way.
    /// </summary>
    public static GameFont Load(string? contentRoot, GameLog log, PreparedFont? prepared = null, float size = AtlasSize)
    {
        var path = PathIn(contentRoot);
        if (prepared != null)
        {
            var same = path != null && string.Equals(prepared.Path, path, StringComparison.Ordinal);
            var level = MipChain.LevelFor(AtlasSize, AtlasSize, size, size, int.MaxValue);
            if (same && prepared.TryFinish(level, out var early, out var chain))
            {
                Raylib.SetTextureFilter(early.Texture, TextureFilter.Trilinear);
                return new GameFont(early, owned: true) { _chain = chain, _level = chain.Data == null ? 0 : level };
            }
            prepared.Dispose();
        }
        if (path == null || !File.Exists(path))
        {
            log.Warn("font " + (path ?? RelativePath) + " not found; using the built-in font");
            return new GameFont(Raylib.GetFontDefault(), owned: false);
        }
        var codepoints = Codepoints();
        var font = Raylib.LoadFontEx(path, AtlasSize, codepoints, codepoints.Length);
        if (!Raylib.IsFontValid(font) || font.Texture.Id == 0)
        {
            log.Warn("font " + path + " could not be loaded; using the built-in font");
            return new GameFont(Raylib.GetFontDefault(), owned: false);
        }
        // Text is mostly drawn at a quarter of the atlas size or less: mipmaps keep it from shimmering.
        AddMipmaps(ref font.Texture);
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Trilinear);
        return new GameFont(font, owned: true);
    }

    /// <summary>True while only the atlas's smaller levels are uploaded.</summary>
    public bool Partial => _chain.Data != null;

    /// <summary>Makes sure text of <paramref name="size"/> pixels finds the levels it samples: the whole atlas, if it needs more than is there.</summary>
    public void Ready(float size)
    {
        if (Partial && MipChain.LevelFor(AtlasSize, AtlasSize, size, size, _chain.Mipmaps) < _level) Complete();
    }

    /// <summary>
    /// Uploads the whole atlas in place of its smaller levels and frees its pixels; nothing when it is whole already.
    /// Text drawn before in this frame is drawn first, with the texture it was batched with.
    /// </summary>
    public void Complete()
    {
        if (!Partial) return;
        Rlgl.DrawRenderBatchActive();
        var whole = Raylib.LoadTextureFromImage(_chain);
        Raylib.UnloadImage(_chain);
        _chain = default;
        _level = 0;
        if (whole.Id == 0) return;
        Raylib.SetTextureFilter(whole, TextureFilter.Trilinear);
        Raylib.UnloadTexture(_font.Texture);
        _font.Texture = whole;
    }

    /// <summary>Replaces the atlas with a copy that has its mipmaps, made as the sprites' are (<see cref="RaylibRenderer.WithMipmaps"/>).</summary>
    private static unsafe void AddMipmaps(ref Texture2D atlas)
    {
        var image = Raylib.LoadImageFromTexture(atlas);
        if (image.Data == null)
        {
            Raylib.GenTextureMipmaps(ref atlas);
            return;
        }
        var withMipmaps = RaylibRenderer.WithMipmaps(image);
        Raylib.UnloadImage(image);
        if (withMipmaps.Id == 0)
        {
            Raylib.GenTextureMipmaps(ref atlas);
            return;
        }
        Raylib.UnloadTexture(atlas);
        atlas = withMipmaps;
    }

    // Latin-1 covers player names and the usual punctuation; a few typographic marks the menus may use come on top.
    internal static int[] Codepoints()
    {
        var list = new List<int>(230);
        for (var c = 32; c < 127; c++) list.Add(c);
        for (var c = 160; c < 256; c++) list.Add(c);
        list.AddRange([0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x2190, 0x2192, 0x2605]);
        return list.ToArray();
    }

    public void Dispose()
    {
        if (_chain.Data != null) Raylib.UnloadImage(_chain);
        _chain = default;
        if (_owned) Raylib.UnloadFont(_font);
        _owned = false;
        _font = default;
    }
}
