using Skyburst.Engine.Scene;
using Skyburst.Game.Core;

namespace Skyburst.Game.Services;

/// <summary>
/// What the two leaderboard managers share: each fetches the configuration record when it becomes active and hears
/// every later scene load, through one subscription however often it is activated.
/// </summary>
public abstract class LeaderboardManager : Component
{
    public ManageVariables? vars;

    private bool _subscribed;

    protected override void OnActivate()
    {
        vars = ManageVariables.Fetch(Assets);
        if (_subscribed) return;
        _subscribed = true;
        Scene.SceneLoaded += OnLevelFinishedLoading;
    }

    protected abstract void OnLevelFinishedLoading(GameScene scene);
}
