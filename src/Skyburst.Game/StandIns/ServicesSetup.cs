using Skyburst.Engine.Diagnostics;
using Skyburst.Platform;

namespace Skyburst.Game.StandIns;

/// <summary>Adds the game's own forms of the platform services: the house-ads SDK and the in-game share sheet.</summary>
public static class ServicesSetup
{
    /// <summary>Fills in what is not set yet. <paramref name="waitForLoads"/>: ads load in a fixed frame (headless runs).</summary>
    public static void AddGameServices(PlatformServices services, string? contentRoot, GameLog log, bool waitForLoads)
    {
        services.Ads ??= new HouseAdsSdk(contentRoot == null ? null : Path.Combine(contentRoot, "ads"), log, waitForLoads);
        services.ShareSheet ??= new InGameShareSheet(log);
    }
}
