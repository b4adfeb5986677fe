using Skyburst.Engine.Scene;
using Skyburst.Game.Core;

namespace Skyburst.Game.Authoring;

/// <summary>
/// Builds the game's one scene. The order of making is the order of creation: the survivors first (the game state
/// must exist before anything reads it), then the world, the screens, the shop and the services.
/// </summary>
public static class GameSceneBuilder
{
    public static Action<GameScene> For(GameContent content) => scene => Build(scene, content);

    public static void Build(GameScene scene, GameContent content)
    {
        var state = scene.CreateObject("GameManager");
        state.AddComponent(new GameManager { vars = content.Vars });
        state.AddComponent(new RunLog());

        var world = WorldAuthoring.Build(scene, content);
        var screens = UiAuthoring.Build(scene, content);
        ShopAuthoring.Build(scene, content, screens);
        ServicesAuthoring.Build(scene, content, screens);
        PauseAuthoring.Build(scene, content);
        FeedbackAuthoring.Build(scene, content);
        FeedbackAuthoring.BuildCombat(scene, content, screens);
        _ = world;
    }
}
