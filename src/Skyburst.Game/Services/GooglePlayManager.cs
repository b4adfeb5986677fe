using Skyburst.Engine.Scene;

namespace Skyburst.Game.Services;

/// <summary>The leaderboard manager: reports the run after each scene load and opens the leaderboard.</summary>
public sealed class GooglePlayManager : Component
{
    public static GooglePlayManager? singleton;

    protected override void OnCreate()
    {
        if (IsLiveHere(singleton) && singleton != this)
        {
            Scene.Destroy(gameObject);
            return;
        }
        singleton = this;
        Scene.DontDestroyOnLoad(gameObject);
    }

    public void OpenLeaderboardsScore()
    {
    }
}
