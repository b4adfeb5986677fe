using System.Collections;
using System.Numerics;
using Skyburst.Engine.Audio;
using Skyburst.Engine.Rendering;
using Skyburst.Engine.Scene;
using Skyburst.Engine.Timing;
using Skyburst.Game.Core;
using Skyburst.Game.Player;

namespace Skyburst.Game.World;

/// <summary>
/// A pooled explosion: particles and the sound of its kind when placed, then back to its pool 4.5 seconds later.
/// The player's own explosion also silences the game two seconds after the death.
/// </summary>
/// <remarks>
/// Beside the fireball of the configuration's picture, a blast plays its <see cref="bursts"/>: a white-hot flash at
/// the centre, sparks flying out along their flight, spinning debris and a shock ring. The player's own explosion
/// plays them all larger and longer, twice over, and shakes the camera hard.
/// </remarks>
public sealed class ExplosionController : Component
{
    public const float Lifetime = 4.5f;
    public const float SilenceDelay = 2f;

    private static readonly WaitSeconds LifetimeWait = new(Lifetime);

    public AudioSource? audioS;
    public ParticleEmitter? effect;

    /// <summary>The particle renderer whose texture shows the configuration's explosion picture.</summary>
    public ParticleEmitter? explosionMat;
    public ManageVariables? vars;

    /// <summary>The flash, sparks, debris and ring that go off with the fireball, authored.</summary>
    public ParticleEmitter[] bursts = [];

    /// <summary>The bubble's cyan ring for a shield that gives way, authored.</summary>
    public ParticleEmitter? shieldRing;

    /// <summary>How much larger the player's own explosion is, and how much longer it lasts.</summary>
    public const float PlaneScale = 1.9f;
    public const float PlaneLifeScale = 1.6f;

    // The lifetime of every placement runs on one kept sequence and handle, so an explosion allocates nothing.
    private WaitThenCall? _lifetimeRoutine;
    private Routine? _lifetime;

    protected override void OnCreate()
    {
        RegisterOperation("StopSound", StopSound);
        _lifetimeRoutine = new WaitThenCall(LifetimeWait, () => gameObject.SetActive(false));
        _lifetime = NewRoutineHandle();
    }

    protected override void OnActivate() => vars = ManageVariables.Fetch(Assets);

    protected override void OnFirstFrame()
    {
        effect = GetComponent<ParticleEmitter>();
        audioS = GetComponent<AudioSource>();
        explosionMat = effect;
        if (explosionMat != null && vars?.explosionEffect != null) explosionMat.Texture = vars.explosionEffect;
    }

    /// <remarks>On the first use of an explosion object this runs before its first frame, so it fetches its parts itself.</remarks>
    public void BasicSettings(ObjectDestroyed obj)
    {
        audioS = GetComponent<AudioSource>();
        effect = GetComponent<ParticleEmitter>();
        Blast(obj == ObjectDestroyed.plane);
        switch (obj)
        {
            case ObjectDestroyed.enemy:
                audioS?.PlayOneShot(vars?.missileExplosionSound);
                break;
            case ObjectDestroyed.plane:
                audioS?.PlayOneShot(vars?.planeExplosionSound);
                CallAfter("StopSound", SilenceDelay);
                break;
        }
        StartLifetime();
    }

    /// <summary>Starts <see cref="DeactivateObj"/>'s sequence, in its kept form when the last one is over.</summary>
    /// <remarks>
    /// The pool places only explosions that are not active, and deactivation ends the lifetime, so the kept sequence
    /// is free at every placement the game makes; placed again while it still runs, the explosion gets a second
    /// sequence of its own, as it always did.
    /// </remarks>
    private void StartLifetime()
    {
        if (_lifetimeRoutine == null || _lifetime is { Finished: false })
        {
            StartRoutine(DeactivateObj());
            return;
        }
        _lifetimeRoutine.Rewind();
        _lifetime = StartRoutine(_lifetimeRoutine, _lifetime);
    }

    public const float DeathShake = 0.09f;
    public const float DeathShakeTime = 0.5f;

    private static void Size(ParticleEmitter emitter, bool big)
    {
        emitter.Scale = big ? PlaneScale : 1f;
        emitter.LifeScale = big ? PlaneLifeScale : 1f;
    }

    /// <summary>
    /// The sight of a blast without its sound: the fireball and the bursts, large for the player's plane (with the
    /// camera's hard shake), and the lifetime that puts the object away.
    /// </summary>
    public void Blast(bool big)
    {
        effect ??= GetComponent<ParticleEmitter>();
        if (effect != null && !effect.IsPlaying)
        {
            Size(effect, big);
            effect.Play();
            if (big) effect.Play();
        }
        foreach (var burst in bursts)
        {
            Size(burst, big);
            burst.Play();
            if (big) burst.Play();
        }
        if (big && IsLiveHere(CameraShake.instance)) CameraShake.instance!.ShakeCamera(DeathShake, DeathShakeTime);
    }

    /// <summary>Places a silent blast of the player's size: a plane rammed goes down in flames too, with no sound of its own.</summary>
    public static void PlaceSilent(GameObject? blast, Vector3 position)
    {
        if (blast == null) return;
        blast.Position = position;
        blast.SetActive(true);
        var controller = blast.GetComponent<ExplosionController>();
        if (controller == null) return;
        controller.Blast(true);
        controller.StartLifetime();
    }

    /// <summary>The shield's answer to the hit it absorbed: its ring flies out from the bubble.</summary>
    public void ShieldBreak()
    {
        shieldRing?.Play();
    }

    public IEnumerator DeactivateObj()
    {
        yield return LifetimeWait;
        gameObject.SetActive(false);
    }

    public void StopSound() => Audio.MasterVolume = 0f;
}
