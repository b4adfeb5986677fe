using System.Collections;
using System.Globalization;
using System.Numerics;
using Skyburst.Engine.Audio;
using Skyburst.Engine.Physics;
using Skyburst.Engine.Scene;
using Skyburst.Engine.Timing;
using Skyburst.Game.Core;
using Skyburst.Game.Indicators;
using Skyburst.Game.Services;
using Skyburst.Game.Ui;
using Skyburst.Game.Weapons;

namespace Skyburst.Game.World;

/// <summary>
/// An enemy plane: flies along its nose at a constant speed, keeps turning toward the player, fires while close,
/// sounds higher as it nears, and lives a fixed time of run time. Touching another enemy ends both; touching the
/// player ends the run 0.15 seconds later, unless the enemy is gone by then.
/// </summary>
/// <remarks>
/// A pooled object: activated and set up through <see cref="BasicSettings"/> at every spawn; its heading and fields
/// are kept across reuses. Nothing here runs while no run is in progress, so after game over the body keeps the last
/// velocities it was given.
/// </remarks>
public sealed class EnemyController : Component, IFrameHook, IPhysicsHook
{
    public const float FiringDistance = 3f;
    public const float RamDelay = 0.15f;

    private static readonly WaitSeconds RamWait = new(RamDelay);

    public float speed = 5f;
    public float rotatingSpeed = 200f;
    public float destoryTime = 30f;
    public PlaneShoot? planeShoot;
    public float currentTimeLeft;
    public GameObject? target;
    public GameObject? enemySign;
    public Body2D? myBody;
    public GameObject? cameraObj;
    public AudioSource? audioS;
    public ManageVariables? vars;

    protected override void OnActivate() => vars = ManageVariables.Fetch(Assets);

    protected override void OnFirstFrame()
    {
        audioS = GetComponent<AudioSource>();
        if (audioS != null) audioS.Clip = vars?.missileSound;
        target = Scene.FindTagged("Player");
        cameraObj = Runtime.Camera?.gameObject;
        myBody = GetComponent<Body2D>();
        currentTimeLeft = destoryTime;
    }

    /// <summary>Per-spawn set-up, right after the director placed and activated the enemy: a sign of its own and a full lifetime.</summary>
    public void BasicSettings()
    {
        SignPlacement.Release(this, enemySign);
        enemySign = SignPlacement.Take(this, ObjectPooling.instance?.GetMissileSign());
        currentTimeLeft = destoryTime;
    }

    public void SetDeactive() => gameObject.SetActive(false);

    void IFrameHook.OnFrame(float dt)
    {
        if (!GuiManager.RunInProgress) return;
        var p = gameObject.Position;
        if (target != null)
        {
            var t = target.Position;
            var d = Vector2.Distance(new Vector2(p.X, p.Y), new Vector2(t.X, t.Y));
            // Exactly 3 keeps the current state.
            if (planeShoot != null)
            {
                if (d < FiringDistance) planeShoot.EnemyShoot = true;
                else if (d > FiringDistance) planeShoot.EnemyShoot = false;
            }
        }
        if (enemySign != null) SignControl();
        if (currentTimeLeft > 0f)
        {
            currentTimeLeft -= dt;
        }
        else
        {
            if (IsLiveHere(Spawner.instance)) Spawner.instance!.Explode(ObjectDestroyed.enemy, p);
            SetDeactive();
        }
        if (target != null && audioS != null) audioS.Pitch = EnginePitch(Vector3.DistanceSquared(target.Position, p));
    }

    /// <summary>The engine pitch for a squared distance: 1 / s within what the audio output accepts (the highest at 0).</summary>
    public static float EnginePitch(float squaredDistance)
    {
        if (!(squaredDistance > 0f)) return AudioSystem.MaxPitch;
        return Math.Clamp(1f / squaredDistance, AudioSystem.MinPitch, AudioSystem.MaxPitch);
    }

    // The sign's controller, kept from frame to frame; the placement finds it again when the sign changes.
    private SignController? _signController;

    private void SignControl() => SignPlacement.Control(gameObject, enemySign, ref _signController, cameraObj, target);

    void IPhysicsHook.OnPhysics(float dt)
    {
        if (!GuiManager.RunInProgress || target == null || myBody == null) return;
        var p = gameObject.Position;
        var t = target.Position;
        var v = new Vector2(p.X - t.X, p.Y - t.Y);
        var len = v.Length();
        v = len > 0f ? v / len : Vector2.Zero;
        var u = gameObject.Up;
        // The sine of the angle between the nose and the line to the player, signed to turn toward the player.
        var turn = v.X * u.Y - v.Y * u.X;
        myBody.AngularVelocity = turn * rotatingSpeed;
        myBody.Velocity = u * speed;
    }

    protected override void OnTrigger(GameObject other)
    {
        if (other.Tag == "Player")
        {
            if (IsLiveHere(ShareScreenShot.instance)) ShareScreenShot.instance!.TakeScreenshot();
            StartRoutine(Wait(other));
        }
        else if (other.Tag == "Enemy")
        {
            other.SetActive(false);
            if (IsLiveHere(Spawner.instance)) Spawner.instance!.Explode(ObjectDestroyed.enemy, gameObject.Position);
            gameObject.SetActive(false);
        }
    }

    /// <summary>The ramming: the run ends 0.15 seconds after the contact. Abandoned if this enemy is deactivated meanwhile.</summary>
    public IEnumerator Wait(GameObject other)
    {
        var contact = Time.Time;
        yield return RamWait;
        other.SetActive(false);
        var gm = GameManager.instance;
        if (gm != null) gm.isGameOver = true;
        RunLog.instance?.NoteEnd("ramming");
        Log.Info("rammed: contact at " + contact.ToString("0.###", CultureInfo.InvariantCulture) + " s, run ended at "
            + Time.Time.ToString("0.###", CultureInfo.InvariantCulture) + " s");
        if (IsLiveHere(GuiManager.instance)) GuiManager.instance!.GameOver();
        if (IsLiveHere(Spawner.instance)) Spawner.instance!.Explode(ObjectDestroyed.enemy, gameObject.Position);
        if (IsLiveHere(ObjectPooling.instance)) ExplosionController.PlaceSilent(ObjectPooling.instance!.GetExplosion(), other.Position);
        gameObject.SetActive(false);
    }

    // Shot down, expired, collided or rammed: the sign goes with the enemy.
    protected override void OnDeactivate()
    {
        SignPlacement.Release(this, enemySign);
        enemySign = null;
    }
}
