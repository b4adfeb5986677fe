using Skyburst.Engine.Rendering;
using Skyburst.Engine.Scene;
using Skyburst.Game.Core;
using Skyburst.Game.Indicators;

namespace Skyburst.Game.World;

/// <summary>A star: shows the star picture and keeps an edge sign pointing at it while it is out of view.</summary>
public sealed class PointController : Component, IFrameHook
{
    public GameObject? pointSign;
    public GameObject? cameraObj;
    public GameObject? target;
    public SpriteRenderer? signImg;
    public ManageVariables? vars;

    protected override void OnActivate() => vars = ManageVariables.Fetch(Assets);

    protected override void OnFirstFrame()
    {
        signImg = GetComponent<SpriteRenderer>();
        if (signImg != null && vars != null) signImg.Sprite = vars.starSprite;
        target = Scene.FindTagged("Player");
        cameraObj = Runtime.Camera?.gameObject;
    }

    /// <summary>Per-spawn set-up: takes a sign of its own from the pool; the sign shows once the star is out of view.</summary>
    public void BasicSettings()
    {
        SignPlacement.Release(this, pointSign);
        pointSign = SignPlacement.Take(this, ObjectPooling.instance?.GetPointSign());
    }

    void IFrameHook.OnFrame(float dt)
    {
        if (pointSign != null) SignControl();
    }

    // The sign's controller, kept from frame to frame; the placement finds it again when the sign changes.
    private SignController? _signController;

    private void SignControl() => SignPlacement.Control(gameObject, pointSign, ref _signController, cameraObj, target);

    // Collected: the sign goes with it.
    protected override void OnDeactivate()
    {
        SignPlacement.Release(this, pointSign);
        pointSign = null;
    }
}
