using System.Numerics;

namespace Skyburst.Desktop;

/// <summary>How the desktop window starts: its size, fullscreen, sound and where its settings file lives.</summary>
/// <remarks>
/// A null <see cref="Width"/> or <see cref="Height"/> means "the size the player left the window at", kept in the
/// settings file, and <see cref="DefaultWidth"/> × <see cref="DefaultHeight"/> on the first run. A size given here
/// wins over the remembered one for this run (and is remembered in turn).
/// </remarks>
public sealed class DesktopOptions
{
    public const int DefaultWidth = 540;
    public const int DefaultHeight = 900;

    /// <summary>The size of the game's canvas, which the window fits and letterboxes.</summary>
    public required Vector2 CanvasSize { get; init; }

    public int? Width { get; init; }
    public int? Height { get; init; }
    public bool Fullscreen { get; init; }
    public bool Mute { get; init; }
    public string Title { get; init; } = "Skyburst";

    /// <summary>The window's icon, a PNG; null or a file that cannot be read leaves the system's default.</summary>
    public string? IconPath { get; init; }

    /// <summary>The folder of <c>settings.json</c>; null keeps the settings in memory only.</summary>
    public string? DataFolder { get; init; }

    /// <summary>Whether losing the window focus pauses the game (a bot run may want to keep going).</summary>
    public bool PauseOnFocusLoss { get; init; } = true;
}
