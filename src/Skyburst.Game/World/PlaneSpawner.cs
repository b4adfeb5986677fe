using Skyburst.Engine.Scene;

namespace Skyburst.Game.World;

/// <summary>Makes the player's plane from its template when a run starts and hands it to the director and the camera.</summary>
public sealed class PlaneSpawner : Component
{
    public static PlaneSpawner? instance;
    public Template? planePrefab;

    protected override void OnCreate()
    {
        if (!IsLiveHere(instance)) instance = this;
    }

    public void SpawnPlane()
    {
    }
}
