using System.Diagnostics;

namespace Skyburst.Game.Tests.Reliability;

/// <summary>
/// Real faults of the machine made on a folder: read-only, and a small disk that fills up. Each gives back an undo
/// (always call it), or null with the reason when this machine cannot make the fault.
/// </summary>
/// <remarks>
/// A folder's permissions do not stop root, so as root a read-only folder is a read-only bind mount of itself; a
/// full disk is always a small tmpfs mounted on the folder. Both need the right to mount (root with CAP_SYS_ADMIN);
/// without it the callers say so in their output and rely on the injected failures of the save's temporary file
/// instead. A read-only folder is checked to be really read-only before it is handed over.
/// </remarks>
internal static class MachineFaults
{
    public sealed class Undo(Action undo) : IDisposable
    {
        private Action? _undo = undo;

        public void Dispose()
        {
            var u = Interlocked.Exchange(ref _undo, null);
            u?.Invoke();
        }
    }

    public static Undo? MakeReadOnly(string folder, out string why)
    {
        why = "";
        if (OperatingSystem.IsWindows())
        {
            why = "no read-only folders made on Windows";
            return null;
        }

        Undo undo;
        if (!Environment.IsPrivilegedProcess)
        {
            var mode = File.GetUnixFileMode(folder);
            File.SetUnixFileMode(folder, UnixFileMode.UserRead | UnixFileMode.UserExecute | UnixFileMode.GroupRead | UnixFileMode.GroupExecute);
            undo = new Undo(() =>
            {
                if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(folder, mode);
            });
        }
        else
        {
            if (!Run("mount", ["--bind", folder, folder], out why)) return null;
            undo = new Undo(() => Unmount(folder));
            if (!Run("mount", ["-o", "remount,ro,bind", folder], out why))
            {
                undo.Dispose();
                return null;
            }
        }

        if (CanWrite(folder))
        {
            undo.Dispose();
            why = "the folder stayed writable";
            return null;
        }

        return undo;
    }

    /// <summary>Mounts a tmpfs of <paramref name="bytes"/> on the (empty) folder.</summary>
    public static Undo? MountSmallDisk(string folder, long bytes, out string why)
    {
        if (!OperatingSystem.IsLinux() || !Environment.IsPrivilegedProcess)
        {
            why = "not root on Linux: cannot mount a small disk";
            return null;
        }

        if (!Run("mount", ["-t", "tmpfs", "-o", "size=" + bytes + ",mode=0755", "tmpfs", folder], out why)) return null;
        return new Undo(() => Unmount(folder));
    }

    /// <summary>Fills the disk holding <paramref name="folder"/> with one file, to the last byte; delete it to make room again.</summary>
    public static string Fill(string folder)
    {
        var filler = Path.Combine(folder, "filler.bin");
        var block = new byte[4096];
        using var f = new FileStream(filler, FileMode.Create, FileAccess.Write, FileShare.None, 1);
        try
        {
            while (true)
            {
                f.Write(block);
            }
        }
        catch (IOException)
        {
        }

        // Whatever is left is less than a block: fill it byte by byte.
        try
        {
            while (true)
            {
                f.WriteByte(0);
            }
        }
        catch (IOException)
        {
        }

        return filler;
    }

    private static bool CanWrite(string folder)
    {
        var probe = Path.Combine(folder, ".probe-" + Guid.NewGuid().ToString("N"));
        try
        {
            File.WriteAllText(probe, "x");
            File.Delete(probe);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    private static void Unmount(string folder)
    {
        // Lazy, so a file the game still holds open there cannot keep the mount alive.
        Run("umount", ["-l", folder], out _);
    }

    private static bool Run(string program, string[] args, out string why)
    {
        why = "";
        var start = new ProcessStartInfo(program) { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var a in args) start.ArgumentList.Add(a);
        try
        {
            using var p = Process.Start(start)!;
            var err = p.StandardError.ReadToEnd();
            p.StandardOutput.ReadToEnd();
            p.WaitForExit();
            if (p.ExitCode == 0) return true;
            why = program + " " + string.Join(" ", args) + ": " + err.Trim();
            return false;
        }
        catch (System.ComponentModel.Win32Exception e)
        {
            why = "cannot run " + program + ": " + e.Message;
            return false;
        }
    }
}
