/*
 * Carries the checked command-line values from Program to GameSession, fixed once set; a null
 * means the option was not given.
 */
namespace Skyburst;

/// <summary>The options of one run of the program.</summary>
internal sealed class SessionOptions
{
    public string? DataDir { get; init; }
    public bool Headless { get; init; }
    public bool Bot { get; init; }
    /// <summary>
    /// In a headless run, null goes on until a quit or signal.
    /// </summary>
    public double? Seconds { get; init; }
    public int Seed { get; init; }
    public string? ReportPath { get; init; }
    public int? Width { get; init; }
    public int? Height { get; init; }
    public bool Fullscreen { get; init; }
    public bool Mute { get; init; }
    public string? ScreenshotPath { get; init; }
    public string? LeaderboardUrl { get; init; }
}
