using Skyburst.Engine.Scene;

namespace Skyburst.Game.World;

/// <summary>The spawn director: enemies on a timer, three stars around the player, power-ups at score milestones, explosions.</summary>
public sealed class Spawner : Component
{
    public static Spawner? instance;

    private GameObject? target;

    public GameObject? Target
    {
        get => target;
        set => target = value;
    }

    protected override void OnCreate()
    {
        if (!IsLiveHere(instance)) instance = this;
    }

    public void StartSpawning()
    {
    }
}
