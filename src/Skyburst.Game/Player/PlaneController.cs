using Skyburst.Engine.Scene;
using Skyburst.Game.Core;

namespace Skyburst.Game.Player;

/// <summary>The player's plane: flight and controls, damage, power-ups, ammunition.</summary>
public sealed partial class PlaneController : Component
{
    public static PlaneController? instance;

    public int currentHealth;
    public int maxHealth;
    public int currentMissiles;
    public int maxMissiles;
    public int currentMines;
    public int maxMines;
    public bool turnLeft;
    public bool takeTurn;
    public bool keyboardInput;
    public bool gunShoot;
    public bool missileShoot;
    public bool mineShoot;
    public ManageVariables? vars;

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

    public void MoveInput(bool input)
    {
        takeTurn = true;
        turnLeft = input;
    }

    public void RemoveInput() => takeTurn = false;

    public void GunShoot(bool _shoot) => gunShoot = _shoot;

    public void MissileShoot()
    {
    }

    public void MineShoot()
    {
    }
}
