using Raylib_cs;

namespace Skyburst.Desktop;

/// <summary>
/// Decodes the game's pictures, with their smaller copies for drawing them shrunk (<see cref="MipChain"/>), and
/// rasterises its font on other cores while the window opens, so that the first frame only has to upload them.
/// </summary>
/// <remarks>
/// Opening the window takes the main thread for a good tenth of a second, and decoding every picture one after the
/// other in the first frame took another few tens of milliseconds. Here the files are decoded in parallel from the
/// moment the content has been checked; the renderer takes a picture's decoded pixels on its first draw. What the first
/// frame does not draw stays decoded (some 13 MB for all the pictures) until the game's first draw of it, on the
/// game-over panel, in the shop or at a run's start, which then only uploads it: decoding it there took 5–12 ms of a
/// 16.7 ms frame. Decoding touches
/// no graphics state, only the file and memory. A file that does not decode here is simply decoded again where it is
/// drawn, which logs what is wrong with it.
/// </remarks>
public sealed class DecodeAhead : IDisposable
{
    private readonly Dictionary<string, Image> _images = new(StringComparer.Ordinal);
    private readonly Task _work;
    private PreparedFont? _font;
    private bool _disposed;

    private DecodeAhead(IReadOnlyCollection<string> paths, string? fontPath)
    {
        _work = Task.Run(() => Parallel.Invoke(() => Decode(paths), () => PrepareFont(fontPath)));
    }

    /// <summary>Starts decoding the picture files (each once) and, if given, rasterising the font file; returns at once.</summary>
    public static DecodeAhead Start(IEnumerable<string> paths, string? fontPath = null) =>
        new(paths.Where(p => !string.IsNullOrEmpty(p)).Distinct(StringComparer.Ordinal).ToArray(), fontPath);

    private void PrepareFont(string? path)
    {
        if (string.IsNullOrEmpty(path)) return;
        try
        {
            var font = PreparedFont.Prepare(path);
            lock (_images)
            {
                if (_disposed) font?.Dispose();
                else _font = font;
            }
        }
        catch (Exception)
        {
            // Left to the first text drawn, which loads the font itself and says what is wrong with it.
        }
    }

    /// <summary>The font made ready ahead, which the caller now owns; null when there is none.</summary>
    internal PreparedFont? TakeFont()
    {
        _work.Wait();
        lock (_images)
        {
            var font = _font;
            _font = null;
            return font;
        }
    }

    /// <summary>How many pictures were decoded ahead and not yet taken or freed.</summary>
    public int Waiting
    {
        get
        {
            _work.Wait();
            lock (_images) return _images.Count;
        }
    }

    /// <summary>
    /// Threads for the pictures, besides the font's: a few are plenty (the work is some tens of milliseconds, the window
    /// takes longer to open), and more would crowd the cores that open the window and compile the game's code.
    /// </summary>
    private static int Workers => Math.Clamp(Environment.ProcessorCount / 4, 1, 3);

    private unsafe void Decode(IReadOnlyCollection<string> paths)
    {
        var options = new ParallelOptions { MaxDegreeOfParallelism = Workers };
        Parallel.ForEach(paths, options, path =>
        {
            try
            {
                var image = Raylib.LoadImage(path);
                if (image.Data == null) return;
                if (image.Width <= 0 || image.Height <= 0)
                {
                    Raylib.UnloadImage(image);
                    return;
                }
                // Most pictures are first drawn smaller than their files (the menus' buttons and icons): making their
                // chain here spares the first frame a few milliseconds. One drawn at its size uploads the first level.
                var chain = MipChain.Build(image);
                if (chain.Data != null)
                {
                    Raylib.UnloadImage(image);
                    image = chain;
                }
                lock (_images)
                {
                    if (_disposed || !_images.TryAdd(path, image)) Raylib.UnloadImage(image);
                }
            }
            catch (Exception)
            {
                // Left to the draw, which decodes the file itself and says what is wrong with it.
            }
        });
    }

    /// <summary>
    /// The decoded pixels of <paramref name="path"/>, which the caller now owns, followed by the picture's smaller copies
    /// where they could be made (<c>Mipmaps</c> then counts the levels); false when there are none.
    /// </summary>
    /// <remarks>Waits for the decoding to finish (by the first frame it long has).</remarks>
    public bool TryTake(string path, out Image image)
    {
        _work.Wait();
        lock (_images) return _images.Remove(path, out image);
    }

    /// <summary>Frees what was not taken.</summary>
    public void Dispose()
    {
        _work.Wait();
        lock (_images)
        {
            _disposed = true;
            foreach (var image in _images.Values) Raylib.UnloadImage(image);
            _images.Clear();
            _font?.Dispose();
            _font = null;
        }
    }
}
