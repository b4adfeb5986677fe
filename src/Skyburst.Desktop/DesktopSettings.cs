using System.Text.Json;
using Skyburst.Engine.Diagnostics;
using Skyburst.Engine.Files;
using Skyburst.Platform;

namespace Skyburst.Desktop;

/// <summary>
/// The desktop's own settings file, <c>settings.json</c> in the data folder (the save file is separate): the windowed
/// size, the key map, and the leaderboard server with the name the player shows there.
/// </summary>
/// <remarks>
/// <code>{ "window": { "width": 540, "height": 900 }, "keys": { "fire": "Space", "missile": "M" },
///   "leaderboard": { "url": "http://127.0.0.1:5080", "name": "Ace" } }</code>
/// A missing file gives the defaults. A file that cannot be read or parsed gives the defaults and one log line; the
/// game goes on, and the next <see cref="Save"/> moves the bad file aside to <c>settings.json.bad</c> before writing,
/// so a hand edit gone wrong is not lost.
/// The key map is read with bounds, whatever the file holds: the first <see cref="MaxKeyEntries"/> entries of "keys"
/// are looked at, a name longer than <see cref="MaxNameLength"/> is not, and an entry naming no action or no key is
/// left out. What is left out is counted in one log line (the first such name shown escaped), and the next
/// <see cref="Save"/> keeps the file aside as it does a bad one, since the file written back holds only what was
/// understood.
/// </remarks>
public sealed class DesktopSettings
{
    public const string FileName = "settings.json";
    public const int MinWindowSize = 100;
    public const int MaxWindowSize = 16384;
    public const int MaxKeyEntries = 64;
    public const int MaxNameLength = 32;

    public int WindowWidth { get; set; } = DesktopOptions.DefaultWidth;
    public int WindowHeight { get; set; } = DesktopOptions.DefaultHeight;

    /// <summary>Action name to key name, in the file's order (later entries win on a shared key).</summary>
    public List<KeyValuePair<string, string>> Keys { get; } = new(KeyMap.DefaultNames);

    /// <summary>The leaderboard server's address; null keeps the game offline.</summary>
    public string? LeaderboardUrl { get; set; }

    /// <summary>The name the player chose for the global board; null until they did.</summary>
    public string? LeaderboardName { get; set; }

    /// <summary>True when the file on disk was unreadable and the defaults are in use.</summary>
    public bool LoadedFromBadFile { get; private set; }

    /// <summary>True when the file on disk could not be opened (no permission, a link, a special file): it is never written over.</summary>
    public bool LeftAlone { get; private set; }

    /// <summary>Far more than any settings file the game writes; a larger file is not read at all.</summary>
    public const int MaxFileBytes = 1 << 20;

    // As File.ReadAllText does: a byte order mark is dropped.
    private static string DecodeText(byte[] bytes) =>
        bytes.AsSpan().StartsWith(System.Text.Encoding.UTF8.Preamble) ? System.Text.Encoding.UTF8.GetString(bytes, 3, bytes.Length - 3) : System.Text.Encoding.UTF8.GetString(bytes);

    /// <summary>How many entries of "keys" in the file were left out as not understood.</summary>
    public int IgnoredKeyEntries { get; private set; }

    public static string? PathIn(string? folder) => folder == null ? null : System.IO.Path.Combine(folder, FileName);

    public static DesktopSettings Load(string? folder, GameLog log)
    {
        var path = PathIn(folder);
        if (path == null) return new DesktopSettings();
        RemoveStaleTemps(folder!);
        string text;
        try
        {
            var bytes = DataFile.ReadAll(path, MaxFileBytes);
            if (bytes == null) return new DesktopSettings();
            text = DecodeText(bytes);
        }
        catch (FileTooLargeException e)
        {
            log.Warn("settings: " + path + " is not a valid settings file (" + e.Message + "); using the defaults");
            return new DesktopSettings { LoadedFromBadFile = true };
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Not read, so not the game's to replace: a file of another user, a link, a FIFO or a device stays as it is.
            log.Warn("settings: cannot read " + path + " (" + e.Message + "); using the defaults, and it is left as it is");
            return new DesktopSettings { LeftAlone = true };
        }
        return Parse(text, path, log);
    }

    // What a crash in the middle of a save left (the folder's lock keeps other copies of the game out meanwhile).
    private static void RemoveStaleTemps(string folder)
    {
        string[] files;
        try
        {
            if (!Directory.Exists(folder)) return;
            files = Directory.GetFiles(folder, FileName + ".*");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return;
        }
        foreach (var file in files)
        {
            var name = System.IO.Path.GetFileName(file);
            if (name == FileName + ".tmp" || DataFile.IsTempNameOf(name, FileName)) DataFile.TryDelete(file);
        }
    }

