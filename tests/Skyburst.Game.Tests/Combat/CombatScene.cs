/*
 * Builds a small battlefield for combat tests and hands its parts out through properties. The
 * constructor gives Build to a GameHarness as a callback, loads the scene and runs one frame;
 * Build creates the game state, camera, HUD, pools and spawner, then the player and the sounds if
 * the setup asks for them. A test calls StartRun, adds enemies or enemy launchers, and moves time
 * on with Step or Seconds. GameManager.instance, RunLog.instance and StateProbe.Seen are static
 * and so shared between scenes: dispose one scene before making the next.
 */
using System.Numerics;
using Skyburst.Engine;
using Skyburst.Engine.Audio;
using Skyburst.Engine.Diagnostics;
using Skyburst.Engine.Physics;
using Skyburst.Engine.Rendering;
using Skyburst.Engine.Scene;
using Skyburst.Engine.Ui;
using Skyburst.Game.Core;
using Skyburst.Game.Indicators;
using Skyburst.Game.Player;
using Skyburst.Game.Ui;
using Skyburst.Game.Weapons;
using Skyburst.Game.World;
using Skyburst.Game.Authoring;

namespace Skyburst.Game.Tests.Combat;

/// <summary>What a <see cref="CombatScene"/> is made with.</summary>
internal sealed class CombatSetup
{
    /// <summary>
    /// Health, missiles and mines reach the plane through the shop entry that Build puts into
    /// Vars.planes; they are not set on the PlaneController.
    /// </summary>
    public int Health = 3;
    public int Missiles = 2;
    public int Mines = 2;
    /// <summary>
    /// The three delays are copied to each player launcher by Guns. Enemy launchers take theirs
    /// from the EnemyLauncher call instead.
    /// </summary>
    public float BulletDelay = 0.25f;
    public float MissileDelay = 0.4f;
    public float MineDelay = 0.4f;
    /// <summary>
    /// Applies to bullets and missiles. Mines are built without a DeactivateObject, so this time
    /// does not end them.
    /// </summary>
    public float ProjectileLifetime = 1.5f;
    /// <summary>
    /// When false, Player, Plane, Gun1, Gun2, Shield and Escorts all stay null, which is why those
    /// properties are nullable.
    /// </summary>
    public bool WithPlayer = true;

    /// <summary>A sound board whose clips are named after their cues ("cue:Gun").</summary>
    public bool WithSounds;

    /// <summary>Launchers of <c>gun1</c>: (x offset, missileActive, mineActive).</summary>
    public (float X, bool Missile, bool Mine)[] Gun1 = [(0f, true, true)];

    /// <summary>Launchers of <c>gun2</c>, the double gun.</summary>
    public (float X, bool Missile, bool Mine)[] Gun2 = [(-0.25f, false, false), (0.25f, false, false)];
}

/// <summary>
/// A small scene of just what the fights need: the game state, the HUD texts, the pools with plain templates, the
/// spawn director (no stars, no power-ups of its own), the camera and a player plane that stays where it is.
/// </summary>
/// <remarks>
/// The player plane stands at the origin with its nose up and `moveSpeed` 0, so positions in a test are exact. Enemy
/// stand-ins are bare objects tagged "Enemy" with a trigger shape: what a projectile or the shield reacts to.
/// </remarks>
internal sealed class CombatScene : IDisposable
{
    public const float Dt = GameHarness.Step;

    private readonly GameHarness _game;

    public CombatSetup Setup { get; }
    /// <summary>
    /// Initialisers run before the constructor body, so Vars and Audio already exist when they are
    /// handed to the harness. MakeVars has to be static to be callable from here.
    /// </summary>
    public ManageVariables Vars { get; } = MakeVars();
    public RecordingAudio Audio { get; } = new();
    public GameLog Log => _game.Log;
    public Runtime Runtime => _game.Runtime;
    public GameLoop Loop => _game.Loop;

    /// <summary>
    /// The properties from here to GameOverMenu are assigned in Build and its helpers. Each run of
    /// Build assigns them anew, so read them from the scene again after a rebuild instead of
    /// keeping an old reference.
    /// </summary>
    public GameObject Camera { get; private set; } = null!;
    public GuiManager Gui { get; private set; } = null!;
    public UIObjects UiObjects { get; private set; } = null!;
    public ObjectPooling Pool { get; private set; } = null!;
    public Spawner Spawner { get; private set; } = null!;
    public GameObject? Player { get; private set; }
    public PlaneController? Plane { get; private set; }
    public GameObject? Gun1 { get; private set; }
    public GameObject? Gun2 { get; private set; }
    public GameObject? Shield { get; private set; }
    public GameObject? Escorts { get; private set; }
    public GameObject GameUiItems { get; private set; } = null!;
    public GameObject GameOverMenu { get; private set; } = null!;

