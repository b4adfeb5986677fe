using System.Diagnostics;
using Skyburst.Platform;

namespace Skyburst.Game.Tests.Platform;

/// <summary>
/// The data folder's lock, seen from another process: the system's own <c>flock</c> tool asks for the same lock the
/// game holds, the way a second copy of the game would. (The whole program refusing a second copy is in the game's
/// reliability tests.)
/// </summary>
public sealed class DataFolderLockTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("skyburst-lock-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>Exit status of <c>flock -n -E 3 FILE true</c>: 0 when it got the lock, 3 when another holds it.</summary>
    private static int AskFromOutside(string lockFile)
    {
        var start = new ProcessStartInfo("flock") { UseShellExecute = false, RedirectStandardError = true };
        foreach (var a in new[] { "-n", "-E", "3", lockFile, "true" }) start.ArgumentList.Add(a);
        Process p;
        try
        {
            p = Process.Start(start)!;
        }
        catch (System.ComponentModel.Win32Exception e)
        {
            MachineLacks.Skip("the flock tool (util-linux)", e.Message);
            return -1;
        }
        using (p)
        {
            Assert.True(p.WaitForExit(30_000), "flock did not end");
            return p.ExitCode;
        }
    }

    [SkippableFact]
    public void The_lock_is_held_against_other_processes_for_the_life_of_this_one()
    {
        if (!OperatingSystem.IsLinux()) MachineLacks.Skip("Linux", "the lock is checked with Linux's flock tool");
        var lockFile = Path.Combine(_dir, DataFolderLock.FileName);
        Assert.Equal(0, AskFromOutside(lockFile));

        Assert.Equal(DataFolderLock.Outcome.Taken, DataFolderLock.Take(_dir, out var problem));
        Assert.Null(problem);
        Assert.Equal(3, AskFromOutside(lockFile));
        // Taking it again in the same process changes nothing.
        Assert.Equal(DataFolderLock.Outcome.Taken, DataFolderLock.Take(_dir, out _));
        Assert.Equal(3, AskFromOutside(lockFile));
        Assert.Equal(0L, new FileInfo(lockFile).Length);
    }

    [SkippableFact]
    public void A_folder_locked_by_another_process_is_told_apart_from_one_that_cannot_be_locked()
    {
        if (!OperatingSystem.IsLinux()) MachineLacks.Skip("Linux", "the lock is taken with Linux's flock tool");
        var lockFile = Path.Combine(_dir, DataFolderLock.FileName);
        Assert.Equal(0, AskFromOutside(lockFile));
        var start = new ProcessStartInfo("flock") { UseShellExecute = false, RedirectStandardInput = true };
        foreach (var a in new[] { lockFile, "cat" }) start.ArgumentList.Add(a);
        using var holder = Process.Start(start)!;
        try
        {
            // The holder has the lock once another ask from outside is refused.
            while (AskFromOutside(lockFile) != 3) Assert.False(holder.HasExited, "flock ended early");
            Assert.Equal(DataFolderLock.Outcome.HeldByAnother, DataFolderLock.Take(_dir, out var problem));
            Assert.Null(problem);
        }
        finally
        {
            holder.StandardInput.Close();
            holder.WaitForExit(30_000);
        }

        var notAFolder = Path.Combine(_dir, "file");
        File.WriteAllBytes(notAFolder, [1]);
        Assert.Equal(DataFolderLock.Outcome.Unavailable, DataFolderLock.Take(notAFolder, out var unusable));
        Assert.Contains("cannot be locked", unusable, StringComparison.Ordinal);
    }

    [Fact]
    public void A_planted_link_in_the_lock_files_place_is_refused_and_its_target_left_alone()
    {
        var target = Path.Combine(_dir, "target");
        File.WriteAllText(target, "keep");
        var folder = Directory.CreateDirectory(Path.Combine(_dir, "data")).FullName;
        File.CreateSymbolicLink(Path.Combine(folder, DataFolderLock.FileName), target);
        Assert.Equal(DataFolderLock.Outcome.Unavailable, DataFolderLock.Take(folder, out var problem));
        Assert.Contains("symbolic link", problem, StringComparison.Ordinal);
        Assert.Equal("keep", File.ReadAllText(target));
    }
}
