using Skyburst.Engine.Rendering;
using Skyburst.Engine.Scene;
using Skyburst.Game.Core;
using Skyburst.Game.Indicators;

namespace Skyburst.Game.World;

/// <summary>
/// A power-up pick-up of any of the six kinds: it shows its kind's picture (told by its instance name) and keeps an
/// edge sign pointing at it while it is out of view.
/// </summary>
public sealed class PickUpController : Component, IFrameHook
{
    public GameObject? pickUpSign;
    public GameObject? cameraObj;
    public GameObject? target;
    public SpriteRenderer? signImg;
    public ManageVariables? vars;

    protected override void OnActivate() => vars = ManageVariables.Fetch(Assets);

    protected override void OnFirstFrame()
    {
        signImg = GetComponent<SpriteRenderer>();
        var picture = PictureFor(gameObject.Name, vars);
        if (signImg != null && picture != null) signImg.Sprite = picture;
        target = Scene.FindTagged("Player");
        cameraObj = Runtime.Camera?.gameObject;
    }

    /// <summary>The configuration's picture for a pick-up instance name, in the order the kinds are tested; null for no match.</summary>
    public static Sprite? PictureFor(string name, ManageVariables? v)
    {
        if (v == null) return null;
        if (name == "lifePickUp(Clone)") return v.lifePowerUp;
        if (name == "shieldPickUp(Clone)") return v.shieldPowerUp;
        if (name == "doubleBulletPickUp(Clone)") return v.doubleBulletPowerUp;
        if (name == "extraPlanePickUp(Clone)") return v.extraPlanePowerUp;
        if (name == "minePickUp(Clone)") return v.minePowerUp;
        if (name == "missilePickUp(Clone)") return v.missilePowerUp;
        return null;
    }

    /// <summary>Per-spawn set-up: takes a sign of its own from the pool; the sign shows once the pick-up is out of view.</summary>
    public void BasicSettings()
    {
        SignPlacement.Release(this, pickUpSign);
        pickUpSign = SignPlacement.Take(this, ObjectPooling.instance?.GetPickUpSign());
    }

    void IFrameHook.OnFrame(float dt)
    {
        if (pickUpSign != null) SignControl();
    }

    // The sign's controller, kept from frame to frame; the placement finds it again when the sign changes.
    private SignController? _signController;

    private void SignControl() => SignPlacement.Control(gameObject, pickUpSign, ref _signController, cameraObj, target);

    // Collected: the sign goes with it.
    protected override void OnDeactivate()
    {
        SignPlacement.Release(this, pickUpSign);
        pickUpSign = null;
    }
}
