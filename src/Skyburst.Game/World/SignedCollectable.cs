using Skyburst.Engine.Rendering;
using Skyburst.Engine.Scene;
using Skyburst.Game.Core;
using Skyburst.Game.Indicators;

namespace Skyburst.Game.World;

/// <summary>
/// What a star and a power-up pick-up share: a picture of their own, and an edge sign taken from the pool at every
/// spawn that points at them while they are out of view and goes when they are collected.
/// </summary>
public abstract class SignedCollectable : Component, IFrameHook
{
    public GameObject? cameraObj;
    public GameObject? target;
    public SpriteRenderer? signImg;
    public ManageVariables? vars;

    // The sign's controller, kept from frame to frame; the placement finds it again when the sign changes.
    private SignController? _signController;

    /// <summary>The field that holds this one's sign.</summary>
    protected abstract ref GameObject? Sign { get; }

    /// <summary>A free sign of this one's kind, from the pool.</summary>
    protected abstract GameObject? SignFromPool();

    /// <summary>The picture this one shows, from the configuration record; null keeps the template's own.</summary>
    protected abstract Sprite? Picture();

    protected override void OnActivate() => vars = ManageVariables.Fetch(Assets);

    protected override void OnFirstFrame()
    {
        signImg = GetComponent<SpriteRenderer>();
        var picture = Picture();
        if (signImg != null && picture != null) signImg.Sprite = picture;
        target = Scene.FindTagged("Player");
        cameraObj = Runtime.Camera?.gameObject;
    }

    /// <summary>Per-spawn set-up: takes a sign of its own from the pool; the sign shows once this one is out of view.</summary>
    public void BasicSettings()
    {
        SignPlacement.Release(this, Sign);
        Sign = SignPlacement.Take(this, SignFromPool());
    }

    void IFrameHook.OnFrame(float dt)
    {
        if (Sign != null) SignControl();
    }

    private void SignControl() => SignPlacement.Control(gameObject, Sign, ref _signController, cameraObj, target);

    // Collected: the sign goes with it.
    protected override void OnDeactivate()
    {
        SignPlacement.Release(this, Sign);
        Sign = null;
    }
}
