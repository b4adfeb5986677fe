using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;
using Skyburst.Engine.Files;

namespace Skyburst.Platform;

/// <summary>
/// One copy of the game per data folder: an advisory lock on <c>skyburst.lock</c> in the folder, held for the life of
/// the process. The system lets go of it when the process ends, however it ends, so a crash never leaves a stale lock.
/// </summary>
/// <remarks>
/// The lock file itself holds nothing and is never removed (removing it would let a third copy lock a new file while
/// the second still holds the old one). A folder where the file cannot be made or opened at all (missing and not
/// creatable, read-only before the first run) cannot be locked: the caller plays on, since nothing can be saved there
/// either until the folder works.
/// </remarks>
public static class DataFolderLock
{
    public const string FileName = "skyburst.lock";
    public const string HeldElsewhere = "Skyburst is already running with this data folder";

    private static readonly Dictionary<string, SafeFileHandle> Held = new(StringComparer.Ordinal);

    public enum Outcome
    {
        Taken,
        HeldByAnother,
        Unavailable,
    }

    /// <summary>Takes the lock of <paramref name="folder"/> for this process (again: no change); why it could not, in <paramref name="problem"/>.</summary>
    public static Outcome Take(string folder, out string? problem)
    {
        problem = null;
        var key = Path.GetFullPath(folder);
        lock (Held)
        {
            if (Held.ContainsKey(key)) return Outcome.Taken;
            var path = Path.Combine(key, FileName);
            SafeFileHandle handle;
            try
            {
                handle = Open(path);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
            {
                problem = "the data folder " + key + " cannot be locked (" + e.Message + ")";
                return Outcome.Unavailable;
            }
            if (!TryLock(handle, out var failure))
            {
                handle.Dispose();
                if (failure == null) return Outcome.HeldByAnother;
                problem = "the data folder " + key + " cannot be locked (" + failure + ")";
                return Outcome.Unavailable;
            }
            Held[key] = handle;
            return Outcome.Taken;
        }
    }

    private static SafeFileHandle Open(string path)
    {
        try
        {
            return DataFile.OpenOrCreate(path);
        }
        catch (NativeFileException e) when (e.IsDenied && File.Exists(path))
        {
            // A folder made read-only after a first run: a lock on a read-only handle holds all the same.
            return DataFile.OpenRead(path) ?? throw new FileNotFoundException(path + " went away");
        }
    }

    private static bool TryLock(SafeFileHandle handle, out string? failure)
    {
        failure = null;
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsMacOS() && !OperatingSystem.IsFreeBSD())
        {
            // Elsewhere the open without sharing is the lock: the handle stays open as long as the process runs.
            return true;
        }
        var added = false;
        handle.DangerousAddRef(ref added);
        try
        {
            if (Flock((int)handle.DangerousGetHandle(), LockExclusive | LockNonBlocking) == 0) return true;
            var errno = Marshal.GetLastPInvokeError();
            if (errno is EWouldBlock or EAgainMac) return false;
            failure = Marshal.GetPInvokeErrorMessage(errno);
            return false;
        }
        finally
        {
            if (added) handle.DangerousRelease();
        }
    }

    private const int LockExclusive = 2, LockNonBlocking = 4, EWouldBlock = 11, EAgainMac = 35;

    [DllImport("libc", EntryPoint = "flock", SetLastError = true)]
    private static extern int Flock(int fd, int operation);
}
