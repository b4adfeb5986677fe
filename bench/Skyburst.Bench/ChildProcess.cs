/*
 * Ends a run that Program.Main routes here on --child with exit code 2, whatever arguments follow.
 */
namespace Skyburst.Bench;

internal static class ChildProcess
{
    public const string Flag = "--child";

    public static int Run(string[] args) => 2;
}
