namespace Skyburst.Bench;

internal static class StartupScenario
{
    public static void Run() { }
}
