using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Skyburst.Engine.Files;

/// <summary>
/// Opening the game's own files in the data folder: only regular files, never through a symbolic link, never blocking
/// on a FIFO or a device, and read with a cap on the bytes actually read (a device reports no size worth trusting).
/// </summary>
/// <remarks>
/// On Linux the file is opened with O_NOFOLLOW and O_NONBLOCK and its type checked on the opened handle (statx of the
/// descriptor), so nothing can be swapped in between a check and the open. Files the game makes are created new
/// (O_EXCL, under a name nobody can guess beforehand) and then renamed over the old one. Elsewhere the same rules hold
/// as far as the platform's own file API allows (a link is refused by looking at the name first).
/// </remarks>
public static class DataFile
{
    /// <summary>Opens an existing file for reading; null when there is none (nor a folder to hold it).</summary>
    /// <exception cref="NotARegularFileException">A link, a folder, a FIFO, a device or a socket is there.</exception>
    public static SafeFileHandle? OpenRead(string path)
    {
        if (OperatingSystem.IsLinux())
        {
            var fd = Native.Open(path, Native.ReadOnly | Native.NoFollow | Native.NonBlock | Native.CloseOnExec, 0);
            if (fd < 0)
            {
                var errno = Marshal.GetLastPInvokeError();
                // A data folder that is a file (or gone) holds no save: nothing is there to leave alone.
                if (errno is Native.ENOENT or Native.ENOTDIR) return null;
                throw Native.Failure(errno, path);
            }
            return Checked(new SafeFileHandle(fd, ownsHandle: true), path);
        }
        if (!File.Exists(path) && !Directory.Exists(path) && new FileInfo(path).LinkTarget == null) return null;
        RefuseLinkByName(path);
        return File.OpenHandle(path, FileMode.Open, FileAccess.Read, FileShare.Read);
    }

    /// <summary>
    /// The whole file, at most <paramref name="maxBytes"/> bytes; null when there is none.
    /// </summary>
    /// <exception cref="FileTooLargeException">It holds more than <paramref name="maxBytes"/> bytes.</exception>
    /// <exception cref="NotARegularFileException">It is not a regular file.</exception>
    public static byte[]? ReadAll(string path, int maxBytes)
    {
        using var handle = OpenRead(path);
        if (handle == null) return null;
        // The reported length only sizes the first buffer; what counts is what the reads give.
        var length = RandomAccess.GetLength(handle);
        var buffer = new byte[(int)Math.Clamp(length + 1, 1, (long)maxBytes + 1)];
        var total = 0;
        while (true)
        {
            if (total == buffer.Length)
            {
                if (buffer.Length > maxBytes) throw new FileTooLargeException(path, maxBytes);
                Array.Resize(ref buffer, (int)Math.Min((long)buffer.Length * 2, (long)maxBytes + 1));
            }
            var n = RandomAccess.Read(handle, buffer.AsSpan(total), total);
            if (n == 0) break;
            total += n;
        }
        if (total > maxBytes) throw new FileTooLargeException(path, maxBytes);
        Array.Resize(ref buffer, total);
        return buffer;
    }

    /// <summary>Creates a file that does not exist yet (no link followed, nothing overwritten) and opens it for writing.</summary>
    /// <exception cref="IOException">Something of that name is there already.</exception>
    public static SafeFileHandle CreateNew(string path)
    {
        if (OperatingSystem.IsLinux())
        {
            var fd = Native.Open(path, Native.WriteOnly | Native.Create | Native.Exclusive | Native.NoFollow | Native.CloseOnExec, Native.FileMode);
            if (fd < 0) throw Native.Failure(Marshal.GetLastPInvokeError(), path);
            return new SafeFileHandle(fd, ownsHandle: true);
        }
        return File.OpenHandle(path, FileMode.CreateNew, FileAccess.Write, FileShare.None);
    }

    /// <summary>Opens a file to append to, creating it if missing; an existing link or special file is refused.</summary>
    public static SafeFileHandle OpenAppend(string path) => OpenOrCreate(path, write: true, append: true);

