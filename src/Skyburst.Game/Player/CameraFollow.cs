using System.Numerics;
using Skyburst.Engine.Scene;

namespace Skyburst.Game.Player;

/// <summary>Keeps the camera centred on the player's plane: snapped to it once per physics tick, no offset, no lag.</summary>
/// <remarks>
/// Sits on the camera rig, the parent of the object that carries the camera and the shake, so a shake rides on top of
/// the follow instead of fighting it. After game over the plane still exists (inactive) and the camera stays on its
/// last place.
/// </remarks>
public sealed class CameraFollow : Component, IPhysicsHook
{
    public static CameraFollow? instance;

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

    void IPhysicsHook.OnPhysics(float dt)
    {
        if (!GameObject.IsAlive(target)) return;
        var t = target!.Position;
        gameObject.Position = new Vector3(t.X, t.Y, gameObject.Position.Z);
    }
}
