using System.Numerics;
using Raylib_cs;
using Skyburst.Engine.Diagnostics;
using Skyburst.Engine.Rendering;

namespace Skyburst.Desktop;

/// <summary>
/// Draws the canvas with raylib straight into the window, in the letterboxed area at real window pixels (so text and
/// sprites are rasterised at the size they are seen), with bars around it, where the scene may draw its sky too.
/// </summary>
/// <remarks>
/// A frame is drawn into the window's back buffer, clipped to the canvas and shifted to its place, and shown by
/// <see cref="Present"/>, which the host calls once the game's frame is over: until then the drawn canvas can be read
/// back (<see cref="CaptureFramePng"/>), which is when the game's end-of-frame screenshots and the host's are taken.
/// Drawing the canvas into a texture of its own and that texture into the window would cost a second full pass, and
/// under software GL a wait between the two, for every frame.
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
    // Pictures uploaded from a smaller level on (TextureHandle.Chain), whose whole chains follow one an idle frame.
    private readonly Queue<TextureHandle> _partial = new();
    private Letterbox _box;
    private int _windowWidth;
    private int _windowHeight;
    private GameFont? _font;
    private bool _measured;
    private bool _inFrame;
    // Between raylib's BeginDrawing and EndDrawing: the back buffer is being drawn and not yet shown.
    private bool _drawing;
    // A whole canvas is in the back buffer, not yet shown.
    private bool _drawn;

    private DecodeAhead? _ahead;

    private readonly Vector2 _canvas;

    /// <summary>A renderer that fits a canvas of <paramref name="canvas"/> units into the window.</summary>
    public RaylibRenderer(GameLog log, Vector2 canvas)
    {
        _log = log;
        _canvas = canvas;
    }

    /// <summary>Frees the pictures decoded ahead that were never drawn.</summary>
    private void ReleaseDecodedAhead()
    {
        _ahead?.Dispose();
        _ahead = null;
    }

    /// <summary>Pictures and the font decoded on other cores, for their first draws; frees any handed over before.</summary>
    internal void UseDecodedAhead(DecodeAhead ahead)
    {
        if (ReferenceEquals(ahead, _ahead)) return;
        ReleaseDecodedAhead();
        _ahead = ahead;
    }

    /// <summary>The decoded pixels of a file among those decoded ahead, which the caller now owns (see <see cref="DecodeAhead.TryTake"/>).</summary>
    internal bool TryTakeDecodedAhead(string path, out Image image)
    {
        image = default;
        return _ahead != null && _ahead.TryTake(path, out image);
    }

    /// <summary>Where <c>fonts/game.ttf</c> is looked for; set before the first text is drawn.</summary>
    public string? ContentRoot { get; set; }

    /// <summary>Where the canvas sits in the window as of the last frame.</summary>
    public Letterbox Letterbox => _box;

    /// <summary>The whole window in canvas units: the canvas and the bars beside or above and below it.</summary>
    public RectF? Surround => new RectF(-_box.X / _box.Scale, -_box.Y / _box.Scale, _windowWidth / _box.Scale, _windowHeight / _box.Scale);

    public void ClipToCanvas(bool clip)
    {
        if (!_inFrame) return;
        // The origin stays at the canvas's corner either way: the bars are at negative or beyond-canvas coordinates.
        if (clip) Raylib.BeginScissorMode(_box.X, _box.Y, _box.Width, _box.Height);
        else Raylib.EndScissorMode();
    }

    /// <summary>Textures and fonts loaded so far (each on its first use); a load is not part of a steady frame.</summary>
    public int ContentLoads { get; private set; }

    /// <summary>True when this host frame has been shown in the window (false from <see cref="BeginHostFrame"/> until <see cref="Present"/>).</summary>
    public bool Presented { get; private set; }

    /// <summary>Measures the window and fits the canvas.</summary>
    public Letterbox UpdateLetterbox()
    {
        var w = Raylib.GetScreenWidth();
        var h = Raylib.GetScreenHeight();
        if (w != _windowWidth || h != _windowHeight || !_measured)
        {
            _measured = true;
            _windowWidth = w;
            _windowHeight = h;
            _box = Letterbox.Fit(w, h, _canvas);
        }
        return _box;
    }

    /// <summary>Marks the start of a host frame: until <see cref="Present"/> runs, this frame has not reached the window.</summary>
    public void BeginHostFrame() => Presented = false;

    public void BeginFrame(Color32 clear)
    {
        if (_inFrame) EndFrame();
        UpdateLetterbox();
        if (!_drawing)
        {
            Raylib.BeginDrawing();
            _drawing = true;
            CompleteOnePartial();
        }
        var covers = _box.X <= 0 && _box.Y <= 0 && _box.Width >= _windowWidth && _box.Height >= _windowHeight;
        if (!covers) Raylib.ClearBackground(ToColor(BarColor));
        // The canvas's own area, with its origin at the canvas's corner: everything below draws in canvas pixels.
        Raylib.BeginScissorMode(_box.X, _box.Y, _box.Width, _box.Height);
        Rlgl.PushMatrix();
        Rlgl.Translatef(_box.X, _box.Y, 0f);
        // Alpha keeps adding up towards opaque under translucent sprites, so a captured picture shows the colours as
        // drawn.
        Rlgl.SetBlendFactorsSeparate(Rlgl.SRC_ALPHA, Rlgl.ONE_MINUS_SRC_ALPHA, Rlgl.ONE, Rlgl.ONE_MINUS_SRC_ALPHA, Rlgl.FUNC_ADD, Rlgl.FUNC_ADD);
        Raylib.BeginBlendMode(BlendMode.CustomSeparate);
        // Cleared within the scissor: the canvas only, the bars stay.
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
        var s = _box.Scale;
        var px = size * s;
        var font = _font ??= LoadFont(px);
        font.Ready(px);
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
        Rlgl.PopMatrix();
        Raylib.EndScissorMode();
        _drawn = true;
    }

    /// <summary>Shows the drawn canvas in the window; a host frame in which nothing was drawn shows the bars' colour.</summary>
    public void Present()
    {
        if (_inFrame) EndFrame();
        if (!_drawing)
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(ToColor(BarColor));
        }
        Raylib.EndDrawing();
        _drawing = false;
        _drawn = false;
        Presented = true;
    }

    /// <summary>
    /// The drawn canvas as a PNG file's bytes, at its size in window pixels, read back before it is shown; null when no
    /// canvas waits to be shown (before the first frame, or between frames).
    /// </summary>
    public byte[]? CaptureFramePng() => CaptureFramePngLater()?.GetAwaiter().GetResult();

    /// <summary>
    /// Reads the drawn canvas back now, on the drawing thread, and encodes it as PNG on another: the encoding takes some
    /// 35 ms, two frames, which the game goes on drawing meanwhile. Null when no canvas waits to be shown; the task's
    /// result is null when the picture could not be encoded.
    /// </summary>
    public unsafe Task<byte[]?>? CaptureFramePngLater()
    {
        if (!_drawn) return null;
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        if (image.Data == null) return null;
        var box = _box;
        return Task.Run(() => Encode(image, box));
    }

    /// <summary>The canvas part of a picture of the window as PNG bytes; frees the picture. Touches no graphics state.</summary>
    private static unsafe byte[]? Encode(Image image, Letterbox box)
    {
        try
        {
            if (image.Width != box.Width || image.Height != box.Height || box.X != 0 || box.Y != 0)
            {
                Raylib.ImageCrop(ref image, new Rectangle(box.X, box.Y, box.Width, box.Height));
            }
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

    /// <summary>The font, loaded for its first text, of <paramref name="size"/> pixels.</summary>
    private GameFont LoadFont(float size)
    {
        ContentLoads++;
        return GameFont.Load(ContentRoot, _log, _ahead?.TakeFont(), size);
    }

    /// <summary>
    /// At the start of a frame, the whole of one picture (or of the font) that has only its smaller levels uploaded:
    /// the first frame uploads what it draws and no more, the frames after bring the rest a piece at a time.
    /// </summary>
    private unsafe void CompleteOnePartial()
    {
        if (_font is { Partial: true } font)
        {
            ContentLoads++;
            font.Complete();
            return;
        }
        while (_partial.TryDequeue(out var h))
        {
            if (h.Chain.Data == null) continue;
            CompleteChain(h);
            return;
        }
    }

    /// <summary>Uploads the whole chain of a picture that had only its smaller levels, and frees its pixels.</summary>
    private unsafe void CompleteChain(TextureHandle h)
    {
        if (h.Chain.Data == null) return;
        ContentLoads++;
        // Sprites drawn before in this frame are drawn first, with the texture they were batched with.
        Rlgl.DrawRenderBatchActive();
        var whole = Raylib.LoadTextureFromImage(h.Chain);
        Raylib.UnloadImage(h.Chain);
        h.Chain = default;
        h.FirstLevel = 0;
        if (whole.Id == 0) return;
        Raylib.SetTextureFilter(whole, TextureFilter.Trilinear);
        Raylib.SetTextureWrap(whole, h.Wrap);
        Raylib.UnloadTexture(h.Texture);
        h.Texture = whole;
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
        var image = TryTakeDecodedAhead(path, out var early) ? early : Raylib.LoadImage(path);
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
        if (h.Chain.Data != null && MipChain.LevelFor(h.Width, h.Height, shownWidth, shownHeight, h.Chain.Mipmaps) < h.FirstLevel) CompleteChain(h);
        if (h.Pending.Data == null && (h.Mipmapped || !shrunk)) return true;
        if (h.Pending.Data != null)
        {
            var image = h.Pending;
            h.Pending = default;
            var kept = false;
            try
            {
                h.Mipmapped = shrunk;
                if (!shrunk)
                {
                    // Decoded ahead, it comes with its chain: its first level alone is wanted.
                    h.Texture = Raylib.LoadTextureFromImage(image with { Mipmaps = 1 });
                }
                else if (image.Mipmaps > 1)
                {
                    // Only the levels this size samples; the whole chain follows (CompleteOnePartial).
                    var level = MipChain.LevelFor(h.Width, h.Height, shownWidth, shownHeight, image.Mipmaps);
                    h.Texture = level > 0 ? MipChain.LoadFrom(image, level) : Raylib.LoadTextureFromImage(image);
                    if (level > 0 && h.Texture.Id != 0)
                    {
                        (h.Chain, h.FirstLevel, kept) = (image, level, true);
                        _partial.Enqueue(h);
                    }
                }
                else
                {
                    h.Texture = WithMipmaps(image);
                }
            }
            finally
            {
                if (!kept) Raylib.UnloadImage(image);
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
            if (handle.Chain.Data != null) Raylib.UnloadImage(handle.Chain);
            handle.Chain = default;
            if (handle.Valid && handle.Texture.Id != 0) Raylib.UnloadTexture(handle.Texture);
            handle.Valid = false;
            if (ReferenceEquals(sprite.BackendHandle, handle)) sprite.BackendHandle = null;
        }
        _loaded.Clear();
        _partial.Clear();
        ReleaseDecodedAhead();
        _font?.Dispose();
        _font = null;
        _drawn = false;
    }
}
