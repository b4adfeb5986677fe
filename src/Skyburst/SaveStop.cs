using System.Runtime.InteropServices;
using Skyburst.Engine.Diagnostics;
using Skyburst.Game.Core;

namespace Skyburst;

/// <summary>
/// Stops this process (SIGSTOP) at an exact step inside one save, when <c>SKYBURST_STOP_IN_SAVE</c> asks for it, so a
/// crash-safety test can kill it there on every run instead of hoping a random kill lands in the window:
/// <c>before-replace:N</c> stops the N-th save of the process once its temporary file is written whole, right before
/// the rename; <c>mid-write:N</c> stops it part-way through writing the temporary file.
/// </summary>
/// <remarks>Linux only (the signal is sent through libc). A malformed value is logged and ignored.</remarks>
internal static class SaveStop
{
    public const string EnvironmentVariable = "SKYBURST_STOP_IN_SAVE";

    /// <summary>Bytes a mid-write stop lets through to the disk before it stops.</summary>
    public const int MidWriteBytes = 8;

    public static SaveFileHooks? FromEnvironment(GameLog log)
    {
        var value = Environment.GetEnvironmentVariable(EnvironmentVariable);
        if (string.IsNullOrEmpty(value)) return null;
        var colon = value.IndexOf(':');
        var where = colon < 0 ? value : value[..colon];
        var nth = 1;
        if ((colon >= 0 && (!int.TryParse(value.AsSpan(colon + 1), out nth) || nth < 1)) || (where != "before-replace" && where != "mid-write") ||
            !OperatingSystem.IsLinux())
        {
            log.Warn(EnvironmentVariable + " is not before-replace:N or mid-write:N on Linux; ignored");
            return null;
        }

        var saves = 0;
        log.Info(EnvironmentVariable + ": save " + nth + " stops " + (where == "mid-write" ? "part-way through its write" : "before it replaces the save"));
        if (where == "before-replace")
        {
            return new SaveFileHooks
            {
                BeforeReplace = () =>
                {
                    if (++saves == nth) StopHere(log, "save " + nth + " written, not yet renamed");
                },
            };
        }

        return new SaveFileHooks
        {
            OpenTempFile = path =>
            {
                var file = new FileStream(path, FileMode.CreateNew, FileAccess.Write, FileShare.None);
                return ++saves == nth ? new StopPartWay(file, log, "save " + nth + " part-way written") : file;
            },
        };
    }

    private static void StopHere(GameLog log, string what)
    {
        log.Info("stopping: " + what);
        _ = kill(Environment.ProcessId, SigStop);
    }

    private const int SigStop = 19;

    [DllImport("libc", SetLastError = true)]
    private static extern int kill(int pid, int sig);

    /// <summary>Passes the first <see cref="MidWriteBytes"/> bytes to the disk, then stops the process, then the rest.</summary>
    private sealed class StopPartWay(FileStream inner, GameLog log, string what) : Stream
    {
        private bool _stopped;

        public override void Write(byte[] buffer, int offset, int count) => Write(buffer.AsSpan(offset, count));

        public override void Write(ReadOnlySpan<byte> buffer)
        {
            if (!_stopped)
            {
                var head = (int)Math.Min(buffer.Length, Math.Max(0, MidWriteBytes - inner.Position));
                inner.Write(buffer[..head]);
                buffer = buffer[head..];
                if (inner.Position >= MidWriteBytes)
                {
                    inner.Flush(flushToDisk: true);
                    _stopped = true;
                    StopHere(log, what);
                }
            }
            inner.Write(buffer);
        }

        public override void Flush() => inner.Flush(flushToDisk: true);
        public override bool CanRead => false;
        public override bool CanSeek => false;
        public override bool CanWrite => true;
        public override long Length => inner.Length;
        public override long Position { get => inner.Position; set => throw new NotSupportedException(); }
        public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();
        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
        public override void SetLength(long value) => throw new NotSupportedException();

        protected override void Dispose(bool disposing)
        {
            if (disposing) inner.Dispose();
            base.Dispose(disposing);
        }
    }
}