    /// <summary>
    /// Looked up through the static instance on each access, so it follows whichever GameManager is
    /// current and is null after Dispose.
    /// </summary>
    public GameManager Gm => GameManager.instance!;

    public CombatScene(CombatSetup? setup = null)
    {
        Setup = setup ?? new CombatSetup();
        // Build reads Setup, so Setup must be assigned before this call. With load: false the
        // loading is left to this constructor, which first empties the probe's notes. The fixed
        // seed keeps runs repeatable.
        _game = new GameHarness(seed: 7, vars: Vars, build: (scene, _) => Build(scene), audio: Audio, load: false,
            folderPrefix: "skyburst-combat-");
        // The list is static and would otherwise still hold what an earlier scene's explosions
        // noted.
        StateProbe.Seen.Clear();
        Runtime.Scene.Load();
        Step();
    }

    public string DataFolder => _game.DataFolder;

    public void Dispose()
    {
        // The static references are dropped along with the harness, so that a later test cannot
        // pick up this scene's game state or run log.
        GameManager.instance = null;
        RunLog.instance = null;
        _game.Dispose();
    }

    /// <summary>Starts a run the way the play button leaves it: in progress, not over.</summary>
    public void StartRun()
    {
        // Just two flags change and no frame is run; tests step once afterwards so that the
        // components get a tick with the run in progress.
        Gm.isGameOver = false;
        Gui.GameStarted = true;
    }

    public void Step(int frames = 1) => _game.Tick(frames);

    /// <summary>
    /// Turns seconds into whole frames at 60 per second, which must agree with GameHarness.Step.
    /// 0.25 gives 15 frames; 0.01 is 0.6 of a frame and rounds up to 1; 0.005 is 0.3 and rounds
    /// down to 0.
    /// </summary>
    public void Seconds(float seconds) => Step((int)MathF.Round(seconds * 60f));

    public List<GameObject> Active(List<GameObject> pool)
    {
        // A new list is a snapshot: objects switched on or off later do not change it, and the
        // pool's own list is left as it is. An object under an inactive parent does not count as
        // active.
        var list = new List<GameObject>();
        foreach (var o in pool) if (o.ActiveInHierarchy) list.Add(o);
        return list;
    }

    /// <summary>An enemy stand-in: tagged "Enemy", with a trigger shape, active at the given place.</summary>
    public GameObject Enemy(float x, float y, float radius = 0.3f)
    {
        var e = Runtime.Scene.CreateObject("enemy");
        e.Tag = "Enemy";
        e.Position = new Vector3(x, y, 0f);
        e.AddComponent(new CircleCollider2D { Radius = radius });
        return e;
    }

    /// <summary>An enemy bullet fired by a launcher of the enemy side standing at (x, y) with the given heading.</summary>
    public PlaneShoot EnemyLauncher(float x, float y, float rotation, float delay = 0.5f)
    {
        // The heading is in degrees, with 180 pointing down. Set EnemyShoot on the returned
        // launcher to make it fire.
        var o = Runtime.Scene.CreateObject("enemyGun");
        o.Position = new Vector3(x, y, 0f);
        o.Rotation = rotation;
        return o.AddComponent(new PlaneShoot { planeType = PlaneType.enemy, bulletShootDelay = delay });
    }

    private static ManageVariables MakeVars()
    {
        // Each asset carries the name of its field and no real data, so a test can tell which
        // sound was played by comparing names, for example "planeExplosionSound" in
        // Audio.OneShots.
        static Sprite S(string n) => new(n, null, 16, 16);
        static AudioClip A(string n) => new(n, null, 1f);
        var v = new ManageVariables
        {
            lifePowerUp = S("lifePowerUp"),
            minePowerUp = S("minePowerUp"),
            missilePowerUp = S("missilePowerUp"),
            extraPlanePowerUp = S("extraPlanePowerUp"),
            doubleBulletPowerUp = S("doubleBulletPowerUp"),
            shieldPowerUp = S("shieldPowerUp"),
            cloud1 = S("cloud1"),
            cloud2 = S("cloud2"),
            cloud3 = S("cloud3"),
            cloud4 = S("cloud4"),
            missileSign = S("missileSign"),
            starSign = S("starSign"),
            starSprite = S("starSprite"),
            pickUpsSign = S("pickUpsSign"),
            explosionEffect = S("explosionEffect"),
            buttonSound = A("buttonSound"),
            missileSound = A("missileSound"),
            missileExplosionSound = A("missileExplosionSound"),
            planeExplosionSound = A("planeExplosionSound"),
            planeSound = A("planeSound"),
            pickUpSound = A("pickUpSound"),
        };
        return v;
    }

