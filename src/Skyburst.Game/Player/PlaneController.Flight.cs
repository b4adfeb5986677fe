using Skyburst.Engine.Scene;
using System.Numerics;
using Skyburst.Engine.Audio;
using Skyburst.Engine.Physics;
using Skyburst.Game.Core;
using Skyburst.Game.Ui;
using Skyburst.Game.World;

namespace Skyburst.Game.Player;

/// <summary>
/// Flight: set-up from the selected plane, the engine sound, the clouds scattered along the way, and the movement
/// along the nose with the touch, keyboard and mouse controls.
/// </summary>
/// <remarks>
/// The plane moves on the physics tick with the heading left by the previous tick; the turn of a tick shows from the
/// next one on. Nothing moves or sounds while no run is in progress (before the play button, after game over).
/// </remarks>
public sealed partial class PlaneController : IFrameHook, IPhysicsHook
{
    private const float CloudStepX = 2f;
    private const float CloudStepY = 3f;
    private const float AxisDeadZone = 0.1f;

    // Set when the primary mouse button started the gun, so its release stops only what it started (a held Space or
    // the HUD's fire button keeps firing).
    private bool mouseFiring;

    protected override void OnFirstFrame()
    {
        SelectedPlaneSettings();
        myBody = GetComponent<Body2D>();
        audioS = GetComponent<AudioSource>();
        currentHealth = maxHealth;
        currentMissiles = maxMissiles;
        currentMines = maxMines;
        var gui = GuiManager.instance;
        if (gui != null)
        {
            GuiManager.SetText(gui.currentMissiles, currentMissiles);
            GuiManager.SetText(gui.currentMines, currentMines);
            gui.UpdateHealthBar(currentHealth, maxHealth);
        }
        if (audioS != null) audioS.Clip = vars?.planeSound;
        lastX = 0f;
        lastY = 0f;
        SpawnCloud();
        SpawnCloud();
        SpawnCloud();
        if (gui != null) gui.player = this;
    }

    private void SelectedPlaneSettings()
    {
        var planes = vars?.planes;
        var gm = GameManager.instance;
        if (planes == null || planes.Count == 0 || gm == null) return;
        var entry = planes[Math.Clamp(gm.selectedSkin, 0, planes.Count - 1)];
        if (planeSprite != null) planeSprite.Sprite = entry.planeSprite;
        if (childPlaneLeft != null) childPlaneLeft.Sprite = entry.planeSprite;
        if (childPlaneRight != null) childPlaneRight.Sprite = entry.planeSprite;
        maxHealth = entry.health;
        maxMines = entry.mines;
        maxMissiles = entry.missiles;
        angleIncrease = entry.rotationAngle;
    }

    void IFrameHook.OnFrame(float dt)
    {
        if (!GuiManager.RunInProgress) return;
        if (audioS != null && !audioS.IsPlaying) audioS.Play();
        if (keyboardInput) MouseControls();
        var p = gameObject.Position;
        if (MathF.Abs(lastX - p.X) >= CloudStepX)
        {
            SpawnCloud();
            lastX = p.X;
        }
        else if (MathF.Abs(lastY - p.Y) >= CloudStepY)
        {
            SpawnCloud();
            lastY = p.Y;
        }
    }

    void IPhysicsHook.OnPhysics(float dt)
    {
        if (GuiManager.RunInProgress) Movement(dt);
    }

    private void Movement(float dt)
    {
        if (keyboardInput) KeyboardControls(dt);
        if (takeTurn)
        {
            if (turnLeft) angle -= angleIncrease * dt;
            else angle += angleIncrease * dt;
        }
        gameObject.TranslateLocal(new Vector2(0f, moveSpeed * dt));
        gameObject.Rotation = -angle;
    }

    private void KeyboardControls(float dt)
    {
        var h = Input.TurnAxis;
        if (h > AxisDeadZone) angle += angleIncrease * dt;
        else if (h < -AxisDeadZone) angle -= angleIncrease * dt;
    }

    /// <summary>The mouse buttons, once per frame: a frame may hold no physics tick or several, and a click must count once.</summary>
    private void MouseControls()
    {
        var input = Input;
        if (input.WasMousePressed(0))
        {
            // A press that a HUD or menu widget took is that widget's, not the gun's.
            var ui = Runtime.Ui;
            if (!ui.PointerCaptured && ui.Hovered == null)
            {
                gunShoot = true;
                mouseFiring = true;
            }
        }
        else if (mouseFiring && !input.IsMouseDown(0))
        {
            // Not only the release seen this frame: one made during a pause must stop the gun too.
            gunShoot = false;
            mouseFiring = false;
        }
        // One click, one missile: the press launches, the release does nothing.
        if (input.WasMousePressed(1)) MissileShoot();
    }

    private void SpawnCloud()
    {
        var cloud = ObjectPooling.instance?.GetClouds();
        if (cloud == null) return;
        var x = randXPos();
        var y = randYPos();
        cloud.Position = new Vector3(x, y, 0f);
        cloud.SetActive(true);
    }

    // Clouds land only in the four corner regions around the plane, never in the cross through it.
    private float randXPos() => Random.AwayFrom(gameObject.Position.X, 8f, 3f);

    private float randYPos() => Random.AwayFrom(gameObject.Position.Y, 10f, 5f);
}
