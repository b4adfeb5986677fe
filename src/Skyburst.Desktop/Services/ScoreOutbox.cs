using System.Text;
using System.Text.Json;
using Skyburst.Engine.Diagnostics;

namespace Skyburst.Desktop.Services;

/// <summary>
/// The runs waiting to be sent to the leaderboard server: one small JSON file each in <c>outbox/</c> of the data
/// folder, named by the run's id, so a run finished offline, or when the game was closed before it was sent, goes out
/// at a later start, and the server (which stores a run id once) never counts it twice.
/// </summary>
/// <remarks>
/// A file is written as <c>.tmp</c>, created new, and renamed into place, so a half-written file is never sent; a
/// file the server refused for good is moved to <c>outbox/refused/</c> with the reason beside it, not deleted. Links
/// and files too large to be a run are left alone and logged. Used by the board's worker thread only.
/// </remarks>
public sealed class ScoreOutbox
{
    public const string FolderName = "outbox";
    public const int MaxFileBytes = 4096;

    private readonly GameLog _log;
    private readonly HashSet<string> _ignored = new(StringComparer.Ordinal);

    public ScoreOutbox(string dataFolder, GameLog log)
    {
        Folder = Path.Combine(dataFolder, FolderName);
        _log = log;
    }

    public string Folder { get; }

    /// <summary>Keeps a run's body; false (and a log line) when the folder cannot be written.</summary>
    public bool Add(Guid runId, byte[] body)
    {
        var path = PathOf(runId);
        var tmp = path + ".tmp";
        try
        {
            Directory.CreateDirectory(Folder);
            using (var f = new FileStream(tmp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                f.Write(body);
                f.Flush(flushToDisk: true);
            }
            File.Move(tmp, path, overwrite: false);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Warn("leaderboard: cannot keep a run in " + Folder + " (" + e.Message + "); it will not be sent");
            TryDelete(tmp);
            return false;
        }
    }

    /// <summary>The runs waiting, oldest first (by the time they were written).</summary>
    public List<(Guid RunId, string Path)> Pending()
    {
        var list = new List<(Guid, string, DateTime)>();
        if (!Directory.Exists(Folder)) return [];
        try
        {
            foreach (var file in new DirectoryInfo(Folder).EnumerateFiles("*.json"))
            {
                if (!Guid.TryParseExact(Path.GetFileNameWithoutExtension(file.Name), "N", out var id)) continue;
                if (file.LinkTarget != null || file.Length > MaxFileBytes)
                {
                    if (_ignored.Add(file.FullName)) _log.Warn("leaderboard: " + file.FullName + " is not a run of this game's (a link, or too large); left alone");
                    continue;
                }
                list.Add((id, file.FullName, file.LastWriteTimeUtc));
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Warn("leaderboard: cannot list " + Folder + " (" + e.Message + ")");
        }
        list.Sort((a, b) => a.Item3.CompareTo(b.Item3));
        return list.ConvertAll(x => (x.Item1, x.Item2));
    }

    public byte[]? Read(string path)
    {
        try
        {
            return File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Warn("leaderboard: cannot read " + path + " (" + e.Message + ")");
            return null;
        }
    }

    /// <summary>The server has the run: its file goes.</summary>
    public void Delivered(string path) => TryDelete(path);

    /// <summary>The server will never take this run: it is kept aside with the server's reason.</summary>
    public void Refused(string path, string reason)
    {
        try
        {
            var aside = Path.Combine(Folder, "refused");
            Directory.CreateDirectory(aside);
            var name = Path.GetFileName(path);
            File.Move(path, Path.Combine(aside, name), overwrite: true);
            File.WriteAllText(Path.Combine(aside, Path.ChangeExtension(name, ".reason.txt")), reason + "\n", Encoding.UTF8);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Warn("leaderboard: cannot set the refused run " + path + " aside (" + e.Message + ")");
            TryDelete(path);
        }
    }

    public string PathOf(Guid runId) => Path.Combine(Folder, runId.ToString("N") + ".json");

    /// <summary>What the server said, one line, for the log and the reason file.</summary>
    public static string ReasonOf(string answer)
    {
        try
        {
            using var doc = JsonDocument.Parse(answer);
            if (doc.RootElement.ValueKind == JsonValueKind.Object && doc.RootElement.TryGetProperty("error", out var e) && e.ValueKind == JsonValueKind.String)
                return e.GetString()!;
        }
        catch (JsonException)
        {
        }
        return answer.Length > 200 ? answer[..200] : answer;
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
    }
}