    private void Build(GameScene scene)
    {
        // Vars outlives a single build, so the list is emptied first; otherwise a second run of
        // Build would leave two planes in it.
        Vars.planes.Clear();
        Vars.planes.Add(new shopItemData { health = Setup.Health, missiles = Setup.Missiles, mines = Setup.Mines, rotationAngle = 90, planeSprite = new Sprite("plane", null, 16, 16) });

        var state = scene.CreateObject("GameManager");
        state.AddComponent(new GameManager { vars = Vars });
        state.AddComponent(new RunLog());

        Camera = scene.CreateObject("Main Camera");
        Camera.LocalPosition = new Vector3(0, 0, -10);
        Camera.AddComponent(new Camera2D());

        BuildHud(scene);
        scene.CreateObject("ShareScreenShot").AddComponent(new Skyburst.Game.Services.ShareScreenShot());

        var poolObj = scene.CreateObject("ObjectPooling");
        Pool = poolObj.AddComponent(new ObjectPooling
        {
            bulletPrefab = Projectile("bulletPrefab", isStatic: false),
            missilePrefab = Projectile("missilePrefab", isStatic: false),
            minePrefab = Projectile("minePrefab", isStatic: true),
            explosion = new Template("explosion", root =>
            {
                root.AddComponent(new ParticleEmitter { Burst = 4, Duration = 0.3f });
                root.AddComponent(new AudioSource());
                root.AddComponent(new ExplosionController());
                // Notes the state of the game whenever an explosion is activated, which lets a
                // test check what had and had not happened yet at that moment.
                root.AddComponent(new StateProbe());
            }),
            pointSign = Sign("pointSign"),
            missileSign = Sign("missileSign"),
            pickUpSign = Sign("pickUpSign"),
            point = Collectible("point", "Score", pick: false),
            doubleBulletPickUp = Collectible("doubleBulletPickUp", "DoubleBullet", pick: true),
            shieldPickUp = Collectible("shieldPickUp", "ShieldPickUp", pick: true),
            extraPlanePickUp = Collectible("extraPlanePickUp", "ExtraPlane", pick: true),
            lifePickUp = Collectible("lifePickUp", "LifePickUp", pick: true),
            minePickUp = Collectible("minePickUp", "MinePickUp", pick: true),
            missilePickUp = Collectible("missilePickUp", "MissilePickUp", pick: true),
            clouds = [new Template("cloud", root =>
            {
                root.AddComponent(new SpriteRenderer());
                root.AddComponent(new CloudController());
            })],
        });

        var director = scene.CreateObject("Spawner");
        // No stars and no power-ups of its own: a test places what it needs.
        Spawner = director.AddComponent(new Spawner { maxPointInScene = 0f, pickUpSpawnIncreaseMileStone = 1_000_000 });

        if (Setup.WithPlayer) BuildPlayer(scene);
        if (Setup.WithSounds) BuildSounds(scene);
    }

    private static void BuildSounds(GameScene scene)
    {
        var board = scene.CreateObject("GameSounds");
        var sounds = new Skyburst.Game.Feedback.GameSounds
        {
            effects = scene.CreateObject("Effects", board).AddComponent(new AudioSource()),
            music = scene.CreateObject("Music", board).AddComponent(new AudioSource()),
        };
        // Both arrays are indexed by the cue's numeric value, so clip and level of a cue share one
        // index, and a new cue gets its entry here without further work.
        foreach (var cue in Enum.GetValues<Skyburst.Game.Feedback.Cue>())
        {
            sounds.clips[(int)cue] = new AudioClip("cue:" + cue, null, 0.5f);
            sounds.levels[(int)cue] = 1f;
        }
        // Attached last, when the sources, clips and levels are already filled in, so the
        // component never sits on the board half set up.
        board.AddComponent(sounds);
    }

    private void BuildHud(GameScene scene)
    {
        var canvas = scene.CreateObject("Canvas");
        canvas.AddComponent(new UiCanvas());
        canvas.AddComponent(new AudioSource());
        UiObjects = canvas.AddComponent(new UIObjects());
        Gui = canvas.AddComponent(new GuiManager());
        // Creates a named child that holds a text and returns the text component, ready to be
        // assigned to a HUD field.
        UiText T(GameObject parent, string name) => scene.CreateObject(name, parent).AddComponent(new UiText());
        GameUiItems = scene.CreateObject("GameUIItems", canvas);
        // Starts inactive, so its texts exist but are hidden until the game-over sequence shows
        // the menu; tests read its ActiveSelf to see whether that has happened.
        GameOverMenu = scene.CreateObject("GameOverMenu", canvas, active: false);
        Gui.gameUIItems = GameUiItems;
        Gui.gameOverMenu = GameOverMenu;
        Gui.starCountText = T(GameUiItems, "StarCount");
        Gui.timeText = T(GameUiItems, "Time");
        Gui.currentMissiles = T(GameUiItems, "Missiles");
        Gui.currentMines = T(GameUiItems, "Mines");
        // The bar shows health as a fraction: 2 of 3 hit points give a FillAmount of about 0.667.
        Gui.playerHealthBar = scene.CreateObject("Health", GameUiItems).AddComponent(new UiImage { Filled = true });
        Gui.gameOverScore = T(GameOverMenu, "Score");
        Gui.gameOverBestScore = T(GameOverMenu, "Best");
        Gui.gameOverTimePoints = T(GameOverMenu, "TimePoints");
        Gui.gameOverStarPoints = T(GameOverMenu, "StarPoints");
        UiObjects.gameOverMenuUI.gameOverEnemyKilledPointText = T(GameOverMenu, "KillPoints");
    }

