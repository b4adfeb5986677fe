using System.Numerics;
using Skyburst.Engine.Scene;

namespace Skyburst.Game.Player;

/// <summary>Shakes its object for a while as a random walk, then eases it back to rest: a hit taken shakes it a little, the player's own explosion hard.</summary>
/// <remarks>
/// It works on the object's position relative to its parent: on the camera under the followed rig, the rest position
/// is "centred on the rig", so the shake and the follow never pull against each other.
/// </remarks>
public sealed class CameraShake : Component, IFrameHook
{
    public static CameraShake? instance;

    public float shakeTimer;
    public float shakeAmount;
    public Vector3 defaultPos;

    protected override void OnCreate()
    {
        if (!IsLiveHere(instance)) instance = this;
    }

    protected override void OnFirstFrame() => defaultPos = gameObject.LocalPosition;

    /// <summary>Shakes by up to <paramref name="shakePwr"/> units per frame for <paramref name="shakeDur"/> seconds, from the next frame tick.</summary>
    public void ShakeCamera(float shakePwr, float shakeDur)
    {
        shakeAmount = shakePwr;
        shakeTimer = shakeDur;
    }

    void IFrameHook.OnFrame(float dt)
    {
        var p = gameObject.LocalPosition;
        if (shakeTimer >= 0f)
        {
            var step = ShowRandom.InUnitDisc() * shakeAmount;
            gameObject.LocalPosition = new Vector3(p.X + step.X, p.Y + step.Y, p.Z);
            shakeTimer -= dt;
        }
        else
        {
            gameObject.LocalPosition = Vector3.Lerp(p, defaultPos, 0.2f);
        }
    }
}
