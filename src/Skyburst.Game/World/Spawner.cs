using System.Numerics;
using Skyburst.Engine.Scene;
using Skyburst.Game.Core;
using Skyburst.Game.Ui;

namespace Skyburst.Game.World;

/// <summary>The spawn director: enemies on a timer, three stars around the player, power-ups at score milestones, explosions.</summary>
/// <remarks>
/// Everything it places comes from <see cref="ObjectPooling"/> and is positioned, activated and then set up through its
/// component's BasicSettings. It never removes anything: objects leave the world by their own rules.
/// </remarks>
public sealed class Spawner : Component, IFrameHook
{
    public static Spawner? instance;

    private GameObject? target;
    public float firstEnemyPlaneTime = 2f;
    public float nextEnemyPlaneTime = 4f;
    public float maxPointInScene = 3f;
    public float currentPoints;
    public int pickUpSpawnIncreaseMileStone;
    public int pickUpSpawnMileStone;

    public GameObject? Target
    {
        get => target;
        set => target = value;
    }

    protected override void OnCreate()
    {
        if (!IsLiveHere(instance)) instance = this;
        RegisterOperation("SpawnEnemyPlane", SpawnEnemyPlane);
    }

    protected override void OnFirstFrame() => pickUpSpawnMileStone = pickUpSpawnIncreaseMileStone;

    /// <summary>Starts releasing enemies; called once per scene when the run starts, right after the plane is made.</summary>
    public void StartSpawning() => CallEvery("SpawnEnemyPlane", firstEnemyPlaneTime, nextEnemyPlaneTime);

    void IFrameHook.OnFrame(float dt)
    {
        if (currentPoints < maxPointInScene && GuiManager.RunInProgress) SpawnPoint();
        // Not gated by the run: a catch-up that was under way at game over finishes.
        SpawnPickUp();
    }

    private void SpawnPoint()
    {
        var star = ObjectPooling.instance?.GetPoints();
        if (star == null) return;
        var x = randXPos();
        var y = randYPos();
        star.Position = new Vector3(x, y, 0f);
        star.SetActive(true);
        star.GetComponent<PointController>()?.BasicSettings();
        currentPoints += 1f;
    }

    private void SpawnPickUp()
    {
        var gm = GameManager.instance;
        if (gm == null || gm.currentScore <= pickUpSpawnMileStone) return;
        pickUpSpawnMileStone += pickUpSpawnIncreaseMileStone;
        var pool = ObjectPooling.instance;
        if (pool == null) return;
        var pickUp = Random.Between(0, 6) switch
        {
            0 => pool.GetDoubleBulletPickUps(),
            1 => pool.GetShieldPickUps(),
            2 => pool.GetExtraPlanePickUps(),
            3 => pool.GetLifePickUps(),
            4 => pool.GetMinePickUps(),
            _ => pool.GetMissilePickUps(),
        };
        if (pickUp == null) return;
        var x = randXPos();
        var y = randYPos();
        pickUp.Position = new Vector3(x, y, 0f);
        pickUp.SetActive(true);
        pickUp.GetComponent<PickUpController>()?.BasicSettings();
    }

    private void SpawnEnemyPlane()
    {
        var gm = GameManager.instance;
        var gui = GuiManager.instance;
        if (gm == null || gm.isGameOver || gui == null || !gui.GameStarted) return;
        var enemy = ObjectPooling.instance?.GetSpawnedEnemyPlane();
        if (enemy == null) return;
        var x = randXMPos();
        var y = randYMPos();
        // A reused enemy keeps the heading it had when it went back to the pool.
        enemy.Position = new Vector3(x, y, 0f);
        enemy.SetActive(true);
        enemy.GetComponent<EnemyController>()?.BasicSettings();
    }

    /// <summary>Places one explosion of the given kind; it plays its sound and removes itself.</summary>
    public void Explode(ObjectDestroyed obj, Vector3 position)
    {
        var blast = ObjectPooling.instance?.GetExplosion();
        if (blast == null) return;
        blast.Position = position;
        blast.SetActive(true);
        blast.GetComponent<ExplosionController>()?.BasicSettings(obj);
    }

    // The pickers read the target anew for every draw; after game over it is the deactivated plane's last place.
    private Vector2 TargetPosition
    {
        get
        {
            if (target == null) return Vector2.Zero;
            var p = target.Position;
            return new Vector2(p.X, p.Y);
        }
    }

    private float randXPos() => Random.Between(TargetPosition.X - 5f, TargetPosition.X + 5f);

    private float randYPos() => Random.Between(TargetPosition.Y - 8f, TargetPosition.Y + 8f);

    private float randXMPos() => Random.AwayFrom(TargetPosition.X, 5f, 3f);

    private float randYMPos() => Random.AwayFrom(TargetPosition.Y, 8f, 5f);
}
