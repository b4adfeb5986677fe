namespace Skyburst.Server.Tests.Fixture;

/// <summary>Submission bodies as the game sends them: a run of the given counts whose score is their tally.</summary>
public static class Runs
{
    public static Dictionary<string, object?> Run(Guid player, string name, long timePoints, long stars = 0, long kills = 0, Guid? runId = null, string plane = "Skylark") =>
        new()
        {
            ["runId"] = (runId ?? Guid.NewGuid()).ToString(),
            ["playerId"] = player.ToString(),
            ["name"] = name,
            ["score"] = timePoints + 2 * stars + kills,
            ["timePoints"] = timePoints,
            ["stars"] = stars,
            ["kills"] = kills,
            ["seconds"] = timePoints + 0.5,
            ["plane"] = plane,
            ["version"] = "1.0.0",
        };

    /// <summary>A run whose score is <paramref name="score"/>, all of it in time points.</summary>
    public static Dictionary<string, object?> Scored(Guid player, string name, long score) => Run(player, name, score);
}
