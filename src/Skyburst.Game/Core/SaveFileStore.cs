using Skyburst.Engine.Diagnostics;

namespace Skyburst.Game.Core;

/// <summary>
/// The save file on disk: written beside the old one and renamed over it, so a crash or a failed write mid-save never
/// leaves an empty or partial save; read with a size cap; an unreadable file kept as "GameInfo.dat.bad".
/// </summary>
/// <remarks>
/// Failures are logged once until the next success (a save runs every second of a record run, so a broken folder
/// must not fill the log), and never thrown: the game goes on with its progress in memory.
/// </remarks>
public sealed class SaveFileStore
{
    public const string FileName = "GameInfo.dat";

    private readonly GameLog _log;
    private bool _saveFailing;

    public SaveFileStore(string folder, GameLog log)
    {
        Folder = folder;
        Path = folder + "/" + FileName;
        TempPath = Path + ".tmp";
        _log = log;
    }

    public string Folder { get; }
    public string Path { get; }
    public string TempPath { get; }
    public string BadPath => Path + ".bad";

    /// <summary>Saves written since start (a test can tell whether a kill hit a save).</summary>
    public int SavesWritten { get; private set; }

    /// <summary>
    /// Opens the temporary file a save is written to (given its path). A test puts in a stream that fails part-way, the
    /// way a disk that fills up does; the game never changes it.
    /// </summary>
    /// <remarks>Null (the game's own case) writes straight through a file handle, with nothing allocated per save.</remarks>
    public Func<string, Stream>? OpenTempFile { get; set; }

    /// <summary>Called once the temporary file is written and flushed, right before it replaces the save (a test's hook).</summary>
    public Action? BeforeReplace { get; set; }

    /// <summary>Removes a temporary file that a crash mid-save left behind.</summary>
    public void RemoveStaleTemp()
    {
        try
        {
            if (File.Exists(TempPath)) File.Delete(TempPath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Warn("cannot remove the stale file " + TempPath + ": " + e.Message);
        }
    }

    /// <remarks>
    /// Saves come often (every star, every second of a record run), so a save allocates only the file handle: the
    /// record is encoded on the stack and written and flushed to disk through the handle, with no stream around it.
    /// </remarks>
    public bool Save(GameData data)
    {
        try
        {
            if (!Directory.Exists(Folder)) Directory.CreateDirectory(Folder);
            if (OpenTempFile == null)
            {
                using var f = File.OpenHandle(TempPath, FileMode.Create, FileAccess.Write, FileShare.None);
                SaveFileCodec.WriteFile(data, f);
                RandomAccess.FlushToDisk(f);
            }
            else
            {
                using var f = OpenTempFile(TempPath);
                SaveFileCodec.Write(data, f);
                f.Flush();
            }
            BeforeReplace?.Invoke();
            File.Move(TempPath, Path, overwrite: true);
            SavesWritten++;
            if (_saveFailing)
            {
                _saveFailing = false;
                _log.Info("progress saved again to " + Path);
            }
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            if (!_saveFailing)
            {
                _saveFailing = true;
                _log.Error("cannot save progress to " + Path + ": " + e.Message + " (the game goes on; saving is retried at the next change)");
            }
            TryDelete(TempPath);
            return false;
        }
    }

    public enum LoadOutcome
    {
        Loaded,
        Missing,
        Unreadable,
    }

    public LoadOutcome Load(out GameData? data)
    {
        data = null;
        byte[] bytes;
        try
        {
            var info = new FileInfo(Path);
            if (!info.Exists) return LoadOutcome.Missing;
            if (info.Length > SaveFileCodec.MaxFileBytes)
            {
                KeepBad("it is too large (" + info.Length + " bytes)");
                return LoadOutcome.Unreadable;
            }
            bytes = File.ReadAllBytes(Path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            _log.Error("cannot read " + Path + ": " + e.Message);
            return LoadOutcome.Unreadable;
        }
        if (SaveFileCodec.TryRead(bytes, out data) && data != null) return LoadOutcome.Loaded;
        data = null;
        KeepBad("it is not a readable save");
        return LoadOutcome.Unreadable;
    }

    private void KeepBad(string why)
    {
        try
        {
            File.Copy(Path, BadPath, overwrite: true);
            _log.Warn("the save file " + Path + " was unreadable (" + why + "); kept it as " + BadPath + " and started from the first-run progress");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Warn("the save file " + Path + " was unreadable (" + why + ") and could not be kept as " + BadPath + ": " + e.Message);
        }
    }

    private static void TryDelete(string path)
    {
        try
        {
            if (File.Exists(path)) File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Nothing more to do: the next save replaces it.
        }
    }
}
