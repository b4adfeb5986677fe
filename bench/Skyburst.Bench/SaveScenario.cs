namespace Skyburst.Bench;

internal static class SaveScenario
{
    public static void Run() { }
}
