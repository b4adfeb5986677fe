namespace Skyburst.Desktop.Tests.Fixture;

/// <summary>A fresh folder under the temporary folder, removed again on dispose (a data folder, a place for shots).</summary>
public sealed class TempFolder : IDisposable
{
    public TempFolder(string purpose)
    {
        Purpose = purpose;
        Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "skyburst-desktop-tests", purpose + "-" + Guid.NewGuid().ToString("N")[..8]);
        Directory.CreateDirectory(Path);
    }

    public string Path { get; }
    public string Purpose { get; }

    public string File(string name) => System.IO.Path.Combine(Path, name);

    /// <summary>Keeps the folder after the test (its screenshots are worth a look when a test fails).</summary>
    public bool Keep { get; set; }

    public void Dispose()
    {
        if (Keep) return;
        try
        {
            Directory.Delete(Path, recursive: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
    }
}
