using System.Numerics;
using Skyburst.Engine.Rendering;
using Skyburst.Engine.Scene;
using Skyburst.Game.Core;

namespace Skyburst.Game.Indicators;

/// <summary>
/// An edge sign: picks its picture by the kind of sign it is and is placed by its owner's sign placement.
/// </summary>
/// <remarks>
/// A sign belongs to one owner at a time: <see cref="heldBy"/> names the enemy, star or power-up that took it, from its
/// spawn until it is deactivated. The sign pools treat a held sign as in use even while it is hidden, so two owners
/// never fight over one sign (see <see cref="IsHeld"/>).
/// </remarks>
public sealed class SignController : Component, IFrameHook
{
    public const float Depth = 10f;

    /// <summary>Above every picture of the world, so an arrow is never hidden behind a cloud or a plane.</summary>
    public const int SortingOrder = 60;

    public SpriteRenderer? signImg;
    public ManageVariables? vars;

    /// <summary>The owner component that holds this sign, or null while the sign is free.</summary>
    public Component? heldBy;

    protected override void OnActivate() => vars = ManageVariables.Fetch(Assets);

    protected override void OnFirstFrame()
    {
        signImg = GetComponent<SpriteRenderer>();
        if (signImg == null || vars == null) return;
        var name = gameObject.Name;
        if (name == "missileSign(Clone)") signImg.Sprite = vars.missileSign;
        else if (name == "pointSign(Clone)") signImg.Sprite = vars.starSign;
        else if (name == "pickUpSign(Clone)") signImg.Sprite = vars.pickUpsSign;
    }

    // A backstop for an owner that went away without giving its sign back: the arrow must not outlive its owner.
    void IFrameHook.OnFrame(float dt)
    {
        if (heldBy == null || (IsAlive(heldBy) && heldBy.IsActive)) return;
        heldBy = null;
        gameObject.SetActive(false);
    }

    public void SetPos(float xPos, float yPos) => gameObject.Position = new Vector3(xPos, yPos, Depth);

    /// <summary>
    /// True while a live owner holds the sign. The pool getters of the three sign kinds (GetMissileSign, GetPointSign,
    /// GetPickUpSign) count such a sign as in use, as they count an active one.
    /// </summary>
    public static bool IsHeld(GameObject sign)
    {
        var s = sign.GetComponent<SignController>();
        return s != null && IsAlive(s.heldBy) && s.heldBy!.IsActive;
    }
}
