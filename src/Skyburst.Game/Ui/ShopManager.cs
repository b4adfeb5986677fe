using Skyburst.Engine.Scene;

namespace Skyburst.Game.Ui;

/// <summary>The plane shop: a strip of the catalogue that snaps to one plane, to select or buy.</summary>
public sealed class ShopManager : Component
{
    public static ShopManager? instance;
    public int planeIndex;

    protected override void OnCreate()
    {
        if (!IsLiveHere(instance)) instance = this;
    }

    public void ShopPlay()
    {
    }
}
