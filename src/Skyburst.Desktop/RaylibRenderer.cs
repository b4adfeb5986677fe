using System.Numerics;
using Raylib_cs;
using Skyburst.Engine.Diagnostics;
using Skyburst.Engine.Rendering;

namespace Skyburst.Desktop;

/// <summary>
/// Draws the canvas with raylib: into a render texture as large as the letterboxed area in real window pixels (so text
/// and sprites are rasterised at the size they are seen), then that texture centred in the window with bars around it.
/// </summary>
/// <remarks>
/// Textures load on first use from <see cref="Sprite.Path"/> and live in <see cref="Sprite.BackendHandle"/>; a file that
/// fails to load is logged once and then draws nothing. The font loads on the first text from
/// <see cref="ContentRoot"/>. Everything here needs the window's GL context, on the thread that opened it.
/// </remarks>
public sealed class RaylibRenderer : IRenderBackend, IDisposable
{
    /// <summary>The colour of the bars beside or above the canvas: a night sky that frames the day sky.</summary>
    public static readonly Color32 BarColor = new(12, 20, 38);

    private readonly GameLog _log;
    private readonly List<(Sprite Sprite, TextureHandle Handle)> _loaded = new();
    private RenderTexture2D _target;
    private Letterbox _box;
    private int _windowWidth;
    private int _windowHeight;
    private GameFont? _font;
    private bool _inFrame;
    private bool _hasFrame;
    private bool _opaque;

    private DecodeAhead? _ahead;

    public RaylibRenderer(GameLog log, DecodeAhead? ahead = null)
    {
        _log = log;
        _ahead = ahead;
    }

    /// <summary>Frees the pictures decoded ahead that the first frame did not draw; they are decoded when first drawn.</summary>
    public void ReleaseDecodedAhead()
    {
        _ahead?.Dispose();
        _ahead = null;
    }

    /// <summary>Where <c>fonts/game.ttf</c> is looked for; set before the first text is drawn.</summary>
    public string? ContentRoot { get; set; }

    /// <summary>Where the canvas sits in the window as of the last frame.</summary>
    public Letterbox Letterbox => _box;

    /// <summary>True once a frame has been drawn into the render texture (there is something to capture).</summary>
    public bool HasFrame => _hasFrame;

    /// <summary>Textures and fonts loaded so far (each on its first use); a load is not part of a steady frame.</summary>
    public int ContentLoads { get; private set; }

    /// <summary>True when the last frame was presented to the window (false until the next <see cref="BeginFrame"/> presents).</summary>
    public bool Presented { get; private set; }

    /// <summary>Measures the window and fits the canvas; the render texture follows on the next frame.</summary>
    public Letterbox UpdateLetterbox()
    {
        var w = Raylib.GetScreenWidth();
        var h = Raylib.GetScreenHeight();
        if (w != _windowWidth || h != _windowHeight || _target.Id == 0)
        {
            _windowWidth = w;
            _windowHeight = h;
            _box = Letterbox.Fit(w, h);
        }
        return _box;
    }

    /// <summary>Marks the start of a host frame: until <see cref="EndFrame"/> runs the window has not been presented.</summary>
    public void BeginHostFrame() => Presented = false;

    public void BeginFrame(Color32 clear)
    {
        UpdateLetterbox();
        if (_target.Id == 0 || _target.Texture.Width != _box.Width || _target.Texture.Height != _box.Height)
        {
            if (_target.Id != 0) Raylib.UnloadRenderTexture(_target);
            _target = LoadCanvasTarget(_box.Width, _box.Height);
            Raylib.SetTextureFilter(_target.Texture, TextureFilter.Point);
            _hasFrame = false;
        }
        _opaque = clear.A == 255;
        Raylib.BeginTextureMode(_target);
        // Alpha keeps adding up towards opaque, so the texture stays opaque under translucent sprites: the window, and
        // a captured picture, show the colours as drawn and not the bars through them.
        Rlgl.SetBlendFactorsSeparate(Rlgl.SRC_ALPHA, Rlgl.ONE_MINUS_SRC_ALPHA, Rlgl.ONE, Rlgl.ONE_MINUS_SRC_ALPHA, Rlgl.FUNC_ADD, Rlgl.FUNC_ADD);
        Raylib.BeginBlendMode(BlendMode.CustomSeparate);
        Raylib.ClearBackground(ToColor(clear));
        _inFrame = true;
    }

