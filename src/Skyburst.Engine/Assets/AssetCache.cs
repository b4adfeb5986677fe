using System.Buffers.Binary;
using Skyburst.Engine.Audio;
using Skyburst.Engine.Diagnostics;
using Skyburst.Engine.Rendering;

namespace Skyburst.Engine.Assets;

/// <summary>
/// Loads assets by name and keeps one shared instance per name: <c>Get&lt;T&gt;(name)</c> returns the same object
/// every time, or null when nothing of that type exists under the name.
/// </summary>
/// <remarks>
/// Sprites are PNG files under <c>content/sprites/</c> and clips WAV files under <c>content/sounds/</c>, named by file
/// name. Other assets (the configuration record) are made by loaders the game registers, once, on first load.
/// What is missing stays missing: a loader that gives nothing (or throws, which is logged) is not asked again, and a
/// missing file is not looked for again. A name asked for before any loader was registered under it is not
/// remembered, so the loader registered later is asked.
/// </remarks>
public sealed class AssetCache
{
    private readonly Dictionary<string, object?> _cache = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Func<AssetCache, object?>> _loaders = new(StringComparer.Ordinal);
    private readonly List<Sprite> _sprites = new();
    private readonly List<AudioClip> _clips = new();
    private readonly GameLog _log;

    public AssetCache(string? contentRoot, GameLog log)
    {
        ContentRoot = contentRoot;
        _log = log;
    }

    public string? ContentRoot { get; }

    /// <summary>Registers the function that makes the asset of this name on its first load.</summary>
    public void RegisterLoader(string name, Func<AssetCache, object?> loader) => _loaders[name] = loader;

    /// <summary>Puts a ready asset under a name (tests, and assets made in code).</summary>
    public void Add(string name, object asset) => _cache[name] = asset;

    public T? Get<T>(string name) where T : class
    {
        if (_cache.TryGetValue(name, out var asset)) return asset as T;
        if (!_loaders.TryGetValue(name, out var loader)) return null;
        try
        {
            asset = loader(this);
        }
        catch (Exception e)
        {
            _log.Error("the asset " + name + " could not be made: " + e.Message);
            asset = null;
        }
        _cache[name] = asset;
        return asset as T;
    }

    /// <summary>The sprite in content/sprites/<paramref name="file"/>; null (and a log line) when the file is missing or not a PNG.</summary>
    public Sprite? LoadSprite(string file)
    {
        var key = "sprite:" + file;
        if (_cache.TryGetValue(key, out var cached)) return cached as Sprite;
        var sprite = ReadSprite(file);
        _cache[key] = sprite;
        if (sprite != null) _sprites.Add(sprite);
        return sprite;
    }

    /// <summary>Every sprite loaded so far, in the order of their first loads.</summary>
    public IReadOnlyList<Sprite> Sprites => _sprites;

    public AudioClip? LoadClip(string file)
    {
        var key = "clip:" + file;
        if (_cache.TryGetValue(key, out var cached)) return cached as AudioClip;
        var clip = ReadClip(file);
        _cache[key] = clip;
        if (clip != null) _clips.Add(clip);
        return clip;
    }

    /// <summary>Every sound clip loaded so far, in the order of their first loads.</summary>
    public IReadOnlyList<AudioClip> Clips => _clips;

    public string? ContentPath(string folder, string file) =>
        ContentRoot == null ? null : Path.Combine(ContentRoot, folder, file);

    /// <summary>The longest file name looked up; longer than any file system allows.</summary>
    public const int MaxFileNameLength = 255;

    /// <summary>Checks the file name is a plain name inside its folder (no path, no parent steps, no control characters).</summary>
    public static bool IsPlainFileName(string file)
    {
        if (file.Length == 0 || file.Length > MaxFileNameLength || file == "." || file == "..") return false;
        foreach (var c in file)
        {
            if (c == '/' || c == '\\' || char.IsControl(c)) return false;
        }
        return true;
    }

    /// <summary>The largest sprite file read; a real one is a few hundred kilobytes at most.</summary>
    public const int MaxSpriteBytes = 16 << 20;

    private Sprite? ReadSprite(string file)
    {
        if (!IsPlainFileName(file)) return null;
        var path = ContentPath("sprites", file);
        if (path == null) return new Sprite(file, null, 0, 0);
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists)
            {
                _log.Error("sprite " + path + " is missing");
                return null;
            }
            if (info.Length > MaxSpriteBytes)
            {
                _log.Error("sprite " + path + " is too large (" + info.Length + " bytes, at most " + MaxSpriteBytes + ")");
                return null;
            }
            // The whole file is checked here, at start-up, so a damaged picture is a clear fault and not a blank
            // sprite later in the window.
            var problem = PngCheck.Problem(File.ReadAllBytes(path), out var w, out var h);
            if (problem != null)
            {
                _log.Error("sprite " + path + ": " + problem);
                return null;
            }
            return new Sprite(file, path, w, h);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Error("cannot read sprite " + path + ": " + e.Message);
            return null;
        }
    }

    private AudioClip? ReadClip(string file)
    {
        if (!IsPlainFileName(file)) return null;
        var path = ContentPath("sounds", file);
        if (path == null) return new AudioClip(file, null, 1f);
        try
        {
            var length = WavLength(path);
            if (length < 0)
            {
                _log.Error("not a PCM WAV file: " + path);
                return null;
            }
            return new AudioClip(file, path, length);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Error("cannot read sound " + path + ": " + e.Message);
            return null;
        }
    }

    /// <summary>The length in seconds of a RIFF/WAVE file from its chunks, or −1 when it is not one or is cut short.</summary>
    public static float WavLength(string path)
    {
        using var f = File.OpenRead(path);
        Span<byte> h = stackalloc byte[12];
        if (f.Read(h) < 12 || h[0] != 'R' || h[1] != 'I' || h[2] != 'F' || h[3] != 'F' || h[8] != 'W' || h[9] != 'A') return -1;
        int byteRate = 0;
        Span<byte> chunk = stackalloc byte[8];
        Span<byte> fmt = stackalloc byte[16];
        while (f.Read(chunk) == 8)
        {
            var size = BinaryPrimitives.ReadInt32LittleEndian(chunk[4..]);
            if (size < 0) return -1;
            if (chunk[0] == 'f' && chunk[1] == 'm' && chunk[2] == 't')
            {
                if (size < 16 || f.Read(fmt) < 16) return -1;
                byteRate = BinaryPrimitives.ReadInt32LittleEndian(fmt[8..]);
                f.Seek(size - 16 + (size & 1), SeekOrigin.Current);
            }
            else if (chunk[0] == 'd' && chunk[1] == 'a' && chunk[2] == 't' && chunk[3] == 'a')
            {
                // Samples the file claims but does not hold: it was cut short.
                if (size > f.Length - f.Position) return -1;
                return byteRate > 0 ? size / (float)byteRate : -1;
            }
            else
            {
                f.Seek(size + (size & 1), SeekOrigin.Current);
            }
        }
        return -1;
    }
}
