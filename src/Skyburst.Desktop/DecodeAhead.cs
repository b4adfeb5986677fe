using Raylib_cs;

namespace Skyburst.Desktop;

/// <summary>
/// Decodes the game's pictures on other cores while the window opens, so that the first frame only has to upload them.
/// </summary>
/// <remarks>
/// Opening the window takes the main thread for a good tenth of a second, and decoding every picture one after the
/// other in the first frame took another few tens of milliseconds. Here the files are decoded in parallel from the
/// moment the content has been checked; the renderer takes a picture's decoded pixels on its first draw, and what the
/// first frame did not take is freed after it (a later first draw decodes its file then, as before). Decoding touches
/// no graphics state, only the file and memory. A file that does not decode here is simply decoded again where it is
/// drawn, which logs what is wrong with it.
/// </remarks>
public sealed class DecodeAhead : IDisposable
{
    private readonly Dictionary<string, Image> _images = new(StringComparer.Ordinal);
    private readonly Task _work;
    private bool _disposed;

    private DecodeAhead(IReadOnlyCollection<string> paths)
    {
        _work = Task.Run(() => Decode(paths));
    }

    /// <summary>Starts decoding the files (each once); returns at once.</summary>
    public static DecodeAhead Start(IEnumerable<string> paths) =>
        new(paths.Where(p => !string.IsNullOrEmpty(p)).Distinct(StringComparer.Ordinal).ToArray());

    /// <summary>How many pictures were decoded ahead and not yet taken or freed.</summary>
    public int Waiting
    {
        get
        {
            _work.Wait();
            lock (_images) return _images.Count;
        }
    }

    private unsafe void Decode(IReadOnlyCollection<string> paths)
    {
        var options = new ParallelOptions { MaxDegreeOfParallelism = Math.Max(1, Environment.ProcessorCount - 1) };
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

    /// <summary>The decoded pixels of <paramref name="path"/>, which the caller now owns; false when there are none.</summary>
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
        }
    }
}