    public void DrawSprite(Sprite sprite, Vector2 centre, Vector2 size, float rotation, Color32 tint)
    {
        var h = Texture(sprite);
        if (h == null) return;
        var s = _box.Scale;
        var w = MathF.Abs(size.X) * s;
        var ht = MathF.Abs(size.Y) * s;
        if (!Ready(h, w, ht)) return;
        UseWrap(h, TextureWrap.Clamp);
        var tex = h.Texture;
        var src = new Rectangle(0, 0, size.X < 0 ? -tex.Width : tex.Width, size.Y < 0 ? -tex.Height : tex.Height);
        var dest = new Rectangle(centre.X * s, centre.Y * s, w, ht);
        Raylib.DrawTexturePro(tex, src, dest, new Vector2(w * 0.5f, ht * 0.5f), rotation, ToColor(tint));
    }

    public void DrawSpriteRegion(Sprite sprite, RectF dest, RectF source, Color32 tint)
    {
        var h = Texture(sprite);
        if (h == null) return;
        var s = _box.Scale;
        if (!Ready(h, dest.W * s / MathF.Max(source.W, 1e-3f), dest.H * s / MathF.Max(source.H, 1e-3f))) return;
        UseWrap(h, TextureWrap.Clamp);
        var tex = h.Texture;
        var src = new Rectangle(source.X * tex.Width, source.Y * tex.Height, source.W * tex.Width, source.H * tex.Height);
        Raylib.DrawTexturePro(tex, src, Scaled(dest), Vector2.Zero, 0f, ToColor(tint));
    }

    public void DrawTiled(Sprite sprite, RectF dest, float tileSize, Vector2 offset, Color32 tint)
    {
        if (!(tileSize > 0f)) return;
        var h = Texture(sprite);
        if (h == null) return;
        var s = _box.Scale;
        if (!Ready(h, tileSize * s, tileSize * s * h.Height / MathF.Max(h.Width, 1))) return;
        UseWrap(h, TextureWrap.Repeat);
        var tex = h.Texture;
        // A tile is tileSize canvas units wide and keeps the picture's aspect. A source rectangle larger than the
        // texture repeats it; starting it at minus the offset shifts the pattern by the offset.
        var texelsPerUnit = tex.Width / tileSize;
        var src = new Rectangle(
            Wrap(-offset.X * texelsPerUnit, tex.Width),
            Wrap(-offset.Y * texelsPerUnit, tex.Height),
            dest.W * texelsPerUnit,
            dest.H * texelsPerUnit);
        Raylib.DrawTexturePro(tex, src, Scaled(dest), Vector2.Zero, 0f, ToColor(tint));
    }

    public void DrawRect(RectF rect, Color32 color)
    {
        if (color.A == 0) return;
        Raylib.DrawRectangleRec(Scaled(rect), ToColor(color));
    }

    public void DrawText(string text, RectF box, float size, Color32 color, TextAlign align)
    {
        if (string.IsNullOrEmpty(text) || color.A == 0 || !(size > 0f)) return;
        var font = _font ??= LoadFont();
        var s = _box.Scale;
        var px = size * s;
        var spacing = font.Spacing(px);
        var x = box.X * s;
        if (align != TextAlign.Left)
        {
            var width = Raylib.MeasureTextEx(font.Font, text, px, spacing).X;
            x = align == TextAlign.Center ? x + (box.W * s - width) * 0.5f : box.Right * s - width;
        }
        var y = box.Y * s + (box.H * s - px) * 0.5f;
        Raylib.DrawTextEx(font.Font, text, new Vector2(MathF.Round(x), MathF.Round(y)), px, spacing, ToColor(color));
    }

    public void EndFrame()
    {
        if (!_inFrame) return;
        _inFrame = false;
        Raylib.EndBlendMode();
        Raylib.EndTextureMode();
        _hasFrame = true;
        Present();
    }

