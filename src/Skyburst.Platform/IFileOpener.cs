namespace Skyburst.Platform;

/// <summary>Opens a file of the data folder (a screenshot) with the desktop's own viewer, without waiting for it.</summary>
public interface IFileOpener
{
    /// <summary>Returns false (and logs why) when the file is missing or no viewer can be started.</summary>
    bool Open(string path);
}