    /// <summary>Opens a file for reading and writing, creating it if missing; an existing link or special file is refused.</summary>
    public static SafeFileHandle OpenOrCreate(string path) => OpenOrCreate(path, write: true, append: false);

    private static SafeFileHandle OpenOrCreate(string path, bool write, bool append)
    {
        if (OperatingSystem.IsLinux())
        {
            var flags = (write ? Native.ReadWrite : Native.ReadOnly) | Native.Create | Native.NoFollow | Native.NonBlock | Native.CloseOnExec;
            if (append) flags = (flags & ~Native.ReadWrite) | Native.WriteOnly | Native.Append;
            var fd = Native.Open(path, flags, Native.FileMode);
            if (fd < 0) throw Native.Failure(Marshal.GetLastPInvokeError(), path);
            return Checked(new SafeFileHandle(fd, ownsHandle: true), path);
        }
        RefuseLinkByName(path);
        return File.OpenHandle(path, append ? FileMode.Append : FileMode.OpenOrCreate, write ? FileAccess.Write : FileAccess.Read, FileShare.ReadWrite);
    }

    /// <summary>
    /// A name beside <paramref name="path"/> for a file about to be written and renamed over it: unique to this write,
    /// so two writers never share one, and not guessable, so nobody can plant a link under it beforehand.
    /// </summary>
    /// <remarks>
    /// The 8 bytes come from the system's secure random source by way of a new GUID (whose bytes 0–3 and 12–15 are all
    /// random), not from the cryptography library's generator: asking that one first loads and sets up OpenSSL, some
    /// 8 ms of every start, in the frame that makes the save file's store.
    /// </remarks>
    public static string TempPathFor(string path)
    {
        Span<byte> guid = stackalloc byte[16];
        Guid.NewGuid().TryWriteBytes(guid);
        Span<byte> random = stackalloc byte[8];
        guid[..4].CopyTo(random);
        guid[12..].CopyTo(random[4..]);
        return path + "." + Convert.ToHexStringLower(random) + ".tmp";
    }

    /// <summary>True when the name is one <see cref="TempPathFor"/> gives for <paramref name="fileName"/>.</summary>
    public static bool IsTempNameOf(string candidate, string fileName) =>
        candidate.Length == fileName.Length + 21 && candidate.StartsWith(fileName + ".", StringComparison.Ordinal) && candidate.EndsWith(".tmp", StringComparison.Ordinal);

    /// <summary>Writes <paramref name="bytes"/> to a new temporary file beside <paramref name="path"/>, flushed, and renames it over <paramref name="path"/>.</summary>
    /// <remarks>A failure removes the temporary file and leaves the old file as it was.</remarks>
    public static void Replace(string path, ReadOnlySpan<byte> bytes)
    {
        var temp = TempPathFor(path);
        try
        {
            using (var f = CreateNew(temp))
            {
                RandomAccess.Write(f, bytes, 0);
                RandomAccess.FlushToDisk(f);
            }
            File.Move(temp, path, overwrite: true);
        }
        catch
        {
            TryDelete(temp);
            throw;
        }
    }

    /// <summary>What is at <paramref name="path"/>, without following a link: null when nothing is.</summary>
    public static string? KindOf(string path)
    {
        var info = new FileInfo(path);
        if (info.LinkTarget != null) return "a symbolic link";
        if (Directory.Exists(path)) return "a folder";
        if (!info.Exists) return null;
        return OperatingSystem.IsLinux() ? Native.KindAt(path) : "a file";
    }