    /// <summary>Shows the last drawn canvas again (a frame in which nothing was drawn still has to reach the window).</summary>
    /// <remarks>
    /// A canvas cleared with an opaque colour stays opaque (see <see cref="BeginFrame"/>), so it replaces what is under
    /// it: it is copied without blending, and when it covers the whole window there are no bars to clear either. Under
    /// software GL these two full-window passes cost as much as a hundred sprites.
    /// </remarks>
    public void Present()
    {
        Raylib.BeginDrawing();
        var tex = _target.Texture;
        var opaque = _target.Id != 0 && _opaque;
        var covers = opaque && _box.X <= 0 && _box.Y <= 0 && tex.Width >= Raylib.GetScreenWidth() && tex.Height >= Raylib.GetScreenHeight();
        if (!covers) Raylib.ClearBackground(ToColor(BarColor));
        if (_target.Id != 0)
        {
            if (opaque) Rlgl.DisableColorBlend();
            // Render textures are stored bottom-up: a negative source height turns them the right way round.
            Raylib.DrawTexturePro(tex, new Rectangle(0, 0, tex.Width, -tex.Height),
                new Rectangle(_box.X, _box.Y, tex.Width, tex.Height), Vector2.Zero, 0f, Color.White);
            if (opaque)
            {
                // The quad waits in raylib's batch: it has to be drawn while blending is still off.
                Rlgl.DrawRenderBatchActive();
                Rlgl.EnableColorBlend();
            }
        }
        Raylib.EndDrawing();
        Presented = true;
    }

