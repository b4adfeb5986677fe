using Skyburst.Engine.Files;

namespace Skyburst.Engine.Diagnostics;

/// <summary>
/// The game's log: lines go to a file in the data folder and to standard error. Safe to call from any thread.
/// </summary>
/// <remarks>
/// A log file that cannot be opened (or is not a regular file: a link, a FIFO, a device) is reported once on standard
/// error and the game goes on without it. Tests read
/// the lines back through <see cref="Lines"/> when <c>keepLines</c> is set.
/// </remarks>
public sealed class GameLog : IDisposable
{
    private readonly object _gate = new();
    private readonly bool _echo;
    private readonly List<string>? _lines;
    private StreamWriter? _file;
    private long _linesWritten;

    public GameLog(string? filePath, bool echoToStderr = true, bool keepLines = false)
    {
        _echo = echoToStderr;
        if (keepLines) _lines = new List<string>();
        if (filePath == null) return;
        try
        {
            var dir = Path.GetDirectoryName(filePath);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            // Appended to through a handle that refuses a planted link, a FIFO or a device in the log's place.
            _file = new StreamWriter(new FileStream(DataFile.OpenAppend(filePath), FileAccess.Write)) { AutoFlush = true };
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            Console.Error.WriteLine("skyburst: cannot open the log file " + filePath + " (" + e.Message + "); logging to standard error only");
        }
    }

    /// <summary>Every line written so far (only when made with keepLines).</summary>
    public IReadOnlyList<string> Lines
    {
        get
        {
            lock (_gate) return _lines == null ? Array.Empty<string>() : _lines.ToArray();
        }
    }

    /// <summary>Lines written since the log was made.</summary>
    public long LinesWritten => Interlocked.Read(ref _linesWritten);

    public bool Contains(string text)
    {
        lock (_gate)
        {
            if (_lines == null) return false;
            foreach (var l in _lines) if (l.Contains(text, StringComparison.Ordinal)) return true;
            return false;
        }
    }

    public void Info(string message) => Write("info", message);
    public void Warn(string message) => Write("warn", message);
    public void Error(string message) => Write("error", message);

    /// <summary>A plain diagnostic line, written as given.</summary>
    public void Debug(string message) => Write("debug", message);

    private void Write(string level, string message)
    {
        lock (_gate)
        {
            _linesWritten++;
            _lines?.Add(message);
            var line = DateTime.Now.ToString("HH:mm:ss.fff", System.Globalization.CultureInfo.InvariantCulture) + " " + level + " " + message;
            if (_echo) Console.Error.WriteLine(line);
            if (_file == null) return;
            try
            {
                _file.WriteLine(line);
            }
            catch (IOException e)
            {
                // A full disk must not stop the game; standard error still has the line.
                CloseFile();
                if (_echo) Console.Error.WriteLine("skyburst: the log file can no longer be written (" + e.Message + "); logging to standard error only");
            }
        }
    }

    // Closing flushes what the writer still holds, which fails again on a full disk: that tail is lost with it.
    private void CloseFile()
    {
        var file = _file;
        _file = null;
        try
        {
            file?.Dispose();
        }
        catch (IOException)
        {
        }
    }

    public void Dispose()
    {
        lock (_gate) CloseFile();
    }
}
