using System.Globalization;

namespace Skyburst.Desktop.Tests.Fixture;

/// <summary>
/// Numbered screen shots of one test, under <c>/tmp/skyburst-e2e</c>: kept when the test fails (its messages name
/// them), removed when it passes unless <c>SKYBURST_KEEP_SHOTS=1</c> asks to keep them for a look.
/// </summary>
public sealed class ShotFolder : IDisposable
{
    public const string Root = "skyburst-e2e";
    public const string KeepVariable = "SKYBURST_KEEP_SHOTS";
    private int _next;

    public ShotFolder(string purpose, ITestOutputHelper output)
    {
        Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), Root,
            purpose + "-" + DateTime.Now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture) + "-" + Guid.NewGuid().ToString("N")[..4]);
        Directory.CreateDirectory(Path);
        output.WriteLine("screen shots: " + Path);
    }

    public string Path { get; }

    /// <summary>Set once the test has passed: the shots are then removed.</summary>
    public bool Passed { get; set; }

    /// <summary>The path for the next shot: "03-game-over.png".</summary>
    public string Next(string name) =>
        System.IO.Path.Combine(Path, (++_next).ToString("00", CultureInfo.InvariantCulture) + "-" + name + ".png");

    public void Dispose()
    {
        if (!Passed || Environment.GetEnvironmentVariable(KeepVariable) == "1") return;
        try
        {
            Directory.Delete(Path, recursive: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
    }
}