    /// <summary>The last drawn canvas as a PNG file's bytes, at its size in window pixels; null before the first frame.</summary>
    public unsafe byte[]? CaptureFramePng()
    {
        if (!_hasFrame || _target.Id == 0) return null;
        var image = Raylib.LoadImageFromTexture(_target.Texture);
        try
        {
            Raylib.ImageFlipVertical(ref image);
            Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8);
            int length;
            byte* data;
            fixed (byte* type = ".png\0"u8) data = Raylib.ExportImageToMemory(image, (sbyte*)type, &length);
            if (data == null || length <= 0) return null;
            try
            {
                return new ReadOnlySpan<byte>(data, length).ToArray();
            }
            finally
            {
                Raylib.MemFree(data);
            }
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    /// <summary>
    /// A render texture with a colour buffer only: raylib's own comes with a depth buffer, which 2D drawing never
    /// tests and which would be cleared with the colour every frame.
    /// </summary>
    private static unsafe RenderTexture2D LoadCanvasTarget(int width, int height)
    {
        var target = new RenderTexture2D { Id = Rlgl.LoadFramebuffer() };
        if (target.Id == 0) return Raylib.LoadRenderTexture(width, height);
        const PixelFormat format = PixelFormat.UncompressedR8G8B8A8;
        target.Texture = new Texture2D { Id = Rlgl.LoadTexture(null, width, height, format, 1), Width = width, Height = height, Mipmaps = 1, Format = format };
        Rlgl.EnableFramebuffer(target.Id);
        Rlgl.FramebufferAttach(target.Id, target.Texture.Id, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        var complete = Rlgl.FramebufferComplete(target.Id);
        Rlgl.DisableFramebuffer();
        if (complete) return target;
        Raylib.UnloadRenderTexture(target);
        return Raylib.LoadRenderTexture(width, height);
    }

    private GameFont LoadFont()
    {
        ContentLoads++;
        return GameFont.Load(ContentRoot, _log, _ahead?.TakeFont());
    }

    /// <summary>The sprite's picture, decoded on its first use; null when its file is missing or unreadable (logged once).</summary>
    private unsafe TextureHandle? Texture(Sprite sprite)
    {
        if (sprite.BackendHandle is TextureHandle known) return known.Valid ? known : null;
        ContentLoads++;
        var handle = new TextureHandle();
        sprite.BackendHandle = handle;
        var path = sprite.Path;
        if (path == null || !File.Exists(path))
        {
            _log.Warn("sprite " + sprite.Name + ": " + (path == null ? "no file" : "file " + path + " not found") + "; it will not be drawn");
            return null;
        }
        var image = _ahead != null && _ahead.TryTake(path, out var early) ? early : Raylib.LoadImage(path);
        if (image.Data == null || image.Width <= 0 || image.Height <= 0)
        {
            if (image.Data != null) Raylib.UnloadImage(image);
            _log.Warn("sprite " + sprite.Name + ": " + path + " could not be loaded; it will not be drawn");
            return null;
        }
        handle.Name = sprite.Name;
        handle.Path = path;
        handle.Width = image.Width;
        handle.Height = image.Height;
        handle.Pending = image;
        handle.Valid = true;
        _loaded.Add((sprite, handle));
        return handle;
    }

    /// <summary>
    /// Makes the texture of a picture about to be drawn at a size in window pixels: on its first draw from the decoded
    /// picture, and again with mipmaps the first time it is drawn at half its size or less. False when it cannot be drawn.
    /// </summary>
    /// <remarks>
    /// Mipmaps only pay off for a picture shown much smaller than its file (a big plane drawn as a small icon); drawn
    /// near its own size, plain bilinear is sharper. A picture that needs them at once has them made from the one
    /// decoding; one that needs them later is decoded again.
    /// </remarks>
    private unsafe bool Ready(TextureHandle h, float shownWidth, float shownHeight)
    {
        var shrunk = shownWidth * 2f <= h.Width || shownHeight * 2f <= h.Height;
        if (h.Pending.Data == null && (h.Mipmapped || !shrunk)) return true;
        if (h.Pending.Data != null)
        {
            var image = h.Pending;
            h.Pending = default;
            try
            {
                h.Mipmapped = shrunk;
                h.Texture = shrunk ? WithMipmaps(image) : Raylib.LoadTextureFromImage(image);
            }
            finally
            {
                Raylib.UnloadImage(image);
            }
            if (h.Texture.Id == 0)
            {
                h.Valid = false;
                _log.Warn("sprite " + h.Name + ": " + h.Path + " could not be made a texture; it will not be drawn");
                return false;
            }
            Raylib.SetTextureFilter(h.Texture, shrunk ? TextureFilter.Trilinear : TextureFilter.Bilinear);
            Raylib.SetTextureWrap(h.Texture, h.Wrap);
            return true;
        }
        h.Mipmapped = true;
        ContentLoads++;
        var again = Raylib.LoadImage(h.Path);
        if (again.Data == null) return true;
        var tex = WithMipmaps(again);
        Raylib.UnloadImage(again);
        if (tex.Id == 0) return true;
        Raylib.UnloadTexture(h.Texture);
        h.Texture = tex;
        Raylib.SetTextureFilter(tex, TextureFilter.Trilinear);
        Raylib.SetTextureWrap(tex, h.Wrap);
        return true;
    }

    /// <summary>A texture with its mipmaps made on the CPU (<see cref="MipChain"/>); by the driver for a pixel format it does not take.</summary>
    internal static Texture2D WithMipmaps(Image image)
    {
        var tex = MipChain.Load(image);
        if (tex.Id != 0) return tex;
        tex = Raylib.LoadTextureFromImage(image);
        if (tex.Id != 0) Raylib.GenTextureMipmaps(ref tex);
        return tex;
    }

    private static void UseWrap(TextureHandle h, TextureWrap wrap)
    {
        if (h.Wrap == wrap) return;
        h.Wrap = wrap;
        Raylib.SetTextureWrap(h.Texture, wrap);
    }

    // Keeps the source start near zero so a long flight does not lose float precision in texture coordinates.
    private static float Wrap(float v, int period)
    {
        if (period <= 0) return v;
        var r = v % period;
        return r < 0 ? r + period : r;
    }

    private Rectangle Scaled(RectF r)
    {
        var s = _box.Scale;
        return new Rectangle(r.X * s, r.Y * s, r.W * s, r.H * s);
    }

    private static Color ToColor(Color32 c) => new(c.R, c.G, c.B, c.A);

    public unsafe void Dispose()
    {
        foreach (var (sprite, handle) in _loaded)
        {
            if (handle.Pending.Data != null) Raylib.UnloadImage(handle.Pending);
            handle.Pending = default;
            if (handle.Valid && handle.Texture.Id != 0) Raylib.UnloadTexture(handle.Texture);
            handle.Valid = false;
            if (ReferenceEquals(sprite.BackendHandle, handle)) sprite.BackendHandle = null;
        }
        _loaded.Clear();
        ReleaseDecodedAhead();
        _font?.Dispose();
        _font = null;
        if (_target.Id != 0) Raylib.UnloadRenderTexture(_target);
        _target = default;
        _hasFrame = false;
    }
}
