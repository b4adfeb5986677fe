namespace Skyburst.Bench;

internal static class ScaleScenario
{
    public static void Run() { }
}
