using System.Numerics;
using Skyburst.Engine.Rendering;
using Skyburst.Engine.Scene;

namespace Skyburst.Game.Authoring;

/// <summary>The world of the scene: the camera, the pools with their templates, the spawn director and the plane spawner.</summary>
public static class WorldAuthoring
{
    public sealed class World
    {
        public required GameObject Camera { get; init; }
    }

    public static World Build(GameScene scene, GameContent content)
    {
        var camera = scene.CreateObject("Main Camera");
        camera.Tag = "MainCamera";
        camera.LocalPosition = new Vector3(0, 0, -10);
        camera.AddComponent(new Camera2D { BackgroundTile = content.Sprite("sky.png"), BackgroundTileUnits = 6f });
        return new World { Camera = camera };
    }
}
