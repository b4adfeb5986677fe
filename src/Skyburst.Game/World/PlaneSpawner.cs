using Skyburst.Engine.Scene;
using Skyburst.Game.Player;

namespace Skyburst.Game.World;

/// <summary>Makes the player's plane from its template when a run starts and hands it to the director and the camera.</summary>
/// <remarks>The spawner's own position is the run's starting point. Every run starts with a scene load, so the plane is never pooled.</remarks>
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
        if (planePrefab == null) return;
        var plane = Scene.Clone(planePrefab, gameObject.Position, 0f);
        if (IsLiveHere(Spawner.instance)) Spawner.instance!.Target = plane;
        if (IsLiveHere(CameraFollow.instance)) CameraFollow.instance!.Target = plane;
    }
}
