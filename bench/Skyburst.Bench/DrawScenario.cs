namespace Skyburst.Bench;

internal static class DrawScenario
{
    public static void Run() { }
}
