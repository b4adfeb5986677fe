using System.Numerics;
using Skyburst.Engine.Scene;

namespace Skyburst.Game.Indicators;

/// <summary>
/// The one placement rule of the edge signs, shared by the three owners' <c>SignControl</c>
/// (<c>EnemyController</c>, <c>PointController</c>, <c>PickUpController</c>), and the keeping of a sign by its owner.
/// </summary>
/// <remarks>
/// An owner calls <see cref="Take"/> in its BasicSettings with the sign the pool gave it, <see cref="Control"/> from
/// its frame tick while it holds one, and <see cref="Release"/> from its OnDeactivate, which hides the sign and gives
/// it back, so no arrow is left pointing at something that is gone. A sign shown is then fitted by the scene's
/// <see cref="SignKeepOut"/>: never on the HUD, never cut by the canvas's edge, its tip toward its owner.
/// </remarks>
public static class SignPlacement
{
    public const float HalfWidth = 3f;
    public const float HalfHeight = 5f;
    public const float OffsetX = 2.7f;
    public const float OffsetY = 4.7f;

    /// <summary>
    /// Shows, moves or hides <paramref name="sign"/> for an owner at its current position. Out of view or not is judged
    /// against the camera; the side and the sign's place against the player (<paramref name="target"/>). On a boundary
    /// (exactly 3 or 5 away, or level with the player on the side it is off) the sign is left as it was.
    /// </summary>
    public static void Control(GameObject owner, GameObject? sign, GameObject? camera, GameObject? target)
    {
        SignController? controller = null;
        Control(owner, sign, ref controller, camera, target);
    }

    /// <summary>
    /// <see cref="Control(GameObject, GameObject?, GameObject?, GameObject?)"/> for an owner that keeps the sign's
    /// controller between frames in <paramref name="controller"/> (found again whenever it is not the sign's), so that
    /// the sign's components are not searched every frame.
    /// </summary>
    public static void Control(GameObject owner, GameObject? sign, ref SignController? controller, GameObject? camera, GameObject? target)
    {
        if (sign == null || camera == null || target == null) return;
        var p = owner.Position;
        var c = camera.Position;
        var t = target.Position;
        float x = p.X, y = p.Y, tx = t.X, ty = t.Y;
        var dx = MathF.Abs(x - c.X);
        var dy = MathF.Abs(y - c.Y);
        var sx = x - tx;
        var sy = y - ty;

        if (dx > HalfWidth && dy < HalfHeight && sx < 0) Show(sign, ref controller, tx - OffsetX, y, p, c);
        else if (dx > HalfWidth && dy < HalfHeight && sx > 0) Show(sign, ref controller, tx + OffsetX, y, p, c);
        else if (dy > HalfHeight && dx < HalfWidth && sy > 0) Show(sign, ref controller, x, ty + OffsetY, p, c);
        else if (dy > HalfHeight && dx < HalfWidth && sy < 0) Show(sign, ref controller, x, ty - OffsetY, p, c);
        else if (dy > HalfHeight && dx > HalfWidth && sy < 0 && sx < 0) Show(sign, ref controller, tx - OffsetX, ty - OffsetY, p, c);
        else if (dy > HalfHeight && dx > HalfWidth && sy < 0 && sx > 0) Show(sign, ref controller, tx + OffsetX, ty - OffsetY, p, c);
        else if (dy > HalfHeight && dx > HalfWidth && sy > 0 && sx < 0) Show(sign, ref controller, tx - OffsetX, ty + OffsetY, p, c);
        else if (dy > HalfHeight && dx > HalfWidth && sy > 0 && sx > 0) Show(sign, ref controller, tx + OffsetX, ty + OffsetY, p, c);
        else if (dy < HalfHeight && dx < HalfWidth) sign.SetActive(false);
    }

    // The Part's place first; then, seen from the camera, out of the HUD and inside the canvas, tip toward the owner.
    private static void Show(GameObject sign, ref SignController? controller, float a, float b, Vector3 owner, Vector3 camera)
    {
        if (!Component.IsAlive(controller) || controller!.gameObject != sign) controller = sign.GetComponent<SignController>();
        controller?.SetPos(a, b);
        var keepOut = SignKeepOut.instance;
        if (controller != null && Component.IsAlive(keepOut) && keepOut!.gameObject.Scene == sign.Scene) keepOut.Fit(sign, owner, camera);
        sign.SetActive(true);
    }

    /// <summary>Marks the sign as held by <paramref name="owner"/> and returns it; the pool will not hand it to anyone else.</summary>
    public static GameObject? Take(Component owner, GameObject? sign)
    {
        var s = sign?.GetComponent<SignController>();
        if (s != null) s.heldBy = owner;
        return sign;
    }

    /// <summary>Hides the sign and makes it free again, if <paramref name="owner"/> still holds it.</summary>
    public static void Release(Component owner, GameObject? sign)
    {
        if (sign == null || sign.IsDestroyed) return;
        var s = sign.GetComponent<SignController>();
        if (s == null || s.heldBy != owner) return;
        s.heldBy = null;
        sign.SetActive(false);
    }
}
