using System.Globalization;
using System.Text.RegularExpressions;
using Skyburst.Engine.Diagnostics;
using Skyburst.Engine.Files;
using Skyburst.Platform;

namespace Skyburst.Game.Core;

/// <summary>
/// The game's own screenshots in the data folder: each written beside its name and renamed into place, never over an
/// existing picture, and pruned so that they never crowd out the save.
/// </summary>
/// <remarks>
/// A picture is named by the local time ("2031-07-04-093015.png"); when that name is taken (two runs ending in one
/// second, a file of the player's) a suffix makes it new ("2031-07-04-093015-1.png"). Only files named like that are
/// ever removed: the newest <see cref="MaxKept"/> are kept, and fewer when they would take more than
/// <see cref="FreeSpaceShare"/> of the space they and the free space make together. A picture that could not be
/// written completely is removed, so no empty or partial PNG is left.
/// </remarks>
public static partial class ScreenshotFiles
{
    public const string NamePattern = "yyyy-MM-dd-HHmmss";
    public const int MaxKept = 20;
    public const double FreeSpaceShare = 0.1;
    private const int MaxSuffix = 1000;

    [GeneratedRegex(@"^\d{4}-\d{2}-\d{2}-\d{6}(-\d{1,4})?\.png$", RegexOptions.CultureInvariant)]
    private static partial Regex PictureName();

    [GeneratedRegex(@"^\d{4}-\d{2}-\d{2}-\d{6}(-\d{1,4})?\.png\.[0-9a-f]{16}\.tmp$", RegexOptions.CultureInvariant)]
    private static partial Regex TempName();

    /// <summary>True when <paramref name="fileName"/> is a name this class gives a picture.</summary>
    public static bool IsPictureName(string fileName) => PictureName().IsMatch(fileName);

    /// <summary>
    /// Writes <paramref name="png"/> as a new picture named by <paramref name="localTime"/> and returns its path; then
    /// prunes the older ones. Throws (the picture removed) when it cannot be written.
    /// </summary>
    /// <param name="freeBytes">The free space of the folder's disk (a test gives its own); null asks the system.</param>
    public static string Write(string folder, DateTime localTime, ReadOnlySpan<byte> png, GameLog log, Func<string, long?>? freeBytes = null)
    {
        Directory.CreateDirectory(folder);
        var stem = localTime.ToString(NamePattern, CultureInfo.InvariantCulture);
        var temp = DataFile.TempPathFor(Path.Combine(folder, stem + ".png"));
        string? written = null;
        try
        {
            using (var f = DataFile.CreateNew(temp))
            {
                RandomAccess.Write(f, png, 0);
                RandomAccess.FlushToDisk(f);
            }
            for (var n = 0; n <= MaxSuffix && written == null; n++)
            {
                var candidate = Path.Combine(folder, n == 0 ? stem + ".png" : stem + "-" + n.ToString(CultureInfo.InvariantCulture) + ".png");
                var there = DataFile.KindOf(candidate);
                if (there == "a symbolic link") log.Warn("screenshot: " + candidate + " is a symbolic link: refused, left alone, and the picture named anew");
                if (there != null) continue;
                try
                {
                    File.Move(temp, candidate, overwrite: false);
                    written = candidate;
                }
                catch (IOException) when (DataFile.KindOf(candidate) != null)
                {
                    // Taken in between: the next suffix.
                }
            }
            if (written == null) throw new IOException("every name for a picture of " + stem + " is taken");
        }
        finally
        {
            if (written == null) DataFile.TryDelete(temp);
        }
        Prune(folder, log, freeBytes);
        return written;
    }

    /// <summary>Removes the pictures beyond the newest <see cref="MaxKept"/> or beyond their share of the space, and stale temporary files.</summary>
    public static void Prune(string folder, GameLog log, Func<string, long?>? freeBytes = null)
    {
        var pictures = new List<FileInfo>();
        try
        {
            foreach (var info in new DirectoryInfo(folder).EnumerateFiles())
            {
                if (info.LinkTarget != null) continue;
                if (TempName().IsMatch(info.Name)) DataFile.TryDelete(info.FullName);
                else if (PictureName().IsMatch(info.Name)) pictures.Add(info);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warn("screenshot: cannot look through " + folder + " for old pictures: " + e.Message);
            return;
        }
        pictures.Sort(NewestFirst);
        long total = 0;
        foreach (var p in pictures) total += p.Length;
        var free = (freeBytes ?? FreeSpace)(folder);
        var budget = free.HasValue ? (long)((free.Value + total) * FreeSpaceShare) : long.MaxValue;
        long kept = 0;
        var removed = 0;
        var full = false;
        for (var i = 0; i < pictures.Count; i++)
        {
            var p = pictures[i];
            full |= i >= MaxKept || kept + p.Length > budget;
            if (!full)
            {
                kept += p.Length;
                continue;
            }
            try
            {
                p.Delete();
                removed++;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                log.Warn("screenshot: cannot remove the old picture " + p.FullName + ": " + e.Message);
            }
        }
        if (removed > 0) log.Info("screenshot: removed " + removed + " older picture(s), keeping the newest " + (pictures.Count - removed) + " in " + folder);
    }

    private static long? FreeSpace(string folder)
    {
        try
        {
            return new DriveInfo(folder).AvailableFreeSpace;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            return null;
        }
    }

    // By the time written, then by the suffix (a name without one comes first in its second).
    private static int NewestFirst(FileInfo a, FileInfo b)
    {
        var byTime = b.LastWriteTimeUtc.CompareTo(a.LastWriteTimeUtc);
        if (byTime != 0) return byTime;
        var byLength = b.Name.Length.CompareTo(a.Name.Length);
        return byLength != 0 ? byLength : string.CompareOrdinal(b.Name, a.Name);
    }
}
