using Skyburst.Engine.Diagnostics;
using Skyburst.Engine.Files;
using Skyburst.Platform;

namespace Skyburst.Game.Core;

/// <summary>
/// The save file on disk: written beside the old one and renamed over it, so a crash or a failed write mid-save never
/// leaves an empty or partial save; read with a cap on the bytes read; a file whose content is not a save is set aside
/// (renamed) as "GameInfo.dat.bad".
/// </summary>
/// <remarks>
/// Failures are logged once until the next success (a save runs every second of a record run, so a broken folder
/// must not fill the log), and never thrown: the game goes on with its progress in memory. A save file that cannot be
/// opened at all (no permission, an I/O error, a link or a special file in its place) is left exactly as it is and
/// never written over: <see cref="SaveProblem"/> says so, and the session plays without saving. The temporary file
/// of a save has a random name of this store's own, created new for each save, so two writers never share one and
/// no link planted beforehand can be written through.
/// </remarks>
public sealed class SaveFileStore
{
    public const string FileName = "GameInfo.dat";
    public const string CannotSavePrefix = "Progress cannot be saved: ";

    private readonly GameLog _log;
    private bool _saveFailing;

    public SaveFileStore(string folder, GameLog log)
    {
        Folder = folder;
        Path = folder + "/" + FileName;
        TempPath = DataFile.TempPathFor(Path);
        _log = log;
    }

    public string Folder { get; }
    public string Path { get; }
    public string TempPath { get; }
    public string BadPath => Path + ".bad";

    /// <summary>Saves written since start (a test can tell whether a kill hit a save).</summary>
    public int SavesWritten { get; private set; }

    /// <summary>True after a save failed, until one succeeds: the progress in memory is ahead of the file.</summary>
    public bool SavePending { get; private set; }

    /// <summary>
    /// "Progress cannot be saved: …" when the save file could not be opened and is left alone, for the whole session;
    /// null otherwise.
    /// </summary>
    public string? SaveProblem { get; private set; }

    /// <summary>
    /// Opens the temporary file a save is written to (given its path). A test puts in a stream that fails part-way, the
    /// way a disk that fills up does; the game never changes it.
    /// </summary>
    /// <remarks>Null (the game's own case) writes straight through a file handle, with nothing allocated per save.</remarks>
    public Func<string, Stream>? OpenTempFile { get; set; }

    /// <summary>Called once the temporary file is written and flushed, right before it replaces the save (a test's hook).</summary>
    public Action? BeforeReplace { get; set; }

    /// <summary>Removes temporary files that a crash mid-save left behind (the folder's lock keeps other copies out).</summary>
    public void RemoveStaleTemp()
    {
        string[] files;
        try
        {
            if (!Directory.Exists(Folder)) return;
            files = Directory.GetFiles(Folder, FileName + ".*");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return;
        }
        foreach (var file in files)
        {
            var name = System.IO.Path.GetFileName(file);
            if (name != FileName + ".tmp" && !DataFile.IsTempNameOf(name, FileName)) continue;
            try
            {
                File.Delete(file);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                _log.Warn("cannot remove the stale file " + file + ": " + e.Message);
            }
        }
    }

    /// <remarks>
    /// Saves come often (every star, every second of a record run), so a save allocates only the file handle: the
    /// record is encoded on the stack and written and flushed to disk through the handle, with no stream around it.
    /// </remarks>
    public bool Save(GameData data)
    {
        if (SaveProblem != null) return false;
        try
        {
            if (!Directory.Exists(Folder)) Directory.CreateDirectory(Folder);
            if (OpenTempFile == null)
            {
                using var f = DataFile.CreateNew(TempPath);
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
            SavePending = false;
            if (_saveFailing)
            {
                _saveFailing = false;
                _log.Info("progress saved again to " + Path);
            }
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            SavePending = true;
            if (!_saveFailing)
            {
                _saveFailing = true;
                _log.Error("cannot save progress to " + Path + ": " + e.Message + " (the game goes on; saving is retried at the next change and at exit)");
            }
            DataFile.TryDelete(TempPath);
            return false;
        }
    }

    public enum LoadOutcome
    {
        Loaded,
        Missing,
        /// <summary>The content is not a save: it was set aside as the .bad file.</summary>
        Unreadable,
        /// <summary>The file could not be opened or read: it is left as it is and never written over.</summary>
        Unopenable,
    }

    public LoadOutcome Load(out GameData? data)
    {
        data = null;
        byte[]? bytes;
        try
        {
            bytes = DataFile.ReadAll(Path, SaveFileCodec.MaxFileBytes);
            if (bytes == null) return LoadOutcome.Missing;
        }
        catch (FileTooLargeException)
        {
            KeepBad("it holds more than " + SaveFileCodec.MaxFileBytes + " bytes");
            return LoadOutcome.Unreadable;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            Refuse(e);
            return LoadOutcome.Unopenable;
        }
        if (SaveFileCodec.TryRead(bytes, out data) && data != null) return LoadOutcome.Loaded;
        data = null;
        KeepBad("it is not a readable save");
        return LoadOutcome.Unreadable;
    }

    private void Refuse(Exception e)
    {
        if (SaveProblem != null) return;
        var reason = e switch
        {
            NotARegularFileException n => n.Reason,
            NativeFileException n => n.Reason,
            UnauthorizedAccessException => "access denied",
            _ => e.Message,
        };
        SaveProblem = CannotSavePrefix + FileName + " cannot be read (" + reason + ")";
        _log.Error(SaveProblem + "; " + Path + " is left as it is and the game plays from the first-run progress without saving");
    }

    // A rename, never a copy: the file may be huge (a sparse file of gigabytes), and a rename keeps it exactly.
    private void KeepBad(string why)
    {
        try
        {
            File.Move(Path, BadPath, overwrite: true);
            _log.Warn("the save file " + Path + " was unreadable (" + why + "); kept it as " + BadPath + " and started from the first-run progress");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Not set aside, so not written over either.
            SaveProblem = CannotSavePrefix + FileName + " is not a readable save and cannot be set aside";
            _log.Error(SaveProblem + " (" + why + "; " + BadPath + ": " + e.Message + "); " + Path + " is left as it is and the game plays from the first-run progress without saving");
        }
    }
}
