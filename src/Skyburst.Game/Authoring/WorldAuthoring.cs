using System.Numerics;
using Skyburst.Engine.Rendering;
using Skyburst.Engine.Scene;
using Skyburst.Game.Player;
using Skyburst.Game.World;

namespace Skyburst.Game.Authoring;

/// <summary>The world of the scene: the camera, the pools with their templates, the spawn director and the plane spawner.</summary>
/// <remarks>
/// The camera is a rig of two objects: the root follows the plane (<see cref="CameraFollow"/>), its child carries the
/// camera itself (which the renderer draws from once it is active) and the shake, which moves the child relative to the rig and so never pulls
/// against the follow.
/// </remarks>
public static class WorldAuthoring
{
    /// <summary>Score between two power-up drops: with a point a second plus stars and kills, about half a minute of a run.</summary>
    public const int PickUpMileStone = 50;

    public sealed class World
    {
        /// <summary>The object with the camera that the renderer draws from.</summary>
        public required GameObject Camera { get; init; }
        public required GameObject CameraRig { get; init; }
        public required ObjectPooling Pool { get; init; }
        public required Spawner Spawner { get; init; }
        public required PlaneSpawner PlaneSpawner { get; init; }
    }

    public static World Build(GameScene scene, GameContent content)
    {
        var rig = scene.CreateObject("CameraRig");
        rig.LocalPosition = new Vector3(0, 0, -10);
        rig.AddComponent(new CameraFollow());
        var camera = scene.CreateObject("Main Camera", rig);
        camera.AddComponent(new Camera2D
        {
            BackgroundTile = content.Sprite("sky.png"),
            BackgroundTileUnits = 6f,
            // Beside the field a wide window shows the same sky a little dimmer, with a soft shadow at the field's edge.
            SurroundVeil = new Color32(10, 24, 52, 64),
            SurroundEdge = content.Sprite("bar_shade.png"),
        });
        camera.AddComponent(new CameraShake());

        var poolObject = scene.CreateObject("ObjectPooling");
        var pool = new ObjectPooling();
        WorldTemplates.Fill(pool, content);
        poolObject.AddComponent(pool);

        var spawner = scene.CreateObject("Spawner").AddComponent(new Spawner
        {
            firstEnemyPlaneTime = 2f,
            nextEnemyPlaneTime = 4f,
            pickUpSpawnIncreaseMileStone = PickUpMileStone,
        });

        var planeSpawner = scene.CreateObject("PlaneSpawner").AddComponent(new PlaneSpawner
        {
            planePrefab = WorldTemplates.PlayerPlane(content),
        });

        return new World { Camera = camera, CameraRig = rig, Pool = pool, Spawner = spawner, PlaneSpawner = planeSpawner };
    }
}