    /// <summary>Removes a file if it is there; a failure is left for the next try.</summary>
    public static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
    }

    private static void RefuseLinkByName(string path)
    {
        var kind = KindOf(path);
        if (kind is not null and not "a file") throw new NotARegularFileException(path, kind);
    }

    private static SafeFileHandle Checked(SafeFileHandle handle, string path)
    {
        string? kind;
        try
        {
            kind = Native.KindOf(handle);
        }
        catch
        {
            handle.Dispose();
            throw;
        }
        if (kind == null) return handle;
        handle.Dispose();
        throw new NotARegularFileException(path, kind);
    }

    /// <summary>The few calls of the C library that the platform's file API does not offer.</summary>
    private static class Native
    {
        public const int ReadOnly = 0, WriteOnly = 1, ReadWrite = 2, Create = 0x40, Exclusive = 0x80, Append = 0x400, NonBlock = 0x800, CloseOnExec = 0x80000;
        public static readonly int NoFollow = RuntimeInformation.ProcessArchitecture is Architecture.Arm64 or Architecture.Arm ? 0x8000 : 0x20000;
        public const int FileMode = 0x1A4; // rw-r--r--
        public const int ENOENT = 2, ENOTDIR = 20, EACCES = 13, EEXIST = 17, ELOOP = 40, ENXIO = 6, EISDIR = 21, ENOSPC = 28, EROFS = 30;
        private const int AtEmptyPath = 0x1000, AtSymlinkNoFollow = 0x100, StatxType = 1;
        private const int AtCurrentFolder = -100;

        [DllImport("libc", EntryPoint = "open", SetLastError = true)]
        private static extern int OpenNative([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, int mode);

        [DllImport("libc", EntryPoint = "statx", SetLastError = true)]
        private static extern int Statx(int dirfd, [MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, uint mask, ref byte buffer);

        public static int Open(string path, int flags, int mode) => OpenNative(path, flags, mode);

        /// <summary>Null for a regular file, else what it is.</summary>
        public static string? KindOf(SafeFileHandle handle)
        {
            var added = false;
            handle.DangerousAddRef(ref added);
            try
            {
                Span<byte> buffer = stackalloc byte[256];
                if (Statx((int)handle.DangerousGetHandle(), "", AtEmptyPath, StatxType, ref MemoryMarshal.GetReference(buffer)) != 0)
                    throw Failure(Marshal.GetLastPInvokeError(), "the opened file");
                return Kind(buffer);
            }
            finally
            {
                if (added) handle.DangerousRelease();
            }
        }

        public static string KindAt(string path)
        {
            Span<byte> buffer = stackalloc byte[256];
            if (Statx(AtCurrentFolder, path, AtSymlinkNoFollow, StatxType, ref MemoryMarshal.GetReference(buffer)) != 0) return "a file";
            return Kind(buffer) ?? "a file";
        }

        // stx_mode is the 16-bit field at offset 28 of struct statx, the same on every architecture.
        private static string? Kind(ReadOnlySpan<byte> statx) => (MemoryMarshal.Read<ushort>(statx[28..]) & 0xF000) switch
        {
            0x8000 => null,
            0x4000 => "a folder",
            0xA000 => "a symbolic link",
            0x1000 => "a FIFO",
            0x2000 => "a character device",
            0x6000 => "a block device",
            0xC000 => "a socket",
            _ => "not a regular file",
        };

        public static IOException Failure(int errno, string path) => errno switch
        {
            ELOOP => new NotARegularFileException(path, "a symbolic link"),
            ENXIO => new NotARegularFileException(path, "a FIFO or a device"),
            EISDIR => new NotARegularFileException(path, "a folder"),
            EEXIST => new IOException(path + " exists already"),
            _ => new NativeFileException(errno, path),
        };
    }
}

/// <summary>Something other than a regular file is where the game keeps one of its files.</summary>
public sealed class NotARegularFileException(string path, string kind) : IOException(path + " is " + kind + ", not a regular file: refused")
{
    /// <summary>The words for it, without the path.</summary>
    public string Reason => "it is " + Kind + ", not a regular file";

    public string Kind { get; } = kind;
}

/// <summary>A file holds more than the game ever writes there.</summary>
public sealed class FileTooLargeException(string path, int maxBytes) : IOException(path + " holds more than " + maxBytes + " bytes");

/// <summary>An error of the system when opening a file, with its message.</summary>
public sealed class NativeFileException(int errno, string path) : IOException(path + ": " + Marshal.GetPInvokeErrorMessage(errno))
{
    /// <summary>The system's words for the error, without the path.</summary>
    public string Reason { get; } = Marshal.GetPInvokeErrorMessage(errno);

    /// <summary>Access denied (the owner's permissions or a read-only file system).</summary>
    public bool IsDenied { get; } = errno is 13 or 1 or 30;
}
