using System.Collections;
using Skyburst.Engine.Audio;
using Skyburst.Engine.Rendering;
using Skyburst.Engine.Scene;
using Skyburst.Engine.Timing;
using Skyburst.Game.Core;

namespace Skyburst.Game.World;

/// <summary>
/// A pooled explosion: particles and the sound of its kind when placed, then back to its pool 4.5 seconds later.
/// The player's own explosion also silences the game two seconds after the death.
/// </summary>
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
        if (effect != null && !effect.IsPlaying) effect.Play();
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

    public IEnumerator DeactivateObj()
    {
        yield return LifetimeWait;
        gameObject.SetActive(false);
    }

    public void StopSound() => Audio.MasterVolume = 0f;
}
