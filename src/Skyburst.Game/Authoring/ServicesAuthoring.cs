using Skyburst.Engine.Scene;

namespace Skyburst.Game.Authoring;

/// <summary>The platform services' objects: ads, sharing and the leaderboards.</summary>
public static class ServicesAuthoring
{
    public static void Build(GameScene scene, GameContent content, UiAuthoring.Screens screens)
    {
    }
}
