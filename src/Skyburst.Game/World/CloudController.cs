/*
 * Dresses a pooled cloud on its first frame, from the configuration fetched at activation, then
 * measures it against the plane at each frame tick; deactivating it lets ObjectPooling hand it out
 * again, still with the same picture.
 */
using Skyburst.Engine.Rendering;
using Skyburst.Engine.Scene;
using Skyburst.Game.Core;

namespace Skyburst.Game.World;

/// <summary>Scenery: a cloud picks one of four pictures once and goes back to its pool when the plane has left it behind.</summary>
public sealed class CloudController : Component, IFrameHook
{
    /// <summary>
    /// The limits form a box, tested per axis: a cloud 8 across and 11 up stays, one exactly 9
    /// across goes.
    /// </summary>
    public const float MaxSideDistance = 9f;
    public const float MaxVerticalDistance = 12f;

    public GameObject? target;
    public SpriteRenderer? cloudImg;
    public ManageVariables? vars;

    protected override void OnActivate() => vars = ManageVariables.Fetch(Assets);

    protected override void OnFirstFrame()
    {
        target = Scene.FindTagged("Player");
        cloudImg = GetComponent<SpriteRenderer>();
        var k = Random.Between(0, 4);
        if (cloudImg == null || vars == null) return;
        cloudImg.Sprite = k switch
        {
            0 => vars.cloud1,
            1 => vars.cloud2,
            2 => vars.cloud3,
            _ => vars.cloud4,
        };
    }

    void IFrameHook.OnFrame(float dt)
    {
        // With no player found on the first frame, nothing here retires the cloud.
        if (target == null) return;
        var p = gameObject.Position;
        var t = target.Position;
        if (MathF.Abs(p.X - t.X) >= MaxSideDistance) gameObject.SetActive(false);
        else if (MathF.Abs(p.Y - t.Y) >= MaxVerticalDistance) gameObject.SetActive(false);
    }
}
