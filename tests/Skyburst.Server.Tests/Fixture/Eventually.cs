namespace Skyburst.Server.Tests.Fixture;

/// <summary>Waits for something that happens on another thread or in another process, with a generous bound that
/// only a fault reaches.</summary>
public static class Eventually
{
    public static async Task True(Func<bool> condition, string what, int seconds = 60)
    {
        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(seconds);
        while (!condition())
        {
            if (DateTime.UtcNow > deadline) Assert.Fail("not within " + seconds + " s: " + what);
            await Task.Delay(20);
        }
    }
}
