namespace Skyburst.Bench;

internal static class PoolsScenario
{
    public static void Run() { }
}
