using Skyburst.Engine.Rendering;
using Skyburst.Engine.Scene;

namespace Skyburst.Game.World;

/// <summary>A star: shows the star picture and keeps an edge sign pointing at it while it is out of view.</summary>
public sealed class PointController : SignedCollectable
{
    public GameObject? pointSign;

    protected override ref GameObject? Sign => ref pointSign;

    protected override GameObject? SignFromPool() => ObjectPooling.instance?.GetPointSign();

    protected override Sprite? Picture() => vars?.starSprite;
}
