using System.Numerics;
using Skyburst.Engine.Rendering;
using Skyburst.Engine.Scene;

namespace Skyburst.Game.Player;

/// <summary>
/// The plane's shadow on the sky: the plane's own picture, dark and see-through, a little below and to the right
/// whichever way the plane turns, so even the white planes stand out on the light sky.
/// </summary>
/// <remarks>It follows the picture the plane wears (the shop's choice is given on the plane's first frame).</remarks>
public sealed class PlaneShadow : Component, IFrameHook
{
    public static readonly Vector2 Offset = new(0.1f, -0.16f);
    public static readonly Color32 Tint = new(10, 24, 60, 110);

    public SpriteRenderer? source;
    public SpriteRenderer? shadow;

    void IFrameHook.OnFrame(float dt) => Follow();

    protected override void OnFirstFrame() => Follow();

    private void Follow()
    {
        var parent = gameObject.Parent;
        if (parent == null) return;
        var p = parent.Position;
        gameObject.Position = new Vector3(p.X + Offset.X, p.Y + Offset.Y, p.Z);
        if (shadow != null && source != null) shadow.Sprite = source.Sprite;
    }
}
