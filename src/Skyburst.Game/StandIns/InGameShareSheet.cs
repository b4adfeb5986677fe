using Skyburst.Engine.Diagnostics;
using Skyburst.Platform;
using Skyburst.Engine.Scene;

namespace Skyburst.Game.StandIns;

/// <summary>The desktop's share sheet: the in-game share panel of the scene that is loaded.</summary>
/// <remarks>Each scene's <see cref="SharePanel"/> attaches itself when it becomes active. Main thread only.</remarks>
public sealed class InGameShareSheet : IShareSheet
{
    private readonly GameLog _log;

    public InGameShareSheet(GameLog log) => _log = log;

    public SharePanel? Panel { get; set; }

    /// <summary>The last request shared, and how many there were.</summary>
    public ShareRequest? Last { get; private set; }
    public int Shares { get; private set; }

    public void Share(ShareRequest request)
    {
        Last = request;
        Shares++;
        var panel = Panel;
        if (!Component.IsAlive(panel))
        {
            _log.Warn("share: no share panel in this scene");
            return;
        }
        panel!.Open(request);
    }
}
