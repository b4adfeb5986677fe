namespace Skyburst.Game.Core;

/// <summary>
/// Hooks into the steps of a save, which the program may hand the game under <see cref="ResourceName"/>: a test run
/// uses them to stop the process at an exact step of a save and kill it there. A player's game has none.
/// </summary>
public sealed class SaveFileHooks
{
    public const string ResourceName = "SaveFileHooks";

    /// <summary>Opens the temporary file a save is written to, given its path (see <see cref="SaveFileStore.OpenTempFile"/>).</summary>
    public Func<string, Stream>? OpenTempFile { get; init; }

    /// <summary>Called once the temporary file is written and flushed, right before it replaces the save.</summary>
    public Action? BeforeReplace { get; init; }
}