    /// <summary>
    /// An instance method, unlike Sign and Collectible, because the lambda reads Setup. It does so
    /// when it runs, not when the template is created.
    /// </summary>
    private Template Projectile(string name, bool isStatic) => new(name, root =>
    {
        root.Tag = "Weapon";
        root.AddComponent(new SpriteRenderer());
        root.AddComponent(new Body2D());
        root.AddComponent(new CircleCollider2D { Radius = 0.1f });
        root.AddComponent(new BulletController { staticObj = isStatic });
        if (!isStatic) root.AddComponent(new DeactivateObject { deactivateTime = Setup.ProjectileLifetime });
    });

    /// <summary>
    /// Signs get no collider, so they take no part in contacts.
    /// </summary>
    private static Template Sign(string name) => new(name, root =>
    {
        root.AddComponent(new SpriteRenderer { SortingOrder = SignController.SortingOrder });
        root.AddComponent(new SignController());
    });

    /// <summary>
    /// The tag tells the plane what it has touched, while pick chooses the controller:
    /// PickUpController for power-ups, PointController for stars. Tests placing a collectible call
    /// BasicSettings on whichever of the two is present.
    /// </summary>
    private static Template Collectible(string name, string tag, bool pick) => new(name, root =>
    {
        root.Tag = tag;
        root.AddComponent(new SpriteRenderer());
        root.AddComponent(new CircleCollider2D { Radius = 0.3f });
        if (pick) root.AddComponent(new PickUpController());
        else root.AddComponent(new PointController());
    });

    private void BuildPlayer(GameScene scene)
    {
        var plane = scene.CreateObject("Player");
        plane.Tag = "Player";
        plane.AddComponent(new Body2D());
        plane.AddComponent(new CircleCollider2D { Radius = 0.4f });
        plane.AddComponent(new AudioSource());
        // Guns, shield and escorts are made before the PlaneController because its initialiser
        // takes them. All but gun1 start inactive and come up through power-ups, or when a test
        // activates them.
        Gun1 = Guns(scene, plane, "gun1", Setup.Gun1, active: true);
        Gun2 = Guns(scene, plane, "gun2", Setup.Gun2, active: false);
        Shield = scene.CreateObject("shield", plane, active: false);
        Shield.Tag = "Shield";
        // Reaches well past the hull's 0.4. A bullet of radius 0.1 meets the shield 1.0 from the
        // centre, but the hull only at 0.5, so a raised shield is hit first.
        Shield.AddComponent(new CircleCollider2D { Radius = 0.9f });
        Shield.AddComponent(new PlaneShield());
        // An empty holder without escort planes in it: tests can check that it is switched on, but
        // not what escorts do.
        Escorts = scene.CreateObject("extraPlanes", plane, active: false);
        Plane = plane.AddComponent(new PlaneController
        {
            moveSpeed = 0f,
            gun1 = Gun1,
            gun2 = Gun2,
            shieldChildObj = Shield,
            extraPlanes = Escorts,
        });
        Player = plane;
    }

    private GameObject Guns(GameScene scene, GameObject plane, string name, (float X, bool Missile, bool Mine)[] launchers, bool active)
    {
        var gun = scene.CreateObject(name, plane, active);
        // Makes one muzzle per entry, named gun2_0, gun2_1 and so on, half a unit ahead of the
        // plane's centre. The default gun2 gets muzzles at x -0.25 and 0.25. An empty array leaves
        // a gun without launchers. As children of the gun, the muzzles go on and off with it.
        for (var i = 0; i < launchers.Length; i++)
        {
            var muzzle = scene.CreateObject(name + "_" + i, gun);
            muzzle.LocalPosition = new Vector3(launchers[i].X, 0.5f, 0f);
            muzzle.AddComponent(new PlaneShoot
            {
                planeType = PlaneType.player,
                bulletShootDelay = Setup.BulletDelay,
                missileShootDelay = Setup.MissileDelay,
                mineShootDelay = Setup.MineDelay,
                missileActive = launchers[i].Missile,
                mineActive = launchers[i].Mine,
            });
        }
        return gun;
    }
}