    /// <summary>Reads the settings from JSON text; <paramref name="source"/> names it in the log.</summary>
    public static DesktopSettings Parse(string json, string source, GameLog log)
    {
        try
        {
            using var doc = JsonDocument.Parse(json, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
            var s = FromJson(doc.RootElement, out var firstIgnored);
            if (s.IgnoredKeyEntries > 0)
                log.Warn("settings: " + LogText.Escaped(source, 160) + ": " + s.IgnoredKeyEntries + " entries of \"keys\" ignored (the first: " +
                         firstIgnored + "); the file is kept aside when the settings are next written");
            return s;
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException)
        {
            log.Warn("settings: " + source + " is not a valid settings file (" + FirstLine(e.Message) + "); using the defaults");
            return new DesktopSettings { LoadedFromBadFile = true };
        }
    }

    private static DesktopSettings FromJson(JsonElement root, out string? firstIgnored)
    {
        firstIgnored = null;
        if (root.ValueKind != JsonValueKind.Object) throw new FormatException("the top level is not an object");
        var s = new DesktopSettings();
        if (root.TryGetProperty("window", out var window))
        {
            if (window.ValueKind != JsonValueKind.Object) throw new FormatException("\"window\" is not an object");
            if (window.TryGetProperty("width", out var w)) s.WindowWidth = ReadSize(w, "width");
            if (window.TryGetProperty("height", out var h)) s.WindowHeight = ReadSize(h, "height");
        }
        if (root.TryGetProperty("keys", out var keys))
        {
            if (keys.ValueKind != JsonValueKind.Object) throw new FormatException("\"keys\" is not an object");
            var seen = 0;
            foreach (var entry in keys.EnumerateObject())
            {
                // Past the bound an entry is only counted: its name is never compared, logged or written back.
                if (++seen > MaxKeyEntries)
                {
                    s.IgnoredKeyEntries++;
                    firstIgnored ??= "more than " + MaxKeyEntries + " entries";
                    continue;
                }
                if (entry.Value.ValueKind != JsonValueKind.String) throw new FormatException("the key for \"" + LogText.Escaped(entry.Name) + "\" is not a string");
                var reason = Unusable(entry.Name, entry.Value.GetString()!);
                if (reason == null)
                {
                    s.SetKey(entry.Name, entry.Value.GetString()!);
                    continue;
                }
                s.IgnoredKeyEntries++;
                firstIgnored ??= reason;
            }
        }
        if (root.TryGetProperty("leaderboard", out var board))
        {
            if (board.ValueKind != JsonValueKind.Object) throw new FormatException("\"leaderboard\" is not an object");
            s.LeaderboardUrl = ReadText(board, "url", 2000);
            s.LeaderboardName = ReadText(board, "name", 100);
        }
        return s;
    }

    private static string? ReadText(JsonElement parent, string name, int maxLength)
    {
        if (!parent.TryGetProperty(name, out var e) || e.ValueKind == JsonValueKind.Null) return null;
        if (e.ValueKind != JsonValueKind.String) throw new FormatException("\"leaderboard\": \"" + name + "\" is not a string");
        var text = e.GetString()!;
        if (text.Length > maxLength) throw new FormatException("\"leaderboard\": \"" + name + "\" is longer than " + maxLength + " characters");
        return text.Length == 0 ? null : text;
    }

    // Why an entry cannot be used, as the log shows it; null for one that can.
    private static string? Unusable(string action, string key)
    {
        if (action.Length > MaxNameLength) return "an action name of " + action.Length + " characters";
        if (!KeyMap.TryGetGameKey(action, out _)) return "unknown action \"" + LogText.Escaped(action) + "\"";
        if (key.Length > MaxNameLength) return "a key name of " + key.Length + " characters for \"" + action + "\"";
        if (!KeyMap.TryParsePhysical(key, out _)) return "unknown key \"" + LogText.Escaped(key) + "\" for \"" + action + "\"";
        return null;
    }

    /// <summary>Gives an action a key, replacing what the action had.</summary>
    public void SetKey(string action, string key)
    {
        var i = Keys.FindIndex(p => string.Equals(p.Key, action, StringComparison.OrdinalIgnoreCase));
        if (i >= 0) Keys.RemoveAt(i);
        Keys.Add(new KeyValuePair<string, string>(action, key));
    }

    private static int ReadSize(JsonElement e, string name)
    {
        if (e.ValueKind != JsonValueKind.Number || !e.TryGetInt32(out var v)) throw new FormatException("\"" + name + "\" is not a whole number");
        if (v < MinWindowSize || v > MaxWindowSize) throw new FormatException("\"" + name + "\" is out of range");
        return v;
    }

    public string ToJson()
    {
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteStartObject("window");
            w.WriteNumber("width", WindowWidth);
            w.WriteNumber("height", WindowHeight);
            w.WriteEndObject();
            w.WriteStartObject("keys");
            foreach (var (action, key) in Keys) w.WriteString(action, key);
            w.WriteEndObject();
            if (LeaderboardUrl != null || LeaderboardName != null)
            {
                w.WriteStartObject("leaderboard");
                if (LeaderboardUrl != null) w.WriteString("url", LeaderboardUrl);
                if (LeaderboardName != null) w.WriteString("name", LeaderboardName);
                w.WriteEndObject();
            }
            w.WriteEndObject();
        }
        return System.Text.Encoding.UTF8.GetString(buffer.ToArray()) + "\n";
    }

    /// <summary>Writes the file (through a temporary file and a rename); false and a log line when it cannot.</summary>
    public bool Save(string? folder, GameLog log)
    {
        var path = PathIn(folder);
        if (path == null || LeftAlone) return false;
        // The leaderboard's worker saves a chosen name while the window may save its size.
        lock (this)
        {
            return SaveLocked(folder!, path, log);
        }
    }

    private bool SaveLocked(string folder, string path, GameLog log)
    {
        try
        {
            Directory.CreateDirectory(folder);
            if ((LoadedFromBadFile || IgnoredKeyEntries > 0) && File.Exists(path))
            {
                File.Move(path, path + ".bad", overwrite: true);
                log.Info("settings: kept the " + (LoadedFromBadFile ? "unreadable" : "partly understood") + " settings file as " + path + ".bad");
            }
            LoadedFromBadFile = false;
            IgnoredKeyEntries = 0;
            DataFile.Replace(path, System.Text.Encoding.UTF8.GetBytes(ToJson()));
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warn("settings: cannot write " + path + " (" + e.Message + ")");
            return false;
        }
    }

    private static string FirstLine(string s)
    {
        var i = s.IndexOf('\n');
        return i < 0 ? s : s[..i].TrimEnd();
    }
}
