using Skyburst.Engine.Scene;

namespace Skyburst.Game.Core;

/// <summary>What the platform services did while the app ran, for the program's report. Survives scene reloads.</summary>
public sealed class ServicesTally : Component
{
    public static ServicesTally? instance;

    /// <summary>Screenshot files written.</summary>
    public int screenshots;

    /// <summary>Scores handed to the leaderboard, which stores them in its own time.</summary>
    public int leaderboardReports;

    protected override void OnCreate() => SurviveReloadsAs(ref instance);
}
