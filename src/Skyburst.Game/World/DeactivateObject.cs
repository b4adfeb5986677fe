using Skyburst.Engine.Scene;

namespace Skyburst.Game.World;

/// <summary>Removes its object (a bullet or a missile) a set time after each shot.</summary>
/// <remarks>
/// The removal belongs to one shot. A projectile that hits something early goes back to its pool and may be fired
/// again before the old delay ends, so the pending "Deactivate" is dropped whenever the object is deactivated and
/// armed afresh at every shot; a reused bullet always gets its full time.
/// </remarks>
public sealed class DeactivateObject : Component
{
    public float deactivateTime;

    protected override void OnCreate() => RegisterOperation("Deactivate", Deactivate);

    public void BasicSettings()
    {
        CancelCalls("Deactivate");
        CallAfter("Deactivate", deactivateTime);
    }

    public void Deactivate() => gameObject.SetActive(false);

    protected override void OnDeactivate() => CancelCalls("Deactivate");
}
