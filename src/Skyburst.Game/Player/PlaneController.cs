using Skyburst.Engine.Audio;
using Skyburst.Engine.Physics;
using Skyburst.Engine.Rendering;
using Skyburst.Engine.Scene;
using Skyburst.Game.Core;

namespace Skyburst.Game.Player;

/// <summary>The player's plane: flight and controls, damage, power-ups, ammunition.</summary>
/// <remarks>
/// One file per concern: the fields and the control operations here, flight in PlaneController.Flight.cs, contacts and
/// health in PlaneController.Combat.cs. The plane is made anew for every run, so every field starts from the template.
/// </remarks>
public sealed partial class PlaneController : Component
{
    public static PlaneController? instance;

    public GameObject? shieldChildObj;
    public GameObject? extraPlanes;
    public GameObject? gun1;
    public GameObject? gun2;
    public SpriteRenderer? planeSprite;
    public SpriteRenderer? childPlaneLeft;
    public SpriteRenderer? childPlaneRight;
    public Body2D? myBody;
    public float moveSpeed;
    public int maxHealth;
    public int maxMissiles;
    public int maxMines;
    public int angleIncrease;
    public AudioSource? audioS;
    public float angle;
    public float lastX;
    public float lastY;
    public int currentHealth;
    public int currentMissiles;
    public int currentMines;
    public bool turnLeft;
    public bool takeTurn;
    public bool keyboardInput;
    public bool gunShoot;
    public bool missileShoot;
    public bool mineShoot;
    public ManageVariables? vars;

    public PlaneController()
    {
        moveSpeed = 2f;
    }

    public bool GunShootBool => gunShoot;

    public bool MissileShootBool
    {
        get => missileShoot;
        set => missileShoot = value;
    }

    public bool MineShootBool
    {
        get => mineShoot;
        set => mineShoot = value;
    }

    protected override void OnCreate()
    {
        if (!IsLiveHere(instance)) instance = this;
    }

    protected override void OnActivate() => vars = ManageVariables.Fetch(Assets);

    /// <summary>Holds a touch turn: left for true, right for false, until <see cref="RemoveInput"/>.</summary>
    public void MoveInput(bool input)
    {
        takeTurn = true;
        turnLeft = input;
    }

    public void RemoveInput() => takeTurn = false;

    public void GunShoot(bool _shoot) => gunShoot = _shoot;

    // MissileShoot and MineShoot (the ammunition) live in PlaneController.Combat.cs.
}
