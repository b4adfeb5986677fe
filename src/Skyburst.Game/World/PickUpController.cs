using Skyburst.Engine.Rendering;
using Skyburst.Engine.Scene;
using Skyburst.Game.Core;

namespace Skyburst.Game.World;

/// <summary>
/// A power-up pick-up of any of the six kinds: it shows its kind's picture (told by its instance name) and keeps an
/// edge sign pointing at it while it is out of view.
/// </summary>
public sealed class PickUpController : SignedCollectable
{
    public GameObject? pickUpSign;

    protected override ref GameObject? Sign => ref pickUpSign;

    protected override GameObject? SignFromPool() => ObjectPooling.instance?.GetPickUpSign();

    protected override Sprite? Picture() => PictureFor(gameObject.Name, vars);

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
}
